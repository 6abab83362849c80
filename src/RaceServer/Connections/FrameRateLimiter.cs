using System.Diagnostics;

namespace KartRace.RaceServer.Connections;

/// <summary>A token bucket over frames: a steady rate plus a burst, one token per frame processed.</summary>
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

    /// <summary>How long until the next frame may be processed; zero when it may be now.</summary>
    public TimeSpan WaitForNext(long now)
    {
        Refill(now);
        return _tokens >= 1 ? TimeSpan.Zero : TimeSpan.FromSeconds((1 - _tokens) / _perSecond);
    }

    /// <summary>Spends the token of one processed frame.</summary>
    public void Take() => _tokens -= 1;

    private void Refill(long now)
    {
        var elapsed = Stopwatch.GetElapsedTime(_lastRefill, now).TotalSeconds;
        _lastRefill = now;
        _tokens = Math.Min(_burst, _tokens + elapsed * _perSecond);
    }
}
