namespace KartRace.Game.Race.Hud;

/// <summary>
/// The HUD's place and progress texts. Strings for the usual numbers are made once, so the per-frame HUD
/// writes allocate nothing.
/// </summary>
public static class RaceHudText
{
    public const string ProgressTitle = "Progress", LapTitle = "Lap";

    // PERF: the HUD asks every frame; numbers 0..100 cover places, laps and percentages.
    private const int Cached = 101;
    private static readonly string[] Numbers = BuildNumbers();
    private static readonly string[] Percents = BuildPercents();

    private static string[] BuildNumbers()
    {
        var a = new string[Cached];
        for (int i = 0; i < Cached; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return a;
    }

    private static string[] BuildPercents()
    {
        var a = new string[Cached];
        for (int i = 0; i < Cached; i++) a[i] = Numbers[i] + "%";
        return a;
    }

    /// <summary>A whole number in decimal.</summary>
    public static string Number(int n) =>
        (uint)n < Cached ? Numbers[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A whole percentage followed by "%".</summary>
    public static string Percent(int p) => (uint)p < Cached ? Percents[p] : Number(p) + "%";

    /// <summary>The suffix after the place: "ST", "ND", "RD", and "TH" for anything else, 0 included.</summary>
    public static string PlaceSuffix(int place) => place switch
    {
        1 => "ST",
        2 => "ND",
        3 => "RD",
        _ => "TH",
    };

    /// <summary>
    /// A race level's progress: the share of the way from the start point to the finish point, truncated and
    /// held within 0 to 100 (before the first pass the player's point may still lie behind the start point).
    /// A level whose finish is its start point shows 0 instead of dividing by zero.
    /// </summary>
    public static int RaceProgressPercent(int playerPoint, int startPoint, int finishPoint)
    {
        int span = finishPoint - startPoint;
        if (span == 0) return 0;
        return Math.Clamp((playerPoint - startPoint) * 100 / span, 0, 100);
    }

    /// <summary>The time trial's progress: points passed over all laps, rounded up, as a share of <paramref name="laps"/> laps.</summary>
    public static int TimeTrialPercent(int playerPoint, int lap, int pointCount, int laps)
    {
        if (pointCount <= 0 || laps <= 0) return 0;
        double done = playerPoint + (double)pointCount * (lap - 1);
        return Math.Clamp((int)Math.Ceiling(done / ((double)pointCount * laps) * 100.0), 0, 100);
    }

    /// <summary>
    /// The time trial's shown percentage: 0 until the count passes -1, then the progress, except that after
    /// the first 15 s of the clock it never goes down; 100 once the race is finished.
    /// </summary>
    public static int TimeTrialShown(float count, float tiempo, bool finished, int progress, int shown)
    {
        if (count > -1f) return 0;
        if (tiempo < 15f || shown < progress) return finished ? 100 : progress;
        return shown;
    }

    /// <summary>"Lap n/m", the shown lap held at the last one.</summary>
    public static string LapText(int playerLap, int laps) => "Lap " + Number(Math.Min(playerLap, laps)) + "/" + Number(laps);
}
