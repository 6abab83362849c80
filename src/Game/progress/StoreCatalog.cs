namespace KartRace.Game.Progress;

/// <summary>
/// The store's prices and the sizes of its lists, as authored with the content. <see cref="Problems"/> is the check
/// run when the content loads: the rules below rely on it (one colour list length for every vehicle type, the
/// always-owned skins present, a pose for skin 0 and at least one other).
/// </summary>
public sealed record StoreCatalog(int PriceATV, int PricePlayer, int[] CarPrices, int[] ColourCounts, int SkinCount, int PoseClipCount)
{
    public const int VehicleTypes = 3;

    /// <summary>Skin 21 is always owned, so the list must reach it.</summary>
    public const int MinSkins = 22;

    public const int MinPoseClips = 2;

    /// <summary>Price of vehicle type t (1 or 2); type 0 is always owned and has none.</summary>
    public int CarPrice(int vehicleType) =>
        vehicleType >= 1 && vehicleType - 1 < CarPrices.Length ? CarPrices[vehicleType - 1] : 0;

    /// <summary>Colours of a vehicle type; 0 for a type the store does not have.</summary>
    public int ColourCount(int vehicleType) =>
        vehicleType >= 0 && vehicleType < ColourCounts.Length ? ColourCounts[vehicleType] : 0;

    /// <summary>What is wrong with the content, one line each; empty when it can be used.</summary>
    public List<string> Problems()
    {
        var problems = new List<string>();
        if (ColourCounts.Length != VehicleTypes) problems.Add($"colour lists: {ColourCounts.Length}, expected one per vehicle type ({VehicleTypes})");
        for (int t = 1; t < ColourCounts.Length; t++)
        {
            if (ColourCounts[t] != ColourCounts[0])
                problems.Add($"colour lists differ in length: vehicle type 0 has {ColourCounts[0]}, vehicle type {t} has {ColourCounts[t]}");
        }
        if (ColourCounts.Length > 0 && ColourCounts[0] <= StoreRules.AlwaysOwnedColour)
            problems.Add($"colour lists hold {ColourCounts[0]} colours; colour {StoreRules.AlwaysOwnedColour} is always owned, so they need at least {StoreRules.AlwaysOwnedColour + 1}");
        if (SkinCount < MinSkins) problems.Add($"rider skins: {SkinCount}, at least {MinSkins} needed");
        if (PoseClipCount < MinPoseClips) problems.Add($"pose clips: {PoseClipCount}, at least {MinPoseClips} needed");
        if (CarPrices.Length != VehicleTypes - 1) problems.Add($"vehicle prices: {CarPrices.Length}, expected {VehicleTypes - 1}");
        if (PriceATV <= 0 || PricePlayer <= 0) problems.Add("colour and skin prices must be above 0");
        for (int i = 0; i < CarPrices.Length; i++)
        {
            if (CarPrices[i] <= 0) problems.Add($"vehicle type {i + 1} price must be above 0");
        }
        return problems;
    }
}
