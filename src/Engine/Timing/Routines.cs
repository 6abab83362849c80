/*
 * Start runs a routine at once up to its first wait and keeps it in a list; each Step then resumes
 * those whose wait is over. Advance runs the iterator on top of the routine's stack and turns what
 * it yields into a wait, which Ready tests on later Steps. Stopping only marks a routine done, and
 * Step removes marked ones after its loop, so routines can start and stop others while the list is
 * walked.
 */
using System.Collections;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;

namespace KartRace.Engine.Timing;

/// <summary>Steps every running routine once per frame, after Update.</summary>
internal static class Routines
{
    private static readonly List<Coroutine> Running = new();

    public static int Count => Running.Count;

    public static void Reset() => Running.Clear();

    public static Coroutine? Start(Behaviour owner, IEnumerator routine)
    {
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Routine not started: '{owner.name}' is inactive or destroyed");
            return null;
        }
        var co = new Coroutine(owner, routine);
        // Listed before its first run, so StopOwnedBy called from inside that run finds it. The
        // routine returned may already be done.
        Running.Add(co);
        Advance(co);
        return co;
    }

    public static void Stop(Coroutine? co)
    {
        if (co is not null) co.IsDone = true;
    }

    public static void StopOwnedBy(Behaviour owner)
    {
        for (int i = 0; i < Running.Count; i++)
        {
            if (Running[i].Owner == owner) Running[i].IsDone = true;
        }
    }

    public static void Step()
    {
        int count = Running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = Running[i];
            if (co.IsDone) continue;
            if (co.Owner.IsDestroyed || !co.Owner.gameObject.activeInHierarchy)
            {
                co.IsDone = true;
                continue;
            }
            if (Ready(co)) Advance(co);
        }
        Running.RemoveAll(static c => c.IsDone);
    }

    private static bool Ready(Coroutine co)
    {
        bool laterFrame = Time.frameCount > co.YieldFrame;
        // Timed waits need a later frame as well, so waiting 0 seconds still skips to the next
        // one. An awaited routine counts as done when stopped, too; if it ends earlier in the same
        // Step, its waiter resumes in that Step, otherwise in the next.
        return co.Wait switch
        {
            Coroutine.WaitKind.NextFrame => laterFrame,
            Coroutine.WaitKind.ScaledTime => laterFrame && Time.time >= co.Due,
            Coroutine.WaitKind.RealTime => laterFrame && Time.realtimeSinceStartup >= co.Due,
            Coroutine.WaitKind.Until => co.Predicate!(),
            Coroutine.WaitKind.While => !co.Predicate!(),
            Coroutine.WaitKind.Routine => co.Awaited!.IsDone,
            _ => true,
        };
    }

    private static void Advance(Coroutine co)
    {
        // Loops until a wait is set or the routine is done, so entering and leaving nested
        // iterators costs no frame: a child that yields nothing is pushed, popped, and its parent
        // resumes at once.
        while (!co.IsDone)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex) when (!Lifecycle.RethrowExceptions)
            {
                Log.Error($"{ex.GetType().Name} in a routine of {co.Owner.GetType().Name} on '{co.Owner.name}': {ex.Message}\n{ex.StackTrace}");
                // An error in a nested iterator ends the whole routine; its parents on the stack
                // do not resume.
                co.IsDone = true;
                return;
            }
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) co.IsDone = true;
                continue;
            }
            co.YieldFrame = Time.frameCount;
            co.Predicate = null;
            co.Awaited = null;
            switch (top.Current)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.Wait = Coroutine.WaitKind.ScaledTime;
                    co.Due = Time.time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.Wait = Coroutine.WaitKind.RealTime;
                    co.Due = Time.realtimeSinceStartup + w.Seconds;
                    return;
                case WaitUntil w:
                    co.Wait = Coroutine.WaitKind.Until;
                    co.Predicate = w.Predicate;
                    return;
                case WaitWhile w:
                    co.Wait = Coroutine.WaitKind.While;
                    co.Predicate = w.Predicate;
                    return;
                case Coroutine other:
                    co.Wait = Coroutine.WaitKind.Routine;
                    co.Awaited = other;
                    return;
                // Null and unrecognised values wait one frame, including the null that Start
                // returns for an inactive owner.
                default:
                    co.Wait = Coroutine.WaitKind.NextFrame;
                    return;
            }
        }
    }
}
