/*
 * Tests the clip player on a real panel: a clip is built fluently from tracks, events and an end
 * action, given to the player and started by name, then frames are run through UIScript. Most
 * checks read the panel's own scale, position or group alpha, since those are what a clip writes.
 * SampleAt offers a second way in, which poses the panel at a chosen time without running frames.
 * Time.timeScale is set by hand where a test needs game time and real time to part.
 */
using System.Numerics;
using KartRace.Engine.Tests.UI.Support;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Animation;

namespace KartRace.Engine.Tests.UI.Animation;

/// <summary>Panel clips play on real time, end on their last values and run their end actions.</summary>
public class ClipPlayerTests
{
    private static (ClipPlayer Player, RectTransform Panel) Panel()
    {
        var canvas = UIFactory.CreateCanvas("Canvas");
        var panel = UIFactory.CreatePanel(canvas.transform, "Panel").rectTransform;
        var player = panel.gameObject.AddComponent<ClipPlayer>();
        // Turned off so that a clip runs only when the test calls Play.
        player.playAutomatically = false;
        return (player, panel);
    }

    [Fact]
    public void Clip_PlaysAtTimeScaleZero_AndRunsItsEndAction()
    {
        using var ui = new UIScript();
        var (player, panel) = Panel();
        int ended = 0;
        var open = new UIClip("Open").Scale(0.5f, 1f, 0.3f).Fade(0f, 1f, 0.3f).OnEnd(() => ended++);
        player.AddClip(open);
        Time.timeScale = 0f;
        float gameTime = Time.time;

        Assert.True(player.Play("Open"));
        // No frame has run yet: Play itself puts the panel on the clip's first values, so it can't
        // flash at full size. The clip never added the CanvasGroup by name here, yet the fade has
        // one to write to.
        Assert.Equal(new Vector2(0.5f), panel.scale);
        Assert.Equal(0f, panel.gameObject.GetComponent<CanvasGroup>()!.alpha);

        // The bounds on scale are loose because the default easing decides the exact value half
        // way. The last values are compared exactly, so the clip must finish on its end values and
        // not on the last sample before them.
        ui.Frames(9).Check("half way through real time", () => player.isPlaying && panel.scale.X is > 0.6f and < 1f)
          .Frames(12).Check("done", () => !player.isPlaying && ended == 1)
          .Check("ends on its last values", () => panel.scale == Vector2.One && panel.gameObject.GetComponent<CanvasGroup>()!.alpha == 1f);
        Assert.Equal(gameTime, Time.time);
    }

    [Fact]
    public void ScaledClip_WaitsWhileTheGameIsPaused()
    {
        using var ui = new UIScript();
        var (player, panel) = Panel();
        // Puts the clip on game time, which the zero time scale below then holds still.
        player.useUnscaledTime = false;
        player.AddClip(new UIClip("Slide").Move(new Vector2(-500, 0), Vector2.Zero, 0.2f));
        Time.timeScale = 0f;
        player.Play("Slide");
        ui.Frames(30).Check("still at the start", () => panel.anchoredPosition == new Vector2(-500, 0) && player.isPlaying);
        Time.timeScale = 1f;
        ui.Frames(15).Check("arrived once time runs", () => panel.anchoredPosition == Vector2.Zero && !player.isPlaying);
    }

    [Fact]
    public void LaterTrack_OfTheSameProperty_TakesOverOnlyFromItsStart()
    {
        using var ui = new UIScript();
        var (player, panel) = Panel();
        var pop = new UIClip("Pop").Scale(0f, 1.2f, 0.2f, ease: Ease.Linear).Scale(1.2f, 1f, 0.1f, delay: 0.2f, ease: Ease.Linear);
        // Half way through the first track: 0 + 1.2 × 0.5 = 0.6. The second track, which starts at
        // 0.2 s, must not hold the scale at its own 1.2 yet.
        player.SampleAt(pop, 0.1f);
        Assert.Equal(0.6f, panel.scale.X, 3);
        // The second track is 0.05 s into its 0.1 s, so the scale is half way from 1.2 to 1, which
        // is 1.1. The length is the latest track end, 0.2 + 0.1 = 0.3.
        player.SampleAt(pop, 0.25f);
        Assert.Equal(1.1f, panel.scale.X, 3);
        Assert.Equal(0.3f, pop.length, 4);
    }

    [Fact]
    public void Events_FireOnceEach_InOrder_AndALoopRepeatsThem()
    {
        using var ui = new UIScript();
        var (player, _) = Panel();
        var log = new List<string>();
        // With no tracks to give the clip a duration, WithLength sets it, and the end action comes
        // after the last event.
        var once = new UIClip("Once").AddEvent(0f, () => log.Add("start")).AddEvent(0.1f, () => log.Add("mid")).WithLength(0.2f)
            .OnEnd(() => log.Add("end"));
        player.AddClip(once);
        player.Play("Once");
        ui.Frames(20);
        Assert.Equal(["start", "mid", "end"], log);

        log.Clear();
        var loop = new UIClip("Loop") { wrapMode = ClipWrap.Loop }.AddEvent(0.05f, () => log.Add("tick")).WithLength(0.1f);
        player.AddClip(loop);
        player.Play("Loop");
        ui.Frames(31);
        // Each 0.1 s round ticks at its middle, so five ticks are those at 0.05, 0.15, 0.25, 0.35
        // and 0.45 s.
        Assert.Equal(5, log.Count);
        Assert.True(player.isPlaying);
    }

    [Fact]
    public void Play_ReplacesTheRunningClip_WithoutItsEndAction_AndFailsWhenInactive()
    {
        using var ui = new UIScript();
        var (player, panel) = Panel();
        int openEnded = 0;
        player.AddClip(new UIClip("Open").Fade(0, 1, 0.5f).OnEnd(() => openEnded++));
        player.AddClip(new UIClip("Close").Fade(1, 0, 0.1f).OnEnd(() => panel.gameObject.SetActive(false)));
        player.Play("Open");
        ui.Frames(3);
        // Open is replaced well before its 0.5 s are up, so its end action must stay silent and
        // openEnded stays 0.
        player.Play("Close");
        ui.Frames(10).Check("closed and hidden by its end action", () => !panel.gameObject.activeSelf && openEnded == 0);
        // Close's end action has switched off the very object that holds the player, so Play
        // reports false.
        Assert.False(player.Play("Open"));
        Assert.False(player.Play("Missing"));
    }

    [Fact]
    public void PlayAutomatically_StartsTheDefaultClip_AndAClipCanMoveAChild()
    {
        using var ui = new UIScript();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var panel = UIFactory.CreateRect(canvas.transform, "Panel");
        var title = UIFactory.CreateRect(panel.transform, "Title");
        var player = panel.gameObject.AddComponent<ClipPlayer>();
        // There is no Play call: the added clip starts by itself as the default. The path names a
        // child of the player's object, so Title moves while the panel stays at zero.
        player.AddClip(new UIClip("Intro").Move(new Vector2(0, 300), new Vector2(0, 100), 0.1f, path: "Title"));
        ui.Frames(10);
        Assert.Equal(new Vector2(0, 100), title.anchoredPosition);
        Assert.Equal(Vector2.Zero, panel.anchoredPosition);
    }
}
