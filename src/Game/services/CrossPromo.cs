using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Scenes;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;

namespace KartRace.Game.Services;

/// <summary>
/// The promotion tile of the front end: invisible until the promotion file and its picture have arrived and
/// checked out, then shown with the picture; pressing it opens the link. The file is fetched once per run.
/// </summary>
public sealed class CrossPromo : Behaviour
{
    public string URL1 = ServiceSettings.CrossPromotionAddress;
    public string thumbURL = "", link = "";
    public CanvasGroup? group;
    public Image? picture;

    /// <summary>How the promotion is fetched; tests put their own.</summary>
    public static Func<string, Task<(Promotion? Promotion, string? Problem)>> Fetch { get; set; } = DefaultFetch;

    private static Task<(Promotion? Promotion, string? Problem)>? _run;
    private static string? _runAddress;
    private Task<(Promotion? Promotion, string? Problem)>? w;

    /// <summary>The tile shows a picture and takes presses.</summary>
    public bool Shown => link.Length > 0 && group is not null && group.alpha >= 1f;

    protected override void Start()
    {
        Hide();
        // Nothing distracts from a race.
        if (string.IsNullOrEmpty(URL1) || Frontend.Loading.SceneRoles.IsRace(SceneManager.GetActiveScene().buildIndex)) return;
        Log.Info("Starting Promotion");
        if (_run is null || _runAddress != URL1)
        {
            _runAddress = URL1;
            _run = Fetch(URL1);
        }
        w = _run;
    }

    protected override void Update()
    {
        if (w is null || !w.IsCompleted) return;
        var done = w;
        w = null;
        var (promotion, problem) = done.IsCompletedSuccessfully ? done.Result : (null, done.Exception?.GetBaseException().Message);
        if (promotion is null)
        {
            Log.Info("ERROR: " + problem);
            return;
        }
        var texture = ImageDecoding.Decode(promotion.Picture);
        if (texture is null)
        {
            Log.Info("ERROR: the promotion picture could not be read");
            return;
        }
        thumbURL = promotion.PictureAddress.AbsoluteUri;
        link = promotion.Link.AbsoluteUri;
        if (picture is not null) picture.sprite = Sprite.Whole(texture);
        if (group is not null)
        {
            group.alpha = 1f;
            group.interactable = true;
            group.blocksRaycasts = true;
        }
    }

    public void goPromoGame()
    {
        if (Shown) ExternalLinks.Open(link);
    }

    private void Hide()
    {
        if (group is null) return;
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
    }

    private static async Task<(Promotion?, string?)> DefaultFetch(string address)
    {
        using var fetcher = new PromotionFetcher();
        return await fetcher.FetchAsync(address).ConfigureAwait(false);
    }

    public static void Reset()
    {
        Fetch = DefaultFetch;
        _run = null;
        _runAddress = null;
    }
}
