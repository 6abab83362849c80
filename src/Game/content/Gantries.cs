using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;
using KartRace.Game.Content.Worlds;

namespace KartRace.Game.Content;

/// <summary>
/// The frames over the road, in the local axes of the point they stand on (x across, z along the driving order):
/// the finish arch with its checkered banner and line, and the start gantry with its lamps and start line. Both
/// span the whole run-off on posts behind the walls, so no kart on the road can drive into them; the posts reach
/// well under the ground so a falling bank or shore never shows their feet.
/// </summary>
public static class Gantries
{
    /// <summary>Top of the beam above the road.</summary>
    public const float Height = 11f;

    public const float PostWidth = 2f, PostDepth = 20f, BeamHeight = 1.4f, BeamDepth = 1.2f;

    /// <summary>Across the road, from the centre line, to each post's centre: just behind the walls.</summary>
    public static float PostOffset => RaceScene.BarrierOffset + 2.5f;

    /// <summary>A post's collision box: centre and size, in the frame's axes, for the side -1 or 1.</summary>
    public static (Vector3 centre, Vector3 size) PostBox(int side) =>
        (new Vector3(side * PostOffset, (Height - PostDepth) / 2f, 0f), new Vector3(PostWidth, Height + PostDepth, PostWidth));

    private static readonly Color Dark = new(0.08f, 0.08f, 0.08f), Light = new(0.96f, 0.96f, 0.96f);
    private static readonly Color Board = new(0.1f, 0.1f, 0.12f), LampRed = new(1f, 0.12f, 0.08f), Line = new(0.95f, 0.95f, 0.92f);

    /// <summary>The finish: the frame, a checkered banner under the beam over the driven band and a checkered line on the asphalt.</summary>
    public static (MeshBuilder lit, MeshBuilder glow) FinishArch(GantryStyle style, RoadShape road)
    {
        var (lit, glow) = Frame(style);
        float band = road.HalfWidth + road.KerbWidth + road.VergeWidth;
        const int across = 24, rows = 3;
        float w = 2f * band / across, h = 0.9f, top = Height - BeamHeight;
        for (int i = 0; i < across; i++)
            for (int r = 0; r < rows; r++)
                lit.AddBox(new Vector3(-band + w * (i + 0.5f), top - h * (r + 0.5f), 0f), new Vector3(w, h, 0.4f), (i + r) % 2 == 0 ? Dark : Light);
        AddLine(lit, road.HalfWidth * 2f, 16, 1.6f);
        return (lit, glow);
    }

    /// <summary>The start: the frame, a board of five pairs of red lamps under the beam, and a white line on the asphalt.</summary>
    public static (MeshBuilder lit, MeshBuilder glow) StartGantry(GantryStyle style, RoadShape road)
    {
        var (lit, glow) = Frame(style);
        const float boardWidth = 14f, boardHeight = 2.6f, lamp = 1.1f;
        float boardY = Height - BeamHeight - boardHeight / 2f;
        lit.AddBox(new Vector3(0f, boardY, 0f), new Vector3(boardWidth, boardHeight, 0.5f), Board);
        for (int i = 0; i < 5; i++)
        {
            float x = (i - 2) * 2.6f;
            for (int row = 0; row < 2; row++)
            {
                float y = boardY + (row == 0 ? 0.6f : -0.6f);
                // Lamps on both faces, proud of the board, so the gantry reads from either way round.
                glow.AddBox(new Vector3(x, y, 0f), new Vector3(lamp, lamp * 0.9f, 0.7f), LampRed);
            }
        }
        lit.AddBox(new Vector3(0f, 0.06f, 0f), new Vector3(road.HalfWidth * 2f, 0.04f, 0.8f), Line);
        return (lit, glow);
    }

    /// <summary>Two posts, the beam between them, its trim and the world's extras.</summary>
    private static (MeshBuilder lit, MeshBuilder glow) Frame(GantryStyle style)
    {
        var lit = new MeshBuilder();
        var glow = new MeshBuilder();
        float half = PostOffset, span = 2f * half + PostWidth;
        for (int side = -1; side <= 1; side += 2)
        {
            var (centre, size) = PostBox(side);
            if (style.StackedPosts)
            {
                // Rough blocks of stone, alternately wider, from under the ground to the beam.
                const int blocks = 6;
                float y = -PostDepth, step = size.Y / blocks;
                for (int b = 0; b < blocks; b++)
                {
                    float grow = b % 2 == 0 ? 1.25f : 1f;
                    var colour = b % 2 == 0 ? style.Post : style.Post * 0.8f;
                    lit.AddBox(new Vector3(side * half, y + step / 2f, 0f), new Vector3(PostWidth * grow, step, PostWidth * grow), colour);
                    y += step;
                }
            }
            else lit.AddBox(centre, size, style.Post);
            if (style.Glow is { } seam)
                glow.AddBox(new Vector3(side * (half - PostWidth / 2f - 0.04f), Height / 2f, 0f), new Vector3(0.16f, Height - 2f, 0.5f), seam);
            if (style.Cap is { } snow)
                lit.AddBox(new Vector3(side * half, Height + 0.3f, 0f), new Vector3(PostWidth + 0.6f, 0.6f, PostWidth + 0.6f), snow);
            if (style.Tufts is { } leaves)
                for (int k = 0; k < 4; k++)
                    lit.AddBox(new Vector3(side * half, Height + 0.9f, 0f), new Vector3(5f, 0.25f, 1.1f), k % 2 == 0 ? leaves : leaves * 0.8f,
                        Quat.Euler(0f, k * 45f, k % 2 == 0 ? 18f : -18f));
        }
        float beamY = Height - BeamHeight / 2f;
        lit.AddBox(new Vector3(0f, beamY, 0f), new Vector3(span, BeamHeight, BeamDepth), style.Beam);
        // A band of the world's colour along both faces, where the karts see it.
        lit.AddBox(new Vector3(0f, beamY + 0.3f, 0f), new Vector3(span - 0.4f, 0.45f, BeamDepth + 0.1f), style.Trim);
        if (style.Cap is { } cap) lit.AddBox(new Vector3(0f, Height + 0.45f, 0f), new Vector3(span, 0.35f, BeamDepth + 0.3f), cap);
        if (style.Glow is { } tube)
        {
            // Strips along both faces of the beam, proud of them by more than the depth buffer resolves at range.
            glow.AddBox(new Vector3(0f, beamY - 0.35f, BeamDepth / 2f + 0.06f), new Vector3(span - 1f, 0.35f, 0.1f), tube);
            glow.AddBox(new Vector3(0f, beamY - 0.35f, -BeamDepth / 2f - 0.06f), new Vector3(span - 1f, 0.35f, 0.1f), tube);
        }
        return (lit, glow);
    }

    /// <summary>A checkered line across the asphalt, just proud of it and inside the kerbs.</summary>
    private static void AddLine(MeshBuilder m, float width, int squares, float depth)
    {
        float w = width / squares;
        for (int i = 0; i < squares; i++)
            m.AddBox(new Vector3(-width / 2f + w * (i + 0.5f), 0.06f, 0f), new Vector3(w, 0.04f, depth), i % 2 == 0 ? new Color(0.1f, 0.1f, 0.1f) : new Color(0.95f, 0.95f, 0.95f));
    }
}
