using KartRace.Engine.Diagnostics;
using KartRace.Engine.Scenes;
using KartRace.Game.Frontend.Loading;

namespace KartRace.Game.Content;

/// <summary>
/// Starts straight into a race scene with no loading screen, for headless runs: load the level at once, then
/// begin the game as the loader does ("begin game!"), which starts the countdown of an offline race.
/// </summary>
public static class RaceStart
{
    /// <summary>The career's first race: where a player lands when nothing else is asked for.</summary>
    public const int FirstLevel = 1;

    /// <summary>The most karts a race takes; benchmarks may fill the grid further to see how the cost scales.</summary>
    public const int MaxRaceKarts = 12, MaxBenchKarts = 48;

    /// <summary>Karts on the grid of the races built from now on instead of the level's own; null keeps the level's.</summary>
    public static int? Karts { get; set; }

    public static bool LoadRace(int buildIndex)
    {
        if (!SceneManager.HasScene(buildIndex))
        {
            Log.Error($"Level {buildIndex} has no scene yet");
            return false;
        }
        if (!SceneManager.LoadScene(buildIndex)) return false;
        Log.Info("loading finished!");
        BeginGame();
        return true;
    }

    /// <summary>The loader's begin step: offline races start counting down; the online scene waits for its server.</summary>
    public static void BeginGame() => Loading_Manager.StartRace();
}
