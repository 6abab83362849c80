namespace KartRace.Desktop.Rendering;

/// <summary>What every GPU copy remembers: the engine object's version it was made from and when it was last drawn.</summary>
internal abstract class GpuCacheEntry
{
    /// <summary>No engine version matches at first, so a new entry is always uploaded.</summary>
    public int Version = int.MinValue;

    public int LastUsedFrame;
}

/// <summary>
/// GPU copies keyed by the engine object they were made from (by reference). Each use stamps its entry with the
/// frame; every few seconds a sweep frees the copies nobody drew lately, so a scene left behind gives its GPU
/// memory back.
/// </summary>
internal sealed class FrameStampedCache<TKey, TEntry>
    where TKey : class
    where TEntry : GpuCacheEntry, new()
{
    private const int EvictAfterFrames = 600;
    private const int SweepEveryFrames = 300;

    private readonly Dictionary<TKey, TEntry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<TKey> _stale = new();
    private readonly Action<TEntry> _free;
    private int _frame;

    /// <param name="free">Releases an entry's GPU objects; called once per entry that leaves the cache.</param>
    public FrameStampedCache(Action<TEntry> free) => _free = free;

    public int Count => _entries.Count;

    /// <summary>The entry for <paramref name="key"/>, new and empty the first time, stamped as used this frame.</summary>
    public TEntry Use(TKey key)
    {
        if (!_entries.TryGetValue(key, out var e))
        {
            e = new TEntry();
            _entries.Add(key, e);
        }
        e.LastUsedFrame = _frame;
        return e;
    }

    /// <summary>Once a frame: every few seconds frees the entries that were not used lately.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepEveryFrames != 0) return;
        _stale.Clear();
        foreach (var pair in _entries)
        {
            if (_frame - pair.Value.LastUsedFrame > EvictAfterFrames) _stale.Add(pair.Key);
        }
        for (int i = 0; i < _stale.Count; i++)
        {
            _free(_entries[_stale[i]]);
            _entries.Remove(_stale[i]);
        }
        _stale.Clear();
    }

    /// <summary>Frees every entry.</summary>
    public void Clear()
    {
        foreach (var e in _entries.Values) _free(e);
        _entries.Clear();
    }
}
