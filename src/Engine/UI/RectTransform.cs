using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.UI;

/// <summary>
/// The layout rectangle of a UI element, a component beside its <see cref="Transform"/> (whose parent and child order
/// it follows, and whose local scale it uses). Canvas units, y up: anchors (0, 0) are the parent's lower-left corner
/// and (1, 1) its upper-right; the pivot is a fraction of the element's own size; <see cref="anchoredPosition"/> is the
/// pivot's offset from the anchor point. <see cref="screenRect"/> turns this into window pixels (y down) for drawing
/// and hit tests.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin
    {
        get => _anchorMin;
        set
        {
            if (_anchorMin == value) return;
            _anchorMin = value;
            UILayoutVersion.Bump();
        }
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax
    {
        get => _anchorMax;
        set
        {
            if (_anchorMax == value) return;
            _anchorMax = value;
            UILayoutVersion.Bump();
        }
    }

    /// <summary>The point the element is placed and scaled about, as a fraction of its size from its lower-left corner.</summary>
    public Vector2 pivot
    {
        get => _pivot;
        set
        {
            if (_pivot == value) return;
            _pivot = value;
            UILayoutVersion.Bump();
        }
    }

    /// <summary>Size added to the distance between the anchors (the size itself when both anchors coincide).</summary>
    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set
        {
            if (_sizeDelta == value) return;
            _sizeDelta = value;
            UILayoutVersion.Bump();
        }
    }

    /// <summary>
    /// The pivot's offset from the anchor point (the anchors' pivot-weighted point) in canvas units. It is the
    /// transform's local x and y, so code and tweens that move <see cref="Transform.localPosition"/> move the element.
    /// </summary>
    public Vector2 anchoredPosition
    {
        get
        {
            var p = transform.localPosition;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            var p = transform.localPosition;
            // Layout groups set every row each frame: an unchanged value must not dirty the transform subtree.
            if (p.X == value.X && p.Y == value.Y) return;
            transform.localPosition = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>Scale about the pivot, from the transform's local scale (x, y).</summary>
    public Vector2 scale
    {
        get
        {
            var s = transform.localScale;
            return new Vector2(s.X, s.Y);
        }
        set => transform.localScale = new Vector3(value.X, value.Y, 1f);
    }

    /// <summary>The element's size in canvas units, before scale.</summary>
    public Vector2 size
    {
        get
        {
            Locate(out var layout);
            return layout.Size;
        }
    }

    /// <summary>The element's rectangle in its own units relative to its pivot (x, y is the lower-left corner).</summary>
    public RectF rect
    {
        get
        {
            Locate(out var layout);
            return new RectF(-_pivot.X * layout.Size.X, -_pivot.Y * layout.Size.Y, layout.Size.X, layout.Size.Y);
        }
    }

    /// <summary>The element's rectangle on screen in window pixels (origin top-left, y down), scale included.</summary>
    public RectF screenRect
    {
        get
        {
            Locate(out var layout);
            return layout.ScreenRect(Screen.height);
        }
    }

    /// <summary>Whether a window-pixel point (y down) is inside <see cref="screenRect"/>.</summary>
    public bool ContainsScreenPoint(Vector2 point) => screenRect.Contains(point);

    /// <summary>The root canvas this element is drawn by, or null outside any canvas.</summary>
    public Canvas? canvas => Canvas.RootOf(transform);

    /// <summary>Anchors and pivot in one call; position and size are left as they are.</summary>
    public RectTransform SetAnchors(Vector2 min, Vector2 max, Vector2 pivotPoint)
    {
        _anchorMin = min;
        _anchorMax = max;
        _pivot = pivotPoint;
        UILayoutVersion.Bump();
        return this;
    }

    /// <summary>Fills the parent, inset by <paramref name="inset"/> canvas units on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-2f * inset, -2f * inset);
        anchoredPosition = Vector2.Zero;
        UILayoutVersion.Bump();
        return this;
    }

    /// <summary>Fills the parent with separate insets per side (canvas units).</summary>
    public RectTransform Stretch(float left, float right, float top, float bottom)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        anchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        UILayoutVersion.Bump();
        return this;
    }

    /// <summary>Places the element at a single anchor point with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 pivotPoint, Vector2 position, Vector2 elementSize)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = pivotPoint;
        anchoredPosition = position;
        _sizeDelta = elementSize;
        UILayoutVersion.Bump();
        return this;
    }

    /// <summary>
    /// Sets the size along one axis (0 = x, 1 = y) whatever the anchors are, by adjusting <see cref="sizeDelta"/>.
    /// </summary>
    public void SetSizeWithCurrentAnchors(int axis, float newSize)
    {
        Vector2 parentSize = ParentSize();
        if (axis == 0) _sizeDelta.X = newSize - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = newSize - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        UILayoutVersion.Bump();
    }

    protected internal override void OnEngineEnable() => UILayoutVersion.Bump();

    protected internal override void OnEngineDisable() => UILayoutVersion.Bump();

    private Vector2 ParentSize()
    {
        var parent = transform.parent;
        if (parent is null) return new Vector2(Screen.width, Screen.height);
        Locate(parent, out var layout);
        return layout.Size;
    }

    /// <summary>Where this element is for the current screen size.</summary>
    internal void Locate(out UILayout layout) => Locate(transform, out layout);

    /// <summary>
    /// Walks up to the root canvas and back down. Depth is small (a handful of levels); the canvas walk that draws
    /// and hit-tests carries the layout down instead, so this is for single queries only.
    /// </summary>
    internal static void Locate(Transform t, out UILayout layout)
    {
        var canvas = t.gameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.isRootCanvas)
        {
            layout = UILayout.ForRoot(canvas, Screen.width, Screen.height);
            return;
        }
        if (t.parent is null)
        {
            // Outside any canvas: the screen itself, one unit per pixel.
            UILayout screen = UILayout.Screen(Screen.width, Screen.height);
            var own = t.gameObject.GetComponent<RectTransform>();
            layout = own is null ? screen : screen.Child(own);
            return;
        }
        Locate(t.parent, out var parentLayout);
        var rt = t.gameObject.GetComponent<RectTransform>();
        layout = rt is null ? parentLayout : parentLayout.Child(rt);
    }
}
