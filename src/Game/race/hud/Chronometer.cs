using KartRace.Engine.Objects;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;

namespace KartRace.Game.Race.Hud;

/// <summary>
/// The race clock: runs from "GO!" (count at or below 1), freezes at an offline finish, and shows mm:ss:cc. In an
/// online race it shows the finish countdown instead, and only one clock counts that down.
/// </summary>
public sealed class Chronometer : Behaviour
{
    public Text? _text;
    /// <summary>
    /// When set, the hundredths go on this label and <see cref="_text"/> shows only "mm:ss:", so the labels change
    /// by swapping cached strings: no text is built for the field that changes every frame.
    /// </summary>
    public Text? hundredthsText;
    public SceneObject? activateObject;
    /// <summary>The plate behind the clock: online it shows only while the finish countdown does, not as an empty box.</summary>
    public Image? plate;
    public bool finishCrono;
    public bool showedNext;

    public static Chronometer? chrono;

    /// <summary>The offline race clock moved on, with its new reading: what follows the clock (the ghost) keeps in step with it.</summary>
    public event Action<float>? advanced;
    /// <summary>Elapsed race time in seconds.</summary>
    public static float tiempo;

    private int _shownHundredths = -1;
    private int _shownSeconds = -1;

    // PERF: the hundredths field takes one of these instead of a new string each frame.
    private static readonly string[] TwoDigits = BuildTwoDigits();

    private static string[] BuildTwoDigits()
    {
        var table = new string[100];
        for (int i = 0; i < 100; i++) table[i] = i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
        return table;
    }

    protected override void Start()
    {
        _text = GetComponent<Text>();
        tiempo = 0f;
        chrono = this;
        _shownHundredths = -1;
        _shownSeconds = -1;
    }

    public void ActivateNext()
    {
        if (GameManager.finish && activateObject is not null && !activateObject.activeSelf) activateObject.SetActive(true);
    }

    protected override void LateUpdate()
    {
        if (!showedNext && GameManager.MatchFinished)
        {
            ActivateNext();
            showedNext = true;
        }
        var gm = GameManager.gamemanager;
        bool online = gm is not null && gm.multiplayer;
        if (GameManager.count > 1f || (GameManager.finish && !online)) return;
        if (online && !_wholeSeconds) WholeSecondsLayout();
        if (online && GameManager.multiplayerCountdown < 0f)
        {
            SetText(string.Empty);
            if (GameManager.finish) ActivateNext();
            return;
        }
        tiempo += Time.deltaTime;
        if (online)
        {
            if (chrono != this && finishCrono == GameManager.finish) chrono = this;
            if (chrono == this) GameManager.multiplayerCountdown -= Time.deltaTime;
            SetText(CountdownText(GameManager.multiplayerCountdown));
            return;
        }
        advanced?.Invoke(tiempo);
        var (m, s, c) = RaceClockFormat.Split(tiempo);
        int stamp = (m * 60 + s) * 100 + c;
        // The label changes only when the shown hundredths do.
        if (stamp == _shownHundredths) return;
        _shownHundredths = stamp;
        if (hundredthsText is null)
        {
            SetText(RaceClockFormat.Format(tiempo));
            return;
        }
        hundredthsText.text = TwoDigits[c];
        int wholeSeconds = m * 60 + s;
        if (wholeSeconds == _shownSeconds) return;
        _shownSeconds = wholeSeconds;
        SetText(RaceClockFormat.MinutesSeconds(wholeSeconds));
    }

    /// <summary>The online finish countdown in whole seconds, two digits, from the kept table while it fits.</summary>
    public static string CountdownText(float seconds)
    {
        float rounded = MathF.Round(seconds, MidpointRounding.AwayFromZero);
        return rounded is >= 0f and < 100f
            ? TwoDigits[(int)rounded]
            : seconds.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
    }

    private bool _wholeSeconds;

    /// <summary>Online the clock is the finish countdown in whole seconds: no hundredths, and the label centred on the plate.</summary>
    private void WholeSecondsLayout()
    {
        _wholeSeconds = true;
        if (hundredthsText is null) return;
        hundredthsText.text = string.Empty;
        if (_text is null) return;
        _text.alignment = Engine.Rendering.TextAlign.MiddleCenter;
        _text.rectTransform.Stretch(0f);
    }

    private void SetText(string value)
    {
        if (_text is not null && _text.text != value) _text.text = value;
        if (plate is not null && GameManager.gamemanager is { multiplayer: true })
        {
            bool shown = value.Length > 0;
            if (plate.enabled != shown) plate.enabled = shown;
        }
    }
}
