using KartRace.Engine.Storage;
using KartRace.Game.Progress;

namespace KartRace.Game.Tests.Progress;

public sealed class StoreRulesTests : PrefsSandbox
{
    private static readonly StoreCatalog Catalog = new(PriceATV: 80, PricePlayer: 100, CarPrices: new[] { 600, 1200 },
        ColourCounts: new[] { 12, 12, 12 }, SkinCount: 24, PoseClipCount: 4);

    public enum Kind { Vehicle, Colour, Skin, Nitro }

    [Theory]
    [InlineData(Kind.Colour, 80, StoreOutcome.Bought, 0)]
    [InlineData(Kind.Colour, 79, StoreOutcome.NotEnoughCoins, 79)]
    [InlineData(Kind.Skin, 100, StoreOutcome.Bought, 0)]
    [InlineData(Kind.Skin, 99, StoreOutcome.NotEnoughCoins, 99)]
    [InlineData(Kind.Vehicle, 1300, StoreOutcome.Bought, 100)]
    [InlineData(Kind.Vehicle, 1199, StoreOutcome.NotEnoughCoins, 1199)]
    [InlineData(Kind.Nitro, 175, StoreOutcome.Bought, 0)]
    [InlineData(Kind.Nitro, 174, StoreOutcome.NotEnoughCoins, 174)]
    public void Buy_ChargesAndSelects_OrWritesNothingWithTooFewCoins(Kind kind, int coins, StoreOutcome expected, int left)
    {
        PlayerKeys.Current_Money.Set(coins);
        PlayerKeys.Save();
        var outcome = kind switch
        {
            Kind.Colour => StoreRules.SelectOrPurchaseColour(1, 5, Catalog),
            Kind.Skin => StoreRules.SelectOrPurchaseSkin(7, Catalog),
            Kind.Vehicle => StoreRules.SelectOrPurchaseVehicle(2, Catalog),
            _ => StoreRules.PurchaseNitro(),
        };
        Assert.Equal(expected, outcome);
        Reload();
        Assert.Equal(left, PlayerKeys.Current_Money.Get());
        bool bought = expected == StoreOutcome.Bought;
        switch (kind)
        {
            case Kind.Colour:
                Assert.Equal(bought, StoreRules.ColourOwned(1, 5));
                Assert.Equal(bought ? 5 : 0, PlayerKeys.Selected_ATV_Skin.Get());
                break;
            case Kind.Skin:
                Assert.Equal(bought, StoreRules.SkinOwned(7));
                Assert.Equal(bought ? 7 : 0, PlayerKeys.Selected_Player_Skin.Get());
                break;
            case Kind.Vehicle:
                Assert.Equal(bought, StoreRules.VehicleOwned(2));
                Assert.Equal(bought ? 2 : 0, PlayerKeys.SelectedCar.Get());
                break;
            default:
                Assert.Equal(bought ? 1 : 0, PlayerKeys.Nitro.Get());
                break;
        }
    }

    [Theory]
    [InlineData(Kind.Colour)]
    [InlineData(Kind.Skin)]
    [InlineData(Kind.Vehicle)]
    public void Select_OwnedItem_ChargesNothing(Kind kind)
    {
        PlayerKeys.Current_Money.Set(10);
        PlayerKeys.Atv_Bought(2, 4).Set(1);
        PlayerKeys.Player_Bought(3).Set(1);
        PlayerKeys.IsLockedCar(1).Set(1);
        var outcome = kind switch
        {
            Kind.Colour => StoreRules.SelectOrPurchaseColour(2, 4, Catalog),
            Kind.Skin => StoreRules.SelectOrPurchaseSkin(3, Catalog),
            _ => StoreRules.SelectOrPurchaseVehicle(1, Catalog),
        };
        Assert.Equal(StoreOutcome.Selected, outcome);
        Assert.Equal(10, PlayerKeys.Current_Money.Get());
        Assert.Equal(kind == Kind.Colour ? 4 : 0, PlayerKeys.Selected_ATV_Skin.Get());
        Assert.Equal(kind == Kind.Skin ? 3 : 0, PlayerKeys.Selected_Player_Skin.Get());
        Assert.Equal(kind == Kind.Vehicle ? 1 : 0, PlayerKeys.SelectedCar.Get());
    }

    [Theory]
    [InlineData(12, true)]
    [InlineData(20, true)]
    [InlineData(21, true)]
    [InlineData(11, false)]
    [InlineData(0, false)]  // owned only through the key every store start writes
    public void Skins_12_20_21_AreOwnedWhateverTheirKeysHold(int skin, bool owned)
    {
        PlayerKeys.Player_Bought(skin).Set(0);
        Assert.Equal(owned, StoreRules.SkinOwned(skin));
        PlayerKeys.Current_Money.Set(0);
        Assert.Equal(owned ? StoreOutcome.Selected : StoreOutcome.NotEnoughCoins, StoreRules.SelectOrPurchaseSkin(skin, Catalog));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Colour9_IsOwnedOnEveryVehicleType(int vehicleType)
    {
        PlayerKeys.Atv_Bought(vehicleType, 9).Set(0);
        PlayerKeys.Current_Money.Set(0);
        Assert.Equal(StoreOutcome.Selected, StoreRules.SelectOrPurchaseColour(vehicleType, 9, Catalog));
        Assert.Equal(9, PlayerKeys.Selected_ATV_Skin.Get());
    }

    [Fact]
    public void ColourBoughtOnOneType_ShowsSelectedOnEveryType_ButIsOwnedOnlyOnItsOwn()
    {
        StoreRules.PrepareStart();
        PlayerKeys.Current_Money.Set(80);
        Assert.Equal(StoreOutcome.Bought, StoreRules.SelectOrPurchaseColour(1, 3, Catalog));
        for (int t = 0; t < 3; t++) Assert.Equal(ItemDisplay.Selected, StoreRules.ColourDisplay(t, 3, 12));
        Assert.False(StoreRules.ColourOwned(0, 3));
        Assert.True(StoreRules.ColourOwned(1, 3));
        // Selecting another colour shows 3 for what it is on each type.
        StoreRules.SelectOrPurchaseColour(0, 0, Catalog);
        Assert.Equal(ItemDisplay.ForSale, StoreRules.ColourDisplay(0, 3, 12));
        Assert.Equal(ItemDisplay.Purchased, StoreRules.ColourDisplay(1, 3, 12));
        Assert.Equal("80 coins", StoreRules.Caption(StoreRules.ColourDisplay(0, 3, 12), 80));
        Assert.Equal("Purchased", StoreRules.Caption(ItemDisplay.Purchased, 80));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(12, 0)]
    [InlineData(int.MaxValue, 0)]
    [InlineData(11, 11)]
    public void StoredIndexOutOfRange_ReadsAs0_AndIsNotWrittenBack(int stored, int read)
    {
        PlayerKeys.Selected_ATV_Skin.Set(stored);
        PlayerKeys.Selected_Player_Skin.Set(stored);
        PlayerKeys.SelectedCar.Set(stored);
        Assert.Equal(read, StoreRules.SelectedColour(12));
        Assert.Equal(stored is >= 0 and < 24 ? stored : 0, StoreRules.SelectedSkin(24));
        Assert.Equal(0, StoreRules.SelectedVehicle());
        Assert.Equal(stored, PlayerKeys.Selected_ATV_Skin.Get());
        Assert.Equal(stored, PlayerKeys.Selected_Player_Skin.Get());
        Assert.Equal(stored, PlayerKeys.SelectedCar.Get());
    }

    [Fact]
    public void StoreStart_GivesAFreshInstall50Coins_AndKeepsASpent0()
    {
        StoreRules.PrepareStart();
        Assert.Equal(50, PlayerKeys.Current_Money.Get());
        Assert.True(StoreRules.ColourOwned(0, 0));
        Assert.True(StoreRules.SkinOwned(0));
        PlayerKeys.Current_Money.Set(0);
        StoreRules.PrepareStart();
        Reload();
        Assert.Equal(0, PlayerKeys.Current_Money.Get());
    }

    [Fact]
    public void ResetOwnership_OnlyInADebugBuild()
    {
        PlayerKeys.Current_Money.Set(500);
        PlayerKeys.Player_Bought(3).Set(1);
        bool reset = StoreRules.ResetOwnership();
#if DEBUG
        Assert.True(reset);
        Assert.Equal(0, PlayerKeys.Current_Money.Get());
        Assert.False(StoreRules.SkinOwned(3));
#else
        Assert.False(reset);
        Assert.Equal(500, PlayerKeys.Current_Money.Get());
        Assert.True(StoreRules.SkinOwned(3));
#endif
    }

    [Theory]
    [InlineData(0, 4, 0)]
    [InlineData(1, 4, 1)]
    [InlineData(3, 4, 3)]
    [InlineData(4, 4, 1)]
    [InlineData(7, 4, 1)]
    [InlineData(5, 1, 0)]   // one clip: every skin takes it, no division by zero
    [InlineData(5, 0, -1)]  // no clips: no pose
    [InlineData(0, 0, -1)]
    public void PoseIndex(int skin, int clips, int expected) => Assert.Equal(expected, StoreRules.PoseIndex(skin, clips));

    [Theory]
    [InlineData(23, 1, 24, 0)]
    [InlineData(0, -1, 24, 23)]
    [InlineData(5, 1, 24, 6)]
    [InlineData(3, 1, 0, 0)]
    public void Browse_WrapsAtBothEnds(int index, int step, int count, int expected) =>
        Assert.Equal(expected, StoreRules.Browse(index, step, count));

    [Theory]
    [InlineData(7, "07")]
    [InlineData(9, "09")]
    [InlineData(10, "10")]
    [InlineData(0, "00")]
    public void Simplify_PadsSmallNumbers(int n, string expected) => Assert.Equal(expected, StoreRules.Simplify(n));

    [Fact]
    public void Catalog_Problems_NameUnequalColourLists_FewSkins_AndFewPoses()
    {
        Assert.Empty(Catalog.Problems());
        var bad = Catalog with { ColourCounts = new[] { 12, 10, 12 }, SkinCount = 21, PoseClipCount = 1 };
        var problems = bad.Problems();
        Assert.Contains(problems, p => p.Contains("vehicle type 1 has 10"));
        Assert.Contains(problems, p => p.Contains("rider skins: 21"));
        Assert.Contains(problems, p => p.Contains("pose clips: 1"));
    }
}
