/*
 * Checks the career rules by calling CareerRecords and then reading the preferences it wrote.
 * World wins record a place per level and the highest level won per world, scene bests record a
 * place and a time, and PayWin adds to the balance. Several checks read raw key names instead of
 * going through PlayerKeys, so a change to the stored key format would also show up here. A fresh
 * temporary folder per test keeps the stored values apart.
 */
using KartRace.Engine.Storage;
using KartRace.Game.Progress;

namespace KartRace.Game.Tests.Progress;

public sealed class CareerRecordsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kartrace-career-").FullName;

    /// <summary>
    /// xUnit creates a new instance for each test, so the preferences are pointed at an empty
    /// folder before the test body runs.
    /// </summary>
    public CareerRecordsTests() => Prefs.UseFolder(_dir);

    public void Dispose()
    {
        // The preferences are unloaded before their folder is deleted. A folder that cannot be
        // removed does not fail the test.
        Prefs.Unload();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(3, 2, 2)]      // a better place replaces the stored one
    [InlineData(2, 3, 2)]      // a worse place stores nothing
    [InlineData(2, 2, 2)]
    [InlineData(null, 3, 3)]   // absent reads as 6: any win stores
    public void WorldWin_KeepsTheBestPlaceOfTheLevel(int? stored, int place, int expected)
    {
        if (stored is int s) PlayerKeys.World_Place(1, 2).Set(s);
        CareerRecords.RecordWorldWin(1, 2, place);
        // The key joins world and level, so world 1, level 2 is "World_12". The default of -99
        // cannot be mistaken for a recorded place.
        Assert.Equal(expected, Prefs.GetInt("World_12", -99));
    }

    /// <summary>
    /// Progress is the larger of the stored level and the one just won: with 4 stored, winning
    /// level 2 leaves 4, and with 1 stored it gives 2.
    /// </summary>
    [Theory]
    [InlineData(1, 2, null, 2)]   // absent world progress reads 0 for the finish
    [InlineData(1, 2, 1, 2)]
    [InlineData(1, 2, 4, 4)]      // replaying an early level never lowers the world's progress
    [InlineData(3, 5, 2, 5)]
    public void WorldWin_RaisesTheHighestLevelWon(int world, int level, int? stored, int expected)
    {
        if (stored is int s) PlayerKeys.World_Levels(world).Set(s);
        CareerRecords.RecordWorldWin(world, level, 1);
        Assert.Equal(expected, PlayerKeys.World_Levels(world).Get());
    }

    /// <summary>
    /// Winning the last level of a world raises the next world to at least 0, which counts as open.
    /// Absent and -1 both become 0, while 3 stays 3.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]   // world 3 opens with its first level
    [InlineData(-1, 0)]
    [InlineData(0, 0)]
    [InlineData(3, 3)]      // an open world keeps what the player has won in it
    public void WinningLevel5OfWorld2_OpensWorld3(int? world3, int expected)
    {
        if (world3 is int s) PlayerKeys.World_Levels(3).Set(s);
        CareerRecords.RecordWorldWin(2, 5, 1);
        Assert.Equal(5, Prefs.GetInt("World_2_Levels", -99));
        Assert.Equal(expected, Prefs.GetInt("World_3_Levels", -99));
    }

    /// <summary>
    /// Completion takes level 5 of world 6. As no world follows it, no progress key for a seventh
    /// may appear.
    /// </summary>
    [Theory]
    [InlineData(6, 5, true)]
    [InlineData(6, 4, false)]
    [InlineData(5, 5, false)]
    public void WorldWin_TellsWhenTheGameIsComplete(int world, int level, bool complete)
    {
        Assert.Equal(complete, CareerRecords.RecordWorldWin(world, level, 2));
        Assert.False(Prefs.HasKey("World_7_Levels"));
    }

    /// <summary>
    /// The career spans worlds 1 to 6 with levels 1 to 5. The rows step just outside those limits,
    /// and neither the place nor the progress key may be written.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(7, 1)]
    [InlineData(1, 6)]
    public void WorldWin_OutsideTheCareer_WritesNothing(int world, int level)
    {
        Assert.False(CareerRecords.RecordWorldWin(world, level, 1));
        Assert.False(Prefs.HasKey($"World_{world}{level}"));
        Assert.False(Prefs.HasKey($"World_{world}_Levels"));
    }

    /// <summary>
    /// Place and time are judged separately, so the stored pair may come from two different races:
    /// 3rd in 90 s followed by 2nd in 95 s leaves 2nd and 90 s.
    /// </summary>
    [Theory]
    [InlineData(null, null, 2, 80f, 2, 80f)]      // nothing stored: the first win stores both
    [InlineData(3, 90f, 2, 95f, 2, 90f)]          // better place, slower time
    [InlineData(1, 90f, 2, 85f, 1, 85f)]          // worse place, faster time
    [InlineData(1, 85f, 1, 85f, 1, 85f)]
    [InlineData(1, float.NaN, 1, 85f, 1, 85f)]    // a damaged save does not block every later time
    public void SceneBest_KeepsTheBestPlaceAndTime(int? place0, float? time0, int place, float time, int placeAfter, float timeAfter)
    {
        if (place0 is int p) PlayerKeys.ScenePlace("Level4").Set(p);
        if (time0 is float t) PlayerKeys.SceneTime("Level4").Set(t);
        CareerRecords.RecordSceneBest("Level4", place, time);
        Assert.Equal(placeAfter, Prefs.GetInt("Level4"));
        Assert.Equal(timeAfter, Prefs.GetFloat("Level4Time"));
    }

    [Fact]
    public void PayWin_AddsTheReward_AndKeepsTheMostCoinsOfOneRace()
    {
        PlayerKeys.Current_Money.Set(40);
        PlayerKeys.ZiviCoinsCollected.Set(30);
        // Rewards add up, from 40 to 290 to 540, while the coin record is a maximum: 20 leaves 30
        // in place and 45 replaces it. The coin count itself is not added to the balance.
        CareerRecords.PayWin(250, 20);
        Assert.Equal(290, Prefs.GetInt("Current_Money"));
        Assert.Equal(30, Prefs.GetInt("ZiviCoinsCollected"));
        CareerRecords.PayWin(250, 45);
        Assert.Equal(540, Prefs.GetInt("Current_Money"));
        Assert.Equal(45, Prefs.GetInt("ZiviCoinsCollected"));
    }

    [Fact]
    public void PayWin_OnAHugeBalance_SaturatesInsteadOfWrappingNegative()
    {
        // Only 10 below the limit, a reward of 250 would overflow an int, so the balance must stop
        // at int.MaxValue.
        PlayerKeys.Current_Money.Set(int.MaxValue - 10);
        CareerRecords.PayWin(250, 0);
        Assert.Equal(int.MaxValue, PlayerKeys.Current_Money.Get());
    }

    [Fact]
    public void Recording_ListsEachWrittenKeyOnceWithItsLastValue()
    {
        var writes = new List<KeyWrite>();
        using (KeyWrites.Record(writes))
        {
            PlayerKeys.Current_Money.Set(5);
            PlayerKeys.SceneTime("Level1").Set(61.25f);
            PlayerKeys.Current_Money.Add(150);
        }
        // Written after the recording scope has closed, so it must be missing from the list.
        // Current_Money was written twice but is listed once, at its first position, with 5 + 150
        // = 155.
        PlayerKeys.Nitro.Set(1);
        Assert.Equal(new[] { "Current_Money = 155", "Level1Time = 61.25" }, writes.Select(w => w.ToString()));
    }
}
