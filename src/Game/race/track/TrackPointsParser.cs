using System.Globalization;
using System.Numerics;

namespace KartRace.Game.Race.Track;

/// <summary>Why a track points text was refused: the 1-based line and what was wrong on it.</summary>
public readonly record struct TrackPointsError(int Line, string Message);

/// <summary>
/// Reads the track points text format: one point a line as x,y,z; lines split at line feeds only, fields at
/// commas; lines with fewer than three fields are skipped; fields after the third are ignored. Coordinates stay
/// within <see cref="MaxCoordinate"/> and the track within <see cref="MaxSpan"/> across, so the world built
/// around it fits in memory and floats keep centimetres.
/// </summary>
public static class TrackPointsParser
{
    /// <summary>The largest coordinate a point may have, in metres either side of the origin.</summary>
    public const float MaxCoordinate = 100_000f;

    /// <summary>
    /// The widest a track may be across x or z: the ground under it is a square height field of 50 m cells, which
    /// at this span already takes about 100 MB to draw.
    /// </summary>
    public const float MaxSpan = 20_000f;

    // Float allows surrounding white space (a CR before the LF), a sign, a decimal point and an exponent,
    // but no thousands separators. The invariant culture keeps "12.5" meaning twelve and a half everywhere.
    private const NumberStyles FieldStyle = NumberStyles.Float;

    /// <summary>
    /// Appends the points of <paramref name="text"/> to <paramref name="points"/>. Stops at the first field that
    /// is not a finite number or lies beyond <see cref="MaxCoordinate"/> and reports its line; a track wider than
    /// <see cref="MaxSpan"/> is reported with the lines of its two outermost points. The caller decides what to
    /// do with a partial list, so it should parse into a list of its own.
    /// </summary>
    public static bool TryParse(string text, List<Vector3> points, out TrackPointsError error)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(points);
        error = default;
        var extent = new Extent();
        ReadOnlySpan<char> rest = text;
        int lineNumber = 0;
        while (true)
        {
            lineNumber++;
            int lf = rest.IndexOf('\n');
            ReadOnlySpan<char> line = lf < 0 ? rest : rest[..lf];
            int before = points.Count;
            if (!TryParseLine(line, lineNumber, points, out error)) return false;
            if (points.Count > before) extent.Add(points[^1], lineNumber);
            if (lf < 0) return extent.Fits(out error);
            rest = rest[(lf + 1)..];
        }
    }

    /// <summary>The outermost points across x and z, with their lines.</summary>
    private struct Extent
    {
        private float _minX, _maxX, _minZ, _maxZ;
        private int _minXLine, _maxXLine, _minZLine, _maxZLine;

        public void Add(Vector3 p, int line)
        {
            if (_minXLine == 0 || p.X < _minX) (_minX, _minXLine) = (p.X, line);
            if (_maxXLine == 0 || p.X > _maxX) (_maxX, _maxXLine) = (p.X, line);
            if (_minZLine == 0 || p.Z < _minZ) (_minZ, _minZLine) = (p.Z, line);
            if (_maxZLine == 0 || p.Z > _maxZ) (_maxZ, _maxZLine) = (p.Z, line);
        }

        public readonly bool Fits(out TrackPointsError error)
        {
            error = default;
            if (_minXLine == 0) return true;
            if (_maxX - _minX > MaxSpan) error = Wide("x", _maxX - _minX, _minXLine, _maxXLine);
            else if (_maxZ - _minZ > MaxSpan) error = Wide("z", _maxZ - _minZ, _minZLine, _maxZLine);
            else return true;
            return false;
        }

        private static TrackPointsError Wide(string axis, float span, int lineA, int lineB) =>
            new(Math.Max(lineA, lineB), string.Create(CultureInfo.InvariantCulture,
                $"the track is {span:0} across {axis} (lines {Math.Min(lineA, lineB)} and {Math.Max(lineA, lineB)}), wider than {MaxSpan:0}"));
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
            if (MathF.Abs(value) > MaxCoordinate)
            {
                error = new TrackPointsError(lineNumber, string.Create(CultureInfo.InvariantCulture,
                    $"field {field + 1} is beyond the track bound of ±{MaxCoordinate:0}: \"{Shorten(token)}\""));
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
