/*
 * Finds the Text on its own object at Start, then polls sourceText every frame and copies its
 * string over, doing nothing while either is null.
 */
using KartRace.Engine.Objects;
using KartRace.Engine.UI;

namespace KartRace.Game.Frontend.Widgets;

/// <summary>Mirrors another text into the text on its object.</summary>
public sealed class hookText : Behaviour
{
    public Text? sourceText;
    public Text? thisText;

    protected override void Start()
    {
        thisText = GetComponent<Text>();
        Mirror();
    }

    protected override void Update() => Mirror();

    private void Mirror()
    {
        if (thisText is null || sourceText is null) return;
        // Assigns only on a difference, so unchanged frames skip the setter.
        if (!string.Equals(thisText.text, sourceText.text, StringComparison.Ordinal)) thisText.text = sourceText.text;
    }
}
