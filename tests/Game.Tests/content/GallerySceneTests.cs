/*
 * Drives the widget gallery through a headless host: register the scene, load it, and step some
 * frames before reading any layout. One test clicks the button with scripted mouse input and
 * follows the click through the log and the event system's raycast. The other finds the touch pads
 * by tag and checks their anchors and screen rectangles.
 */
using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Events;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Content;

namespace KartRace.Game.Tests.Content;

/// <summary>The widget gallery builds and works headless, as the windowed tests expect it to in a window.</summary>
public class GallerySceneTests
{
    [Fact]
    public void Gallery_Builds_LogsItsClickTarget_AndTheButtonRunsWhenClicked()
    {
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        // Quiet is static, so the finally block must restore it or later tests would inherit it.
        Log.Quiet = true;
        try
        {
            GalleryScene.Register();
            Assert.True(SceneManager.LoadScene(GalleryScene.Name));
            host.Step(10);
            var button = SceneObject.Find("GalleryCanvas/ButtonsColumn/ClickMe")!.GetComponent<Button>()!;
            Assert.Contains(log.Texts, t => t.StartsWith("gallery: 'Click me' at ", StringComparison.Ordinal) && t.EndsWith(" in a 1280x720 window", StringComparison.Ordinal));

            var at = button.rectTransform.screenRect.center;
            // Hover, press and release each get a frame of their own, because the host has to step
            // to see a change of the scripted mouse.
            host.ScriptedInput.SetMouse(at, false);
            host.Step();
            host.ScriptedInput.SetMouse(at, true);
            host.Step();
            host.ScriptedInput.SetMouse(at, false);
            host.Step();

            Assert.Contains("gallery: button clicked 1", log.Texts);
            var hits = new List<RaycastResult>();
            EventSystem.current!.RaycastAll(at, hits);
            // The list is exact, order included: the button comes before the column that holds it,
            // and nothing else at that point may take the ray.
            Assert.Equal(["ClickMe", "ButtonsColumn"], hits.Select(h => h.gameObject.name));
        }
        finally
        {
            Log.Quiet = false;
        }
    }

    [Fact]
    public void Gallery_TouchPads_AreTaggedAndAnchoredAtTheBottomCorners()
    {
        using var host = new HeadlessHost();
        GalleryScene.Register();
        SceneManager.LoadScene(GalleryScene.Name);
        host.Step(2);
        foreach (var (tag, right) in new[] { ("Left", false), ("Right", false), ("Back", true), ("Forward", true) })
        {
            var pad = SceneObject.FindWithTag(tag)!.GetComponent<RectTransform>()!;
            // Anchors count y up from the bottom while screen rectangles count it down from the
            // top, so anchorMin.y of 0 goes with a yMax just under 720.
            Assert.Equal(new Vector2(right ? 1 : 0, 0), pad.anchorMin);
            var r = pad.screenRect;
            Assert.True(r.yMax < 720 && r.yMax > 600, $"{tag} sits at the bottom: {r}");
            Assert.True(right ? r.x > 900 : r.xMax < 300, $"{tag} sits at its corner: {r}");
        }
    }
}
