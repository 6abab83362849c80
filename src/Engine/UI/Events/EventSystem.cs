using System.Numerics;
using KartRace.Engine.Hosting;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.Timing;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Engine.UI.Events;

/// <summary>
/// Turns the frame's input into UI events, at the start of each frame before any Update. Pointers (the mouse, and
/// each finger other than the mouse's touch 0) are hit-tested against every live ray caster, topmost canvas first:
/// enter and exit, down, up, click (released over what was pressed), drag past a threshold, and the wheel.
/// Keys and the gamepad move the selection between widgets (arrows, d-pad, left stick; repeating while held; Tab and Shift+Tab in reading order),
/// submit it (Enter, gamepad south) and cancel it (Escape, gamepad east or select); a cancel the selected widget does
/// not take goes to the last enabled <see cref="BackAction"/>. Added to the frame loop by the first canvas.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    /// <summary>The mouse's pointer id.</summary>
    public const int MousePointerId = -1;

    private static readonly List<IRaycaster> Raycasters = new();
    private static bool _raycastersUnsorted;

    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<RaycastResult> _hits = new();
    private readonly BaseEventData _baseData = new();
    private readonly AxisEventData _axisData = new();
    private readonly List<BackAction> _backActions = new();
    private KeyRepeat _moveRepeat;
    private SceneObject? _selected;
    private bool _selecting;

    /// <summary>The event system in the frame loop, once a canvas exists.</summary>
    public static EventSystem? current { get; private set; }

    int IEngineSystem.Order => -100;

    /// <summary>The selected widget: the one keys and the gamepad act on.</summary>
    public SceneObject? currentSelectedGameObject => _selected.IsAlive() ? _selected : null;

    /// <summary>Selected when a navigation key is first pressed with nothing selected.</summary>
    public SceneObject? firstSelectedGameObject { get; set; }

    /// <summary>Whether keys and the gamepad navigate and submit.</summary>
    public bool sendNavigationEvents { get; set; } = true;

    /// <summary>Pixels a pointer must move while pressed before a drag begins (and the press stops being a click).</summary>
    public float pixelDragThreshold { get; set; } = 10f;

    /// <summary>Seconds a navigation key is held before it repeats, then seconds between repeats (unscaled).</summary>
    public float repeatDelay { get; set; } = 0.5f;

    public float repeatRate { get; set; } = 0.1f;

    /// <summary>
    /// True while keys or the gamepad drive the selection: from the start (a player who has not touched the mouse
    /// sees where the first key press lands) until a pointer press, and again from the next key. The selected
    /// tint and frame show only then.
    /// </summary>
    public bool navigationActive { get; private set; } = true;

    /// <summary>
    /// While set (a modal popup), keys and the gamepad reach only widgets below it; the pointer is the popup's own
    /// business (it covers the screen with something that catches it).
    /// </summary>
    public Transform? modalRoot { get; set; }

    /// <summary>Whether keys may move the selection to a widget: anywhere, or below the modal root while one is set.</summary>
    public static bool InNavigationScope(Transform t)
    {
        if (ClippedAway(t)) return false;
        var root = current?.modalRoot;
        if (root is null || root.IsDestroyed || !root.gameObject.activeInHierarchy) return true;
        for (Transform? p = t; p is not null; p = p.parent)
        {
            if (p == root) return true;
        }
        return false;
    }

    /// <summary>Whether a mask above the element hides all of it: keys must not land where the player cannot see.</summary>
    private static bool ClippedAway(Transform t)
    {
        if (t.gameObject.GetComponent<RectTransform>() is not { } rect) return false;
        var r = rect.screenRect;
        for (Transform? p = t.parent; p is not null; p = p.parent)
        {
            if (p.gameObject.GetComponent<RectMask2D>() is not { enabled: true } mask) continue;
            if (mask.gameObject.GetComponent<RectTransform>() is not { } clip) continue;
            var c = clip.screenRect;
            if (!(r.x < c.xMax && c.x < r.xMax && r.y < c.yMax && c.y < r.yMax)) return true;
        }
        return false;
    }


    /// <summary>The event system in the frame loop, added there when missing.</summary>
    public static EventSystem Ensure()
    {
        var system = GameLoop.GetSystem<EventSystem>();
        if (system is null)
        {
            system = new EventSystem();
            GameLoop.AddSystem(system);
        }
        current = system;
        return system;
    }

    internal void PushBack(BackAction action)
    {
        _backActions.Remove(action);
        _backActions.Add(action);
    }

    internal void RemoveBack(BackAction action) => _backActions.Remove(action);

    /// <summary>Runs the back action in charge, if any; true when one ran.</summary>
    public bool Back()
    {
        for (int i = _backActions.Count - 1; i >= 0; i--)
        {
            var action = _backActions[i];
            if (!action.isActiveAndEnabled)
            {
                _backActions.RemoveAt(i);
                continue;
            }
            action.onBack.Invoke();
            return true;
        }
        return false;
    }

    internal static void Register(IRaycaster raycaster)
    {
        if (Raycasters.Contains(raycaster)) return;
        Raycasters.Add(raycaster);
        _raycastersUnsorted = true;
        UILayoutVersion.Bump();
    }

    internal static void Unregister(IRaycaster raycaster)
    {
        Raycasters.Remove(raycaster);
        UILayoutVersion.Bump();
    }

    internal static void MarkRaycastersUnsorted()
    {
        _raycastersUnsorted = true;
        UILayoutVersion.Bump();
    }

    /// <summary>
    /// Every element under a window-pixel point (y down), topmost first: canvases by sort order, then each canvas's
    /// elements in reverse draw order. Clears <paramref name="results"/> first.
    /// </summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        SortRaycasters();
        for (int i = 0; i < Raycasters.Count; i++)
        {
            if (Raycasters[i].isLive) Raycasters[i].Raycast(screenPoint, results);
        }
    }

    /// <summary>Whether a pointer (the mouse by default) is over a UI element.</summary>
    public bool IsPointerOverGameObject(int pointerId = MousePointerId) =>
        _pointers.TryGetValue(pointerId, out var p) && p.pointerCurrentRaycast.isValid;

    /// <summary>Selects a widget (null for none), sending deselect to the old one and select to the new one.</summary>
    public void SetSelectedGameObject(SceneObject? selected)
    {
        if (_selecting) return;
        if (!selected.IsAlive()) selected = null;
        var old = currentSelectedGameObject;
        if (old == selected) return;
        _selecting = true;
        try
        {
            _baseData.Reset();
            ExecuteEvents.Execute(old, _baseData, ExecuteEvents.deselect);
            _selected = selected;
            _baseData.Reset();
            ExecuteEvents.Execute(selected, _baseData, ExecuteEvents.select);
        }
        finally
        {
            _selecting = false;
        }
    }

    void IEngineSystem.OnFrameStart()
    {
        current = this;
        var sel = currentSelectedGameObject;
        if (sel is not null && !sel.activeInHierarchy) SetSelectedGameObject(null);
        ProcessMouse();
        ProcessTouches();
        if (sendNavigationEvents) ProcessNavigation();
    }

    void IEngineSystem.OnFrameEnd() => Selectable.RefreshAllStates();

    void IEngineSystem.OnReset()
    {
        _pointers.Clear();
        _hits.Clear();
        _selected = null;
        firstSelectedGameObject = null;
        navigationActive = true;
        modalRoot = null;
        _moveRepeat.Clear();
        _backActions.Clear();
        sendNavigationEvents = true;
        Raycasters.Clear();
        Selectable.ClearRegistry();
    }

    private void SortRaycasters()
    {
        if (!_raycastersUnsorted) return;
        _raycastersUnsorted = false;
        // Insertion sort: stable, no allocation, and the list is short.
        for (int i = 1; i < Raycasters.Count; i++)
        {
            var item = Raycasters[i];
            int j = i - 1;
            while (j >= 0 && Below(Raycasters[j], item))
            {
                Raycasters[j + 1] = Raycasters[j];
                j--;
            }
            Raycasters[j + 1] = item;
        }
    }

    private static bool Below(IRaycaster a, IRaycaster b) =>
        a.sortOrder < b.sortOrder || (a.sortOrder == b.sortOrder && a.sequence < b.sequence);

    private PointerEventData Pointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerEventData { pointerId = id };
            _pointers[id] = p;
        }
        return p;
    }

    private void ProcessMouse()
    {
        var data = Pointer(MousePointerId);
        bool pressed = Input.GetMouseButtonDown(0), released = Input.GetMouseButtonUp(0), held = Input.GetMouseButton(0);
        ProcessPointer(data, Input.mousePosition, pressed, released, held, firstContact: false);
        Vector2 wheel = Input.mouseScrollDelta;
        if (wheel != Vector2.Zero)
        {
            data.scrollDelta = wheel;
            data.Reset();
            ExecuteEvents.ExecuteHierarchy(data.pointerCurrentRaycast.gameObject, data, ExecuteEvents.scroll);
            data.scrollDelta = Vector2.Zero;
        }
    }

    private void ProcessTouches()
    {
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            // With the mouse standing in as touch 0, that touch is the mouse pointer already handled.
            if (Input.mouseAsTouch && touch.fingerId == 0) continue;
            var data = Pointer(touch.fingerId);
            bool began = touch.phase == TouchPhase.Began;
            bool ended = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
            ProcessPointer(data, touch.position, began, ended, !ended, firstContact: began);
            if (ended) HandleEnterExit(data, null);
        }
    }

    private void ProcessPointer(PointerEventData data, Vector2 position, bool pressed, bool released, bool held, bool firstContact)
    {
        data.Reset();
        bool still = !firstContact && !pressed && !released && position == data.position;
        data.delta = firstContact ? Vector2.Zero : position - data.position;
        data.position = position;
        var key = new HitKey(UILayoutVersion.Value, Transform.HierarchyVersion, Screen.width, Screen.height);
        // A still pointer over an unchanged layout hits what it hit last frame.
        if (!still || !data.LastHitValid || data.LastHit != key)
        {
            RaycastAll(position, _hits);
            data.pointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
            data.LastHit = key;
            data.LastHitValid = true;
        }
        var target = data.pointerCurrentRaycast.gameObject;
        HandleEnterExit(data, target);
        if (pressed) Press(data, target);
        if (released) Release(data, target);
        else if (held || pressed) Drag(data);
    }

    private void Press(PointerEventData data, SceneObject? target)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        navigationActive = false;

        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(target);
        if (selectHandler != currentSelectedGameObject) SetSelectedGameObject(null);

        var pressed = ExecuteEvents.ExecuteHierarchy(target, data, ExecuteEvents.pointerDown);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        pressed ??= click;
        float now = Time.unscaledTime;
        data.clickCount = pressed is not null && pressed == data.pointerClick && now - data.clickTime < 0.3f ? data.clickCount + 1 : 1;
        data.clickTime = now;
        data.pointerPress = pressed;
        data.rawPointerPress = target;
        data.pointerClick = click;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private void Release(PointerEventData data, SceneObject? target)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUp);
        var clickNow = ExecuteEvents.GetEventHandler<IPointerClickHandler>(target);
        if (data.pointerClick is not null && data.pointerClick == clickNow && data.eligibleForClick)
            ExecuteEvents.Execute(data.pointerClick, data, ExecuteEvents.pointerClick);
        if (data.pointerDrag is not null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDrag);
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
        data.eligibleForClick = false;
    }

    private void Drag(PointerEventData data)
    {
        if (data.pointerDrag is null) return;
        if (!data.dragging)
        {
            float threshold = pixelDragThreshold;
            if (data.useDragThreshold && (data.position - data.pressPosition).LengthSquared() < threshold * threshold) return;
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDrag);
            data.dragging = true;
            if (data.pointerPress != data.pointerDrag)
            {
                // A drag is not a click: the pressed widget lets go without acting.
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUp);
                data.eligibleForClick = false;
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
        }
        if (data.dragging && data.IsPointerMoving()) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.drag);
    }

    private static void HandleEnterExit(PointerEventData data, SceneObject? target)
    {
        if (target is null || !data.pointerEnter.IsAlive())
        {
            for (int i = data.Hovered.Count - 1; i >= 0; i--) ExecuteEvents.Execute(data.Hovered[i], data, ExecuteEvents.pointerExit);
            data.Hovered.Clear();
            data.pointerEnter = null;
            if (target is null) return;
        }
        if (data.pointerEnter == target) return;
        Transform? common = CommonRoot(data.pointerEnter, target);
        if (data.pointerEnter is not null)
        {
            for (Transform? t = data.pointerEnter.transform; t is not null && t != common; t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExit);
                data.Hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = target;
        for (Transform? t = target.transform; t is not null && t != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnter);
            data.Hovered.Add(t.gameObject);
        }
    }

    private static Transform? CommonRoot(SceneObject? a, SceneObject b)
    {
        if (a is null) return null;
        for (Transform? x = a.transform; x is not null; x = x.parent)
        {
            for (Transform? y = b.transform; y is not null; y = y.parent)
            {
                if (x == y) return x;
            }
        }
        return null;
    }

    private void ProcessNavigation()
    {
        var selected = currentSelectedGameObject;
        _baseData.Reset();
        if (selected is not null) ExecuteEvents.Execute(selected, _baseData, ExecuteEvents.updateSelected);
        // A focused input field takes this frame's keys.
        if (_baseData.used) return;

        var move = ReadMove();
        if (move != MoveDirection.None)
        {
            navigationActive = true;
            if (selected is null) SelectFirst();
            else
            {
                _axisData.Reset();
                _axisData.moveDir = move;
                ExecuteEvents.Execute(selected, _axisData, ExecuteEvents.move);
            }
        }
        if (Input.GetKeyDown(Key.Tab))
        {
            navigationActive = true;
            bool back = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
            var next = Selectable.FindInReadingOrder(selected?.GetComponent<Selectable>(), forward: !back);
            if (next is not null) SetSelectedGameObject(next.gameObject);
        }
        selected = currentSelectedGameObject;
        if (Input.GetKeyDown(Key.Enter) || Input.GetGamepadButtonDown(GamepadButton.South))
        {
            if (selected is not null)
            {
                navigationActive = true;
                _baseData.Reset();
                ExecuteEvents.Execute(selected, _baseData, ExecuteEvents.submit);
            }
        }
        if (Input.GetKeyDown(Key.Escape) || Input.GetGamepadButtonDown(GamepadButton.East) || Input.GetGamepadButtonDown(GamepadButton.Select))
        {
            _baseData.Reset();
            if (selected is not null) ExecuteEvents.Execute(selected, _baseData, ExecuteEvents.cancel);
            if (!_baseData.used) Back();
        }
    }

    private MoveDirection ReadMove()
    {
        var dir = MoveDirection.None;
        if (Input.GetKey(Key.Left) || Input.GetGamepadButton(GamepadButton.DpadLeft)) dir = MoveDirection.Left;
        else if (Input.GetKey(Key.Right) || Input.GetGamepadButton(GamepadButton.DpadRight)) dir = MoveDirection.Right;
        else if (Input.GetKey(Key.Up) || Input.GetGamepadButton(GamepadButton.DpadUp)) dir = MoveDirection.Up;
        else if (Input.GetKey(Key.Down) || Input.GetGamepadButton(GamepadButton.DpadDown)) dir = MoveDirection.Down;
        else if (Input.gamepadConnected)
        {
            float x = Input.GetGamepadAxis(GamepadAxis.LeftX), y = Input.GetGamepadAxis(GamepadAxis.LeftY);
            const float dead = 0.5f;
            if (MathF.Abs(x) >= MathF.Abs(y))
            {
                if (x <= -dead) dir = MoveDirection.Left;
                else if (x >= dead) dir = MoveDirection.Right;
            }
            else if (y >= dead) dir = MoveDirection.Up;
            else if (y <= -dead) dir = MoveDirection.Down;
        }
        return _moveRepeat.Fire((int)dir, Time.unscaledTime, repeatDelay, repeatRate) ? dir : MoveDirection.None;
    }

    private void SelectFirst()
    {
        var first = firstSelectedGameObject;
        var sel = first.IsAlive() && first!.activeInHierarchy ? first.GetComponent<Selectable>() : null;
        if (sel is null || !sel.IsInteractable()) sel = Selectable.FindTopLeft();
        if (sel is not null) SetSelectedGameObject(sel.gameObject);
    }
}
