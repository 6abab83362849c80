/*
 * Covers the ways from the front end to the maker's pages: the promoted game's tile and the named
 * link buttons. A recording launcher replaces the process launcher, so a press leaves its address
 * in a list instead of starting a program. Tests set the addresses in ServiceSettings, load or
 * build the widget, press it and compare that list. For the tile the settings must be in place
 * before the scene loads, since it is not built without a store page.
 */
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Scenes;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Content.Frontend;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Services;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Services;

/// <summary>The promoted game's three-picture tile, store pages, and the named links to the maker's pages.</summary>
public sealed class PromotedGameTests : IDisposable
{
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public readonly List<string> Opened = new();

        /// <summary>
        /// The address is taken to be the last argument, whatever options come before it.
        /// </summary>
        public void Start(string program, IReadOnlyList<string> arguments) => Opened.Add(arguments[^1]);
    }

    private readonly GameSandbox _sandbox = new();
    private readonly RecordingLauncher _launcher = new();

    /// <summary>
    /// Field initialisers run before this body, so the sandbox already exists when the static
    /// launcher is replaced.
    /// </summary>
    public PromotedGameTests() => ExternalLinks.Launcher = _launcher;

    public void Dispose() => _sandbox.Dispose();

    [Theory]
    [InlineData("https://apps.example.com", "com.maker.othergame", "https://apps.example.com/store/apps/details?id=com.maker.othergame")]
    [InlineData("https://apps.example.com/", "com.maker.other_game2", "https://apps.example.com/store/apps/details?id=com.maker.other_game2")]
    [InlineData("http://apps.example.com", "com.maker.othergame", "")]
    [InlineData("", "com.maker.othergame", "")]
    [InlineData("https://apps.example.com", "", "")]
    [InlineData("https://apps.example.com", "nodots", "")]
    [InlineData("https://apps.example.com", "com.maker.x&evil=1", "")]
    [InlineData("https://apps.example.com", "com.maker.x y", "")]
    public void StorePage_IsTheHostThePathAndAPackageId(string host, string id, string expected)
    {
        // A trailing slash on the host is not doubled. A host that is not https, an empty part, an
        // id without a dot and an id with "&" or a space all give an empty string, not an
        // exception.
        Assert.Equal(expected, StorePage.Of(host, id));
    }

    [Fact]
    public void PromotedTile_ShowsItsPicturesInTurn_ZeroOnlyOnce_AndOpensTheStorePage()
    {
        ServiceSettings.AppStoreHost = "https://apps.example.com";
        ServiceSettings.PromotedPackageId = "com.maker.othergame";
        SceneManager.LoadScene(0);
        _sandbox.Host.Step(2);
        var tile = SceneObject.Find(ServiceLinksBuilder.PromotedGameTileName)!;
        var cycle = tile.GetComponent<ChangeCpImage>()!;
        var shown = new List<int>();
        // Each round runs one full interval and then samples. Seven samples pass the end of the
        // list more than once, which shows that after picture 2 the cycle returns to 1 and not to
        // 0.
        for (int k = 0; k < 7; k++)
        {
            _sandbox.Host.RunSeconds(ChangeCpImage.Seconds);
            // IndexOf gives -1 for a sprite outside the list, so a foreign picture would fail the
            // comparison below.
            shown.Add(Array.IndexOf(cycle.Images, cycle.MainImage!.sprite));
        }
        Assert.Equal(new[] { 0, 1, 2, 1, 2, 1, 2 }, shown);

        tile.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal("https://apps.example.com/store/apps/details?id=com.maker.othergame", _launcher.Opened.Single());
    }

    [Fact]
    public void PromotedTile_IsNotBuilt_WithoutAStorePage()
    {
        SceneManager.LoadScene(0);
        _sandbox.Host.Step(2);
        Assert.Null(SceneObject.Find(ServiceLinksBuilder.PromotedGameTileName));
    }

    public enum Link { Twitter, Facebook, Instagram, Youtube, Join, OpenDiscord }

    [Theory]
    [InlineData(Link.Twitter, "https://micro.example.com/maker")]
    [InlineData(Link.Facebook, "https://social.example.com/maker")]
    [InlineData(Link.Instagram, "https://photos.example.com/maker")]
    [InlineData(Link.Youtube, "https://video.example.com/maker")]
    [InlineData(Link.Join, "https://chat.example.com/invite")]
    [InlineData(Link.OpenDiscord, "https://chat.example.com/invite")]
    public void NamedLinks_OpenTheirOwnAddress_AndNothingWhenItIsNotSet(Link link, string address)
    {
        // A local function, so that the same link can be pressed once before its address is set
        // and once after.
        bool Press() => link switch
        {
            Link.Twitter => MainMenu.Twitter(),
            Link.Facebook => MainMenu.Facebook(),
            Link.Instagram => MainMenu.Instagram(),
            Link.Youtube => MainMenu.Youtube(),
            Link.Join => new SceneObject("d").AddComponent<DiscordButton>().Join(),
            _ => new SceneObject("p").AddComponent<UiPanel>().openDiscord(),
        };
        Assert.False(Press());
        // All the addresses are set together and differ, so a link that read the wrong setting
        // would open a visibly wrong page.
        ServiceSettings.MicroblogAddress = "https://micro.example.com/maker";
        ServiceSettings.SocialAddress = "https://social.example.com/maker";
        ServiceSettings.PhotoAddress = "https://photos.example.com/maker";
        ServiceSettings.VideoChannelAddress = "https://video.example.com/maker";
        ServiceSettings.CommunityAddress = "https://chat.example.com/invite";
        Assert.True(Press());
        // Single also proves that the first press, made without an address, launched nothing.
        Assert.Equal(address, _launcher.Opened.Single());
    }
}
