/*
 * Builds real race levels on a substitute points text and checks whether the race is refused or
 * runs. Load is the shared path: it registers the text, copies the level with that text's name,
 * registers and loads a scene for it, begins the game and steps the host so the outcome is
 * settled. The bad texts come from BadTracks, which spoils the shipped loop one way at a time, and
 * each must leave a refusal on the GameManager and in the error log. The good text must leave no
 * refusal and karts under way.
 */
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Resources;
using KartRace.Engine.Scenes;
using KartRace.Engine.Storage;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Race.Track;

/// <summary>
/// Each real race level (circuit, race, time trial) on a bad points file: the scene builds, the race is refused
/// with a message naming what is wrong, nothing counts down, nothing is written, and the karts stay quiet.
/// A good file with Windows line ends races.
/// </summary>
public sealed class TrackContentRefusalTests : IDisposable
{
    private const string Resource = "Test_Puntos", SceneName = "TrackContentTest";

    private readonly GameSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    /// <summary>The valley loop as shipped, one point a line (read from the assembly: the theory data is built before any sandbox).</summary>
    private static readonly string[] Loop = ShippedText(LevelContent.Level1.PointsFile).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// Finds the embedded text by the end of its resource name; Single throws if no resource or
    /// more than one matches, so a renamed file fails at once.
    /// </summary>
    private static string ShippedText(string name)
    {
        var assembly = typeof(GameScenes).Assembly;
        string resource = assembly.GetManifestResourceNames().Single(r => r.EndsWith("." + name + ".txt", StringComparison.Ordinal));
        using var reader = new StreamReader(assembly.GetManifestResourceStream(resource)!);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The line number is 1-based, to match the numbers in the refusal messages. Loop is shared by
    /// the cases, so it is cloned before a line is replaced.
    /// </summary>
    private static string LoopWith(int line, string replacement)
    {
        var lines = (string[])Loop.Clone();
        lines[line - 1] = replacement;
        return string.Join('\n', lines);
    }

    private static string FirstPoints(int count) => string.Join('\n', Loop.Take(count)) + "\n";

    /// <summary>
    /// Crosses ten bad texts with three levels, giving thirty rows. The level travels as its build
    /// index and is looked up again in Load.
    /// </summary>
    public static TheoryData<string, int, string?, string> BadTracks()
    {
        // The last column is only a part of the message, so a case can stop before wording or
        // numbers that it does not pin down.
        var cases = new (string name, string? text, string says)[]
        {
            ("missing", null, $"track points '{Resource}' not found"),
            ("empty", "", $"track points '{Resource}' hold no points"),
            ("one point", FirstPoints(1), $"track points '{Resource}' hold 1 point; a race needs at least 3"),
            ("two points", FirstPoints(2), $"track points '{Resource}' hold 2 points; a race needs at least 3"),
            ("too few for the rule", FirstPoints(9), $"track points '{Resource}' hold 9 points;"),
            ("a huge coordinate", LoopWith(5, "1e30,4.5,-45.3"), $"track points '{Resource}', line 5: field 1 is beyond the track bound of ±100000"),
            ("beyond the bound", LoopWith(6, "12,4.5,-100001"), $"track points '{Resource}', line 6: field 3 is beyond the track bound"),
            ("not a number", LoopWith(3, "NaN,4.5,-45.3"), $"track points '{Resource}', line 3: field 1 is not a finite number"),
            ("infinity", LoopWith(4, "12,-Infinity,-45.3"), $"track points '{Resource}', line 4: field 2 is not a finite number"),
            ("too wide", LoopWith(8, "30000,4.5,-45.3"), "the track is 30879 across x (lines"),
        };
        var data = new TheoryData<string, int, string?, string>();
        foreach (var level in new[] { LevelContent.Level1, LevelContent.Level2, LevelContent.TimeTrial })
        {
            foreach (var (name, text, says) in cases) data.Add(name, level.BuildIndex, text, says);
        }
        return data;
    }

    private GameManager Load(int buildIndex, string? text)
    {
        // A null text registers nothing, which is how the "missing" case gets a name that cannot
        // be found; an empty string is registered and takes the "no points" path.
        if (text is not null) TextResources.Register(Resource, text);
        // The road is laid along the test's own points: an image-built level's road would not follow them.
        var level = GameScenes.Level(buildIndex)! with { SceneName = SceneName, PointsFile = Resource, Image = null };
        SceneManager.Register(SceneName, _ => RaceScene.Build(level));
        Assert.True(SceneManager.LoadScene(SceneName));
        RaceStart.BeginGame();
        _sandbox.Host.Step(3);
        return GameManager.gamemanager!;
    }

    [Theory]
    [MemberData(nameof(BadTracks))]
    public void BadTrack_OnEveryRule_IsRefusedWithWhatIsWrong_AndNoRaceRuns(string bad, int buildIndex, string? text, string says)
    {
        using var log = Log.Capture();
        // The write count is taken before loading, so a write during the scene build would also be
        // caught by the later comparison.
        int writes = Prefs.WriteCount;
        var gm = Load(buildIndex, text);

        Assert.NotNull(gm.StartRefusal);
        Assert.StartsWith("The race cannot start: ", gm.StartRefusal);
        Assert.Contains(says, gm.StartRefusal);
        Assert.Contains(gm.StartRefusal, log.Errors);
        // The case text ends before the minimum, so the figure is checked here: nine points pass
        // the general minimum of 3 but not the rule's 10.
        if (bad == "too few for the rule") Assert.Contains("needs at least 10", gm.StartRefusal);

        // Eight seconds is longer than the five on the counter, so a countdown that was still
        // running would have moved it from 5.
        _sandbox.Host.RunSeconds(8f);
        Assert.Equal(5f, GameManager.count);
        Assert.All(GameManager.cars!, c => Assert.False(c.finished));
        Assert.Equal(writes, Prefs.WriteCount);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Kart ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(31)]
    public void GoodTrack_WithWindowsLineEnds_Races(int buildIndex)
    {
        using var log = Log.Capture();
        var gm = Load(buildIndex, string.Join("\r\n", Loop) + "\r\n");

        Assert.Null(gm.StartRefusal);
        Assert.Equal(Loop.Length, PlayerCar.pointList!.Count);
        Assert.Empty(log.Errors);
        // Twelve seconds takes the counter below zero and leaves time for at least one computer
        // kart to get beyond point 2.
        _sandbox.Host.RunSeconds(12f);
        Assert.True(GameManager.count < 0f);
        Assert.Contains(GameManager.cars!, c => !c.Human && c.point > 2);
    }
}
