/*
 * Pins down the order in which the engine runs behaviour hooks, fixed steps and destruction within
 * a frame. Tests build scene objects carrying a Recorder, advance a HeadlessHost by whole frames
 * with Step, then compare positions in one shared journal. The journal is static and outlives a
 * test, so a test that reads it clears it first. The timing and lifetime tests look at
 * GameLoop.LastFixedSteps, Time or IsAlive instead.
 */
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;

namespace KartRace.Engine.Tests.Hosting;

public class FrameOrderTests
{
    /// <summary>Writes every hook it gets into a shared journal.</summary>
    private sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static so that entries from different objects fall into one sequence, where a lower
        /// index means an earlier hook.
        /// </summary>
        public static readonly List<string> Journal = new();
        public string Id = "?";
        /// <summary>
        /// Runs after the Update entry is written, so a callback that throws still leaves its trace
        /// in the journal.
        /// </summary>
        public Action<Recorder>? OnUpdate;

        protected override void Awake() => Journal.Add($"{name}.Awake");
        protected override void OnEnable() => Journal.Add($"{name}.OnEnable");
        protected override void Start() => Journal.Add($"{name}.Start");
        protected override void FixedUpdate() => Journal.Add($"{name}.FixedUpdate");
        protected override void Update()
        {
            Journal.Add($"{name}.Update");
            OnUpdate?.Invoke(this);
        }
        protected override void LateUpdate() => Journal.Add($"{name}.LateUpdate");
        protected override void OnDisable() => Journal.Add($"{name}.OnDisable");
        protected override void OnDestroy() => Journal.Add($"{name}.OnDestroy");
    }

    private static List<string> Journal => Recorder.Journal;

    [Fact]
    public void SceneLoad_AwakesAllBeforeAnyStart_AndStartPrecedesFirstUpdate()
    {
        using var host = new HeadlessHost();
        Journal.Clear();
        SceneManager.Register(1, "One", _ =>
        {
            new SceneObject("a").AddComponent<Recorder>();
            new SceneObject("b").AddComponent<Recorder>();
        });
        SceneManager.sceneLoaded += s => Journal.Add("loaded:" + s.name);
        SceneManager.LoadScene(1);
        host.Step();

        // The later Awake must precede a's OnEnable, and b's OnEnable must precede the loaded
        // event, which in turn precedes the earlier Start. Objects of a scene are thus woken as a
        // batch, not taken through Awake and OnEnable one at a time.
        int lastAwake = Math.Max(Journal.IndexOf("a.Awake"), Journal.IndexOf("b.Awake"));
        int firstStart = Math.Min(Journal.IndexOf("a.Start"), Journal.IndexOf("b.Start"));
        Assert.True(lastAwake < Journal.IndexOf("a.OnEnable"));
        Assert.True(Journal.IndexOf("b.OnEnable") < Journal.IndexOf("loaded:One"));
        Assert.True(Journal.IndexOf("loaded:One") < firstStart);
        Assert.True(Journal.IndexOf("a.Start") < Journal.IndexOf("a.Update"));
    }

    /// <summary>Starts another object's behaviour from its own Start (a menu opening its first panel).</summary>
    private sealed class Activator : Behaviour
    {
        public SceneObject? Target;
        protected override void Start() => Target?.SetActive(true);
    }

    [Fact]
    public void BehaviourQueuedThenDisabled_EnabledAgainDuringTheStartPass_StillStartsAndUpdates()
    {
        using var host = new HeadlessHost();
        Journal.Clear();
        var target = new SceneObject("t");
        target.AddComponent<Recorder>();
        // Queued for its Start, then dark before the pass reaches it; the activator, later in the pass, lights it again.
        target.SetActive(false);
        // Target is assigned after AddComponent returns, which is early enough because the
        // activator reads it in Start, during the coming Step.
        new SceneObject("a").AddComponent<Activator>().Target = target;
        // Two frames leave room for the late Start to fall in the second one; the test fixes that
        // it happens, not when.
        host.Step(2);
        Assert.Contains("t.Start", Journal);
        Assert.Contains("t.Update", Journal);
    }

    [Fact]
    public void LateUpdate_RunsAfterEveryUpdate()
    {
        using var host = new HeadlessHost();
        Journal.Clear();
        new SceneObject("a").AddComponent<Recorder>();
        new SceneObject("b").AddComponent<Recorder>();
        host.Step();
        // With a created first, a loop that ran each object's whole frame in turn would write
        // a.LateUpdate before b.Update. Comparing the last Update with the first LateUpdate rules
        // that out.
        Assert.True(Journal.LastIndexOf("b.Update") < Journal.IndexOf("a.LateUpdate"));
        Assert.True(Journal.LastIndexOf("a.FixedUpdate") < Journal.IndexOf("a.Update"));
    }

    [Fact]
    public void ObjectCreatedDuringUpdate_IsAwakeAtOnce_AndStartsBeforeItsFirstUpdate()
    {
        using var host = new HeadlessHost();
        Journal.Clear();
        bool spawned = false;
        var spawner = new SceneObject("spawner").AddComponent<Recorder>();
        spawner.OnUpdate = _ =>
        {
            // Update runs again in the second frame, and without the flag it would create a second
            // child.
            if (spawned) return;
            spawned = true;
            // The index the next entry will get. Finding child.Awake exactly there shows that
            // Awake ran inside AddComponent, before it returned.
            int before = Journal.Count;
            new SceneObject("child").AddComponent<Recorder>();
            Assert.Equal("child.Awake", Journal[before]);
        };
        host.Step(2);
        int start = Journal.IndexOf("child.Start");
        int update = Journal.IndexOf("child.Update");
        Assert.True(start >= 0 && start < update);
        // Not updated in the frame that created it: its first Update comes after that frame's LateUpdate.
        Assert.True(Journal.IndexOf("spawner.LateUpdate") < update);
    }

    /// <summary>
    /// The cases fit a fixed step of 0.02 s with the remainder carried over. At 0.05 s the first
    /// frame runs 2 steps and keeps 0.01, then 0.06 gives 3 and leaves nothing. At half scale 0.04
    /// s counts as 0.02, and at scale 0 no time builds up. A 0.3 s frame holds 15 steps, but only 5
    /// are run.
    /// </summary>
    public static TheoryData<float, float, int[]> FixedStepCases => new()
    {
        // frame time, time scale, fixed steps in each of the first frames
        { 0.02f, 1f, new[] { 1, 1, 1 } },
        { 0.01f, 1f, new[] { 0, 1, 0, 1 } },
        { 0.05f, 1f, new[] { 2, 3, 2, 3 } },
        { 0.04f, 0.5f, new[] { 1, 1, 1 } },
        { 0.02f, 0f, new[] { 0, 0, 0 } },
        { 0.3f, 1f, new[] { 5, 5 } },
    };

    [Theory]
    [MemberData(nameof(FixedStepCases))]
    public void FixedSteps_FollowAccumulatedScaledTime(float frameTime, float timeScale, int[] expected)
    {
        using var host = new HeadlessHost(frameTime);
        Time.timeScale = timeScale;
        var steps = new List<int>();
        for (int i = 0; i < expected.Length; i++)
        {
            host.Step();
            steps.Add(GameLoop.LastFixedSteps);
        }
        Assert.Equal(expected, steps);
    }

    [Fact]
    public void A_forgotten_stall_counts_one_step_of_time_then_frames_run_as_they_come()
    {
        // An ordinary 0.3 s frame runs into the limit of five steps, so the single step after
        // ForgetStall can only come from the dropped time. The frame after that is back at five,
        // so the call affects one frame.
        using var host = new HeadlessHost(0.3f);
        host.Step();
        float before = Time.time;

        GameLoop.ForgetStall();
        host.Step();
        Assert.Equal(1, GameLoop.LastFixedSteps);
        // Game time too may move by just one fixed step, not by the 0.3 s the frame took.
        Assert.Equal(Time.fixedDeltaTime, Time.time - before, 4);

        host.Step();
        Assert.Equal(5, GameLoop.LastFixedSteps);
    }

    [Fact]
    public void DestroyDuringUpdate_IsSafe_AndObjectReadsGoneFromFrameEnd()
    {
        using var host = new HeadlessHost();
        Journal.Clear();
        var victims = new List<Recorder>();
        for (int i = 0; i < 5; i++) victims.Add(new SceneObject("v" + i).AddComponent<Recorder>());
        var killer = new SceneObject("killer").AddComponent<Recorder>();
        // One plain frame first, so the victims have started and are being updated before the
        // killer gets its callback.
        host.Step();
        bool aliveDuringFrame = false;
        killer.OnUpdate = _ =>
        {
            // Destroy is called while the update pass is running. It must only mark the objects,
            // as the component and Find are both expected to still see v0 on the next line.
            foreach (var v in victims) EngineObject.Destroy(v.gameObject);
            aliveDuringFrame = victims[0].IsAlive() && SceneObject.Find("v0") is not null;
        };
        host.Step();
        Assert.True(aliveDuringFrame);
        Assert.All(victims, v => Assert.False(v.IsAlive()));
        Assert.All(victims, v => Assert.False(v.gameObject.IsAlive()));
        Assert.Null(SceneObject.Find("v0"));
        Assert.Contains("v3.OnDestroy", Journal);
        // Emptied so that only the next frame's hooks are left, none of which may belong to a
        // victim. The killer's callback runs again in that frame and sets aliveDuringFrame anew,
        // so the flag has to be asserted before it.
        Journal.Clear();
        host.Step();
        Assert.DoesNotContain(Journal, l => l.StartsWith('v'));
    }

    [Fact]
    public void DestroyWithDelay_WaitsScaledTime()
    {
        // Four frames of 0.1 s make 0.4 s, short of the 0.5 s delay, and six make 0.6 s. The fifth
        // would land on the limit itself, where float rounding could tip the result, and is left
        // unchecked.
        using var host = new HeadlessHost(0.1f);
        var go = new SceneObject("later");
        EngineObject.Destroy(go, 0.5f);
        host.Step(4);
        Assert.True(go.IsAlive());
        host.Step(2);
        Assert.False(go.IsAlive());
    }

    [Fact]
    public void StaticLeftPointingAtDestroyedObject_ReadsAsAbsent()
    {
        using var host = new HeadlessHost();
        Recorder? held = new SceneObject("held").AddComponent<Recorder>();
        EngineObject.Destroy(held.gameObject);
        host.Step();
        Assert.False(held.IsAlive());
        // IsAlive can be called on a null reference and answers false, so callers need no separate
        // null check to tell a live object from a missing or destroyed one.
        held = null;
        Assert.False(held.IsAlive());
    }

    [Fact]
    public void ResetEngine_MakesOldReferencesAbsent()
    {
        // Declared outside the block so that the reference outlives the first host; once a second
        // host exists, neither it nor a lookup by name may reach the old object.
        Recorder held;
        using (new HeadlessHost())
        {
            held = new SceneObject("old").AddComponent<Recorder>();
        }
        using var host = new HeadlessHost();
        Assert.False(held.IsAlive());
        Assert.Null(SceneObject.Find("old"));
    }

    [Fact]
    public void ExceptionInUpdate_IsLoggedAndOthersStillRun_WhenNotRethrowing()
    {
        // With rethrowing off, the exception must end up in the log and the frame must go on. The
        // throwing object is created before the good one.
        using var host = new HeadlessHost(rethrowExceptions: false);
        Journal.Clear();
        var bad = new SceneObject("bad").AddComponent<Recorder>();
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        new SceneObject("good").AddComponent<Recorder>();
        using var log = Diagnostics.Log.Capture();
        host.Step();
        Assert.Contains("good.Update", Journal);
        Assert.Contains(log.Errors, e => e.Contains("boom"));
    }
}
