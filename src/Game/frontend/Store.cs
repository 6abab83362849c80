using KartRace.Engine.Objects;

namespace KartRace.Game.Frontend;

/// <summary>
/// The front end's store screen. This part holds only what the race and the loader hand over through it; the
/// screen's own behaviour goes in further parts of this class.
/// </summary>
public sealed partial class Store : Behaviour
{
    public enum GameMode { None = 0, Career = 1, TimeTrial = 2, Multiplayer = 3 }

    /// <summary>The mode the player chose on the main panel.</summary>
    public static GameMode gameMode = GameMode.None;

    /// <summary>Set by Next: the front end's race button starts <see cref="LevelToLoad"/>.</summary>
    public static bool PlayReady;

    /// <summary>Set by Next: the mode's menu panel opens at once when the front end starts.</summary>
    public static bool openStoreInmediatelly;

    /// <summary>The time trial is the current mode.</summary>
    public static bool timeTrial;

    /// <summary>Build index the race button starts.</summary>
    public static int LevelToLoad = 1;
}
