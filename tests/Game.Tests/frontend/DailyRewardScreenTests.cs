/*
 * Drives the daily reward page with a clock that the tests set by hand, so a day passes without
 * waiting. Open installs the clock and any stored keys, loads the front end, opens the page and
 * returns the manager to inspect. The caller disposes the sandbox. Moving the clock alone changes
 * nothing on the page: the host has to run for a moment before the new date shows.
 */
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Game.Content.Frontend;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Progress;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Frontend;

/// <summary>The daily reward page on a set clock: the tiles, the collect, the countdown and the main panel's entry.</summary>
public class DailyRewardScreenTests
{
    /// <summary>
    /// Time stands still until a test assigns Now, so the countdown text can be compared exactly.
    /// </summary>
    private sealed class SetClock(DateTime now) : IClock
    {
        public DateTime Now { get; set; } = now;
    }

    private static (GameSandbox, SetClock, DailyRewardManager, UiPanel) Open(DateTime now, Action? keys = null)
    {
        var sandbox = new GameSandbox();
        var clock = new SetClock(now);
        // Both the clock and the keys must be in place before scene 0 loads, because a broken run
        // is cleared as the front end starts.
        Time.clock = clock;
        keys?.Invoke();
        SceneManager.LoadScene(0);
        sandbox.Host.RunSeconds(0.5f);
        var panel = PanelManager.Inst!.GetByName(FrontEndPanels.DailyReward)!;
        PanelManager.Inst.JustOpenPanel(panel);
        sandbox.Host.RunSeconds(0.5f);
        var manager = KartRace.Engine.Objects.SceneObject.Find(DailyRewardPanel.ManagerName)!.GetComponent<DailyRewardManager>()!;
        return (sandbox, clock, manager, panel);
    }

    [Fact]
    public void FreshInstall_Day1Of5ToCollect_Collect_Pays50_ThenCountsDownToMidnight()
    {
        var (sandbox, clock, manager, _) = Open(new DateTime(2026, 12, 25, 12, 0, 0));
        using (sandbox)
        {
            Assert.True(manager.CollectButton!.gameObject.activeSelf);
            Assert.False(manager.Timer!.activeSelf);
            Assert.Equal("Day 1", manager.RewardButtons[0]!.T_Day!.text);
            Assert.Equal("UNLOCKED", manager.RewardButtons[0]!.TCollected!.text);
            Assert.Equal("Locked", manager.RewardButtons[1]!.TCollected!.text);
            Assert.Equal(0.6f, manager.RewardButtons[1]!.CG!.alpha);
            Assert.Equal("50\n Coins", manager.RewardButtons[0]!.TReward!.text);
            // The balance is read first, so the checks are on the amount paid and do not depend on
            // what a new player starts with.
            int before = PlayerKeys.Current_Money.Get();

            manager.CollectButton.onClick.Invoke();
            Assert.Equal(before + 50, PlayerKeys.Current_Money.Get());
            Assert.Equal("COLLECTED", manager.RewardButtons[0]!.TCollected!.text);
            // After the collect, day 2 promises tomorrow while day 3 stays plainly locked.
            Assert.Equal(DailyRewardButton.TomorrowText, manager.RewardButtons[1]!.TCollected!.text);
            Assert.Equal("Locked", manager.RewardButtons[2]!.TCollected!.text);
            Assert.False(manager.CollectButton.gameObject.activeSelf);
            Assert.True(manager.Timer.activeSelf);
            Assert.Equal(0.7f, manager.CG!.alpha);
            sandbox.Host.RunSeconds(0.1f);
            Assert.Equal(DailyRewardRules.Countdown(clock.Now), manager.T1!.text);
            Assert.StartsWith("NEXT BONUS", manager.buttonText!.text);

            // The day is already collected, so the call pays nothing and the balance stays at 50
            // above the start.
            manager.CollectDailyReward(true);   // a late doubled reward the same day
            Assert.Equal(before + 50, PlayerKeys.Current_Money.Get());

            // One second past midnight is only about twelve hours after the collect at noon, so
            // the next reward follows the calendar date and not a full 24 hours.
            clock.Now = new DateTime(2026, 12, 26, 0, 0, 1);
            sandbox.Host.RunSeconds(0.1f);
            Assert.True(manager.CollectButton.gameObject.activeSelf);
            Assert.Equal(1f, manager.CG.alpha);
            Assert.Equal("UNLOCKED", manager.RewardButtons[1]!.TCollected!.text);
        }
    }

    [Fact]
    public void RunBrokenSinceTheLastStart_IsClearedWhenTheFrontEndStarts()
    {
        // Rewards were taken on the 5th and 6th and the front end starts on the 9th. The 7th and
        // 8th were missed, so the run is dropped: the count is 0 and the page offers day 1 and its
        // 50 coins again.
        var (sandbox, _, manager, _) = Open(new DateTime(2026, 5, 9), () =>
        {
            DailyRewardRules.Collect(new DateTime(2026, 5, 5), false);
            DailyRewardRules.Collect(new DateTime(2026, 5, 6), false);
        });
        using (sandbox)
        {
            Assert.Equal(0, PlayerKeys.CollectedRewards.Get());
            Assert.Equal(50, manager.RewardToGive);
            Assert.Equal(1, manager.RewardCollectDay);
        }
    }
}
