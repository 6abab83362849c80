/*
 * Checks that Prefs keeps the player's values through restarts, damaged files, folders that cannot
 * be written and a process killed mid-save. Prefs is a static store that loads from its folder on
 * the first read after UseFolder or Unload, so the tests arrange files, unload, start a log
 * capture and only then read. Save writes prefs.json and leaves the save before it as
 * prefs.json.bak; a file that cannot be read is moved aside under a .corrupt- name and the backup
 * is used. The last test runs a separate writer process, kills it and reads what it left behind.
 */
using System.Diagnostics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Storage;
using KartRace.Engine.UI.Notices;

namespace KartRace.Engine.Tests.Storage;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets an empty folder of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("kartrace-prefs-").FullName;

    public PrefsTests() => Prefs.UseFolder(_dir);

    public void Dispose()
    {
        // Unloading comes first so that the static store does not carry this test's values into
        // the next one. A folder that cannot be deleted then does not fail the test.
        Prefs.Unload();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Drops what is in memory, so the next read has to come from the files as it would in a new
    /// process.
    /// </summary>
    private static void Restart() => Prefs.Unload();

    [Fact]
    public void Values_SurviveARestart()
    {
        Prefs.SetInt("Coins", 250);
        Prefs.SetFloat("Level1_Time", 83.25f);
        // The largest finite float shows that numbers are written with enough digits to come back
        // exactly.
        Prefs.SetFloat("Best", float.MaxValue);
        Prefs.SetString("Name", "Röad Ünicode 名前");
        Assert.True(Prefs.Save());
        Restart();
        Assert.Equal(250, Prefs.GetInt("Coins"));
        Assert.Equal(83.25f, Prefs.GetFloat("Level1_Time"));
        Assert.Equal(float.MaxValue, Prefs.GetFloat("Best"));
        Assert.Equal("Röad Ünicode 名前", Prefs.GetString("Name"));
    }

    [Fact]
    public void AbsentKeys_ReturnTheCallersDefault()
    {
        Assert.Equal(7, Prefs.GetInt("none", 7));
        Assert.Equal(3.4028235e38f, Prefs.GetFloat("none", 3.4028235e38f));
        Assert.Equal("dflt", Prefs.GetString("none", "dflt"));
        Assert.False(Prefs.HasKey("none"));
    }

    [Fact]
    public void SettingAKeyWithAnotherType_ReplacesIt_AndDeleteAllEmpties()
    {
        Prefs.SetInt("k", 1);
        Prefs.SetString("k", "one");
        // The string took the key over, so the integer read falls back to 0 instead of finding the
        // old 1.
        Assert.Equal(0, Prefs.GetInt("k"));
        Assert.Equal("one", Prefs.GetString("k"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("k"));
    }

    /// <summary>The player's progress: what a damaged save must never cost.</summary>
    private static void WriteProgress()
    {
        Prefs.SetInt("Current_Money", 1000);
        Prefs.SetInt("Player_Bought3", 1);
        Prefs.SetString("PlayerName", "Ana");
    }

    /// <summary>
    /// Mirrors WriteProgress value for value. After a restart its first read is what triggers the
    /// load, so a log capture must already be open to see the load's messages.
    /// </summary>
    private static void AssertProgress()
    {
        Assert.Equal(1000, Prefs.GetInt("Current_Money"));
        Assert.Equal(1, Prefs.GetInt("Player_Bought3"));
        Assert.Equal("Ana", Prefs.GetString("PlayerName"));
    }

    private string MainFile => Path.Combine(_dir, "prefs.json");

    private string BackupFile => Path.Combine(_dir, "prefs.json.bak");

    /// <summary>
    /// Lists files and folders alike, since a folder can be set aside too. The pattern for
    /// "prefs.json" does not match names that begin "prefs.json.bak", so the two are counted apart.
    /// </summary>
    private string[] SetAside(string name) => Directory.GetFileSystemEntries(_dir, name + ".corrupt-*");

    /// <summary>
    /// The three bytes some editors put at the start of UTF-8 text.
    /// </summary>
    private static readonly byte[] Utf8Mark = [0xEF, 0xBB, 0xBF];

    /// <summary>What can stand in the save's place after a crash, a full disk, a hand edit or a stray tool.</summary>
    public static TheoryData<string, byte[]?, string> DamagedSaves() => new()
    {
        { "cut short", "{ \"ints\": { \"Current_Money\": 10"u8.ToArray(), "is corrupt: it is not a valid save" },
        { "empty object", "{}"u8.ToArray(), "is corrupt: it has no \"ints\", \"floats\" or \"strings\" map" },
        { "one map only", "{ \"version\": 1, \"ints\": { \"Current_Money\": 150 } }"u8.ToArray(), "is corrupt: it has no \"floats\" or \"strings\" map" },
        { "null", "null"u8.ToArray(), "is corrupt: it holds null" },
        { "an array", "[1, 2]"u8.ToArray(), "is corrupt: it is not a valid save" },
        { "a map of the wrong type", "{ \"ints\": { \"Current_Money\": \"lots\" }, \"floats\": {}, \"strings\": {} }"u8.ToArray(), "is corrupt: it is not a valid save" },
        { "empty", [], "is corrupt: it is empty" },
        { "only a byte-order mark", Utf8Mark, "is corrupt: it is empty" },
        { "zero bytes from a torn write", new byte[4096], "is corrupt: it holds only zero bytes" },
        { "not text", [0xFF, 0xFE, 0x00, 0x7B, 0x13, 0x88], "is corrupt: it is not a valid save" },
        { "a folder in its place", null, "is a folder, not a file" },
    };

    /// <summary>
    /// For each kind of damage: save twice so that a good backup exists, spoil the main file,
    /// restart, then check the values, the message and the kept file. Null contents mean that a
    /// folder stands where the file should be.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void DamagedSave_GameStarts_SaysWhatHappened_KeepsTheProgressAndTheBadFile(string damage, byte[]? contents, string problem)
    {
        WriteProgress();
        Assert.True(Prefs.Save());
        Prefs.SetFloat("MusicVolume", 0.5f); // a later save that changes something else: the backup now holds the progress
        Assert.True(Prefs.Save());
        if (contents is null)
        {
            File.Delete(MainFile);
            Directory.CreateDirectory(MainFile);
            // A file inside shows later that the folder was moved whole and not emptied.
            File.WriteAllText(Path.Combine(MainFile, "inside.txt"), "kept");
        }
        else File.WriteAllBytes(MainFile, contents);
        Restart();

        // Opened before the first read, because the load and its messages happen there.
        using var log = Log.Capture();
        AssertProgress();
        Assert.Contains(log.Errors, e => e.Contains($"Save file {MainFile} {problem}") && e.Contains("loading the backup"));
        // Exactly one item is set aside, and below it must hold the damaged content byte for byte.
        string kept = Assert.Single(SetAside("prefs.json"));
        if (contents is null) Assert.Equal("kept", File.ReadAllText(Path.Combine(kept, "inside.txt")));
        else Assert.Equal(contents, File.ReadAllBytes(kept));
        // The log must also name where the bad file went, so that it can be found again.
        Assert.Contains(log.Errors, e => e.Contains(kept));

        // The next saves write the recovered progress and never put the bad file in the backup.
        Assert.True(Prefs.Save(), damage);
        // The second save turns the first into the backup, so after these two both files should
        // hold the recovered progress.
        Assert.True(Prefs.Save());
        Restart();
        AssertProgress();
        // With the main file gone only the backup can supply the values, which proves that it is
        // good too.
        File.Delete(MainFile);
        Restart();
        AssertProgress();
    }

    [Fact]
    public void MissingSave_LoadsTheBackupWithAWarning()
    {
        WriteProgress();
        Prefs.Save();
        // The first save has no earlier one to keep; the second leaves it behind as the backup.
        Prefs.Save();
        File.Delete(MainFile);
        Restart();
        using var log = Log.Capture();
        AssertProgress();
        // A missing file is only a warning and nothing is set aside for it; errors are for files
        // that exist but cannot be used.
        Assert.Empty(log.Errors);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains($"Save file {MainFile} is missing; loading the backup"));
    }

    [Fact]
    public void SaveWithAByteOrderMark_IsAccepted()
    {
        WriteProgress();
        Prefs.Save();
        File.WriteAllBytes(MainFile, [.. Utf8Mark, .. File.ReadAllBytes(MainFile)]);
        // Without a backup the progress can come only from the marked file, so a silent fallback
        // cannot pass for success.
        File.Delete(BackupFile);
        Restart();
        using var log = Log.Capture();
        AssertProgress();
        Assert.Empty(log.Errors);
        Assert.Empty(SetAside("prefs.json"));
    }

    [Fact]
    public void TwoCorruptSavesInOneSecond_AreBothKept()
    {
        WriteProgress();
        Prefs.Save();
        Prefs.Save();
        File.WriteAllText(MainFile, "first");
        Restart();
        AssertProgress();
        // The load above moved the first bad file away, so this writes a new one. No save came
        // between, and the backup still holds the progress.
        File.WriteAllText(MainFile, "second");
        Restart();
        AssertProgress();
        // Two different texts show that the second did not overwrite the first. Sorting is needed
        // because a folder listing has no promised order.
        var kept = SetAside("prefs.json").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void BothFilesCorrupt_StartsEmpty_SaysSo_AndKeepsBoth()
    {
        // The two files fail for different reasons: this one is not JSON at all, while the backup
        // is valid JSON without the maps a save needs.
        File.WriteAllText(MainFile, "garbage");
        File.WriteAllText(BackupFile, "{}");
        Restart();
        using var log = Log.Capture();
        // This read triggers the load, and 0 is the default for a store that came up empty.
        Assert.Equal(0, Prefs.GetInt("Coins"));
        // One entry has to tell the whole story: both files, the backup's own problem and the
        // outcome.
        Assert.Contains(log.Errors, e => e.Contains($"Save file {MainFile} is corrupt") && e.Contains($"its backup {BackupFile} is corrupt: it has no") && e.Contains("starting with no saved data"));
        Assert.Equal("garbage", File.ReadAllText(Assert.Single(SetAside("prefs.json"))));
        Assert.Equal("{}", File.ReadAllText(Assert.Single(SetAside("prefs.json.bak"))));
        // A fresh save starts a new pair and never touches what was kept.
        Prefs.SetInt("Coins", 5);
        Assert.True(Prefs.Save());
        Assert.True(Prefs.Save());
        // Still one kept item for each name, so the new pair was written beside them.
        Assert.Single(SetAside("prefs.json"));
        Assert.Single(SetAside("prefs.json.bak"));
    }

    [Fact]
    public void Backup_IsTheSaveBeforeTheLast_AsItsOwnFile()
    {
        Prefs.SetInt("Coins", 1);
        Prefs.Save();
        Prefs.SetInt("Coins", 2);
        Prefs.Save();
        Prefs.SetInt("Coins", 3);
        Prefs.Save();
        // After saving 1, 2 and 3 the backup holds 2: it moves on with each save and does not stay
        // at the first.
        Assert.Contains("\"Coins\": 2", File.ReadAllText(BackupFile));
        Assert.Contains("\"Coins\": 3", File.ReadAllText(MainFile));
        // No .tmp file is left beside either one once a save has finished.
        Assert.False(File.Exists(BackupFile + ".tmp"));
        Assert.False(File.Exists(MainFile + ".tmp"));
    }

    /// <summary>Folders no save can go into.</summary>
    public static TheoryData<string> UnwritableFolders() => new() { "read-only", "a file in its place", "a path too long" };

    /// <summary>
    /// Thirty failed saves must give one log line and one notice, lose nothing in memory, and
    /// recover once the folder can be written.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnwritableFolders))]
    public void UnwritableFolder_TellsThePlayerOnce_LogsOneLine_AndSavesOnceItCan(string kind)
    {
        string folder = Path.Combine(_dir, "saves");
        string expected;
        switch (kind)
        {
            case "read-only":
                // Unix file modes do not exist on Windows, so this case ends there without
                // checking anything.
                if (OperatingSystem.IsWindows()) return;
                Directory.CreateDirectory(folder);
                // Read and execute without write: the folder can be opened and listed, but nothing
                // can be created in it.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                // The superuser writes through read-only modes; there is nothing to see then.
                if (CanWriteInto(folder)) return;
                expected = "the save folder is read-only";
                break;
            case "a file in its place":
                File.WriteAllText(folder, "not a folder");
                expected = "a file stands where the save folder should be";
                break;
            default:
                // A single name of 300 characters passes the 255 that common file systems allow.
                // The variable itself changes, so the paths expected below follow it.
                folder = Path.Combine(folder, new string('f', 300));
                expected = "the save folder's path is too long";
                break;
        }
        // The notice queue is static; one left by an earlier test would be taken for this one's.
        PlayerNotices.Clear();
        Prefs.UseFolder(folder);
        using var log = Log.Capture();
        for (int i = 0; i < 30; i++)
        {
            // Changing the value each round gives each save something new to write, so the failure
            // is met again and again.
            Prefs.SetInt("Coins", i);
            Assert.False(Prefs.Save());
        }
        string line = Assert.Single(log.Errors);
        Assert.Contains($"Saving to {Path.Combine(folder, "prefs.json")} failed: {expected}", line);
        Assert.True(Prefs.SaveFailing);
        Assert.True(PlayerNotices.TryTake(out string? notice));
        Assert.StartsWith("Your progress cannot be saved to ", notice);
        Assert.Contains(": " + expected, notice);
        // One notice was taken and none is left, so the other 29 failures stayed quiet.
        Assert.Equal(0, PlayerNotices.Count);
        Assert.Equal(29, Prefs.GetInt("Coins")); // nothing lost from memory

        // Once the folder can be written, the next save goes through and says so, once.
        if (kind == "read-only" && !OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        else if (kind == "a file in its place") File.Delete(folder);
        else
        {
            // Goes back to the test's own folder, so that the clean-up does not work on a path
            // that can never exist.
            Prefs.UseFolder(_dir);
            Prefs.SetInt("Coins", 29);
            PlayerNotices.Clear();
            log.Dispose();
            return; // a too-long path never becomes writable; the player picks another folder
        }
        // No value is set again before this save: what the failed ones could not write is still
        // waiting in memory.
        Assert.True(Prefs.Save());
        Assert.Contains($"Saving to {Path.Combine(folder, "prefs.json")} works again", log.Texts);
        Assert.True(PlayerNotices.TryTake(out notice));
        Assert.Equal("Your progress is being saved again.", notice);
        Assert.False(Prefs.SaveFailing);
        Restart();
        // 29 is the value from the last failed round (i runs from 0 to 29), now read back from
        // disk.
        Assert.Equal(29, Prefs.GetInt("Coins"));
        // Still the one error from the failures; the recovery is logged, but not as an error.
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Tries a real write instead of reading the mode bits, because the bits do not bind the
    /// superuser.
    /// </summary>
    private static bool CanWriteInto(string folder)
    {
        try
        {
            string probe = Path.Combine(folder, "probe");
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    [Fact]
    public void ProcessKilledMidSave_LeavesAWholeSaveAndAWholeBackup_WithTheLastCompletedSave()
    {
        // The writer is a separate program beside the test assembly, because a kill must end a
        // whole process and not just a thread.
        string writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        for (int round = 0; round < 5; round++)
        {
            string folder = Path.Combine(_dir, "round" + round);
            // Written by the output reader's thread and read by the test's, hence the Volatile
            // calls.
            int announced = 0;
            using var firstSave = new ManualResetEventSlim();
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(folder);
            using var child = Process.Start(psi)!;
            // Read every line as it comes: a full pipe would stall the writer at its print instead of mid-save.
            child.OutputDataReceived += (_, e) =>
            {
                // Data is null when the stream ends. "saved " is six characters, so "saved 12" is
                // cut at 6 and gives 12.
                if (e.Data is { } line && line.StartsWith("saved ", StringComparison.Ordinal))
                {
                    Volatile.Write(ref announced, int.Parse(line.AsSpan(6)));
                    firstSave.Set();
                }
            };
            // Started only after the handler is attached, so that no line is missed.
            child.BeginOutputReadLine();
            // The kill must come after one finished save, or there would be nothing to check. The
            // long limit leaves room for a slow start of the process.
            Assert.True(firstSave.Wait(TimeSpan.FromMinutes(2)), "the writer never finished a first save");
            // Waits 150, 187, 224, 261 and 298 ms over the five rounds, so that the kill lands at
            // different points of a save.
            Thread.Sleep(150 + round * 37);
            child.Kill(); // SIGKILL: no chance to tidy up
            // Without a timeout this also waits for the redirected output to be handled, so the
            // number read next is final.
            child.WaitForExit();
            int completed = Volatile.Read(ref announced);

            using var log = Log.Capture();
            Prefs.UseFolder(folder);
            int main = ReadGeneration();
            // The file may be ahead of the announcement, since the kill can fall between finishing
            // a save and printing it. It must never be behind.
            Assert.True(main >= completed, $"save {completed} was completed but the file holds {main}");
            // The backup on its own, as a damaged main file would leave it: whole, and the save before (or the same).
            File.Move(MainFile(folder), MainFile(folder) + ".checked");
            // Forgets the main file's values, so that the next read finds that file missing and
            // takes the backup.
            Prefs.Unload();
            int backup = ReadGeneration();
            // The two are equal if the kill falls after the backup was renewed but before the new
            // main file was in place. At generation 1 there may be no backup yet, so the check
            // starts at 2.
            if (main >= 2) Assert.True(backup == main - 1 || backup == main, $"the backup holds {backup} beside save {main}");
            // The main file moved away is only a warning, so an error here would mean that a file
            // was damaged.
            Assert.Empty(log.Errors);
            Prefs.Unload();
        }

        // Hides the property of the same name, which looks in the test's folder and not in the
        // round's.
        static string MainFile(string folder) => Path.Combine(folder, "prefs.json");
    }

    /// <summary>The generation in the store, after checking every key holds the same one (a torn or mixed save would not).</summary>
    private static int ReadGeneration()
    {
        int generation = Prefs.GetInt("key0");
        // Keys 0 to 199 are written with one number per save, so a single differing key reveals a
        // mix of two saves.
        for (int k = 1; k < 200; k++) Assert.Equal(generation, Prefs.GetInt("key" + k));
        return generation;
    }
}
