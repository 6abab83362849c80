/*
 * Finds the components that implement a handler interface and calls them through a delegate that
 * names the method to run. Execute works on one object, while ExecuteHierarchy first asks
 * GetEventHandler for the nearest object that can handle the event and then runs Execute on it.
 * GetEventHandler climbs the parents using CanHandle, which shares the IsLive test with Execute.
 * The delegates at the end pair each interface with its method and cast the event data where the
 * method needs a derived type.
 */
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;

namespace KartRace.Engine.UI.Events;

/// <summary>
/// Delivers an event to the live components of an object that handle it, or to the nearest such object up the
/// hierarchy. Callers pass static lambdas, which the compiler caches, so delivery allocates nothing.
/// </summary>
public static class ExecuteEvents
{
    /// <summary>Calls every live handler of <typeparamref name="T"/> on the object; true when there was one.</summary>
    public static bool Execute<T>(SceneObject? target, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        // A null, destroyed or inactive target yields false before its components are read.
        if (!target.IsAlive() || !target!.activeInHierarchy) return false;
        bool any = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // Liveness is tested just before each call, so a handler that an earlier one disabled
            // or destroyed in this same pass is skipped.
            if (comps[i] is not T handler || !IsLive(comps[i])) continue;
            // Set before the call, so a handler that throws still counts as having handled the
            // event.
            any = true;
            try
            {
                // When GameLoopRethrows returns false, an exception is logged and the next handler
                // still runs. When it returns true, the filter lets the exception leave Execute,
                // and the remaining handlers are not called.
                call(handler, data);
            }
            catch (Exception ex) when (!UIEvent.GameLoopRethrows())
            {
                Log.Error($"{ex.GetType().Name} in {comps[i].GetType().Name} handling {typeof(T).Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
        return any;
    }

    /// <summary>Delivers to the nearest object from <paramref name="start"/> upwards that handles it; returns that object.</summary>
    public static SceneObject? ExecuteHierarchy<T>(SceneObject? start, BaseEventData data, Action<T, BaseEventData> call) where T : class, IEventSystemHandler
    {
        var handlerObject = GetEventHandler<T>(start);
        // Nothing from the start up to the root handles the event, so no call is made.
        if (handlerObject is null) return null;
        Execute(handlerObject, data, call);
        return handlerObject;
    }

    /// <summary>The nearest object from <paramref name="start"/> upwards with a live handler of <typeparamref name="T"/>.</summary>
    public static SceneObject? GetEventHandler<T>(SceneObject? start) where T : class, IEventSystemHandler
    {
        if (!start.IsAlive()) return null;
        // The search begins at the start object itself. With a label that has no click handler
        // inside a button that has one, the first pass fails on the label and the second returns
        // the button's object.
        for (Transform? t = start!.transform; t is not null; t = t.parent)
        {
            if (CanHandle<T>(t.gameObject)) return t.gameObject;
        }
        return null;
    }

    public static bool CanHandle<T>(SceneObject go) where T : class, IEventSystemHandler
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T && IsLive(comps[i])) return true;
        }
        return false;
    }

    /// <summary>
    /// A component that is not a Behaviour only has to be undestroyed; a Behaviour must also be
    /// active and enabled.
    /// </summary>
    private static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>
    /// The cast requires callers to pass PointerEventData; another type throws InvalidCastException
    /// inside Execute's try block, where it is treated like a handler's own failure.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> pointerEnter = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> pointerExit = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> pointerDown = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> pointerUp = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> pointerClick = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> initializePotentialDrag = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> beginDrag = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> drag = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> endDrag = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> scroll = static (h, d) => h.OnScroll((PointerEventData)d);
    /// <summary>
    /// Selection handlers take the base type, so any event data will do here.
    /// </summary>
    public static readonly Action<ISelectHandler, BaseEventData> select = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> deselect = static (h, d) => h.OnDeselect(d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> updateSelected = static (h, d) => h.OnUpdateSelected(d);
    /// <summary>
    /// Needs AxisEventData; pointer data would fail the cast.
    /// </summary>
    public static readonly Action<IMoveHandler, BaseEventData> move = static (h, d) => h.OnMove((AxisEventData)d);
    public static readonly Action<ISubmitHandler, BaseEventData> submit = static (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData> cancel = static (h, d) => h.OnCancel(d);
}
