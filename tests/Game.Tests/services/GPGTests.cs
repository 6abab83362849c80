/*
 * Checks the leaderboard from time formatting to the page itself. Times are formatted in two ways,
 * from seconds and from stored milliseconds, and a finished time must read the same through both.
 * The posting and sign-in tests use the current games service in a sandbox. The page tests start
 * the front end, put times straight into the local store, open the leaderboard panel and run the
 * host briefly before reading its texts.
 */
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Progress;
using KartRace.Game.Services;
using KartRace.Game.Tests.Frontend;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Services;

/// <summary>Posting times, signing in and the leaderboard page of the front end.</summary>
public sealed class GPGTests
{
    /// <summary>
    /// The format is minutes, seconds, hundredths. Rounding comes before the split, so 59.996
    /// becomes 6000 hundredths and carries to 01:00:00, while 59.994 becomes 5999 and stays at
    /// 00:59:99. Negative and NaN times read as zero.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00:00")]
    [InlineData(83.456f, "01:23:46")]
    [InlineData(600f, "10:00:00")]
    [InlineData(59.996f, "01:00:00")]
    [InlineData(59.994f, "00:59:99")]
    [InlineData(119.999f, "02:00:00")]
    [InlineData(-3f, "00:00:00")]
    [InlineData(float.NaN, "00:00:00")]
    public void FormatTime_WorksInWholeHundredths_WithCarries(float seconds, string expected)
    {
        Assert.Equal(expected, GPG.formatTime(seconds));
    }

    /// <summary>
    /// Stored times are cut to hundredths, not rounded: 83456 ms shows 45 hundredths, where 83.456
    /// s shows 46 above. Minutes run on past 59, so an hour reads 60:00:00.
    /// </summary>
    [Theory]
    [InlineData(83456L, "01:23:45")]
    [InlineData(59999L, "00:59:99")]
    [InlineData(60000L, "01:00:00")]
    [InlineData(3_600_000L, "60:00:00")]
    [InlineData(0L, "00:00:00")]
    public void StoredMilliseconds_ShowAsWholeHundredths(long ms, string expected)
    {
        Assert.Equal(expected, GPG.FormatMilliseconds(ms));
    }

    /// <summary>
    /// Since one format rounds and the other cuts, the time has to be rounded before it is stored.
    /// For 45.996 s a plain 45996 ms would read 00:45:99 on the board, against 00:46:00 on the
    /// finish screen.
    /// </summary>
    [Theory]
    [InlineData(83.456f)]
    [InlineData(45.996f)]
    [InlineData(45.994f)]
    [InlineData(59.995f)]
    [InlineData(119.999f)]
    [InlineData(31.005f)]
    public void AFinishedTime_ReadsTheSameOnTheFinishScreen_AndOnTheBoard(float seconds)
    {
        using var sandbox = new GameSandbox();
        Assert.True(GPG.addScore(seconds));
        long kept = GamesServices.Current.Top(ServiceSettings.TimeTrialLeaderboard, 1).Single().Milliseconds;
        Assert.Equal(KartRace.Game.Race.Hud.RaceClockFormat.Format(seconds), GPG.FormatMilliseconds(kept));
        Assert.Equal(GPG.formatTime(seconds), GPG.FormatMilliseconds(kept));
    }

    [Fact]
    public void AddScore_PostsTheFirstAtOnce_DropsOneWithinFiveSeconds_AndNeverAShortOne()
    {
        using var sandbox = new GameSandbox();
        var board = GamesServices.Current;
        // The refused short time must not start the five-second wait, or the next post would be
        // dropped.
        Assert.False(GPG.addScore(29.9f));
        Assert.True(GPG.addScore(45f)); // the first score, right at start-up
        // 44 is better than 45 but is still dropped, because the wait goes by time since the last
        // post and not by the score.
        Assert.False(GPG.addScore(44f));
        sandbox.Host.RunSeconds(5.2f);
        Assert.True(GPG.addScore(43.5f));

        var top = board.Top(ServiceSettings.TimeTrialLeaderboard, 10);
        // Single also proves that the better time replaced the player's 45 and did not add a
        // second row.
        Assert.Equal(43_500, top.Single().Milliseconds);
        Assert.Equal(board.PlayerName, top[0].Name);
    }

    /// <summary>
    /// An empty name and a two-letter name both fail to sign in. Exactly one of the two callbacks
    /// must run, once.
    /// </summary>
    [Theory]
    [InlineData("Racer", true)]
    [InlineData("", false)]
    [InlineData("ab", false)]
    public void SignIn_RaisesSuccessOnlyWhenSignedIn(string storedName, bool signedIn)
    {
        using var sandbox = new GameSandbox();
        PlayerKeys.userName.Set(storedName);
        var go = new SceneObject("Login");
        var login = go.AddComponent<GPG_Login>();
        int success = 0, failed = 0;
        login.onSuccess = () => success++;
        login.onFailed = () => failed++;

        login.LogIn();

        Assert.Equal(signedIn, GamesServices.Current.IsSignedIn);
        Assert.Equal(signedIn ? 1 : 0, success);
        Assert.Equal(signedIn ? 0 : 1, failed);
        // A refused name stays stored as it was; signing in does not clear or change it.
        Assert.Equal(storedName, PlayerKeys.userName.Get());
    }

    [Fact]
    public void TheLeaderboardPage_ShowsTheTopRows_TheOwnRowHighlighted_AndMarkupNamesLiterally()
    {
        using var sandbox = FrontEndTests.StartFrontEnd();
        PlayerKeys.userName.Set("Me and I");
        var service = (LocalGamesService)GamesServices.Current;
        var day = new DateTime(2026, 3, 1);
        service.Store.Post(ServiceSettings.TimeTrialLeaderboard, "<b>Quick</b>", 61_000, day);
        service.Store.Post(ServiceSettings.TimeTrialLeaderboard, "Me and I", 75_250, day);
        service.Store.Post(ServiceSettings.TimeTrialLeaderboard, "Slow", 90_000, day);

        var panel = PanelManager.Inst!.GetByName(FrontEndPanels.Leaderboard)!;
        PanelManager.Inst.JustOpenPanel(panel);
        sandbox.Host.RunSeconds(0.5f);

        var rows = panel.GetComponent<GPG>()!.lbCont!;
        string Cell(int row, string path) => rows.GetChild(row).Find(path)!.GetComponent<Text>()!.text;
        // The cell's raw text may carry escaping for the markup, so it is stripped first; the name
        // must then come back with its tags intact, not as bold text.
        Assert.Equal(new[] { "<b>Quick</b>", "Me and I", "Slow" }, Enumerable.Range(0, 3).Select(i => RichText.Strip(Cell(i, "NameContainer/NameText"))));
        Assert.Equal("01:15:25", Cell(1, "TimeContainer/TimeText"));
        Assert.Equal("2", Cell(1, "RankContainer/RankText"));
        Assert.Equal("2026-03-01", Cell(1, "DateContainer/DateText"));
        Assert.Equal(GPG.OwnRowColour, rows.GetChild(1).Find("NameContainer/NameText")!.GetComponent<Text>()!.color);
        Assert.Equal(GPG.RowColour, rows.GetChild(0).Find("NameContainer/NameText")!.GetComponent<Text>()!.color);
        // Only three times were posted, so the fourth row exists but must be blank.
        Assert.Equal("", Cell(3, "NameContainer/NameText"));
        Assert.Equal("", panel.GetComponent<GPG>()!.emptyText!.text);
    }

    [Fact]
    public void TheLeaderboardPage_OnABoardWithNoTimes_SaysSo()
    {
        using var sandbox = FrontEndTests.StartFrontEnd();
        var panel = PanelManager.Inst!.GetByName(FrontEndPanels.Leaderboard)!;
        PanelManager.Inst.JustOpenPanel(panel);
        sandbox.Host.RunSeconds(0.5f);
        Assert.Equal(GPG.EmptyBoardText, panel.GetComponent<GPG>()!.emptyText!.text);
    }

    [Fact]
    public void PostMyBest_PostsThePlayersRealBest_OnlyWhenSignedIn()
    {
        // The order matters here: the name and a stored time are set before the page opens, then
        // posting is tried signed out and again after the sign-in button is clicked.
        using var sandbox = FrontEndTests.StartFrontEnd();
        PlayerKeys.userName.Set("Racer");
        var service = (LocalGamesService)GamesServices.Current;
        service.Store.Post(ServiceSettings.TimeTrialLeaderboard, "Racer", 75_000, new DateTime(2026, 3, 1));
        var page = PanelManager.Inst!.GetByName(FrontEndPanels.Leaderboard)!;
        var screen = page.GetComponent<GPG>()!;
        var signIn = page.transform.Find("SignInButton")!.GetComponent<Button>()!;
        PanelManager.Inst.JustOpenPanel(page);
        sandbox.Host.RunSeconds(0.3f);
        Assert.True(signIn.gameObject.activeSelf);

        screen.OnAddScoreToLeaderBoard();
        // Posting while signed out must bring up no message. The box may not exist yet, so it is
        // checked for being alive before it is read.
        Assert.False(MessageBox.Instance.IsAlive() && MessageBox.Instance!.isShowing);

        signIn.onClick.Invoke();
        Assert.False(signIn.gameObject.activeSelf);
        screen.OnAddScoreToLeaderBoard();
        sandbox.Host.RunSeconds(0.3f);
        Assert.Equal(GPG.PostedSuccess, MessageBox.Instance!.text!.text);
        // The board must still hold the one time of 75,000 ms: posting the best again adds no row
        // and changes no value.
        Assert.Equal(75_000, service.Top(ServiceSettings.TimeTrialLeaderboard, 10).Single().Milliseconds);
    }
}
