/*
 * Checks delayed actions requested through ByteUtils.SetTimeout, whose delay is in milliseconds
 * and counts down in scaled game time. Most tests step a headless host by fixed frames of 0.1
 * seconds, so a delay translates into a frame count. The action belongs to the component that
 * asked for it and is lost when that object goes away. Requests may also come from another thread,
 * and the action then still runs on the main one.
 */
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;
using KartRace.Game.net;

namespace KartRace.Game.Tests.net;

[Collection(FrameLoopCollection.Name)]
public class SetTimeoutTests
{
    private sealed class Owner : ByteUtils { }

    [Fact]
    public void Action_RunsOnceAfterTheDelay_InScaledTime()
    {
        using var host = new HeadlessHost(0.1f);
        var owner = new SceneObject("owner").AddComponent<Owner>();
        var runs = 0;

        // 500 ms is five frames of 0.1 s: after four frames nothing may have run, after six it
        // must have, and twenty more must not run it again.
        owner.SetTimeout(() => runs++, 500);
        host.Step(4);
        Assert.Equal(0, runs);
        host.Step(2);
        Assert.Equal(1, runs);
        host.Step(20);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void Action_DoesNotRunWhileTheTimeScaleIsZero()
    {
        using var host = new HeadlessHost(0.1f);
        var owner = new SceneObject("owner").AddComponent<Owner>();
        var ran = false;

        owner.SetTimeout(() => ran = true, 200);
        Time.timeScale = 0f;
        // Fifty frames would cover the 200 ms delay many times over, but at time scale 0 none of
        // them count towards it.
        host.Step(50);
        Assert.False(ran);

        Time.timeScale = 1f;
        host.Step(3);
        Assert.True(ran);
    }

    [Theory]
    [InlineData("destroyed")]
    [InlineData("deactivated")]
    public void Action_NeverRuns_WhenItsObjectGoesFirst(string how)
    {
        using var host = new HeadlessHost(0.1f);
        var owner = new SceneObject("owner").AddComponent<Owner>();
        var ran = false;

        owner.SetTimeout(() => ran = true, 300);
        // One frame of the three needed passes first, so the object goes while the wait is under
        // way.
        host.Step();
        if (how == "destroyed")
        {
            EngineObject.Destroy(owner.gameObject);
        }
        else
        {
            owner.gameObject.SetActive(false);
        }
        host.Step(10);
        // Activating the object again must not revive the wait that was cut off.
        owner.gameObject.SetActive(true);
        host.Step(10);

        Assert.False(ran);
    }

    [Fact]
    public void ZeroDelay_StillWaitsForALaterFrame()
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("owner").AddComponent<Owner>();
        var ran = false;

        owner.SetTimeout(() => ran = true, 0);
        // Even with no delay the action must not run inside the SetTimeout call itself, so callers
        // can finish their own work first.
        Assert.False(ran);
        host.Step();

        Assert.True(ran);
    }

    [Fact]
    public void RoutineFromSetTimeoutUnderscore_IsTheSameWait_WhenStartedByTheCaller()
    {
        using var host = new HeadlessHost(0.1f);
        var owner = new SceneObject("owner").AddComponent<Owner>();
        var ran = false;

        // The method returns the routine without starting it, so the caller has to. For 250 ms,
        // two frames (0.2 s) are too few and four (0.4 s) are enough.
        owner.StartCoroutine(owner._SetTimeout(() => ran = true, 250));
        host.Step(2);
        Assert.False(ran);
        host.Step(2);

        Assert.True(ran);
    }

    [Fact]
    public void RequestFromAnotherThread_RunsOnTheMainThread_AfterTheDelay()
    {
        using var host = new HeadlessHost(0.1f);
        var owner = new SceneObject("owner").AddComponent<Owner>();
        var mainThread = Environment.CurrentManagedThreadId;
        // -1 marks that the action has not run yet, as it is not a managed thread id.
        var ranOn = -1;

        OnAnotherThread(() => owner.SetTimeout(() => ranOn = Environment.CurrentManagedThreadId, 1000));
        // Five frames make 0.5 s of the 1000 ms, and ten more bring the total to 1.5 s.
        host.Step(5);
        Assert.Equal(-1, ranOn);
        host.Step(10);

        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void RequestFromAnotherThread_IsDropped_WhenItsObjectIsGoneByThen()
    {
        using var host = new HeadlessHost(0.1f);
        var owner = new SceneObject("owner").AddComponent<Owner>();
        var ran = false;

        OnAnotherThread(() => owner.SetTimeout(() => ran = true, 100));
        // No frame has been stepped since the request, so the object is already gone when the main
        // thread first gets to it.
        EngineObject.DestroyImmediate(owner.gameObject);
        host.Step(10);

        Assert.False(ran);
    }

    // A plain thread, joined, keeps the test itself on the thread the frame loop is bound to.
    private static void OnAnotherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }
}
