using KartRace.Engine.Maths;

namespace KartRace.Game.Content.Worlds;

/// <summary>
/// How a world dresses the frames over its road (the start gantry and the finish arch): the posts and the beam, a
/// trim along the beam's top, and the extras that make the frame its world's: glowing strips, snow caps, leaf tufts,
/// posts of stacked stone.
/// </summary>
public sealed record GantryStyle(
    Color Post, Color Beam, Color Trim, Color? Glow = null, Color? Cap = null, Color? Tufts = null, bool StackedPosts = false)
{
    public static GantryStyle For(WorldLook look)
    {
        var p = look.Palette;
        return look.Props switch
        {
            PropSet.Canyon => new(p.Rock, p.Trunk, p.KerbA, StackedPosts: true),
            PropSet.Snow => new(p.Barrier, new Color(0.25f, 0.26f, 0.3f), p.KerbA, Cap: p.GroundHigh),
            PropSet.Volcanic => new(p.Rock, new Color(0.12f, 0.1f, 0.1f), p.KerbB, Glow: new Color(1f, 0.42f, 0.08f)),
            PropSet.Coast => new(p.Trunk, p.Trunk * 0.85f, p.KerbA, Tufts: p.FoliageLight),
            PropSet.City => new(p.Barrier, p.Barrier * 0.8f, p.Barrier, Glow: p.KerbA),
            _ => new(p.Barrier, p.Barrier * 0.9f, p.FoliageLight),
        };
    }
}
