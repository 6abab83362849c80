using System.Text.RegularExpressions;

namespace KartRace.Game.Services;

/// <summary>A game's page on the app store: the store's host, "/store/apps/details?id=" and the game's package id.</summary>
public static partial class StorePage
{
    public const string Path = "/store/apps/details?id=";

    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_]*(\\.[A-Za-z][A-Za-z0-9_]*)+$")]
    private static partial Regex PackageId();

    /// <summary>The page's address, or "" when the host is not an absolute https address or the id is no package id.</summary>
    public static string Of(string host, string packageId)
    {
        if (!ExternalLinks.IsHttps(host) || string.IsNullOrEmpty(packageId) || packageId.Length > 150 || !PackageId().IsMatch(packageId)) return "";
        return host.TrimEnd('/') + Path + packageId;
    }

    public static string OfThisGame() => Of(ServiceSettings.AppStoreHost, ServiceSettings.GamePackageId);

    public static string OfPromotedGame() => Of(ServiceSettings.AppStoreHost, ServiceSettings.PromotedPackageId);
}
