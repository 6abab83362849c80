using KartRace.Engine.Objects;
using KartRace.Engine.UI;

namespace KartRace.Game.Race.Hud;

/// <summary>The HUD's place: the local player's place in its own text and "ST", "ND", "RD" or "TH" in <see cref="st"/>.</summary>
public sealed class Position : Behaviour
{
    public Text? text;
    /// <summary>The suffix text.</summary>
    public Text? st;

    protected override void Start() => text ??= GetComponent<Text>();

    // PERF: cached strings; the texts only re-lay out when they change.
    protected override void Update()
    {
        int place = GameManager.playerPosition;
        if (text is not null) text.text = RaceHudText.Number(place);
        if (st is not null) st.text = RaceHudText.PlaceSuffix(place);
    }
}
