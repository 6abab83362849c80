using System.Globalization;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Game.Kart;
using KartRace.Game.Race.Hud;

namespace KartRace.Game.Race.Finish;

/// <summary>
/// The finish screen's own part until the result menus have their full panels: a caption by outcome, the
/// player's place and time, and buttons that go on, try again or go home. Space presses the default button.
/// </summary>
public sealed class FinishScreen : Behaviour
{
    public const string WonCaption = "Finished!", LostCaption = "Try again";

    /// <summary>The caption; the finish rule may replace it ("Awesome", "Good", "Game Complete!").</summary>
    public Text? T_Final;
    /// <summary>The player's place and race time.</summary>
    public Text? ResultLine;
    /// <summary>Goes on to the next level; shown after a win.</summary>
    public SceneObject? NextRaceButton;
    public SceneObject? RetryRaceButton;
    public SceneObject? HomeBtn;
    /// <summary>Tries the level again; shown after a loss in the retry button's place, which a lost circuit hides.</summary>
    public SceneObject? ButtonRestart;

    /// <summary>Front-end scene the home button returns to.</summary>
    public const int HomeScene = 0;

    public bool Won { get; private set; }

    /// <summary>Sets the screen up for the outcome; the finish rule then writes its own captions over it.</summary>
    public void Show(bool win)
    {
        Won = win;
        if (T_Final is not null) T_Final.text = win ? WonCaption : LostCaption;
        NextRaceButton?.SetActive(win);
        RetryRaceButton?.SetActive(win);
        HomeBtn?.SetActive(SceneManager.HasScene(HomeScene));
        ButtonRestart?.SetActive(!win);
        if (ResultLine is not null) ResultLine.text = DescribeResult(PlayerArrival());
    }

    /// <summary>"2nd  01:35:20": the player's place and race time as the finish recorded them.</summary>
    public static string DescribeResult(Arrival? arrival)
    {
        if (arrival is not { } a) return RaceClockFormat.Format(Chronometer.tiempo);
        string time = RaceClockFormat.Format(a.Time);
        return a.Place < 1 ? time : Ordinal(a.Place) + "  " + time;
    }

    private static Arrival? PlayerArrival()
    {
        var gm = GameManager.gamemanager;
        var player = PlayerCar.player;
        if (gm is null || player is null) return null;
        for (int i = 0; i < gm.arrivals.Count; i++)
        {
            if (ReferenceEquals(gm.arrivals[i].Car, player)) return gm.arrivals[i];
        }
        return null;
    }

    public static string Ordinal(int place)
    {
        string suffix = (place % 100) is >= 11 and <= 13 ? "th" : (place % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" };
        return place.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    protected override void Update()
    {
        var gm = GameManager.gamemanager;
        if (gm is null || !gm.FinishScreenReady || !Input.GetKeyUp(Key.Space)) return;
        if (Won && NextRaceButton is { activeInHierarchy: true }) OnClick_Next();
        else OnClick_Restart();
    }

    public void OnClick_Restart()
    {
        Time.timeScale = 1f;
        GameManager.gamemanager?.restart();
    }

    /// <summary>The next level by build index; the same one again when there is none yet.</summary>
    public void OnClick_Next()
    {
        Time.timeScale = 1f;
        int next = SceneManager.GetActiveScene().buildIndex + 1;
        if (SceneManager.HasScene(next)) SceneManager.LoadScene(next);
        else OnClick_Restart();
    }

    public void OnClick_Home()
    {
        Time.timeScale = 1f;
        if (SceneManager.HasScene(HomeScene)) SceneManager.LoadScene(HomeScene);
    }
}
