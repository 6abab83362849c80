/*
 * Drives the promotion tile with a stubbed fetch and a stubbed picture decoder, so no network or
 * real image is needed. Serve sets the fetch result and counts the calls, Tile builds the
 * component with its canvas group and picture, and stepping the host lets the tile act on the
 * result. Tests call Serve before Tile so that the stub is in place when the tile starts.
 */
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Scenes;
using KartRace.Engine.UI;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Services;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Services;

/// <summary>The promotion tile: shown only with a fetched, decoded picture and a valid link; once per run; never in a race.</summary>
public sealed class CrossPromoTests : IDisposable
{
    private readonly GameSandbox _sandbox = new(registerGame: false);
    private int _fetches;

    /// <summary>
    /// The three bytes are no real picture; the decoder set in the constructor ignores them and
    /// returns a texture.
    /// </summary>
    private static readonly Promotion Good = new(new Uri("https://promo.example/pic.png"), new Uri("https://promo.example/go"), new byte[] { 1, 2, 3 });

    public CrossPromoTests()
    {
        ServiceSettings.CrossPromotionAddress = "https://promo.example/promo.txt";
        ImageDecoding.Decoder = _ => new Texture2D(4, 4);
    }

    public void Dispose()
    {
        // The decoder is static, so it is cleared to keep the stub out of other tests.
        ImageDecoding.Decoder = null;
        _sandbox.Dispose();
    }

    private void Serve(Promotion? promotion, string? problem = null) =>
        CrossPromo.Fetch = _ =>
        {
            // The count shows whether the tile asked at all, which a hidden tile alone would not
            // prove.
            _fetches++;
            return Task.FromResult((promotion, problem));
        };

    private static CrossPromo Tile()
    {
        var go = new SceneObject("PromoTile");
        var promo = go.AddComponent<CrossPromo>();
        promo.group = go.AddComponent<CanvasGroup>();
        promo.picture = go.AddComponent<Image>();
        return promo;
    }

    [Fact]
    public void AFetchedAndDecodedPromotion_ShowsThePicture_AndKeepsTheLink()
    {
        Serve(Good);
        var tile = Tile();
        Assert.False(tile.Shown);
        _sandbox.Host.Step(3);
        Assert.True(tile.Shown);
        Assert.NotNull(tile.picture!.sprite);
        Assert.Equal("https://promo.example/go", tile.link);
    }

    [Fact]
    public void AFailedFetch_OrAPictureThatDoesNotDecode_LeavesTheTileHidden()
    {
        Serve(null, "the promotion file has no line feed");
        var failed = Tile();
        _sandbox.Host.Step(3);
        Assert.False(failed.Shown);

        // The fetch is made once per run, so without this reset the second tile could be left with
        // the first one's failed result.
        CrossPromo.Reset();
        Serve(Good);
        ImageDecoding.Decoder = _ => null;
        var undecoded = Tile();
        _sandbox.Host.Step(3);
        Assert.False(undecoded.Shown);
        // The link stays empty too, although the fetch succeeded: a tile without a picture must
        // not hold an address.
        Assert.Equal("", undecoded.link);
    }

    [Fact]
    public void NoAddress_FetchesNothing()
    {
        ServiceSettings.CrossPromotionAddress = "";
        Serve(Good);
        var tile = Tile();
        // Both the service setting and the tile's own URL1 are emptied, so neither can supply an
        // address to fetch from.
        tile.URL1 = "";
        _sandbox.Host.Step(3);
        Assert.False(tile.Shown);
        Assert.Equal(0, _fetches);
    }

    [Fact]
    public void ThePromotion_IsFetchedOncePerRun()
    {
        Serve(Good);
        Tile();
        _sandbox.Host.Step(3);
        // The second tile must show from the result already fetched, which is why the count stays
        // at one.
        var again = Tile();
        _sandbox.Host.Step(3);
        Assert.True(again.Shown);
        Assert.Equal(1, _fetches);
    }

    [Fact]
    public void InARaceScene_TheTileStaysHidden_AndNothingIsFetched()
    {
        Serve(Good);
        CrossPromo? tile = null;
        // The tile is made inside the scene's build callback, so it starts while a race scene is
        // being loaded.
        SceneManager.Register(SceneRoles.TimeTrial, "PromoRace", _ => tile = Tile());
        SceneManager.LoadScene(SceneRoles.TimeTrial);
        _sandbox.Host.Step(3);
        Assert.False(tile!.Shown);
        Assert.Equal(0, _fetches);
    }
}
