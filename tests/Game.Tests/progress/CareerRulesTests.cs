/*
 * Checks how saved career progress turns into won, open and locked levels. Progress is written
 * through CareerRecords.RecordWorldWin, as a finish does, or straight into the World_Place keys,
 * and is then read back through CareerRules. The grid numbers levels 1 to 30 while the carousel
 * takes a world and a level inside it; PlayerKeys.CareerLevel converts between them at five levels
 * to a world. PrefsSandbox gives a test its own save folder, so it starts without progress.
 */
using KartRace.Engine.Storage;
using KartRace.Game.Progress;

namespace KartRace.Game.Tests.Progress;

public sealed class CareerRulesTests : PrefsSandbox
{
    /// <summary>Wins levels 1..n in first place as the finish does.</summary>
    private static void WinThrough(int n)
    {
        // With n = 0 nothing is recorded, which is the new player's row in
        // Frontier_AndOpeningWorld. A second call starts at level 1 again, so recording a win
        // twice must do no harm.
        for (int level = 1; level <= n; level++)
        {
            var (w, l) = PlayerKeys.CareerLevel(level);
            CareerRecords.RecordWorldWin(w, l, 1);
        }
    }

    [Fact]
    public void NewPlayer_Grid_Level1AndLevel26Open_AllOthersLocked()
    {
        for (int n = 1; n <= 30; n++)
        {
            // Level 26 is world 6, level 1: five worlds of five levels come before it.
            var expected = n is 1 or 26 ? LevelLock.Open : LevelLock.Locked;
            Assert.Equal(expected, CareerRules.Grid(n).Lock);
        }
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 2)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    [InlineData(6, 0)]
    public void Grid_WonLevel_ShowsTheStarsOfItsBestPlace_AndOpensTheNext(int place, int stars)
    {
        // Only the place is stored, so the grid needs no other key to show a win. Stars are 4
        // minus the place and not below 0. A stored 6 still counts as won, although 6 is also the
        // default for an absent place.
        PlayerKeys.World_Place(1, 1).Set(place);
        Assert.Equal(new GridLevel(1, LevelLock.Won, stars), CareerRules.Grid(1));
        Assert.Equal(new GridLevel(2, LevelLock.Open, 0), CareerRules.Grid(2));
        Assert.Equal(LevelLock.Locked, CareerRules.Grid(3).Lock);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void WorldKPlus1_OpensAfterLevel5K(int k)
    {
        // Stops one win short: for k = 2 levels 1 to 9 are won, and level 11 opens only once level
        // 10 is won too.
        WinThrough(5 * k - 1);
        // World 6's first level is open from the start.
        bool openBefore = k == 5;
        Assert.Equal(openBefore, CareerRules.CarouselOpen(k + 1, 1));
        Assert.Equal(openBefore ? LevelLock.Open : LevelLock.Locked, CareerRules.Grid(5 * k + 1).Lock);
        WinThrough(5 * k);
        Assert.True(CareerRules.CarouselOpen(k + 1, 1));
        Assert.False(CareerRules.CarouselOpen(k + 1, 2));
        Assert.Equal(LevelLock.Open, CareerRules.Grid(5 * k + 1).Lock);
    }

    [Fact]
    public void World6_FirstLevel_IsOpenFromTheStart_InBothScreens()
    {
        Assert.True(CareerRules.CarouselOpen(6, 1));
        Assert.False(CareerRules.CarouselOpen(6, 2));
        Assert.False(CareerRules.CarouselOpen(2, 1));
    }

    [Theory]
    [InlineData(0, 1, 0)]     // a new player goes to level 1, not to world 6
    [InlineData(2, 3, 0)]
    [InlineData(4, 5, 0)]     // world 1 level 5 open: the carousel stays on world 1
    [InlineData(5, 6, 1)]
    [InlineData(10, 11, 2)]   // worlds 1-2 done: world 3's first level
    [InlineData(24, 25, 4)]
    [InlineData(25, 26, 5)]   // world 5 done: world 6 joins
    [InlineData(30, 30, 5)]
    public void Frontier_AndOpeningWorld(int won, int frontier, int world)
    {
        // The frontier counts from 1 and the opening world from 0: ten wins give level 11, and (11
        // - 1) / 5 = 2. After 30 wins there is no next level, so the frontier stays at 30.
        WinThrough(won);
        Assert.Equal(frontier, CareerRules.Frontier());
        Assert.Equal(world, CareerRules.OpeningWorld());
    }

    [Fact]
    public void Skip_PassesTheFirstLevelNotWon_AndSaves_ButLeavesTheWorldProgress()
    {
        Assert.Equal(1, CareerRules.SkipTarget());
        Assert.True(CareerRules.Skip());
        // Reading the save back from disk shows that Skip saved by itself.
        Reload();
        Assert.Equal(1, Prefs.GetInt("World_11"));
        Assert.Equal(LevelLock.Open, CareerRules.Grid(2).Lock);
        Assert.False(PlayerKeys.World_Levels(1).Exists);
        Assert.Equal(2, CareerRules.SkipTarget());
    }

    [Fact]
    public void Skip_WithEverythingWon_DoesNothing()
    {
        for (int n = 1; n <= 29; n++)
        {
            var (w, l) = PlayerKeys.CareerLevel(n);
            PlayerKeys.World_Place(w, l).Set(2);
        }
        // Level 30 holds no place here, yet it is not offered as a target: 0 means there is
        // nothing to skip.
        Assert.Equal(0, CareerRules.SkipTarget());
        Assert.False(CareerRules.Skip());
        Assert.False(Prefs.HasKey("World_65"));
    }

    [Fact]
    public void ResetCarousel_ClosesWorld2_ForEveryReader()
    {
        WinThrough(5);
        CareerRules.ResetCarousel();
        Assert.False(CareerRules.CarouselOpen(2, 1));
        Assert.Equal(0, CareerRules.Completed(1));
        // The finish's reading: world 2 stays closed until level 5 is won again, which opens it.
        CareerRecords.RecordWorldWin(1, 5, 1);
        // A count of 0 means open with no level won; for the carousel an absent count of world 2
        // is -1, which is closed.
        Assert.Equal(0, CareerRules.Completed(2));
    }

    [Fact]
    public void LevelNumbers_AreCheckedAgainstThe30Toggles()
    {
        var codes = CareerRules.DefaultLevelNumbers();
        Assert.Equal("11", codes[0]);
        Assert.Equal("65", codes[29]);
        Assert.Empty(CareerRules.LevelNumberProblems(codes, 30));
        // Index 6 is level 7, whose own code is 22; 71 would name a seventh world.
        codes[6] = "71";
        Assert.Single(CareerRules.LevelNumberProblems(codes, 30));
        Assert.NotEmpty(CareerRules.LevelNumberProblems(codes[..29], 29));
    }
}
