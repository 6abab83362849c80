using System.Numerics;
using KartRace.Engine.Audio;
using KartRace.Game.Audio;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Resources;
using KartRace.Engine.UI;
using KartRace.Game.Items;
using KartRace.Game.Race;

namespace KartRace.Game.Content;

public static partial class RaceScene
{
    private static AudioClip? _coinClip, _nitroClip;

    /// <summary>
    /// The track items of a race: the sound-effect player, the coin spawner with its HUD popup, the boost pads,
    /// and the HUD's coin count and nitro button.
    /// </summary>
    private static void BuildItems(List<Vector3> points, GameManager gm)
    {
        BuildTrackItems(gm);
        BuildBoostPads(points, null, alongDriving: false);
    }

    /// <summary>Everything of the track items but the pads: sounds, the coin and pickup spawners, the HUD, the throwers.</summary>
    private static void BuildTrackItems(GameManager gm)
    {
        var sounds = new SceneObject("sfx").AddComponent<sfx>();
        sounds.coin = _coinClip ??= AudioSynth.Beep(1320f, 0.12f, "coin");
        sounds.nitro = _nitroClip ??= AudioSynth.Whoosh(0.7f, 11, "nitro");
        sounds.audioMixerGroup = GameMixer.Group(GameMixer.SfxGroup);

        var hud = gm.InGameInterFace!.transform;
        var spawner = new SceneObject("CoinSpawner").AddComponent<coin>();
        spawner.coinT = ItemTemplates.Coin;
        spawner.coinText = CoinPopup(hud);
        CoinCount(hud);
        NitroButton(hud);
        BuildAttacks(gm);
    }

    /// <summary>
    /// Boost pads on the straights of <paramref name="points"/>, facing the way they run. Points in driving order
    /// (<paramref name="alongDriving"/>) give pads that already face the race; others turn round on a reversed race.
    /// </summary>
    private static void BuildBoostPads(IReadOnlyList<Vector3> points, Transform? parent, bool alongDriving)
    {
        var pads = new SceneObject("BoostPads");
        if (parent is not null) pads.transform.SetParent(parent, false);
        var chosen = BoostPadPlacement.Points(points);
        for (int i = 0; i < chosen.Count; i++)
        {
            int p = chosen[i];
            var pad = Templates.Instantiate(ItemTemplates.BoostPad, pads.transform);
            if (pad is null) break;
            pad.transform.position = points[p];
            pad.transform.rotation = HeadingAt(points, p, Quaternion.Identity);
            if (alongDriving && pad.GetComponent<turbo>() is { } boost) boost.facesTheRace = true;
        }
    }

    private static SceneObject CoinPopup(Transform hud)
    {
        var popup = UIFactory.CreateText(hud, "CoinPopup", "+" + coin.Value, 64f, TextAlign.MiddleCenter, new Color(1f, 0.85f, 0.2f), new Vector2(240f, 90f));
        popup.bold = true;
        popup.raycastTarget = false;
        popup.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 140f), new Vector2(240f, 90f));
        popup.gameObject.SetActive(false);
        return popup.gameObject;
    }

    private static void CoinCount(Transform hud)
    {
        var back = UIFactory.CreateImage(hud, "CoinBack", new Color(0f, 0f, 0f, 0.35f), size: new Vector2(190f, 60f));
        back.rectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, -134f), new Vector2(190f, 60f));
        back.raycastTarget = false;
        var icon = UIFactory.CreateImage(back.transform, "CoinIcon", new Color(1f, 0.82f, 0.15f), UISprites.circle, new Vector2(40f, 40f));
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(40f, 40f));
        icon.raycastTarget = false;
        var label = UIFactory.CreateText(back.transform, "Coins", "0", 40f, TextAlign.MiddleLeft, Color.white, new Vector2(120f, 56f));
        label.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(120f, 56f));
        label.bold = true;
        label.raycastTarget = false;
        label.gameObject.AddComponent<CoinCounter>().text = label;
    }

    private static void NitroButton(Transform hud)
    {
        var button = UIFactory.CreateButton(hud, "NitroButton", "NITRO", size: new Vector2(150f, 84f));
        // From the right edge, above the speed readout even when that stands lifted over the pedals.
        button.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-95f, 390f), new Vector2(150f, 84f));
        // The arrows drive the kart: HUD buttons stay out of keyboard navigation.
        button.navigation = new Engine.UI.Widgets.Navigation(Engine.UI.Widgets.NavigationMode.None);
        var use = button.gameObject.AddComponent<UseNitro>();
        button.onClick.AddListener(use.useNitro);
        var label = button.GetComponentInChildren<Text>();
        if (label is null) return;
        var counter = label.gameObject.AddComponent<NitroCounter>();
        counter.text = label;
        counter.button = button;
    }
}
