/*
 * Runs races through RaceRun and checks what coins do to the tally, the money, the HUD and the
 * karts, and which items a track receives. Each test builds its own run and calls RunToGo before
 * reading the scene, because coins and pads are found through static instances and object names.
 * Contact is staged by moving a coin onto a kart and letting time pass, so the running game has to
 * notice it by itself.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Game.Items;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Race;
using KartRace.Game.Tests.Race;

namespace KartRace.Game.Tests.Items;

public class CoinSceneTests
{
    /// <summary>Puts a placed coin where the kart is, as if it drove into it.</summary>
    private static void MoveOnto(SceneObject item, PlayerCar kart) =>
        item.transform.position = kart.transform.position + new Vector3(0f, 1f, 0f);

    [Fact]
    public void EachCoinThePlayerDrivesInto_Adds5_ToTheTallyTheMoneyAndTheHud()
    {
        using var run = new RaceRun();
        run.RunToGo();
        var coins = coin.instance!.Placed;
        Assert.True(coins.Count >= 2, $"only {coins.Count} coins were placed");
        // Compared as a difference, so the result holds whatever balance is stored beforehand.
        int money = PlayerKeys.Current_Money.Get();
        var label = SceneObject.Find("Coins")!.GetComponent<Text>()!;
        var popup = coin.coinTextS!;

        MoveOnto(coins[0], run.Player);
        // Long enough for the pickup to register, yet short enough that the popup is still showing
        // when it is checked below.
        run.RunSeconds(0.1f);
        Assert.True(coins[0].GetComponent<getcoin>()!.collected);
        Assert.Equal(5, run.Manager.coinsCollected);
        Assert.Equal(money + 5, PlayerKeys.Current_Money.Get());
        Assert.True(PlayerKeys.ZiviCoinsCollected.Exists);
        Assert.Equal("5", label.text);
        Assert.True(popup.activeSelf);
        Assert.True(run.Player.Anim!.AnimPlaying);

        MoveOnto(coins[1], run.Player);
        run.RunSeconds(0.1f);
        Assert.Equal(10, run.Manager.coinsCollected);
        Assert.Equal("10", label.text);
        // The first coin is now about 1.2 s past its contact and must still be above the kart; one
        // more second has to see it gone.
        run.RunSeconds(1f);
        Assert.False(popup.activeSelf);
        // Above the kart, climbing, then gone.
        Assert.Same(run.Player.transform, coins[0].transform.parent);
        Assert.True(coins[0].transform.localPosition.Y > FlyAway.Seat.Y);
        run.RunSeconds(1f);
        Assert.False(coins[0].activeSelf);
    }

    [Fact]
    public void ComputerKart_DrivesThroughACoin_LeavingIt()
    {
        using var run = new RaceRun();
        run.RunToGo();
        var c = coin.instance!.Placed[0];
        // The same placement that collects for the player, so only the kind of kart differs.
        MoveOnto(c, run.Computer());
        run.RunSeconds(0.2f);
        Assert.False(c.GetComponent<getcoin>()!.collected);
        Assert.Equal(0, run.Manager.coinsCollected);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(31)]
    public void EveryLevel_GetsCoinsPickupsAndPads(int buildIndex)
    {
        var level = KartRace.Game.Content.GameScenes.Level(buildIndex)!;
        using var run = new RaceRun(level: level);
        run.RunToGo();
        Assert.InRange(coin.instance!.Placed.Count, 3, 40);
        Assert.InRange(RandomReward.instance!.Placed.Count, 3, 40);
        Assert.InRange(SceneObject.Find("BoostPads")!.transform.childCount, 1, 6);
    }

    [Fact]
    public void TrackItems_AreLeftOut_WhenSwitchedOff()
    {
        using var run = new RaceRun(items: false);
        run.RunToGo();
        // Searches the live scene by type, so the answer does not rest on the static
        // coin.instance.
        Assert.Null(SceneObject.FindObjectOfType<coin>());
        Assert.Null(SceneObject.Find("BoostPads"));
    }
}
