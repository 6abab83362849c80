/*
 * Builds a fallback career menu with one button per career level that has a registered scene.
 * Build walks the level numbers, lays the buttons out in rows of three and wires each one to Play,
 * which stores the career mode and asks the loading manager for the scene. The panel goes under
 * the same career name that CareerScreen uses for its own.
 */
using System.Globalization;
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Frontend.RacingUI;

namespace KartRace.Game.Content.Frontend;

/// <summary>
/// The career's panel "Level" until the world map and level grid are registered in its place: it says they are
/// coming and offers the career levels that have a scene.
/// </summary>
public static class CareerPanel
{
    public const string Text = "The world map and the level grid are coming. The levels built so far:";

    public static UiPanel Build(Transform parent)
    {
        var panel = MenuUI.Panel(parent, FrontEndPanels.Career);
        var t = panel.transform;
        MenuUI.Heading(t, "CAREER");
        MenuUI.Label(t, "Text", Text, 40f, new Vector2(0f, 250f), new Vector2(1500f, 120f), MenuUI.Body);
        Engine.UI.Widgets.Button? first = null;
        int shown = 0;
        // The scene number doubles as the level number on the button; shown counts only the
        // buttons made, so a skipped level leaves no hole in the rows.
        for (int n = SceneRoles.FirstCareerLevel; n <= SceneRoles.LastCareerLevel; n++)
        {
            if (!SceneManager.HasScene(n)) continue;
            // A for loop shares one variable among its closures: without this copy, each button
            // would start the number after the last level.
            int level = n;
            string label = "LEVEL " + n.ToString(CultureInfo.InvariantCulture);
            // Integer division picks the row: the fifth button (shown = 4) lands in column 1, row
            // 1, at (0, -40).
            var at = new Vector2(-300f + (shown % 3) * 300f, 80f - (shown / 3) * 120f);
            var button = MenuUI.MakeButton(t, "Level" + n.ToString(CultureInfo.InvariantCulture), label, at, new Vector2(270f, 96f), () => Play(level));
            first ??= button;
            shown++;
        }
        var back = ComingPanel.BackButton(t);
        // With no scene registered first stays null, and the selection falls to the back button.
        panel.firstSelected = first ?? back;
        return panel;
    }

    public static void Play(int buildIndex)
    {
        Store.gameMode = Store.GameMode.Career;
        Loading_Manager.instance.Load_Level(buildIndex, 0f, true, false);
    }
}
