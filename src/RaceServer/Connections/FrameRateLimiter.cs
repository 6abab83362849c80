using System.Diagnostics;

namespace KartRace.RaceServer.Connections;

/// <summary>A token bucket over frames: a steady rate plus a burst; owed frames turn into a wait.</summary>
internal sealed class FrameRateLimiter
{
    private readonly double _perSecond;
    private readonly double _burst;
    private double _tokens;
    private long _lastRefill;

    public FrameRateLimiter(int perSecond, int burst, long now)
    {
        _perSecond = perSecond;
        _burst = burst;
        _tokens = burst;
        _lastRefill = now;
    }

    /// <summary>Takes <paramref name="frames"/> tokens; returns how long the sender must wait to be even.</summary>
    public TimeSpan Take(int frames, long now)
    {
        var elapsed = Stopwatch.GetElapsedTime(_lastRefill, now).TotalSeconds;
        _lastRefill = now;
        _tokens = Math.Min(_burst, _tokens + elapsed * _perSecond) - frames;
        return _tokens >= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(-_tokens / _perSecond);
    }
}
