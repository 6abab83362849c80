/*
 * Builds the race HUD's top-left panel as one translucent backing image with four texts parented
 * to it, then hands the texts to a Position and a Percent component, which hold the references to
 * them.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using KartRace.Game.Race.Hud;

namespace KartRace.Game.Content;

public static partial class RaceScene
{
    /// <summary>The place ("1" with "ST") at the top left, beside it the lap ("Lap 1/3") or the progress under its title.</summary>
    private static void BuildProgressHud(Transform root)
    {
        var back = UIFactory.CreateImage(root, "PlaceBack", new Color(0f, 0f, 0f, 0.35f), size: new Vector2(420f, 110f));
        back.rectTransform.Place(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(420f, 110f));
        // Neither the backing nor its texts are raycast targets, so the panel does not take
        // pointer hits meant for what lies under it.
        back.raycastTarget = false;

        // Right-aligned in a box spanning x 4 to 104, so the number ends next to the suffix, which
        // starts at 106, whatever its digit count.
        var place = UIFactory.CreateText(back.transform, "Position", "0", 84f, TextAlign.MiddleRight, Color.white, new Vector2(100f, 100f));
        place.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(100f, 100f));
        place.bold = true;
        place.raycastTarget = false;
        var suffix = UIFactory.CreateText(back.transform, "st", "TH", 36f, TextAlign.UpperLeft, Color.white, new Vector2(60f, 60f));
        suffix.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(106f, 10f), new Vector2(60f, 60f));
        suffix.bold = true;
        suffix.raycastTarget = false;
        // Both references are assigned only after AddComponent returns, so code running inside
        // that call still finds them unset.
        var position = place.gameObject.AddComponent<Position>();
        position.text = place;
        position.st = suffix;

        var title = UIFactory.CreateText(back.transform, "ProgressTitle", RaceHudText.ProgressTitle, 28f, TextAlign.MiddleLeft,
            new Color(1f, 0.86f, 0.2f), new Vector2(220f, 36f));
        // Starts at x 190, past the suffix's end at 166, and runs to 410, inside the 420-wide
        // backing.
        title.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(190f, 24f), new Vector2(220f, 36f));
        title.raycastTarget = false;
        var progress = UIFactory.CreateText(back.transform, "Percent", string.Empty, 44f, TextAlign.MiddleLeft, Color.white, new Vector2(220f, 56f));
        progress.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(190f, -18f), new Vector2(220f, 56f));
        progress.bold = true;
        progress.raycastTarget = false;
        var percent = progress.gameObject.AddComponent<Percent>();
        percent.text = progress;
        percent.titleText = title;
    }
}
