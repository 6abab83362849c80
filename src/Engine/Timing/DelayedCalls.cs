/*
 * Schedule stores each call with a due time on the scaled or the real clock, and Step runs those
 * whose time has come. Cancelling, by call or by owner, only sets a flag. Step skips flagged
 * entries and sweeps them out after its loop, so an action can schedule or cancel calls while the
 * list is walked by index.
 */
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;

namespace KartRace.Engine.Timing;

/// <summary>A call scheduled for later; <see cref="Cancel"/> drops it.</summary>
public sealed class DelayedCall
{
    internal Behaviour? Owner;
    internal Action Action = null!;
    internal float Due;
    /// <summary>
    /// Seconds between runs; 0 or less makes the call run once.
    /// </summary>
    internal float Repeat;
    internal bool Realtime;
    internal int Frame;

    public bool IsCancelled { get; internal set; }

    public bool IsDone { get; internal set; }

    public void Cancel() => IsCancelled = true;
}

/// <summary>
/// Calls run N seconds later on the main thread, after the frame's routines. Owned calls are dropped when
/// their behaviour is destroyed or its object deactivated; a delay of 0 still waits for a later frame.
/// </summary>
public static class DelayedCalls
{
    private static readonly List<DelayedCall> Pending = new();

    internal static void Reset() => Pending.Clear();

    /// <summary>Schedules an unowned call (it runs whatever happens to scene objects).</summary>
    public static DelayedCall After(float seconds, Action action, bool realtime = false) =>
        Schedule(null, action, seconds, 0f, realtime);

    internal static DelayedCall Schedule(Behaviour? owner, Action action, float seconds, float repeat, bool realtime)
    {
        var call = new DelayedCall
        {
            Owner = owner,
            Action = action,
            Realtime = realtime,
            Repeat = repeat,
            Frame = Time.frameCount,
            Due = (realtime ? Time.realtimeSinceStartup : Time.time) + MathF.Max(0f, seconds),
        };
        Pending.Add(call);
        return call;
    }

    internal static void CancelOwnedBy(Behaviour owner)
    {
        for (int i = 0; i < Pending.Count; i++)
        {
            if (Pending[i].Owner == owner) Pending[i].IsCancelled = true;
        }
    }

    internal static bool HasPending(Behaviour owner)
    {
        for (int i = 0; i < Pending.Count; i++)
        {
            if (Pending[i].Owner == owner && !Pending[i].IsCancelled && !Pending[i].IsDone) return true;
        }
        return false;
    }

    internal static void Step()
    {
        // Calls added by an action land past this count and wait for the next Step.
        int count = Pending.Count;
        for (int i = 0; i < count; i++)
        {
            var call = Pending[i];
            if (call.IsCancelled || call.IsDone) continue;
            if (call.Owner is not null && (call.Owner.IsDestroyed || !call.Owner.gameObject.activeInHierarchy))
            {
                // Cancelled for good: reactivating the owner later does not bring the call back.
                call.IsCancelled = true;
                continue;
            }
            if (Time.frameCount <= call.Frame) continue;
            float now = call.Realtime ? Time.realtimeSinceStartup : Time.time;
            if (now < call.Due) continue;
            // Set before the action runs, so a one-shot call that throws is not retried. A repeat
            // builds on the old due time, not on the current one: due at 1.0 with a repeat of 0.5
            // and run at 1.1, it is next due at 1.5. After a stall it catches up by one run per
            // Step.
            if (call.Repeat > 0f) call.Due += call.Repeat;
            else call.IsDone = true;
            try
            {
                call.Action();
            }
            catch (Exception ex) when (!Lifecycle.RethrowExceptions)
            {
                Log.Error($"{ex.GetType().Name} in a delayed call: {ex.Message}\n{ex.StackTrace}");
            }
        }
        Pending.RemoveAll(static c => c.IsCancelled || c.IsDone);
    }
}
