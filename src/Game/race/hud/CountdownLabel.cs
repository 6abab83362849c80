namespace KartRace.Game.Race.Hud;

/// <summary>What the start countdown label does at a given count.</summary>
public enum CountdownShow
{
    /// <summary>Leave the label as it is (above 3, at a whole number, at or below -1).</summary>
    Unchanged,
    Two,
    One,
    Go,
    /// <summary>Set to "3" and fully transparent, ready for the next race.</summary>
    Hide,
}

/// <summary>The start countdown: the count falls from 5; "2", "1", "GO!" show between the whole numbers.</summary>
public static class CountdownLabel
{
    public const string TwoText = "2", OneText = "1", GoText = "GO!", ReadyText = "3";

    /// <summary>Karts get drive forces once the count is at or below this.</summary>
    public const float DriveAt = 1f;

    public static CountdownShow For(float count) => count switch
    {
        > 2f and < 3f => CountdownShow.Two,
        > 1f and < 2f => CountdownShow.One,
        > 0f and < 1f => CountdownShow.Go,
        > -1f and < 0f => CountdownShow.Hide,
        _ => CountdownShow.Unchanged,
    };

    public static string? TextFor(CountdownShow show) => show switch
    {
        CountdownShow.Two => TwoText,
        CountdownShow.One => OneText,
        CountdownShow.Go => GoText,
        CountdownShow.Hide => ReadyText,
        _ => null,
    };
}
