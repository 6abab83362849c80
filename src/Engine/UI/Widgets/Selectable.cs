using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.UI.Events;

namespace KartRace.Engine.UI.Widgets;

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>The tints a widget's target graphic takes in each state.</summary>
public readonly record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor, float colorMultiplier = 1f)
{
    /// <summary>
    /// Hover and key selection brighten (channels above 1 lift a colour until it saturates), so a widget picked with
    /// the gamepad stands out from across the room; a press darkens; disabled is dim and half transparent.
    /// </summary>
    public static readonly ColorBlock Default = new(
        Color.white, new Color(1.12f, 1.12f, 1.12f), new Color(0.75f, 0.75f, 0.75f), new Color(1.3f, 1.3f, 1.3f),
        new Color(0.78f, 0.78f, 0.78f, 0.5f));

    public Color For(SelectionState state) => (state switch
    {
        SelectionState.Highlighted => highlightedColor,
        SelectionState.Pressed => pressedColor,
        SelectionState.Selected => selectedColor,
        SelectionState.Disabled => disabledColor,
        _ => normalColor,
    }) * colorMultiplier;
}

public enum NavigationMode
{
    None,
    Horizontal,
    Vertical,

    /// <summary>
    /// The nearest widget on screen in the direction pressed; a widget named in <see cref="Navigation"/> for a
    /// direction is taken first while it can be selected; naming the widget itself keeps the selection there.
    /// </summary>
    Automatic,

    /// <summary>The widgets named in <see cref="Navigation"/>.</summary>
    Explicit,
}

/// <summary>Where the selection goes from a widget.</summary>
public readonly record struct Navigation(NavigationMode mode, Selectable? selectOnUp = null, Selectable? selectOnDown = null,
    Selectable? selectOnLeft = null, Selectable? selectOnRight = null)
{
    public static readonly Navigation Automatic = new(NavigationMode.Automatic);
}

/// <summary>
/// A widget the player can point at, press and select with keys: it owns the interaction state and tints its
/// <see cref="targetGraphic"/> for it (normal, hover, pressed, selected, disabled). Canvas groups above with
/// interactable off make it ignore input, while it still catches the pointer.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    private static readonly List<Selectable> All = new();
    private bool _interactable = true;
    private SelectionState _applied = (SelectionState)(-1);

    protected bool isPointerInside;
    protected bool isPointerDown;
    protected bool hasSelection;

    /// <summary>Every live selectable, in the order they went live.</summary>
    public static IReadOnlyList<Selectable> allSelectables => All;

    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value && EventSystem.current?.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
            ApplyState();
        }
    }

    /// <summary>The graphic tinted for the state (found on the object when not set).</summary>
    public Graphic? targetGraphic { get; set; }

    public ColorBlock colors { get; set; } = ColorBlock.Default;

    public Navigation navigation { get; set; } = Navigation.Automatic;

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown && isPointerInside) return SelectionState.Pressed;
            if (hasSelection && EventSystem.current is { navigationActive: true }) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Its own flag and every canvas group above allow input.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(gameObject);

    protected internal override void Awake()
    {
        _ = rectTransform;
        targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable()
    {
        EventSystem.Ensure();
        if (!All.Contains(this)) All.Add(this);
        ApplyState(force: true);
    }

    protected internal override void OnDisable()
    {
        All.Remove(this);
        isPointerInside = isPointerDown = false;
        if (EventSystem.current?.currentSelectedGameObject == gameObject) EventSystem.current.SetSelectedGameObject(null);
        hasSelection = false;
        ApplyState(force: true);
    }

    /// <summary>Makes this the selected widget.</summary>
    public void Select()
    {
        if (!isActiveAndEnabled) return;
        EventSystem.Ensure().SetSelectedGameObject(gameObject);
    }

    internal static void RefreshAllStates()
    {
        for (int i = 0; i < All.Count; i++) All[i].ApplyState();
    }

    internal static void ClearRegistry() => All.Clear();

    /// <summary>Brings the tint in line with the state; cheap when nothing changed.</summary>
    protected void ApplyState(bool force = false)
    {
        var state = currentSelectionState;
        if (!force && state == _applied) return;
        _applied = state;
        if (targetGraphic.IsAlive()) targetGraphic!.tint = colors.For(state);
        OnStateChanged(state);
    }

    /// <summary>A subclass reacts to a state change beyond the tint.</summary>
    protected virtual void OnStateChanged(SelectionState state) { }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        // An input field reads typing as the selected widget, so it takes the selection even when keys skip it.
        if (navigation.mode != NavigationMode.None || this is InputField) EventSystem.current?.SetSelectedGameObject(gameObject);
        isPointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        ApplyState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        ApplyState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        ApplyState();
    }

    public virtual void OnMove(AxisEventData eventData)
    {
        var next = eventData.moveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        if (next is not null) EventSystem.current?.SetSelectedGameObject(next.gameObject);
    }

    public Selectable? FindSelectableOnLeft() => Find(MoveDirection.Left);

    public Selectable? FindSelectableOnRight() => Find(MoveDirection.Right);

    public Selectable? FindSelectableOnUp() => Find(MoveDirection.Up);

    public Selectable? FindSelectableOnDown() => Find(MoveDirection.Down);

    private Selectable? Find(MoveDirection dir)
    {
        var nav = navigation;
        var target = dir switch
        {
            MoveDirection.Left => nav.selectOnLeft,
            MoveDirection.Right => nav.selectOnRight,
            MoveDirection.Up => nav.selectOnUp,
            _ => nav.selectOnDown,
        };
        bool usable = target.IsAlive() && target!.isActiveAndEnabled && target.IsInteractable();
        switch (nav.mode)
        {
            case NavigationMode.None:
                return null;
            case NavigationMode.Explicit:
                return usable ? target : null;
            // A named neighbour a mask hides is not where an automatic widget sends the keys.
            case NavigationMode.Automatic when usable && EventSystem.InNavigationScope(target!.transform):
                return target;
            case NavigationMode.Horizontal when dir is MoveDirection.Up or MoveDirection.Down:
            case NavigationMode.Vertical when dir is MoveDirection.Left or MoveDirection.Right:
                return null;
        }
        Vector2 v = dir switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, 1),
            _ => new Vector2(0, -1),
        };
        return FindSelectable(v);
    }

    /// <summary>The most a widget off the line may lie to the side, per unit along it (about 56 degrees).</summary>
    private const float MaxSlant = 1.5f;

    /// <summary>
    /// The interactable widget the player means by a direction (x right, y up). Along an axis, a widget in line
    /// (overlapping this one across the direction: the same row for left and right, the same column for up and
    /// down) wins, the nearest edge first, then the one most nearly centred; a widget off to the side is not
    /// taken over one straight ahead. With none in line, or for a slanted direction, the centre lying most nearly
    /// that way: the best ratio of distance along the direction to squared distance, within about 56 degrees of it.
    /// </summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        if (direction == Vector2.Zero) return null;
        direction = Vector2.Normalize(direction);
        Vector2 origin = CenterUp(this);
        var from = rectTransform.screenRect;
        bool horizontal = MathF.Abs(direction.X) > 0.999f, vertical = MathF.Abs(direction.Y) > 0.999f;
        Selectable? best = null, inLine = null;
        float bestScore = 0f, lineGap = float.MaxValue, lineOffset = float.MaxValue;
        for (int i = 0; i < All.Count; i++)
        {
            var s = All[i];
            if (s == this || s.navigation.mode == NavigationMode.None || !s.IsInteractable() || !EventSystem.InNavigationScope(s.transform)) continue;
            Vector2 d = CenterUp(s) - origin;
            float along = Vector2.Dot(direction, d);
            if (along <= 0f) continue;
            float score = along / d.LengthSquared();
            // Far off to the side is not that way: past this slant a press finds nothing rather than a surprise.
            float across = MathF.Abs(direction.X * d.Y - direction.Y * d.X);
            if (across <= along * MaxSlant && score > bestScore)
            {
                bestScore = score;
                best = s;
            }
            if (!horizontal && !vertical) continue;
            var r = s.rectTransform.screenRect;
            bool overlaps = horizontal ? r.y < from.yMax && from.y < r.yMax : r.x < from.xMax && from.x < r.xMax;
            if (!overlaps) continue;
            // Screen y grows downwards; the direction's y grows upwards.
            float gap = horizontal
                ? (direction.X > 0f ? r.x - from.xMax : from.x - r.xMax)
                : (direction.Y > 0f ? from.y - r.yMax : r.y - from.yMax);
            float offset = MathF.Abs(horizontal ? d.Y : d.X);
            // Gaps within half a unit are one distance: the more nearly centred one is meant.
            if (gap < lineGap - 0.5f || (gap <= lineGap + 0.5f && offset < lineOffset))
            {
                lineGap = gap;
                lineOffset = offset;
                inLine = s;
            }
        }
        return inLine ?? best;
    }

    /// <summary>
    /// The next (or previous) interactable widget in reading order, top row first and left to right within a row,
    /// wrapping round; from nothing, the first (or last). What Tab and Shift+Tab select.
    /// </summary>
    public static Selectable? FindInReadingOrder(Selectable? from, bool forward)
    {
        bool hasFrom = from is not null && from.isActiveAndEnabled;
        var start = hasFrom ? ReadingKey(from!) : default;
        Selectable? best = null, wrap = null;
        (float Row, float X) bestKey = default, wrapKey = default;
        for (int i = 0; i < All.Count; i++)
        {
            var s = All[i];
            if (s == from || s.navigation.mode == NavigationMode.None || !s.IsInteractable() || !EventSystem.InNavigationScope(s.transform)) continue;
            var key = ReadingKey(s);
            bool after = !hasFrom || (forward ? Compare(key, start) > 0 : Compare(key, start) < 0);
            if (after && (best is null || (forward ? Compare(key, bestKey) < 0 : Compare(key, bestKey) > 0)))
            {
                best = s;
                bestKey = key;
            }
            if (wrap is null || (forward ? Compare(key, wrapKey) < 0 : Compare(key, wrapKey) > 0))
            {
                wrap = s;
                wrapKey = key;
            }
        }
        return best ?? wrap;
    }

    /// <summary>Rows are bands of 16 pixels, so widgets a few pixels apart in height still read as one row.</summary>
    private static (float Row, float X) ReadingKey(Selectable s)
    {
        var c = s.rectTransform.screenRect.center;
        return (MathF.Floor(c.Y / 16f), c.X);
    }

    private static int Compare((float Row, float X) a, (float Row, float X) b) =>
        a.Row != b.Row ? a.Row.CompareTo(b.Row) : a.X.CompareTo(b.X);

    /// <summary>The interactable widget nearest the screen's top-left corner (the first one keys select).</summary>
    internal static Selectable? FindTopLeft()
    {
        Selectable? best = null;
        float bestKey = float.MaxValue;
        for (int i = 0; i < All.Count; i++)
        {
            var s = All[i];
            if (s.navigation.mode == NavigationMode.None || !s.IsInteractable() || !EventSystem.InNavigationScope(s.transform)) continue;
            var r = s.rectTransform.screenRect;
            float key = r.y * 10000f + r.x;
            if (key < bestKey)
            {
                bestKey = key;
                best = s;
            }
        }
        return best;
    }

    private static Vector2 CenterUp(Selectable s)
    {
        var c = s.rectTransform.screenRect.center;
        return new Vector2(c.X, -c.Y);
    }
}
