using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Game.Kart;

namespace KartRace.Game.Race.Hud;

/// <summary>
/// The HUD's progress: the share of the way in a race level, "Lap n/m" in a circuit, the share of all laps in
/// the time trial (which after the first 15 s of the clock never goes down).
/// </summary>
public sealed class Percent : Behaviour
{
    /// <summary>The title is hidden at the start and gets its text this long after.</summary>
    public const float TitleDelay = 0.5f;

    public Text? text;
    public Text? titleText;
    /// <summary>The last shown time-trial percentage.</summary>
    public int percent;

    private string _lapText = string.Empty;
    private int _lapShown = -1, _lapsShown = -1;

    protected override void Start()
    {
        text ??= GetComponent<Text>();
        if (titleText is null) return;
        titleText.gameObject.SetActive(false);
        Invoke(ShowTitle, TitleDelay);
    }

    private void ShowTitle()
    {
        var gm = GameManager.gamemanager;
        if (titleText is null || gm is null) return;
        if (gm.LevelGameMode == GameManager.levelMode.race) titleText.text = RaceHudText.ProgressTitle;
        else if (gm.LevelGameMode == GameManager.levelMode.circuit)
        {
            titleText.text = RaceHudText.LapTitle;
            // "Lap n/m" names itself: a title above it would say the word twice.
            return;
        }
        titleText.gameObject.SetActive(true);
    }

    // PERF: every frame; the lap text is rebuilt only when the lap changes.
    protected override void Update()
    {
        var gm = GameManager.gamemanager;
        if (text is null || gm is null) return;
        switch (gm.LevelGameMode)
        {
            case GameManager.levelMode.race:
                text.text = RaceHudText.Percent(RaceHudText.RaceProgressPercent(GameManager.playerPoint, gm.startPoint, gm.finishPoint));
                break;
            case GameManager.levelMode.circuit:
                int lap = Math.Min(GameManager.playerLap, gm.laps);
                if (lap != _lapShown || gm.laps != _lapsShown)
                {
                    _lapShown = lap;
                    _lapsShown = gm.laps;
                    _lapText = RaceHudText.LapText(lap, gm.laps);
                }
                text.text = _lapText;
                break;
            case GameManager.levelMode.timeTrial:
                TimeTrial(gm, text);
                break;
        }
    }

    private void TimeTrial(GameManager gm, Text label)
    {
        var points = PlayerCar.pointList;
        // The player's own lap: the first kart of the field need not be the player.
        var player = PlayerCar.player;
        int lap = player.IsAlive() ? player!.lap : GameManager.playerLap;
        int progress = RaceHudText.TimeTrialPercent(GameManager.playerPoint, lap, points?.Count ?? 0, gm.laps);
        percent = RaceHudText.TimeTrialShown(GameManager.count, Chronometer.tiempo, GameManager.finish, progress, percent);
        label.text = RaceHudText.Percent(percent);
    }
}
