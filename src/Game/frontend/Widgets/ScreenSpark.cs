using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Events;

namespace KartRace.Game.Frontend.Widgets;

/// <summary>
/// A short burst of stars where a purchase or a reward happened: on the selected widget, on a screen point, or
/// where <see cref="Prepare(Vector2)"/> put it (a reward whose message box covers the place until it closes).
/// </summary>
public sealed class ScreenSpark : Behaviour
{
    /// <summary>The sparkle of the scene showing.</summary>
    public static ScreenSpark? instance;

    /// <summary>A place is set for the next <see cref="Show()"/>.</summary>
    public static bool prepared;

    public const float Seconds = 0.7f, Reach = 120f, StarSize = 46f;

    /// <summary>The stars, made by the scene's builder, children of this object.</summary>
    public Image?[] stars = Array.Empty<Image?>();

    private RectTransform? _rect;
    private Canvas? _canvas;
    private float _startedAt = float.NegativeInfinity;

    /// <summary>A burst is on screen.</summary>
    public bool Playing { get; private set; }

    /// <summary>Where the last burst started, in screen pixels (y down).</summary>
    public Vector2 LastScreenPoint { get; private set; }

    protected override void Awake()
    {
        instance = this;
        prepared = false;
        _rect = GetComponent<RectTransform>();
        _canvas = _rect?.canvas;
        Hide();
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The next <see cref="Show()"/> plays at the selected widget.</summary>
    public static void Prepare()
    {
        if (SelectedCentre() is { } point) Prepare(point);
    }

    public static void Prepare(Vector2 screenPoint)
    {
        if (!instance.IsAlive()) return;
        instance!.LastScreenPoint = screenPoint;
        prepared = true;
    }

    /// <summary>Plays where it was prepared, else at the selected widget, if any.</summary>
    public static void Show()
    {
        if (!instance.IsAlive()) return;
        if (prepared)
        {
            prepared = false;
            instance!.Play(instance.LastScreenPoint);
            return;
        }
        if (SelectedCentre() is { } point) instance!.Play(point);
    }

    public static void Show(Vector2 screenPoint)
    {
        if (instance.IsAlive()) instance!.Play(screenPoint);
    }

    /// <summary>Plays over a widget's middle (a counter, a button); nothing for none.</summary>
    public static void ShowAt(RectTransform? target)
    {
        if (target.IsAlive() && target!.gameObject.activeInHierarchy) Show(target.screenRect.center);
    }

    private static Vector2? SelectedCentre()
    {
        var selected = EventSystem.current?.currentSelectedGameObject;
        return selected?.GetComponent<RectTransform>() is { } rect ? rect.screenRect.center : null;
    }

    private void Play(Vector2 screenPoint)
    {
        LastScreenPoint = screenPoint;
        if (_rect is not null)
        {
            // Anchored at the canvas's top-left corner: canvas units down are screen pixels down over the scale.
            float scale = _canvas is null ? 1f : MathF.Max(_canvas.currentScaleFactor, 1e-4f);
            _rect.anchoredPosition = new Vector2(screenPoint.X / scale, -screenPoint.Y / scale);
        }
        _startedAt = Time.unscaledTime;
        Playing = true;
        for (int i = 0; i < stars.Length; i++) stars[i]?.gameObject.SetActive(true);
        Animate(0f);
    }

    // PERF: every frame while a burst plays; moves and fades the stars it holds, nothing made.
    protected override void Update()
    {
        if (!Playing) return;
        float t = (Time.unscaledTime - _startedAt) / Seconds;
        if (t >= 1f)
        {
            Hide();
            return;
        }
        Animate(t);
    }

    private void Animate(float t)
    {
        float outward = 1f - (1f - t) * (1f - t);
        float alpha = 1f - t * t;
        for (int i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (star is null) continue;
            float angle = i * MathF.Tau / stars.Length + 0.4f;
            float reach = Reach * (i % 2 == 0 ? 1f : 0.65f) * outward;
            var rect = star.rectTransform;
            rect.anchoredPosition = new Vector2(MathF.Cos(angle) * reach, MathF.Sin(angle) * reach);
            float size = StarSize * (0.5f + 0.7f * (1f - t));
            rect.sizeDelta = new Vector2(size, size);
            var c = star.color;
            star.color = new Color(c.r, c.g, c.b, alpha);
        }
    }

    private void Hide()
    {
        Playing = false;
        for (int i = 0; i < stars.Length; i++) stars[i]?.gameObject.SetActive(false);
    }
}
