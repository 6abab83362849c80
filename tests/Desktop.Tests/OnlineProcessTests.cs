/*
 * Runs the built game and race server as separate processes and judges them by exit code and
 * printed text. The race test starts a server, takes the port from its first output line, passes
 * it to two game processes and compares the standings each prints. The refusal test needs no
 * server, only a port with no listener.
 */
using System.Diagnostics;
using System.Net;

namespace KartRace.Desktop.Tests;

/// <summary>Two headless game processes racing each other through a real server process on loopback.</summary>
public sealed class OnlineProcessTests
{
    private static string BinDir => Path.GetDirectoryName(GameProcess.DllPath)!;

    private static Process StartServer(out int port)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", Path.Combine(BinDir, "KartRace.RaceServer.dll"), "--port", "0", "--bind", "127.0.0.1", "--welcome", "" })
            psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        // Blocks until the server reports its address, so no game starts before the port is known.
        var line = server.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server printed nothing");
        const string prefix = "listening on ";
        int at = line.IndexOf(prefix, StringComparison.Ordinal);
        Assert.True(at >= 0, "unexpected first line: " + line);
        port = IPEndPoint.Parse(line[(at + prefix.Length)..]).Port;
        // Keeps both pipes drained; a full pipe would block the server's writes mid-race.
        _ = server.StandardOutput.ReadToEndAsync();
        _ = server.StandardError.ReadToEndAsync();
        return server;
    }

    private static string[] Args(int port, string name) =>
        ["--headless", "--online", "--host", "127.0.0.1", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--laps", "1", "--name", name];

    /// <summary>
    /// Keeps trimmed lines starting with one digit and a space: "1 First Racer 100" stays, "10
    /// laps" goes.
    /// </summary>
    private static string[] Standings(string output) =>
        output.Split('\n').Select(l => l.Trim()).Where(l => l.Length > 2 && char.IsDigit(l[0]) && l[1] == ' ').ToArray();

    [Fact]
    public async Task TwoGameProcesses_RaceEachOther_AndAgreeOnTheStandings()
    {
        using var server = StartServer(out int port);
        try
        {
            // Run blocks until its game exits, so each needs its own task for the two to race
            // together.
            var first = Task.Run(() => GameProcess.Run(Args(port, "First Racer"), timeoutSeconds: 240));
            await Task.Delay(1500);
            var second = Task.Run(() => GameProcess.Run(Args(port, "Second Racer"), timeoutSeconds: 240));
            var results = await Task.WhenAll(first, second);

            Assert.All(results, r => Assert.True(r.ExitCode == 0, r.Output));
            var a = Standings(results[0].Output);
            var b = Standings(results[1].Output);
            Assert.Equal(2, a.Length);
            Assert.Equal(a, b);
            // Two players: 100 coins for the winner, 30 for the other.
            Assert.EndsWith(" 100", a[0]);
            Assert.EndsWith(" 30", a[1]);
            Assert.Contains(a, l => l.Contains("First Racer"));
            Assert.Contains(a, l => l.Contains("Second Racer"));
        }
        finally
        {
            // Disposing a Process only releases its handle; this kill ends the server, even after
            // a failed assertion.
            server.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void RefusedConnection_IsExplained_AndEndsWithAStatus()
    {
        int port;
        // The system picks a free port, and disposing the listener leaves it closed, so connecting
        // is refused.
        using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        // Not the loopback address the embedded server would listen on: the game starts none, so the refusal stands.
        var result = GameProcess.Run(["--headless", "--online", "--host", "127.0.0.2", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)], timeoutSeconds: 60);
        Assert.Equal(3, result.ExitCode);
        Assert.Contains("Could not connect to the race server", result.Output);
    }
}
