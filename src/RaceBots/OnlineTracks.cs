using System.Globalization;
using System.Numerics;

namespace KartRace.RaceBots;

/// <summary>
/// One level of the online level set: which track points, which way round, how many laps, and the number of the
/// world whose look it wears (the game's; the bots ignore it).
/// </summary>
public sealed record OnlineTrack(string Name, string PointsResource, bool Reverse, int Laps, int World);

/// <summary>
/// The online level set, shared by the game's online scene and the bots so both drive the same track:
/// the server's level number picks entry level mod count. The server's default levels are 0 to 3, one entry each.
/// </summary>
public static class OnlineTracks
{
    public static readonly IReadOnlyList<OnlineTrack> All =
    [
        new("Valley Loop", "Online1_Puntos", Reverse: false, Laps: 3, World: 1),
        new("Canyon Sweep", "Online2_Puntos", Reverse: false, Laps: 3, World: 2),
        new("Snowfield Circuit", "Online3_Puntos", Reverse: false, Laps: 3, World: 3),
        new("Lava Sweep, reversed", "Online2_Puntos", Reverse: true, Laps: 3, World: 4),
    ];

    /// <summary>Laps of every online race instead of the level's own (tests and demos); null for the level's.</summary>
    public static int? LapsOverride { get; set; }

    private static readonly Dictionary<string, List<Vector3>> Loaded = new();

    /// <summary>The level of server level number <paramref name="level"/>.</summary>
    public static OnlineTrack For(int level) => All[((level % All.Count) + All.Count) % All.Count];

    /// <summary>The index in <see cref="All"/> of server level number <paramref name="level"/>.</summary>
    public static int IndexOf(int level) => ((level % All.Count) + All.Count) % All.Count;

    public static int LapsOf(OnlineTrack track) => LapsOverride is int laps && laps > 0 ? laps : track.Laps;

    /// <summary>The raw text of a points resource of this assembly, or null.</summary>
    public static string? Text(string resource)
    {
        using var stream = typeof(OnlineTracks).Assembly.GetManifestResourceStream(resource);
        if (stream is null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The track's points in driving order (reversed the way the game reverses a track); a shared list, do not change it.</summary>
    public static IReadOnlyList<Vector3> Points(OnlineTrack track)
    {
        string key = track.PointsResource + (track.Reverse ? "/reversed" : "");
        lock (Loaded)
        {
            if (Loaded.TryGetValue(key, out var cached)) return cached;
            var points = Parse(Text(track.PointsResource) ?? "");
            if (track.Reverse) ReverseTrack(points);
            Loaded[key] = points;
            return points;
        }
    }

    /// <summary>Reverses the driving order and keeps point 0 the first, as the game's track reversal does.</summary>
    public static void ReverseTrack(List<Vector3> points)
    {
        if (points.Count == 0) return;
        points.Reverse();
        var start = points[^1];
        points.RemoveAt(points.Count - 1);
        points.Insert(0, start);
    }

    private static List<Vector3> Parse(string text)
    {
        var points = new List<Vector3>();
        foreach (var line in text.Split('\n'))
        {
            var fields = line.Split(',');
            if (fields.Length < 3) continue;
            if (float.TryParse(fields[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                && float.TryParse(fields[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y)
                && float.TryParse(fields[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var z))
            {
                points.Add(new Vector3(x, y, z));
            }
        }
        return points;
    }
}
