using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Timing;
using KartRace.Engine.UI.Events;

namespace KartRace.Engine.UI.Widgets;

public enum ScrollMovement
{
    /// <summary>The content can move anywhere.</summary>
    Unrestricted,

    /// <summary>Pulled past its edge, the content gives a little and springs back.</summary>
    Elastic,

    /// <summary>The content never leaves the viewport's edges.</summary>
    Clamped,
}

/// <summary>
/// A long list seen through a viewport: drag or the wheel moves the content; after a drag it glides on and slows
/// down (unscaled time, so a paused race's menus still scroll). <see cref="normalizedPosition"/> runs 0 to 1, with
/// vertical 1 at the top. Put a <see cref="RectMask2D"/> on the viewport to clip the content to it.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _lastNormalized = new(float.NaN, float.NaN);

    public RectTransform? content { get; set; }

    /// <summary>The visible window; the scroll rect's own element when not set.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; }

    public bool vertical { get; set; } = true;

    public ScrollMovement movementType { get; set; } = ScrollMovement.Elastic;

    /// <summary>Seconds the elastic spring takes to pull the content back.</summary>
    public float elasticity { get; set; } = 0.1f;

    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the glide speed left after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 40f;

    public Vector2 velocity => _velocity;

    public UIEvent<Vector2> onValueChanged { get; } = new();

    private RectTransform View => viewport.IsAlive() ? viewport! : gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Where the view is along the content: x 0 left .. 1 right, y 0 bottom .. 1 top; 0 on an axis that does not scroll.</summary>
    public Vector2 normalizedPosition
    {
        get
        {
            if (!content.IsAlive()) return Vector2.Zero;
            RectF v = View.screenRect, c = content!.screenRect;
            float hiddenX = c.width - v.width, hiddenY = c.height - v.height;
            float nx = hiddenX > 0.5f ? (v.x - c.x) / hiddenX : 0f;
            float ny = hiddenY > 0.5f ? 1f - (v.y - c.y) / hiddenY : 1f;
            return new Vector2(nx, ny);
        }
        set
        {
            if (!content.IsAlive()) return;
            RectF v = View.screenRect, c = content!.screenRect;
            float hiddenX = MathF.Max(0f, c.width - v.width), hiddenY = MathF.Max(0f, c.height - v.height);
            float wantX = v.x - Mathf.Clamp01(value.X) * hiddenX;
            float wantY = v.y - (1f - Mathf.Clamp01(value.Y)) * hiddenY;
            MoveContentPixels(new Vector2(horizontal ? wantX - c.x : 0f, vertical ? wantY - c.y : 0f));
            _velocity = Vector2.Zero;
            RaiseIfMoved();
        }
    }

    public float verticalNormalizedPosition
    {
        get => normalizedPosition.Y;
        set => normalizedPosition = new Vector2(normalizedPosition.X, value);
    }

    public float horizontalNormalizedPosition
    {
        get => normalizedPosition.X;
        set => normalizedPosition = new Vector2(value, normalizedPosition.Y);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        _dragging = true;
        _velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!content.IsAlive()) return;
        Vector2 d = Restrict(eventData.delta);
        if (movementType == ScrollMovement.Elastic)
        {
            // Past the edge the content follows the finger at half speed: the list gives, then springs back.
            Vector2 out0 = OutOfBounds();
            if (out0.X != 0f) d.X *= 0.5f;
            if (out0.Y != 0f) d.Y *= 0.5f;
        }
        MoveContentPixels(d);
        if (movementType == ScrollMovement.Clamped) MoveContentPixels(OutOfBounds());
        float dt = Time.unscaledDeltaTime;
        if (dt > 0f) _velocity = Vector2.Lerp(_velocity, d / dt, 0.5f);
        RaiseIfMoved();
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        _dragging = false;
        if (!inertia) _velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEventData eventData)
    {
        if (!content.IsAlive()) return;
        float pixelsPerUnit = PixelsPerUnit();
        Vector2 wheel = eventData.scrollDelta;
        // Wheel up shows what is above: the content moves down the screen (y grows downwards).
        Vector2 d = new(-wheel.X * scrollSensitivity * pixelsPerUnit, wheel.Y * scrollSensitivity * pixelsPerUnit);
        if (!horizontal && vertical && d.Y == 0f) d.Y = -d.X;
        MoveContentPixels(Restrict(d));
        if (movementType != ScrollMovement.Unrestricted) MoveContentPixels(OutOfBounds());
        _velocity = Vector2.Zero;
        RaiseIfMoved();
    }

    protected internal override void LateUpdate()
    {
        if (!content.IsAlive() || _dragging) return;
        float dt = Time.unscaledDeltaTime;
        if (dt <= 0f) return;
        Vector2 outside = movementType == ScrollMovement.Unrestricted ? Vector2.Zero : OutOfBounds();
        if (outside != Vector2.Zero)
        {
            if (movementType == ScrollMovement.Clamped || elasticity <= 0f) MoveContentPixels(outside);
            else MoveContentPixels(outside * Mathf.Clamp01(dt / elasticity));
            if (outside.X != 0f) _velocity.X = 0f;
            if (outside.Y != 0f) _velocity.Y = 0f;
        }
        else if (inertia && _velocity != Vector2.Zero)
        {
            MoveContentPixels(Restrict(_velocity * dt));
            _velocity *= MathF.Pow(decelerationRate, dt);
            if (_velocity.LengthSquared() < 1f) _velocity = Vector2.Zero;
        }
        RaiseIfMoved();
    }

    private Vector2 Restrict(Vector2 d) => new(horizontal ? d.X : 0f, vertical ? d.Y : 0f);

    /// <summary>The pixel move that brings the content back inside the viewport's edges (zero when it is inside).</summary>
    private Vector2 OutOfBounds()
    {
        RectF v = View.screenRect, c = content!.screenRect;
        return new Vector2(horizontal ? Axis(v.x, v.xMax, c.x, c.xMax) : 0f, vertical ? Axis(v.y, v.yMax, c.y, c.yMax) : 0f);
    }

    private static float Axis(float viewMin, float viewMax, float contentMin, float contentMax)
    {
        // Content shorter than the view sits at the view's start (left, top).
        if (contentMax - contentMin <= viewMax - viewMin) return viewMin - contentMin;
        if (contentMin > viewMin) return viewMin - contentMin;
        if (contentMax < viewMax) return viewMax - contentMax;
        return 0f;
    }

    private float PixelsPerUnit()
    {
        var parent = content!.transform.parent;
        if (parent is null) return 1f;
        RectTransform.Locate(parent, out var layout);
        return layout.PixelScale;
    }

    /// <summary>Moves the content by window pixels (y down).</summary>
    private void MoveContentPixels(Vector2 d)
    {
        if (d == Vector2.Zero) return;
        var parent = content!.transform.parent;
        Vector2 scale = Vector2.One;
        if (parent is not null)
        {
            RectTransform.Locate(parent, out var layout);
            scale = new Vector2(layout.Scale.X == 0f ? 1f : layout.Scale.X, layout.Scale.Y == 0f ? 1f : layout.Scale.Y);
        }
        content.anchoredPosition += new Vector2(d.X / scale.X, -d.Y / scale.Y);
    }

    private void RaiseIfMoved()
    {
        Vector2 n = normalizedPosition;
        if (n == _lastNormalized) return;
        _lastNormalized = n;
        onValueChanged.Invoke(n);
    }
}
