/*
 * Checks when SceneManager swaps scenes and in what order the objects hear about it. Scenes are
 * registered as builder callbacks under an index, a name or both, and a HeadlessHost runs frames
 * by hand through Step. A load asked for outside a frame takes place at once, one asked for during
 * a frame waits for its end, and an asynchronous one advances over several steps. Small behaviours
 * record their lifecycle calls or run an action inside Update, so the tests can see the order from
 * within.
 */
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;

namespace KartRace.Engine.Tests.Scenes;

public class SceneManagerTests
{
    private sealed class Marker : Behaviour
    {
        /// <summary>
        /// Shared by the markers because the scene builders create them out of the test's reach. It
        /// outlives a test, so whoever reads it clears it first.
        /// </summary>
        public static readonly List<string> Events = new();
        protected override void Awake() => Events.Add(name + ".Awake");
        protected override void Start() => Events.Add(name + ".Start");
        protected override void OnDestroy() => Events.Add(name + ".OnDestroy");
    }

    private static void RegisterTwo()
    {
        SceneManager.Register(1, "First", _ => new SceneObject("first").AddComponent<Marker>());
        SceneManager.Register(2, "Second", _ => new SceneObject("second").AddComponent<Marker>());
    }

    [Fact]
    public void Unregister_TakesOutTheIndexAndItsName_ButNotANameRegisteredSinceUnderAnotherIndex()
    {
        // Registrations are static, so the host is asked to clear them; a scene left by another
        // test could otherwise answer for an index or name used here.
        using var host = new HeadlessHost(clearRegistrations: true);
        RegisterTwo();
        // The name moves to index 3 while index 1 stays registered, so from here index 1 no longer
        // owns "First".
        SceneManager.Register(3, "First", _ => { });

        Assert.True(SceneManager.Unregister(1));
        Assert.False(SceneManager.HasScene(1));
        // "First" now belongs to index 3: it stays.
        Assert.True(SceneManager.HasScene("First"));
        Assert.True(SceneManager.Unregister(2));
        Assert.False(SceneManager.HasScene("Second"));
        // A second removal finds nothing and reports false rather than throwing.
        Assert.False(SceneManager.Unregister(2));
        using var log = Log.Capture();
        Assert.False(SceneManager.LoadScene(2));
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void Load_DestroysOldKeepsSurvivors_ThenNotice_ThenStart()
    {
        using var host = new HeadlessHost(clearRegistrations: true);
        RegisterTwo();
        SceneManager.LoadScene(1);
        var survivor = new SceneObject("survivor");
        EngineObject.DontDestroyOnLoad(survivor);
        // This step lets the first scene's Start run now, so that it cannot turn up among the
        // events compared below.
        host.Step();
        Marker.Events.Clear();
        // The notice goes into the same list as the lifecycle calls, which is what makes their
        // relative order visible.
        SceneManager.sceneLoaded += s => Marker.Events.Add("loaded " + s.name);

        SceneManager.LoadScene(2);
        host.Step();

        // The old scene is gone before the new one wakes, and listeners are told before the new
        // objects start, so a listener can still prepare them.
        Assert.Equal(new[] { "first.OnDestroy", "second.Awake", "loaded Second", "second.Start" }, Marker.Events);
        Assert.True(survivor.IsAlive());
        Assert.Null(SceneObject.Find("first"));
        Assert.Equal("Second", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void LoadDuringFrame_HappensAtFrameEnd()
    {
        using var host = new HeadlessHost(clearRegistrations: true);
        RegisterTwo();
        SceneManager.LoadScene(1);
        var caller = new SceneObject("caller").AddComponent<Caller>();
        // Keeps the caller out of the scene swap it asks for itself.
        DontDestroy(caller);
        caller.Action = () =>
        {
            SceneManager.LoadScene(2);
            // Runs inside Update, right after the request: the old scene must still stand for the
            // rest of the frame.
            Assert.NotNull(SceneObject.Find("first"));
        };
        host.Step();
        Assert.Null(SceneObject.Find("first"));
        Assert.NotNull(SceneObject.Find("second"));
    }

    private static void DontDestroy(Component c) => EngineObject.DontDestroyOnLoad(c.gameObject);

    private sealed class Caller : Behaviour
    {
        public Action? Action;

        protected override void Update()
        {
            Action?.Invoke();
            // One shot, so a later frame does not ask for the load again.
            Action = null;
        }
    }

    [Fact]
    public void BackgroundLoad_HeldActivation_ReportsProgress_AndActivatesOnlyWhenAllowed()
    {
        using var host = new HeadlessHost(clearRegistrations: true);
        RegisterTwo();
        SceneManager.LoadScene(1);
        var op = SceneManager.LoadSceneAsync(2);
        // Must be set before the first step, or the load could activate by itself.
        op.allowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            progress.Add(op.progress);
        }
        // After 20 steps the load waits at 0.9; the last tenth stands for the activation still
        // held back.
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        // Equal to its own sorted copy means the progress never went backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        // The first step alone does not reach the waiting point, so progress is really reported on
        // the way.
        Assert.True(progress[0] < 0.9f);
        Assert.NotNull(SceneObject.Find("first"));

        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.NotNull(SceneObject.Find("second"));
    }

    [Fact]
    public void LoadingUnknownIndex_LogsError_AndKeepsCurrentScene()
    {
        using var host = new HeadlessHost(clearRegistrations: true);
        RegisterTwo();
        SceneManager.LoadScene(1);
        using var log = Log.Capture();
        Assert.False(SceneManager.LoadScene(17));
        // The direct load fails by its return value at once; the asynchronous one still hands back
        // an operation, which shows its failure after the steps. One error from each makes the two
        // counted below.
        var op = SceneManager.LoadSceneAsync(18);
        host.Step(3);
        Assert.True(op.failed);
        Assert.Equal(2, log.Errors.Count());
        Assert.NotNull(SceneObject.Find("first"));
        Assert.Equal("First", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void LoadByName_Works()
    {
        using var host = new HeadlessHost(clearRegistrations: true);
        SceneManager.Register("loading", _ => new SceneObject("spinner"));
        Assert.True(SceneManager.LoadScene("loading"));
        // Found without a step, because a load outside a frame is done when LoadScene returns.
        Assert.NotNull(SceneObject.Find("spinner"));
        // A scene registered by name only has no index and reports -1.
        Assert.Equal(-1, SceneManager.GetActiveScene().buildIndex);
    }
}
