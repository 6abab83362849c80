/*
 * Checks how ghost runs are saved to a folder, found again by scene name and refused when they do
 * not fit. Each test points a GhostStore at the instance's temporary folder, saves a run or plants
 * a file at PathFor, and then tries to load it for Track. Runs come from GhostFileTests.SampleRun,
 * and the private helpers at the end spoil an encoded run or leave one unfinished. Where the log
 * matters, Log.Capture has to be in place before the load.
 */
using KartRace.Engine.Diagnostics;
using KartRace.Game.Race.Ghost;

namespace KartRace.Game.Tests.Race.Ghost;

public sealed class GhostStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each starts with an empty folder of its
    /// own and Dispose removes it afterwards.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kartrace-ghost-").FullName;
    /// <summary>
    /// Has to agree with the scene and points hash SampleRun records by default, because a mismatch
    /// in either makes the store refuse the ghost.
    /// </summary>
    private static readonly GhostTrack Track = new("TimeTrial", 0xC0FFEE01u);

    public void Dispose()
    {
        // A file still held open raises IOException here; swallowing it leaves a stray temp folder
        // instead of failing a test that passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ASavedRun_LoadsBack_ForItsTrack()
    {
        var store = new GhostStore(_dir);
        var run = GhostFileTests.SampleRun();
        Assert.True(store.Save(run));
        Assert.Equal(Path.Combine(_dir, "ghost_TimeTrial.bin"), store.PathFor("TimeTrial"));
        Assert.False(File.Exists(store.PathFor("TimeTrial") + ".tmp"));

        var back = new GhostRun();
        Assert.True(store.TryLoad(Track, back));
        Assert.Equal(run.FinishTime, back.FinishTime);
        Assert.Equal(run.SampleCount, back.SampleCount);
    }

    [Fact]
    public void NoFile_IsNoGhost_AndNoComplaint()
    {
        using var log = Log.Capture();
        Assert.False(new GhostStore(_dir).TryLoad(Track, new GhostRun()));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The flag says whether the refused file is moved aside. Damaged bytes and an unfinished run
    /// are, while an intact ghost for another track, layout or version stays where it is until the
    /// next save replaces it.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, bool> Foreign => new()
    {
        { "garbage", () => "not a ghost at all"u8.ToArray(), true },
        { "a flipped byte", () => Flipped(GhostFile.Encode(GhostFileTests.SampleRun())), true },
        { "another layout of the track", () => GhostFile.Encode(GhostFileTests.SampleRun(track: Track with { PointsHash = 1u })), false },
        { "another track", () => GhostFile.Encode(GhostFileTests.SampleRun(track: new GhostTrack("TimeTrial", 0xC0FFEE01u) with { Scene = "Level3" })), false },
        { "another version", () => OtherVersion(GhostFile.Encode(GhostFileTests.SampleRun())), false },
        { "an unfinished run", () => GhostFile.Encode(Unfinished()), true },
    };

    [Theory]
    [MemberData(nameof(Foreign))]
    public void AGhostThisRaceCannotUse_IsIgnored_WithALogLine(string why, Func<byte[]> contents, bool keptAside)
    {
        string path = new GhostStore(_dir).PathFor("TimeTrial");
        File.WriteAllBytes(path, contents());
        using var log = Log.Capture();
        // Starts with samples in it, so the zero count below proves that a refused load empties
        // the target run.
        var into = GhostFileTests.SampleRun(10);

        Assert.False(new GhostStore(_dir).TryLoad(Track, into), why);

        Assert.Equal(0, into.SampleCount);
        Assert.Contains(log.Texts, t => t.StartsWith("Ghost " + path + " ignored: ", StringComparison.Ordinal));
        // Moved aside means the path is free and exactly one ".corrupt-" sibling exists; otherwise
        // the file is still there with no sibling.
        Assert.Equal(keptAside, !File.Exists(path));
        Assert.Equal(keptAside ? 1 : 0, Directory.GetFiles(_dir, "ghost_TimeTrial.bin.corrupt-*").Length);
        // Whatever was there, the next finished run is kept.
        Assert.True(new GhostStore(_dir).Save(GhostFileTests.SampleRun()));
        Assert.True(new GhostStore(_dir).TryLoad(Track, into));
    }

    [Fact]
    public void AFolderInTheFilesPlace_IsMovedAside_AndTheRunIsKept()
    {
        var store = new GhostStore(_dir);
        // A directory at this path would block a file of the same name, so the save below can
        // succeed only after the directory has been moved.
        Directory.CreateDirectory(store.PathFor("TimeTrial"));
        using var log = Log.Capture();
        Assert.False(store.TryLoad(Track, new GhostRun()));
        Assert.True(store.Save(GhostFileTests.SampleRun()));
        Assert.True(store.TryLoad(Track, new GhostRun()));
    }

    /// <summary>
    /// A negative time stands for a cleared, unfinished run. Kept 120 against 100 is replaced, a
    /// tie at 100 keeps the old ghost, and an unfinished candidate loses even to 120.
    /// </summary>
    [Theory]
    [InlineData(null, 100f, true)]
    [InlineData(120f, 100f, true)]
    [InlineData(100f, 100f, false)]
    [InlineData(90f, 100f, false)]
    [InlineData(-1f, 100f, true)]
    [InlineData(120f, -1f, false)]
    public void OnlyAFasterFinishedRun_ReplacesTheGhost(float? kept, float candidate, bool replaces)
    {
        var run = GhostFileTests.SampleRun(10);
        if (candidate >= 0f) run.Finish(candidate);
        else run.Clear();
        GhostRun? old = null;
        if (kept is float k)
        {
            old = GhostFileTests.SampleRun(10);
            if (k >= 0f) old.Finish(k);
            else old.Clear();
        }
        Assert.Equal(replaces, GhostStore.Beats(run, old));
    }

    /// <summary>
    /// Each dot, slash, space or colon becomes one underscore, so the six characters of "../../"
    /// give six and no separator survives to lead out of the folder.
    /// </summary>
    [Theory]
    [InlineData("TimeTrial", "ghost_TimeTrial.bin")]
    [InlineData("../../etc/passwd", "ghost_______etc_passwd.bin")]
    [InlineData("Level 3:Night", "ghost_Level_3_Night.bin")]
    public void TheFileName_StaysInTheSaveFolder(string scene, string file)
    {
        Assert.Equal(Path.Combine(_dir, file), new GhostStore(_dir).PathFor(scene));
    }

    private static byte[] Flipped(byte[] b)
    {
        // XOR with 0xFF inverts all eight bits, so the byte changes whatever it held.
        b[40] ^= 0xFF;
        return b;
    }

    private static byte[] OtherVersion(byte[] b)
    {
        b[4] = 9;
        return b;
    }

    private static GhostRun Unfinished()
    {
        var run = GhostFileTests.SampleRun();
        var copy = new GhostRun { Track = run.Track, VehicleType = run.VehicleType };
        // Finish is not called on the copy, so it carries every sample but no finish.
        foreach (var s in run.Samples) copy.Add(s);
        return copy;
    }
}
