using KartRace.Engine.Storage;

namespace KartRace.Game.Tests.Progress;

/// <summary>A fresh save folder per test: every key starts absent.</summary>
public abstract class PrefsSandbox : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kartrace-progress-").FullName;

    protected PrefsSandbox() => Prefs.UseFolder(_dir);

    /// <summary>Reads the save back from disk, as the next run would.</summary>
    protected void Reload() => Prefs.UseFolder(_dir);

    public void Dispose()
    {
        Prefs.Unload();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
