using KartRace.Game.Progress;
using KartRace.Game.Services;

namespace KartRace.Game.Tests.Services.Breaks;

/// <summary>A provider the test ends by hand: watched, closed early, or reported twice.</summary>
public sealed class TestBreakProvider : IRewardedBreakProvider
{
    public const string ProviderName = "test";

    private Action<BreakEnd>? _ended;

    public string Name => ProviderName;
    public bool Offers { get; set; } = true;
    public bool IsReady { get; set; } = true;
    public int Shown { get; private set; }
    public BreakKind LastKind { get; private set; }
    public bool Open => _ended is not null;

    public void Show(BreakKind kind, string reward, Action<BreakEnd> ended)
    {
        Shown++;
        LastKind = kind;
        _ended = ended;
    }

    /// <summary>Reports the end; <paramref name="keep"/> leaves the callback so a duplicate report can follow.</summary>
    public void End(BreakEnd how, bool keep = false)
    {
        var ended = _ended;
        if (!keep) _ended = null;
        ended?.Invoke(how);
    }

    /// <summary>Makes the service use a fresh test provider, with consent already given unless told otherwise.</summary>
    public static TestBreakProvider Install(bool consent = true)
    {
        var provider = new TestBreakProvider();
        admanager.RegisterProvider(ProviderName, () => provider);
        ServiceSettings.RewardedBreakProvider = ProviderName;
        admanager.Reset();
        if (consent) PlayerKeys.BreakConsent.Set(UmpManagerz.Allowed);
        return provider;
    }
}
