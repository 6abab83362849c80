using KartRace.Engine.Objects;
using KartRace.Engine.UI;

namespace KartRace.Game.net;

/// <summary>A panel of the online scene that starts hidden and can be found while hidden; optionally shows a message.</summary>
public sealed class OnlinePanel : Behaviour
{
    public Text? message;

    /// <summary>Shows the panel with <paramref name="text"/> in its message (escaped: it may hold a peer's words).</summary>
    public void Show(string text)
    {
        if (message is not null) message.text = RichText.Escape(text);
        gameObject.SetActive(true);
    }
}
