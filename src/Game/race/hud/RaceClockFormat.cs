namespace KartRace.Game.Race.Hud;

/// <summary>The race clock's label: minutes, seconds and hundredths as mm:ss:cc.</summary>
public static class RaceClockFormat
{
    /// <summary>
    /// A time as whole hundredths, rounded to the nearest (halves to even); what every time label shows and what
    /// a leaderboard keeps, so a time reads the same on the finish screen and on the board.
    /// </summary>
    public static long Hundredths(float seconds) =>
        float.IsFinite(seconds) && seconds > 0f ? (long)Math.Round(seconds * 100.0, MidpointRounding.ToEven) : 0L;

    /// <summary>A time in whole milliseconds at the hundredth the labels show (83.456 s is 83460 ms).</summary>
    public static long Milliseconds(float seconds) => Hundredths(seconds) * 10L;

    /// <summary>
    /// Splits <paramref name="seconds"/> into minutes, seconds and rounded hundredths. Hundredths that round
    /// up to 100 carry into the seconds and the minutes, so 59.999 s reads 01:00:00.
    /// </summary>
    public static (int minutes, int seconds, int hundredths) Split(float seconds)
    {
        long h = Hundredths(seconds);
        return ((int)Math.Min(h / 6000, int.MaxValue), (int)(h / 100 % 60), (int)(h % 100));
    }

    /// <summary>Writes the label into <paramref name="into"/> (at least 9 chars); returns the length used.</summary>
    public static int Write(float seconds, Span<char> into) => WriteHundredths(Hundredths(seconds), into);

    /// <summary>Writes a time of whole hundredths as the label; returns the length used.</summary>
    public static int WriteHundredths(long hundredths, Span<char> into)
    {
        if (hundredths < 0) hundredths = 0;
        int m = (int)Math.Min(hundredths / 6000, int.MaxValue), s = (int)(hundredths / 100 % 60), c = (int)(hundredths % 100);
        int n = 0;
        // Minutes keep at least two digits and grow past 99, as a long race needs.
        if (m >= 100) n += WriteInt(m, into);
        else n += Write2(m, into);
        into[n++] = ':';
        n += Write2(s, into[n..]);
        into[n++] = ':';
        n += Write2(c, into[n..]);
        return n;
    }

    /// <summary>Seconds into a race whose "mm:ss:" label is made once and kept: every race lasts less.</summary>
    public const int KeptLabelSeconds = 600;

    private static string[]? _minutesSeconds;

    /// <summary>
    /// The "mm:ss:" part of the label for a whole number of seconds. Labels under ten minutes come from a table
    /// made at first use, so a running clock makes no text.
    /// </summary>
    public static string MinutesSeconds(int wholeSeconds)
    {
        if (wholeSeconds < 0) wholeSeconds = 0;
        if (wholeSeconds >= KeptLabelSeconds) return MakeMinutesSeconds(wholeSeconds);
        var table = _minutesSeconds ??= BuildMinutesSeconds();
        return table[wholeSeconds];
    }

    private static string[] BuildMinutesSeconds()
    {
        var table = new string[KeptLabelSeconds];
        for (int i = 0; i < table.Length; i++) table[i] = MakeMinutesSeconds(i);
        return table;
    }

    private static string MakeMinutesSeconds(int wholeSeconds)
    {
        Span<char> buffer = stackalloc char[16];
        int n = Write(wholeSeconds, buffer);
        return new string(buffer[..(n - 2)]);
    }

    /// <summary>A time of whole hundredths (a leaderboard's milliseconds / 10) as the label.</summary>
    public static string FormatHundredths(long hundredths)
    {
        Span<char> buffer = stackalloc char[24];
        return new string(buffer[..WriteHundredths(hundredths, buffer)]);
    }

    public static string Format(float seconds)
    {
        Span<char> buffer = stackalloc char[16];
        return new string(buffer[..Write(seconds, buffer)]);
    }

    private static int Write2(int v, Span<char> into)
    {
        into[0] = (char)('0' + v / 10 % 10);
        into[1] = (char)('0' + v % 10);
        return 2;
    }

    private static int WriteInt(int v, Span<char> into)
    {
        v.TryFormat(into, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        return written;
    }
}
