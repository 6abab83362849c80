namespace KartRace.Game.Services;

/// <summary>
/// Every outside address, identifier and provider choice of the services, in one place of the build. An empty
/// address switches its feature off (its button or tile stays hidden); every address must be absolute http(s).
/// </summary>
public static class ServiceSettings
{
    /// <summary>The leaderboard of time-trial finishes (whole milliseconds).</summary>
    public const string TimeTrialLeaderboard = "timetrial";

    /// <summary>Prefix of the per-level leaderboards of the best career lap; the level scene's name follows.</summary>
    public const string CareerLapLeaderboardPrefix = "lap:";

    /// <summary>The games service: "local" keeps the profile and the leaderboards on this machine.</summary>
    public const string GamesServiceProvider = "local";

    /// <summary>The promotion file (picture address, a line feed, the link); empty: no promotion tile.</summary>
    public static string CrossPromotionAddress { get; set; } = "";

    public static string StoreAddress { get; set; } = "";
    public static string CommunityAddress { get; set; } = "";
    public static string SocialAddress { get; set; } = "";

    /// <summary>The documents the terms window links to.</summary>
    public static string TermsAddress { get; set; } = "";
    public static string PrivacyAddress { get; set; } = "";

    public static void Reset()
    {
        CrossPromotionAddress = "";
        StoreAddress = "";
        CommunityAddress = "";
        SocialAddress = "";
        TermsAddress = "";
        PrivacyAddress = "";
    }
}
