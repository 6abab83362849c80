/*
 * Plays out whole finishes in a FinishScene and checks what the player sees, what is paid and
 * which keys are stored. A test sets the clock and coins, sends computer karts into the goal to
 * fix the player's place, then sends the player in and reads the screen, Prefs and ResultKeys.
 * Circuits and time trials are entered by lap, race levels by progress value. The clock, the
 * finish flag and Prefs are static, so values are set after the scene is built, and each scene is
 * disposed at the end of its test.
 */
using KartRace.Engine.Storage;
using KartRace.Engine.UI;
using KartRace.Game.Content;
using KartRace.Game.Progress;
using KartRace.Game.Race;
using static KartRace.Game.Race.GameManager;
using KartRace.Game.Race.Finish;
using KartRace.Game.Race.Hud;

namespace KartRace.Game.Tests.Race.Finish;

public class FinishTests
{
    /// <summary>
    /// Hidden when the player loses; ButtonRestart and LostHomeButton are the ones that stay.
    /// </summary>
    private static readonly string[] LostButtons = { "RetryRaceButton", "NextRaceButton", "HomeBtn" };

    /// <summary>Whatever the outcome hides, the buttons left in the bottom row sit centred, evenly apart.</summary>
    [Theory]
    [InlineData(levelMode.circuit, 0)]
    [InlineData(levelMode.circuit, 3)]
    [InlineData(levelMode.timeTrial, 0)]
    public void FinishButtons_ThatShow_AreCentredOnTheScreen(levelMode mode, int computersAhead)
    {
        using var race = new FinishScene(mode, computers: mode == levelMode.timeTrial ? 0 : 3);
        for (int i = 0; i < computersAhead; i++) race.EnterOnLap(race.Computers[i], 4);
        // The scene has three laps: a time trial finishes on entering with lap 3, a circuit only
        // with lap 4.
        race.EnterOnLap(race.Player, mode == levelMode.timeTrial ? 3 : 4);
        Assert.True(race.Manager.FinishMenu!.activeSelf);
        race.Host.RunSeconds(0.2f);

        var xs = new List<float>();
        foreach (var name in new[] { "RetryRaceButton", "ButtonRestart", "HomeBtn", "LostHomeButton", "NextRaceButton" })
        {
            var button = race.Object(name);
            if (button.activeSelf) xs.Add(button.GetComponent<RectTransform>()!.anchoredPosition.X);
        }
        // Guards the checks below: with no button or a single one, the spacing loop would compare
        // nothing and still pass.
        Assert.InRange(xs.Count, 2, 3);
        // The names above are not listed in screen order, and the spacing check needs the
        // positions from left to right.
        xs.Sort();
        // With even gaps, a zero sum means the row is centred: two buttons sit half a spacing to
        // either side, three at minus one spacing, zero and plus one.
        Assert.Equal(0f, xs.Sum(), 3);
        for (int i = 1; i < xs.Count; i++) Assert.Equal(FinalMenuScript.ButtonSpacing, xs[i] - xs[i - 1], 3);
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Circuit_Goal_FinishesOnlyAfterTheLastLap(int lap, bool finishes)
    {
        using var race = new FinishScene(levelMode.circuit);
        // Lap 3 means the last of the three laps is still being driven, so the goal must leave the
        // kart, the static flag and the menu untouched.
        race.EnterOnLap(race.Player, lap);
        Assert.Equal(finishes, race.Player.finished);
        Assert.Equal(finishes, GameManager.finish);
        Assert.Equal(finishes, race.Manager.FinishMenu!.activeSelf);
    }

    [Fact]
    public void Circuit_FourthArrival_LosesWithItsButtonsHidden_AndIsPaidNothing()
    {
        using var race = new FinishScene(levelMode.circuit);
        // The three computer karts take places 1 to 3, all of them winning places, so the player
        // arrives fourth and loses.
        foreach (var kart in race.Computers) race.EnterOnLap(kart, 4);
        race.EnterOnLap(race.Player, 4);

        Assert.Equal(4, race.Player.PositionInRace);
        Assert.Equal(new[] { 1, 2, 3, 4 }, Enumerable.Range(0, race.Manager.arrivals.Count).Select(i => race.Manager.arrivals[i].Place));
        foreach (var name in LostButtons) Assert.False(race.Object(name).activeSelf, name);
        Assert.True(race.Object("ButtonRestart").activeSelf);
        Assert.True(race.Object("LostHomeButton").activeSelf);
        Assert.False(race.Manager.BG!.activeSelf);
        race.Host.RunSeconds(0.2f);
        Assert.False(race.Podium.Stand!.activeSelf);
        Assert.False(race.Object("RewardText").activeSelf);
        Assert.False(race.Player.Human);
        // ResultKeys is the race's own list of what it wrote; the Prefs checks after it look at
        // the store itself.
        Assert.Empty(race.Manager.ResultKeys);
        Assert.False(Prefs.HasKey("Current_Money"));
        Assert.False(Prefs.HasKey("World_11"));
    }

    [Theory]
    [InlineData(0, "")]
    [InlineData(1, "1")]
    [InlineData(2, "2")]
    public void Circuit_Win_PaysAndShowsTheGroupOfItsPlace(int computersAhead, string suffix)
    {
        // The set-up callback runs while the scene is being built, before its first step. Level 2
        // decides both the pay and the key names checked below.
        using var race = new FinishScene(levelMode.circuit, setUp: gm => gm.LevelNumber = 2);
        race.Manager.coinsCollected = 35;
        Chronometer.tiempo = 93.5f;
        for (int i = 0; i < computersAhead; i++) race.EnterOnLap(race.Computers[i], 4);
        race.EnterOnLap(race.Player, 4);
        int place = computersAhead + 1;

        // The pay follows the level and not the place: 200 here for first, second and third alike,
        // against 150 on level 1 and 250 on level 3. The 35 coins go to their own key and are not
        // added to the money.
        Assert.Equal(200, PlayerKeys.Current_Money.Get());
        Assert.Equal(35, PlayerKeys.ZiviCoinsCollected.Get());
        Assert.Equal("200$", race.Object("RewardText" + suffix).GetComponent<Text>()!.text);
        Assert.Equal("35$", race.Object("CoinsCollectedText" + suffix).GetComponent<Text>()!.text);
        // Exactly one group may show. First place uses the bare name and the next two add 1 or 2,
        // so the suffix is the place minus one.
        foreach (var group in new[] { "RewardText", "CoinsCollectedText", "CoinsCounter" })
        {
            for (int i = 0; i < 3; i++)
                Assert.Equal(i == computersAhead, race.Object(group + (i == 0 ? "" : i.ToString())).activeSelf);
        }
        // World_12 joins world 1 and level 2 and stores the place; World_1_Levels stores the
        // number of the level won. The scene's own name holds the place again, and with "Time"
        // added, the clock.
        Assert.Equal(place, Prefs.GetInt("World_12"));
        Assert.Equal(2, Prefs.GetInt("World_1_Levels"));
        Assert.Equal(place, Prefs.GetInt(FinishScene.SceneName));
        Assert.Equal(93.5f, Prefs.GetFloat(FinishScene.SceneName + "Time"));
        Assert.False(race.Player.Human);
        Assert.True(race.Manager.ForPlayers!.activeSelf);
        Assert.True(race.Object("HomeBtn").activeSelf);
        Assert.False(race.Object("LostHomeButton").activeSelf);
    }

    [Fact]
    public void Circuit_OnlineWin_PaysNothingAtTheGoal_AndRecordsNoCareerProgress()
    {
        // Online places are paid by the standings; they are no career result and open no career level.
        using var race = new FinishScene(levelMode.circuit, setUp: gm => gm.multiplayer = true);
        race.EnterOnLap(race.Player, 4);
        // The kart does finish, so the missing keys below come from the online rule and not from a
        // refused goal.
        Assert.True(race.Player.finished);
        Assert.False(Prefs.HasKey("Current_Money"));
        Assert.False(Prefs.HasKey("World_11"));
        Assert.False(Prefs.HasKey("World_1_Levels"));
        Assert.Equal(OnlineFinishCountdown, multiplayerCountdown);
    }

    [Theory]
    [InlineData(0, 1, "Awesome")]
    [InlineData(1, 2, "Good")]
    [InlineData(2, 3, "Good")]
    public void Race_Win_TakesTheLivePlace_ForCaptionAndRecords(int computersAhead, int place, string caption)
    {
        using var race = new FinishScene(levelMode.race);
        // All karts stand on the same lap and point, so the tie fraction alone ranks them. With
        // two ahead they hold 0.9 and 0.8, and the player's 0.7 makes third.
        for (int i = 0; i < computersAhead; i++) race.EnterAtFinish(race.Computers[i], tie: 0.9f - 0.1f * i);
        race.EnterAtFinish(race.Player, tie: 0.9f - 0.1f * computersAhead);

        Assert.Equal(place, race.Player.PositionInRace);
        Assert.Equal(place, GameManager.playerPosition);
        var title = race.Screen.T_Final!;
        Assert.Equal(caption, title.text);
        Assert.Equal(FinishRules.RaceCaptionFontSize, title.fontSize);
        Assert.Equal(place, Prefs.GetInt("World_11"));
        Assert.Equal(1, Prefs.GetInt("World_1_Levels"));
        Assert.Equal(place, Prefs.GetInt(FinishScene.SceneName));
        // A race win records its place but pays no money, unlike a circuit win.
        Assert.False(Prefs.HasKey("Current_Money"));
    }

    [Fact]
    public void Race_FourthPlace_LosesAndWritesNothing()
    {
        using var race = new FinishScene(levelMode.race);
        for (int i = 0; i < 3; i++) race.EnterAtFinish(race.Computers[i], tie: 0.9f - 0.1f * i);
        // The computer karts hold 0.9, 0.8 and 0.7, so 0.6 puts the player fourth, one place below
        // the last winning one.
        race.EnterAtFinish(race.Player, tie: 0.6f);
        Assert.Equal(4, race.Player.PositionInRace);
        Assert.True(GameManager.finish);
        Assert.False(race.Player.Human);
        Assert.Empty(race.Manager.ResultKeys);
        Assert.False(race.Object("NextRaceButton").activeSelf);
    }

    [Theory]
    [InlineData(98, 2)]   // one point short of the last
    [InlineData(99, 0)]   // backed off the grid into the goal behind it
    public void Race_Goal_IgnoresAKartThatHasNotComeRound(int lastPassed, int checkpoint)
    {
        using var race = new FinishScene(levelMode.race);
        // Both rows rely on this: 99 is the last index of the 100-point ring, so 98 is one short
        // and 99 itself can only be refused because of checkpoint 0.
        Assert.Equal(99, race.Manager.finishPoint);
        race.EnterHavingPassed(race.Player, lastPassed, checkpoint: checkpoint);
        Assert.False(race.Player.finished);
        Assert.False(GameManager.finish);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void TimeTrial_FinishesOnTheThirdLap_WritingAndPayingNothing(int lap, bool finishes)
    {
        using var race = new FinishScene(levelMode.timeTrial, computers: 0);
        Chronometer.tiempo = 120f;
        race.EnterOnLap(race.Player, lap);
        Assert.Equal(finishes, race.Player.finished);
        Assert.Equal(finishes, race.Manager.FinishMenu!.activeSelf);
        // The clock's 120 seconds read as minutes, seconds and hundredths.
        if (finishes) Assert.Equal("1st  02:00:00", race.Screen.ResultLine!.text);
        Assert.Empty(race.Manager.ResultKeys);
        string save = Path.Combine(race.SaveDir, "prefs.json");
        // Posting the time to the leaderboard may store the installation's id (the default player name), nothing of the result.
        string saved = File.Exists(save) ? File.ReadAllText(save) : "";
        // The saved file is searched as well as Prefs. The quotes around each key match whole
        // names, so FinishTest is not found inside FinishTestTime.
        foreach (var key in new[] { "Current_Money", "World_11", "World_1_Levels", FinishScene.SceneName, FinishScene.SceneName + "Time" })
        {
            Assert.False(Prefs.HasKey(key), key);
            Assert.DoesNotContain("\"" + key + "\"", saved);
        }
    }

    [Fact]
    public void Skip_PaysTheWin_RecordsFirstPlace_AndFinishesTheKart()
    {
        using var race = new FinishScene(levelMode.circuit, setUp: gm => gm.LevelNumber = 3);
        Chronometer.tiempo = 12f;
        // Nobody has reached the goal, so the skip itself must finish the kart and give it first
        // place.
        race.Manager.RewardSkip();

        Assert.Equal(250, PlayerKeys.Current_Money.Get());
        Assert.Equal(1, Prefs.GetInt("World_13"));
        Assert.Equal(3, Prefs.GetInt("World_1_Levels"));
        Assert.Equal(1, Prefs.GetInt(FinishScene.SceneName));
        // A skip stores a place but no time, although the clock reads 12 seconds.
        Assert.False(Prefs.HasKey(FinishScene.SceneName + "Time"));
        Assert.True(race.Object("RewardText").activeSelf);
        Assert.False(race.Object("RewardText1").activeSelf);
        Assert.True(race.Player.finished);
        Assert.False(race.Player.Human);
        Assert.Equal(1, race.Player.PositionInRace);

        // Reaching the goal afterwards, or a second skip, pays nothing more.
        race.Player.Human = true;
        // The finish had cleared Human. With it restored, a refused second payment cannot be put
        // down to the kart no longer being the player's.
        race.EnterOnLap(race.Player, 4);
        race.Manager.RewardSkip();
        Assert.Equal(250, PlayerKeys.Current_Money.Get());
    }

    [Fact]
    public void Finish_WritesItsKeysOnce()
    {
        using var race = new FinishScene(levelMode.circuit);
        race.EnterOnLap(race.Player, 4);
        // A copy, so the comparison at the end does not set a live list against itself; the check
        // below makes sure it is not empty.
        var written = race.Manager.ResultKeys.ToList();
        Assert.Contains(written, w => w.Key == "Current_Money");

        race.Player.Human = true;
        // Clearing the flag and entering on lap 5 satisfies the circuit rule again, so the kart's
        // own state no longer holds back a second payment. The money must still stay at 150.
        race.Player.finished = false;
        race.EnterOnLap(race.Player, 5);
        race.Manager.RewardSkip();
        Assert.Equal(150, PlayerKeys.Current_Money.Get());
        Assert.Equal(written, race.Manager.ResultKeys);
    }

    [Theory]
    [InlineData(EnvironmentType.World_2, 5, levelMode.circuit, null)]
    [InlineData(EnvironmentType.World_6, 5, levelMode.circuit, "Game Complete!")]
    [InlineData(EnvironmentType.World_6, 5, levelMode.race, "Game Complete!")]
    [InlineData(EnvironmentType.World_6, 4, levelMode.race, "Awesome")]
    public void Win_OpensTheNextWorld_OrCompletesTheGame(EnvironmentType world, int level, levelMode mode, string? caption)
    {
        using var race = new FinishScene(mode, computers: 0, setUp: gm =>
        {
            gm.envType = world;
            gm.LevelNumber = level;
        });
        // With no computer karts the player is first in either mode, so only the world, level and
        // mode decide the caption.
        if (mode == levelMode.race) race.EnterAtFinish(race.Player);
        else race.EnterOnLap(race.Player, 4);

        // The enum counts from zero and the keys from one: World_2 has the value 1 and gives
        // World_2_Levels.
        int w = (int)world + 1;
        Assert.Equal(level, Prefs.GetInt($"World_{w}_Levels"));
        // The default of -1 tells a stored 0, a world opened with no level won, from a key that
        // was never written. World 6 has no next world to open.
        if (w < 6) Assert.Equal(0, Prefs.GetInt($"World_{w + 1}_Levels", -1));
        // A null caption in the data stands for the usual circuit win text.
        Assert.Equal(caption ?? FinalMenuScript.WonCaption, race.Screen.T_Final!.text);
    }

    [Fact]
    public void FinishScreen_FadesInOver1Point5Seconds_ThenTakesInput()
    {
        using var race = new FinishScene(levelMode.circuit);
        race.EnterOnLap(race.Player, 4);
        var group = race.Manager.FinishMenu!.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.alpha);
        Assert.False(group.interactable);

        // Half of the 1.5 seconds should give an alpha near 0.5; the range leaves room for whole
        // steps.
        race.Host.RunSeconds(0.75f);
        Assert.InRange(group.alpha, 0.4f, 0.6f);
        Assert.False(race.Manager.FinishScreenReady);

        // Brings the total to 1.55 seconds, just past the end of the fade.
        race.Host.RunSeconds(0.8f);
        Assert.Equal(1f, group.alpha);
        Assert.True(group.interactable);
        Assert.True(race.Manager.FinishScreenReady);
    }

    [Theory]
    [InlineData(1, 21)]
    [InlineData(2, 0)]
    [InlineData(3, 12)]
    public void Podium_ShowsTheRiderOnItsPlace_AtEveryShowing(int place, int skin)
    {
        using var race = new FinishScene(levelMode.circuit);
        // Chosen before the kart arrives, so the choice is already stored when the podium first
        // shows.
        PlayerKeys.Selected_Player_Skin.Set(skin);
        for (int i = 0; i < place - 1; i++) race.EnterOnLap(race.Computers[i], 4);
        race.EnterOnLap(race.Player, 4);
        var podium = race.Podium;

        // The second pass repeats every check after the podium has been switched off and on again.
        for (int showing = 0; showing < 2; showing++)
        {
            race.Host.RunSeconds(0.2f);
            Assert.True(podium.Stand!.activeSelf);
            Assert.Same(RiderPortraits.All[skin], podium.PlayerSprites[place - 1]!.sprite);
            // Three different sprites mean that neither of the other two places repeats the
            // rider's portrait.
            Assert.Equal(3, podium.PlayerSprites.Select(p => p!.sprite).Distinct().Count());
            for (int i = 0; i < 3; i++) Assert.Equal(i == place - 1, podium.LevelUpText[i]!.activeSelf);
            // The count has to be the same on both passes, so showing the podium again must not
            // add portraits to the list.
            Assert.Equal(RiderPortraits.Count, podium.Players.Count);
            race.Manager.ForPlayers!.SetActive(false);
            race.Manager.ForPlayers.SetActive(true);
        }
    }

    [Fact]
    public void ResultLines_ListArrivalsInOrder_ThenTheUnfinished_ThenTheKeysWritten()
    {
        using var race = new FinishScene(levelMode.circuit, computers: 3);
        // The hundredths are rounded, not cut off: 83.456 seconds is 1 minute 23.456 and prints as
        // 01:23:46.
        Chronometer.tiempo = 83.456f;
        race.EnterOnLap(race.Computers[1], 4);
        Chronometer.tiempo = 90f;
        race.EnterOnLap(race.Player, 4);
        race.Host.RunSeconds(2f);   // the clock is frozen now: later arrivals count on from it
        race.EnterOnLap(race.Computers[2], 4);
        // Progress on lap 3 at point 50 without entering the goal: this kart has no arrival, so it
        // is listed last as DNF.
        race.Computers[0].positionPoint = 3050.9f;

        var lines = RaceResult.Lines(race.Manager, GameManager.cars);
        Assert.Equal("1 Kart2 01:23:46", lines[0]);
        Assert.Equal("2 Player 01:30:00", lines[1]);
        // Only the start is compared, because the hundredths depend on how many steps the two
        // seconds took.
        Assert.StartsWith("3 Kart3 01:32:", lines[2]);
        Assert.Equal("4 Kart1 DNF", lines[3]);
        // After the four kart lines come the keys in the order they were written. The stored time
        // is 90, the clock at the player's arrival, without the two seconds that ran afterwards.
        Assert.Equal(new[] { "Current_Money = 150", "World_11 = 2", "World_1_Levels = 1", "FinishTest = 2", "FinishTestTime = 90" }, lines.Skip(4));
    }

    [Fact]
    public void FinishedRace_KeysSurviveARestart()
    {
        using var race = new FinishScene(levelMode.race, computers: 1);
        Chronometer.tiempo = 71.25f;
        race.EnterAtFinish(race.Player);
        Prefs.Unload();   // what a new process sees

        // With the loaded values dropped, these reads succeed only if the finish itself had saved
        // them. The time can be compared exactly because 71.25 has an exact float value.
        Assert.Equal(1, Prefs.GetInt("World_11"));
        Assert.Equal(1, Prefs.GetInt("World_1_Levels"));
        Assert.Equal(1, Prefs.GetInt(FinishScene.SceneName));
        Assert.Equal(71.25f, Prefs.GetFloat(FinishScene.SceneName + "Time"));
    }
}
