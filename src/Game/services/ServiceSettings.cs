namespace KartRace.Game.Services;

/// <summary>
/// Every outside address, identifier and provider choice of the services, in one place of the build. An empty
/// address switches its feature off (its button, tile or window is not shown). Links must be absolute http(s);
/// downloads (the promotion file and its picture) absolute https.
/// </summary>
public static class ServiceSettings
{
    /// <summary>The leaderboard of time-trial finishes (whole milliseconds).</summary>
    public const string TimeTrialLeaderboard = "timetrial";

    /// <summary>Prefix of the per-level leaderboards of the best career lap; the level scene's name follows.</summary>
    public const string CareerLapLeaderboardPrefix = "lap:";

    /// <summary>The games service: "local" keeps the profile and the leaderboards on this machine.</summary>
    public const string GamesServiceProvider = "local";

    /// <summary>The promotion file: the picture's address, a line feed, the address the tile opens.</summary>
    public const string DefaultCrossPromotionAddress = "";

    /// <summary>This game's store page, the maker's community (the chat group's invitation) and social-network page.</summary>
    public const string DefaultStoreAddress = "", DefaultCommunityAddress = "", DefaultSocialAddress = "";

    /// <summary>The maker's pages on the microblogging service, the photo-sharing service and its video channel.</summary>
    public const string DefaultMicroblogAddress = "", DefaultPhotoAddress = "", DefaultVideoChannelAddress = "";

    /// <summary>
    /// Store pages: the app store's web host (absolute https) before "/store/apps/details?id=" and a package id;
    /// this game's own id, and the promoted game's (with none, the three-picture promotion tile is not shown).
    /// </summary>
    public const string DefaultAppStoreHost = "", DefaultGamePackageId = "", DefaultPromotedPackageId = "";

    /// <summary>The documents of the terms window; with neither, there is no terms window.</summary>
    public const string DefaultTermsAddress = "", DefaultPrivacyAddress = "";

    /// <summary>Rewarded breaks: "bonusbreak" shows a short showcase of the game; "none" hides every reward button.</summary>
    public const string BonusBreakProvider = "bonusbreak", NoBreakProvider = "none";
    public const string DefaultRewardedBreakProvider = BonusBreakProvider;

    /// <summary>A break when the game comes back to the front: off on the desktop.</summary>
    public const bool DefaultAppOpenBreaks = false;

    /// <summary>How long a bonus break runs before its reward is earned.</summary>
    public const float DefaultBreakSeconds = 12f;

    /// <summary>Breaks log that they are test breaks in a debug build, never in a release build.</summary>
#if DEBUG
    public const bool BreakTestMode = true;
#else
    public const bool BreakTestMode = false;
#endif

    public static string RewardedBreakProvider { get; set; } = DefaultRewardedBreakProvider;
    public static bool AppOpenBreaks { get; set; } = DefaultAppOpenBreaks;
    public static float BreakSeconds { get; set; } = DefaultBreakSeconds;

    public static string CrossPromotionAddress { get; set; } = DefaultCrossPromotionAddress;
    public static string StoreAddress { get; set; } = DefaultStoreAddress;
    public static string CommunityAddress { get; set; } = DefaultCommunityAddress;
    public static string SocialAddress { get; set; } = DefaultSocialAddress;
    public static string MicroblogAddress { get; set; } = DefaultMicroblogAddress;
    public static string PhotoAddress { get; set; } = DefaultPhotoAddress;
    public static string VideoChannelAddress { get; set; } = DefaultVideoChannelAddress;
    public static string AppStoreHost { get; set; } = DefaultAppStoreHost;
    public static string GamePackageId { get; set; } = DefaultGamePackageId;
    public static string PromotedPackageId { get; set; } = DefaultPromotedPackageId;
    public static string TermsAddress { get; set; } = DefaultTermsAddress;
    public static string PrivacyAddress { get; set; } = DefaultPrivacyAddress;

    public static void Reset()
    {
        RewardedBreakProvider = DefaultRewardedBreakProvider;
        AppOpenBreaks = DefaultAppOpenBreaks;
        BreakSeconds = DefaultBreakSeconds;
        CrossPromotionAddress = DefaultCrossPromotionAddress;
        StoreAddress = DefaultStoreAddress;
        CommunityAddress = DefaultCommunityAddress;
        SocialAddress = DefaultSocialAddress;
        MicroblogAddress = DefaultMicroblogAddress;
        PhotoAddress = DefaultPhotoAddress;
        VideoChannelAddress = DefaultVideoChannelAddress;
        AppStoreHost = DefaultAppStoreHost;
        GamePackageId = DefaultGamePackageId;
        PromotedPackageId = DefaultPromotedPackageId;
        TermsAddress = DefaultTermsAddress;
        PrivacyAddress = DefaultPrivacyAddress;
    }
}
