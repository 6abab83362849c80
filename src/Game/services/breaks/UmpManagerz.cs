using KartRace.Engine.Diagnostics;
using KartRace.Game.Frontend;
using KartRace.Game.Progress;

namespace KartRace.Game.Services;

/// <summary>
/// The player's consent to bonus breaks, asked once and saved. Until it is asked the reward buttons show and the
/// first press asks; after a refusal every reward button stays hidden until the settings turn breaks back on.
/// </summary>
public static class UmpManagerz
{
    public const int NotAsked = 0, Allowed = 1, Refused = 2;
    public const string Question =
        "Bonus breaks: watch a short showcase of a world you have not opened yet to earn a reward. " +
        "Nothing is sent anywhere. Allow bonus breaks?";
    public const string AllowButton = "ALLOW", RefuseButton = "NO THANKS";

    public static int State => PlayerKeys.BreakConsent.Get() switch { Allowed => Allowed, Refused => Refused, _ => NotAsked };

    /// <summary>Breaks may be shown (consent given).</summary>
    public static bool CanRequestAds => State == Allowed;

    /// <summary>Asks once; the answer is saved at once and handed on. Asked already, the stored answer is handed on.</summary>
    public static void Ask(Action<bool> answered)
    {
        if (State != NotAsked)
        {
            answered(CanRequestAds);
            return;
        }
        MessageBox.Show(Question, AllowButton, RefuseButton, button =>
        {
            bool allowed = button == 1;
            Record(allowed);
            answered(allowed);
        });
    }

    /// <summary>The settings' choice: allowed, refused, or asked again at the next reward press.</summary>
    public static void Choose(int state)
    {
        if (state is Allowed or Refused)
        {
            Record(state == Allowed);
            return;
        }
        PlayerKeys.BreakConsent.Set(NotAsked);
        PlayerKeys.Save();
        Log.Info("Bonus breaks: asked again at the next reward");
    }

    public static void Record(bool allowed)
    {
        PlayerKeys.BreakConsent.Set(allowed ? Allowed : Refused);
        PlayerKeys.Save();
        Log.Info(allowed ? "Bonus breaks allowed" : "Bonus breaks refused: reward buttons hidden");
    }
}
