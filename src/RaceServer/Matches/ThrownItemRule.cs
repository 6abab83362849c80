using System.Diagnostics;
using KartRace.Protocol.Messages;

namespace KartRace.RaceServer.Matches;

/// <summary>
/// What the server passes on of a player's thrown items: only once the race has started, only well-formed
/// ones, and no more than a player can pick up: a burst of <see cref="Burst"/>, then <see cref="PerSecond"/>.
/// </summary>
internal static class ThrownItemRule
{
    public const double PerSecond = 2, Burst = 3;

    /// <summary>True when the item may be relayed; spends one of the sender's allowance when it is.</summary>
    public static bool Accepts(bool started, ref ThrownItemAllowance allowance, ReadOnlySpan<byte> payload, long now)
    {
        if (!started || !ThrownItem.TryRead(payload, out _)) return false;
        return allowance.TryTake(now);
    }
}

/// <summary>A token bucket of one player's thrown items; the default value is a full bucket.</summary>
internal struct ThrownItemAllowance
{
    private double _spent;
    private long _lastRefill;

    public bool TryTake(long now)
    {
        if (_lastRefill != 0)
        {
            _spent = Math.Max(0, _spent - Stopwatch.GetElapsedTime(_lastRefill, now).TotalSeconds * ThrownItemRule.PerSecond);
        }
        _lastRefill = now;
        if (_spent + 1 > ThrownItemRule.Burst) return false;
        _spent += 1;
        return true;
    }
}
