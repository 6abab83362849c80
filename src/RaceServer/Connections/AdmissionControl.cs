using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace KartRace.RaceServer.Connections;

/// <summary>Why a new connection was turned away.</summary>
internal enum Refusal : byte
{
    None,
    ServerFull,
    AddressFull,
    ConnectRate,
    Draining,
}

/// <summary>
/// Decides at accept time, before a connection gets any buffers, whether it may stay: a server-wide cap,
/// a cap per source address and a connect rate per source address, so one host cannot crowd out the rest.
/// </summary>
internal sealed class AdmissionControl
{
    private readonly object _gate = new();
    private readonly Dictionary<AddressKey, AddressState> _addresses = [];
    private readonly int _maxConnections;
    private readonly int _maxPerAddress;
    private readonly double _connectsPerSecond;
    private readonly double _connectBurst;
    private int _held;
    private AddressKey? _exempt;

    public AdmissionControl(RaceServerSettings settings)
    {
        _maxConnections = settings.MaxConnections;
        _maxPerAddress = settings.MaxConnectionsPerAddress;
        _connectsPerSecond = settings.ConnectsPerSecondPerAddress;
        _connectBurst = settings.ConnectBurstPerAddress;
    }

    /// <summary>Connections admitted and not yet released.</summary>
    public int Held
    {
        get
        {
            lock (_gate)
            {
                return _held;
            }
        }
    }

    /// <summary>Lifts the per-address limits for <paramref name="address"/>: the server's own bots come from it.</summary>
    public void ExemptFromAddressLimits(IPAddress address)
    {
        lock (_gate)
        {
            _exempt = AddressKey.Of(address);
        }
    }

    /// <summary>Admits a connection from <paramref name="address"/> or says why not; an admitted one must be released.</summary>
    public Refusal TryAdmit(IPAddress address, long now)
    {
        var key = AddressKey.Of(address);
        lock (_gate)
        {
            if (!_addresses.TryGetValue(key, out var state))
            {
                state = new AddressState { Tokens = _connectBurst, LastRefill = now };
            }
            // Every attempt costs a token, refused or not: a host hammering the port stays refused.
            state.Tokens = Math.Min(_connectBurst, state.Tokens + Stopwatch.GetElapsedTime(state.LastRefill, now).TotalSeconds * _connectsPerSecond);
            state.LastRefill = now;
            var refusal = Refusal.None;
            if (key == _exempt)
            {
                refusal = _held >= _maxConnections ? Refusal.ServerFull : Refusal.None;
                if (refusal == Refusal.None)
                {
                    state.Held++;
                    _held++;
                }
            }
            else if (state.Tokens < 1)
            {
                refusal = Refusal.ConnectRate;
            }
            else
            {
                state.Tokens -= 1;
                if (_held >= _maxConnections)
                {
                    refusal = Refusal.ServerFull;
                }
                else if (state.Held >= _maxPerAddress)
                {
                    refusal = Refusal.AddressFull;
                }
                else
                {
                    state.Held++;
                    _held++;
                }
            }
            _addresses[key] = state;
            return refusal;
        }
    }

    /// <summary>Gives back the place of a connection that was admitted.</summary>
    public void Release(IPAddress address)
    {
        var key = AddressKey.Of(address);
        lock (_gate)
        {
            if (_addresses.TryGetValue(key, out var state) && state.Held > 0)
            {
                state.Held--;
                _held--;
                _addresses[key] = state;
            }
        }
    }

    /// <summary>Forgets addresses that hold nothing and whose connect budget has refilled, so the table stays small.</summary>
    public void Prune(long now)
    {
        var refill = TimeSpan.FromSeconds(_connectBurst / _connectsPerSecond);
        lock (_gate)
        {
            foreach (var (key, state) in _addresses)
            {
                if (state.Held == 0 && Stopwatch.GetElapsedTime(state.LastRefill, now) >= refill)
                {
                    _addresses.Remove(key);
                }
            }
        }
    }

    private struct AddressState
    {
        public int Held;
        public double Tokens;
        public long LastRefill;
    }

    /// <summary>An IPv4 address, or the /64 network of an IPv6 one (one host usually owns a whole /64).</summary>
    private readonly record struct AddressKey(ulong High, ulong Low)
    {
        public static AddressKey Of(IPAddress address)
        {
            if (address.IsIPv4MappedToIPv6)
            {
                address = address.MapToIPv4();
            }
            Span<byte> bytes = stackalloc byte[16];
            address.TryWriteBytes(bytes, out var length);
            if (address.AddressFamily == AddressFamily.InterNetwork || length == 4)
            {
                return new AddressKey(0, 1UL << 32 | System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(bytes));
            }
            return new AddressKey(System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(bytes), 0);
        }
    }
}
