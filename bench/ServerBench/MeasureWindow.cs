namespace KartRace.Bench.Server;

/// <summary>The histogram relayed frames are timed into while a window is open; null between windows.</summary>
internal sealed class MeasureWindow
{
    private LatencyHistogram? _histogram;

    public LatencyHistogram? Histogram => Volatile.Read(ref _histogram);

    public void Open(LatencyHistogram histogram) => Volatile.Write(ref _histogram, histogram);

    public void Close() => Volatile.Write(ref _histogram, null);
}
