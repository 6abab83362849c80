using System.Globalization;

namespace KartRace.Game.Race.Hud;

/// <summary>The speed readout's numbers: km/h from the body's metres a second, with the strings made once.</summary>
public static class SpeedText
{
    public const string Unit = "km/h";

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
    public static int Kmh(float metresPerSecond)
    {
        float kmh = metresPerSecond * 3.6f;
        if (!(kmh > 0f)) return 0;
        return (int)MathF.Min(MathF.Round(kmh), Cached - 1);
    }

    /// <summary>The readout's text for a speed in km/h.</summary>
    public static string Text(int kmh) => Numbers[Math.Clamp(kmh, 0, Cached - 1)];

    /// <summary>The gauge's fill: the speed's share of <paramref name="top"/>, within 0 and 1.</summary>
    public static float Fill(float metresPerSecond, float top) =>
        top > 0f && metresPerSecond > 0f ? MathF.Min(metresPerSecond / top, 1f) : 0f;
}
