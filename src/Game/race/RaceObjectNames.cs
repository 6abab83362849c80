namespace KartRace.Game.Race;

/// <summary>
/// The names the race controller finds its scene objects and resources by. The scene builders name what they
/// build with the same constants, so renaming one cannot leave the other looking for the old name.
/// </summary>
public static class RaceObjectNames
{
    /// <summary>The start grid, parent of every kart of the field.</summary>
    public const string Grid = "_Cars";

    /// <summary>The finish screen, hidden as the race starts.</summary>
    public const string FinishScreen = "Gameplay_Finished";

    /// <summary>The podium, shown with the finish screen when the player's finish counts.</summary>
    public const string Podium = "ScriptToEnable";

    /// <summary>The backdrop hidden after a lost circuit.</summary>
    public const string Backdrop = "BG";

    /// <summary>The pause screen, hidden when a skip ends the race.</summary>
    public const string PauseScreen = "Gameplay_Pause";

    /// <summary>The road mesh a world from the third on must have.</summary>
    public const string SplineMesh = "splineMesh";

    /// <summary>The parent of the checkpoint triggers the controller builds.</summary>
    public const string PointsParent = "Puntos";

    /// <summary>The race's own control overlay: a root object and its canvas, found by their path.</summary>
    public const string SystemRoot = "System", SystemCanvasName = "Canvas", SystemCanvas = SystemRoot + "/" + SystemCanvasName;

    /// <summary>The finish screen's caption.</summary>
    public const string FinalCaption = "T_Final";

    /// <summary>The finish screen's buttons that a lost circuit hides.</summary>
    public const string RetryButton = "RetryRaceButton", NextButton = "NextRaceButton", HomeButton = "HomeBtn";

    /// <summary>Stems of the podium's reward column; each podium place has its own entry of each.</summary>
    public const string RewardText = "RewardText", CoinsText = "CoinsCollectedText", CoinsCounter = "CoinsCounter";

    /// <summary>The music template of a world is this plus the world's number (1 to 6).</summary>
    public const string MusicPrefix = "Music_World_";

    /// <summary>A scene's track points resource, unless its level names one, is the scene name plus this.</summary>
    public const string PointsSuffix = "_Puntos";

    /// <summary>Places on the podium, and so entries of each reward group.</summary>
    public const int PodiumPlaces = 3;

    private static readonly string[] RewardTexts = ForPlaces(RewardText), CoinsTexts = ForPlaces(CoinsText), CoinsCounters = ForPlaces(CoinsCounter);

    /// <summary>The reward text of podium place <paramref name="index"/> (0 for first): "RewardText", "RewardText1", ...</summary>
    public static string RewardTextOf(int index) => RewardTexts[index];

    public static string CoinsTextOf(int index) => CoinsTexts[index];

    public static string CoinsCounterOf(int index) => CoinsCounters[index];

    public static string Music(int world) => MusicPrefix + world.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // The first place's entry carries the bare stem.
    private static string[] ForPlaces(string stem)
    {
        var names = new string[PodiumPlaces];
        for (int i = 0; i < names.Length; i++) names[i] = i == 0 ? stem : stem + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return names;
    }
}
