using System.Collections.Concurrent;
using System.Globalization;

namespace KartRace.RaceServer;

/// <summary>
/// The server's console log: one line per event, stamped with the UTC time to the millisecond. Lines are written by a
/// thread of their own, so a slow reader of standard output never holds up a socket thread; when it falls far
/// behind, lines are dropped and counted instead.
/// </summary>
public static class ServerLog
{
    private const int MaxWaiting = 10_000;
    private static readonly BlockingCollection<string> Waiting = new(new ConcurrentQueue<string>(), MaxWaiting);
    private static readonly Lazy<Thread> Writer = new(StartWriter);
    private static long _dropped;
    private static long _queued;
    private static long _written;

    /// <summary>Queues <paramref name="line"/> behind its time stamp for standard output.</summary>
    public static void Console(string line)
    {
        _ = Writer.Value;
        var stamped = Stamp(DateTime.UtcNow, line);
        if (Waiting.TryAdd(stamped))
        {
            Interlocked.Increment(ref _queued);
        }
        else
        {
            Interlocked.Increment(ref _dropped);
        }
    }

    /// <summary>The line as it is written: the UTC time to the millisecond, a space, the text.</summary>
    public static string Stamp(DateTime utc, string line) =>
        string.Create(CultureInfo.InvariantCulture, $"{utc:yyyy-MM-ddTHH:mm:ss.fffZ} {line}");

    /// <summary>Waits up to <paramref name="patience"/> for the queued lines to be written (at exit).</summary>
    public static void Flush(TimeSpan patience)
    {
        var deadline = DateTime.UtcNow + patience;
        while (Interlocked.Read(ref _written) < Interlocked.Read(ref _queued) && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(5);
        }
    }

    private static Thread StartWriter()
    {
        var thread = new Thread(WriteLines) { IsBackground = true, Name = "server log" };
        thread.Start();
        return thread;
    }

    private static void WriteLines()
    {
        var output = System.Console.Out;
        foreach (var line in Waiting.GetConsumingEnumerable())
        {
            var dropped = Interlocked.Exchange(ref _dropped, 0);
            if (dropped > 0)
            {
                output.WriteLine(Stamp(DateTime.UtcNow, $"{dropped} log lines dropped: standard output fell behind"));
            }
            output.WriteLine(line);
            Interlocked.Increment(ref _written);
        }
    }
}
