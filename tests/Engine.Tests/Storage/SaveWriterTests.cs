/*
 * Checks the background thread that writes saves: its queue order, the snapshots it is given, what
 * happens on quitting and how failures are reported. The tests make timing predictable by first
 * parking the thread on a job that waits for _release. They then queue work, look at the state
 * while nothing can run, set _release and call Flush to wait for the rest. SaveWriter, Prefs and
 * Application are static, so the constructor switches them over and Dispose puts them back.
 */
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Platform;
using KartRace.Engine.Storage;

namespace KartRace.Engine.Tests.Storage;

public sealed class SaveWriterTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kartrace-writer-").FullName;
    /// <summary>
    /// Closed at the start; once set it stays open, so later jobs run freely.
    /// </summary>
    private readonly ManualResetEventSlim _release = new(false);

    public SaveWriterTests()
    {
        Prefs.UseFolder(_dir);
        SaveWriter.InBackground = true;
    }

    public void Dispose()
    {
        // Opened first, so that a test that failed halfway does not leave the writer thread
        // waiting while the rest is taken down.
        _release.Set();
        SaveWriter.InBackground = false;
        Prefs.Unload();
        Application.ResetForTests();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>Holds the writer thread on a job of its own until the test lets it go.</summary>
    private void HoldTheWriter()
    {
        // Returning only once the job has begun matters: from then on the thread is busy, and
        // whatever is submitted next is sure to wait behind it.
        using var started = new ManualResetEventSlim(false);
        SaveWriter.Submit("hold", () =>
        {
            started.Set();
            // The limit frees the thread even if no test ever opens the gate.
            _release.Wait(TimeSpan.FromSeconds(30));
        });
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)), "the writer thread took the job");
    }

    private static string MainPath(string folder) => Path.Combine(folder, "prefs.json");

    /// <summary>The ints and strings of a save file as written.</summary>
    private static Dictionary<string, object> ReadSave(string path)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(path));
        var all = new Dictionary<string, object>();
        foreach (var p in doc.RootElement.GetProperty("ints").EnumerateObject()) all[p.Name] = p.Value.GetInt32();
        foreach (var p in doc.RootElement.GetProperty("strings").EnumerateObject()) all[p.Name] = p.Value.GetString()!;
        return all;
    }

    [Fact]
    public void JobsWaiting_RunInOrder_AndANewerJobForTheSameFileTakesTheOlderOnesPlace()
    {
        HoldTheWriter();
        var ran = new List<string>();
        SaveWriter.Submit("a", () => ran.Add("a1"));
        SaveWriter.Submit("b", () => ran.Add("b1"));
        SaveWriter.Submit("a", () => ran.Add("a2"));
        SaveWriter.Submit("c", () => ran.Add("c1"));
        // Five jobs were submitted but four count: the held one, still running, and a, b and c.
        // The second "a" replaced the first.
        Assert.Equal(4, SaveWriter.Pending);
        _release.Set();
        SaveWriter.Flush();
        // The newer "a" runs in the older one's place, ahead of b, and not at the end where it was
        // submitted.
        Assert.Equal(new[] { "a2", "b1", "c1" }, ran);
        Assert.Equal(0, SaveWriter.Pending);
    }

    [Fact]
    public void ABackgroundSave_ReachesTheDisk_AndAWriteAfterItsSnapshotStaysUnsaved()
    {
        HoldTheWriter();
        Prefs.SetInt("Current_Money", 300);
        Prefs.SaveInBackground();
        // Set after the snapshot was taken but before it is written, so it must be missing from
        // the file and still leave the store dirty.
        Prefs.SetInt("Level1", 2);
        Assert.False(File.Exists(MainPath(_dir)), "nothing is written on the caller's thread");
        _release.Set();
        SaveWriter.Flush();

        var saved = ReadSave(MainPath(_dir));
        Assert.Equal(300, saved["Current_Money"]);
        Assert.False(saved.ContainsKey("Level1"));
        Assert.True(Prefs.IsDirty, "the write made after the snapshot still waits for a save");
        Prefs.SaveInBackground();
        SaveWriter.Flush();
        Assert.False(Prefs.IsDirty);
        Assert.Equal(2, ReadSave(MainPath(_dir))["Level1"]);
    }

    [Fact]
    public void AnOlderBackgroundSave_NeverReplacesANewerSaveMadeMeanwhile()
    {
        Prefs.SetInt("Coins", 1);
        Assert.True(Prefs.Save());
        HoldTheWriter();
        // 1 is on disk, 2 waits in the queue, and 3 is then saved directly on this thread. When
        // the writer is let go, the job with 2 is out of date and must write nothing; otherwise
        // the main file would hold 2 and the backup 3.
        Prefs.SetInt("Coins", 2);
        Prefs.SaveInBackground();
        Prefs.SetInt("Coins", 3);
        Assert.True(Prefs.Save());
        _release.Set();
        SaveWriter.Flush();
        Assert.Equal(3, ReadSave(MainPath(_dir))["Coins"]);
        // The backup is the save before the newest, not the stale snapshot.
        Assert.Equal(1, ReadSave(MainPath(_dir) + ".bak")["Coins"]);
    }

    [Fact]
    public void Quitting_WritesEverythingStillWaiting()
    {
        Prefs.SetString("Name", "Mika");
        HoldTheWriter();
        string board = Path.Combine(_dir, "boards.json");
        SaveWriter.WriteFile(board, "{}"u8.ToArray(), "Leaderboards file");
        // This save is asked for only while quitting, so quitting must wait for work queued by its
        // own handlers as well as for the board file queued before.
        Application.quitting += Prefs.SaveInBackground;
        // Run on another thread because it blocks until the writer is done, and this thread has to
        // open the gate.
        var quit = Task.Run(Application.NotifyQuitting);
        Assert.False(quit.Wait(TimeSpan.FromMilliseconds(50)), "quitting waits for the writer");
        _release.Set();
        Assert.True(quit.Wait(TimeSpan.FromSeconds(30)));
        Assert.Equal("{}", File.ReadAllText(board));
        Assert.Equal("Mika", ReadSave(MainPath(_dir))["Name"]);
    }

    [Fact]
    public void ABackgroundSaveThatFails_IsReported_AndKeepsTheStoreUnsaved()
    {
        // A file under the folder's name makes the save fail.
        string blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where the save folder should be");
        Prefs.UseFolder(blocked);
        using var capture = Log.Capture();
        Prefs.SetInt("Current_Money", 10);
        Prefs.SaveInBackground();
        SaveWriter.Flush();
        // The failure happens on the writer thread after the call has returned, so the dirty flag,
        // SaveFailing and the log are how it shows. The value stays marked for a later save.
        Assert.True(Prefs.IsDirty);
        Assert.True(Prefs.SaveFailing);
        Assert.Contains(capture.Texts, l => l.Contains(blocked, StringComparison.Ordinal));
    }
}
