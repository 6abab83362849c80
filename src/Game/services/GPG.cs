using KartRace.Engine.Diagnostics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Game.Frontend;

namespace KartRace.Game.Services;

/// <summary>
/// The leaderboard screen and score posting: the top rows of one board with the player's own row highlighted,
/// the posting of time-trial finishes, and the button that posts the player's best.
/// </summary>
public sealed class GPG : Behaviour
{
    public const int Rows = 10;
    public const float MinimumScoreSeconds = 30f;
    public const long ScoreIntervalMs = 5000;
    public const string PostedSuccess = "Update Score Success", PostedFail = "Update Score Fail";

    public static readonly Color OwnRowColour = new(1f, 0.78f, 0.18f);
    public static readonly Color RowColour = new(0.9f, 0.93f, 1f);

    /// <summary>The leaderboard time-trial finishes go to.</summary>
    public static string leaderboard = ServiceSettings.TimeTrialLeaderboard;

    /// <summary>When the last score was posted (engine real time, ms); null before the first, so the first always posts.</summary>
    public static long? lastScoreTime;

    public static GPG? instance;

    public Transform? lbCont;
    public string RankTextPath = "RankContainer/RankText", NameTextPath = "NameContainer/NameText",
        TimeTextPath = "TimeContainer/TimeText", DateTextPath = "DateContainer/DateText";
    public SceneObject? loading;

    /// <summary>The board shown.</summary>
    public string board = ServiceSettings.TimeTrialLeaderboard;

    /// <summary>Shows the board's name and the sign-in state.</summary>
    public Text? titleText, statusText;

    /// <summary>Shown over the rows while the board has no times, so an empty table does not look broken.</summary>
    public Text? emptyText;

    public const string EmptyBoardText = "No times on this board yet: race to set the first.";

    protected override void Awake() => instance = this;

    protected override void OnEnable() => Refresh();

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Posts a finished time in seconds; too short, too soon after the last or not finite, it is not posted.</summary>
    public static bool addScore(float score) => addScore(score, leaderboard);

    public static bool addScore(float score, string board)
    {
        if (!float.IsFinite(score) || score < MinimumScoreSeconds) return false;
        long now = (long)(Time.realtimeSinceStartup * 1000.0);
        if (lastScoreTime is { } last && now - last < ScoreIntervalMs) return false;
        lastScoreTime = now;
        var screen = instance.IsAlive() ? instance : null;
        screen?.loading?.SetActive(true);
        // Kept at the hundredth the finish screen shows, so the board reads the same time.
        long ms = Race.Hud.RaceClockFormat.Milliseconds(score);
        GamesServices.Current.ReportScore(board, ms, kept =>
        {
            if (!kept) Log.Warning($"The time {ms} ms was not kept on the leaderboard \"{board}\"");
            if (!screen.IsAlive()) return;
            screen!.loading?.SetActive(false);
            if (screen.board == board) screen.Refresh();
        });
        return true;
    }

    /// <summary>A career lap of a level scene goes to its lap board; laps have no minimum and no spacing.</summary>
    public static void PostLap(float seconds, string sceneName)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f || string.IsNullOrEmpty(sceneName)) return;
        long ms = Race.Hud.RaceClockFormat.Milliseconds(seconds);
        string board = ServiceSettings.CareerLapLeaderboardPrefix + sceneName;
        GamesServices.Current.ReportScore(board, ms, kept =>
        {
            if (!kept) Log.Warning($"The lap {ms} ms was not kept on the leaderboard \"{board}\"");
        });
    }

    /// <summary>Posts the player's own best of the shown board again (signed in only) and says how it went.</summary>
    public void OnAddScoreToLeaderBoard()
    {
        var service = GamesServices.Current;
        if (!service.IsSignedIn) return;
        long best = 0;
        foreach (var e in service.Top(board, int.MaxValue))
        {
            if (e.Name != service.PlayerName) continue;
            best = e.Milliseconds;
            break;
        }
        if (best <= 0)
        {
            Log.Info(PostedFail + ": no time of yours on this board yet");
            MessageBox.Show("No time of yours on this board yet. Finish a time trial first.", MessageBox.DefaultButton, null);
            return;
        }
        service.ReportScore(board, best, kept =>
        {
            string said = kept ? PostedSuccess : PostedFail;
            if (kept) Log.Info(said);
            else Log.Error(said);
            MessageBox.Show(said, MessageBox.DefaultButton, null);
        });
    }

    /// <summary>Shows the next (or previous) board of the service, wrapping round.</summary>
    public void NextBoard(int step)
    {
        var ids = GamesServices.Current.Leaderboards();
        if (ids.Count == 0) return;
        int at = 0;
        for (int i = 0; i < ids.Count; i++)
        {
            if (ids[i] == board) at = i;
        }
        board = ids[((at + step) % ids.Count + ids.Count) % ids.Count];
        Refresh();
    }

    public const string SignInFailed = "Sign-in failed: choose your online name on the ONLINE page first.";

    /// <summary>The sign-in button: signs in through the screen's login (which adopts the account name) and shows the outcome.</summary>
    public void SignIn(GPG_Login? login = null)
    {
        if (login is not null) login.LogIn();
        else GamesServices.Current.SignIn(_ => { });
        if (!GamesServices.Current.IsSignedIn) MessageBox.Show(SignInFailed, MessageBox.DefaultButton, null);
        Refresh();
    }

    /// <summary>Fills the rows from the board; the rest stay empty.</summary>
    public void Refresh()
    {
        var service = GamesServices.Current;
        var top = service.Top(board, Rows);
        string own = service.PlayerName;
        for (int i = 0; i < Rows; i++)
        {
            if (i < top.Count) setScore(i, top[i].Name, top[i].Milliseconds, top[i].Date, top[i].Name == own);
            else setScore(i, string.Empty, 0);
        }
        if (emptyText is not null) emptyText.text = top.Count == 0 ? EmptyBoardText : "";
        if (titleText is not null) titleText.text = BoardTitle(board);
        if (statusText is not null)
        {
            statusText.text = service.IsSignedIn
                ? "Signed in as " + RichText.Escape(service.AccountName)
                : "Not signed in. Your times are kept as " + RichText.Escape(own) + ".";
        }
    }

    public void setScore(int index, string Name, long Time) => setScore(index, Name, Time, default, false);

    /// <summary>Fills one row; an empty name empties it. Names show literally, whatever markup they hold.</summary>
    public void setScore(int index, string Name, long Time, DateTime date, bool own)
    {
        if (lbCont is null || index < 0 || index >= lbCont.childCount) return;
        var row = lbCont.GetChild(index);
        bool empty = string.IsNullOrEmpty(Name);
        var colour = own ? OwnRowColour : RowColour;
        SetRowText(row, RankTextPath, empty ? "" : (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), colour);
        SetRowText(row, NameTextPath, empty ? "" : RichText.Escape(Name), colour);
        SetRowText(row, TimeTextPath, empty ? "" : FormatMilliseconds(Time), colour);
        SetRowText(row, DateTextPath, empty || date == default ? "" : date.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture), colour);
    }

    private static void SetRowText(Transform row, string path, string text, Color colour)
    {
        var label = row.Find(path)?.GetComponent<Text>();
        if (label is null) return;
        label.text = text;
        label.color = colour;
    }

    /// <summary>Seconds as mm:ss:cc, rounded to the nearest hundredth (halves to even) with the carries done.</summary>
    public static string formatTime(float time) => FromHundredths(Race.Hud.RaceClockFormat.Hundredths(time));

    /// <summary>A stored time as mm:ss:cc: whole hundredths of the milliseconds, as race timing reads them.</summary>
    public static string FormatMilliseconds(long milliseconds) => FromHundredths(Math.Max(milliseconds, 0) / 10);

    private static string FromHundredths(long hundredths) => Race.Hud.RaceClockFormat.FormatHundredths(hundredths);

    public static string BoardTitle(string board) =>
        board == ServiceSettings.TimeTrialLeaderboard ? "TIME TRIAL"
        : board.StartsWith(ServiceSettings.CareerLapLeaderboardPrefix, StringComparison.Ordinal)
            ? "BEST LAP: " + RichText.Escape(board[ServiceSettings.CareerLapLeaderboardPrefix.Length..]).ToUpperInvariant()
            : RichText.Escape(board);

    public static void Reset()
    {
        leaderboard = ServiceSettings.TimeTrialLeaderboard;
        lastScoreTime = null;
        instance = null;
    }
}
