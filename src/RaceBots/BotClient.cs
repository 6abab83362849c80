using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;

namespace KartRace.RaceBots;

/// <summary>
/// One bot: a client on a connection of its own that speaks the race protocol as the game does. It joins,
/// sends its name and looks, readies, runs the waiting countdown, starts on the server's <c>start</c>, drives
/// the level's track, reports <c>input</c>, finishes, ends the match and leaves. Its receive loop runs on the
/// thread pool; <see cref="Tick"/> is called by its fleet's clock; a lock keeps the two apart.
/// </summary>
public sealed class BotClient
{
    /// <summary>Seconds from <c>start</c> to "GO!": the race's own countdown from 5 to 1.</summary>
    public const float StartCountdown = 4f;

    /// <summary>A report goes out at least this often while racing, and whenever the steering changes.</summary>
    public const float ReportInterval = 0.25f;

    /// <summary>Seconds a bot stays after the match has ended, so its last messages arrive.</summary>
    public const float LingerSeconds = 3f;

    private readonly object _gate = new();
    private readonly Random _random;
    private readonly Action<string> _log;
    private readonly OpeningMessage _opening;
    private readonly byte[] _sendBuffer = new byte[1024];
    private readonly StreamFramer _framer = new(FrameLayoutTable.Messages);
    private Socket? _socket;

    // Match state, as the game keeps it.
    private int _id = -1;
    private int _level = -1;
    private readonly bool[] _present = new bool[7];
    private readonly bool[] _ready = new bool[7];
    private readonly List<int> _finishers = new();
    private readonly List<int> _nitrosSeen = new();
    private readonly List<ThrownItem> _itemsSeen = new();
    private bool _readySent;
    private float _readyAt = -1f, _infoAt = -1f, _recountAt = -1f, _startFallbackAt = -1f;
    private float _seconds = 60f;
    private bool _calledStart;
    private bool _started;
    private float _goAt;
    private BotDriver? _driver;
    private int _lastSteer = 2;
    private float _lastReport;
    private bool _finishSent;
    private bool _finishSeen;
    private float _finalizeAt = -1f, _refinalizeAt = -1f, _leaveAt = -1f;
    private int _finalizedReceived;
    private bool _matchFinished;
    private float _onlineTime;
    private float _lastSync = -1f;
    private float _now;

    public BotClient(string name, byte skin, byte colour, float pace, int seed, Action<string>? log = null,
        OpeningMessage? opening = null, int? laps = null)
    {
        _laps = laps;
        Name = name;
        Skin = skin;
        Colour = colour;
        Pace = pace;
        _random = new Random(seed);
        _log = log ?? (_ => { });
        _opening = opening ?? OpeningMessage.Default;
        _lane = (float)(_random.NextDouble() * 6.0 - 3.0);
    }

    private readonly float _lane;
    private readonly int? _laps;

    /// <summary>Called with each <c>input</c> this bot sends (its stamp), on the fleet's clock thread; for benchmarks.</summary>
    public Action<BotClient, float>? InputSent { get; set; }

    /// <summary>Called with each <c>input</c> relayed to this bot (sender id, stamp), on its receive thread; for benchmarks.</summary>
    public Action<BotClient, int, float>? InputReceived { get; set; }

    public string Name { get; }
    public byte Skin { get; }
    public byte Colour { get; }
    public float Pace { get; }

    /// <summary>The player id, -1 until the server gave one.</summary>
    public int Id { get { lock (_gate) return _id; } }

    /// <summary>The server's level number, -1 until joined.</summary>
    public int Level { get { lock (_gate) return _level; } }

    public bool Started { get { lock (_gate) return _started; } }

    public bool Finished { get { lock (_gate) return _finishSent; } }

    public bool MatchFinished { get { lock (_gate) return _matchFinished; } }

    /// <summary>The finishing order this bot has seen, by player id.</summary>
    public IReadOnlyList<int> Finishers { get { lock (_gate) return _finishers.ToArray(); } }

    /// <summary>The ids of the <c>nitro</c> messages relayed to this bot, in order.</summary>
    public IReadOnlyList<int> NitrosSeen { get { lock (_gate) return _nitrosSeen.ToArray(); } }

    /// <summary>The well-formed <c>item</c> messages relayed to this bot, in order.</summary>
    public IReadOnlyList<ThrownItem> ItemsSeen { get { lock (_gate) return _itemsSeen.ToArray(); } }

    /// <summary>Set once the connection is over, by whichever side.</summary>
    public bool Closed { get; private set; }

    /// <summary>Why the bot stopped, once <see cref="Closed"/>.</summary>
    public string? CloseReason { get; private set; }

    /// <summary>Players present as this bot counts them, itself included.</summary>
    public int PlayerCount { get { lock (_gate) return CountPresent(); } }

    /// <summary>The kart the bot drives once the race has started.</summary>
    public BotDriver? Driver { get { lock (_gate) return _driver; } }

    /// <summary>Connects, sends the opening message and starts the receive loop.</summary>
    public async Task ConnectAsync(EndPoint server, CancellationToken cancellation)
    {
        var socket = new Socket(server.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        try
        {
            await socket.ConnectAsync(server, cancellation).ConfigureAwait(false);
            _socket = socket;
            socket.Send(_opening.ToFrame());
        }
        catch
        {
            socket.Dispose();
            throw;
        }
        _ = Task.Run(ReceiveLoopAsync, CancellationToken.None);
    }

    /// <summary>Leaves: closes the connection (the server tells the others).</summary>
    public void Close(string reason)
    {
        lock (_gate)
        {
            if (Closed) return;
            Closed = true;
            CloseReason = reason;
        }
        var socket = _socket;
        if (socket is null) return;
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            // Already gone.
        }
        socket.Dispose();
    }

    private async Task ReceiveLoopAsync()
    {
        var socket = _socket!;
        try
        {
            while (!Closed)
            {
                int read = await socket.ReceiveAsync(_framer.GetWriteBuffer(), SocketFlags.None).ConfigureAwait(false);
                if (read == 0)
                {
                    Close("the server closed the connection");
                    return;
                }
                _framer.Advance(read);
                lock (_gate)
                {
                    while (_framer.TryRead(out var frame)) Handle(frame);
                }
            }
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException or IOException)
        {
            Close("connection lost: " + error.Message);
        }
        catch (Exception error)
        {
            _log($"bot {Name}: {error.GetType().Name}: {error.Message}");
            Close("error: " + error.Message);
        }
    }

    // ---- receiving ----

    private void Handle(ReadOnlySpan<byte> frame)
    {
        var payload = frame[1..^1];
        switch ((msgCode)frame[0])
        {
            case msgCode.connected: OnConnected(payload[0], payload[1]); break;
            case msgCode.ready: if (IsId(payload[0]) && !_started) { _ready[payload[0]] = true; _recountAt = _now + 0.5f; } break;
            case msgCode.playerInfo: OnPlayerInfo(payload); break;
            case msgCode.disconnected: OnDisconnected(payload[0]); break;
            case msgCode.sync: OnSync(BitConverter.ToInt32(payload)); break;
            case msgCode.start: OnStart(); break;
            case msgCode.finish: OnFinish(payload[0]); break;
            case msgCode.finalizeGame: OnFinalize(); break;
            case msgCode.nitro: if (IsId(payload[0])) _nitrosSeen.Add(payload[0]); break;
            case msgCode.item: if (ThrownItem.TryRead(payload, out var item)) _itemsSeen.Add(item); break;
            case msgCode.input: InputReceived?.Invoke(this, payload[0], BitConverter.ToSingle(payload[^4..])); break;
        }
    }

    private static bool IsId(int id) => id is >= 1 and <= 6;

    private void OnConnected(int id, int level)
    {
        if (!IsId(id)) return;
        int before = _id;
        _level = level;
        if (_id == -1)
        {
            _id = id;
            _joinedAt = _now;
            for (int i = 1; i <= id; i++) _present[i] = true;
            _readyAt = _now + 1f + (float)_random.NextDouble() * 2f;
        }
        else
        {
            _present[id] = true;
            _ready[id] = false;
        }
        if (before != id) _infoAt = _now + 0.1f + (float)_random.NextDouble() * 0.9f;
        _seconds = 60f - 10f * Math.Max(CountPresent() - 2, 0);
        _recountAt = _now + 2f;
    }

    private void OnPlayerInfo(ReadOnlySpan<byte> payload)
    {
        int id = payload[0];
        if (!IsId(id) || id == _id || _started) return;
        _present[id] = true;
        _ready[id] = payload[3] == 1;
    }

    private void OnDisconnected(int gone)
    {
        if (!IsId(gone)) return;
        if (_started)
        {
            // Ids stay fixed once racing.
            _present[gone] = false;
            _ready[gone] = false;
            return;
        }
        for (int i = gone; i < 6; i++)
        {
            _present[i] = _present[i + 1];
            _ready[i] = _ready[i + 1];
        }
        _present[6] = _ready[6] = false;
        if (gone < _id) _id--;
        _recountAt = _now + 0.5f;
    }

    private void OnSync(int clock)
    {
        // |int.MinValue| has no int: the long keeps it.
        float value = (float)(Math.Abs((long)clock) / 1000.0);
        _onlineTime = value;
        _lastSync = _now;
    }

    private void OnStart()
    {
        if (_started || _id == -1 || _level == -1) return;
        _started = true;
        var track = OnlineTracks.For(_level);
        var points = OnlineTracks.Points(track);
        var path = Paths.For(track, points);
        _driver = new BotDriver(path, _id, Pace, _lane, _laps ?? OnlineTracks.LapsOf(track));
        _driver.Place();
        _goAt = _now + StartCountdown;
        _lastReport = _now;
    }

    private void OnFinish(int id)
    {
        if (!IsId(id)) return;
        if (!_finishers.Contains(id)) _finishers.Add(id);
        if (!_finishSeen)
        {
            _finishSeen = true;
            // The first finish seen starts the end-of-match time-out, whoever it was.
            _finalizeAt = _now + 14f;
        }
    }

    private void OnFinalize()
    {
        _finalizedReceived++;
        if (!_finishSent) SendFinish();
        if (!_matchFinished)
        {
            _matchFinished = true;
            _leaveAt = _now + LingerSeconds + (float)_random.NextDouble() * 2f;
        }
        _refinalizeAt = _now + 1f + (float)_random.NextDouble() * 2f;
    }

    // ---- the clock ----

    /// <summary>Advances the bot to <paramref name="now"/> seconds of its fleet's clock: timers, countdown, driving, reports.</summary>
    public void Tick(float now)
    {
        lock (_gate)
        {
            if (Closed) return;
            float dt = _lastTick < 0f ? 0f : Math.Clamp(now - _lastTick, 0f, 0.25f);
            _lastTick = now;
            _now = now;
            if (_id == -1) return;
            if (IsDue(ref _infoAt)) SendInfo();
            if (IsDue(ref _readyAt)) SendReady();
            if (IsDue(ref _recountAt)) Recount();
            if (!_started) Countdown(dt);
            if (IsDue(ref _startFallbackAt) && !_started) Send(msgCode.start);
            if (_started) Race(dt);
            if (IsDue(ref _finalizeAt)) EndMatch();
            if (IsDue(ref _refinalizeAt) && _finalizedReceived < CountPresent()) Send(msgCode.finalizeGame);
            if (_leaveAt >= 0f && now >= _leaveAt) _closeWanted = true;
            if (!_started && CountPresent() <= 1) _aloneSince = _aloneSince < 0f ? now : _aloneSince;
            else _aloneSince = -1f;
            // A bot left alone in a waiting room, or in a match that never ends, is no use to anyone.
            if (_aloneSince >= 0f && now - _aloneSince > AloneSeconds) _closeWanted = true;
            if (_joinedAt >= 0f && now - _joinedAt > MatchSeconds) _closeWanted = true;
        }
        if (_closeWanted) Close("the match is over");
    }

    private float _lastTick = -1f;
    private float _aloneSince = -1f;
    private float _joinedAt = -1f;

    /// <summary>Seconds a bot waits alone in a waiting room before it leaves.</summary>
    public const float AloneSeconds = 30f;

    /// <summary>Seconds after which a bot leaves whatever the match is doing.</summary>
    public const float MatchSeconds = 900f;
    private bool _closeWanted;

    private bool IsDue(ref float at)
    {
        if (at < 0f || _now < at) return false;
        at = -1f;
        return true;
    }

    private void Countdown(float dt)
    {
        int players = CountPresent();
        if (_seconds > 1f && players > 1) _seconds -= dt;
        if (_seconds > 1f || _calledStart) return;
        _calledStart = true;
        if (_id == SmallestId()) Send(msgCode.start);
        else _startFallbackAt = _now + 0.05f + (float)_random.NextDouble() * 0.95f;
    }

    private void Recount()
    {
        if (_started) return;
        int ready = 0, players = CountPresent();
        for (int i = 1; i <= 6; i++)
        {
            if (_present[i] && (_ready[i] || (i == _id && _readySent))) ready++;
        }
        if (players > 1 && ready >= players) _seconds = Math.Min(_seconds, 5f);
    }

    private void Race(float dt)
    {
        var driver = _driver!;
        if (_now < _goAt)
        {
            if (_now - _lastReport >= 1f) Report(driver);
            return;
        }
        driver.Step(dt);
        if (driver.Finished && !_finishSent)
        {
            Report(driver);
            SendFinish();
            return;
        }
        if (_finishSent && driver.Speed <= 0f) return;
        if (driver.Steer != _lastSteer || _now - _lastReport >= ReportInterval) Report(driver);
    }

    private void EndMatch()
    {
        // The finish first: a server takes an end of match only from a player who has finished.
        if (!_finishSent) SendFinish();
        Send(msgCode.finalizeGame);
        // Alone at the end nobody answers; leave all the same.
        if (_leaveAt < 0f) _leaveAt = _now + 15f;
    }

    private int SmallestId()
    {
        for (int i = 1; i <= 6; i++)
        {
            if (_present[i]) return i;
        }
        return _id;
    }

    private int CountPresent()
    {
        int count = 0;
        for (int i = 1; i <= 6; i++)
        {
            if (_present[i]) count++;
        }
        return count;
    }

    // ---- sending ----

    private float SharedClock => _lastSync < 0f ? _now : _onlineTime + (_now - _lastSync);

    private void SendInfo()
    {
        var frame = new FrameBuilder(_sendBuffer, msgCode.playerInfo)
            .Byte((byte)_id).Byte(Skin).Byte(Colour).Byte((byte)(_readySent ? 1 : 0)).String(Name).Complete();
        Write(frame);
    }

    private void SendReady()
    {
        if (_started) return;
        _readySent = true;
        _ready[_id] = true;
        Write(new FrameBuilder(_sendBuffer, msgCode.ready).Byte((byte)_id).Complete());
        _recountAt = _now + 0.5f;
    }

    private void SendFinish()
    {
        _finishSent = true;
        Write(new FrameBuilder(_sendBuffer, msgCode.finish).Byte((byte)_id).String(Name).Complete());
    }

    private void Report(BotDriver driver)
    {
        // The shared clock is known from the first sync on; before it a stamp would mean nothing.
        if (_lastSync < 0f) return;
        _lastSteer = driver.Steer;
        _lastReport = _now;
        byte keys = 0;
        if (_now >= _goAt && !driver.Finished) keys |= 1;
        if (driver.Steer < 0) keys |= 4;
        if (driver.Steer > 0) keys |= 8;
        var frame = new FrameBuilder(_sendBuffer, msgCode.input)
            .Byte((byte)_id).Byte(keys).Vector3(driver.Position).Quaternion(driver.Rotation).Vector3(driver.Velocity)
            .Vector3(Vector3.Zero).Float(SharedClock).Complete();
        InputSent?.Invoke(this, SharedClock);
        Write(frame);
    }

    /// <summary>Spends a nitro as a player's button does: sends <c>nitro</c> for this bot's kart once it has an id.</summary>
    public void SendNitro()
    {
        lock (_gate)
        {
            if (_id >= 1) Write(new FrameBuilder(_sendBuffer, msgCode.nitro).Byte((byte)_id).Complete());
        }
    }

    /// <summary>
    /// Lays an item of <paramref name="kind"/> as a player's throw does: 3 units behind its kart, facing its way.
    /// Bots do not throw by themselves; tests and demos ask them to. Nothing before the race has started.
    /// </summary>
    public void SendItem(byte kind)
    {
        lock (_gate)
        {
            if (_id < 1 || _driver is null) return;
            var forward = Vector3.Transform(Vector3.UnitZ, _driver.Rotation);
            var item = new ThrownItem((byte)_id, kind, _driver.Position - forward * 3f, ThrownItem.HeadingOf(forward));
            Write(item.Write(_sendBuffer));
        }
    }

    private void Send(msgCode code) => Write(new FrameBuilder(_sendBuffer, code).Complete());

    private void Write(ReadOnlySpan<byte> frame)
    {
        var socket = _socket;
        if (socket is null || Closed) return;
        try
        {
            socket.Send(frame);
        }
        catch (Exception error) when (error is SocketException or ObjectDisposedException)
        {
            _closeWanted = true;
            CloseReason ??= "connection lost: " + error.Message;
        }
    }
}

/// <summary>One path per track and speed, shared by every bot on it.</summary>
internal static class Paths
{
    public const float TopSpeed = 50f;
    private static readonly Dictionary<OnlineTrack, TrackPath> Cache = new();

    public static TrackPath For(OnlineTrack track, IReadOnlyList<Vector3> points)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(track, out var path)) Cache[track] = path = new TrackPath(points, TopSpeed);
            return path;
        }
    }
}
