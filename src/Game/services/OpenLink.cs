using KartRace.Engine.Objects;
using KartRace.Engine.UI.Events;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Progress;

namespace KartRace.Game.Services;

/// <summary>
/// The terms window: shown until the player accepts, then never again. Its document buttons open their
/// addresses; while it shows, keys reach only its buttons. Accepting is stored and saved at once and closes it.
/// </summary>
public sealed class OpenLink : Behaviour
{
    public int terms;
    public Button? acceptButton;

    protected override void Start()
    {
        terms = PlayerKeys.GDPR_Window.Get();
        if (terms != 0)
        {
            gameObject.SetActive(false);
            return;
        }
        var events = EventSystem.current;
        if (events is null) return;
        events.modalRoot = transform;
        if (acceptButton is not null) events.SetSelectedGameObject(acceptButton.gameObject);
    }

    public void Open(string link) => ExternalLinks.Open(link);

    public void AceptTerms()
    {
        terms = 1;
        PlayerKeys.GDPR_Window.Set(1);
        PlayerKeys.Save();
        var events = EventSystem.current;
        if (events is not null && events.modalRoot == transform) events.modalRoot = null;
        gameObject.SetActive(false);
    }
}
