/*
 * Checks how coroutines and delayed calls behave as frames pass, stepping the engine by hand so
 * that no test depends on the wall clock. Each test first creates a HeadlessHost, then an Owner on
 * a fresh scene object, starts work through that owner and calls Step to let frames run. The
 * host's constructor argument is the frame length in seconds, so waits translate into step counts.
 * Time is static state, which the tests read and change directly.
 */
using System.Collections;
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;

namespace KartRace.Engine.Tests.Timing;

public class RoutineTests
{
    private sealed class Owner : Behaviour { }

    /// <summary>
    /// Runs as far as the wait when started and calls done on resuming, so a flag set by done tells
    /// whether the wait ever ended.
    /// </summary>
    private static IEnumerator WaitThen(YieldInstruction wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void ScaledWait_DoesNotAdvanceAtTimeScaleZero_RealtimeWaitDoes()
    {
        using var host = new HeadlessHost(0.1f);
        var owner = new SceneObject("o").AddComponent<Owner>();
        bool scaled = false, real = false;
        owner.StartCoroutine(WaitThen(new WaitForSeconds(1f), () => scaled = true));
        owner.StartCoroutine(WaitThen(new WaitForSecondsRealtime(1f), () => real = true));
        // Twenty steps of 0.1 s are 2 s of real time, twice what the realtime wait needs, while
        // scaled time stands still.
        Time.timeScale = 0f;
        host.Step(20);
        Assert.False(scaled);
        Assert.True(real);
        Time.timeScale = 1f;
        // Ten steps make up the 1 s of scaled time; the eleventh leaves room for float rounding.
        host.Step(11);
        Assert.True(scaled);
    }

    [Fact]
    public void Routine_RunsToFirstYieldAtOnce_ThenOncePerFrame()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Owner>();
        int ticks = 0;
        IEnumerator Counter()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        owner.StartCoroutine(Counter());
        Assert.Equal(1, ticks);
        host.Step(3);
        // One tick from the start itself plus one for each of the three frames.
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void NestedRoutineAndWaitUntil_ResumeInOrder()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Owner>();
        var log = new List<string>();
        bool gate = false;
        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner done");
        }
        IEnumerator Outer()
        {
            yield return Inner();
            log.Add("after inner");
            yield return new WaitUntil(() => gate);
            log.Add("gate open");
        }
        owner.StartCoroutine(Outer());
        host.Step(3);
        Assert.Equal(new[] { "inner", "inner done", "after inner" }, log);
        gate = true;
        host.Step();
        Assert.Equal("gate open", log[^1]);
    }

    /// <summary>
    /// Each string reaches the theory below as its ending argument and picks the branch that ends
    /// the object.
    /// </summary>
    public static TheoryData<string> Endings => new() { "destroy", "deactivate" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void RoutinesAndDelayedCalls_OfEndedObject_NeverRun(string ending)
    {
        using var host = new HeadlessHost(0.1f);
        var owner = new SceneObject("o").AddComponent<Owner>();
        bool routineRan = false, callRan = false;
        owner.StartCoroutine(WaitThen(new WaitForSeconds(0.5f), () => routineRan = true));
        owner.Invoke(() => callRan = true, 0.5f);
        // One step is 0.1 s, so the object ends while both 0.5 s delays are still pending.
        host.Step();
        if (ending == "destroy") EngineObject.Destroy(owner.gameObject);
        else owner.gameObject.SetActive(false);
        host.Step(20);
        // Waking the object again shows that its pending work was dropped, not merely paused.
        if (ending == "deactivate") owner.gameObject.SetActive(true);
        host.Step(20);
        Assert.False(routineRan);
        Assert.False(callRan);
    }

    [Fact]
    public void InvokeWithZeroDelay_RunsInALaterFrame()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Owner>();
        int frameRun = -1;
        int frameAsked = Time.frameCount;
        owner.Invoke(() => frameRun = Time.frameCount, 0f);
        Assert.Equal(-1, frameRun);
        host.Step();
        Assert.Equal(frameAsked + 1, frameRun);
    }

    [Fact]
    public void InvokeRepeating_RepeatsUntilCancelled()
    {
        using var host = new HeadlessHost(0.1f);
        var owner = new SceneObject("o").AddComponent<Owner>();
        int count = 0;
        owner.InvokeRepeating(() => count++, 0.2f, 0.2f);
        host.Step(10);
        // Calls fall due at 0.2, 0.4, 0.6, 0.8 and 1.0 s; the last lands on the tenth step, where
        // rounding may push it out, hence 4 or 5.
        Assert.InRange(count, 4, 5);
        owner.CancelInvoke();
        int at = count;
        host.Step(10);
        Assert.Equal(at, count);
    }

    [Fact]
    public void StartCoroutine_OnInactiveObject_ReturnsNull()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("o").AddComponent<Owner>();
        owner.gameObject.SetActive(false);
        Assert.Null(owner.StartCoroutine(WaitThen(new WaitForSeconds(0f), () => { })));
    }
}
