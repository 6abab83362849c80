/*
 * Measures front-end pages by the screen rectangles of their widgets after opening them at a given
 * window size. The page test checks each visible widget and text against the window and each pair
 * of widgets against each other. The career test measures the gap under the world dots, and the
 * store test projects the 3D stand into screen space to compare it with the cards and buttons. All
 * of them go through OpenAt, which sets the size before the scene loads.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Scenes;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Content.Frontend;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Tests.Services.Breaks;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Frontend;

/// <summary>
/// Every front-end page at the window sizes players use, with the bonus-break offers showing: its widgets and
/// texts inside the window, no two widgets on top of each other, and the store's stand clear of its buttons.
/// </summary>
public sealed class FrontEndLayoutTests : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    /// <summary>
    /// The sandbox field is initialised before this body runs, and the provider is in place before
    /// any test loads a scene, so the bonus-break offers can show.
    /// </summary>
    public FrontEndLayoutTests() => TestBreakProvider.Install();

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// Eight pages at four window sizes make 32 cases.
    /// </summary>
    public static TheoryData<string, int, int> Pages()
    {
        var data = new TheoryData<string, int, int>();
        string[] pages = { FrontEndPanels.Main, FrontEndPanels.Career, FrontEndPanels.Store, FrontEndPanels.DailyReward,
            FrontEndPanels.Online, FrontEndPanels.Settings, FrontEndPanels.Controls, FrontEndPanels.Leaderboard };
        foreach (var page in pages)
        {
            data.Add(page, 1280, 720);
            data.Add(page, 1024, 600);
            data.Add(page, 800, 600);
            data.Add(page, 2560, 1080);
        }
        return data;
    }

    /// <summary>
    /// Strict comparisons let edges touch: a box ending at x = 100 does not overlap one that starts
    /// at 100.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>
    /// Half a unit of slack on each side absorbs rounding: in a 1280 wide window a right edge of
    /// 1280.5 still passes.
    /// </summary>
    private static bool Inside(RectF r, int width, int height) => r.x >= -0.5f && r.y >= -0.5f && r.xMax <= width + 0.5f && r.yMax <= height + 0.5f;

    /// <summary>
    /// The walk starts at the parent, so a transform does not count as below itself.
    /// </summary>
    private static bool Below(Transform t, Transform ancestor)
    {
        for (var p = t.parent; p is not null; p = p.parent)
        {
            if (p == ancestor) return true;
        }
        return false;
    }

    private UiPanel OpenAt(string page, int width, int height)
    {
        _sandbox.Host.ScriptedInput.SetScreenSize(width, height);
        SceneManager.LoadScene(0);
        _sandbox.Host.RunSeconds(0.5f);
        var panel = PanelManager.Inst!.GetByName(page)!;
        // The scene may come up with the wanted page already open, as the main page can be, and
        // then it is left alone.
        if (!panel.isOpen) PanelManager.Inst.JustOpenPanel(panel);
        _sandbox.Host.RunSeconds(0.6f);
        return panel;
    }

    [Theory]
    [MemberData(nameof(Pages))]
    public void Page_KeepsItsWidgetsInTheWindow_AndApart(string page, int width, int height)
    {
        var panel = OpenAt(page, width, height);
        // What a mask hides (the career's other worlds) is not on screen.
        var widgets = panel.GetComponentsInChildren<Selectable>()
            .Where(s => s.gameObject.activeInHierarchy && Engine.UI.Events.EventSystem.InNavigationScope(s.transform)).ToArray();
        // An empty list would make every loop below pass without checking anything.
        Assert.NotEmpty(widgets);
        foreach (var w in widgets)
            Assert.True(Inside(w.rectTransform.screenRect, width, height), $"{w.gameObject.name} at {w.rectTransform.screenRect} leaves the {width}x{height} window");
        foreach (var text in panel.GetComponentsInChildren<Text>()
            .Where(t => t.gameObject.activeInHierarchy && t.text.Length > 0 && Engine.UI.Events.EventSystem.InNavigationScope(t.transform)))
            Assert.True(Inside(text.rectTransform.screenRect, width, height), $"text \"{text.text}\" at {text.rectTransform.screenRect} leaves the window");
        for (int i = 0; i < widgets.Length; i++)
        {
            // Starting at i + 1 takes each pair once and never compares a widget with itself.
            for (int j = i + 1; j < widgets.Length; j++)
            {
                var a = widgets[i];
                var b = widgets[j];
                // A widget nested in another is meant to lie on top of it, so such pairs are
                // skipped.
                if (Below(a.transform, b.transform) || Below(b.transform, a.transform)) continue;
                Assert.False(Overlap(a.rectTransform.screenRect, b.rectTransform.screenRect),
                    $"{a.gameObject.name} {a.rectTransform.screenRect} overlaps {b.gameObject.name} {b.rectTransform.screenRect}");
            }
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    public void Career_SkipOffer_StandsClearOfTheWorldDots(int width, int height)
    {
        var panel = OpenAt(FrontEndPanels.Career, width, height);
        var skip = panel.transform.Find("SkipLevel")!;
        Assert.True(skip.gameObject.activeInHierarchy, "the offer shows for a new player");
        var offer = skip.GetComponent<RectTransform>()!.screenRect;
        for (int w = 1; w <= 6; w++)
        {
            var dot = panel.transform.Find("WorldDot" + w)!.GetComponent<RectTransform>()!.screenRect;
            // A few pixels of air, not a touch.
            Assert.True(offer.y - dot.yMax >= 0.02f * height, $"the offer {offer} is right under dot {w} {dot}");
        }
    }

    /// <summary>
    /// The kart and its stand as drawn, turning: every renderer of the stage as the upright cylinder round its
    /// box (exact for the round stand), its rim at the top and the bottom projected by the stage's camera.
    /// </summary>
    private static RectF StandOnScreen()
    {
        var stage = SceneObject.Find(StorePanel.StageName)!;
        var camera = stage.transform.Find(StorePanel.CameraName)!.GetComponent<Camera>()!;
        // The limits start inside out, so the first projected point sets all four. If the stage
        // had no renderers the width would come out negative and fail the caller's size check.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var renderer in stage.GetComponentsInChildren<MeshRenderer>())
        {
            var b = renderer.bounds;
            // The larger horizontal half-size covers the box while it turns: extents of 2 and 3
            // give a radius of 3.
            float radius = MathF.Max(b.extents.X, b.extents.Z);
            // 48 points round the rim, one every 7.5 degrees, each projected at the bottom and the
            // top of the box.
            for (int a = 0; a < 48; a++)
            {
                float angle = a * MathF.Tau / 48f;
                // The height of 0 is only a filler: the inner loop replaces it with the box's
                // lower and upper Y.
                var rim = new Vector3(b.center.X + MathF.Cos(angle) * radius, 0f, b.center.Z + MathF.Sin(angle) * radius);
                foreach (float y in new[] { b.min.Y, b.max.Y })
                {
                    var p = camera.WorldToScreenPoint(rim with { Y = y });
                    minX = MathF.Min(minX, p.X);
                    maxX = MathF.Max(maxX, p.X);
                    minY = MathF.Min(minY, p.Y);
                    maxY = MathF.Max(maxY, p.Y);
                }
            }
        }
        return new RectF(minX, minY, maxX - minX, maxY - minY);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(900, 560)]
    public void Store_TheStandTurnsClearOfTheCardsAndTheColumn(int width, int height)
    {
        var panel = OpenAt(FrontEndPanels.Store, width, height);
        _sandbox.Host.Step(2);
        var stand = StandOnScreen();
        // A stand that is tiny or missing would clear every card trivially, so it must first fill
        // more than 15% of the width, 192 at 1280.
        Assert.True(stand.width > 0.15f * width, $"the stand {stand} is big enough to look at");
        Assert.True(Inside(stand, width, height), $"the stand {stand} is whole in the {width}x{height} window");
        foreach (var name in new[] { "VehicleCard", "ColourCard", "RiderCard", "NitroButton", "FreeCoinsButton", "FreeNitroButton", "BackButton" })
        {
            var element = panel.transform.Find(name)!;
            // A hidden element would prove nothing about the layout, so each one has to be showing
            // before its rectangle is compared.
            Assert.True(element.gameObject.activeInHierarchy, name + " shows");
            var r = element.GetComponent<RectTransform>()!.screenRect;
            Assert.False(Overlap(stand, r), $"the stand {stand} runs under {name} {r}");
        }
    }
}
