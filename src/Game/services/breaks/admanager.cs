using KartRace.Engine.Diagnostics;
using KartRace.Game.Frontend;

namespace KartRace.Game.Services;

/// <summary>
/// The rewarded-break service, one per process: shows a break from the configured provider and pays its reward
/// only when the break was watched to the end, exactly once. Consent comes first; without a break to show the
/// player is told so.
/// </summary>
public sealed class admanager
{
    public const string NoBreakText = "No video available right now";

    /// <summary>Seconds after a break ends before a break on coming back to the front may show.</summary>
    public const float AppOpenPause = 5f;

    private static admanager? _instance;

    private static readonly Dictionary<string, Func<IRewardedBreakProvider>> Providers = new(StringComparer.Ordinal);

    /// <summary>Makes the provider a setting can name; the desktop registers its bonus break here.</summary>
    public static void RegisterProvider(string name, Func<IRewardedBreakProvider> make) => Providers[name] = make;

    /// <summary>The provider the setting names; an unknown name gives none, so no reward button shows.</summary>
    public static IRewardedBreakProvider CreateProvider(string name)
    {
        if (Providers.TryGetValue(name, out var make)) return make();
        if (name != ServiceSettings.NoBreakProvider) Log.Warning($"No rewarded-break provider \"{name}\": reward buttons hidden");
        return new NoBreakProvider();
    }

    public static admanager instance => _instance ??= new admanager(CreateProvider(ServiceSettings.RewardedBreakProvider));

    public admanager(IRewardedBreakProvider provider)
    {
        Provider = provider;
        // The store's first-visit flag starts clear with the service, so the store greets from a known state.
        Progress.PlayerKeys.FirstTimeShop.Set(0);
        Log.Info($"Rewarded breaks from \"{provider.Name}\"" + (testMode ? " (test mode)" : ""));
    }

    public IRewardedBreakProvider Provider { get; set; }

    /// <summary>Test breaks, as the build configuration says.</summary>
    public readonly bool testMode = ServiceSettings.BreakTestMode;

    /// <summary>The reward of the break on screen; taken (and cleared) before it runs.</summary>
    public Action? completeAction;

    /// <summary>A break is on screen (or being asked for).</summary>
    public bool Showing { get; private set; }

    /// <summary>Reward buttons show: the provider gives breaks and the player has not refused them.</summary>
    public static bool RewardsOffered => instance.Provider.Offers && UmpManagerz.State != UmpManagerz.Refused;

    /// <summary>
    /// Shows a rewarded break; <paramref name="action"/> runs once when it was watched to the end. False when
    /// nothing was shown now (no provider, consent asked or refused, a break already showing, none ready).
    /// </summary>
    public bool ShowRewardedVideAdGeneric(Action action, string reward = "")
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!Provider.Offers || Showing) return false;
        if (UmpManagerz.State == UmpManagerz.NotAsked)
        {
            UmpManagerz.Ask(allowed =>
            {
                if (allowed) ShowRewardedVideAdGeneric(action, reward);
            });
            return false;
        }
        if (!UmpManagerz.CanRequestAds) return false;

        AppOpen.isAdShown = false;
        completeAction = action;
        if (!Provider.IsReady)
        {
            NothingShown();
            return false;
        }
        Showing = true;
        int id = ++_breakId;
        bool failed = false;
        Provider.Show(BreakKind.Rewarded, reward, end =>
        {
            if (end == BreakEnd.Failed) failed = true;
            Ended(id, end);
        });
        return !failed;
    }

    private int _breakId;

    private void Ended(int id, BreakEnd end)
    {
        // Only the break on screen ends: a late or repeated report of an earlier one changes nothing.
        if (id != _breakId || !Showing) return;
        if (end == BreakEnd.Failed)
        {
            Showing = false;
            NothingShown();
            return;
        }
        Showing = false;
        AppOpen.AllowAfter(AppOpenPause);
        // Taken before it runs: a second report of the same end finds nothing to pay.
        var reward = completeAction;
        completeAction = null;
        if (end != BreakEnd.Watched)
        {
            Log.Info("Bonus break closed early: no reward");
            return;
        }
        if (reward is null) return;
        Log.Info("Bonus break watched to the end: reward granted");
        reward();
    }

    private void NothingShown()
    {
        completeAction = null;
        AppOpen.isAdShown = true;
        Log.Info("Rewarded video is not ready at the moment! Please try again later!");
        MessageBox.Show(NoBreakText, MessageBox.DefaultButton, null);
    }

    public static void Reset() => _instance = null;
}
