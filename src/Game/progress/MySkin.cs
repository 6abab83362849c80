using KartRace.Engine.Diagnostics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Game.Kart;

namespace KartRace.Game.Progress;

/// <summary>
/// Dresses a kart from the scene's <see cref="Colors_Textures"/>: the player's kart from the saved choice, computer
/// and online karts at random, a remote player's with the skin and colour it sends. Every index is checked
/// against its list (out of range takes 0). The kart's vehicle type is chosen when it is built
/// (<see cref="VehicleFor"/>), so this only paints.
/// </summary>
public sealed class MySkin : Behaviour
{
    /// <summary>The submesh of each part that takes the paint.</summary>
    public const int PaintSubmesh = 1;

    public bool isRandom;
    public int SelectedSkinPlayer, SelectedColBike, carSelected;
    public Renderer? rPlayer, rBody;
    public Renderer?[] wheels = Array.Empty<Renderer?>();
    public Colors_Textures? CT;

    /// <summary>
    /// The looks draw from their own generator, so dressing the field leaves the shared numbers (the race's items,
    /// the computer karts' tuning) as they were: a seeded race runs the same whatever the karts wear.
    /// </summary>
    private static Rng LooksRandom = new(Environment.TickCount);

    /// <summary>A fresh generator for the looks: every engine reset, or a seed to repeat them.</summary>
    public static void ResetLooks(int? seed = null) => LooksRandom = new Rng(seed ?? Environment.TickCount);

    /// <summary>
    /// The vehicle type a kart is built as: the saved one for the player, any of the three for a remote player.
    /// A computer kart keeps its place's type in the grid's mix (<paramref name="gridSlot"/> mod 3, or the difficulty's mix): the type sets its
    /// tuning, so drawing it would make a seeded race run differently; its skin and colour are drawn.
    /// </summary>
    public static int VehicleFor(bool localPlayer, int gridSlot = -1, ComputerRules? rules = null)
    {
        if (localPlayer) return StoreRules.SelectedVehicle();
        if (gridSlot < 0) return LooksRandom.NextRange(0, StoreCatalog.VehicleTypes);
        return (rules ?? ComputerRules.Normal).VehicleForSlot(gridSlot, StoreCatalog.VehicleTypes);
    }

    protected override void Start()
    {
        CT ??= Colors_Textures.OnMainCamera();
        var car = GetComponent<PlayerCar>();
        if (car is not null)
        {
            isRandom = !car.IsLocalPlayer;
            carSelected = Math.Clamp(car.CarIndex - 1, 0, StoreCatalog.VehicleTypes - 1);
        }
        setSkin(-1, -1);
    }

    /// <summary>Dresses with skin <paramref name="skin"/> and colour <paramref name="colour"/>; -1 and -1 mean the saved choice, or random.</summary>
    public void setSkin(int skin, int colour)
    {
        if (CT is null)
        {
            Log.Error($"{gameObject.name}: no Colors_Textures on the main camera, the kart keeps its plain paint");
            return;
        }
        int skins = CT.Tex_Player.Count, colours = CT.ColourCount;
        if (skin != -1 && colour != -1)
        {
            SelectedSkinPlayer = StoreRules.InRange(skin, skins);
            SelectedColBike = StoreRules.InRange(colour, colours);
        }
        else if (isRandom)
        {
            SelectedSkinPlayer = LooksRandom.NextRange(0, skins);
            SelectedColBike = LooksRandom.NextRange(0, colours);
        }
        else
        {
            SelectedSkinPlayer = StoreRules.SelectedSkin(skins);
            SelectedColBike = StoreRules.SelectedColour(colours);
        }
        Paint(rPlayer, CT.Skin(SelectedSkinPlayer));
        Paint(rBody, CT.Colour(carSelected, SelectedColBike));
        var hubs = CT.Colour(0, SelectedColBike);
        for (int i = 0; i < wheels.Length; i++) Paint(wheels[i], hubs);
    }

    /// <summary>Puts the texture into the renderer's own paint material (a copy made on first use), leaving the shared one alone.</summary>
    private void Paint(Renderer? renderer, Texture2D? texture)
    {
        if (renderer is null || texture is null) return;
        var materials = renderer.sharedMaterials;
        if (materials.Length <= PaintSubmesh) return;
        var own = materials[PaintSubmesh];
        if (!_owned.Contains(own))
        {
            own = new Material(own) { name = own.name + " (" + gameObject.name + ")" };
            _owned.Add(own);
            var copy = (Material[])materials.Clone();
            copy[PaintSubmesh] = own;
            renderer.sharedMaterials = copy;
        }
        own.color = Color.white;
        own.mainTexture = texture;
    }

    private readonly List<Material> _owned = new();
}
