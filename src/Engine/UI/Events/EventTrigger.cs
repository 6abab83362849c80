/*
 * Routes UI event callbacks on one object to listeners picked by event kind. AddListener files a
 * listener under the entry for its kind, and each interface method passes its kind and data to
 * Raise, which invokes the matching entries. The list of entries is the shared state between the
 * two sides: it starts empty, and an event with no matching entry is still received but runs
 * nothing.
 */
using KartRace.Engine.Objects;

namespace KartRace.Engine.UI.Events;

public enum EventTriggerType
{
    PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, InitializePotentialDrag, BeginDrag, Drag, EndDrag,
    Scroll, UpdateSelected, Select, Deselect, Move, Submit, Cancel,
}

/// <summary>
/// Runs listeners for chosen UI events on its object (pointer down and up for touch areas, for example) without a
/// component of its own. It takes every kind of event, so it also stops them from reaching objects above it.
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler,
    IUpdateSelectedHandler, ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>One event kind and what runs for it.</summary>
    public sealed class Entry(EventTriggerType eventID)
    {
        public EventTriggerType eventID { get; } = eventID;

        public UIEvent<BaseEventData> callback { get; } = new();
    }

    /// <summary>
    /// The list itself is open to callers, so entries can also be added or removed without going
    /// through AddListener.
    /// </summary>
    public List<Entry> triggers { get; } = new();

    /// <summary>Adds a listener for an event kind, creating its entry when needed.</summary>
    public void AddListener(EventTriggerType type, Action<BaseEventData> listener)
    {
        for (int i = 0; i < triggers.Count; i++)
        {
            // The first entry of this kind is reused. Adding two PointerDown listeners through
            // this method to an empty list therefore leaves one entry holding both.
            if (triggers[i].eventID != type) continue;
            triggers[i].callback.AddListener(listener);
            return;
        }
        // Reached only when no entry has this kind, including when the list is empty.
        var entry = new Entry(type);
        entry.callback.AddListener(listener);
        triggers.Add(entry);
    }

    private void Raise(EventTriggerType type, BaseEventData data)
    {
        // There is no stop at the first match, because callers can put two entries of one kind in
        // the list; both then run, in list order. Count is read again on each pass, so a listener
        // that adds or removes entries changes what the rest of the loop visits.
        for (int i = 0; i < triggers.Count; i++)
        {
            if (triggers[i].eventID == type) triggers[i].callback.Invoke(data);
        }
    }

    public void OnPointerEnter(PointerEventData eventData) => Raise(EventTriggerType.PointerEnter, eventData);
    public void OnPointerExit(PointerEventData eventData) => Raise(EventTriggerType.PointerExit, eventData);
    public void OnPointerDown(PointerEventData eventData) => Raise(EventTriggerType.PointerDown, eventData);
    public void OnPointerUp(PointerEventData eventData) => Raise(EventTriggerType.PointerUp, eventData);
    public void OnPointerClick(PointerEventData eventData) => Raise(EventTriggerType.PointerClick, eventData);
    public void OnInitializePotentialDrag(PointerEventData eventData) => Raise(EventTriggerType.InitializePotentialDrag, eventData);
    public void OnBeginDrag(PointerEventData eventData) => Raise(EventTriggerType.BeginDrag, eventData);
    public void OnDrag(PointerEventData eventData) => Raise(EventTriggerType.Drag, eventData);
    public void OnEndDrag(PointerEventData eventData) => Raise(EventTriggerType.EndDrag, eventData);
    public void OnScroll(PointerEventData eventData) => Raise(EventTriggerType.Scroll, eventData);
    public void OnUpdateSelected(BaseEventData eventData) => Raise(EventTriggerType.UpdateSelected, eventData);
    public void OnSelect(BaseEventData eventData) => Raise(EventTriggerType.Select, eventData);
    public void OnDeselect(BaseEventData eventData) => Raise(EventTriggerType.Deselect, eventData);
    /// <summary>
    /// Move carries AxisEventData, passed on as its base type, so a listener must cast to read the
    /// axis details.
    /// </summary>
    public void OnMove(AxisEventData eventData) => Raise(EventTriggerType.Move, eventData);
    public void OnSubmit(BaseEventData eventData) => Raise(EventTriggerType.Submit, eventData);
    public void OnCancel(BaseEventData eventData) => Raise(EventTriggerType.Cancel, eventData);
}
