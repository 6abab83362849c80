/*
 * Posts notices to the static PlayerNotices queue, then steps a headless host and reads what the
 * banner shows. The limit test takes from the queue directly, without a banner.
 */
using KartRace.Engine.Hosting;
using KartRace.Engine.Timing;
using KartRace.Engine.UI.Notices;

namespace KartRace.Engine.Tests.UI.Notices;

/// <summary>Notices posted before any screen exists are shown once each, in order, also while the game is paused.</summary>
public sealed class NoticeBannerTests
{
    [Fact]
    public void Banner_ShowsEachNoticeOnceInOrder_ForItsTime_ThenHides()
    {
        using var host = new HeadlessHost();
        PlayerNotices.Post("first");
        PlayerNotices.Post("second");
        PlayerNotices.Post("first"); // already waiting: not shown twice
        var banner = NoticeBanner.Create();
        banner.showSeconds = 2f;
        Time.timeScale = 0f; // a paused race still shows it

        // With 2 seconds each, "first" still shows at 1.5, "second" has replaced it at 2.5, and
        // both are over by 5. A queued duplicate would still be showing then, from about 4 to 6.
        host.Step();
        Assert.Equal("first", banner.Showing);
        Assert.Equal("first", banner.label!.text);
        Assert.True(banner.strip!.activeSelf);
        host.RunSeconds(1.5f);
        Assert.Equal("first", banner.Showing);
        host.RunSeconds(1f);
        Assert.Equal("second", banner.Showing);
        host.RunSeconds(2.5f);
        Assert.Null(banner.Showing);
        Assert.False(banner.strip.activeSelf);
        Assert.Equal(0, PlayerNotices.Count);

        PlayerNotices.Post("later");
        host.Step();
        Assert.Equal("later", banner.Showing);
    }

    [Fact]
    public void Notices_BeyondTheLimit_DropTheOldest()
    {
        using var host = new HeadlessHost();
        // Numbers run from 0 to MaxPending + 2, three too many, so notices 0, 1 and 2 are dropped
        // and "notice 3" is the oldest left.
        for (int i = 0; i < PlayerNotices.MaxPending + 3; i++) PlayerNotices.Post("notice " + i);
        Assert.Equal(PlayerNotices.MaxPending, PlayerNotices.Count);
        Assert.True(PlayerNotices.TryTake(out string? oldest));
        Assert.Equal("notice 3", oldest);
    }
}
