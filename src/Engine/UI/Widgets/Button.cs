using KartRace.Engine.UI.Events;

namespace KartRace.Engine.UI.Widgets;

/// <summary>Runs <see cref="onClick"/> when clicked (released over itself) or submitted from the keys, if interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    public UIEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    public void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        onClick.Invoke();
    }
}
