using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using KartRace.Game.Race;
using KartRace.Game.Race.Finish;

namespace KartRace.Game.Content;

/// <summary>
/// The finish screen "Gameplay_Finished" of a race scene: caption and result line, the podium "ScriptToEnable"
/// with its place captions, reward and coin texts, and the buttons. The race controller hides it at the start.
/// </summary>
public static class FinishScreenBuilder
{
    /// <summary>Above the race HUD.</summary>
    public const int SortOrder = 20;

    private static readonly Color Gold = new(1f, 0.78f, 0.18f), Silver = new(0.82f, 0.86f, 0.92f), Bronze = new(0.86f, 0.54f, 0.3f);
    private static readonly Color[] PlaceColours = { Gold, Silver, Bronze };
    private static readonly string[] PlaceCaptions = { "1ST PLACE!", "2ND PLACE", "3RD PLACE" };
    private static readonly float[] BlockX = { 0f, -300f, 300f }, BlockHeight = { 220f, 160f, 110f };
    private const float BlockWidth = 260f, BlockBase = -260f;

    public static SceneObject Build()
    {
        var canvas = UIFactory.CreateCanvas(RaceObjectNames.FinishScreen, sortOrder: SortOrder);
        var root = canvas.gameObject;
        root.AddComponent<CanvasGroup>();
        UIFactory.CreatePanel(root.transform, "Dim", new Color(0.03f, 0.05f, 0.1f, 0.8f));
        var screen = root.AddComponent<FinalMenuScript>();
        // The second menu set: it lowers the sun behind the results as they show, never during the race.
        root.AddComponent<KartRace.Game.Frontend.RaceMenus.IngameMenus>();

        screen.T_Final = Label(root.transform, RaceObjectNames.FinalCaption, FinalMenuScript.WonCaption, 96f, new Vector2(0f, 400f), new Vector2(1600f, 150f), Gold);
        screen.T_Final.bold = true;
        screen.ResultLine = Label(root.transform, "ResultLine", "", 44f, new Vector2(0f, 300f), new Vector2(900f, 64f), Color.white);

        BuildPodium(root.transform);
        BuildButtons(root.transform, screen);
        return root;
    }

    /// <summary>
    /// "System/Canvas": the overlay of the race's own controls (the in-race menus put theirs on it), hidden by
    /// the finish so nothing but the finish screen takes input.
    /// </summary>
    public static SceneObject BuildSystemCanvas()
    {
        var system = new SceneObject(RaceObjectNames.SystemRoot);
        var canvas = UIFactory.CreateCanvas(RaceObjectNames.SystemCanvasName, sortOrder: SortOrder - 5);
        canvas.transform.SetParent(system.transform, false);
        return canvas.gameObject;
    }

    private static void BuildPodium(Transform parent)
    {
        var podium = UIFactory.CreateRect(parent, RaceObjectNames.Podium);
        podium.Stretch();
        var end = podium.gameObject.AddComponent<EndPlayer>();
        end.Players = new List<Sprite>(RiderPortraits.All);

        // The stand shows only when the player is on it; the portraits stay empty until the podium draws them.
        var stand = UIFactory.CreateRect(podium.transform, "Stand");
        stand.Stretch();
        end.Stand = stand.gameObject;
        for (int i = 0; i < 3; i++)
        {
            var caption = Label(podium.transform, "LevelUpText" + (i + 1), PlaceCaptions[i], 64f, new Vector2(0f, 220f), new Vector2(900f, 90f), PlaceColours[i]);
            caption.bold = true;
            end.LevelUpText[i] = caption.gameObject;

            var block = UIFactory.CreateImage(stand.transform, "Podium" + (i + 1), PlaceColours[i]);
            block.rectTransform.Place(Centre, new Vector2(0.5f, 0f), new Vector2(BlockX[i], BlockBase), new Vector2(BlockWidth, BlockHeight[i]));
            var number = Label(block.transform, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 72f, Vector2.Zero, new Vector2(BlockWidth, 100f), new Color(0.1f, 0.1f, 0.14f));
            number.bold = true;

            var portrait = UIFactory.CreateImage(stand.transform, "PlayerSprite" + (i + 1), Color.white);
            portrait.raycastTarget = false;
            portrait.rectTransform.Place(Centre, new Vector2(0.5f, 0f), new Vector2(BlockX[i], BlockBase + BlockHeight[i] + 8f), new Vector2(RiderPortraits.Size, RiderPortraits.Size));
            end.PlayerSprites[i] = portrait;
        }

        // The reward column: one entry of each group per podium place, in that place's colour, all hidden until
        // a win shows the entry of its place; each carries its own caption so a loss shows no empty column.
        for (int i = 0; i < RaceObjectNames.PodiumPlaces; i++)
        {
            var reward = Label(podium.transform, RaceObjectNames.RewardTextOf(i), "0$", 64f, new Vector2(680f, 20f), new Vector2(400f, 80f), PlaceColours[i]);
            reward.bold = true;
            Label(reward.transform, "Caption", "REWARD", 34f, new Vector2(0f, 60f), new Vector2(400f, 50f), Color.white);
            var coins = Label(podium.transform, RaceObjectNames.CoinsTextOf(i), "0$", 64f, new Vector2(680f, -140f), new Vector2(400f, 80f), PlaceColours[i]);
            coins.bold = true;
            var counter = UIFactory.CreateImage(podium.transform, RaceObjectNames.CoinsCounterOf(i), PlaceColours[i], UISprites.circle);
            counter.rectTransform.Place(Centre, new Vector2(0.5f, 0.5f), new Vector2(600f, -80f), new Vector2(44f, 44f));
            Label(counter.transform, "Caption", "COINS", 34f, new Vector2(100f, 0f), new Vector2(160f, 50f), Color.white);
            reward.gameObject.SetActive(false);
            coins.gameObject.SetActive(false);
            counter.gameObject.SetActive(false);
        }
    }

    private static void BuildButtons(Transform parent, FinalMenuScript screen)
    {
        screen.RetryRaceButton = Button(parent, RaceObjectNames.RetryButton, "RETRY", -380f, -420f, screen.OnClick_Restart);
        screen.HomeBtn = Button(parent, RaceObjectNames.HomeButton, "MAIN MENU", 0f, -420f, screen.OnClick_Main);
        screen.ButtonNext = Button(parent, RaceObjectNames.NextButton, "NEXT", 380f, -420f, screen.OnClick_Next);
        // After a loss it takes the retry button's place.
        screen.ButtonRestart = Button(parent, "ButtonRestart", "TRY AGAIN", -380f, -420f, screen.OnClick_Restart);
        screen.LostHomeButton = Button(parent, "LostHomeButton", "MAIN MENU", 0f, -420f, screen.OnClick_Main);
        screen.LostHomeButton.SetActive(false);
        // The reward buttons show only while bonus breaks are offered; the screen shows them once it takes input.
        screen.Button75 = Button(parent, "Button75", "DOUBLE COINS", 680f, -300f, screen.OnClick_BreakReward);
        screen.Button25 = Button(parent, "Button25", "+25 COINS", 680f, -300f, screen.OnClick_BreakReward);
        ResizeButton(screen.Button75, 420f);
        ResizeButton(screen.Button25, 420f);
        screen.Button75.SetActive(false);
        screen.Button25.SetActive(false);
        Label(screen.Button75.transform, "Hint", "BONUS BREAK", 26f, new Vector2(0f, 66f), new Vector2(420f, 36f), Color.white);
        Label(screen.Button25.transform, "Hint", "BONUS BREAK", 26f, new Vector2(0f, 66f), new Vector2(420f, 36f), Color.white);
        screen.T_Reward = Label(parent, "RewardAwarded", "", 40f, new Vector2(680f, -300f), new Vector2(520f, 60f), Gold);
        screen.T_Total = Label(parent, "TotalCoins", "", 34f, new Vector2(-700f, 460f), new Vector2(480f, 50f), Color.white);
    }

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private static void ResizeButton(SceneObject button, float width)
    {
        var rect = button.GetComponent<RectTransform>()!;
        rect.Place(Centre, Centre, rect.anchoredPosition, new Vector2(width, 90f));
    }

    private static SceneObject Button(Transform parent, string name, string label, float x, float y, Action onClick)
    {
        var button = UIFactory.CreateButton(parent, name, label, onClick, new Vector2(320f, 90f));
        button.GetComponent<RectTransform>()!.Place(Centre, Centre, new Vector2(x, y), new Vector2(320f, 90f));
        if (button.transform.Find("Text")?.GetComponent<Text>() is { } text) text.fontSize = 40f;
        return button.gameObject;
    }

    private static Text Label(Transform parent, string name, string text, float size, Vector2 at, Vector2 box, Color colour)
    {
        var label = UIFactory.CreateText(parent, name, text, size, TextAlign.MiddleCenter, colour, box);
        label.raycastTarget = false;
        label.rectTransform.Place(Centre, Centre, at, box);
        return label;
    }
}
