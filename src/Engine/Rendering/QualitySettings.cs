using KartRace.Engine.Maths;

namespace KartRace.Engine.Rendering;

/// <summary>
/// Graphics quality levels and the render scale. A level trims the draw distance and the particle counts;
/// the render scale draws the 3D view at a fraction of the window size and stretches it (the UI stays sharp).
/// </summary>
public static class QualitySettings
{
    static QualitySettings() => RenderWorld.Join();

    private static readonly string[] Names = { "Very Low", "Low", "Medium", "High", "Very High", "Ultra" };
    private static readonly float[] DrawDistance = { 0.55f, 0.7f, 0.85f, 1f, 1f, 1f };
    private static readonly float[] Particles = { 0.25f, 0.5f, 0.75f, 1f, 1f, 1f };
    private static int _level = 3;
    private static float _renderScale = 1f;

    public static IReadOnlyList<string> names => Names;

    /// <summary>Raised with the new level when it changes.</summary>
    public static event Action<int>? levelChanged;

    public static int GetQualityLevel() => _level;

    /// <summary>Sets the level, clamped to the levels there are.</summary>
    public static void SetQualityLevel(int level, bool applyExpensiveChanges = true)
    {
        level = Math.Clamp(level, 0, Names.Length - 1);
        if (level == _level) return;
        _level = level;
        levelChanged?.Invoke(level);
    }

    /// <summary>Fraction of the camera's far plane (and the fog end) that is drawn at this level.</summary>
    public static float drawDistanceFactor => DrawDistance[_level];

    /// <summary>Fraction of each emitter's particles that are emitted at this level.</summary>
    public static float particleFactor => Particles[_level];

    /// <summary>Fraction of the window size the 3D view is drawn at, in [0.25, 1].</summary>
    public static float renderScale
    {
        get => _renderScale;
        set => _renderScale = float.IsFinite(value) ? Mathf.Clamp(value, 0.25f, 1f) : 1f;
    }

    /// <summary>1: frames wait for the display's refresh (no tearing); 0: they do not. The window applies changes.</summary>
    public static int vSyncCount
    {
        get => _vSync;
        set => _vSync = value > 0 ? 1 : 0;
    }

    private static int _vSync = 1;

    /// <summary>4x multisampling; read when the window opens (software GL pays for it in fill).</summary>
    public static bool antiAliasing { get; set; }

    public static void Reset()
    {
        _level = 3;
        _renderScale = 1f;
        _vSync = 1;
        levelChanged = null;
    }
}
