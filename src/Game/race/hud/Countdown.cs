using KartRace.Engine.Objects;
using KartRace.Engine.UI;

namespace KartRace.Game.Race.Hud;

/// <summary>The start countdown label: "2", "1", "GO!" as the count falls, then hidden for the next race.</summary>
public sealed class Countdown : Behaviour
{
    public Text? mainText;

    public const float RefusalFontSize = 28f;

    protected override void Update()
    {
        if (mainText is null) mainText = GetComponent<Text>();
        if (mainText is null) return;
        var refusal = GameManager.gamemanager?.StartRefusal;
        if (refusal is not null)
        {
            // A race that cannot start says so where the player is looking, instead of counting down forever.
            if (!ReferenceEquals(mainText.text, refusal))
            {
                mainText.text = refusal;
                mainText.fontSize = RefusalFontSize;
            }
            return;
        }
        var show = CountdownLabel.For(GameManager.count);
        var text = CountdownLabel.TextFor(show);
        if (text is null) return;
        if (!ReferenceEquals(mainText.text, text)) mainText.text = text;
        if (show == CountdownShow.Hide) mainText.color = mainText.color.WithAlpha(0f);
    }
}
