namespace KartRace.Game.Services;

/// <summary>How a break ended: watched to the end (its reward is due), closed early, or never shown.</summary>
public enum BreakEnd { Watched, Closed, Failed }

/// <summary>What a break is for: a reward the player asked for, or the break when the game comes back to the front.</summary>
public enum BreakKind { Rewarded, AppOpen }

/// <summary>
/// Where rewarded breaks come from. The service asks it whether it offers breaks at all and has one ready now,
/// and shows one; the provider reports the end once through the callback, on the main thread.
/// </summary>
public interface IRewardedBreakProvider
{
    string Name { get; }

    /// <summary>The provider gives breaks at all; without, reward buttons stay hidden.</summary>
    bool Offers { get; }

    /// <summary>A break can be shown now.</summary>
    bool IsReady { get; }

    /// <summary>Shows a break; <paramref name="ended"/> is told how it ended.</summary>
    void Show(BreakKind kind, string reward, Action<BreakEnd> ended);
}

/// <summary>The "none" provider: no breaks, so no reward button shows.</summary>
public sealed class NoBreakProvider : IRewardedBreakProvider
{
    public string Name => ServiceSettings.NoBreakProvider;
    public bool Offers => false;
    public bool IsReady => false;
    public void Show(BreakKind kind, string reward, Action<BreakEnd> ended) => ended(BreakEnd.Failed);
}
