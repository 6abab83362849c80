using KartRace.Engine.Diagnostics;
using KartRace.Engine.Storage;

namespace KartRace;

/// <summary>
/// Where this run keeps the player's state: --save-dir when given; else a fresh temporary folder for a headless
/// run or a benchmark, so bots, tests and benchmarks never touch the player's own saves; else the player's own folder. Writes
/// nothing saves explicitly are saved a few seconds later and at quit.
/// </summary>
internal static class SaveFolder
{
    /// <summary>Chooses and loads the folder; returns a temporary one to delete at the end, or null.</summary>
    public static string? Use(LaunchOptions options)
    {
        string? temporary = null;
        string folder;
        if (!string.IsNullOrWhiteSpace(options.SaveDir)) folder = options.SaveDir;
        else if (options.Headless || options.Bench) folder = temporary = Directory.CreateTempSubdirectory("kartrace-headless-").FullName;
        else folder = Prefs.DefaultFolder();
        Prefs.UseFolder(folder);
        PrefsAutoSave.Install();
        Log.Info("Saves in " + folder);
        return temporary;
    }

    public static void DeleteTemporary(string? folder)
    {
        if (folder is null) return;
        try { Directory.Delete(folder, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
