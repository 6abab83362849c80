using KartRace.Engine.Objects;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;

namespace KartRace.Game.Race;

/// <summary>
/// The race clock: runs from "GO!" (count at or below 1), freezes at an offline finish, and shows mm:ss:cc. In an
/// online race it shows the finish countdown instead, and only one clock counts that down.
/// </summary>
public sealed class Chronometer : Behaviour
{
    public Text? _text;
    public SceneObject? activateObject;
    public bool finishCrono;
    public bool showedNext;

    public static Chronometer? chrono;
    /// <summary>Elapsed race time in seconds.</summary>
    public static float tiempo;

    private int _shownHundredths = -1;

    protected override void Start()
    {
        _text = GetComponent<Text>();
        tiempo = 0f;
        chrono = this;
        _shownHundredths = -1;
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
            SetText(GameManager.multiplayerCountdown.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        var (m, s, c) = RaceClockFormat.Split(tiempo);
        int stamp = (m * 60 + s) * 100 + c;
        // The label changes only when the shown hundredths do.
        if (stamp == _shownHundredths) return;
        _shownHundredths = stamp;
        SetText(RaceClockFormat.Format(tiempo));
    }

    private void SetText(string value)
    {
        if (_text is not null && _text.text != value) _text.text = value;
    }
}
