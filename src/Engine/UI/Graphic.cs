using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.UI;

/// <summary>
/// Something a canvas draws in its element's rectangle, and a target the pointer can hit (<see cref="raycastTarget"/>).
/// The drawn colour is <see cref="color"/> times <see cref="tint"/> (set by a widget's state) with the canvas groups'
/// alpha multiplied in.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color _color = Color.white;
    private RectTransform? _rect;

    public Color color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            OnStyleChanged();
        }
    }

    /// <summary>A multiplier a widget applies for its state (normal, hover, pressed, disabled).</summary>
    public Color tint { get; set; } = Color.white;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool raycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            HitTargetChanged();
        }
    }

    private bool _raycastTarget = true;

    public RectTransform rectTransform =>
        _rect.IsAlive() ? _rect! : _rect = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public Canvas? canvas => Canvas.RootOf(transform);

    protected internal override void Awake() => _ = rectTransform;

    protected internal override void OnEngineEnable() => HitTargetChanged();

    protected internal override void OnEngineDisable() => HitTargetChanged();

    private void HitTargetChanged()
    {
        UILayoutVersion.Bump();
        bool watched = false;
        var comps = gameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic { Live: true, _raycastTarget: true }) watched = true;
        }
        transform.HitTestWatched = watched;
    }

    /// <summary>Colour, size or content changed.</summary>
    protected virtual void OnStyleChanged() { }

    /// <summary>The colour to paint with: colour, tint and the groups' alpha.</summary>
    protected Color PaintColor(float alpha)
    {
        Color c = _color * tint;
        return c with { a = c.a * alpha };
    }

    /// <summary>Draws the graphic into its rectangle (window pixels) with the groups' alpha and the pixels per canvas unit.</summary>
    protected internal abstract void Paint(IPainter2D painter, RectF screenRect, float alpha, float pixelScale);

    /// <summary>Whether a point inside the rectangle counts as a hit; the whole rectangle does unless a subclass says less.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, RectF screenRect) => true;
}
