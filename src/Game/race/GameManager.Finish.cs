using System.Collections;
using System.Globalization;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Race.Finish;
using KartRace.Game.Race.Hud;
using KartRace.Game.Services;

namespace KartRace.Game.Race;

/// <summary>
/// The finish: the goal rule of each level mode, the arrival order, the player's result (reward, best place and
/// time, the next level and world), the finish screen's fade-in and the skip.
/// </summary>
public sealed partial class GameManager
{
    /// <summary>Seconds the finish screen takes to fade in before it takes input.</summary>
    public const float FinishFadeSeconds = 1.5f;

    /// <summary>The online finish countdown started by the first human finisher.</summary>
    public const float OnlineFinishCountdown = 15f;

    private static readonly string[] LostHides = { RaceObjectNames.RetryButton, RaceObjectNames.NextButton, RaceObjectNames.HomeButton };

    /// <summary>The karts that finished, in arrival order.</summary>
    public readonly RaceArrivals arrivals = new();

    private readonly List<KeyWrite> _resultKeys = new();
    private bool _resultWritten;
    private float _finishClock = -1f, _finishTime;

    /// <summary>The keys the player's finish or skip wrote, with their values; empty until one has.</summary>
    public IReadOnlyList<KeyWrite> ResultKeys => _resultKeys;

    /// <summary>The player's result has been written (a won finish or a skip); nothing writes it again.</summary>
    public bool ResultWritten => _resultWritten;

    /// <summary>The win reward this race paid (0 until a won finish or a skip pays it).</summary>
    public int PaidReward { get; private set; }

    /// <summary>What the race earned the player: the win reward it paid and the coins picked up on the track.</summary>
    public int RaceEarnings => PaidReward + coinsCollected;

    /// <summary>The finish screen has faded in and takes input.</summary>
    public bool FinishScreenReady { get; private set; }

    /// <summary>
    /// The race time an arrival is stamped with: the race clock until the player's finish freezes it, then the
    /// frozen time plus the game time since, so karts arriving later keep their order and real gaps.
    /// </summary>
    public float ArrivalClock => _finishClock < 0f ? Chronometer.tiempo : _finishClock + (Time.time - _finishTime);

    /// <summary>A kart entered the goal: finishes it if the level's rule says so.</summary>
    public void Goal(PlayerCar K)
    {
        if (!K.IsAlive()) return;
        if (multiplayer)
        {
            // Online a remote kart finishes by its player's message, never by our goal.
            OnlineGoal(K);
            return;
        }
        switch (LevelGameMode)
        {
            case levelMode.circuit: CircuitFinish(K); break;
            case levelMode.timeTrial: TimeTrialFinish(K); break;
            case levelMode.race: RaceFinish(K); break;
        }
    }

    private void CircuitFinish(PlayerCar K)
    {
        if (!FinishRules.FinishesCircuit(K.lap, laps, K.finished)) return;
        K.finished = true;
        K.PositionInRace = finishpos;
        finishpos++;
        Arrive(K);
        if (!K.IsLocalPlayer) return;

        int place = K.PositionInRace;
        bool win = FinishRules.IsWin(place, minimunPosition);
        ForPlayers?.SetActive(true);
        ShowFinish(win);
        InGameInterFace?.SetActive(false);
        HideSceneObject(RaceObjectNames.SystemCanvas);
        finish = true;
        if (!win)
        {
            for (int i = 0; i < LostHides.Length; i++) FinishObject(LostHides[i])?.SetActive(false);
            BG?.SetActive(false);
            PlayerKeys.SaveSoon();
            K.Human = false;
            return;
        }
        WriteResult(K, place, pay: !multiplayer, showGroups: true, skip: false);
    }

    private void TimeTrialFinish(PlayerCar K)
    {
        if (!FinishRules.FinishesTimeTrial(K.IsLocalPlayer, K.lap, laps, K.finished)) return;
        K.finished = true;
        // Against the clock the lone finisher is first; its kart keeps the place the race gave it.
        Arrive(K, place: 1);
        InGameInterFace?.SetActive(false);
        ShowFinish(true);
        finish = true;
        if (ghost.IsAlive()) ghost!.PlayerFinished(Chronometer.tiempo);
        GPG.addScore(Chronometer.tiempo);
    }

    private void RaceFinish(PlayerCar K)
    {
        int pointCount = PlayerCar.pointList?.Count ?? 0;
        if (!FinishRules.FinishesRace(K.positionPoint, K.checkpoint, finishPoint, startPoint, pointCount, K.finished)) return;
        K.finished = true;
        // Nothing else gives a kart its place in a race level: the live place at the goal is its result. It is never
        // ahead of a kart that arrived before it, whose progress stopped at the line (an open road ends there).
        K.PositionInRace = cars is { Length: > 0 } ? Math.Max(K.GetCarPosition(cars), arrivals.Count + 1) : arrivals.Count + 1;
        Arrive(K);
        if (!K.IsLocalPlayer) return;

        int place = K.PositionInRace;
        playerPosition = place;
        bool win = FinishRules.IsWin(place, minimunPosition);
        InGameInterFace?.SetActive(false);
        HideSceneObject(RaceObjectNames.SystemCanvas);
        ShowFinish(win);
        finish = true;
        var caption = FinalCaption();
        if (caption is not null) caption.fontSize = FinishRules.RaceCaptionFontSize;
        if (!win)
        {
            K.Human = false;
            return;
        }
        if (caption is not null) caption.text = FinishRules.RaceCaption(place);
        WriteResult(K, place, pay: false, showGroups: false, skip: false);
    }

    /// <summary>
    /// Passes the level without racing it (a watched video): pays the win, records first place and opens what a
    /// win opens. The kart is finished and handed to the computer driver, so the goal cannot pay it again.
    /// </summary>
    public void RewardSkip()
    {
        if (_resultWritten || finish)
        {
            Log.Info("The race is already over; the skip changes nothing");
            return;
        }
        var K = PlayerCar.player;
        if (K.IsAlive())
        {
            K!.finished = true;
            K.PositionInRace = 1;
            Arrive(K);
        }
        Time.timeScale = 1f;
        HideSceneObject(RaceObjectNames.PauseScreen, required: false);
        ForPlayers?.SetActive(true);
        ShowFinish(true);
        InGameInterFace?.SetActive(false);
        HideSceneObject(RaceObjectNames.SystemCanvas);
        finish = true;
        WriteResult(K, 1, pay: true, showGroups: true, skip: true);
    }

    /// <summary>
    /// The player's won result, written once: coins (when paid), the level's best place and the levels it
    /// opens, the scene's best place and time, then an explicit save.
    /// </summary>
    private void WriteResult(PlayerCar? K, int place, bool pay, bool showGroups, bool skip)
    {
        if (_resultWritten) return;
        _resultWritten = true;
        _resultKeys.Clear();
        using (KeyWrites.Record(_resultKeys))
        {
            if (pay)
            {
                PaidReward = RewardWin;
                CareerRecords.PayWin(RewardWin, coinsCollected);
                string reward = RewardWin.ToString(CultureInfo.InvariantCulture) + "$";
                string coins = coinsCollected.ToString(CultureInfo.InvariantCulture) + "$";
                for (int i = 0; i < RaceObjectNames.PodiumPlaces; i++)
                {
                    SetFinishText(RaceObjectNames.RewardTextOf(i), reward);
                    SetFinishText(RaceObjectNames.CoinsTextOf(i), coins);
                }
            }
            if (showGroups) ShowPlaceGroups(place);

            int world = (int)envType + 1;
            bool complete = CareerRecords.RecordWorldWin(world, LevelNumber, place);
            if (complete && FinalCaption() is { } caption) caption.text = CareerRecords.GameCompleteCaption;

            string scene = SceneManager.GetActiveScene().name;
            // A skipped race has no time of its own: the clock would record a best time never driven.
            if (skip) CareerRecords.RecordScenePlace(scene, place);
            else CareerRecords.RecordSceneBest(scene, place, Chronometer.tiempo);
            PlayerKeys.SaveSoon();
        }
        if (K.IsAlive()) K!.Human = false;
    }

    private void Arrive(PlayerCar K) => Arrive(K, K.PositionInRace);

    private void Arrive(PlayerCar K, int place)
    {
        if (K.IsLocalPlayer && _finishClock < 0f)
        {
            _finishClock = Chronometer.tiempo;
            _finishTime = Time.time;
        }
        arrivals.Record(K, place, K.IsLocalPlayer ? Chronometer.tiempo : ArrivalClock);
    }

    /// <summary>Of each group (reward, coins, counter) only the entry of the place shows; none off the podium.</summary>
    private void ShowPlaceGroups(int place)
    {
        for (int i = 0; i < RaceObjectNames.PodiumPlaces; i++)
        {
            bool show = place == i + 1;
            FinishObject(RaceObjectNames.RewardTextOf(i))?.SetActive(show);
            FinishObject(RaceObjectNames.CoinsTextOf(i))?.SetActive(show);
            FinishObject(RaceObjectNames.CoinsCounterOf(i))?.SetActive(show);
        }
    }

    /// <summary>Shows the finish screen see-through and deaf to input, then fades it in.</summary>
    public void ShowFinish(bool win)
    {
        if (FinishMenu is null)
        {
            Log.Warning($"No finish screen \"{RaceObjectNames.FinishScreen}\" to show");
            return;
        }
        var group = FinishMenu.GetComponent<CanvasGroup>() ?? FinishMenu.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        FinishScreenReady = false;
        FinishMenu.SetActive(true);
        FinishMenu.GetComponent<FinalMenuScript>()?.Show(win);
        StartCoroutine(FadeInFinish(group));
    }

    private IEnumerator FadeInFinish(CanvasGroup group)
    {
        for (float t = 0f; t < FinishFadeSeconds; t += Time.deltaTime)
        {
            group.alpha = t / FinishFadeSeconds;
            yield return null;
        }
        group.alpha = 1f;
        group.interactable = true;
        FinishScreenReady = true;
        // The online standings follow here once the online race has them.
    }

    private Text? FinalCaption()
    {
        var screen = FinishMenu?.GetComponent<FinalMenuScript>();
        if (screen?.T_Final is { } caption) return caption;
        return FinishObject(RaceObjectNames.FinalCaption)?.GetComponent<Text>();
    }

    private void SetFinishText(string name, string text)
    {
        var label = FinishObject(name)?.GetComponent<Text>();
        if (label is null)
        {
            Log.Warning($"The finish screen has no text \"{name}\"");
            return;
        }
        label.text = text;
    }

    /// <summary>A named object of the finish screen or the podium, shown or not; else any active one in the scene.</summary>
    private SceneObject? FinishObject(string name)
    {
        var found = FindBelow(FinishMenu, name) ?? FindBelow(ForPlayers, name) ?? SceneObject.Find(name);
        if (found is null) Log.Warning($"The finish needs the scene object \"{name}\"");
        return found;
    }

    private static SceneObject? FindBelow(SceneObject? root, string name)
    {
        if (root is null) return null;
        var t = root.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.name == name) return child;
            var deeper = FindBelow(child, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    private static void HideSceneObject(string path, bool required = true)
    {
        var found = SceneObject.Find(path);
        if (found is not null) found.SetActive(false);
        else if (required) Log.Warning($"The finish needs the scene object \"{path}\"");
    }
}
