/*
 * Checks how command-line flags become a settings object, without starting a server. Each test
 * takes the same two steps: Build().Parse reads the arguments, then ToSettings converts and checks
 * the values. Bad values must therefore fail in ToSettings, not earlier.
 */
using KartRace.Protocol.Framing;

namespace KartRace.RaceServer.Tests;

public class ServerCommandLineTests
{
    [Fact]
    public void NoFlags_GiveTheShippedDefaults()
    {
        var settings = ServerCommandLine.ToSettings(ServerCommandLine.Build().Parse([]));

        Assert.Equal(4000, settings.Port);
        Assert.Equal(OpeningMessage.Default, settings.Opening);
        Assert.Equal(TimeSpan.FromSeconds(1), settings.SyncInterval);
        Assert.Equal(TimeSpan.FromSeconds(10), settings.OpeningTimeout);
        Assert.Null(settings.HttpPort);
        Assert.Equal(System.Net.IPAddress.Loopback, settings.HttpAddress);
        Assert.False(settings.Agones);
        Assert.Equal(TimeSpan.FromMinutes(5), settings.DrainTimeout);
    }

    [Fact]
    public void Flags_OverrideTheDefaults()
    {
        var parsed = ServerCommandLine.Build().Parse(
            ["--port", "4100", "--opening", "B702", "--levels", "2, 7,9", "--sync-ms", "250", "--welcome", "",
             "--max-per-address", "8", "--connect-rate", "3", "--max-connections", "100", "--max-garbage-bytes", "2048"]);

        var settings = ServerCommandLine.ToSettings(parsed);

        Assert.Equal(4100, settings.Port);
        // Four hex digits give two bytes: B702 becomes 0xB7 and 0x02.
        Assert.Equal(new OpeningMessage(0xB7, 0x02), settings.Opening);
        // The list was passed as "2, 7,9", so a space after a comma has to be accepted.
        Assert.Equal(new byte[] { 2, 7, 9 }, settings.OnlineLevels);
        Assert.Equal(TimeSpan.FromMilliseconds(250), settings.SyncInterval);
        Assert.Equal("", settings.WelcomeText);
        Assert.Equal(8, settings.MaxConnectionsPerAddress);
        // Only the rate of 3 was given; the burst follows from it and comes out as 6.
        Assert.Equal((3, 6), (settings.ConnectsPerSecondPerAddress, settings.ConnectBurstPerAddress));
        Assert.Equal(100, settings.MaxConnections);
        Assert.Equal(2048, settings.MaxDroppedBytes);
    }

    [Fact]
    public void FleetFlags_OverrideTheDefaults()
    {
        var parsed = ServerCommandLine.Build().Parse(
            ["--drain-timeout", "90", "--http-port", "9100", "--http-host", "0.0.0.0", "--agones", "--agones-port", "9400"]);

        var settings = ServerCommandLine.ToSettings(parsed);

        // This flag is in seconds, whereas --sync-ms is in milliseconds.
        Assert.Equal(TimeSpan.FromSeconds(90), settings.DrainTimeout);
        Assert.Equal(9100, settings.HttpPort);
        Assert.Equal(System.Net.IPAddress.Any, settings.HttpAddress);
        Assert.True(settings.Agones);
        // The flag changes just the port; scheme and host stay http and localhost.
        Assert.Equal(new Uri("http://localhost:9400/"), settings.AgonesAddress);
    }

    /// <summary>
    /// Among the rows, A5 is one byte where two are needed, 300 does not fit in a byte, 70000 is
    /// above the highest port, 65535, and localhost is a name where an IP address is expected.
    /// </summary>
    [Theory]
    [InlineData("--opening", "A5")]
    [InlineData("--opening", "0B01")]
    [InlineData("--levels", "")]
    [InlineData("--levels", "1,300")]
    [InlineData("--port", "70000")]
    [InlineData("--sync-ms", "0")]
    [InlineData("--max-per-address", "0")]
    [InlineData("--connect-rate", "-1")]
    [InlineData("--drain-timeout", "-1")]
    [InlineData("--http-port", "0")]
    [InlineData("--http-host", "localhost")]
    public void BadValue_IsRefusedBeforeTheServerStarts(string flag, string value)
    {
        var parsed = ServerCommandLine.Build().Parse([flag, value]);

        // Parsing stays outside the recorded call, so an exception there would fail the test. If
        // ToSettings accepts the value, error is null, no pattern matches and the assertion
        // reports "no error".
        var error = Record.Exception(() => ServerCommandLine.ToSettings(parsed));

        // The kinds the entry point turns into a "bad setting" line instead of a crash.
        Assert.True(error is FormatException or ArgumentException or OverflowException, error?.ToString() ?? "no error");
    }
}
