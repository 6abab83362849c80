using System.Globalization;

namespace KartRace.RaceServer;

/// <summary>The server's console log: one line per event, stamped with the UTC time to the millisecond.</summary>
public static class ServerLog
{
    /// <summary>Writes <paramref name="line"/> to standard output behind its time stamp.</summary>
    public static void Console(string line) =>
        System.Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {line}"));
}
