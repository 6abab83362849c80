/*
 * Lays out the leaderboard page and leaves its content to the GPG component on the panel. Build
 * creates the title, the header, a fixed set of empty rows and the status texts, and stores
 * references to them in GPG, whose methods the board arrows, the sign-in button and the post
 * button call. GPG_Login sits beside it and reports back through two callbacks that hide or show
 * the sign-in button. Row and Column place the same four columns, one for the data and one for the
 * headings.
 */
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Services;

namespace KartRace.Game.Content.Frontend;

/// <summary>
/// The leaderboard page: one board at a time (the time trial, then each level's best career lap), its top ten
/// with the player's own row highlighted, sign-in and the post-best button.
/// </summary>
public static class LeaderboardPanel
{
    private const float RowHeight = 50f, RowWidth = 1100f;

    public static void Register() => FrontEndPanels.Register(FrontEndPanels.Leaderboard, Build);

    public static UiPanel Build(Transform parent)
    {
        var panel = MenuUI.Panel(parent, FrontEndPanels.Leaderboard);
        var t = panel.transform;
        MenuUI.Heading(t, "LEADERBOARD", 440f, 72f);
        // The widgets below are assigned to this component's fields as they are made; the texts
        // start empty.
        var screen = panel.gameObject.AddComponent<GPG>();
        screen.titleText = MenuUI.Label(t, "BoardTitle", "", 40f, new Vector2(0f, 360f), new Vector2(800f, 60f), MenuUI.Body, bold: true);
        MenuUI.MakeButton(t, "PrevBoardButton", "<", new Vector2(-480f, 360f), new Vector2(90f, 70f), () => screen.NextBoard(-1), MenuUI.QuietButton);
        MenuUI.MakeButton(t, "NextBoardButton", ">", new Vector2(480f, 360f), new Vector2(90f, 70f), () => screen.NextBoard(1), MenuUI.QuietButton);

        // Tall enough for the rows plus one header line, with 20 to spare above and below: ten
        // rows give 590.
        var card = MenuUI.CardRect(t, "Card", new Vector2(RowWidth + 60f, RowHeight * (GPG.Rows + 1) + 40f), new Vector2(0f, 30f));
        // Centre of the header line. With ten rows it is 250, so the header covers 225 to 275, and
        // the rows, shifted down by half a line, cover -275 to 225 and meet it without overlap.
        float top = RowHeight * GPG.Rows / 2f;
        Column(card.transform, "Header", top, "#", "NAME", "TIME", "DATE", MenuUI.Muted);
        var rows = UIFactory.CreateRect(card.transform, "Rows", new Vector2(RowWidth, RowHeight * GPG.Rows));
        rows.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -RowHeight / 2f), new Vector2(RowWidth, RowHeight * GPG.Rows));
        for (int i = 0; i < GPG.Rows; i++) Row(rows.transform, i);
        // GPG gets just the container, so the rows and their texts are reachable from it as
        // children, by order or by name.
        screen.lbCont = rows.transform;
        screen.emptyText = MenuUI.Label(card.transform, "EmptyBoard", "", 36f, new Vector2(0f, -RowHeight / 2f), new Vector2(RowWidth, 60f), MenuUI.Muted);
        screen.statusText = MenuUI.Label(t, "Status", "", 28f, new Vector2(0f, -320f), new Vector2(1400f, 44f), MenuUI.Muted);

        var login = panel.gameObject.AddComponent<GPG_Login>();
        var signIn = MenuUI.MakeButton(t, "SignInButton", "SIGN IN", new Vector2(-420f, -420f), new Vector2(340f, 80f), () => screen.SignIn(login), MenuUI.QuietButton, 34f);
        MenuUI.MakeButton(t, "PostBestButton", "POST MY BEST", new Vector2(420f, -420f), new Vector2(340f, 80f), screen.OnAddScoreToLeaderBoard, MenuUI.QuietButton, 34f);
        // Set after the button exists, since both callbacks capture it: a successful login hides
        // it, a failed one brings it back.
        login.onSuccess = () => signIn.gameObject.SetActive(false);
        login.onFailed = () => signIn.gameObject.SetActive(true);
        panel.firstSelected = ComingPanel.BackButton(t, -420f);
        return panel;
    }

    /// <summary>
    /// Hangs a row from the container's top edge, index lines down: index 3 sits at -150. The
    /// cells' positions and widths repeat those in Column, so a column moved here must move there
    /// too.
    /// </summary>
    private static void Row(Transform parent, int index)
    {
        var row = UIFactory.CreateRect(parent, "Row" + index, new Vector2(RowWidth, RowHeight));
        row.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -RowHeight * index), new Vector2(RowWidth, RowHeight));
        Cell(row.transform, "RankContainer", "RankText", -480f, 100f, TextAlign.MiddleCenter);
        Cell(row.transform, "NameContainer", "NameText", -140f, 520f, TextAlign.MiddleLeft);
        Cell(row.transform, "TimeContainer", "TimeText", 230f, 220f, TextAlign.MiddleCenter);
        Cell(row.transform, "DateContainer", "DateText", 440f, 200f, TextAlign.MiddleCenter);
    }

    /// <summary>
    /// Wraps the text in a named box that carries the column's position; the text itself sits at
    /// the box's centre and fills it, so x is given once.
    /// </summary>
    private static void Cell(Transform row, string container, string text, float x, float width, TextAlign align)
    {
        var box = UIFactory.CreateRect(row, container, new Vector2(width, RowHeight));
        box.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, 0f), new Vector2(width, RowHeight));
        MenuUI.Label(box.transform, text, "", 34f, Vector2.Zero, new Vector2(width, RowHeight), GPG.RowColour, align);
    }

    /// <summary>
    /// Draws the heading line with one label per column and no boxes, as its texts are fixed here.
    /// The name heading is aligned left to stand over the left-aligned names.
    /// </summary>
    private static void Column(Transform parent, string name, float y, string rank, string player, string time, string date, Engine.Maths.Color colour)
    {
        var header = UIFactory.CreateRect(parent, name, new Vector2(RowWidth, RowHeight));
        header.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, y), new Vector2(RowWidth, RowHeight));
        MenuUI.Label(header.transform, "Rank", rank, 28f, new Vector2(-480f, 0f), new Vector2(100f, RowHeight), colour, bold: true);
        MenuUI.Label(header.transform, "Name", player, 28f, new Vector2(-140f, 0f), new Vector2(520f, RowHeight), colour, TextAlign.MiddleLeft, bold: true);
        MenuUI.Label(header.transform, "Time", time, 28f, new Vector2(230f, 0f), new Vector2(220f, RowHeight), colour, bold: true);
        MenuUI.Label(header.transform, "Date", date, 28f, new Vector2(440f, 0f), new Vector2(200f, RowHeight), colour, bold: true);
    }
}
