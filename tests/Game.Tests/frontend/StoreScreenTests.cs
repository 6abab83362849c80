/*
 * Plays the store page as a player does, browsing, buying and selecting, and checks the captions,
 * button colours, models and paint against the stored keys. OpenStore starts the front end, sets
 * the coins and opens the page; the tests then call the handlers on the Store instance. Browsing
 * changes only what is displayed, while the keys for coins and selections change on a purchase or
 * selection. Each test owns the sandbox it gets and must dispose it.
 */
using KartRace.Engine.Rendering;
using KartRace.Game.Content.Frontend;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Frontend;

/// <summary>The store page in scene 0: what it shows on the stand and on its captions as the player browses and buys.</summary>
public class StoreScreenTests
{
    /// <summary>
    /// The coins are set after the front end has started, so they replace the 50 that a fresh
    /// install is given. The caller takes over the sandbox, hence the using block around each test
    /// that calls this.
    /// </summary>
    private static (GameSandbox, Store) OpenStore(int coins)
    {
        var sandbox = FrontEndTests.StartFrontEnd();
        PlayerKeys.Current_Money.Set(coins);
        PanelManager.Inst!.JustOpenPanel(PanelManager.Inst.GetByName(FrontEndPanels.Store)!);
        sandbox.Host.RunSeconds(0.5f);
        return (sandbox, Store.instance!);
    }

    /// <summary>
    /// The page is never opened here, so the store's start alone must fill the captions.
    /// </summary>
    [Fact]
    public void StoreStart_GivesAFreshInstall50Coins_AndShowsTheSavedChoice()
    {
        using var sandbox = FrontEndTests.StartFrontEnd();
        var store = Store.instance!;
        Assert.Equal(50, PlayerKeys.Current_Money.Get());
        Assert.Equal("50 Coins", store.T_Money!.text);
        Assert.Equal("Selected", store.T_PriceATV!.text);
        Assert.Equal("Selected", store.T_PricePlayer!.text);
        Assert.Equal("ATV", store.T_Kart!.text);
    }

    [Fact]
    public void ActionButton_OfTheItemInUse_IsDimmed_AndBrightWhereAPressBuysOrSelects()
    {
        var (sandbox, store) = OpenStore(1000);
        using (sandbox)
        {
            Assert.Equal(Store.InUseColors, store.ButtonKart!.colors);
            // The next type is not owned yet, so its button offers to buy and has the default
            // colours. With 1000 coins the purchase succeeds and puts the kart in use at once,
            // which dims the button.
            store.OnNext_Kart();
            Assert.Equal("BUY", MenuUI.ButtonText(store.ButtonKart)!.text);
            Assert.Equal(KartRace.Engine.UI.Widgets.ColorBlock.Default, store.ButtonKart.colors);
            store.SelectOrPurchaseKart();
            Assert.Equal(Store.InUseColors, store.ButtonKart.colors);

            store.OnNext_ATV();
            Assert.Equal(KartRace.Engine.UI.Widgets.ColorBlock.Default, store.ButtonATV!.colors);
            // Back on the colour in use, the button dims again: its colours follow the item being
            // browsed.
            store.OnPrevious_ATV();
            Assert.Equal(Store.InUseColors, store.ButtonATV.colors);
        }
    }

    [Fact]
    public void OpenStore_ShowsTheStand_ClosingHidesIt()
    {
        var (sandbox, store) = OpenStore(50);
        using (sandbox)
        {
            // The stand's camera and the front end's backdrop take turns: while the page is open
            // the camera is on and the backdrop off, and closing swaps them.
            var cam = store.transform.Find(StorePanel.CameraName)!.GetComponent<Camera>()!;
            Assert.True(cam.enabled);
            var backdrop = KartRace.Engine.Objects.SceneObject.Find(FrontEndScene.CanvasName)!.transform.Find(FrontEndScene.BackdropName)!.gameObject;
            Assert.False(backdrop.activeSelf);
            PanelManager.Inst!.Back();
            sandbox.Host.RunSeconds(0.5f);
            Assert.False(cam.enabled);
            Assert.True(backdrop.activeSelf);
        }
    }

    [Fact]
    public void BuyAColourAndASkin_WithTheCoinsOfAWin_ShowsThemSelectedOnTheStand()
    {
        var (sandbox, store) = OpenStore(200);
        using (sandbox)
        {
            store.OnNext_ATV();
            Assert.Equal("80 coins", store.T_PriceATV!.text);
            // The new colour is on the model while still unpaid, as a preview.
            Assert.Same(store.CT!.Col_ATV[1], store.bodyPaint[0]!.mainTexture);
            store.SelectOrPurchaseATV();
            Assert.Equal("Selected", store.T_PriceATV.text);
            // Going back from skin 0 wraps to the last one, so two steps forward are then needed
            // to reach skin 1.
            store.OnPrevious_Player();
            Assert.Equal(store.CT.Tex_Player.Count - 1, store.CurrentPlayer);
            store.OnNext_Player();
            store.OnNext_Player();
            store.SelectOrPurchasePlayer();
            // The colour takes 80 of the 200 coins, leaving 120, and the skin takes 100 more,
            // leaving 20.
            Assert.Equal(20, PlayerKeys.Current_Money.Get());
            Assert.Equal(1, PlayerKeys.Selected_ATV_Skin.Get());
            Assert.Equal(1, PlayerKeys.Selected_Player_Skin.Get());
            Assert.Same(store.CT.Tex_Player[1], store.riderPaint!.mainTexture);
            // The stored amount is right at once; the caption is read after a few more frames.
            sandbox.Host.RunSeconds(0.1f);
            Assert.Equal("20 Coins", store.T_Money!.text);
        }
    }

    [Fact]
    public void ChangingTheVehicleType_RefreshesTheColourDisplay_ForThatType()
    {
        var (sandbox, store) = OpenStore(500);
        using (sandbox)
        {
            store.OnNext_ATV();
            store.SelectOrPurchaseATV();      // colour 1 bought on the ATV
            store.OnNext_ATV();               // browsing colour 2
            store.OnNext_Kart();              // the kart: its own paint, colour 2 for sale on it
            Assert.Same(store.CT!.Col_kart[2], store.bodyPaint[1]!.mainTexture);
            Assert.Equal("80 coins", store.T_PriceATV!.text);
            store.OnPrevious_ATV();           // colour 1: the saved colour shows as selected on every type
            Assert.Equal("Selected", store.T_PriceATV.text);
            Assert.True(store.kartModels[1]!.activeSelf);
            Assert.False(store.kartModels[0]!.activeSelf);
            // 500 coins less 80 for the colour leaves 420, short of the 600 asked, so the saved
            // type stays 0 and a message appears.
            store.SelectOrPurchaseKart();     // 600 coins: not enough, nothing selected
            Assert.Equal(0, PlayerKeys.SelectedCar.Get());
            Assert.True(MessageBox.Instance.IsAliveAndShowing());
        }
    }
    /// <summary>The three stat bars as the page shows them: the fill of each that is on screen, and its figure.</summary>
    private static string ShownStats(Store store)
    {
        // The bars are found by name under the card that holds the stats component, as StatBar0,
        // StatBar1 and so on, one for each caption.
        var stats = store.statesManager!;
        var card = stats.transform.parent!;
        var parts = new List<string>();
        for (int i = 0; i < CarStatesManager.Captions.Length; i++)
        {
            var bar = card.Find("StatBar" + i)!;
            var shown = new List<float>();
            for (int c = 0; c < bar.childCount; c++)
            {
                var fill = bar.GetChild(c).gameObject;
                // A bar may hold several fills, and only those on screen count. Two showing at
                // once would be joined by "|" and so fail the comparison.
                if (fill.activeInHierarchy) shown.Add(fill.GetComponent<KartRace.Engine.UI.Image>()!.fillAmount);
            }
            // A fill of 0.5 beside the figure 5 gives "5=5", so bar and figure are checked against
            // each other.
            parts.Add(string.Join("|", shown.Select(f => (f * 10f).ToString("0", System.Globalization.CultureInfo.InvariantCulture))) + "=" + stats.carStates[i]!.text);
        }
        return string.Join(",", parts);
    }

    [Fact]
    public void KartCard_ShowsTheBrowsedTypesStatBars_AndFollowsTheType()
    {
        var (sandbox, store) = OpenStore(50);
        using (sandbox)
        {
            Assert.Equal("5=5,10=10,7=7", ShownStats(store));
            store.OnNext_Kart();
            Assert.Equal("10=10,4=4,5=5", ShownStats(store));
            store.OnNext_Kart();
            Assert.Equal("5=5,8=8,9=9", ShownStats(store));
            // There are three types, so the third press wraps round to the first.
            store.OnNext_Kart();
            Assert.Equal("5=5,10=10,7=7", ShownStats(store));
        }
    }
}
