using KartRace.Engine.Maths;

namespace KartRace.Engine.Rendering;

/// <summary>Where a material draws: opaque geometry first, then transparent back to front.</summary>
public static class RenderQueue
{
    public const int Background = 1000;
    public const int Opaque = 2000;
    /// <summary>At and above this a material is drawn blended, after every opaque one, farthest first.</summary>
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}

/// <summary>How a surface looks: a tint multiplied with the vertex colours and an optional texture.</summary>
public sealed class Material
{
    public Material(string name = "material") => this.name = name;

    /// <summary>A copy (what a renderer's per-object material is).</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        renderQueue = source.renderQueue;
        lit = source.lit;
        receivesFog = source.receivesFog;
        doubleSided = source.doubleSided;
    }

    public string name { get; set; }

    public Color color { get; set; } = Color.white;

    /// <summary>Null draws untextured (white).</summary>
    public Texture2D? mainTexture { get; set; }

    /// <summary>See <see cref="RenderQueue"/>.</summary>
    public int renderQueue { get; set; } = RenderQueue.Opaque;

    /// <summary>Sun and ambient light apply; off for skies, particles and glowing things.</summary>
    public bool lit { get; set; } = true;

    public bool receivesFog { get; set; } = true;

    /// <summary>Both sides drawn (no back-face culling): leaves, flags, particles.</summary>
    public bool doubleSided { get; set; }

    public bool isTransparent => renderQueue >= RenderQueue.Transparent;

    /// <summary>A lit, opaque material of one colour.</summary>
    public static Material Colored(Color c, string name = "colour") => new(name) { color = c };

    /// <summary>An unlit, blended material (glows, particles, shadow blobs).</summary>
    public static Material Transparent(Color c, string name = "transparent") =>
        new(name) { color = c, renderQueue = RenderQueue.Transparent, lit = false };
}
