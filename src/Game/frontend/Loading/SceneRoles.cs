namespace KartRace.Game.Frontend.Loading;

/// <summary>The build order's roles: the front end first, then the career levels, the time trial and the online race.</summary>
public static class SceneRoles
{
    public const int FrontEnd = 0;
    public const int FirstCareerLevel = 1, LastCareerLevel = 30;
    public const int TimeTrial = 31;
    public const int Online = 34;
    public const string FrontEndName = "Store", LoadingName = "loading";

    /// <summary>Indices the build order leaves undefined: nothing may load them even if something registers them.</summary>
    public static bool IsUndefined(int buildIndex) => buildIndex is 32 or 33;

    /// <summary>Build index of career level <paramref name="levelNumber"/> (1 to 30): every level start goes through this.</summary>
    public static int CareerLevelIndex(int levelNumber) => FirstCareerLevel + levelNumber - 1;

    public static bool IsCareerLevel(int buildIndex) => buildIndex is >= FirstCareerLevel and <= LastCareerLevel;

    /// <summary>A race scene: a career level, the time trial or the online race.</summary>
    public static bool IsRace(int buildIndex) => IsCareerLevel(buildIndex) || buildIndex is TimeTrial or Online;

    /// <summary>Career levels 1-29 have a next level; the last one and the other races do not.</summary>
    public static bool HasNextLevel(int buildIndex) => buildIndex is >= FirstCareerLevel and < LastCareerLevel;
}
