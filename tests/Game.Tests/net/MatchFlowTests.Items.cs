/*
 * Covers item messages in both directions and the level number that the server sends with the
 * player's id. Most tests bring the client into a running race as player 3, send a frame from the
 * scripted server, step the host until the effect shows, and then inspect the scene objects. The
 * level tests send the joining messages themselves because they need a level other than 0. Items
 * are found by searching the live scene, so what a test counts is whatever is lying there at that
 * moment.
 */
using System.Numerics;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Game.Content;
using KartRace.Game.Items;
using KartRace.Game.Kart;
using KartRace.Game.net;
using KartRace.Game.Progress;
using KartRace.Game.Race;
using KartRace.Protocol.Messages;
using KartRace.RaceBots;

namespace KartRace.Game.Tests.net;

/// <summary>The track items and the server's level in the online scene, against the scripted server.</summary>
public sealed partial class MatchFlowTests
{
    /// <summary>
    /// Finds items by their AttacksDestroyer component. Inactive and destroyed objects are filtered
    /// out, so an item that was taken off the track no longer counts.
    /// </summary>
    private static IEnumerable<SceneObject> LaidItems() =>
        SceneObject.FindObjectsOfType<AttacksDestroyer>().Select(d => d.gameObject).Where(o => o.activeInHierarchy && !o.IsDestroyed);

    /// <summary>
    /// The field order is the wire layout: thrower id, kind, position, then heading in radians.
    /// </summary>
    private void SendItem(byte thrower, byte kind, Vector3 at, float heading) =>
        Send(msgCode.item, b => b.Byte(thrower).Byte(kind).Vector3(at).Float(heading));

    /// <summary>A spot on the road near remote kart 1 (front row of the grid) where no kart stands.</summary>
    private static Vector3 BesideKart1() => Kart(1)!.transform.position + Kart(1)!.transform.forward * 12f;

    [Fact]
    public void PeersItem_IsLaidHere_WhereAndHowItsThrowerLaidIt()
    {
        StartRacing();
        var at = BesideKart1();
        SendItem(1, 1, at, MathF.PI / 2f);
        Until(() => LaidItems().Any(), "the bomb is laid");

        var bomb = LaidItems().Single();
        Assert.True(bomb.CompareTag(AttackItems.Bomb));
        Assert.True(Vector3.Distance(at, bomb.transform.position) < 0.01f);
        // Heading a quarter turn: it faces +x.
        Assert.True(Vector3.Dot(bomb.transform.forward, Vector3.UnitX) > 0.99f);
    }

    /// <summary>
    /// The floats are an offset in x, an offset in y and the heading. The offsets are added to a
    /// spot where an item is accepted, so each row has just one thing wrong with it.
    /// </summary>
    public static TheoryData<string, byte, byte, float, float, float> ItemsNotToLay() => new()
    {
        { "no player 0", 0, 0, 0f, 0f, 0f },
        { "no player 7", 7, 0, 0f, 0f, 0f },
        { "our own id: we laid it already", 3, 0, 0f, 0f, 0f },
        { "a player with no kart here", 5, 0, 0f, 0f, 0f },
        { "kind 3", 1, 3, 0f, 0f, 0f },
        { "kind 255", 1, 255, 0f, 0f, 0f },
        { "NaN position", 1, 0, float.NaN, 0f, 0f },
        { "infinite height", 1, 0, 0f, float.PositiveInfinity, 0f },
        { "beyond any track", 1, 0, 0f, 2e5f, 0f },
        { "NaN heading", 1, 0, 0f, 0f, float.NaN },
        { "far from its thrower", 1, 0, 400f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(ItemsNotToLay))]
    public void ItemThatCannotBeTrue_IsIgnored(string what, byte thrower, byte kind, float dx, float dy, float heading)
    {
        StartRacing();
        var at = BesideKart1() + new Vector3(dx, dy, 0f);
        SendItem(thrower, kind, at, heading);
        // A good one behind it shows the bad one was read and dropped, not still on its way.
        SendItem(1, 2, BesideKart1(), 0f);
        Until(() => LaidItems().Any(), "the good item is laid");
        Frames(2);
        // The good item is kind 2, which lays oil, and no bad row uses that kind. One object
        // tagged as oil therefore proves that the bad message laid nothing, either before or after
        // the good one.
        var laid = LaidItems().ToArray();
        Assert.True(laid.Length == 1, what);
        Assert.True(laid[0].CompareTag(AttackItems.Oil), what);
    }

    [Fact]
    public void ItemBeforeTheStart_IsIgnored()
    {
        JoinAsThird();
        SendItem(1, 0, BesideKart1(), 0f);
        // Nothing is expected to happen, so there is no condition to wait for. Thirty frames give
        // the message time to arrive and be handled.
        Frames(30);
        Assert.Empty(LaidItems());
    }

    [Fact]
    public void LocalThrow_IsSentAsAnItem_WhereItLanded()
    {
        StartRacing();
        ThrowObjects.attackCount = 1;
        // Selects attack 2, the kind expected in the sent frame. The key is held for a single
        // frame so that one press makes one throw.
        PlayerKeys.AttackNo.Set(2);
        _sandbox.Host.ScriptedInput.SetKey(Key.E, true);
        Frames(1);
        _sandbox.Host.ScriptedInput.SetKey(Key.E, false);

        var frame = Expect(msgCode.item);
        // The slice drops the code byte in front and the closing byte at the end, leaving the
        // payload that TryRead takes.
        Assert.True(ThrownItem.TryRead(frame.AsSpan(1, frame.Length - 2), out var item));
        Assert.Equal(3, item.Thrower);
        Assert.Equal(2, item.Kind);
        var oil = LaidItems().Single();
        Assert.True(Vector3.Distance(oil.transform.position, item.Position) < 0.01f);
        // A heading turns +Z about the vertical axis, so rotating UnitZ by the sent heading must
        // give the direction the local oil faces. A dot product above 0.99 allows about 8 degrees
        // of error.
        Assert.True(Vector3.Dot(oil.transform.forward, Vector3.Transform(Vector3.UnitZ, ThrownItem.RotationOf(item.Heading))) > 0.99f);
    }

    [Fact]
    public void RemoteKart_RunningIntoAnItem_TakesItOffTheTrack_ButIsNotHitHere()
    {
        StartRacing();
        var kart = Kart(2)!;
        // The stone is laid right on kart 2 but names kart 1 as thrower, so the contact comes from
        // a kart that did not throw it.
        SendItem(1, 0, kart.transform.position, 0f);
        Until(() => LaidItems().Any(), "the stone is laid");
        Until(() => !LaidItems().Any(), "kart 2 takes the stone off the track");
        // Its own player's machine decides what the stone does to it.
        Assert.Null(kart.GetComponent<KartAttacks>());
        Assert.True(kart.StoneUntil <= 0f);
    }

    /// <summary>
    /// Levels 0 to 3 map to the same index, while level 6 must show the same world as level 2.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(6, 2)]
    public void ServersLevel_BringsItsWorldIntoTheWaitingRoom_AndTheStartRacesItsTrack(int serverLevel, int index)
    {
        var track = OnlineTracks.All[index];
        var look = OnlineLevels.At(index).Look;
        Send(msgCode.connected, b => b.Byte(3).Byte((byte)serverLevel));
        Send(msgCode.sync, b => b.Int32(1000));
        Until(() => PlayerCar.player?.playerId == 3 && GameManager.SyncReceived, "the client takes id 3");
        Frames(2);

        Assert.Equal(index, OnlineWorld.instance!.shown);
        // Exactly one active root world may remain. A second one would mean the previous level's
        // world was left standing in the scene.
        Assert.Single(SceneObject.FindObjectsOfType<Transform>(), t => t.parent is null && t.gameObject.name.StartsWith("OnlineWorld", StringComparison.Ordinal)
            && t.gameObject.activeSelf && !t.gameObject.IsDestroyed);
        Assert.Equal(look.Fog.Colour, RenderSettings.fogColor);
        var points = OnlineTracks.Points(track);
        // Every kart stands on this level's grid, where the bots start too.
        Assert.True(Vector3.Distance(OnlineGrid.Slot(points, 3), Local.transform.position) < 0.5f);
        Assert.True(Vector3.Distance(OnlineGrid.Slot(points, 1), Kart(1)!.transform.position) < 0.5f);

        Send(msgCode.start);
        Until(() => GameManager.isStarted && GameManager.gamemanager!.onlineLevelReady, "the level is switched on");
        var raced = PlayerCar.pointList!;
        Assert.Equal(points.Count, raced.Count);
        // Compares point by point, because an equal count alone would not notice another track or
        // a different order of points.
        for (int i = 0; i < points.Count; i++) Assert.True(Vector3.Distance(points[i], raced[i]) < 0.01f, $"point {i}");
        Assert.Equal(track.Reverse, GameManager.gamemanager!.reverse);
        Assert.True(Vector3.Distance(points[0], GameManager.gamemanager.goal!.transform.position) < 0.5f);
    }

    [Fact]
    public void CoinsAndPickups_AreScatteredOnTheRacedTrack_NotTheWaitingRooms()
    {
        Send(msgCode.connected, b => b.Byte(3).Byte(2));
        Send(msgCode.sync, b => b.Int32(1000));
        Until(() => PlayerCar.player?.playerId == 3, "the client takes id 3");
        // Runs one second past the scatter delay at 60 frames per second, so coins scattered in
        // the waiting room would have appeared by now.
        Frames((int)((TrackItems.ScatterDelay + 1f) * 60f));
        Assert.Empty(coin.instance!.Placed);
        Assert.Empty(RandomReward.instance!.Placed);

        Send(msgCode.start);
        Until(() => coin.instance!.Placed.Count > 0 && RandomReward.instance!.Placed.Count > 0, "coins and pickups are scattered");
        var raced = PlayerCar.pointList!;
        // Only X and Z are compared, so the height at which an item floats above its track point
        // does not matter.
        foreach (var placed in coin.instance!.Placed.Concat(RandomReward.instance!.Placed))
            Assert.Contains(raced, p => Vector2.Distance(new(p.X, p.Z), new(placed.transform.position.X, placed.transform.position.Z)) < 0.01f);
    }
}
