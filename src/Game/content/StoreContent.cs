using KartRace.Engine.Animation;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;
using KartRace.Game.Kart;
using KartRace.Game.Progress;

namespace KartRace.Game.Content;

/// <summary>
/// The store's content: prices, the colour lists of the three vehicle types, the rider skins and the riders'
/// poses. Textures and clips are made once per run; <see cref="Check"/> runs the catalog's check when they load.
/// </summary>
public static class StoreContent
{
    public const int PriceATV = 80, PricePlayer = 100;

    /// <summary>Kart and racer; the ATV is always owned.</summary>
    public static readonly int[] CarPrices = { 600, 1200 };

    public static readonly string[] VehicleNames = { "ATV", "KART", "RACER" };

    /// <summary>Bodywork colours by vehicle type; every list has the same length (the colour index is shared).</summary>
    public static readonly Color[][] Colours =
    {
        Palette(0.00f),
        Palette(0.04f),
        Palette(0.08f),
    };

    public static int SkinCount => RiderPortraits.Count;

    private static Colors_Textures.Lists? _lists;
    private static AnimationClip[]? _poses;
    private static bool _checked;

    public static StoreCatalog Catalog => new(PriceATV, PricePlayer, CarPrices,
        new[] { Colours[0].Length, Colours[1].Length, Colours[2].Length }, SkinCount, Poses.Length);

    /// <summary>The textures of the lists, built on first use.</summary>
    public static Colors_Textures.Lists Lists => _lists ??= BuildLists();

    /// <summary>The store rider's poses, one looping clip each; skin 0 takes the first.</summary>
    public static AnimationClip[] Poses => _poses ??= BuildPoses();

    /// <summary>Logs every problem of the content once per run; true when there is none.</summary>
    public static bool Check()
    {
        var problems = Catalog.Problems();
        if (!_checked)
        {
            _checked = true;
            foreach (var p in problems) Log.Error("Store content: " + p);
        }
        return problems.Count == 0;
    }

    /// <summary>Twelve colours round the hue circle from <paramref name="shift"/>, with a white and a black among them.</summary>
    private static Color[] Palette(float shift)
    {
        var list = new Color[12];
        for (int i = 0; i < list.Length; i++) list[i] = RiderPortraits.FromHsv((shift + i * 0.1f) % 1f, 0.8f, 0.9f);
        list[10] = new Color(0.92f, 0.92f, 0.94f);
        list[11] = new Color(0.12f, 0.12f, 0.14f);
        return list;
    }

    private static Colors_Textures.Lists BuildLists()
    {
        var atv = new List<Texture2D>();
        var kart = new List<Texture2D>();
        var race = new List<Texture2D>();
        for (int i = 0; i < Colours[0].Length; i++) atv.Add(Bodywork(Colours[0][i], "atv colour " + i));
        for (int i = 0; i < Colours[1].Length; i++) kart.Add(Bodywork(Colours[1][i], "kart colour " + i));
        for (int i = 0; i < Colours[2].Length; i++) race.Add(Bodywork(Colours[2][i], "racer colour " + i));
        var skins = new List<Texture2D>();
        for (int s = 0; s < SkinCount; s++) skins.Add(Suit(s));
        return new Colors_Textures.Lists(skins, atv, kart, race);
    }

    /// <summary>A colour swatch with darker panel edges, so each face reads as a painted panel.</summary>
    private static Texture2D Bodywork(Color colour, string name)
    {
        const int size = 16;
        var t = new Texture2D(size, size, name) { filterSmooth = false };
        var edge = new Color(colour.r * 0.55f, colour.g * 0.55f, colour.b * 0.55f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                bool border = x == 0 || y == 0 || x == size - 1 || y == size - 1;
                t.SetPixel(x, y, border ? edge : colour);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A rider's suit: the helmet colour of the skin's podium portrait with a stripe across each panel.</summary>
    private static Texture2D Suit(int skin)
    {
        const int size = 16;
        var t = new Texture2D(size, size, "rider skin " + skin) { filterSmooth = false };
        float hue = RiderPortraits.Hue(skin);
        var main = RiderPortraits.FromHsv(hue, 0.75f, 0.95f);
        var stripe = skin % 2 == 0 ? new Color(0.95f, 0.95f, 0.95f) : RiderPortraits.FromHsv((hue + 0.5f) % 1f, 0.6f, 0.35f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++) t.SetPixel(x, y, y is >= 6 and <= 9 ? stripe : main);
        }
        t.Apply();
        return t;
    }

    private static AnimationClip[] BuildPoses() => new[]
    {
        // A slow proud breath.
        new AnimationClip("pose proud", 2.4f, loop: true)
            .SetCurve(RiderAnimation.Lift, AnimationCurve.Of(0f, 0f, 1.2f, 0.05f, 2.4f, 0f))
            .SetCurve(RiderAnimation.Pitch, AnimationCurve.Of(0f, -6f, 1.2f, -10f, 2.4f, -6f)),
        // Rocking side to side.
        new AnimationClip("pose rock", 1.6f, loop: true)
            .SetCurve(RiderAnimation.Roll, AnimationCurve.Of(0f, 0f, 0.4f, 12f, 1.2f, -12f, 1.6f, 0f)),
        // Looking round at the crowd.
        new AnimationClip("pose look", 3f, loop: true)
            .SetCurve(RiderAnimation.Yaw, AnimationCurve.Of(0f, 0f, 0.75f, 25f, 2.25f, -25f, 3f, 0f)),
        // Bouncing on the seat, ready to go.
        new AnimationClip("pose bounce", 0.8f, loop: true)
            .SetCurve(RiderAnimation.Lift, AnimationCurve.Of(0f, 0f, 0.4f, 0.12f, 0.8f, 0f))
            .SetCurve(RiderAnimation.Pitch, AnimationCurve.Of(0f, 0f, 0.4f, 8f, 0.8f, 0f)),
    };
}
