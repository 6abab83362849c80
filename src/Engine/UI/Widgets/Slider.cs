/*
 * Keeps one number inside a range and turns pointer and navigation input into changes to it.
 * Pointer presses and drags become a fraction of the track, then a value through normalizedValue;
 * navigation moves add a signed step to the current value. Both routes, like the property setters,
 * end in Set(float, bool), which clamps, stores, redraws and only then notifies. Drawing goes the
 * other way: UpdateVisuals reads the fraction back and writes it into the anchors of the fill and
 * handle, either of which may be absent.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI.Events;

namespace KartRace.Engine.UI.Widgets;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, whole numbers optionally (rounded to the
/// nearest, halves away from zero). Pressing or dragging sets it from the pointer; left and right (or up and down for
/// a vertical slider) step it. The fill and the handle follow the value by their anchors.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min;
    private float _max = 1f;
    private bool _wholeNumbers;
    private float _value;
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;

    public UIEvent<float> onValueChanged { get; } = new();

    public SliderDirection direction { get; set; } = SliderDirection.LeftToRight;

    public float minValue
    {
        get => _min;
        set
        {
            _min = value;
            // Clamps the current value to the new bound, so moving a bound can itself raise
            // onValueChanged. With value 0 and max still 1, setting min to 5 gives 1; setting max
            // to 10 then gives 5.
            Set(_value, notify: true);
        }
    }

    public float maxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float normalizedValue
    {
        // Equal bounds have no width to divide by, so the fraction is taken as 0.
        get => _min == _max ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => Set(Mathf.Lerp(_min, _max, value), notify: true);
    }

    /// <summary>Stretched from the start to the value.</summary>
    public RectTransform? fillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Placed at the value; its parent is the area the pointer maps onto.</summary>
    public RectTransform? handleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Shows a value without raising <see cref="onValueChanged"/> (a bound widget showing a stored value).</summary>
    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    private bool horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private float ClampValue(float input)
    {
        // NaN passes through comparisons unclamped, so NaN and the infinities are replaced by the
        // minimum first.
        if (!float.IsFinite(input)) input = _min;
        // Sorted, because the bounds may be the wrong way round, if only while they are being set
        // one after the other.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Mathf.Clamp(input, lo, hi);
        if (_wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        // Rounding can leave a fractional range: between 0.5 and 2.5, an input of 2.5 rounds to 3
        // and is brought back to 2.5.
        return Mathf.Clamp(v, lo, hi);
    }

    private void Set(float input, bool notify)
    {
        float v = ClampValue(input);
        if (v == _value)
        {
            // An unchanged value still needs a redraw, since its fraction may have moved: value 1
            // sits at 1 when max is 1, but at 0.5 when max becomes 2.
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = normalizedValue;
        int axis = horizontal ? 0 : 1;
        if (_fillRect.IsAlive())
        {
            Vector2 lo = Vector2.Zero, hi = Vector2.One;
            // At a fraction of 0.25 a reversed fill spans 0.75 to 1 on the axis, a normal one 0 to
            // 0.25; the other axis stays fully stretched.
            if (reversed) Set(ref lo, axis, 1f - n);
            else Set(ref hi, axis, n);
            _fillRect!.anchorMin = lo;
            _fillRect.anchorMax = hi;
        }
        if (_handleRect.IsAlive())
        {
            Vector2 lo = Vector2.Zero, hi = Vector2.One;
            float at = reversed ? 1f - n : n;
            Set(ref lo, axis, at);
            Set(ref hi, axis, at);
            _handleRect!.anchorMin = lo;
            _handleRect.anchorMax = hi;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    /// <summary>The screen area the pointer maps onto the range.</summary>
    private RectF TrackRect()
    {
        // Measures the parent because the handle's or fill's own rectangle moves with the value.
        // Without a usable parent the slider's own rectangle serves.
        var area = _handleRect.IsAlive() ? _handleRect!.transform.parent : _fillRect.IsAlive() ? _fillRect!.transform.parent : null;
        var rt = area?.gameObject.GetComponent<RectTransform>() ?? rectTransform;
        return rt.screenRect;
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        RectF r = TrackRect();
        // Screen Y grows downward, so the vertical fraction is measured up from yMax: with a top
        // of 100 and height 200, a pointer at 250 gives 0.25, or 0.75 once reversed.
        float n = horizontal
            ? (r.width > 0f ? (screenPoint.X - r.x) / r.width : 0f)
            : (r.height > 0f ? (r.yMax - screenPoint.Y) / r.height : 0f);
        n = Mathf.Clamp01(n);
        if (reversed) n = 1f - n;
        normalizedValue = n;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        // Checked on each drag event, so a slider disabled in mid-drag stops following the
        // pointer.
        if (IsInteractable()) SetFromPointer(eventData.position);
    }

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }
        float step = _wholeNumbers ? 1f : (_max - _min) * 0.1f;
        int sign = 0;
        if (horizontal && eventData.moveDir is MoveDirection.Left or MoveDirection.Right) sign = eventData.moveDir == MoveDirection.Right ? 1 : -1;
        else if (!horizontal && eventData.moveDir is MoveDirection.Up or MoveDirection.Down) sign = eventData.moveDir == MoveDirection.Up ? 1 : -1;
        // Moves across the slider's axis, and moves with an explicit neighbour in that direction,
        // go to the base class instead of changing the value.
        if (sign == 0 || navigation.mode == NavigationMode.Explicit && HasExplicitTarget(eventData.moveDir))
        {
            base.OnMove(eventData);
            return;
        }
        if (reversed) sign = -sign;
        value = _value + sign * step;
        // Also reached at the end of the range, where clamping leaves the value unchanged and no
        // change event is raised.
        eventData.Use();
    }

    private bool HasExplicitTarget(MoveDirection dir) => dir switch
    {
        MoveDirection.Left => navigation.selectOnLeft is not null,
        MoveDirection.Right => navigation.selectOnRight is not null,
        MoveDirection.Up => navigation.selectOnUp is not null,
        _ => navigation.selectOnDown is not null,
    };
}
