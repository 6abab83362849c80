using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;

namespace KartRace.Game.Progress;

/// <summary>
/// The look lists of a scene, on its main camera: rider skins by skin index and the colours of each vehicle type
/// by colour index (the ATV's also paint every vehicle's hubs).
/// </summary>
public sealed class Colors_Textures : Behaviour
{
    /// <summary>The four lists as the content authors them.</summary>
    public sealed record Lists(List<Texture2D> Tex_Player, List<Texture2D> Col_ATV, List<Texture2D> Col_kart, List<Texture2D> Col_race);

    public List<Texture2D> Tex_Player = new();
    public List<Texture2D> Col_ATV = new();
    public List<Texture2D> Col_kart = new();
    public List<Texture2D> Col_race = new();

    public void Use(Lists lists)
    {
        Tex_Player = lists.Tex_Player;
        Col_ATV = lists.Col_ATV;
        Col_kart = lists.Col_kart;
        Col_race = lists.Col_race;
    }

    /// <summary>The colour list of a vehicle type (the ATV's for a type there is none of).</summary>
    public List<Texture2D> ColoursOf(int vehicleType) => vehicleType switch { 1 => Col_kart, 2 => Col_race, _ => Col_ATV };

    /// <summary>Colour indexes every list holds: the shortest list's length, should the content ever differ.</summary>
    public int ColourCount => Math.Min(Col_ATV.Count, Math.Min(Col_kart.Count, Col_race.Count));

    /// <summary>The skin's texture, skin 0's for an index outside the list; null for an empty list.</summary>
    public Texture2D? Skin(int skin) => Tex_Player.Count == 0 ? null : Tex_Player[StoreRules.InRange(skin, Tex_Player.Count)];

    public Texture2D? Colour(int vehicleType, int colour)
    {
        var list = ColoursOf(vehicleType);
        return list.Count == 0 ? null : list[StoreRules.InRange(colour, ColourCount)];
    }

    /// <summary>The one on the scene's main camera.</summary>
    public static Colors_Textures? OnMainCamera() => Camera.main?.gameObject.GetComponent<Colors_Textures>();
}
