/*
 * Checks which textures the karts of a race scene wear. MySkin takes them from the lists that
 * Colors_Textures holds on the main camera: the player's by the saved choice, a computer's at
 * random, and a peer's by the numbers given to setSkin. The tests let the host step once before
 * they look at a kart, then compare texture instances, not just indices.
 */
using KartRace.Engine.Rendering;
using KartRace.Game.Content;
using KartRace.Game.Progress;
using KartRace.Game.Tests.Race;

namespace KartRace.Game.Tests.Progress;

/// <summary>The karts of a race scene dressed from the scene's lists.</summary>
public sealed class MySkinTests
{
    /// <summary>
    /// A missing renderer gives null, so it shows up as a failed comparison instead of an
    /// exception.
    /// </summary>
    private static Texture2D? PaintOf(Renderer? r) => r?.sharedMaterials[MySkin.PaintSubmesh].mainTexture;

    [Theory]
    [InlineData(2, 5, 7, 2, 5, 7)]
    [InlineData(1, 9, 21, 1, 9, 21)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(7, 99, -3, 0, 0, 0)]   // out of range: 0, and the keys keep what they held
    public void PlayersKart_IsDressedFromTheSavedChoice(int car, int colour, int skin, int type, int expectColour, int expectSkin)
    {
        using var race = new RaceRun(items: false, extra: () =>
        {
            PlayerKeys.SelectedCar.Set(car);
            PlayerKeys.Selected_ATV_Skin.Set(colour);
            PlayerKeys.Selected_Player_Skin.Set(skin);
        });
        race.Host.Step();
        var player = race.Player;
        // CarIndex counts from 1 and the vehicle type from 0, so a saved car of 7 falls back to
        // type 0 and CarIndex 1.
        Assert.Equal(type + 1, player.CarIndex);
        var dress = player.GetComponent<MySkin>()!;
        var lists = Colors_Textures.OnMainCamera()!;
        Assert.False(dress.isRandom);
        Assert.Same(lists.ColoursOf(type)[expectColour], PaintOf(dress.rBody));
        Assert.Same(lists.Tex_Player[expectSkin], PaintOf(dress.rPlayer));
        Assert.Equal(4, dress.wheels.Length);
        // The body's colours come from the list of its vehicle type, but the wheels use Col_ATV
        // for every type, at the same index.
        Assert.All(dress.wheels, w => Assert.Same(lists.Col_ATV[expectColour], PaintOf(w)));
        Assert.Equal(car, PlayerKeys.SelectedCar.Get());
        Assert.Equal(colour, PlayerKeys.Selected_ATV_Skin.Get());
        Assert.Equal(skin, PlayerKeys.Selected_Player_Skin.Get());
    }

    [Fact]
    public void ComputerKarts_AreDressedAtRandom_EachInItsOwnMaterial()
    {
        using var race = new RaceRun(items: false);
        race.Host.Step();
        var lists = Colors_Textures.OnMainCamera()!;
        var materials = new HashSet<Material>();
        foreach (var car in race.Cars)
        {
            var dress = car.GetComponent<MySkin>()!;
            Assert.Equal(!car.IsLocalPlayer, dress.isRandom);
            Assert.Contains(PaintOf(dress.rBody)!, lists.ColoursOf(car.CarIndex - 1));
            // Add returns false for an instance already in the set. Karts sharing one material
            // would be repainted together whenever one of them is dressed.
            Assert.True(materials.Add(dress.rBody!.sharedMaterials[MySkin.PaintSubmesh]));
        }
    }

    [Theory]
    [InlineData(3, 4, 3, 4)]
    [InlineData(200, 255, 0, 0)]   // a peer's bytes beyond the lists
    public void SetSkin_FromAPeer_IsCheckedAgainstTheLists(int skin, int colour, int expectSkin, int expectColour)
    {
        using var race = new RaceRun(items: false);
        race.Host.Step();
        var dress = race.Computer().GetComponent<MySkin>()!;
        // A number beyond its list becomes 0, not the last entry: skin 200 is worn as skin 0.
        dress.setSkin(skin, colour);
        Assert.Equal(expectSkin, dress.SelectedSkinPlayer);
        Assert.Equal(expectColour, dress.SelectedColBike);
        Assert.Same(dress.CT!.Tex_Player[expectSkin], PaintOf(dress.rPlayer));
    }

    [Fact]
    public void StoreContent_PassesItsCheck()
    {
        Assert.True(StoreContent.Check());
        Assert.Empty(StoreContent.Catalog.Problems());
        Assert.Equal(StoreContent.SkinCount, StoreContent.Lists.Tex_Player.Count);
    }
}
