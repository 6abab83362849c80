/*
 * Pins the log line format: 45 milliseconds must be padded to .045, and the message follows
 * unchanged.
 */
namespace KartRace.RaceServer.Tests;

public class ServerLogTests
{
    [Fact]
    public void LogLines_CarryTheUtcTimeToTheMillisecond()
    {
        var at = new DateTime(2026, 12, 25, 1, 2, 3, 45, DateTimeKind.Utc);

        Assert.Equal("2026-12-25T01:02:03.045Z connect 1 from 127.0.0.1:5000", ServerLog.Stamp(at, "connect 1 from 127.0.0.1:5000"));
    }
}
