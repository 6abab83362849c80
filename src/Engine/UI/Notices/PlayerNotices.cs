using System.Diagnostics.CodeAnalysis;

namespace KartRace.Engine.UI.Notices;

/// <summary>
/// Short messages the player must see (a save that failed, say) from code that has no screen of its own.
/// Whatever screen is up shows them in the order posted (<see cref="NoticeBanner"/>); safe from any thread.
/// </summary>
public static class PlayerNotices
{
    /// <summary>Older notices give way beyond this many waiting, so a stream of them cannot grow without end.</summary>
    public const int MaxPending = 8;

    private static readonly object Gate = new();
    private static readonly Queue<string> Pending = new();

    /// <summary>Notices posted and not yet taken by a screen.</summary>
    public static int Count
    {
        get { lock (Gate) return Pending.Count; }
    }

    /// <summary>Queues a notice; one already waiting with the same text is not queued twice.</summary>
    public static void Post(string text)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(text);
        lock (Gate)
        {
            if (Pending.Contains(text)) return;
            if (Pending.Count >= MaxPending) Pending.Dequeue();
            Pending.Enqueue(text);
        }
    }

    /// <summary>Takes the oldest waiting notice, for the screen that will show it.</summary>
    public static bool TryTake([NotNullWhen(true)] out string? text)
    {
        lock (Gate) return Pending.TryDequeue(out text);
    }

    /// <summary>Drops every waiting notice (an engine reset).</summary>
    public static void Clear()
    {
        lock (Gate) Pending.Clear();
    }
}
