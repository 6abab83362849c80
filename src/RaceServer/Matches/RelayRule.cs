using KartRace.Protocol.Messages;

namespace KartRace.RaceServer.Matches;

/// <summary>Who gets a frame a client sent.</summary>
internal enum RelayTarget : byte
{
    /// <summary>Not a client's message: dropped.</summary>
    None,
    Others,
    Everyone,
}

/// <summary>The relay table: target per code, and whether the frame's id byte must be the sender's.</summary>
internal static class RelayRule
{
    private static readonly RelayTarget[] Targets = Build();
    private static readonly bool[] SenderChecked = BuildSenderChecked();

    public static RelayTarget TargetOf(byte code) => Targets[code];

    /// <summary>The relayed codes whose first payload byte names the player the frame speaks for.</summary>
    public static bool ChecksSender(byte code) => SenderChecked[code];

    private static bool[] BuildSenderChecked()
    {
        var checkedCodes = new bool[256];
        for (var i = 0; i < MessageLayouts.All.Count; i++)
        {
            var layout = MessageLayouts.All[i];
            checkedCodes[layout.Code] = Targets[layout.Code] != RelayTarget.None && layout.CarriesPlayerId;
        }
        return checkedCodes;
    }

    private static RelayTarget[] Build()
    {
        var targets = new RelayTarget[256];
        targets[(byte)msgCode.ready] = RelayTarget.Others;
        targets[(byte)msgCode.nitro] = RelayTarget.Others;
        targets[(byte)msgCode.item] = RelayTarget.Others;
        targets[(byte)msgCode.input] = RelayTarget.Others;
        targets[(byte)msgCode.move] = RelayTarget.Others;
        targets[(byte)msgCode.playerInfo] = RelayTarget.Others;
        targets[(byte)msgCode.finalizeGame] = RelayTarget.Others;
        // A client counts its own finish and starts its own race only when these come back.
        targets[(byte)msgCode.finish] = RelayTarget.Everyone;
        targets[(byte)msgCode.start] = RelayTarget.Everyone;
        return targets;
    }
}
