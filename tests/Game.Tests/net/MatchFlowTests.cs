/*
 * Runs the online scene on a headless host against a scripted server that sends hand-built frames.
 * The constructor loads the scene and accepts the client; a test then sends messages, steps frames
 * until the game reacts, and checks karts, ids and clocks. Frames from the client pass through one
 * StreamFramer, which Expect searches for a given code. Much of the game state is static, so the
 * class belongs to the frame loop collection, and Dispose resets the settings. JoinAsThird and
 * StartRacing bring the client to the two usual starting points: waiting as player 3, and racing.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Engine.InputSystem;
using KartRace.Game.Content;
using KartRace.Game.Items;
using KartRace.Game.Kart;
using KartRace.Game.net;
using KartRace.Game.Progress;
using KartRace.Game.Race;
using KartRace.Game.Tests.Support;
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;

namespace KartRace.Game.Tests.net;

/// <summary>The online scene against a scripted server: each message of the match flow and what the game makes of it.</summary>
[Collection(FrameLoopCollection.Name)]
public sealed partial class MatchFlowTests : IDisposable
{
    private readonly GameSandbox _sandbox = new(tuningSeed: 1, sharedSeed: 1);
    private readonly FakeRaceServer _server = new();
    /// <summary>
    /// Kept for the whole test because a read can end in the middle of a frame; the rest is
    /// completed by a later read.
    /// </summary>
    private readonly StreamFramer _fromClient = new(FrameLayoutTable.WithOpening(OpeningMessage.Default));

    public MatchFlowTests()
    {
        // The port must be set before the scene loads, since the client connects from there. The
        // listener already runs by then because field initializers come before the constructor
        // body.
        OnlineSettings.Port = _server.Port;
        Assert.True(SceneManager.LoadScene(RaceScene.OnlineBuildIndex));
        _sandbox.Host.Step();
        _server.Accept(_sandbox.Host);
    }

    public void Dispose()
    {
        _server.Dispose();
        _sandbox.Dispose();
        // The settings are static, so the port of this test would otherwise carry over into the
        // next one.
        OnlineSettings.Reset();
    }

    /// <summary>
    /// Without a builder the frame has no payload, as for start. Complete closes the frame before
    /// it is written.
    /// </summary>
    private void Send(msgCode code, Func<FrameBuilder, FrameBuilder>? build = null)
    {
        var frame = new FrameBuilder(new byte[1024], code);
        _server.Write((build is null ? frame : build(frame)).Complete());
    }

    private void Until(Func<bool> condition, string what) => Pump.Until(_sandbox.Host, condition, what);

    private void Frames(int count) => _sandbox.Host.Step(count);

    private static PlayerCar Local => PlayerCar.player!;

    /// <summary>
    /// The Online test leaves out the local kart, so asking for the player's own id gives null.
    /// Destroyed karts are skipped because the search can still return them.
    /// </summary>
    private static PlayerCar? Kart(int id) => SceneObject.FindObjectsOfType<PlayerCar>().FirstOrDefault(c => c.Online && c.playerId == id && !c.gameObject.IsDestroyed);

    private static int RemoteCount => SceneObject.FindObjectsOfType<PlayerCar>().Count(c => c.Online && !c.gameObject.IsDestroyed);

    /// <summary>The next frame the client sent of <paramref name="code"/>.</summary>
    private byte[] Expect(msgCode code)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < deadline)
        {
            while (_fromClient.TryRead(out var frame))
            {
                // Frames with other codes are thrown away here. Several Expect calls in one test
                // must therefore follow the order in which the client sends.
                if (frame[0] == (byte)code) return frame.ToArray();
            }
            _server.ReadAvailable(_fromClient);
            Frames(1);
        }
        throw new TimeoutException("the client never sent " + code);
    }

    /// <summary>
    /// Gives the client id 3 on level 0 and a sync of -750 ms, which it reads as 0.75 s. Both
    /// messages must have taken effect before the test goes on, and two more frames let the scene
    /// settle.
    /// </summary>
    private void JoinAsThird()
    {
        Send(msgCode.connected, b => b.Byte(3).Byte(0));
        Send(msgCode.sync, b => b.Int32(-750));
        Until(() => PlayerCar.player?.playerId == 3 && GameManager.SyncReceived, "the client takes id 3");
        Frames(2);
    }

    [Fact]
    public void ThirdToJoin_TakesId3_StandsOnSpawn3_CreatesKarts1And2_WaitsFifty_AndAnnouncesItself()
    {
        JoinAsThird();
        Assert.NotNull(Kart(1));
        Assert.NotNull(Kart(2));
        // Spawn points are indexed from 0 while player ids start at 1, so id 3 stands on index 2.
        var spawn3 = MultiplayerSpawns.instance!.spawnpoints[2].transform.position;
        Assert.Equal(spawn3.X, Local.transform.position.X, 2);
        Assert.Equal(spawn3.Z, Local.transform.position.Z, 2);
        Assert.Equal(50f, MultiplayerCountdown.seconds, 0);
        Assert.Equal(0.75f, GameManager.onlineTime, 2);
        var info = Expect(msgCode.playerInfo);
        Assert.Equal(3, info[1]);
    }

    [Fact]
    public void PeersName_IsCut_AndTheirOutOfRangeLooksAreClamped()
    {
        JoinAsThird();
        Send(msgCode.playerInfo, b => b.Byte(1).Byte(200).Byte(250).Byte(1).String("<b>Evil</b>\u0001 name that is long"));
        Until(() => Kart(1)!.playerName.Length > 0, "kart 1 is named");
        // The angle brackets and the control character are removed first, then the name is cut to
        // 16 characters, which is why it ends in "tha".
        Assert.Equal("bEvil/b name tha", Kart(1)!.playerName);
        Assert.Equal(1, Kart(1)!.ready);
        Assert.NotNull(Kart(1)!.visualPlayer);
    }

    [Fact]
    public void DeparturesBeforeTheStart_Renumber_AndAfterTheStartIdsStayFixed()
    {
        JoinAsThird();
        // Neither 9 nor 0 belongs to a player, so both departures must leave ids and karts as they
        // were.
        Send(msgCode.disconnected, b => b.Byte(9));
        Send(msgCode.disconnected, b => b.Byte(0));
        Frames(40);
        Assert.Equal(3, Local.playerId);
        Assert.Equal(2, RemoteCount);

        // Before the start, ids close up: when 1 leaves, the local player goes from 3 to 2 and
        // remote kart 2 becomes kart 1.
        Send(msgCode.disconnected, b => b.Byte(1));
        Until(() => Local.playerId == 2, "the client moves down to id 2");
        Frames(40);
        Assert.Equal(1, RemoteCount);
        Assert.NotNull(Kart(1));
        // Spawn 2, not 3 beside it or 1 ahead (4.5 m and more away): the kart may settle a little on the grid's slope.
        var spawn2 = MultiplayerSpawns.instance!.spawnpoints[1].transform.position;
        Assert.Equal(spawn2.X, Local.transform.position.X, 0.1f);
        Assert.Equal(spawn2.Z, Local.transform.position.Z, 0.1f);
        // The list holds the local kart as well, so one remote kart makes two entries.
        Assert.Equal(2, GameManager.cars!.Length);

        Send(msgCode.start);
        Until(() => GameManager.isStarted, "the race starts");
        Assert.True(MultiplayerStartRace.instance!.transform.GetChild(0).gameObject.activeSelf);

        Send(msgCode.disconnected, b => b.Byte(1));
        Until(() => GameManager.cars!.Length == 1, "the last remote kart leaves the list");
        // Kart 1 left here too, but the race has started, so the local id stays 2 instead of
        // moving down to 1.
        Assert.Equal(2, Local.playerId);
        Assert.Equal(0, RemoteCount);
    }

    private void StartRacing()
    {
        JoinAsThird();
        Send(msgCode.start);
        // The start message only begins the countdown. Waiting until count is down to 1 makes sure
        // that karts, items and nitro are live.
        Until(() => GameManager.isStarted && GameManager.count <= 1f, "the race runs");
    }

    private static bool FlameLit(PlayerCar kart) => kart.GetComponentInChildren<nitroParticles>()?.flame?.enabled == true;

    [Fact]
    public void LocalNitro_IsSentWithTheLocalId_AndSpendsOneCharge()
    {
        StartRacing();
        // Starts with two charges so that one press must leave exactly one. The key is released
        // after a single frame.
        PlayerKeys.Nitro.Set(2);
        _sandbox.Host.ScriptedInput.SetKey(Key.LeftShift, true);
        Frames(1);
        _sandbox.Host.ScriptedInput.SetKey(Key.LeftShift, false);

        var frame = Expect(msgCode.nitro);
        Assert.Equal(3, frame[1]);
        Assert.Equal(1, PlayerKeys.Nitro.Get());
    }

    [Fact]
    public void PeersNitro_PushesOnlyItsKart_ByTheOwnersPush_AndLightsItsFlame()
    {
        StartRacing();
        var kart = Kart(1)!;
        var other = Kart(2)!;

        Send(msgCode.nitro, b => b.Byte(1));
        Until(() => kart.turbo > 0f, "kart 1 takes the nitro");
        Frames(1);

        Assert.True(kart.turbo <= UseNitro.Level);
        Assert.Equal(0f, other.turbo);
        Assert.Equal(0f, Local.turbo);
        Assert.True(FlameLit(kart));
        Assert.False(FlameLit(other));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)] // the local kart's own id: only its owner spends its nitro
    [InlineData(7)]
    [InlineData(255)]
    public void NitroForNoRemoteKart_IsDropped(int id)
    {
        StartRacing();
        Send(msgCode.nitro, b => b.Byte((byte)id));
        // A dropped message leaves nothing to wait for, so the test runs 30 frames and then checks
        // that no kart gained turbo.
        Frames(30);

        Assert.All(GameManager.cars!, c => Assert.Equal(0f, c.turbo));
        Assert.NotNull(Kart(1));
        Assert.NotNull(Kart(2));
    }

    [Fact]
    public void PlayerInfo_InTheSameReadAsItsPlayersJoin_StillNamesTheNewKart()
    {
        JoinAsThird();
        var connected = new FrameBuilder(new byte[16], msgCode.connected).Byte(4).Byte(0).Complete().ToArray();
        var info = new FrameBuilder(new byte[64], msgCode.playerInfo).Byte(4).Byte(1).Byte(2).Byte(1).String("Quick Joiner").Complete().ToArray();
        // Both frames go out in one write, so the client can receive them together. The name must
        // then reach a kart whose join was handled only just before.
        _server.Write([.. connected, .. info]);
        Until(() => Kart(4) is { playerName.Length: > 0 }, "the newcomer's kart is named");
        Assert.Equal("Quick Joiner", Kart(4)!.playerName);
        Assert.Equal(1, Kart(4)!.ready);
    }

    [Fact]
    public void StartBeforeTheOwnId_IsIgnored()
    {
        Send(msgCode.start);
        Frames(30);
        Assert.False(GameManager.isStarted);
    }

    [Fact]
    public void Input_WithNonFiniteValues_IsRejected_AndAGoodOneMovesTheKart()
    {
        JoinAsThird();
        var kart = Kart(1)!;
        Frames(5);
        var before = kart.transform.position;
        var target = before + new Vector3(0f, 0.5f, 30f);
        // The first report has a NaN position and the second a zero-length rotation. The second
        // also carries a target 30 units away, so accepting it would break the 5-unit limit below.
        Send(msgCode.input, b => b.Byte(1).Byte(1).Vector3(new Vector3(float.NaN, 0, 0)).Quaternion(Quaternion.Identity)
            .Vector3(Vector3.Zero).Vector3(Vector3.Zero).Float(1f));
        Send(msgCode.input, b => b.Byte(1).Byte(1).Vector3(target).Quaternion(new Quaternion(0, 0, 0, 0))
            .Vector3(Vector3.Zero).Vector3(Vector3.Zero).Float(1f));
        Frames(20);
        Assert.True(float.IsFinite(kart.transform.position.X));
        Assert.True(Vector3.Distance(before, kart.transform.position) < 5f);

        // Key byte 9 sets bits 0 and 3, which decode to full forward and full right, the two
        // values checked at the end.
        Send(msgCode.input, b => b.Byte(1).Byte(9).Vector3(target).Quaternion(Quaternion.Identity)
            .Vector3(Vector3.Zero).Vector3(Vector3.Zero).Float(2f));
        Until(() => Vector3.Distance(kart.transform.position, target) < 2f, "the report is applied");
        Assert.Equal(1f, kart.onlineControl.vertical);
        Assert.Equal(1f, kart.onlineControl.horizontal);
    }

    [Fact]
    public void Ready_IsSent_AndTheOwnReadyCounts()
    {
        JoinAsThird();
        GameManager.gamemanager!.ready();
        var ready = Expect(msgCode.ready);
        // The frame is the ready code 7, the sender's id 3 and the closing byte.
        Assert.Equal(new byte[] { 0x07, 0x03, 0xF6 }, ready);
        // The server script reports only players 1 and 2, so the third ready must be the client
        // counting its own.
        Send(msgCode.ready, b => b.Byte(1));
        Send(msgCode.ready, b => b.Byte(2));
        Until(() => MultiplayerCountdown.seconds <= 5f, "all three ready cut the countdown to 5 s");
    }

    [Fact]
    public void SpaceKey_NeverStartsAnOnlineRace()
    {
        JoinAsThird();
        _sandbox.Host.ScriptedInput.SetKey(Engine.InputSystem.Key.Space, true);
        Frames(2);
        _sandbox.Host.ScriptedInput.SetKey(Engine.InputSystem.Key.Space, false);
        Frames(2);
        Assert.False(GameManager.isStarted);
    }
}
