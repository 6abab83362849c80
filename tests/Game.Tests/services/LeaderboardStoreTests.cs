/*
 * Checks the leaderboard store against real files in a temporary directory. Several tests post
 * through one LeaderboardStore and read through a second one built on the same directory, so the
 * rows compared have been through the disk and not only through memory. Others write the board
 * file by hand before the store is built, to see what loading does with unreadable text and with
 * single bad rows. The last theory touches no file and only checks how AccountName.Clean turns an
 * account name into a board name.
 */
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Storage;
using KartRace.Game.Services;

namespace KartRace.Game.Tests.Services;

public sealed class LeaderboardStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, InlineData rows included, so no case
    /// sees another's board file.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kartrace-lb-").FullName;
    private static readonly DateTime Day1 = new(2026, 3, 1, 10, 0, 0), Day2 = new(2026, 3, 2, 10, 0, 0);

    public void Dispose()
    {
        // A file still held open must not fail a test whose assertions passed, so only IOException
        // is swallowed here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string FilePath => Path.Combine(_dir, LeaderboardStore.FileName);

    [Fact]
    public void Posts_AreOrderedFastestFirst_KeepEachNamesBest_AndSurviveARestart()
    {
        var store = new LeaderboardStore(_dir);
        Assert.True(store.Post("timetrial", "Alice", 90_000, Day1));
        Assert.True(store.Post("timetrial", "Bob", 80_000, Day1));
        // Post answers true here too, so true does not mean that the board changed.
        Assert.True(store.Post("timetrial", "Alice", 95_000, Day2)); // slower: her best stays
        Assert.True(store.Post("timetrial", "Carol", 85_000, Day2));
        Assert.True(store.Post("timetrial", "Alice", 70_000, Day2)); // faster: replaces her row

        var reread = new LeaderboardStore(_dir).Top("timetrial", 10);
        Assert.Equal(new[] { "Alice", "Bob", "Carol" }, reread.Select(e => e.Name));
        Assert.Equal(new long[] { 70_000, 80_000, 85_000 }, reread.Select(e => e.Milliseconds));
        // The date moves with the time: the row carries the day of the 70_000 post, not of Alice's
        // first one.
        Assert.Equal(Day2, reread[0].Date);
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    [Fact]
    public void InAWindow_PostsGoToTheSaveWriter_AndTheLastOneIsOnDiskWhenItIsFlushed()
    {
        // This switch is static and outlives the test, so the finally block has to put it back
        // even when an assertion fails.
        SaveWriter.InBackground = true;
        try
        {
            var store = new LeaderboardStore(_dir);
            Assert.True(store.Post("lap_Level1", "Alice", 61_000, Day1));
            Assert.True(store.Post("lap_Level1", "Bob", 59_000, Day1));
            Assert.True(store.Post("lap_Level1", "Alice", 58_000, Day2));
            // The flush must come before the second store is built, because that one sees only
            // what has reached the disk.
            SaveWriter.Flush();
        }
        finally
        {
            SaveWriter.InBackground = false;
        }
        var reread = new LeaderboardStore(_dir).Top("lap_Level1", 10);
        Assert.Equal(new[] { "Alice", "Bob" }, reread.Select(e => e.Name));
        Assert.Equal(new long[] { 58_000, 59_000 }, reread.Select(e => e.Milliseconds));
    }

    [Fact]
    public void EqualTimes_RankTheEarlierPostFirst_AlsoAfterARestart()
    {
        var store = new LeaderboardStore(_dir);
        store.Post("timetrial", "First", 60_000, Day1);
        store.Post("timetrial", "Second", 60_000, Day2);
        store.Post("timetrial", "Quick", 59_990, Day2);
        Assert.Equal(new[] { "Quick", "First", "Second" }, new LeaderboardStore(_dir).Top("timetrial", 10).Select(e => e.Name));
    }

    [Fact]
    public void Boards_AreSeparate()
    {
        var store = new LeaderboardStore(_dir);
        store.Post("timetrial", "Alice", 90_000, Day1);
        store.Post("lap:Level1", "Alice", 20_000, Day1);
        Assert.Equal(90_000, store.Top("timetrial", 10).Single().Milliseconds);
        Assert.Equal(20_000, store.Top("lap:Level1", 10).Single().Milliseconds);
        // The lap board was posted second yet is expected first, so the list does not follow the
        // order of posting.
        Assert.Equal(new[] { "lap:Level1", "timetrial" }, store.Boards());
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{}")]
    [InlineData("null")]
    [InlineData("")]
    public void ACorruptFile_IsReported_KeptAside_AndTheBoardsStartEmpty(string contents)
    {
        File.WriteAllText(FilePath, contents);
        using var log = Log.Capture();
        var store = new LeaderboardStore(_dir);

        Assert.Empty(store.Top("timetrial", 10));
        Assert.Contains(log.Errors, e => e.Contains("corrupt"));
        var aside = Directory.GetFiles(_dir, LeaderboardStore.FileName + ".corrupt-*").Single();
        Assert.Equal(contents, File.ReadAllText(aside));

        // Setting the bad file aside must leave the store usable: this post has to produce a file
        // that a new store can read.
        Assert.True(store.Post("timetrial", "Alice", 90_000, Day1));
        Assert.Single(new LeaderboardStore(_dir).Top("timetrial", 10));
    }

    [Fact]
    public void RowsThatBreakTheRules_AreDropped_TheRestKept()
    {
        // Of five entries two survive. The blank name, the negative time and the null entry go;
        // the last row stays although it has no date, and its markup is kept as written.
        File.WriteAllText(FilePath, """
            {"version":1,"boards":{"timetrial":[
              {"name":"Good","ms":61000,"date":"2026-03-01T10:00:00"},
              {"name":" \t ","ms":50000},
              {"name":"Neg","ms":-5},
              null,
              {"name":"<b>Bold</b>","ms":62000}
            ]}}
            """);
        var top = new LeaderboardStore(_dir).Top("timetrial", 10);
        Assert.Equal(new[] { "Good", "<b>Bold</b>" }, top.Select(e => e.Name));
    }

    [Theory]
    [InlineData("  Alice  ", "Alice")]
    [InlineData("<color=red>Eve</color>", "Eve")]
    [InlineData("<b>Mallory", "Mallory")]
    [InlineData("ab<c", "abc")]
    [InlineData("Tab\tName\n", "TabName")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ", "ABCDEFGHIJKLMNOP")]
    [InlineData("ab", null)]
    [InlineData("<i></i>", null)]
    [InlineData("   ", null)]
    [InlineData(null, null)]
    public void AccountNames_AreTrimmed_StrippedOfMarkupAndControls_Capped_AndKeptOnlyWithThree(string? account, string? expected)
    {
        // "ab<c" loses only the bracket and just reaches three characters, the 26 letters are cut
        // to 16, and "ab" is too short and gives null.
        Assert.Equal(expected, AccountName.Clean(account));
    }
}
