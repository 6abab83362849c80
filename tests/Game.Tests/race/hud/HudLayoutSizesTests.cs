/*
 * Measures HUD elements of a running race at several window sizes and checks that they stay on
 * screen and clear of each other. Each test sets the screen size, runs to the start and beyond so
 * the HUD is laid out, then finds elements by name and compares their screenRect values. The first
 * also presses the accelerator where it is drawn, which ties the picture to the area that takes
 * the input.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Tests.Race;

namespace KartRace.Game.Tests.Race.Hud;

public class HudLayoutSizesTests
{
    /// <summary>The lower-right cluster with the on-screen controls up: pedals, gear lever and box, item and nitro buttons, the lifted speed.</summary>
    private static readonly string[] RightCluster = { ButtonScript.ForwardTag, ButtonScript.BackTag, "GearSlider", "GearBox", "NitroButton", "AttackButton", "Speed" };

    /// <summary>A HUD element by name, shown or not.</summary>
    private static SceneObject Named(string name) =>
        SceneObject.FindObjectsOfType<RectTransform>(includeInactive: true).First(r => r.gameObject.name == name).gameObject;

    /// <summary>
    /// A name that no element bears makes First throw, so a renamed element fails the test instead
    /// of being passed over.
    /// </summary>
    private static RectF RectOf(string name) => Named(name).GetComponent<RectTransform>()!.screenRect;

    /// <summary>
    /// Strict comparisons let neighbours touch: a rectangle ending at x = 100 does not overlap one
    /// starting at 100.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 600)]
    [InlineData(800, 600)]
    public void WithTheOnScreenControls_TheRightHandsControlsStayOnScreen_ApartAndHitWhereDrawn(int width, int height)
    {
        using var race = new RaceRun(seed: 2, extra: () => PlayerKeys.OnScreenControls.Set(1));
        race.Host.ScriptedInput.SetScreenSize(width, height);
        race.RunToGo();
        race.RunSeconds(1f);
        // Switched on by hand, so it is measured as shown whatever state the race left it in.
        Named("AttackButton").SetActive(true);

        var rects = RightCluster.Select(RectOf).ToArray();
        for (int i = 0; i < rects.Length; i++)
        {
            var r = rects[i];
            Assert.True(r.x >= 0f && r.y >= 0f && r.xMax <= width && r.yMax <= height, $"{RightCluster[i]} at {r} leaves the {width}x{height} window");
            // Starting at i + 1 compares each pair once, 21 pairs for the seven elements, and
            // keeps an element from being tested against itself.
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(Overlap(r, rects[j]), $"{RightCluster[i]} {r} overlaps {RightCluster[j]} {rects[j]}");
        }

        // A press at the middle of the GAS drawing drives the kart forward.
        var gas = RectOf(ButtonScript.ForwardTag);
        // The button is held over several frames so the input is surely read; verticalS must then
        // fall back to 0 after the release.
        race.Host.ScriptedInput.SetMouse(gas.center, true);
        race.RunSeconds(0.1f);
        Assert.Equal(1f, PlayerCar.verticalS);
        race.Host.ScriptedInput.SetMouse(gas.center, false);
        race.RunSeconds(0.1f);
        Assert.Equal(0f, PlayerCar.verticalS);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 600)]
    public void TheNoticeStrip_StandsClearOfTheHudsTopRowAndTheStandings(int width, int height)
    {
        using var race = new RaceRun(seed: 2);
        race.Host.ScriptedInput.SetScreenSize(width, height);
        race.RunToGo();
        race.RunSeconds(12f);
        var strip = Named("NoticeStrip");
        strip.SetActive(true);
        // Gives the newly shown strip a few frames to be placed before its rectangle is read.
        race.RunSeconds(0.05f);
        var r = strip.GetComponent<RectTransform>()!.screenRect;
        foreach (var name in new[] { "PlaceBack", "CoinBack", "ClockBack", "PauseButton", "NoticePlate", "WrongWay", "Standings" })
        {
            var o = Named(name);
            // Elements that are hidden at this moment are shown for the measurement and then put
            // back, so each is checked against the strip without changing the HUD for the next.
            bool was = o.activeSelf;
            o.SetActive(true);
            Assert.False(Overlap(r, o.GetComponent<RectTransform>()!.screenRect), $"the strip {r} covers {name}");
            o.SetActive(was);
        }
    }
}
