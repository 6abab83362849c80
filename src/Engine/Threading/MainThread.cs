using System.Collections.Concurrent;
using KartRace.Engine.Diagnostics;

namespace KartRace.Engine.Threading;

/// <summary>
/// Hands work from other threads to the main thread: posted actions run at the start of the next frame,
/// in the order they were posted.
/// </summary>
public static class MainThread
{
    private static readonly ConcurrentQueue<Action> Queue = new();
    private static int _mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that runs the frame loop.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Queues an action for the main thread; safe from any thread.</summary>
    public static void Post(Action action) => Queue.Enqueue(action);

    internal static void BindToCurrentThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    internal static void Drain()
    {
        while (Queue.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception ex) when (!Objects.Lifecycle.RethrowExceptions)
            {
                Log.Error($"{ex.GetType().Name} in a main-thread action: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    internal static void Reset() => Queue.Clear();
}
