using System.Globalization;

namespace KartRace.Game.Progress;

/// <summary>What a store action did.</summary>
public enum StoreOutcome { Selected, Bought, NotEnoughCoins }

/// <summary>How the store shows the colour or skin on display.</summary>
public enum ItemDisplay { Selected, Purchased, ForSale }

/// <summary>
/// The store's rules over the player's keys: ownership, buying, selecting, and reading stored indexes safely.
/// Indexes read from keys (or from a peer) are checked against their list on every read; an index out of range
/// reads as 0 and is never written back, so a longer list in a later version finds the player's choice again.
/// </summary>
public static class StoreRules
{
    public const int NitroPrice = 175;

    /// <summary>Colour 9 of every vehicle type is owned whatever its key holds.</summary>
    public const int AlwaysOwnedColour = 9;

    public const string NotEnoughCoins = "Not enough Coins.\nWin races and pick up coins on the track to earn more.";

    public static bool IsAlwaysOwnedSkin(int skin) => skin is 12 or 20 or 21;

    /// <summary>The index itself when it lies in a list of <paramref name="count"/>, else 0.</summary>
    public static int InRange(int index, int count) => index >= 0 && index < count ? index : 0;

    /// <summary>The vehicle type the player drives, 0 when the stored one is none of the three.</summary>
    public static int SelectedVehicle() => InRange(PlayerKeys.SelectedCar.Get(), StoreCatalog.VehicleTypes);

    public static int SelectedColour(int colourCount) => InRange(PlayerKeys.Selected_ATV_Skin.Get(), colourCount);

    public static int SelectedSkin(int skinCount) => InRange(PlayerKeys.Selected_Player_Skin.Get(), skinCount);

    public static bool ColourOwned(int vehicleType, int colour) =>
        colour == AlwaysOwnedColour || PlayerKeys.Atv_Bought(vehicleType, colour).Get() == 1;

    public static bool SkinOwned(int skin) => IsAlwaysOwnedSkin(skin) || PlayerKeys.Player_Bought(skin).Get() == 1;

    public static bool VehicleOwned(int vehicleType) => vehicleType == 0 || PlayerKeys.IsLockedCar(vehicleType).Get() == 1;

    /// <summary>
    /// The colour on display: the saved colour shows as selected on every vehicle type (the index is shared),
    /// else owned or for sale in the type on display.
    /// </summary>
    public static ItemDisplay ColourDisplay(int vehicleType, int colour, int colourCount)
    {
        if (colour == SelectedColour(colourCount)) return ItemDisplay.Selected;
        return ColourOwned(vehicleType, colour) ? ItemDisplay.Purchased : ItemDisplay.ForSale;
    }

    public static ItemDisplay SkinDisplay(int skin, int skinCount)
    {
        if (skin == SelectedSkin(skinCount)) return ItemDisplay.Selected;
        return SkinOwned(skin) ? ItemDisplay.Purchased : ItemDisplay.ForSale;
    }

    public static ItemDisplay VehicleDisplay(int vehicleType)
    {
        if (!VehicleOwned(vehicleType)) return ItemDisplay.ForSale;
        return vehicleType == SelectedVehicle() ? ItemDisplay.Selected : ItemDisplay.Purchased;
    }

    /// <summary>The caption under an item: "Selected", "Purchased" or its price.</summary>
    public static string Caption(ItemDisplay display, int price) => display switch
    {
        ItemDisplay.Selected => "Selected",
        ItemDisplay.Purchased => "Purchased",
        _ => price.ToString(CultureInfo.InvariantCulture) + " coins",
    };

    /// <summary>Selects the colour when it is owned in the vehicle type on display, else buys it (and then selects it).</summary>
    public static StoreOutcome SelectOrPurchaseColour(int vehicleType, int colour, StoreCatalog catalog)
    {
        int count = catalog.ColourCount(vehicleType);
        if (colour < 0 || colour >= count) colour = 0;
        if (ColourOwned(vehicleType, colour))
        {
            SelectColour(colour);
            return StoreOutcome.Selected;
        }
        if (!Pay(catalog.PriceATV)) return StoreOutcome.NotEnoughCoins;
        PlayerKeys.Atv_Bought(vehicleType, colour).Set(1);
        SelectColour(colour);
        return StoreOutcome.Bought;
    }

    public static StoreOutcome SelectOrPurchaseSkin(int skin, StoreCatalog catalog)
    {
        if (skin < 0 || skin >= catalog.SkinCount) skin = 0;
        if (SkinOwned(skin))
        {
            SelectSkin(skin);
            return StoreOutcome.Selected;
        }
        if (!Pay(catalog.PricePlayer)) return StoreOutcome.NotEnoughCoins;
        PlayerKeys.Player_Bought(skin).Set(1);
        SelectSkin(skin);
        return StoreOutcome.Bought;
    }

    /// <summary>Selects an owned vehicle type (saved with the next save), else buys and selects it (saved at once).</summary>
    public static StoreOutcome SelectOrPurchaseVehicle(int vehicleType, StoreCatalog catalog)
    {
        if (vehicleType < 0 || vehicleType >= StoreCatalog.VehicleTypes) vehicleType = 0;
        if (VehicleOwned(vehicleType))
        {
            PlayerKeys.SelectedCar.Set(vehicleType);
            return StoreOutcome.Selected;
        }
        if (!Pay(catalog.CarPrice(vehicleType))) return StoreOutcome.NotEnoughCoins;
        PlayerKeys.IsLockedCar(vehicleType).Set(1);
        PlayerKeys.SelectedCar.Set(vehicleType);
        PlayerKeys.Save();
        return StoreOutcome.Bought;
    }

    public static StoreOutcome PurchaseNitro()
    {
        if (!Pay(NitroPrice)) return StoreOutcome.NotEnoughCoins;
        PlayerKeys.Nitro.Add(1);
        PlayerKeys.Save();
        return StoreOutcome.Bought;
    }

    /// <summary>What every store start leaves: the coins of a fresh install, and colour 0 and skin 0 owned.</summary>
    public static void PrepareStart()
    {
        if (!PlayerKeys.Current_Money.Exists) PlayerKeys.Current_Money.Set(PlayerKeys.StartingMoney);
        PlayerKeys.IsLockedCar(0).Set(1);
        PlayerKeys.Atv_Bought(0, 0).Set(1);
        PlayerKeys.Player_Bought(0).Set(1);
        PlayerKeys.Save();
    }

    /// <summary>
    /// The store's debug reset of ownership and money. Only a debug build does it (<see cref="ResetAllowed"/>), so a
    /// switch left on in the content can never wipe a player's purchases.
    /// </summary>
    public static bool ResetOwnership()
    {
        if (!ResetAllowed) return false;
        for (int k = 1; k <= 14; k++)
        {
            PlayerKeys.Atv_Bought(0, k).Set(0);
            PlayerKeys.Player_Bought(k).Set(0);
        }
        for (int k = 1; k <= 4; k++)
        {
            PlayerKeys.Atv_Bought(1, k).Set(0);
            PlayerKeys.Atv_Bought(2, k).Set(0);
        }
        PlayerKeys.Selected_Player_Skin.Set(0);
        PlayerKeys.Selected_ATV_Skin.Set(0);
        PlayerKeys.Current_Money.Set(0);
        PlayerKeys.CompletedSnow.Set(0);
        PlayerKeys.CompletedGreen.Set(0);
        PlayerKeys.Save();
        return true;
    }

/// <summary>True only in a debug build.</summary>
    public static bool ResetAllowed { get; } = IsDebugBuild();

    private static bool IsDebugBuild()
    {
#if DEBUG
        return true;
#else
        return false;
#endif
    }

    /// <summary>
    /// Which pose clip a skin's rider takes: clip 0 for skin 0, the others in turn for the rest; with one clip
    /// every skin takes it, with none there is no pose (-1).
    /// </summary>
    public static int PoseIndex(int skin, int clipCount)
    {
        if (clipCount <= 0) return -1;
        if (clipCount == 1 || skin <= 0) return 0;
        return (skin - 1) % (clipCount - 1) + 1;
    }

    /// <summary>Wraps a browsed index into a list of <paramref name="count"/> (next past the end is 0, previous before 0 is the last).</summary>
    public static int Browse(int index, int step, int count)
    {
        if (count <= 0) return 0;
        int next = (index + step) % count;
        return next < 0 ? next + count : next;
    }

    /// <summary>n with a leading "0" when it is not above 9.</summary>
    public static string Simplify(int n) => (n <= 9 ? "0" : "") + n.ToString(CultureInfo.InvariantCulture);

    private static void SelectColour(int colour)
    {
        PlayerKeys.Selected_ATV_Skin.Set(colour);
        PlayerKeys.Save();
    }

    private static void SelectSkin(int skin)
    {
        PlayerKeys.Selected_Player_Skin.Set(skin);
        PlayerKeys.Save();
    }

    private static bool Pay(int price)
    {
        int money = PlayerKeys.Current_Money.Get();
        if (money < price) return false;
        PlayerKeys.Current_Money.Set(money - price);
        return true;
    }
}
