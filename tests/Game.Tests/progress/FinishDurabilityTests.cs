using System.Diagnostics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Storage;
using KartRace.Game.Progress;

namespace KartRace.Game.Tests.Progress;

public sealed class FinishDurabilityTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kartrace-durable-").FullName;

    public void Dispose()
    {
        Prefs.Unload();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ProcessKilledDuringAFinishSave_LosesNothingSavedBeforeIt()
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "FinishWriter.dll");
        int saved = 0;
        for (int round = 0; round < 4; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            string folder = Path.Combine(_dir, "round" + round);
            psi.ArgumentList.Add(folder);
            using var child = Process.Start(psi)!;
            Assert.Equal("ready", child.StandardOutput.ReadLine());
            Thread.Sleep(120 + round * 41);
            child.Kill(); // SIGKILL, most likely in the middle of a save
            child.WaitForExit();

            using var log = Log.Capture();
            Prefs.UseFolder(folder);
            int generation = AssertWholeSave();
            if (generation > 0)
            {
                // The backup alone, as a damaged save would leave it: just as whole, and the finish before (or the same).
                File.Move(Path.Combine(folder, "prefs.json"), Path.Combine(folder, "prefs.json.checked"));
                Prefs.Unload();
                int backup = AssertWholeSave();
                Assert.InRange(backup, generation - 1, generation);
            }
            Assert.Empty(log.Errors);
            saved += generation;
            Prefs.Unload();
        }
        Assert.True(saved > 0, "the writer never finished a save before it was killed");
    }

    /// <summary>The earlier session's purchase and coins, and one whole finish, never a mix of two; returns which finish.</summary>
    private static int AssertWholeSave()
    {
        Assert.Equal(1, PlayerKeys.Player_Bought(3).Get());
        int generation = PlayerKeys.ZiviCoinsCollected.Get();
        Assert.Equal(500 + 150 * generation, PlayerKeys.Current_Money.Get());
        if (generation > 0) Assert.Equal(1000f - generation, PlayerKeys.SceneTime("Level1").Get());
        return generation;
    }
}
