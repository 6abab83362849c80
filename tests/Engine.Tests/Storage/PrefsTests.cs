using System.Diagnostics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Storage;

namespace KartRace.Engine.Tests.Storage;

public sealed class PrefsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kartrace-prefs-").FullName;

    public PrefsTests() => Prefs.UseFolder(_dir);

    public void Dispose()
    {
        Prefs.Unload();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static void Restart() => Prefs.Unload();

    [Fact]
    public void Values_SurviveARestart()
    {
        Prefs.SetInt("Coins", 250);
        Prefs.SetFloat("Level1_Time", 83.25f);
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
        Assert.Equal(0, Prefs.GetInt("k"));
        Assert.Equal("one", Prefs.GetString("k"));
        Prefs.DeleteAll();
        Assert.False(Prefs.HasKey("k"));
    }

    [Fact]
    public void CorruptFile_IsReported_BackupUsed_AndCorruptFileKeptAside()
    {
        Prefs.SetInt("Coins", 100);
        Prefs.Save();
        Prefs.SetInt("Coins", 200);
        Prefs.Save(); // backup now holds 100
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "{ \"ints\": { \"Coins\": 2");
        Restart();
        using var log = Log.Capture();
        Assert.Equal(100, Prefs.GetInt("Coins"));
        Assert.Contains(log.Errors, e => e.Contains("corrupt"));
        Assert.Contains(Directory.GetFiles(_dir), f => f.Contains(".corrupt-"));
        // the next save writes what was recovered, not defaults, and leaves the good backup alone
        Prefs.Save();
        Restart();
        Assert.Equal(100, Prefs.GetInt("Coins"));
    }

    [Fact]
    public void BothFilesCorrupt_StartsEmpty_ButKeepsTheCorruptSave()
    {
        File.WriteAllText(Path.Combine(_dir, "prefs.json"), "garbage");
        File.WriteAllText(Path.Combine(_dir, "prefs.json.bak"), "also garbage");
        Restart();
        using var log = Log.Capture();
        Assert.Equal(0, Prefs.GetInt("Coins"));
        Assert.True(log.Errors.Count() >= 2);
        Assert.Contains(Directory.GetFiles(_dir), f => f.Contains(".corrupt-"));
    }

    [Fact]
    public void ProcessKilledMidSave_LeavesOldOrNewContents_NeverATornFile()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "PrefsWriter.dll");
        for (int round = 0; round < 5; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(_dir);
            using var child = Process.Start(psi)!;
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            Assert.Equal("saved", child.StandardOutput.ReadLine());
            Thread.Sleep(150 + round * 37);
            child.Kill(); // SIGKILL: no chance to tidy up
            child.WaitForExit();

            Restart();
            using var log = Log.Capture();
            int generation = Prefs.GetInt("key0");
            Assert.True(generation > 0, "a save from before the kill must be readable");
            for (int k = 1; k < 200; k++) Assert.Equal(generation, Prefs.GetInt("key" + k));
            Assert.Empty(log.Errors);
        }
    }
}
