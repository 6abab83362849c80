/*
 * Builds the career page and hands its parts to two components on the panel: MainMenu receives the
 * slider, the page width and the world dots, while selectLevels receives the tiles, stars and
 * state texts. Build allocates the selectLevels arrays first, then Page fills them world by world
 * through a running level number. The arrows, direct play and the tiles call into those
 * components, and each opening of the panel calls Set_Levels. Star images share one sprite,
 * painted in code on first use.
 */
using System.Globalization;
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.RacingUI;
using KartRace.Game.Frontend.Settings;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Race;

namespace KartRace.Game.Content.Frontend;

/// <summary>
/// The career page "Level": the world carousel (a page of five level tiles per world behind a window, sliding
/// between worlds, with arrows and an indicator per world) over the level grid of all thirty tiles, the difficulty,
/// direct play and back.
/// </summary>
public static class CareerScreen
{
    /// <summary>The worlds' titles on the carousel: the names the worlds are authored with.</summary>
    public static readonly string[] WorldNames = Worlds.WorldTable.All.Select(w => w.Name.ToUpperInvariant()).ToArray();

    /// <summary>
    /// PageWidth is at once the window's width, the distance between neighbouring pages and the
    /// width given to MainMenu; the three must stay equal for a page to fill the window exactly.
    /// </summary>
    public const float PageWidth = 1200f, PageHeight = 540f;

    /// <summary>Heights of the world dots and the skip offer: a clear gap between the tiles, the dots, the offer and the buttons.</summary>
    private const float DotsY = -200f, SkipY = -290f;
    private static readonly Vector2 Tile = new(206f, 290f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Color TileColour = new(0.16f, 0.46f, 0.86f);

    /// <summary>
    /// Painted once and then shared by the star images; the colour belongs to each image, so the
    /// texture stays white.
    /// </summary>
    private static Sprite? _star;

    /// <summary>A white five-pointed star, tinted per image: earned or not.</summary>
    public static Sprite StarSprite => _star ??= Sprite.Whole(PaintStar(64));

    /// <summary>
    /// Paints the star pixel by pixel with an even-odd test: a point is inside when a ray from it
    /// towards larger x crosses the outline an odd number of times.
    /// </summary>
    private static Texture2D PaintStar(int size)
    {
        var t = new Texture2D(size, size, "star");
        Span<Vector2> corners = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Corners go round in steps of 36 degrees from straight up, alternating tip and notch:
            // corner 0 is (0.5, 0.98), corner 1 about (0.38, 0.66).
            float a = MathF.PI / 2f + i * MathF.PI / 5f;
            float r = i % 2 == 0 ? 0.48f : 0.2f;
            corners[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.5f + r * MathF.Sin(a));
        }
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Samples the pixel's centre, in the same 0 to 1 space as the corners.
                var p = new Vector2((x + 0.5f) / size, (y + 0.5f) / size);
                bool inside = false;
                // j trails i by one corner and starts at 9, so the first pass tests the edge that
                // closes the outline.
                for (int i = 0, j = 9; i < 10; j = i++)
                {
                    // The first condition passes only edges whose ends lie on different sides of
                    // the pixel's height. It also rules out level edges, so the division below it
                    // never meets a zero.
                    if ((corners[i].Y > p.Y) != (corners[j].Y > p.Y) &&
                        p.X < (corners[j].X - corners[i].X) * (p.Y - corners[i].Y) / (corners[j].Y - corners[i].Y) + corners[i].X)
                        inside = !inside;
                }
                // Outside pixels are white with zero alpha, so blending across the edge changes
                // the opacity and not the hue.
                t.SetPixel(x, y, inside ? Color.white : new Color(1f, 1f, 1f, 0f));
            }
        }
        t.Apply();
        return t;
    }

    public static void Register() => FrontEndPanels.Register(FrontEndPanels.Career, Build);

    public static UiPanel Build(Transform parent)
    {
        var panel = MenuUI.Panel(parent, FrontEndPanels.Career);
        var t = panel.transform;
        MenuUI.Heading(t, Store.CareerTitle, 440f, 80f);

        // The window stays put and masks its children; the slider inside it is what MainMenu gets
        // to move, with the pages as its children.
        var window = UIFactory.CreateRect(t, "Carousel", new Vector2(PageWidth, PageHeight));
        window.Place(Centre, Centre, new Vector2(0f, 40f), new Vector2(PageWidth, PageHeight));
        window.gameObject.AddComponent<RectMask2D>();
        var slider = UIFactory.CreateRect(window, "LevelSlider", new Vector2(PageWidth, PageHeight));
        slider.Place(Centre, Centre, Vector2.Zero, new Vector2(PageWidth, PageHeight));

        var menu = panel.gameObject.AddComponent<MainMenu>();
        var grid = panel.gameObject.AddComponent<selectLevels>();
        menu.grid = grid;
        menu.LevelSlider = slider;
        menu.pageWidth = PageWidth;
        int levels = CareerRules.Levels;
        // The arrays are indexed by level number minus one, with three stars in a row per level.
        // They must exist before the Page calls below, which write into them, and
        // CareerRules.Levels must cover the worlds times the levels per world.
        grid.levels = new Button?[levels];
        grid.stars = new Image?[levels * 3];
        grid.states = new Text?[levels];
        for (int w = 0; w < CareerRecords.Worlds; w++) Page(slider, w, grid);

        var previous = MenuUI.MakeButton(t, "PreviousWorld", "<", new Vector2(-700f, 40f), new Vector2(110f, 140f), menu.PreviousButton, MenuUI.QuietButton, 60f);
        MenuUI.MakeButton(t, "NextWorld", ">", new Vector2(700f, 40f), new Vector2(110f, 140f), menu.NextButton, MenuUI.QuietButton, 60f);
        menu.LevelOn = Indicators(t);

        var play = MenuUI.MakeButton(t, "DirectPlay", "PLAY NEXT LEVEL", new Vector2(-230f, -420f), new Vector2(440f, 96f), menu.OnClick_DirectPlay, fontSize: 40f);
        // The row's first button: Left stays, where the nearest-widget rule would climb to the world arrow.
        play.navigation = new Navigation(NavigationMode.Automatic, selectOnLeft: play);
        var skip = MenuUI.MakeButton(t, "SkipLevel", "SKIP A LEVEL: BONUS BREAK", new Vector2(0f, SkipY), new Vector2(520f, 62f), selectLevels.SkipLevelWithWatchVideo, MenuUI.QuietButton, 32f);
        grid.skipButton = skip.gameObject;
        // Starts hidden; the offer component gets the button together with an extra condition,
        // that SkipTarget names a level, 0 meaning there is none.
        skip.gameObject.SetActive(false);
        var offer = panel.gameObject.AddComponent<Services.Video_Ad_Button_Blink>();
        offer.Button_Ad = skip.gameObject;
        offer.alsoNeeds = () => CareerRules.SkipTarget() != 0;
        MenuUI.MakeButton(t, "BackButton", ComingPanel.BackLabel, new Vector2(230f, -420f), new Vector2(380f, 96f), ComingPanel.GoBack, MenuUI.QuietButton);
        DifficultyRow(t);

        // Each opening shows the keys as they are now: a race may have been won since.
        panel.OnOpenEvent.AddListener(_ => menu.Set_Levels());
        panel.firstSelected = play;
        _ = previous;
        return panel;
    }

    /// <summary>
    /// Adds one world's page to the slider and files its widgets in the grid. The world counts from
    /// 0 and also indexes WorldNames, which therefore needs an entry for each world in
    /// CareerRecords.
    /// </summary>
    private static void Page(RectTransform slider, int world, selectLevels grid)
    {
        var page = UIFactory.CreateRect(slider, "World" + (world + 1), new Vector2(PageWidth, PageHeight));
        // World 0 sits in the window and each later one a full page further right: world 2 is at x
        // = 2400.
        page.Place(Centre, Centre, new Vector2(world * PageWidth, 0f), new Vector2(PageWidth, PageHeight));
        string title = "WORLD " + (world + 1).ToString(CultureInfo.InvariantCulture) + "  \u00b7  " + WorldNames[world];
        MenuUI.Label(page.transform, "WorldName", title, 54f, new Vector2(0f, 210f), new Vector2(1100f, 80f), MenuUI.Body, bold: true);
        for (int l = 0; l < CareerRecords.LevelsPerWorld; l++)
        {
            // Level numbers run on from 1 across the worlds. With five levels per world, world 2
            // and l = 3 give level 14, shown as "3-4", stored at levels[13] and stars[39] to
            // stars[41]. Declared inside the loop, n is separate for each tile's click handler.
            int n = world * CareerRecords.LevelsPerWorld + l + 1;
            string code = (world + 1).ToString(CultureInfo.InvariantCulture) + "-" + (l + 1).ToString(CultureInfo.InvariantCulture);
            var tile = MenuUI.MakeButton(page.transform, "Level" + n.ToString(CultureInfo.InvariantCulture), code,
                new Vector2((l - 2) * (Tile.X + 24f), -30f), Tile, () => grid.Play(n), TileColour, 64f);
            // Moves the code up to the tile's top edge, leaving the middle for the stars and the
            // bottom for the state text.
            if (MenuUI.ButtonText(tile) is { } label)
            {
                label.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(Tile.X, 100f));
                label.bold = true;
            }
            grid.levels[n - 1] = tile;
            for (int k = 0; k < 3; k++)
            {
                var star = UIFactory.CreateImage(tile.transform, "Star" + k, MenuUI.Title, StarSprite, new Vector2(50f, 50f));
                // Keeps the star from catching pointer hits meant for the tile beneath it.
                star.raycastTarget = false;
                star.rectTransform.Place(Centre, Centre, new Vector2((k - 1) * 54f, -28f), new Vector2(50f, 50f));
                grid.stars[(n - 1) * 3 + k] = star;
            }
            grid.states[n - 1] = MenuUI.Label(tile.transform, "State", "", 22f, new Vector2(0f, -100f), new Vector2(Tile.X - 10f, 64f), MenuUI.Body, bold: true);
        }
    }

    /// <summary>The difficulty the next level is raced at, chosen where the level is started: right of BACK, clear of the skip offer.</summary>
    private static void DifficultyRow(Transform parent)
    {
        var size = new Vector2(340f, 70f);
        MenuUI.Label(parent, "Difficulty Label", "Difficulty", 30f, new Vector2(640f, -362f), new Vector2(340f, 40f), MenuUI.Body);
        // The chosen difficulty's numeric value is the starting index, so DifficultyNames.Labels
        // must keep the order of those values.
        var stepper = UIFactory.CreateStepper(parent, "Difficulty", DifficultyNames.Labels, (int)RaceDifficulty.Chosen, size);
        stepper.GetComponent<RectTransform>()!.Place(Centre, Centre, new Vector2(640f, -420f), size);
        if (stepper.targetGraphic is Image image) image.color = MenuUI.QuietButton;
        if (stepper.label is not null) stepper.label.fontSize = 32f;
        DifficultyChoice.Attach(stepper);
    }

    /// <summary>
    /// Makes a dot per world with a lit image as its child, switched off at first. The returned
    /// array holds the outer dots in world order, so the lit image is reached through its dot.
    /// </summary>
    private static SceneObject?[] Indicators(Transform parent)
    {
        var dots = new SceneObject?[CareerRecords.Worlds];
        for (int w = 0; w < dots.Length; w++)
        {
            // Centres the row for any number of dots: six run from -130 to 130. Dividing by 2f
            // keeps the half step that an even count needs.
            float x = (w - (dots.Length - 1) / 2f) * 52f;
            var dot = UIFactory.CreateImage(parent, "WorldDot" + (w + 1), MenuUI.QuietButton, size: new Vector2(30f, 30f));
            dot.raycastTarget = false;
            dot.rectTransform.Place(Centre, Centre, new Vector2(x, DotsY), new Vector2(30f, 30f));
            var on = UIFactory.CreateImage(dot.transform, "On", MenuUI.Title, size: new Vector2(30f, 30f));
            on.raycastTarget = false;
            on.rectTransform.Stretch();
            on.gameObject.SetActive(false);
            dots[w] = dot.gameObject;
        }
        return dots;
    }
}
