/*
 * Turns the command line into one run of the game and its exit code. The options are declared
 * first and gathered under one root command, whose action copies the parsed values into a
 * LaunchOptions. Before any scene loads, the action also sets the process-wide settings that game
 * code reads from statics: difficulty, the embedded server, the track recorder's folder, items and
 * the kart count. It then hands over to the headless or the window run.
 */
using System.CommandLine;
using KartRace;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Race;

var headless = new Option<bool>("--headless") { Description = "Run without a window on a virtual clock, as fast as the CPU goes." };
var frames = new Option<int?>("--frames") { Description = "Stop after this many frames." };
var level = new Option<int?>("--level") { Description = "Start straight into a race scene by build index (1-30 career, 31 time trial)." };
var laps = new Option<int?>("--laps") { Description = "Laps of every race, headless or in a window." };
var scene = new Option<string?>("--scene") { Description = "Start in a named scene (for example: demo, gallery)." };
var screenshot = new Option<string?>("--screenshot") { Description = "Render --frames frames, write the window to this PNG file and exit." };
var saveDir = new Option<string?>("--save-dir") { Description = "Folder for saves (default: $XDG_DATA_HOME/kartrace; a temporary one in headless runs)." };
var bench = new Option<bool>("--bench") { Description = "Print benchmark figures as 'name: value unit' lines: with --headless --level N the whole race; in a window the launch, the first seconds' frame times and the frame rate." };
var fpsUncapped = new Option<bool>("--fps-uncapped") { Description = "No VSync and no frame cap in the window (to measure frame rates)." };

var online = new Option<bool>("--online") { Description = "Go straight to an online race (scene 34); headless, a computer-driven client that races in real time." };
var host = new Option<string?>("--host") { Description = "Race server address (default 127.0.0.1; on this machine the game starts one when none listens)." };
var port = new Option<int?>("--port") { Description = "Race server port (default 4000)." };
var name = new Option<string?>("--name") { Description = "Online name for this run (3-16 characters)." };
var karts = new Option<int?>("--karts") { Description = "Karts on the grid, the player's included: 1 to 12 (up to 48 with --bench)." };
var seed = new Option<int?>("--seed") { Description = "Seeds the random numbers of the race (headless or in a window), so the same draws come again." };
var difficulty = new Option<string?>("--difficulty") { Description = "How hard the computer karts race this run: easy, normal, hard or expert (default: the stored setting)." };
// Any other word is a parse error, so the action below does not run and no race starts at an
// unintended difficulty.
difficulty.AcceptOnlyFromAmong("easy", "normal", "hard", "expert");
var autopilot = new Option<bool>("--autopilot") { Description = "The local kart drives itself (a demo; your pedals and steering take over while held)." };
var noItems = new Option<bool>("--no-items") { Description = "Races without coins, pickups, boost pads or throws (as races ran before they existed)." };
var recordPoints = new Option<string?>("--record-points") { Description = "Development: the player's kart records the track it drives into DIR/<scene>_Puntos.txt (a point every 50 units)." };
// An option must be listed here as well as declared; one left out is rejected on the command line
// as unrecognized.
var root = new RootCommand("Kart Race: a 3D kart racing game.") { headless, frames, level, laps, scene, screenshot, saveDir, bench, fpsUncapped, autopilot, karts, noItems, online, host, port, name, seed, difficulty, recordPoints };
root.SetAction(parse =>
{
    var options = new LaunchOptions
    {
        Headless = parse.GetValue(headless),
        Frames = parse.GetValue(frames),
        Level = parse.GetValue(level),
        Laps = parse.GetValue(laps),
        Scene = parse.GetValue(scene),
        Screenshot = parse.GetValue(screenshot),
        SaveDir = parse.GetValue(saveDir),
        Bench = parse.GetValue(bench),
        AutoPilot = parse.GetValue(autopilot),
        FpsUncapped = parse.GetValue(fpsUncapped),
        NoItems = parse.GetValue(noItems),
        Karts = parse.GetValue(karts),
        Online = parse.GetValue(online),
        Host = parse.GetValue(host),
        Port = parse.GetValue(port),
        Name = parse.GetValue(name),
        Seed = parse.GetValue(seed),
    };
    // Difficulty goes straight to its static rather than through LaunchOptions; when no name
    // parses, the override is left untouched and the stored setting applies.
    if (DifficultyNames.TryParse(parse.GetValue(difficulty), out var chosen)) RaceDifficulty.Override = chosen;
    // Only registers the server and its shutdown handlers; nothing listens until TryStart is
    // called.
    EmbeddedRaceServer.Install();
    // Null when the option is absent, which keeps the recorder off. A recorder reads the folder in
    // its Start, so it has to be set before a scene loads.
    KartRace.Game.World.PointRecorderSettings.Folder = parse.GetValue(recordPoints);
    // The sense flips here: --no-items turns the launch default off.
    KartRace.Game.Items.TrackItems.LaunchDefault = !options.NoItems;
    if (options.Karts is int n)
    {
        // The upper limit depends on --bench: going by the help text, --karts 20 is accepted with
        // it and refused without it.
        int most = options.Bench ? RaceStart.MaxBenchKarts : RaceStart.MaxRaceKarts;
        if (n < 1 || n > most)
        {
            // Refuses with status 1 before either run begins, instead of clamping to the nearest
            // allowed count.
            Console.Error.WriteLine($"--karts takes 1 to {most}{(options.Bench ? "" : " (up to 48 with --bench)")}, not {n}.");
            return 1;
        }
        // Reached only with a count in range; without --karts the static keeps its own default.
        RaceStart.Karts = n;
    }
    return options.Headless ? HeadlessRun.Run(options) : WindowRun.Run(options);
});
// Invoke runs the action and passes its result on as the process exit code, so a script can tell a
// refused online connection (3) from a match that ran out of time (4).
return root.Parse(args).Invoke();
