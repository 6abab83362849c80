using System.Globalization;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Events;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Game.Services;

/// <summary>
/// A bonus break on screen: a showcase of the game over the whole window with a countdown and a skip button.
/// Watched to the end it reports <see cref="BreakEnd.Watched"/>; skipped (the button, the back key) it reports
/// <see cref="BreakEnd.Closed"/>. While it shows, the scene beneath holds still (time scale 0) and is hidden;
/// when it ends, the scene's time scale, cameras, lights, canvases, look, selection and focus are as it found them.
/// </summary>
public sealed class BonusBreak : Behaviour
{
    public static BonusBreak? current;

    /// <summary>A break is on screen.</summary>
    public static bool IsShowing => current.IsAlive() && !current!._ended;

    public Text? countdownText, titleText, rewardText;
    public Image? bar;
    public Button? skipButton;
    public float seconds = ServiceSettings.DefaultBreakSeconds;
    public Showcase? showcase;
    public Action<BreakEnd>? ended;
    public Canvas? canvas;

    public float Remaining { get; private set; }
    public bool Started { get; private set; }

    private bool _ended;
    private int _shownSecond = -1;
    private float _timeScale;
    private Transform? _modalBefore;
    private SceneObject? _selectedBefore;
    private readonly List<Camera> _cameras = new();
    private readonly List<Light> _lights = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Renderer> _skies = new();
    private LookState _look;
    private static string[]? _numbers;

    protected override void Awake()
    {
        current = this;
        var back = GetComponent<BackAction>() ?? gameObject.AddComponent<BackAction>();
        back.onBack.AddListener(Skip);
    }

    protected override void Start()
    {
        Remaining = seconds;
        _timeScale = Time.timeScale;
        Time.timeScale = 0f;
        HideScene();
        var events = EventSystem.Ensure();
        _modalBefore = events.modalRoot;
        _selectedBefore = events.currentSelectedGameObject;
        events.modalRoot = transform;
        if (skipButton is not null) events.SetSelectedGameObject(skipButton.gameObject);
        if (showcase is null || !showcase.Build())
        {
            Log.Info("Bonus break: nothing to show");
            End(BreakEnd.Failed);
            return;
        }
        if (showcase.Camera is { } cam) cam.depth = 100f;
        if (titleText is not null) titleText.text = showcase.Title;
        Started = true;
        Log.Info("Bonus break: " + showcase.Title);
    }

    protected override void Update()
    {
        if (_ended || !Started) return;
        // The world is built in the first frame; its load time is no part of the break.
        float dt = MathF.Min(Time.unscaledDeltaTime, 0.1f);
        showcase?.Step(dt);
        Remaining -= dt;
        if (bar is not null) bar.fillAmount = Mathf.Clamp01(1f - Remaining / seconds);
        int whole = Math.Max(0, (int)MathF.Ceiling(Remaining));
        if (whole != _shownSecond && countdownText is not null)
        {
            _shownSecond = whole;
            countdownText.text = Number(whole);
        }
        if (Remaining <= 0f) End(BreakEnd.Watched);
    }

    /// <summary>The skip button and the back key: the break ends now, without its reward.</summary>
    public void Skip()
    {
        if (!_ended) End(BreakEnd.Closed);
    }

    private void End(BreakEnd how, bool destroy = true)
    {
        if (_ended) return;
        _ended = true;
        Restore();
        if (current == this) current = null;
        if (destroy) Destroy(gameObject);
        var report = ended;
        ended = null;
        report?.Invoke(how);
    }

    protected override void OnDestroy()
    {
        // Taken away by a scene change: nothing was watched to the end.
        if (!_ended) End(BreakEnd.Closed, destroy: false);
        if (current == this) current = null;
    }

    private void HideScene()
    {
        _look = LookState.Capture();
        var cameras = RenderWorld.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            if (cameras[i].enabled) _cameras.Add(cameras[i]);
        }
        var lights = RenderWorld.Lights;
        for (int i = 0; i < lights.Count; i++)
        {
            if (lights[i].enabled) _lights.Add(lights[i]);
        }
        foreach (var other in SceneObject.FindObjectsOfType<Canvas>())
        {
            if (other.enabled && other != canvas && !other.transform.IsChildOf(transform) && other.GetComponent<Frontend.MessageBox>() is null) _canvases.Add(other);
        }
        // A sky dome follows the main camera: the scene's would follow the showcase's.
        foreach (var sky in SceneObject.FindObjectsOfType<ISkyFollower>())
        {
            if (sky is Component c && c.GetComponent<Renderer>() is { enabled: true } r) _skies.Add(r);
        }
        for (int i = 0; i < _cameras.Count; i++) _cameras[i].enabled = false;
        for (int i = 0; i < _lights.Count; i++) _lights[i].enabled = false;
        for (int i = 0; i < _canvases.Count; i++) _canvases[i].enabled = false;
        for (int i = 0; i < _skies.Count; i++) _skies[i].enabled = false;
    }

    private void Restore()
    {
        if (showcase is not null)
        {
            for (int i = 0; i < showcase.Roots.Count; i++)
            {
                if (showcase.Roots[i].IsAlive()) Destroy(showcase.Roots[i]);
            }
            showcase.Roots.Clear();
        }
        for (int i = 0; i < _cameras.Count; i++) if (_cameras[i].IsAlive()) _cameras[i].enabled = true;
        for (int i = 0; i < _lights.Count; i++) if (_lights[i].IsAlive()) _lights[i].enabled = true;
        for (int i = 0; i < _canvases.Count; i++) if (_canvases[i].IsAlive()) _canvases[i].enabled = true;
        for (int i = 0; i < _skies.Count; i++) if (_skies[i].IsAlive()) _skies[i].enabled = true;
        _look.Apply();
        Time.timeScale = _timeScale;
        var events = EventSystem.current;
        if (events is not null)
        {
            events.modalRoot = _modalBefore.IsAlive() ? _modalBefore : null;
            if (_selectedBefore.IsAlive() && _selectedBefore!.activeInHierarchy) events.SetSelectedGameObject(_selectedBefore);
        }
    }

    private static string Number(int n)
    {
        var table = _numbers ??= BuildNumbers();
        return n < table.Length ? table[n] : n.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] BuildNumbers()
    {
        var table = new string[61];
        for (int i = 0; i < table.Length; i++) table[i] = i.ToString(CultureInfo.InvariantCulture);
        return table;
    }

    /// <summary>The scene's fog and ambient light, put back after the showcase drew with its own.</summary>
    private readonly struct LookState
    {
        private readonly bool _fog;
        private readonly Color _fogColour, _sky, _ground;
        private readonly float _start, _end, _intensity;
        private readonly Material? _skybox;

        private LookState(bool fog, Color fogColour, float start, float end, Color sky, Color ground, float intensity, Material? skybox)
        {
            _fog = fog;
            _fogColour = fogColour;
            _start = start;
            _end = end;
            _sky = sky;
            _ground = ground;
            _intensity = intensity;
            _skybox = skybox;
        }

        public static LookState Capture() => new(RenderSettings.fog, RenderSettings.fogColor, RenderSettings.fogStartDistance,
            RenderSettings.fogEndDistance, RenderSettings.ambientSkyColor, RenderSettings.ambientGroundColor,
            RenderSettings.ambientIntensity, RenderSettings.skybox);

        public void Apply()
        {
            RenderSettings.fog = _fog;
            RenderSettings.fogColor = _fogColour;
            RenderSettings.fogStartDistance = _start;
            RenderSettings.fogEndDistance = _end;
            RenderSettings.ambientSkyColor = _sky;
            RenderSettings.ambientGroundColor = _ground;
            RenderSettings.ambientIntensity = _intensity;
            RenderSettings.skybox = _skybox;
        }
    }
}

/// <summary>Marks a renderer that follows the main camera (a sky dome), which a break hides while it shows.</summary>
public interface ISkyFollower
{
}
