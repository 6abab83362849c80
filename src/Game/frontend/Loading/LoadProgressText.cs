using System.Globalization;

namespace KartRace.Game.Frontend.Loading;

/// <summary>The loading screen's percent label: a whole number without leading zeros, a blank and "%"; 0 shows no number.</summary>
public static class LoadProgressText
{
    public const string Finished = "Finished!";

    private static readonly string[] Cache = Build();

    public static string Format(float fill)
    {
        if (!float.IsFinite(fill)) fill = 0f;
        int percent = (int)MathF.Round(Math.Clamp(fill, 0f, 1f) * 100f, MidpointRounding.AwayFromZero);
        return Cache[percent];
    }

    private static string[] Build()
    {
        var texts = new string[101];
        for (int i = 0; i <= 100; i++) texts[i] = (i == 0 ? string.Empty : i.ToString(CultureInfo.InvariantCulture)) + " %";
        return texts;
    }
}
