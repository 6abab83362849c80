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
            var bench = options.Bench ? new OnlineBench() : null;
            var result = Race(host, gm, bench);
            if (result != 0) return result;
            bench?.Print(Console.Out);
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

    private static int Race(HeadlessHost host, GameManager gm, OnlineBench? bench)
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
            bench?.Frame(wall.Elapsed.TotalSeconds);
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

    /// <summary>
    /// --bench figures of an online run: seconds from pressing Online (loading scene 34) to the server's start and
    /// to "GO!", and the bytes the main thread (the game's frame) allocates per frame while racing.
    /// </summary>
    private sealed class OnlineBench
    {
        /// <summary>Seconds after "GO!" left out of the allocation count: first contacts, list growth, JIT tiers.</summary>
        private const double WarmUp = 8;

        private double _startAt = -1, _goAt = -1;
        private long _allocatedFrom = -1, _allocatedTo;
        private int _frames;

        public void Frame(double now)
        {
            if (_startAt < 0 && GameManager.isStarted) _startAt = now;
            if (_goAt < 0 && GameManager.isStarted && GameManager.count <= 1f) _goAt = now;
            var player = PlayerCar.player;
            bool racing = _goAt >= 0 && player is not null && !player.finished;
            if (!racing)
            {
                return;
            }
            if (now - _goAt < WarmUp) return;
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            if (_allocatedFrom < 0)
            {
                _allocatedFrom = allocated;
                return;
            }
            _allocatedTo = allocated;
            _frames++;
        }

        public void Print(TextWriter output)
        {
            var inv = System.Globalization.CultureInfo.InvariantCulture;
            output.WriteLine(string.Format(inv, "online_press_to_start: {0:F1} s", _startAt));
            output.WriteLine(string.Format(inv, "online_press_to_go: {0:F1} s", _goAt));
            output.WriteLine(string.Format(inv, "online_client_allocated_per_frame: {0:F1} bytes",
                _frames > 0 ? (_allocatedTo - _allocatedFrom) / (double)_frames : double.NaN));
            output.WriteLine($"online_client_frames_counted: {_frames} frames");
        }
    }
}
