using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;

namespace KartRace.Game.net;

/// <summary>
/// The connection to the race server: a receive thread and a send thread over one TCP connection, frames cut
/// from the byte stream, and every received message handed to the main thread, where the handlers registered
/// with <see cref="on(msgCode, Action{byte[]})"/> run in the client's frame step. The connection opens when the
/// component starts and closes when it is destroyed.
/// </summary>
public sealed partial class TCPClient : ByteUtils
{
    /// <summary>The log line of a destroyed client.</summary>
    public const string DestroyedLogLine = "destroyed";

    /// <summary>Longest frame either way, checksum included.</summary>
    public const int MaxFrameLength = 1024;

    public string host = OnlineSettings.Host;
    public int port = OnlineSettings.Port;

    /// <summary>The opening message; shared with the race server.</summary>
    public OpeningMessage opening = OpeningMessage.Default;

    /// <summary>The client of the current scene.</summary>
    public static TCPClient? Instance;

    /// <summary>The dispatch table: handlers by message code, run in registration order.</summary>
    public static readonly Dictionary<msgCode, List<Action<byte[]>>> onActions = new();

    /// <summary>The owner of each registered handler; a handler whose owner is gone is skipped and removed.</summary>
    public static readonly Dictionary<Action<byte[]>, SceneObject> actionObjects = new();

    private static readonly object QueueGate = new();
    private static List<Action> eventQueue = new();
    private static List<Action> _runningEvents = new();
    private static List<Action> afterQueue = new();
    private static List<Action> _runningAfter = new();

    // Received frames wait here for the main thread; sent ones for the send thread.
    private readonly FrameQueue _inbound = new(limit: 1 << 20);
    private readonly FrameQueue _outbound = new(limit: 1 << 16);
    private byte[] _inboundTaken = new byte[4096];
    private readonly byte[]?[] _payloadByLength = new byte[]?[MaxFrameLength];

    /// <summary>Raised on the main thread once, when the connection could not be made or has ended.</summary>
    public event Action<ConnectionEnd>? ConnectionEnded;

    /// <summary>Raised on the main thread when the connection has been made and the opening message sent.</summary>
    public event Action? Connected;

    /// <summary>Set once the connection is made.</summary>
    public bool IsConnected => Volatile.Read(ref _connected);

    /// <summary>Why the connection is over; null while it is being made or is open.</summary>
    public ConnectionEnd? End { get; private set; }

    /// <summary>Frames received and handed to the main thread.</summary>
    public long FramesReceived => Interlocked.Read(ref _framesReceived);

    /// <summary>Bytes the framer skipped because they formed no valid frame.</summary>
    public long BytesDropped => Interlocked.Read(ref _bytesDropped);

    protected override void Awake() => Instance = this;

    protected override void Start() => startNetworkThread();

    /// <summary>Registers <paramref name="action"/> for <paramref name="msg"/>, owned by the race controller's object.</summary>
    public static void on(msgCode msg, Action<byte[]> action)
    {
        var owner = Race.GameManager.gamemanager;
        if (owner is null)
        {
            Log.Warning($"No race controller to own a handler of {msg}");
            return;
        }
        on(msg, action, owner.gameObject);
    }

    /// <summary>Registers <paramref name="action"/> for <paramref name="msg"/>, owned by <paramref name="caller"/>.</summary>
    public static void on(msgCode msg, Action<byte[]> action, SceneObject caller)
    {
        if (!onActions.TryGetValue(msg, out var list))
        {
            list = new List<Action<byte[]>>();
            onActions[msg] = list;
        }
        actionObjects[action] = caller;
        list.Add(action);
    }

    /// <summary>Queues an action for the main thread's next frame step; safe from any thread.</summary>
    public static void RunMain(Action action)
    {
        lock (QueueGate) eventQueue.Add(action);
    }

    /// <summary>Queues an action to run after this frame's received messages (main thread).</summary>
    public static void RunAfterQueue(Action action)
    {
        lock (QueueGate) afterQueue.Add(action);
    }

    /// <summary>(0 - the sum of all but the last <paramref name="removebytes"/> bytes of <paramref name="data"/>) mod 256.</summary>
    public static byte Checksum(byte[] data, int removebytes) =>
        Protocol.Framing.Checksum.Compute(data.AsSpan(0, Math.Max(0, data.Length - removebytes)));

    /// <summary>Offers a message (code and payload, no checksum) for sending; safe from any thread.</summary>
    public void SendMsg(byte[] msg) => SendMsg(msg.AsSpan());

    /// <summary>Offers a message (code and payload, no checksum) for sending without allocating; safe from any thread.</summary>
    public void SendMsg(ReadOnlySpan<byte> msg)
    {
        if (msg.Length == 0 || msg.Length + 1 > MaxFrameLength)
        {
            Log.Error($"Message of {msg.Length} bytes not sent: a frame holds 1 to {MaxFrameLength - 1}");
            return;
        }
        if (End is not null || Volatile.Read(ref _closing)) return;
        Span<byte> checksum = stackalloc byte[1];
        checksum[0] = Protocol.Framing.Checksum.Compute(msg);
        if (!_outbound.Append(msg, checksum))
        {
            Log.Error("Message could not be written: " + CodeName(msg[0]) + " (the send queue is full)");
            return;
        }
        _sendSignal.Release();
    }

    /// <summary>The code's name, or its decimal value when it has none.</summary>
    public static string CodeName(byte code) =>
        MessageLayouts.IsMessageCode(code) ? ((msgCode)code).ToString() : code.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Update()
    {
        if (Instance != this) return;
        DispatchReceived();
        RunQueue(ref eventQueue, ref _runningEvents);
        RunQueue(ref afterQueue, ref _runningAfter);
    }

    // PERF: runs every frame; each payload is copied into a reused array of its own length, so no allocation.
    private void DispatchReceived()
    {
        int length = _inbound.Take(ref _inboundTaken);
        int offset = 0;
        while (FrameQueue.Next(_inboundTaken, length, ref offset, out var frame))
        {
            var data = PayloadArray(frame.Length - 1);
            frame[1..].CopyTo(data);
            Dispatch((msgCode)frame[0], data);
            if (IsDestroyed) return;
        }
    }

    /// <summary>Handlers get the payload and the checksum byte in an array reused for the next message of that length.</summary>
    private byte[] PayloadArray(int length)
    {
        var array = _payloadByLength[length];
        if (array is null) _payloadByLength[length] = array = new byte[length];
        return array;
    }

    private static void Dispatch(msgCode code, byte[] data)
    {
        if (!onActions.TryGetValue(code, out var list)) return;
        for (int i = 0; i < list.Count; i++)
        {
            var handler = list[i];
            if (actionObjects.TryGetValue(handler, out var owner) && owner.IsAlive())
            {
                try
                {
                    handler(data);
                }
                catch (Exception error) when (!Engine.Hosting.GameLoop.RethrowExceptions)
                {
                    Log.Error($"{error.GetType().Name} in the {code} handler: {error.Message}");
                }
                continue;
            }
            ScheduleRemoval(code, handler);
        }
    }

    // PERF: the closure lives in its own method, so a dispatch allocates nothing unless a handler's owner is gone.
    private static void ScheduleRemoval(msgCode code, Action<byte[]> handler) => RunAfterQueue(() => RemoveHandler(code, handler));

    private static void RemoveHandler(msgCode code, Action<byte[]> handler)
    {
        if (onActions.TryGetValue(code, out var list)) list.Remove(handler);
        bool stillUsed = false;
        foreach (var other in onActions.Values)
        {
            if (other.Contains(handler))
            {
                stillUsed = true;
                break;
            }
        }
        if (!stillUsed) actionObjects.Remove(handler);
    }

    /// <summary>Runs every queued action once, each in its own guard; the queue is swapped out first, so actions queued meanwhile wait.</summary>
    private static void RunQueue(ref List<Action> queue, ref List<Action> running)
    {
        lock (QueueGate)
        {
            if (queue.Count == 0) return;
            (queue, running) = (running, queue);
        }
        for (int i = 0; i < running.Count; i++)
        {
            try
            {
                running[i]();
            }
            catch (Exception error) when (!Engine.Hosting.GameLoop.RethrowExceptions)
            {
                Log.Error($"{error.GetType().Name} in a main-thread action: {error.Message}");
            }
        }
        running.Clear();
    }

    protected override void OnDestroy()
    {
        StopNetwork();
        if (Instance == this)
        {
            Instance = null;
            lock (QueueGate) eventQueue.Clear();
            onActions.Clear();
            actionObjects.Clear();
        }
        Log.Info(DestroyedLogLine);
    }

    /// <summary>Posts a notice to the main thread that runs only while this client is the live one.</summary>
    private void PostToMain(Action<TCPClient> action) => RunMain(() =>
    {
        if (!IsDestroyed && Instance == this) action(this);
    });

    private void RaiseEnded(ConnectionEnd end)
    {
        if (End is not null) return;
        End = end;
        ConnectionEnded?.Invoke(end);
    }
}
