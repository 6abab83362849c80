/*
 * Plays whole online matches through OnlineMatch, which joins the game client, a race server and
 * bot clients, and checks what a player would see and be paid. A test starts a match, waits with
 * RunUntil for a named state, drives the client by scripted keys or direct calls, and then reads
 * static game state such as GameManager, PlayerKeys and MultiplayerStandings. Because that state
 * is static, the class sits in the frame loop collection, whose tests xUnit does not run in
 * parallel with one another. The client must have its id before bots are added, since the tests
 * count on it being player 1. The last test runs without a server, to see the refusal.
 */
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Engine.UI;
using KartRace.Game.Frontend;
using KartRace.Game.Items;
using KartRace.Game.Kart;
using KartRace.Game.net;
using KartRace.Game.Progress;
using KartRace.Game.Race;

namespace KartRace.Game.Tests.net;

/// <summary>The game's online race against a real server and real bot clients on loopback, in real time.</summary>
[Collection(FrameLoopCollection.Name)]
public sealed class OnlineRaceTests
{
    /// <summary>
    /// Inactive panels are searched as well, so a panel that is found may still be hidden and the
    /// caller has to check activeInHierarchy. The result is null when no OnlinePanel sits on an
    /// object of that name.
    /// </summary>
    private static SceneObject? Panel(string name)
    {
        foreach (var panel in SceneObject.FindObjectsOfType<OnlinePanel>(includeInactive: true))
        {
            if (panel.gameObject.name == name) return panel.gameObject;
        }
        return null;
    }

    /// <summary>
    /// Follows one match from joining to payout. The client is player 1 and the five bots are 2 to
    /// 6; bot 6 leaves during the race, so five karts and five standings rows must remain.
    /// </summary>
    [Fact]
    public async Task OneClientAgainstFiveBots_RacesToTheStandings_AndABotLeavingMidRaceTakesOnlyItsKart()
    {
        await using var match = await OnlineMatch.StartAsync();
        match.RunUntil(() => PlayerCar.player?.playerId == 1, "the client has its id");
        // The balance is read before the race because the payout is checked later as a difference
        // from it.
        int coinsBefore = PlayerKeys.Current_Money.Get();
        var bots = await match.Bots.AddAsync(5);

        // A kart can be counted before its name is there, so the wait asks for both. The pattern
        // also covers cars still being null.
        match.RunUntil(() => GameManager.cars is { Length: 6 } cars && cars.All(c => !string.IsNullOrEmpty(c.playerName)),
            "the five remote karts are in and named");
        var remote = GameManager.cars!.Where(c => c.Online).ToArray();
        Assert.Equal(new[] { 2, 3, 4, 5, 6 }, remote.Select(c => c.playerId).Order());
        Assert.All(remote, c => Assert.EndsWith("(bot)", c.playerName));
        Assert.All(remote, c => Assert.NotNull(c.GetComponent<KartRace.Game.Progress.MySkin>()));

        // The key is held for exactly one frame and then released, which makes it a single press.
        // That press must mark the local player as ready.
        match.Host.ScriptedInput.SetKey(Engine.InputSystem.Key.Enter, true);
        match.Frame();
        match.Host.ScriptedInput.SetKey(Engine.InputSystem.Key.Enter, false);
        Assert.Equal(1, OnlineMatch.Local.ready);
        // The bots have to be ready too for the countdown to be shortened, so this wait also
        // covers their part of the handshake.
        match.RunUntil(() => MultiplayerCountdown.seconds <= 5f, "everyone is ready and the countdown is cut to 5 s", 15);
        match.RunUntil(() => GameManager.isStarted, "the server's start", 15);
        match.RunUntil(() => bots.All(b => b.Started), "every bot has started too", 2);

        match.RunUntil(() => GameManager.count <= 1f, "GO!", 10);
        match.RunFor(6);
        // The highest id leaves, so the remaining ids run from 1 to 5 without a gap.
        var leaver = bots.Single(b => b.Id == 6);
        leaver.Close("a test leaves");
        match.RunUntil(() => GameManager.cars!.Length == 5, "the leaver's kart is gone", 5);
        Assert.DoesNotContain(GameManager.cars!, c => c.playerId == 6);
        // The player count is kept apart from the car array, so both have to drop to five.
        Assert.Equal(5, GameManager.playernum);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, GameManager.cars!.Select(c => c.playerId).Order());

        // The limit is far longer than the others because the karts have to drive the race to its
        // end in real time.
        match.RunUntil(() => GameManager.MatchFinished, "the end of the match", 150);
        match.RunFor(1);
        var standings = MultiplayerStandings.standings;
        var order = standings.Select(s => s.Id).ToArray();
        Assert.Equal(5, order.Length);
        Assert.Equal(order.Length, order.Distinct().Count());
        Assert.DoesNotContain(6, order);
        var racing = bots.Where(b => b != leaver).ToArray();
        // The order is compared with the one each remaining bot received, which shows that the
        // client and the bots agree on the result. The leaver is left out because its connection
        // closed before the finish.
        Assert.All(racing, b => Assert.Equal(order, b.Finishers));

        // IndexOf gives a place counted from zero, or -1 when the player is missing. RewardAt
        // takes that zero-based place, while playerPosition counts from one: index 0 is position
        // 1.
        int place = Array.IndexOf(order, OnlineMatch.Local.playerId);
        Assert.True(place >= 0, "the local player is in the standings");
        Assert.Equal(MultiplayerStandings.RewardAt(place), MultiplayerStandings.paid);
        Assert.Equal(place + 1, GameManager.playerPosition);
        // The place's reward and the coins picked up on the way, each paid once.
        int picked = GameManager.gamemanager!.coinsCollected;
        Assert.Equal(coinsBefore + MultiplayerStandings.paid + picked, PlayerKeys.Current_Money.Get());
        // Entering the local finish again pays nothing more.
        MultiplayerStandings.AddPlayer(OnlineMatch.Local.playerId, OnlineMatch.Local.playerName);
        Assert.Equal(coinsBefore + MultiplayerStandings.paid + picked, PlayerKeys.Current_Money.Get());

        // The final table must be active and its first row must carry rank 1.
        var table = Panel(GameManager.OnlineStandingsObject)!;
        Assert.True(table.activeInHierarchy);
        var firstRow = table.transform.Find("Rows/Row0/Name")!.GetComponent<Text>()!;
        Assert.StartsWith("1 | ", firstRow.text);
        // The live standings are hidden by an alpha of 0, not by removing their object, so the
        // object must still be found here.
        var live = SceneObject.Find(GameManager.LiveStandingsObject);
        Assert.NotNull(live);
        Assert.Equal(0f, live!.GetComponent<CanvasGroup>()!.alpha);
    }

    /// <summary>
    /// Checks both directions in one race: the local nitro must reach the bot, and the bot's nitro
    /// must light the flame on its kart here.
    /// </summary>
    [Fact]
    public async Task NitroOnEitherSide_ShowsOnTheOther_ThroughTheServer()
    {
        await using var match = await OnlineMatch.StartAsync();
        match.RunUntil(() => PlayerCar.player?.playerId == 1, "the client has its id");
        var bot = (await match.Bots.AddAsync(1)).Single();
        match.RunUntil(() => GameManager.playernum == 2, "the bot is in");
        GameManager.gamemanager!.ready();
        match.RunUntil(() => GameManager.isStarted && GameManager.count <= 1f, "the race runs", 30);

        // One nitro is put in stock, and a one-frame press of left shift must spend it, taking the
        // stock from 1 to 0.
        PlayerKeys.Nitro.Set(1);
        match.Host.ScriptedInput.SetKey(Engine.InputSystem.Key.LeftShift, true);
        match.Frame();
        match.Host.ScriptedInput.SetKey(Engine.InputSystem.Key.LeftShift, false);
        Assert.Equal(0, PlayerKeys.Nitro.Get());
        match.RunUntil(() => bot.NitrosSeen.Count > 0, "the bot sees the local nitro", 5);
        // The list holds the id of the sender, so a single 1 means that one nitro from the local
        // player arrived and was not repeated.
        Assert.Equal(new[] { 1 }, bot.NitrosSeen);

        var remote = GameManager.cars!.Single(c => c.Online);
        bot.SendNitro();
        match.RunUntil(() => remote.turbo > 0f, "the bot's kart takes its nitro", 5);
        // The flame is checked a frame after turbo rises, which gives the particle component a
        // chance to react to the new value.
        match.Frame();
        Assert.True(remote.GetComponentInChildren<KartRace.Game.Kart.nitroParticles>()!.flame!.enabled);
    }

    /// <summary>
    /// Checks both directions for thrown items: kind, thrower and position on the way out, and the
    /// tag of the laid object on the way in.
    /// </summary>
    [Fact]
    public async Task ThrowOnEitherSide_IsLaidOnTheOther_ThroughTheServer()
    {
        await using var match = await OnlineMatch.StartAsync();
        match.RunUntil(() => PlayerCar.player?.playerId == 1, "the client has its id");
        var bot = (await match.Bots.AddAsync(1)).Single();
        match.RunUntil(() => GameManager.playernum == 2, "the bot is in");
        GameManager.gamemanager!.ready();
        match.RunUntil(() => GameManager.isStarted && GameManager.count <= 1f, "the race runs", 30);
        match.RunFor(1);

        // The throw needs an item in hand, so a count of one and attack number 1 are set first.
        // The bot must then report that same number as the kind.
        ThrowObjects.attackCount = 1;
        PlayerKeys.AttackNo.Set(1);
        var laid = PlayerThrow.instance!.Stone()!;
        match.RunUntil(() => bot.ItemsSeen.Count > 0, "the bot sees the local throw", 5);
        var seen = bot.ItemsSeen.Single();
        Assert.Equal(1, seen.Thrower);
        Assert.Equal(1, seen.Kind);
        // The position is compared with a tolerance of 0.01, so small float differences do not
        // fail the test.
        Assert.True(System.Numerics.Vector3.Distance(laid.transform.position, seen.Position) < 0.01f);

        // Item kind 2 must turn up as an active object with the oil tag. Checking for activity
        // keeps inactive objects from satisfying the wait.
        bot.SendItem(2);
        match.RunUntil(() => SceneObject.FindObjectsOfType<AttacksDestroyer>().Any(d => d.gameObject.activeInHierarchy
            && d.gameObject.CompareTag(AttackItems.Oil)), "the bot's oil is laid here", 5);
    }

    /// <summary>
    /// Stops the server during a race and checks the end kind, the message box, the saved money and
    /// the return to the front end.
    /// </summary>
    [Fact]
    public async Task ServerGoingAwayMidRace_ShowsTheNotice_AndTheWayBack_WithNothingLost()
    {
        await using var match = await OnlineMatch.StartAsync();
        match.RunUntil(() => PlayerCar.player?.playerId == 1, "the client has its id");
        // The value 321 is saved before the loss, so it can be recognised when the preferences are
        // read again afterwards.
        PlayerKeys.Current_Money.Set(321);
        PlayerKeys.Save();
        await match.Bots.AddAsync(1);
        match.RunUntil(() => GameManager.playernum == 2, "the bot is in");
        GameManager.gamemanager!.ready();
        match.RunUntil(() => GameManager.isStarted && GameManager.count <= 1f, "the race runs", 30);
        match.RunFor(2);

        await match.StopServerAsync();
        match.RunUntil(() => GameManager.OnlineConnectionEnd is not null, "the client notices", 10);
        Assert.Equal(ConnectionEndKind.Lost, GameManager.OnlineConnectionEnd!.Kind);
        var box = MessageBox.Instance!;
        Assert.True(box.isShowing);
        Assert.Equal("Connection to the race server lost", box.text!.text);
        // Losing the connection also ends the race for the local player.
        Assert.True(OnlineMatch.Local.finished);
        match.RunFor(0.5);

        // What is on disk, not what is in memory.
        Engine.Storage.Prefs.Unload();
        Assert.Equal(321, PlayerKeys.Current_Money.Get());

        // Invoking the click handler stands for the player pressing the first button of the box.
        // Build index 0 is the front end's scene.
        box.button1!.onClick.Invoke();
        match.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 0, "the front end is back", 20);
    }

    /// <summary>
    /// The pause menu must open over a running race. Time scale stays at 1 because the other
    /// players go on, and the buttons that would restart or skip the level are absent.
    /// </summary>
    [Fact]
    public async Task Escape_Online_OpensAPauseWithTheWayOut_AndTheRaceGoesOn()
    {
        await using var match = await OnlineMatch.StartAsync();
        match.RunUntil(() => PlayerCar.player?.playerId == 1, "the client has its id");
        var pause = KartRace.Game.Frontend.RaceMenus.UI_Manager.instance?.Canvas_Pause;
        Assert.NotNull(pause);
        Assert.False(pause!.activeInHierarchy);

        match.Host.ScriptedInput.SetKey(KartRace.Engine.InputSystem.Key.Escape, true);
        match.Frame();
        match.Host.ScriptedInput.SetKey(KartRace.Engine.InputSystem.Key.Escape, false);
        match.RunFor(0.5);

        Assert.True(pause.activeInHierarchy);
        Assert.Equal(1f, KartRace.Engine.Timing.Time.timeScale);
        // GetComponentsInChildren is called without asking for inactive objects, so the names
        // describe the buttons that are showing.
        var buttons = pause.GetComponentsInChildren<KartRace.Engine.UI.Widgets.Button>().Select(b => b.gameObject.name).ToArray();
        Assert.Contains("MainMenu", buttons);
        Assert.DoesNotContain("Restart", buttons);
        Assert.DoesNotContain("SkipLevel", buttons);
    }

    /// <summary>
    /// Nothing listens for this client, so the end must be reported as Refused, not Lost, with a
    /// message that starts with the reason's fixed lead-in and no race started.
    /// </summary>
    [Fact]
    public async Task RefusedConnection_ShowsWhy_AndTheWayBack()
    {
        await using var match = OnlineMatch.WithoutServer();
        match.RunUntil(() => GameManager.OnlineConnectionEnd is not null, "the refusal", 15);
        Assert.Equal(ConnectionEndKind.Refused, GameManager.OnlineConnectionEnd!.Kind);
        Assert.True(MessageBox.Instance!.isShowing);
        Assert.StartsWith("Could not connect to the race server: ", MessageBox.Instance.text!.text);
        Assert.False(GameManager.isStarted);
    }
}
