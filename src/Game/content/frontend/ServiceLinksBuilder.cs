/*
 * Adds the optional outward-facing buttons to a panel: a row of links, a promoted-game tile and a
 * cross-promotion tile. Build lays the links out first, then calls BuildPromotedGame, then makes
 * the promotion tile. Each of these depends on its configured address, so a setup with none of
 * them adds nothing to the panel.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Game.Services;

namespace KartRace.Game.Content.Frontend;

/// <summary>
/// The main panel's outside links (store page, community, social; each only with a valid address) and the
/// promotion tile, which stays invisible until its picture has arrived.
/// </summary>
public static class ServiceLinksBuilder
{
    public const string PromoTileName = "PromoTile", PromotedGameTileName = "PromotedGameTile";

    private static readonly Engine.Maths.Color[] PromotedColours =
    {
        new(0.95f, 0.55f, 0.15f), new(0.2f, 0.7f, 0.45f), new(0.35f, 0.45f, 0.95f),
    };

    /// <summary>The three-picture tile of the promoted game: only with its store page configured.</summary>
    private static void BuildPromotedGame(Transform panel)
    {
        // An empty store page means no tile at all, so the pictures below are not generated for
        // nothing.
        if (StorePage.OfPromotedGame().Length == 0) return;
        var size = new Vector2(320f, 180f);
        // Made without a click action because the component that handles the click sits on the
        // tile itself and can be added only once the tile exists.
        var tile = MenuUI.MakeButton(panel, PromotedGameTileName, "", new Vector2(-760f, -40f), size, null, MenuUI.Card);
        var picture = UIFactory.CreateImage(tile.transform, "CpImage", Engine.Maths.Color.white, size: size);
        picture.raycastTarget = false;
        picture.rectTransform.Stretch();
        var cycle = tile.gameObject.AddComponent<ChangeCpImage>();
        cycle.MainImage = picture;
        // The count is tied to PromotedColours: a fourth round would read past its end, so a new
        // picture needs a new colour too.
        for (int k = 0; k < 3; k++)
        {
            var colour = PromotedColours[k];
            var texture = Engine.Rendering.ProceduralTextures.Gradient(64, 36, colour, colour * new Engine.Maths.Color(0.4f, 0.4f, 0.4f, 1f), name: "promoted" + k);
            cycle.Images[k] = Engine.Rendering.Sprite.Whole(texture);
        }
        // Shows the first picture straight away, so the tile is not blank white before the
        // component changes it.
        picture.sprite = cycle.Images[0];
        MenuUI.Label(tile.transform, "Caption", "MORE GAMES", 30f, new Vector2(0f, -60f), new Vector2(300f, 44f), MenuUI.Body, bold: true);
        tile.onClick.AddListener(() => cycle.CpAd());
    }

    public static void Build(Transform panel)
    {
        // Right edge of the next link, moving left as links are added. Each is 240 wide and takes
        // a 260 step, which leaves a gap of 20: the first is centred at 700, the second at 440.
        float x = 800f;
        foreach (var (name, label, address) in new[]
        {
            ("VideoLinkButton", "VIDEOS", ServiceSettings.VideoChannelAddress),
            ("PhotoLinkButton", "PHOTOS", ServiceSettings.PhotoAddress),
            ("MicroblogLinkButton", "NEWS", ServiceSettings.MicroblogAddress),
            ("SocialLinkButton", "SOCIAL", ServiceSettings.SocialAddress),
            ("CommunityLinkButton", "COMMUNITY", ServiceSettings.CommunityAddress),
            ("StoreLinkButton", "STORE PAGE", ServiceSettings.StoreAddress),
        })
        {
            // Skipping before x moves closes the row up: if the first address cannot be opened,
            // the second link takes the place at 700.
            if (ExternalLinks.Openable(address) is null) continue;
            MenuUI.MakeButton(panel, name, label, new Vector2(x - 100f, 480f), new Vector2(240f, 60f), () => ExternalLinks.Open(address), MenuUI.QuietButton, 26f);
            x -= 260f;
        }
        BuildPromotedGame(panel);
        // Leaves the whole method, so anything added below this line appears only when a promotion
        // address is set.
        if (string.IsNullOrEmpty(ServiceSettings.CrossPromotionAddress)) return;
        var size = new Vector2(320f, 180f);
        var tile = MenuUI.MakeButton(panel, PromoTileName, "", new Vector2(-760f, -250f), size, null, MenuUI.Card);
        var group = tile.gameObject.AddComponent<CanvasGroup>();
        // Invisible from the first frame; the tile shows itself once its picture is in.
        group.alpha = 0f;
        // Zero alpha alone would leave an unseen button that can still be pressed, so input is
        // switched off along with it.
        group.interactable = false;
        group.blocksRaycasts = false;
        var picture = UIFactory.CreateImage(tile.transform, "PromoImage", Engine.Maths.Color.white, size: size);
        picture.raycastTarget = false;
        picture.rectTransform.Stretch();
        var promo = tile.gameObject.AddComponent<CrossPromo>();
        promo.group = group;
        promo.picture = picture;
        tile.onClick.AddListener(promo.goPromoGame);
    }
}
