using KartRace.Game.Services;

namespace KartRace.Game.Frontend;

/// <summary>The main panel's links to the maker's pages; an address not set (or not http(s)) opens nothing.</summary>
public sealed partial class MainMenu
{
    /// <summary>The maker's page on the microblogging service.</summary>
    public static bool Twitter() => ExternalLinks.Open(ServiceSettings.MicroblogAddress);

    /// <summary>The maker's page on the social network.</summary>
    public static bool Facebook() => ExternalLinks.Open(ServiceSettings.SocialAddress);

    /// <summary>The maker's page on the photo-sharing service.</summary>
    public static bool Instagram() => ExternalLinks.Open(ServiceSettings.PhotoAddress);

    /// <summary>The maker's video channel.</summary>
    public static bool Youtube() => ExternalLinks.Open(ServiceSettings.VideoChannelAddress);
}
