/*
 * Builds the loading scene in one pass: an event system, a canvas with backdrop and caption, and a
 * bar inside its track whose transform is handed to the LoadingScene component.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Events;
using KartRace.Game.Frontend.Loading;

namespace KartRace.Game.Content.Frontend;

/// <summary>The stand-alone "loading" scene: a caption and a bar while it hands the chosen level to the loader.</summary>
public static class LoadingSceneBuilder
{
    public static void Build()
    {
        EventSystem.Ensure();
        var canvas = MenuUI.CreateCanvas("LoadingScene");
        UIFactory.CreatePanel(canvas.transform, "Backdrop", MenuUI.Backdrop).raycastTarget = false;
        MenuUI.Label(canvas.transform, "Caption", "GET READY", 72f, new Vector2(0f, 90f), new Vector2(1000f, 110f), MenuUI.Title, bold: true);
        var track = UIFactory.CreateImage(canvas.transform, "BarBack", new Color(0.2f, 0.24f, 0.34f));
        track.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(900f, 36f));
        var bar = UIFactory.CreateImage(track.transform, "Bar", MenuUI.Title);
        // Placed by the middle of its left edge, unlike the centred track, so a change of
        // horizontal scale or width keeps the left end fixed and moves the right one.
        bar.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(900f, 36f));
        var scene = canvas.gameObject.AddComponent<LoadingScene>();
        scene.progressBar = bar.transform;
    }
}
