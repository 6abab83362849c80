using KartRace.Engine.Objects;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Services;

namespace KartRace.Game.Frontend.Settings;

/// <summary>
/// The settings' bonus-break row: shows the stored consent and changes it either way. The reward buttons read the
/// consent as they draw, so a change shows on them at once.
/// </summary>
public sealed class BreakConsentChoice : Behaviour
{
    /// <summary>By consent state: not asked, allowed, refused.</summary>
    public static readonly string[] Labels = { "ASK FIRST", "ON", "OFF" };

    public Stepper? stepper;

    public static void Attach(Stepper stepper)
    {
        stepper.gameObject.AddComponent<BreakConsentChoice>().stepper = stepper;
        stepper.onValueChanged.AddListener(UmpManagerz.Choose);
    }

    // Follows an answer given to the consent question while the page was built but not showing.
    protected override void Update()
    {
        int state = UmpManagerz.State;
        if (stepper is not null && stepper.index != state) stepper.SetIndexWithoutNotify(state);
    }
}
