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
    public const string PromoTileName = "PromoTile";

    public static void Build(Transform panel)
    {
        float x = 800f;
        foreach (var (name, label, address) in new[]
        {
            ("SocialLinkButton", "SOCIAL", ServiceSettings.SocialAddress),
            ("CommunityLinkButton", "COMMUNITY", ServiceSettings.CommunityAddress),
            ("StoreLinkButton", "STORE PAGE", ServiceSettings.StoreAddress),
        })
        {
            if (ExternalLinks.Openable(address) is null) continue;
            MenuUI.MakeButton(panel, name, label, new Vector2(x - 100f, 480f), new Vector2(240f, 60f), () => ExternalLinks.Open(address), MenuUI.QuietButton, 26f);
            x -= 260f;
        }
        if (string.IsNullOrEmpty(ServiceSettings.CrossPromotionAddress)) return;
        var size = new Vector2(320f, 180f);
        var tile = MenuUI.MakeButton(panel, PromoTileName, "", new Vector2(-760f, -250f), size, null, MenuUI.Card);
        var group = tile.gameObject.AddComponent<CanvasGroup>();
        // Invisible from the first frame; the tile shows itself once its picture is in.
        group.alpha = 0f;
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
