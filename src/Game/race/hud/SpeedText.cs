using System.Globalization;

namespace KartRace.Game.Race.Hud;

/// <summary>The speed readout's numbers: km/h from the body's units a second, with the strings made once.</summary>
public static class SpeedText
{
    public const string Unit = "km/h";

    /// <summary>
    /// A kart's body is 3 units long, where a real kart or ATV is about 1.8 m (and the 24-unit road about 14 m
    /// wide), so a unit reads as 0.6 m: a world 1 kart's top speed of 90 units a second shows as 194 km/h.
    /// </summary>
    public const float MetresPerUnit = 0.6f;

    /// <summary>km/h per unit a second.</summary>
    public const float KmhPerUnit = MetresPerUnit * 3.6f;

    /// <summary>Speeds at or above this show as this less one; nothing on the track goes that fast.</summary>
    public const int Cached = 1000;

    private static readonly string[] Numbers = Build();

    private static string[] Build()
    {
        var a = new string[Cached];
        for (int i = 0; i < Cached; i++) a[i] = i.ToString(CultureInfo.InvariantCulture);
        return a;
    }

    /// <summary>Whole km/h, rounded, held within 0 and <see cref="Cached"/> - 1 (a NaN reads 0).</summary>
    public static int Kmh(float unitsPerSecond)
    {
        float kmh = unitsPerSecond * KmhPerUnit;
        if (!(kmh > 0f)) return 0;
        return (int)MathF.Min(MathF.Round(kmh), Cached - 1);
    }

    /// <summary>The readout's text for a speed in km/h.</summary>
    public static string Text(int kmh) => Numbers[Math.Clamp(kmh, 0, Cached - 1)];

    /// <summary>The gauge's fill: the speed's share of <paramref name="top"/>, within 0 and 1.</summary>
    public static float Fill(float unitsPerSecond, float top) =>
        top > 0f && unitsPerSecond > 0f ? MathF.Min(unitsPerSecond / top, 1f) : 0f;
}
