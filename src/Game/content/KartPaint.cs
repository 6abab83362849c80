using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;

namespace KartRace.Game.Content;

/// <summary>The paint material of a kart part's painted submesh: a plain colour, or a colour texture of the store's lists.</summary>
public static class KartPaint
{
    /// <summary>Gives the object's renderer the lit material for its plain parts and a paint of <paramref name="colour"/> for the painted ones.</summary>
    public static void Paint(SceneObject part, Material lit, Color colour)
    {
        if (part.GetComponent<MeshRenderer>() is { } renderer) renderer.sharedMaterials = new[] { lit, Plain(lit, colour) };
    }

    public static Material Plain(Material lit, Color colour) => new(lit) { name = "paint", color = colour };

    /// <summary>A paint showing <paramref name="texture"/> as it is.</summary>
    public static Material Textured(Material lit, Texture2D texture) => new(lit) { name = "paint " + texture.name, color = Color.white, mainTexture = texture };
}
