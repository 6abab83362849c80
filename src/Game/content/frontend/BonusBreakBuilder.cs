/*
 * Runs a rewarded break as an overlay on top of a world showcase. Registration hands the ad
 * manager a factory for the provider; showing a break asks the static showcase factory for a
 * scene, and either reports failure straight away or builds the canvas. The build step creates the
 * widgets and passes them, with the showcase, the duration and the end callback, to a BonusBreak
 * component, which holds them once the builder returns.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using KartRace.Game.Services;

namespace KartRace.Game.Content.Frontend;

/// <summary>
/// The desktop's rewarded breaks: a bonus break is a showcase of a world the player has not opened yet, with a
/// banner, the reward it pays, a countdown with its bar and a skip button over it.
/// </summary>
public sealed class BonusBreakProvider : IRewardedBreakProvider
{
    public const string Banner = "BONUS BREAK", SkipLabel = "SKIP (NO REWARD)";

    /// <summary>Makes the showcase a break shows; tests put a small one.</summary>
    public static Func<Showcase?> Showcases { get; set; } = LevelShowcase.ForPlayer;

    /// <summary>
    /// The factory is static, so a replacement stays in force for every provider until this call
    /// puts the player's own showcase back.
    /// </summary>
    public static void ResetShowcases() => Showcases = LevelShowcase.ForPlayer;

    public string Name => ServiceSettings.BonusBreakProvider;
    public bool Offers => true;
    /// <summary>
    /// Read from the BonusBreak type, not from this instance, so a showing break makes every
    /// provider unready. Show does not test it; asking first is up to the caller.
    /// </summary>
    public bool IsReady => !BonusBreak.IsShowing;

    public void Show(BreakKind kind, string reward, Action<BreakEnd> ended)
    {
        var showcase = Showcases();
        if (showcase is null)
        {
            // Called before Show returns, so the caller must be ready for its callback by the time
            // it calls Show.
            ended(BreakEnd.Failed);
            return;
        }
        Build(showcase, kind, reward, ended);
    }

    public static void Register() => admanager.RegisterProvider(ServiceSettings.BonusBreakProvider, () => new BonusBreakProvider());

    /// <summary>The break's overlay; the break starts in the next frame's walk.</summary>
    public static BonusBreak Build(Showcase showcase, BreakKind kind, string reward, Action<BreakEnd> ended)
    {
        var canvas = MenuUI.CreateCanvas("BonusBreak", 200);
        var t = canvas.transform;
        var top = UIFactory.CreateImage(t, "TopBand", new Color(0f, 0f, 0f, 0.55f));
        AcrossTheWindow(top.rectTransform, top: true, 150f);
        top.raycastTarget = false;
        var bottom = UIFactory.CreateImage(t, "BottomBand", new Color(0f, 0f, 0f, 0.55f));
        AcrossTheWindow(bottom.rectTransform, top: false, 170f);
        bottom.raycastTarget = false;

        // The component is added before its fields are filled. That works because the break starts
        // only in the next frame's walk, so every field must be set before Build returns.
        var brk = canvas.gameObject.AddComponent<BonusBreak>();
        brk.canvas = canvas;
        brk.showcase = showcase;
        brk.ended = ended;
        brk.seconds = ServiceSettings.BreakSeconds;
        var banner = Corner(t, "Banner", Banner, 56f, new Vector2(60f, -20f), new Vector2(0f, 1f), TextAlign.MiddleLeft, MenuUI.Title);
        banner.bold = true;
        brk.titleText = Corner(t, "Showing", "", 36f, new Vector2(60f, -90f), new Vector2(0f, 1f), TextAlign.MiddleLeft, MenuUI.Body);
        // Any other kind, or an empty reward, gives an empty line, but the label is still made so
        // rewardText is set either way.
        string rewardLine = kind == BreakKind.Rewarded && reward.Length > 0 ? "Watch to the end: " + reward : "";
        brk.rewardText = Corner(t, "Reward", rewardLine, 36f, new Vector2(60f, 95f), new Vector2(0f, 0f), TextAlign.MiddleLeft, MenuUI.Body);

        var ring = UIFactory.CreateImage(t, "CountdownBack", new Color(0f, 0f, 0f, 0.6f), UISprites.circle);
        ring.rectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-60f, -18f), new Vector2(116f, 116f));
        ring.raycastTarget = false;
        brk.countdownText = MenuUI.Label(ring.transform, "Countdown", "", 56f, Vector2.Zero, new Vector2(116f, 116f), Color.white, bold: true);

        var track = UIFactory.CreateImage(t, "BarBack", new Color(1f, 1f, 1f, 0.18f));
        AcrossTheWindow(track.rectTransform, top: false, 12f);
        track.raycastTarget = false;
        var bar = UIFactory.CreateImage(track.transform, "Bar", MenuUI.Title);
        bar.rectTransform.Stretch();
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.fillAmount = 0f;
        bar.raycastTarget = false;
        brk.bar = bar;

        // Needs brk to exist, since the button is bound to its Skip. The zero position is replaced
        // by Place below: 42 up and 84 high ends at 126, within the 170 bottom band.
        var skip = MenuUI.MakeButton(t, "SkipButton", SkipLabel, Vector2.Zero, new Vector2(440f, 84f), brk.Skip, MenuUI.QuietButton, 32f);
        skip.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-60f, 42f), new Vector2(440f, 84f));
        brk.skipButton = skip;
        return brk;
    }

    /// <summary>A band along the top or bottom edge as wide as the window, whatever its shape.</summary>
    private static void AcrossTheWindow(RectTransform band, bool top, float height)
    {
        // One value sets both anchors and the pivot, so the band grows inward from its edge.
        // Anchors spanning 0 to 1 with a zero width delta keep it as wide as its parent.
        float y = top ? 1f : 0f;
        band.SetAnchors(new Vector2(0f, y), new Vector2(1f, y), new Vector2(0.5f, y));
        band.sizeDelta = new Vector2(0f, height);
        band.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// The anchor doubles as the pivot, so offsets run from the chosen corner and must point
    /// inward: y is -20 from the top, 95 from the bottom.
    /// </summary>
    private static Text Corner(Transform parent, string name, string text, float size, Vector2 at, Vector2 anchor, TextAlign align, Color colour)
    {
        var label = UIFactory.CreateText(parent, name, text, size, align, colour, new Vector2(1300f, 64f));
        label.raycastTarget = false;
        label.rectTransform.Place(anchor, anchor, at, new Vector2(1300f, 64f));
        return label;
    }
}
