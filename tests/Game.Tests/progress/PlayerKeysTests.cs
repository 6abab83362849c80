/*
 * Pins down the names and defaults of the saved values, the mapping of career levels to worlds,
 * and the automatic save. The names are what an existing save is looked up by, so changing one
 * would lose the player's value. The tests work in a temporary folder, and the save test unloads
 * Prefs so that the next read has to come from disk.
 */
using KartRace.Engine.Hosting;
using KartRace.Engine.Platform;
using KartRace.Engine.Storage;
using KartRace.Game.Progress;

namespace KartRace.Game.Tests.Progress;

public sealed class PlayerKeysTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kartrace-keys-").FullName;

    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets an empty folder.
    /// </summary>
    public PlayerKeysTests() => Prefs.UseFolder(_dir);

    public void Dispose()
    {
        // Unloading comes before the folder is deleted, so no values stay loaded for the next
        // test. A failed deletion leaves a temporary folder behind rather than failing the test.
        Prefs.Unload();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Nothing separates the two numbers: type 1 with colour 12 gives 112, as type 11 with colour 2
    /// would. The names stay distinct only while the first number has one digit.
    /// </summary>
    public static TheoryData<string, string> Formations => new()
    {
        { PlayerKeys.Atv_Bought(1, 12).Name, "Atv_Bought_112" },
        { PlayerKeys.Atv_Bought(0, 12).Name, "Atv_Bought_012" },
        { PlayerKeys.Atv_Bought(0, 0).Name, "Atv_Bought_00" },
        { PlayerKeys.World_Place(3, 4).Name, "World_34" },
        { PlayerKeys.World_Place(1, 1).Name, "World_11" },
        { PlayerKeys.World_Place(1, 3).Name, "World_13" },
        { PlayerKeys.World_Levels(1).Name, "World_1_Levels" },
        { PlayerKeys.IsLockedCar(2).Name, "IsLockedCar2" },
        { PlayerKeys.Player_Bought(21).Name, "Player_Bought_21" },
        { PlayerKeys.ScenePlace("Level7").Name, "Level7" },
        { PlayerKeys.SceneTime("Level7").Name, "Level7Time" },
    };

    [Theory]
    [MemberData(nameof(Formations))]
    public void Keys_AreFormedByPlainConcatenation(string actual, string expected) => Assert.Equal(expected, actual);

    [Fact]
    public void AbsentValues_AreTheTablesDefaults()
    {
        // This is the largest float, so a first finish time is below it.
        Assert.Equal(3.4028235e38f, PlayerKeys.SceneTime("Level1").Get());
        Assert.Equal(100, PlayerKeys.ScenePlace("Level1").Get());
        Assert.Equal(6, PlayerKeys.World_Place(1, 1).Get());
        // The same absent key reads as 6 by default but as 0 for the grid, because the caller can
        // pass its own default.
        Assert.Equal(0, PlayerKeys.World_Place(1, 1).Get(PlayerKeys.NoPlaceForGrid));
        Assert.Equal(2018, PlayerKeys.RewardYear.Get());
        Assert.Equal(1f, PlayerKeys.resolution.Get());
        Assert.Equal(1, PlayerKeys.Audio_Status.Get());
        Assert.Equal(-1, PlayerKeys.WorldLevelsAbsentForCarousel(2));
        Assert.Equal(0, PlayerKeys.WorldLevelsAbsentForCarousel(6));
        Assert.Equal("Player_abc", PlayerKeys.DefaultUserName("abcdef"));
    }

    /// <summary>
    /// World is (n - 1) / 5 + 1 and level is (n - 1) % 5 + 1: for 30 that gives 6 and 5.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(5, 1, 5)]
    [InlineData(6, 2, 1)]
    [InlineData(30, 6, 5)]
    public void CareerLevel_MapsToWorldAndLevel(int n, int world, int level) =>
        Assert.Equal((world, level), PlayerKeys.CareerLevel(n));

    [Fact]
    public void AWriteWithoutSave_IsSavedAFewSecondsLater_AndAtQuit()
    {
        using (var host = new HeadlessHost())
        {
            PrefsAutoSave.Install(delay: 2f);
            PlayerKeys.Current_Money.Set(75);
            // One second is inside the 2 second delay, so no file exists yet; the next 1.5 seconds
            // pass it.
            host.RunSeconds(1f);
            Assert.False(File.Exists(Path.Combine(_dir, "prefs.json")));
            host.RunSeconds(1.5f);
            Prefs.Unload();
            Assert.Equal(75, PlayerKeys.Current_Money.Get());

            PlayerKeys.Nitro.Set(3);
            // No time runs after this write, so only the quit notice can have saved it.
            Application.NotifyQuitting();
        }
        Prefs.Unload();
        Assert.Equal(3, PlayerKeys.Nitro.Get());
    }
}
