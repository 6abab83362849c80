using System.Globalization;
using System.Numerics;

namespace KartRace.Game.Race.Track;

/// <summary>Why a track points text was refused: the 1-based line and what was wrong on it.</summary>
public readonly record struct TrackPointsError(int Line, string Message);

/// <summary>
/// Reads the track points text format: one point a line as x,y,z; lines split at line feeds only, fields at
/// commas; lines with fewer than three fields are skipped; fields after the third are ignored.
/// </summary>
public static class TrackPointsParser
{
    // Float allows surrounding white space (a CR before the LF), a sign, a decimal point and an exponent,
    // but no thousands separators. The invariant culture keeps "12.5" meaning twelve and a half everywhere.
    private const NumberStyles FieldStyle = NumberStyles.Float;

    /// <summary>
    /// Appends the points of <paramref name="text"/> to <paramref name="points"/>. Stops at the first field that
    /// is not a finite number and reports its line; the caller decides what to do with a partial list, so it
    /// should parse into a list of its own.
    /// </summary>
    public static bool TryParse(string text, List<Vector3> points, out TrackPointsError error)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(points);
        error = default;
        ReadOnlySpan<char> rest = text;
        int lineNumber = 0;
        while (true)
        {
            lineNumber++;
            int lf = rest.IndexOf('\n');
            ReadOnlySpan<char> line = lf < 0 ? rest : rest[..lf];
            if (!TryParseLine(line, lineNumber, points, out error)) return false;
            if (lf < 0) return true;
            rest = rest[(lf + 1)..];
        }
    }

    private static bool TryParseLine(ReadOnlySpan<char> line, int lineNumber, List<Vector3> points, out TrackPointsError error)
    {
        error = default;
        Span<float> xyz = stackalloc float[3];
        int field = 0;
        ReadOnlySpan<char> rest = line;
        // Count the fields first: a short line is skipped whatever it holds.
        if (line.Count(',') < 2) return true;
        while (field < 3)
        {
            int comma = rest.IndexOf(',');
            ReadOnlySpan<char> token = comma < 0 ? rest : rest[..comma];
            if (!float.TryParse(token, FieldStyle, CultureInfo.InvariantCulture, out float value) || !float.IsFinite(value))
            {
                error = new TrackPointsError(lineNumber, $"field {field + 1} is not a finite number: \"{Shorten(token)}\"");
                return false;
            }
            xyz[field++] = value;
            if (comma < 0) break;
            rest = rest[(comma + 1)..];
        }
        points.Add(new Vector3(xyz[0], xyz[1], xyz[2]));
        return true;
    }

    private static string Shorten(ReadOnlySpan<char> token)
    {
        token = token.Trim();
        return token.Length <= 24 ? token.ToString() : token[..24].ToString() + "...";
    }
}
