using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Game.Frontend;
using KartRace.Game.Frontend.RacingUI;

namespace KartRace.Game.Content.Frontend;

/// <summary>
/// The daily reward page "DailyReward": five day tiles, the collect button while a bonus is due, the countdown to
/// the next one while it is not. Its manager lives on an object of its own, so the main panel's daily-bonus button
/// shows the countdown too.
/// </summary>
public static class DailyRewardPanel
{
    public const string ManagerName = "DailyRewardManager";

    private static readonly Vector2 Centre = new(0.5f, 0.5f), TileSize = new(250f, 330f);

    public static void Register() => FrontEndPanels.Register(FrontEndPanels.DailyReward, Build);

    public static UiPanel Build(Transform parent)
    {
        var panel = MenuUI.Panel(parent, FrontEndPanels.DailyReward);
        var t = panel.transform;
        MenuUI.Heading(t, "DAILY REWARD", 430f, 80f);
        MenuUI.Label(t, "Hint", "Come back every day: the bonus grows over five days in a row.", 34f, new Vector2(0f, 330f), new Vector2(1400f, 50f), MenuUI.Muted);

        var manager = new SceneObject(ManagerName).AddComponent<DailyRewardManager>();
        manager.RewardButtons = new DailyRewardButton?[5];
        for (int b = 0; b < 5; b++) manager.RewardButtons[b] = Tile(t, b);

        Engine.UI.Widgets.Button? back = null;
        var collect = MenuUI.MakeButton(t, "CollectButton", "COLLECT", new Vector2(0f, -225f), new Vector2(520f, 100f), () =>
        {
            manager.CollectDailyReward(false);
            // The collect button goes with the bonus; the selection moves to the way back.
            if (back is not null) Engine.UI.Events.EventSystem.current?.SetSelectedGameObject(back.gameObject);
        }, fontSize: 48f);
        manager.CollectButton = collect;
        // The doubled collect: a bonus break first, the bonus twice when it was watched to the end.
        var doubled = MenuUI.MakeButton(t, "CollectDoubledButton", "COLLECT x2: BONUS BREAK", new Vector2(0f, -335f), new Vector2(620f, 80f), () =>
        {
            Services.admanager.instance.ShowRewardedVideAdGeneric(() =>
            {
                manager.CollectDailyReward(true);
                if (back is not null) Engine.UI.Events.EventSystem.current?.SetSelectedGameObject(back.gameObject);
            }, "the bonus twice");
        }, MenuUI.QuietButton, 34f);
        var offer = panel.gameObject.AddComponent<Services.Video_Ad_Button_Blink>();
        offer.Button_Ad = doubled.gameObject;
        offer.alsoNeeds = manager.IsDailyBonus;
        manager.T_Result = MenuUI.Label(t, "Result", "", 40f, new Vector2(0f, -140f), new Vector2(900f, 60f), MenuUI.Title, bold: true);
        var timer = UIFactory.CreateRect(t, "Timer", new Vector2(900f, 140f));
        timer.Place(Centre, Centre, new Vector2(0f, -260f), new Vector2(900f, 140f));
        MenuUI.Label(timer.transform, "Caption", "NEXT BONUS IN", 34f, new Vector2(0f, 40f), new Vector2(800f, 50f), MenuUI.Muted, bold: true);
        manager.T1 = MenuUI.Label(timer.transform, "Countdown", "", 64f, new Vector2(0f, -25f), new Vector2(800f, 80f), MenuUI.Title, bold: true);
        manager.Timer = timer.gameObject;
        back = ComingPanel.BackButton(t, -445f);

        // The main panel's entry dims and counts down while nothing is due.
        var entry = parent.Find(FrontEndPanels.Main)?.Find(MainPanel.DailyRewardButtonName);
        if (entry is not null)
        {
            manager.CG = entry.GetComponent<CanvasGroup>() ?? entry.gameObject.AddComponent<CanvasGroup>();
            manager.buttonText = entry.Find("Text")?.GetComponent<Text>();
        }
        panel.OnOpenEvent.AddListener(_ => manager.ShowPopup());
        panel.firstSelected = collect;
        panel.OnOpenEvent.AddListener(_ =>
        {
            // With nothing to collect, the selection starts on the way back.
            if (!manager.IsDailyBonus()) Engine.UI.Events.EventSystem.current?.SetSelectedGameObject(back!.gameObject);
        });
        return panel;
    }

    private static DailyRewardButton Tile(Transform parent, int b)
    {
        var card = MenuUI.CardRect(parent, "Day" + (b + 1), TileSize, new Vector2((b - 2) * (TileSize.X + 30f), 60f));
        var group = card.gameObject.AddComponent<CanvasGroup>();
        var tile = card.gameObject.AddComponent<DailyRewardButton>();
        tile.CG = group;
        tile.T_Day = MenuUI.Label(card.transform, "Day", "", 40f, new Vector2(0f, 120f), new Vector2(230f, 56f), MenuUI.Body, bold: true);
        tile.TReward = MenuUI.Label(card.transform, "Reward", "", 44f, new Vector2(0f, 10f), new Vector2(230f, 130f), MenuUI.Title, bold: true);
        tile.TCollected = MenuUI.Label(card.transform, "State", "", 30f, new Vector2(0f, -120f), new Vector2(230f, 50f), MenuUI.Muted, bold: true);
        return tile;
    }
}
