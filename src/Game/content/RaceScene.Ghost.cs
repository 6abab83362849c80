using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using KartRace.Game.Race;
using KartRace.Game.Race.Ghost;

namespace KartRace.Game.Content;

public static partial class RaceScene
{
    public const string GhostName = "TimeTrialGhost", LapSplitName = "GhostSplit", FinishSplitName = "GhostFinishSplit";

    /// <summary>
    /// The time trial's ghost: its recorder and replay, the split under the clock (hidden between lap lines)
    /// and the split line on the finish screen under the result.
    /// </summary>
    private static void BuildGhost(GameManager gm, SceneObject finishScreen)
    {
        var ghost = new SceneObject(GhostName).AddComponent<TimeTrialGhost>();
        ghost.buildLook = GhostKartBuilder.Build;
        gm.ghost = ghost;

        if (gm.InGameInterFace is { } hud)
        {
            var size = new Vector2(176f, 64f);
            var plate = UIFactory.CreateImage(hud.transform, LapSplitName, new Color(0f, 0f, 0f, 0.35f), size: size);
            plate.raycastTarget = false;
            // Under the clock, beside the pause button: clear of the road ahead.
            plate.rectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-90f, -88f), size);
            var text = UIFactory.CreateText(plate.transform, "Text", "0.00", 40f, TextAlign.MiddleCenter, Color.white);
            text.rectTransform.Stretch();
            text.bold = true;
            text.raycastTarget = false;
            ghost.lapSplit = text;
            ghost.lapSplitPanel = plate.gameObject;
        }

        var line = UIFactory.CreateText(finishScreen.transform, FinishSplitName, string.Empty, 44f, TextAlign.MiddleCenter, Color.white, new Vector2(900f, 64f));
        line.bold = true;
        line.raycastTarget = false;
        line.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 240f), new Vector2(900f, 64f));
        ghost.finishSplit = line;
    }
}
