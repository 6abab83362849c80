using System.Globalization;
using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Storage;
using KartRace.Game;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Race.Track;
using KartRace.RaceBots;

// What every race scene is: its rule, laps, the length of a lap and of the race, and its tightest curve, measured on
// the point list the karts drive (built by the scene, so spline, reversed, mirrored and image-built levels count as
// raced). The online set is measured on the list the online scene and the bots share.
//   dotnet run -c Release --project bench/LevelTable
var inv = CultureInfo.InvariantCulture;
Log.Quiet = true;
string folder = Path.Combine(Path.GetTempPath(), "kartrace-leveltable-" + Environment.ProcessId);
try
{
    Prefs.UseFolder(folder);
    foreach (var level in LevelTable.All)
    {
        GameReset.Register();
        using var host = new HeadlessHost(clearRegistrations: true, rethrowExceptions: false);
        GameScenes.RegisterAll();
        if (!RaceStart.LoadRace(level.BuildIndex)) continue;
        host.Step(3);
        if (PlayerCar.pointList is not { } points) continue;
        Print($"level_{level.BuildIndex.ToString(inv)}", Rule(level), level.Laps, points, !level.OpenTrack, level.Mode == GameManager.levelMode.race);
    }
    for (int i = 0; i < OnlineTracks.All.Count; i++)
    {
        var track = OnlineTracks.All[i];
        var rule = "circuit" + (track.Reverse ? ", reverse" : "");
        Print($"online_{i.ToString(inv)}", rule, track.Laps, OnlineTracks.Points(track), closed: true, toFinishPoint: false);
    }
    return 0;
}
finally
{
    try { Directory.Delete(folder, true); } catch (IOException) { }
}

static string Rule(LevelContent level)
{
    var rule = level.Mode switch
    {
        GameManager.levelMode.race => "race to the finish point",
        GameManager.levelMode.timeTrial => "time trial circuit",
        _ => "circuit",
    };
    if (level.Reverse) rule += ", reverse";
    if (level.Mirrored) rule += ", mirrored";
    if (level.Image is not null) rule += ", image-built";
    return rule;
}

static void Print(string name, string rule, int laps, IReadOnlyList<Vector3> points, bool closed, bool toFinishPoint)
{
    var inv = CultureInfo.InvariantCulture;
    float lap = TrackMeasure.LapLength(points, closed);
    // A race to the finish point is one run along the road, whatever its lap count.
    float race = toFinishPoint ? lap : lap * laps;
    Console.WriteLine($"{name}_rule: {rule}");
    Console.WriteLine(string.Create(inv, $"{name}_laps: {(toFinishPoint ? 1 : laps)} laps"));
    Console.WriteLine(string.Create(inv, $"{name}_lap_length: {lap:F0} units"));
    Console.WriteLine(string.Create(inv, $"{name}_race_length: {race:F0} units"));
    Console.WriteLine(string.Create(inv, $"{name}_tightest_radius: {TrackMeasure.TightestRadius(points, closed):F0} units"));
}
