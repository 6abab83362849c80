using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;

namespace KartRace.Game.Race.Hud;

/// <summary>Draws the track's outline into a texture once per race: a dark edge, the road, and the start line across it.</summary>
public static class MinimapRaster
{
    public static readonly Color Edge = new(0.05f, 0.05f, 0.08f, 0.9f);
    public static readonly Color Road = new(0.92f, 0.92f, 0.95f, 0.95f);
    public static readonly Color StartLine = new(0.95f, 0.2f, 0.15f, 1f);

    /// <summary>
    /// Draws <paramref name="points"/> mapped by <paramref name="fit"/> (which must be made for the texture's
    /// size); <paramref name="closed"/> joins the last point to the first.
    /// </summary>
    public static void Draw(Texture2D tex, IReadOnlyList<Vector3> points, MinimapFit fit, bool closed, float roadRadius)
    {
        int n = points.Count;
        if (n < 2) return;
        int segments = closed ? n : n - 1;
        for (int pass = 0; pass < 2; pass++)
        {
            float r = pass == 0 ? roadRadius + 1.5f : roadRadius;
            var c = pass == 0 ? Edge : Road;
            for (int i = 0; i < segments; i++)
            {
                Segment(tex, fit.Map(points[i]), fit.Map(points[(i + 1) % n]), r, c);
            }
        }
        var a = fit.Map(points[0]);
        var along = fit.Map(points[1]) - a;
        if (along.LengthSquared() < 1e-6f) return;
        var across = Vector2.Normalize(new Vector2(-along.Y, along.X)) * (roadRadius * 2.2f);
        Segment(tex, a - across, a + across, MathF.Max(1f, roadRadius * 0.5f), StartLine);
    }

    private static void Segment(Texture2D tex, Vector2 from, Vector2 to, float radius, Color color)
    {
        float length = Vector2.Distance(from, to);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / MathF.Max(0.5f, radius * 0.5f)));
        for (int s = 0; s <= steps; s++) Disc(tex, Vector2.Lerp(from, to, s / (float)steps), radius, color);
    }

    private static void Disc(Texture2D tex, Vector2 centre, float radius, Color color)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(centre.X - radius)), x1 = Math.Min(tex.width - 1, (int)MathF.Ceiling(centre.X + radius));
        int y0 = Math.Max(0, (int)MathF.Floor(centre.Y - radius)), y1 = Math.Min(tex.height - 1, (int)MathF.Ceiling(centre.Y + radius));
        float r2 = radius * radius;
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float dx = x + 0.5f - centre.X, dy = y + 0.5f - centre.Y;
                // The texture's first row is its top; the fit's origin is the lower left.
                if (dx * dx + dy * dy <= r2) tex.SetPixel(x, tex.height - 1 - y, color);
            }
        }
    }
}
