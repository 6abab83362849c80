using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;

namespace KartRace.Engine.Scenes;

/// <summary>A registered scene builder.</summary>
internal sealed record SceneEntry(int BuildIndex, string Name, Action<Scene> Build, int LoadFrames);

/// <summary>
/// Scenes by build index and by name. A load destroys the old scene's objects (survivors kept), builds the
/// new one (every Awake of the build, then OnEnable), raises <see cref="sceneLoaded"/>, and Start follows in the
/// next frame. A load asked for during a frame happens at that frame's end.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<int, SceneEntry> ByIndex = new();
    private static readonly Dictionary<string, SceneEntry> ByName = new(StringComparer.Ordinal);
    private static readonly List<AsyncOperation> AsyncLoads = new();
    private static SceneEntry? _queued;
    private static Scene? _building;

    /// <summary>Frames a background load takes to reach 0.9 unless its builder says otherwise.</summary>
    public const int DefaultLoadFrames = 6;

    public static Scene ActiveScene { get; private set; } = new("Untitled", -1);

    /// <summary>The scene that holds objects kept across loads.</summary>
    public static Scene PersistentScene { get; private set; } = new("DontDestroyOnLoad", -1);

    /// <summary>Raised after a scene is built and awake, before its first Start.</summary>
    public static event Action<Scene>? sceneLoaded;

    internal static Scene SceneForNewObjects => _building ?? ActiveScene;

    public static Scene GetActiveScene() => ActiveScene;

    public static int sceneCountInBuildSettings => ByIndex.Count;

    /// <summary>Registers a builder under a build index and a name; it replaces an earlier one with either key.</summary>
    public static void Register(int buildIndex, string name, Action<Scene> build, int loadFrames = DefaultLoadFrames)
    {
        var entry = new SceneEntry(buildIndex, name, build, Math.Max(1, loadFrames));
        if (buildIndex >= 0) ByIndex[buildIndex] = entry;
        ByName[name] = entry;
    }

    /// <summary>Registers a builder that is loaded by name only.</summary>
    public static void Register(string name, Action<Scene> build, int loadFrames = DefaultLoadFrames) =>
        Register(-1, name, build, loadFrames);

    /// <summary>Takes out the builder at a build index, and its name with it; false when there was none.</summary>
    public static bool Unregister(int buildIndex)
    {
        if (!ByIndex.Remove(buildIndex, out var entry)) return false;
        if (ByName.TryGetValue(entry.Name, out var named) && ReferenceEquals(named, entry)) ByName.Remove(entry.Name);
        return true;
    }

    public static bool HasScene(int buildIndex) => ByIndex.ContainsKey(buildIndex);

    public static bool HasScene(string name) => ByName.ContainsKey(name);

    public static string? NameOf(int buildIndex) => ByIndex.TryGetValue(buildIndex, out var e) ? e.Name : null;

    /// <summary>Loads a scene by build index; false (and an error line) when no builder has that index.</summary>
    public static bool LoadScene(int buildIndex) => Queue(Lookup(buildIndex));

    public static bool LoadScene(string name) => Queue(Lookup(name));

    public static AsyncOperation LoadSceneAsync(int buildIndex) => StartAsync(Lookup(buildIndex));

    public static AsyncOperation LoadSceneAsync(string name) => StartAsync(Lookup(name));

    private static SceneEntry? Lookup(int buildIndex)
    {
        if (ByIndex.TryGetValue(buildIndex, out var e)) return e;
        Log.Error($"Scene {buildIndex} cannot be loaded: no scene has that build index");
        return null;
    }

    private static SceneEntry? Lookup(string name)
    {
        if (ByName.TryGetValue(name, out var e)) return e;
        Log.Error($"Scene '{name}' cannot be loaded: no scene has that name");
        return null;
    }

    private static bool Queue(SceneEntry? entry)
    {
        if (entry is null) return false;
        if (GameLoop.InFrame) _queued = entry;
        else LoadNow(entry);
        return true;
    }

    private static AsyncOperation StartAsync(SceneEntry? entry)
    {
        var op = new AsyncOperation(entry);
        if (entry is null)
        {
            op.failed = true;
            op.Complete();
        }
        else AsyncLoads.Add(op);
        return op;
    }

    /// <summary>Frame end: advances background loads and performs a queued load.</summary>
    internal static void EndOfFrame()
    {
        for (int i = 0; i < AsyncLoads.Count; i++)
        {
            var op = AsyncLoads[i];
            if (op.progress < 0.9f)
            {
                op.FramesLoaded++;
                op.progress = MathF.Min(0.9f, 0.9f * op.FramesLoaded / op.Entry!.LoadFrames);
            }
            else if (op.allowSceneActivation)
            {
                AsyncLoads.RemoveAt(i);
                LoadNow(op.Entry!);
                op.progress = 1f;
                op.Complete();
                return;
            }
        }
        if (_queued is { } q)
        {
            _queued = null;
            LoadNow(q);
        }
    }

    private static void LoadNow(SceneEntry entry)
    {
        var old = ActiveScene;
        var roots = old.Roots.ToArray();
        for (int i = 0; i < roots.Length; i++) GameLoop.Destroyer.DestroyNow(roots[i]);
        old.isLoaded = false;

        var scene = new Scene(entry.Name, entry.BuildIndex);
        ActiveScene = scene;
        _building = scene;
        try
        {
            using (Lifecycle.Defer())
            {
                entry.Build(scene);
            }
        }
        catch (Exception ex) when (!Lifecycle.RethrowExceptions)
        {
            Log.Error($"Scene '{entry.Name}' failed to build: {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
        finally
        {
            _building = null;
        }
        Log.Info($"Scene loaded: {entry.Name}");
        sceneLoaded?.Invoke(scene);
    }

    internal static void Reset(bool clearRegistry)
    {
        if (clearRegistry)
        {
            ByIndex.Clear();
            ByName.Clear();
        }
        AsyncLoads.Clear();
        _queued = null;
        _building = null;
        sceneLoaded = null;
        ActiveScene = new Scene("Untitled", -1);
        PersistentScene = new Scene("DontDestroyOnLoad", -1);
    }
}
