using KartRace.Engine.Objects;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Kart;
using KartRace.Game.Race;

namespace KartRace.Game.Frontend.Settings;

/// <summary>
/// A stepper of the difficulties: a step is the player's choice (stored), and the stepper follows a choice made
/// elsewhere (the settings page and the career page each have one).
/// </summary>
public sealed class DifficultyChoice : Behaviour
{
    public Stepper? stepper;

    public static void Attach(Stepper stepper)
    {
        stepper.gameObject.AddComponent<DifficultyChoice>().stepper = stepper;
        stepper.onValueChanged.AddListener(i => RaceDifficulty.Choose(DifficultyNames.FromStored(i)));
    }

    protected override void Update()
    {
        int chosen = (int)RaceDifficulty.Chosen;
        if (stepper is not null && stepper.index != chosen) stepper.SetIndexWithoutNotify(chosen);
    }
}
