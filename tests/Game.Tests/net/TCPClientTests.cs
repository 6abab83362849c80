/*
 * Tests the game's TCP client against a fake server on loopback, from connecting to the end of the
 * connection. StartClient creates the component, stepping the host lets it connect, and the server
 * must then read the opening message before anything else. Incoming bytes are cut into frames and
 * handed to handlers registered by message code, which Record collects in _received. The client
 * instance and its handler tables are static, so Dispose clears the client away between tests.
 */
using System.Net;
using System.Net.Sockets;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Game.net;
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;

namespace KartRace.Game.Tests.net;

[Collection(FrameLoopCollection.Name)]
public sealed class TCPClientTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in the order written, so the host exists before the owner object is
    /// created.
    /// </summary>
    private readonly HeadlessHost _host = new(clearRegistrations: true);
    private readonly FakeRaceServer _server = new();
    private readonly SceneObject _owner = new("owner");
    private readonly List<(msgCode code, byte[] data)> _received = new();

    public void Dispose()
    {
        // The client goes first, while the host it runs in and the server it talks to still exist.
        // A test that has already destroyed it leaves Instance null, and this step is skipped.
        if (TCPClient.Instance is { } client) SceneObject.DestroyImmediate(client.gameObject);
        _server.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Host and port are set before the caller steps a frame, so they are in place when the client
    /// connects.
    /// </summary>
    private TCPClient StartClient(int? port = null)
    {
        var o = new SceneObject("TCPClient");
        var client = o.AddComponent<TCPClient>();
        client.host = "127.0.0.1";
        client.port = port ?? _server.Port;
        return client;
    }

    private void Record(params msgCode[] codes)
    {
        // The bytes are copied so that what is recorded does not depend on what happens to the
        // array after the handler returns.
        foreach (var code in codes) TCPClient.on(code, data => _received.Add((code, data.ToArray())), _owner);
    }

    private static byte[] Frame(msgCode code, Func<FrameBuilder, FrameBuilder> build) =>
        build(new FrameBuilder(new byte[1100], code)).Complete().ToArray();

    /// <summary>
    /// A ready frame is the code, the player id and a checksum that brings the byte sum to 256: 7 +
    /// 2 + 247.
    /// </summary>
    private static readonly byte[] Ready2 = [0x07, 0x02, 0xF7];

    /// <summary>
    /// Five frames of differing lengths, one of them with text beyond ASCII. Their order matters,
    /// because the stream test looks up chat at index 3 and sync at index 4.
    /// </summary>
    private static byte[] SampleStream() =>
    [
        .. Frame(msgCode.connected, b => b.Byte(3).Byte(1)),
        .. Ready2,
        .. Frame(msgCode.input, b => b.Byte(2).Byte(1).Vector3(new(1, 2, 3)).Quaternion(System.Numerics.Quaternion.Identity)
            .Vector3(new(0, 0, 9)).Vector3(System.Numerics.Vector3.Zero).Float(4.5f)),
        .. Frame(msgCode.chat, b => b.String("héllo")),
        .. Frame(msgCode.sync, b => b.Int32(1234)),
    ];

    /// <summary>
    /// Must match the number of frames in SampleStream, as the expected totals are multiples of it.
    /// </summary>
    private const int SampleFrames = 5;

    /// <summary>
    /// Reads the opening message off the server side, so a test's next Read begins with what the
    /// client sends afterwards.
    /// </summary>
    private TCPClient ConnectedClient()
    {
        var client = StartClient();
        _host.Step();
        _server.Accept(_host);
        Assert.Equal(OpeningMessage.Default.ToFrame(), _server.Read(OpeningMessage.FrameLength));
        return client;
    }

    [Fact]
    public void ReadyFrameOfPlayer2_IsDispatchedWithItsPayloadAndChecksum()
    {
        Record(msgCode.ready);
        ConnectedClient();
        _server.Write(Ready2);
        Pump.Until(_host, () => _received.Count == 1, "the frame is dispatched");
        // Handlers get the frame without its code byte but with the checksum still at the end.
        Assert.Equal(new byte[] { 0x02, 0xF7 }, _received[0].data);
    }

    public static TheoryData<string> Cuts() => new() { "split at every offset", "all coalesced", "garbage between frames" };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Stream_IsCutIntoFrames_HoweverTheBytesArrive(string cut)
    {
        Record(msgCode.connected, msgCode.ready, msgCode.input, msgCode.chat, msgCode.sync);
        var client = ConnectedClient();
        var stream = SampleStream();
        int expected;
        switch (cut)
        {
            case "split at every offset":
                // The stream is sent once for each cut position, in two writes with a short pause
                // that lets the parts arrive separately. A stream of n bytes gives n - 1 rounds of
                // five frames.
                for (int at = 1; at < stream.Length; at++)
                {
                    _server.Write(stream.AsSpan(0, at));
                    Thread.Sleep(1);
                    _server.Write(stream.AsSpan(at));
                }
                expected = (stream.Length - 1) * SampleFrames;
                break;
            case "all coalesced":
                _server.Write([.. stream, .. stream, .. stream]);
                expected = 3 * SampleFrames;
                break;
            default:
                // Bytes that are no frame: a code with a broken checksum, an unknown code, a lone byte.
                byte[] garbage = [0x07, 0x02, 0x00, 0x14, 0xFF, 0x10];
                _server.Write([.. garbage, .. stream, .. garbage, .. stream]);
                expected = 2 * SampleFrames;
                break;
        }
        Pump.Until(_host, () => _received.Count >= expected, $"{expected} frames arrive");
        // The wait ends as soon as enough frames are in, so a few more steps are needed to catch
        // surplus ones before the exact count is checked.
        _host.Step(3);
        Assert.Equal(expected, _received.Count);
        Assert.Equal(msgCode.connected, _received[0].code);
        Assert.Equal("héllo", ByteUtils.byteToString(_received[3].data, 0));
        Assert.Equal(1234, ByteUtils.byteToInt32(_received[4].data, 0));
        if (cut == "garbage between frames") Assert.True(client.BytesDropped > 0);
    }

    /// <summary>
    /// Messages sent before the connection exists are queued, and the opening message still has to
    /// come first on the wire.
    /// </summary>
    [Fact]
    public void MessagesOfferedBeforeTheConnection_FollowTheOpeningMessage_InOrder()
    {
        var client = StartClient();
        client.SendMsg([0x07, 0x01]);
        client.SendMsg(new byte[] { (byte)msgCode.nitro, 0x01 });
        _host.Step();
        _server.Accept(_host);
        var bytes = _server.Read(3 + 3 + 3);
        Assert.Equal(OpeningMessage.Default.ToFrame(), bytes[..3]);
        // The client appends the checksum itself: 07 01 becomes 07 01 F8, and 08 01 becomes 08 01
        // F7.
        Assert.Equal(new byte[] { 0x07, 0x01, 0xF8, 0x08, 0x01, 0xF7 }, bytes[3..]);
    }

    /// <summary>
    /// Four threads send 200 messages of three bytes. Parsing the 2400 bytes into 800 frames with
    /// none dropped shows that no two messages were mixed together.
    /// </summary>
    [Fact]
    public void MessagesFromManyThreads_AllArrive_EachWhole()
    {
        var client = ConnectedClient();
        const int perThread = 200, threads = 4;
        var senders = Enumerable.Range(1, threads).Select(id => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++) client.SendMsg([(byte)msgCode.ready, (byte)id]);
        })).ToList();
        senders.ForEach(t => t.Start());
        senders.ForEach(t => t.Join());
        var bytes = _server.Read(perThread * threads * 3);
        var framer = new StreamFramer(FrameLayoutTable.Messages);
        framer.Write(bytes);
        int frames = 0;
        while (framer.TryRead(out _)) frames++;
        Assert.Equal(perThread * threads, frames);
        Assert.Equal(0, framer.DroppedBytes);
    }

    [Fact]
    public void RefusedConnection_EndsOnce_AsRefused()
    {
        int closedPort;
        // Port 0 lets the system choose a free port. Disposing the probe leaves that port without
        // a listener, so connecting to it is refused.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            closedPort = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        var ends = new List<ConnectionEnd>();
        var client = StartClient(closedPort);
        client.ConnectionEnded += ends.Add;
        client.SendMsg([0x07, 0x01]);
        Pump.Until(_host, () => ends.Count > 0, "the refusal arrives");
        // Further frames are stepped to show that the end is not reported a second time, even with
        // a message still waiting to be sent.
        _host.Step(10);
        Assert.Single(ends);
        Assert.Equal(ConnectionEndKind.Refused, ends[0].Kind);
        Assert.False(client.IsConnected);
    }

    [Fact]
    public void ServerClosingTheConnection_EndsItOnce_AsLost_AndLaterSendsAreDropped()
    {
        var ends = new List<ConnectionEnd>();
        var client = ConnectedClient();
        client.ConnectionEnded += ends.Add;
        _server.Dispose();
        Pump.Until(_host, () => ends.Count > 0, "the loss arrives");
        // A send after the loss must neither throw nor raise another end.
        client.SendMsg([0x07, 0x01]);
        _host.Step(10);
        Assert.Single(ends);
        Assert.Equal(ConnectionEndKind.Lost, ends[0].Kind);
        Assert.Equal("Connection to the race server lost", ends[0].Message);
    }

    [Fact]
    public void HandlerOfADestroyedOwner_IsSkipped_AndRemovedAfterTheFrame_OthersRunInOrder()
    {
        var order = new List<string>();
        var doomed = new SceneObject("doomed");
        TCPClient.on(msgCode.ready, _ => order.Add("first"), _owner);
        // Kept in a variable because the same delegate is the key looked up in actionObjects at
        // the end.
        Action<byte[]> gone = _ => order.Add("gone");
        TCPClient.on(msgCode.ready, gone, doomed);
        TCPClient.on(msgCode.ready, _ => order.Add("last"), _owner);
        ConnectedClient();
        // The owner dies after registering but before the frame arrives, so the dispatch itself
        // has to notice it and drop the handler. Of three handlers, two remain.
        SceneObject.DestroyImmediate(doomed);
        _server.Write(Ready2);
        Pump.Until(_host, () => order.Count == 2, "the frame is dispatched");
        Assert.Equal(new[] { "first", "last" }, order);
        Assert.Equal(2, TCPClient.onActions[msgCode.ready].Count);
        Assert.False(TCPClient.actionObjects.ContainsKey(gone));
    }

    [Fact]
    public void FailingMainThreadAction_RunsOnce_AndDoesNotStopTheOthers()
    {
        // The shared host is replaced by one that does not rethrow, so the exception ends up in
        // the captured log instead of failing the step.
        _host.Dispose();
        using var host = new HeadlessHost(rethrowExceptions: false);
        var client = StartClient();
        int failing = 0, after = 0;
        using var log = Log.Capture();
        TCPClient.RunMain(() =>
        {
            failing++;
            throw new InvalidOperationException("boom");
        });
        TCPClient.RunMain(() => after++);
        host.Step(3);
        Assert.Equal(1, failing);
        Assert.Equal(1, after);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
        // Destroyed here because the local host is disposed when this method ends, before the
        // class's Dispose runs.
        SceneObject.DestroyImmediate(client.gameObject);
    }

    [Fact]
    public void DestroyingTheClient_WhileItWaitsInARead_ClosesTheConnection()
    {
        var client = ConnectedClient();
        using var log = Log.Capture();
        // The server has sent nothing, so the client is waiting for data at this point. Destroying
        // it must still end the connection, which the server sees as an IOException on its next
        // read.
        SceneObject.DestroyImmediate(client.gameObject);
        Assert.Contains("destroyed", log.Texts);
        Assert.Throws<IOException>(() => _server.Read(1));
        Assert.Null(TCPClient.Instance);
        Assert.Empty(TCPClient.onActions);
    }
}
