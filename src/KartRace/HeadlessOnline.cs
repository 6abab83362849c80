using System.Diagnostics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.net;
using KartRace.Game.Race;
using KartRace.RaceBots;

namespace KartRace;

/// <summary>
/// --headless --online: joins a match as a computer-driven client and races it in real time (the match clock is
/// the server's). Readies at once, drives on the auto-pilot, and prints the final standings, one
/// "place name coins" line each, then the coins this player earned. A refused or lost connection prints why and
/// exits with status 3.
/// </summary>
internal static class HeadlessOnline
{
    /// <summary>A match that has not ended by then is given up.</summary>
    public const double MaxWallSeconds = 900;

    public static int Run(LaunchOptions options)
    {
        var infoWriter = Log.InfoWriter;
        Log.InfoWriter = Console.Error;
        string? temporary = SaveFolder.Use(options);
        OnlineSettings.Host = options.Host ?? OnlineSettings.DefaultHost;
        OnlineSettings.Port = options.Port ?? OnlineSettings.DefaultPort;
        if (options.Laps is int laps && laps > 0) OnlineTracks.LapsOverride = laps;
        if (options.Name is { } name)
        {
            var refusal = PlayerNames.Refusal(name);
            if (refusal is not null)
            {
                Console.Error.WriteLine($"{refusal}: names are {PlayerNames.MinLength} to {PlayerNames.MaxLength} characters, no control characters or < >");
                return 2;
            }
            Game.Progress.PlayerKeys.userName.Set(name.Trim());
        }
        try
        {
            using var host = new HeadlessHost(rethrowExceptions: false);
            GameScenes.RegisterAll();
            if (!SceneManager.LoadScene(RaceScene.OnlineBuildIndex) || GameManager.gamemanager is not { } gm) return 1;
            var result = Race(host, gm);
            if (result != 0) return result;
            var standings = MultiplayerStandings.standings;
            for (int i = 0; i < standings.Count; i++)
            {
                Console.Out.WriteLine($"{i + 1} {standings[i].Name} {MultiplayerStandings.RewardAt(i)}");
            }
            Console.Out.WriteLine($"coins = {MultiplayerStandings.paid}");
            return 0;
        }
        finally
        {
            Log.InfoWriter = infoWriter;
            SaveFolder.DeleteTemporary(temporary);
        }
    }

    private static int Race(HeadlessHost host, GameManager gm)
    {
        var pilot = new AutoPilot(host.ScriptedInput);
        var wall = Stopwatch.StartNew();
        bool readied = false;
        double matchOverAt = -1;
        while (wall.Elapsed.TotalSeconds < MaxWallSeconds)
        {
            if (GameManager.OnlineConnectionEnd is { } end)
            {
                Console.Error.WriteLine(end.Kind == ConnectionEndKind.Refused ? end.Message : $"{end.Message}: {end.Reason}");
                return 3;
            }
            var player = PlayerCar.player;
            if (!readied && player is not null && player.playerId > 0 && !string.IsNullOrEmpty(player.playerName))
            {
                gm.ready();
                readied = true;
            }
            if (player is not null && GameManager.isStarted && !player.finished) pilot.Drive();
            else pilot.Release();
            host.Step();
            if (GameManager.MatchFinished && matchOverAt < 0) matchOverAt = wall.Elapsed.TotalSeconds;
            // A moment for the last finishes and end-of-match messages to cross.
            if (matchOverAt >= 0 && wall.Elapsed.TotalSeconds - matchOverAt > 2.0) return 0;
            // Real time: the virtual clock may not run ahead of the wall clock.
            double ahead = Time.realtimeSinceStartup - wall.Elapsed.TotalSeconds;
            if (ahead > 0.001) Thread.Sleep(TimeSpan.FromSeconds(ahead));
        }
        Console.Error.WriteLine("The match did not end in time");
        return 4;
    }
}
