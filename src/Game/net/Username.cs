using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Frontend;
using KartRace.Game.Progress;

namespace KartRace.Game.net;

/// <summary>The online name entry: shows the player's name and stores a new one that keeps the name rules.</summary>
public sealed class Username : Behaviour
{
    public Text? usernameText;
    public InputField? usernameField;

    protected override void Start()
    {
        string name = PlayerNames.LocalName();
        if (usernameText is not null) usernameText.text = RichText.Escape(name);
        usernameField?.SetTextWithoutNotify(name);
    }

    /// <summary>The save button: a name that breaks the rules is refused with "Invalid name" and nothing is stored.</summary>
    public void SaveName()
    {
        string typed = usernameField?.text ?? string.Empty;
        if (PlayerNames.Refusal(typed) is { } refusal)
        {
            MessageBox.Show(refusal, MessageBox.DefaultButton, string.Empty, null);
            return;
        }
        string name = typed.Trim();
        PlayerKeys.userName.Set(name);
        PlayerKeys.Save();
        if (usernameText is not null) usernameText.text = RichText.Escape(name);
        usernameField?.SetTextWithoutNotify(name);
    }
}
