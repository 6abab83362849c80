using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI.Events;

namespace KartRace.Engine.UI;

/// <summary>
/// The root of a UI tree, drawn over the 3D view as an overlay (lowest <see cref="sortOrder"/> first) and hit-tested
/// by its <see cref="GraphicRaycaster"/> (added when missing). A canvas below another canvas is a plain container.
/// Its size in canvas units is the window size divided by the scale factor of its <see cref="CanvasScaler"/>
/// (or <see cref="scaleFactor"/> without one).
/// </summary>
public sealed class Canvas : Behaviour, IOverlay
{
    private static int _nextSequence;
    private int _sortOrder;
    private CanvasPainter? _painter;

    /// <summary>Draw and hit-test order between canvases: higher is on top.</summary>
    public int sortOrder
    {
        get => _sortOrder;
        set
        {
            if (_sortOrder == value) return;
            _sortOrder = value;
            Overlays.Resort();
            EventSystem.MarkRaycastersUnsorted();
            UILayoutVersion.Bump();
        }
    }

    /// <summary>Screen pixels per canvas unit when the canvas has no enabled <see cref="CanvasScaler"/>.</summary>
    public float scaleFactor
    {
        get => _scaleFactor;
        set
        {
            _scaleFactor = value;
            UILayoutVersion.Bump();
        }
    }

    private float _scaleFactor = 1f;

    /// <summary>Order in which canvases went live; breaks ties between equal sort orders (later is on top).</summary>
    internal int Sequence { get; private set; }

    int IOverlay.SortOrder => _sortOrder;

    /// <summary>True when no canvas is above this one in the hierarchy.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<Canvas>() is not null) return false;
            }
            return true;
        }
    }

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The canvas size in canvas units at the current window size.</summary>
    public Vector2 size => new Vector2(Screen.width, Screen.height) / ScaleFactorFor(Screen.width, Screen.height);

    /// <summary>The scale factor in effect at the current window size.</summary>
    public float currentScaleFactor => ScaleFactorFor(Screen.width, Screen.height);

    internal float ScaleFactorFor(int width, int height)
    {
        var scaler = gameObject.GetComponent<CanvasScaler>();
        float f = scaler is not null && scaler.enabled ? scaler.ScaleFactorFor(width, height) : scaleFactor;
        return f > 1e-4f && float.IsFinite(f) ? f : 1f;
    }

    protected internal override void Awake()
    {
        if (gameObject.GetComponent<RectTransform>() is null) gameObject.AddComponent<RectTransform>();
        if (gameObject.GetComponent<GraphicRaycaster>() is null) gameObject.AddComponent<GraphicRaycaster>();
    }

    protected internal override void OnEnable()
    {
        EventSystem.Ensure();
        if (!isRootCanvas) return;
        Sequence = ++_nextSequence;
        Overlays.Add(this);
        EventSystem.MarkRaycastersUnsorted();
    }

    protected internal override void OnDisable() => Overlays.Remove(this);

    protected internal override void OnEngineEnable() => UILayoutVersion.Bump();

    protected internal override void OnEngineDisable() => UILayoutVersion.Bump();

    /// <summary>Draws the tree through the painter: parents before children, later siblings on top.</summary>
    public void Draw(IPainter2D painter)
    {
        if (!isActiveAndEnabled || !isRootCanvas) return;
        _painter ??= new CanvasPainter();
        _painter.Draw(this, painter);
    }

    /// <summary>
    /// Appends every raycast-target graphic of this canvas under a window-pixel point (y down), topmost first,
    /// skipping what a canvas group makes pass-through and what a mask cuts away.
    /// </summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results)
    {
        if (!isActiveAndEnabled || !isRootCanvas) return;
        CanvasHitTest.Raycast(this, screenPoint, Screen.width, Screen.height, results);
    }

    /// <summary>The root canvas above (or at) a transform, or null.</summary>
    internal static Canvas? RootOf(Transform t)
    {
        Canvas? found = null;
        for (Transform? p = t; p is not null; p = p.parent)
        {
            var c = p.gameObject.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }
}
