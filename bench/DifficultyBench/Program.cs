using System.Globalization;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Storage;
using KartRace.Game.Headless;
using KartRace.Game.Kart;

// The difficulty table: seeded headless races of a level per difficulty, the player on the auto-pilot, track items
// on, as a player races them. Seeds 1..N, so a run gives the same table again.
//   dotnet run -c Release --project bench/DifficultyBench [-- --races 20 --level 1 --difficulty hard --verbose]
int races = 20, level = 1;
bool verbose = Array.IndexOf(args, "--verbose") >= 0;
var difficulties = new List<Difficulty> { Difficulty.Easy, Difficulty.Normal, Difficulty.Hard, Difficulty.Expert };
for (int i = 0; i + 1 < args.Length; i++)
{
    switch (args[i])
    {
        case "--races": races = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--level": level = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--difficulty":
            if (!DifficultyNames.TryParse(args[i + 1], out var only))
            {
                Console.Error.WriteLine("--difficulty takes easy, normal, hard or expert");
                return 2;
            }
            difficulties = new List<Difficulty> { only };
            break;
    }
}

Log.Quiet = true;
string folder = Path.Combine(Path.GetTempPath(), "kartrace-difficulty-" + Environment.ProcessId);
try
{
    Prefs.UseFolder(folder);
    foreach (var difficulty in difficulties)
    {
        var trials = new List<TrialResult>();
        for (int seed = 1; seed <= races; seed++)
        {
            if (DifficultyTrial.Run(level, difficulty, seed) is not { } trial)
            {
                Console.Error.WriteLine($"level {level} did not race");
                return 1;
            }
            trials.Add(trial);
            if (verbose)
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{difficulty} seed {seed}: spread {trial.Spread:0.0} s, player {trial.PlayerPlace}, passes by {trial.PassesByPlayer} on {trial.PassesOnPlayer}, not finished {trial.ComputersNotFinished}"));
        }
        foreach (var line in DifficultyTable.Row(difficulty, trials).Lines()) Console.WriteLine(line);
    }
    return 0;
}
finally
{
    try { Directory.Delete(folder, true); } catch (IOException) { }
}
