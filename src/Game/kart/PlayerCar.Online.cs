using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Game.Items;
using KartRace.Game.net;
using KartRace.Game.Progress;
using KartRace.Game.Race;
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;

namespace KartRace.Game.Kart;

/// <summary>
/// The kart's side of the online race: the local kart reports its state as <c>input</c>; a remote kart
/// (human and online) follows the reports of its player, projected to the present, and its visual model eases
/// back onto it after each jump.
/// </summary>
public sealed partial class PlayerCar
{
    /// <summary>Physics steps between two periodic reports of the local kart.</summary>
    public int onlineFrameRate = 120;

    /// <summary>A stamp this far below the newest applied one means the sender's clock started again.</summary>
    public const float ClockResetSeconds = 5f;

    /// <summary>The player id; -1 on the local kart until the server gave one.</summary>
    public int playerId = -1;

    /// <summary>1 once the player has pressed ready.</summary>
    public int ready;

    public int onlineFrame;
    public float lastInputTime;

    /// <summary>The kart's visual model; eased onto the kart after a jump.</summary>
    public SceneObject? visualPlayer;

    /// <summary>The kart's floating name label, when it has one.</summary>
    public MultiplayerNames? nameLabel;

    private readonly byte[] _frame = new byte[96];
    private bool _handlersRegistered;
    private float _sentThrottle = float.NaN, _sentHorizontal = float.NaN;
    private ReceivedInput _pendingInput;
    private bool _hasPendingInput;

    private struct ReceivedInput
    {
        public byte keys;
        public Vector3 position, velocity;
        public Quaternion rotation;
        public float time;
    }

    /// <summary>Sets the player's name, shown on the kart's label.</summary>
    public void SetPlayerName(string name)
    {
        playerName = name;
        nameLabel ??= GetComponentInChildren<MultiplayerNames>();
        if (nameLabel is not null) nameLabel.SetName(name);
    }

    /// <summary>Registers a remote kart's handlers; run once, after the frame that created the kart.</summary>
    public void initMultiplayer()
    {
        if (_handlersRegistered || !Online) return;
        _handlersRegistered = true;
        var owner = gameObject;
        TCPClient.on(msgCode.input, OnInput, owner);
        TCPClient.on(msgCode.ready, OnReady, owner);
        TCPClient.on(msgCode.disconnected, OnDisconnected, owner);
        TCPClient.on(msgCode.connected, OnConnected, owner);
        TCPClient.on(msgCode.move, OnMove, owner);
        TCPClient.on(msgCode.nitro, OnNitro, owner);
        TCPClient.on(msgCode.playerInfo, OnPlayerInfo, owner);
        // Its player may have spoken in the frame that made this kart, before it listened.
        if (GameManager.gamemanager is { } gm && gm.LastPlayerInfo(playerId) is { } said) OnPlayerInfo(said);
    }

    private static bool InOnlineRace => GameManager.gamemanager is { } gm && gm.IsAlive() && gm.multiplayer;

    // ---- the local kart reports ----

    /// <summary>Sends the local kart's state as <c>input</c> (only the local kart ever reports).</summary>
    public void sendKeys()
    {
        if (!IsLocalPlayer || playerId < 1 || !InOnlineRace || !GameManager.SyncReceived) return;
        if (TCPClient.Instance is not { } client || _body is null) return;
        byte keys = 0;
        if (throttle > ControlProxy.Threshold) keys |= 1;
        if (throttle < -ControlProxy.Threshold) keys |= 2;
        if (horizontal < -ControlProxy.Threshold) keys |= 4;
        if (horizontal > ControlProxy.Threshold) keys |= 8;
        var frame = new FrameBuilder(_frame, msgCode.input)
            .Byte((byte)playerId).Byte(keys).Vector3(transform.position).Quaternion(transform.rotation)
            .Vector3(_body.velocity).Vector3(_motion.turnVec).Float(GameManager.SharedClock).Complete();
        // The checksum byte is the client's to add.
        client.SendMsg(frame[..^1]);
        onlineFrame = 0;
        _sentThrottle = throttle;
        _sentHorizontal = horizontal;
    }

    /// <summary>After the local kart's controls step: a change of throttle or steering is reported at once.</summary>
    private void ReportControlChange()
    {
        if (throttle != _sentThrottle || horizontal != _sentHorizontal) sendKeys();
    }

    /// <summary>The periodic report of the local kart: every <see cref="onlineFrameRate"/> physics steps.</summary>
    private void PeriodicReport()
    {
        if (!IsLocalPlayer || !GameManager.isStarted || !InOnlineRace) return;
        onlineFrame++;
        if (onlineFrame >= onlineFrameRate) sendKeys();
    }

    /// <summary>The local kart was put back on the track: the others move its kart too.</summary>
    private void SendMove()
    {
        if (!IsLocalPlayer || playerId < 1 || !InOnlineRace || TCPClient.Instance is not { } client) return;
        var frame = new FrameBuilder(_frame, msgCode.move)
            .Byte((byte)playerId).Vector3(transform.position).Quaternion(transform.rotation).Int32(point).Complete();
        client.SendMsg(frame[..^1]);
    }

    /// <summary>The local kart spent a nitro charge: the others push its kart the same way.</summary>
    public void SendNitro()
    {
        if (!IsLocalPlayer || playerId < 1 || !InOnlineRace || TCPClient.Instance is not { } client) return;
        var frame = new FrameBuilder(_frame, msgCode.nitro).Byte((byte)playerId).Complete();
        client.SendMsg(frame[..^1]);
    }

    /// <summary>The local kart laid an item: the others lay the same one at the same spot.</summary>
    public void SendItem(int kind, Vector3 at, Vector3 forward)
    {
        if (!IsLocalPlayer || playerId < 1 || !InOnlineRace || TCPClient.Instance is not { } client) return;
        var item = new ThrownItem((byte)playerId, (byte)kind, at, ThrownItem.HeadingOf(forward));
        client.SendMsg(item.Write(_frame)[..^1]);
    }

    // ---- a remote kart follows ----

    /// <summary>A remote kart's controls come from its player's last report.</summary>
    private void checkOnlineInput()
    {
        throttle = onlineControl.vertical;
        horizontal = onlineControl.horizontal;
    }

    /// <summary>The visual model's offset shrinks to nothing while the kart is racing fast enough.</summary>
    private void EaseVisual()
    {
        if (visualPlayer is null || GameManager.count > 1f || mySpeed < maxSpeedToTurn) return;
        var t = visualPlayer.transform;
        t.localPosition *= 0.9f;
        t.localRotation = Quaternion.Normalize(Quaternion.Lerp(t.localRotation, Quaternion.Identity, 0.2f));
    }

    private static bool IsId(int id) => id is >= 1 and <= 6;

    private void OnInput(byte[] data)
    {
        if (!Online || data[0] != playerId) return;
        // PERF: the most frequent message; read in place, no reader object.
        var received = new ReceivedInput
        {
            keys = data[1],
            position = byteToVec3(data, 2),
            rotation = byteToQuat(data, 14),
            velocity = byteToVec3(data, 30),
            // Bytes 42 to 53 are the turn vector: a torque, not a heading; the rotation carries the heading.
            time = byteToFloat(data, 54),
        };
        if (!Vec3.IsFinite(received.position) || !Vec3.IsFinite(received.velocity) || !float.IsFinite(received.time)
            || !RemoteKartMath.IsUsable(received.rotation))
        {
            return;
        }
        if (received.time < lastInputTime)
        {
            // Late or repeated: an older report than one applied. A big step back is the sender's clock restarting.
            if (lastInputTime - received.time < ClockResetSeconds) return;
        }
        lastInputTime = received.time;
        _pendingInput = received;
        _hasPendingInput = true;
    }

    /// <summary>The newest report, applied at the end of the frame it arrived in.</summary>
    private void ApplyPendingInput()
    {
        if (!_hasPendingInput) return;
        _hasPendingInput = false;
        var rb = _body;
        if (rb is null) return;
        var input = _pendingInput;
        var q = Quaternion.Normalize(input.rotation);
        var visual = visualPlayer?.transform;
        Vector3 visualPosition = visual?.position ?? Vector3.Zero;
        Quaternion visualRotation = visual?.rotation ?? Quaternion.Identity;

        // PERF: placing the transform teleports the body and keeps its velocity, so no kinematic round trip is needed.
        transform.position = ProjectReport(input.position, q, input.velocity, input.time);
        transform.rotation = q;
        rb.velocity = input.velocity;
        (onlineControl.vertical, onlineControl.horizontal) = RemoteKartMath.Controls(input.keys);
        if (visual is not null)
        {
            visual.position = visualPosition;
            visual.rotation = visualRotation;
        }
    }

    /// <summary>
    /// Where a report stands now: moved along its heading by the time it travelled, fully beside the local kart,
    /// less with distance and not at all from 20 units away; slow karts by less, with the square of their speed.
    /// </summary>
    public Vector3 ProjectReport(Vector3 p, Quaternion q, Vector3 v, float stamp)
    {
        var local = player;
        float distance = local.IsAlive() ? Vector3.Distance(local!.transform.position, p) : float.PositiveInfinity;
        return RemoteKartMath.Project(p, q, v, RemoteKartMath.Age(GameManager.SharedClock, stamp), distance, maxSpeed);
    }

    private void OnReady(byte[] data)
    {
        if (GameManager.isStarted || !Online || data[0] != playerId) return;
        ready = 1;
        nameLabel?.ShowReady(true);
    }

    private void OnConnected(byte[] data)
    {
        // A player who joins again gets a new kart; this one, of the same id, goes.
        if (Online && IsId(data[0]) && data[0] == playerId) Destroy(gameObject);
    }

    private void OnDisconnected(byte[] data)
    {
        int gone = data[0];
        if (!IsId(gone) || !Online) return;
        if (gone == playerId)
        {
            Destroy(gameObject);
            return;
        }
        // Ids are fixed once racing: the server renumbers only before the start.
        if (!GameManager.isStarted && gone < playerId) playerId--;
    }

    private void OnMove(byte[] data)
    {
        if (!Online || data[0] != playerId) return;
        Log.Info("Reseting " + data[0]);
        var parser = new ByteParser(data, 1);
        var position = parser.GetVector3();
        var rotation = parser.GetQuaternion();
        int movedTo = parser.GetInt32();
        if (!Vec3.IsFinite(position) || !RemoteKartMath.IsUsable(rotation)) return;
        var rb = _body;
        if (rb is not null) rb.isKinematic = true;
        transform.position = position;
        transform.rotation = Quaternion.Normalize(rotation);
        int count = pointList?.Count ?? 0;
        point = count > 0 ? ((movedTo % count) + count) % count : 0;
        positionPoint = lap * 1000 + point;
        if (rb is not null)
        {
            rb.velocity = Vector3.Zero;
            rb.isKinematic = false;
        }
        mySpeed = stuck = running = outOfBounds = 0f;
        if (visualPlayer is not null)
        {
            visualPlayer.transform.localPosition = Vector3.Zero;
            visualPlayer.transform.localRotation = Quaternion.Identity;
        }
    }

    private void OnNitro(byte[] data)
    {
        if (!Online || data[0] != playerId) return;
        // The owner's own push, so the kart is where its next report will put it; the flame follows turbo.
        turbo = UseNitro.Level;
        _body?.AddForce(transform.forward * UseNitro.Push);
    }

    private void OnPlayerInfo(byte[] data)
    {
        if (!Online || data[0] != playerId) return;
        var parser = new ByteParser(data, 1);
        int skin = parser.GetByte();
        int colour = parser.GetByte();
        int readyByte = parser.GetByte();
        string name = PlayerNames.Clean(parser.GetString(), "Player " + playerId);
        ready = readyByte == 1 ? 1 : 0;
        SetPlayerName(name);
        GetComponent<MySkin>()?.setSkin(skin, colour);
        if (ready == 1 && !GameManager.isStarted) nameLabel?.ShowReady(true);
    }
}
