using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Game.Frontend;

namespace KartRace.Game.Content.Frontend;

/// <summary>The key map as a table of three columns (action, keyboard, gamepad), shared by the front end's and the pause menu's controls screens.</summary>
public static class KeyMapView
{
    public const float RowHeight = 50f;

    /// <summary>Draws the table with its top at <paramref name="top"/>; returns the y below its last row.</summary>
    public static float Build(Transform parent, float top, float width = 1200f)
    {
        float y = top;
        Row(parent, "Head", new KeyMap.Row("", "KEYBOARD", "GAMEPAD"), y, width, MenuUI.Title, bold: true);
        y -= RowHeight + 6f;
        y = Rows(parent, "Drive", KeyMap.Driving, y, width);
        y -= 16f;
        return Rows(parent, "Menu", KeyMap.Menus, y, width);
    }

    private static float Rows(Transform parent, string prefix, KeyMap.Row[] rows, float y, float width)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            Row(parent, prefix + i, rows[i], y, width, MenuUI.Body, bold: false);
            y -= RowHeight;
        }
        return y;
    }

    private static void Row(Transform parent, string name, KeyMap.Row row, float y, float width, Engine.Maths.Color colour, bool bold)
    {
        float col = width / 3f;
        var size = new Vector2(col - 20f, RowHeight);
        MenuUI.Label(parent, name + "Action", row.Action, 34f, new Vector2(-col, y), size, bold ? colour : MenuUI.Muted, Engine.Rendering.TextAlign.MiddleLeft, bold);
        MenuUI.Label(parent, name + "Keys", row.Keyboard, 34f, new Vector2(0f, y), size, colour, Engine.Rendering.TextAlign.MiddleLeft, bold);
        MenuUI.Label(parent, name + "Pad", row.Gamepad, 34f, new Vector2(col, y), size, colour, Engine.Rendering.TextAlign.MiddleLeft, bold);
    }
}
