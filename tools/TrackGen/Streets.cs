using System.Numerics;

namespace KartRace.Tools.TrackGen;

/// <summary>
/// A street level: a city block's outline (corners in order, scaled), every corner rounded to <paramref name="Radius"/>,
/// and gentle rises of <paramref name="HeightAmp"/> units over the lap.
/// </summary>
public sealed record StreetTrack(string Name, (float x, float z)[] Corners, float Scale, float Radius, float HeightAmp, int HeightWaves);

/// <summary>
/// The city's node files: straight streets meeting at rounded corners, instead of the other worlds' smooth loops.
/// The nodes lie one sampling step apart along the rounded outline, so the game's curve through them keeps to it.
/// </summary>
public static class StreetTracks
{
    /// <summary>
    /// The blocks stand turned off the world's axes: the checkpoints are unturned squares, and a street along an axis
    /// would leave its run-off outside every one of them, which resets a kart that runs wide there.
    /// </summary>
    public const float GridTurnDegrees = 22.5f;

    /// <summary>The outline's points lie about 5 units apart: 14 either side eases a corner over some 140 units.</summary>
    private const int EaseSteps = 14;

    public static readonly StreetTrack[] All =
    {
        // A long block with a notch bitten out of its north side.
        new("Level26", new[] { (0f, 0f), (1400f, 0f), (1400f, 1000f), (950f, 1000f), (950f, 520f), (500f, 520f), (500f, 1000f), (0f, 1000f) },
            1.2f, 170f, 3f, 2),
        // A staircase down from the north-west to the south-east.
        new("Level27", new[] { (0f, 0f), (2400f, 0f), (2400f, 650f), (1750f, 650f), (1750f, 1250f), (1100f, 1250f), (1100f, 1850f), (0f, 1850f) },
            1.65f, 180f, 4f, 3),
        // An L with its corner cut on the diagonal.
        new("Level28", new[] { (0f, 0f), (1700f, 0f), (1700f, 800f), (1200f, 1300f), (400f, 1300f), (400f, 800f), (0f, 800f) },
            1.35f, 160f, 3f, 2),
        // Two diagonals and a hairpin at the west end of a long boulevard.
        new("Level29", new[] { (0f, 0f), (2600f, 0f), (3200f, 600f), (3200f, 1500f), (2000f, 1500f), (1400f, 900f), (700f, 900f), (0f, 1500f) },
            1.5f, 165f, 4f, 3),
        // A T: a broad crossbar and a short stem to the south.
        new("Level30", new[] { (0f, 0f), (600f, 0f), (600f, -520f), (1120f, -520f), (1120f, 0f), (1720f, 0f), (1720f, 620f), (0f, 620f) },
            1.05f, 150f, 2.5f, 2),
    };

    /// <summary>The outline's nodes, <paramref name="spacing"/> apart along the straights and rounded corners.</summary>
    public static List<Vector3> Nodes(StreetTrack track, float spacing)
    {
        var fine = Outline(track);
        var lengths = new float[fine.Count + 1];
        for (int i = 0; i < fine.Count; i++) lengths[i + 1] = lengths[i] + Vector2.Distance(fine[i], fine[(i + 1) % fine.Count]);
        float total = lengths[fine.Count];
        int count = Math.Max(3, (int)MathF.Round(total / spacing));
        var nodes = new List<Vector3>(count);
        int j = 0;
        for (int n = 0; n < count; n++)
        {
            float target = total * n / count;
            while (j < fine.Count - 1 && lengths[j + 1] < target) j++;
            float t = (target - lengths[j]) / MathF.Max(1e-6f, lengths[j + 1] - lengths[j]);
            var p = Vector2.Lerp(fine[j], fine[(j + 1) % fine.Count], t);
            float y = track.HeightAmp * MathF.Sin(track.HeightWaves * MathF.Tau * target / total);
            nodes.Add(new Vector3(p.X, y, p.Y));
        }
        return nodes;
    }

    /// <summary>
    /// The rounded outline as a dense closed polyline: each corner's arc, then the straight to the next one. It starts
    /// halfway along the first straight, so the grid and the start line stand on a straight, not in a corner.
    /// </summary>
    private static List<Vector2> Outline(StreetTrack track)
    {
        int firstStraight = -1, secondArc = -1;
        int n = track.Corners.Length;
        var c = new Vector2[n];
        float turn0 = GridTurnDegrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(turn0);
        for (int i = 0; i < n; i++)
        {
            var raw = new Vector2(track.Corners[i].x, track.Corners[i].z) * track.Scale;
            c[i] = new Vector2(raw.X * cos - raw.Y * sin, raw.X * sin + raw.Y * cos);
        }
        var fine = new List<Vector2>();
        for (int i = 0; i < n; i++)
        {
            Vector2 prev = c[(i - 1 + n) % n], at = c[i], next = c[(i + 1) % n];
            Vector2 din = Vector2.Normalize(at - prev), dout = Vector2.Normalize(next - at);
            float turn = MathF.Acos(Math.Clamp(Vector2.Dot(din, dout), -1f, 1f));
            float cut = track.Radius * MathF.Tan(turn / 2f);
            Vector2 start = at - din * cut, end = at + dout * cut;
            // The corner's centre lies a radius in from both tangent points, on the side the road turns to.
            float cross = din.X * dout.Y - din.Y * dout.X;
            Vector2 inward = cross > 0 ? new Vector2(-din.Y, din.X) : new Vector2(din.Y, -din.X);
            Vector2 centre = start + inward * track.Radius;
            float a0 = MathF.Atan2(start.Y - centre.Y, start.X - centre.X);
            float sweep = cross > 0 ? turn : -turn;
            int steps = Math.Max(2, (int)(turn * track.Radius / 4f));
            if (i == 1) secondArc = fine.Count;
            for (int s = 0; s <= steps; s++)
            {
                float a = a0 + sweep * s / steps;
                fine.Add(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * track.Radius);
            }
            // The straight to the next corner's arc, in short steps so the resampling is even.
            Vector2 nextAt = c[(i + 1) % n], nextOut = Vector2.Normalize(c[(i + 2) % n] - nextAt);
            float nextTurn = MathF.Acos(Math.Clamp(Vector2.Dot(dout, nextOut), -1f, 1f));
            Vector2 nextStart = nextAt - dout * (track.Radius * MathF.Tan(nextTurn / 2f));
            float straight = Vector2.Distance(end, nextStart);
            if (Vector2.Dot(nextStart - end, dout) < 0f)
                throw new InvalidOperationException($"{track.Name}: corners {i} and {(i + 1) % n} are too close for radius {track.Radius}");
            int pieces = Math.Max(1, (int)(straight / 5f));
            if (i == 0) firstStraight = fine.Count;
            for (int s = 1; s < pieces; s++) fine.Add(Vector2.Lerp(end, nextStart, s / (float)pieces));
        }
        int first = (firstStraight + secondArc) / 2;
        var rotated = new List<Vector2>(fine.Count);
        for (int k = 0; k < fine.Count; k++) rotated.Add(fine[(first + k) % fine.Count]);
        return Eased(Eased(rotated));
    }

    /// <summary>
    /// A running mean over <see cref="EaseSteps"/> points either side: the bend then comes on gradually at a corner's
    /// ends instead of all at once, which a kart at full throttle off a straight cannot follow.
    /// </summary>
    private static List<Vector2> Eased(List<Vector2> fine)
    {
        int n = fine.Count;
        var eased = new List<Vector2>(n);
        for (int i = 0; i < n; i++)
        {
            var sum = Vector2.Zero;
            for (int k = -EaseSteps; k <= EaseSteps; k++) sum += fine[(i + k + n) % n];
            eased.Add(sum / (2 * EaseSteps + 1));
        }
        return eased;
    }
}
