/*
 * Runs one small state machine through the animator and checks which state it ends in, which clip
 * events fire, and what its parameters, channels and clip lengths read. Controller() builds a
 * fresh machine for each test, which then puts it on an Animator attached to a new SceneObject.
 * Most tests move time by calling Advance directly, while the last one lets the host's frames do
 * it. Each test creates its HeadlessHost before any scene object, and the using disposes it at the
 * end.
 */
using System.Globalization;
using KartRace.Engine.Animation;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;

namespace KartRace.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Idle (looping 1 s, "Beat" at 0.5) and Run (looping) by Speed; Jump (0.4 s, "Peak" at 0.2, "Land" at its end)
    /// on the jump trigger from any state, back to Idle at its end; Crash while the crash bool is set.
    /// </summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("test");
        c.AddParameter("Speed", AnimatorControllerParameterType.Float)
            .AddParameter("crash", AnimatorControllerParameterType.Bool)
            .AddParameter("jump", AnimatorControllerParameterType.Trigger);
        int lift = c.AddChannel("lift");
        // Idle is the first state added, and the empty script shows the machine resting there
        // before any time has passed.
        var idle = c.AddState("Idle", new AnimationClip("idle", 1f, loop: true).AddEvent(0.5f, "Beat"));
        var run = c.AddState("Run", new AnimationClip("run", 0.5f, loop: true));
        var jump = c.AddState("Jump", new AnimationClip("jump", 0.4f)
            .SetCurve(lift, AnimationCurve.Of(0f, 0f, 0.2f, 1f, 0.4f, 0f))
            .AddEvent(0.2f, "Peak").AddEvent(0.4f, "Land"));
        var crash = c.AddState("Crash", new AnimationClip("crash", 1f, loop: true));
        // Both Speed limits are 5 but the comparison is strict, so a Speed of exactly 5 does not
        // leave Idle.
        c.AddTransition(idle, run).When("Speed", AnimatorConditionMode.Greater, 5f);
        c.AddTransition(run, idle).When("Speed", AnimatorConditionMode.Less, 5f);
        // The order of the two any-state transitions matters: when the trigger and the crash bool
        // are both set, the script expects Jump, the one added first. Swapping them would change
        // that result.
        c.AddAnyStateTransition(jump).When("jump", AnimatorConditionMode.If);
        // Exit time is a fraction of the clip, not seconds: 1 means the end of the 0.4 s jump.
        // Read as seconds, Jump would still be running when the script expects Idle.
        c.AddTransition(jump, idle).AfterExitTime(1f);
        c.AddAnyStateTransition(crash).When("crash", AnimatorConditionMode.If);
        c.AddTransition(crash, idle).When("crash", AnimatorConditionMode.IfNot);
        return c;
    }

    // Steps: "f Speed 6" float, "b crash 1" bool, "t jump" trigger, "r jump" reset, "a 0.1" advance seconds.
    [Theory]
    [InlineData("", "Idle", "")]
    [InlineData("a 0.6", "Idle", "Beat")]
    [InlineData("a 0.6|a 1.0", "Idle", "Beat,Beat")]
    [InlineData("a 2.6", "Idle", "Beat,Beat,Beat")]
    [InlineData("f Speed 6|a 0.01", "Run", "")]
    [InlineData("f Speed 5|a 0.01", "Idle", "")]
    [InlineData("f Speed 6|a 0.01|f Speed 1|a 0.01", "Idle", "")]
    [InlineData("t jump|a 0.01", "Jump", "")]
    [InlineData("t jump|a 0.01|a 0.25", "Jump", "Peak")]
    [InlineData("t jump|a 0.01|a 0.2|a 0.2", "Idle", "Peak,Land")]
    [InlineData("t jump|r jump|a 0.01", "Idle", "")]
    [InlineData("t jump|a 0.01|t jump|a 0.01", "Jump", "")]
    [InlineData("b crash 1|a 0.01", "Crash", "")]
    [InlineData("b crash 1|a 0.01|a 0.01|b crash 0|a 0.01", "Idle", "")]
    [InlineData("b crash 1|t jump|a 0.01", "Jump", "")]
    [InlineData("f Nope 1|b Speed 1|a 0.01", "Idle", "")]
    public void Script_EndsInState_WithEvents(string script, string state, string events)
    {
        using var host = new HeadlessHost();
        using var capture = Log.Capture();
        var animator = new SceneObject("a").AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        // The handler keeps events in firing order, repeats included. One advance of 2.6 s over
        // the 1 s Idle loop passes 0.5, 1.5 and 2.5, so "Beat" is listed three times.
        var fired = new List<string>();
        animator.animationEvent += fired.Add;
        // An empty script yields no steps at all, so its case checks the start state alone.
        foreach (var step in script.Split('|', StringSplitOptions.RemoveEmptyEntries))
        {
            var p = step.Split(' ');
            switch (p[0])
            {
                // Invariant parsing keeps "0.01" the same number on machines whose culture writes
                // a decimal comma.
                case "f": animator.SetFloat(p[1], float.Parse(p[2], CultureInfo.InvariantCulture)); break;
                case "b": animator.SetBool(p[1], p[2] == "1"); break;
                case "t": animator.SetTrigger(p[1]); break;
                case "r": animator.ResetTrigger(p[1]); break;
                case "a": animator.Advance(float.Parse(p[1], CultureInfo.InvariantCulture)); break;
            }
        }
        Assert.Equal(state, animator.currentStateName);
        Assert.Equal(events, string.Join(",", fired));
    }

    [Fact]
    public void Trigger_IsConsumedByItsTransition_AndTheCurveDrivesItsChannel()
    {
        using var host = new HeadlessHost();
        var animator = new SceneObject("a").AddComponent<Animator>();
        var c = Controller();
        animator.runtimeAnimatorController = c;
        animator.SetTrigger("jump");
        // This step only takes the transition: the clip is still at time 0 afterwards, which the
        // curve value below depends on.
        animator.Advance(0.01f);
        Assert.True(animator.IsInState("Jump"));
        animator.Advance(0.1f);
        // The lift curve climbs from 0 to 1 over 0.2 s, so 0.1 s into the jump it is halfway, at
        // 0.5. Had the entering 0.01 s counted, the value would miss at three decimals.
        Assert.Equal(0.5f, animator.GetChannel(c.ChannelIndex("lift")), 3);
        Assert.False(animator.GetBool("jump"));
    }

    [Fact]
    public void UnknownParameter_IsLoggedOnce_NotPerCall()
    {
        using var host = new HeadlessHost();
        using var capture = Log.Capture();
        var animator = new SceneObject("a").AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        // Ten identical calls must leave a single log line, so a misspelt name used every frame
        // cannot flood the log.
        for (int i = 0; i < 10; i++) animator.SetFloat("Missing", 1f);
        Assert.Single(capture.Texts, l => l.Contains("Missing"));
    }

    [Fact]
    public void ClipLength_ComesFromTheStateAndItsSpeed()
    {
        using var host = new HeadlessHost();
        var c = Controller();
        c.AddState("Slow", new AnimationClip("slow", 1f), speed: 0.5f);
        var animator = new SceneObject("a").AddComponent<Animator>();
        animator.runtimeAnimatorController = c;
        Assert.Equal(0.4f, animator.GetClipLength("Jump"), 5);
        // A state's length is its clip length divided by its speed: 1 s at speed 0.5 lasts 2 s. A
        // state that does not exist reads as 0 instead of throwing.
        Assert.Equal(2f, animator.GetClipLength("Slow"), 5);
        Assert.Equal(0f, animator.GetClipLength("None"));
    }

    [Fact]
    public void Engine_AdvancesLiveAnimators_ByScaledFrameTime()
    {
        using var host = new HeadlessHost(0.1f);
        var animator = new SceneObject("a").AddComponent<Animator>();
        animator.runtimeAnimatorController = Controller();
        var fired = new List<string>();
        animator.animationEvent += fired.Add;
        // Six frames of 0.1 s reach 0.6 s, past the beat at 0.5 and well short of the next at 1.5.
        host.Step(6);
        Assert.Equal(new[] { "Beat" }, fired);
        Time.timeScale = 0f;
        // Twenty frames would be 2 s at normal speed, enough for two more beats, so an unchanged
        // count shows that the scaled time is used.
        host.Step(20);
        Assert.Single(fired);
        // Time scale goes back to 1 so that the inactive object is the only thing left that can
        // hold the animator still.
        Time.timeScale = 1f;
        animator.gameObject.SetActive(false);
        host.Step(20);
        Assert.Single(fired);
    }
}
