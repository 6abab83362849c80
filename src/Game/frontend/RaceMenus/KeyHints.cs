using KartRace.Engine.Objects;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Game.Progress;

namespace KartRace.Game.Frontend.RaceMenus;

/// <summary>A new player's first race shows the few keys that matter for a few seconds, then fades them out; once.</summary>
public sealed class KeyHints : Behaviour
{
    public const float ShowSeconds = 9f, FadeSeconds = 1f;

    public CanvasGroup? group;

    private float _started;

    protected override void Start()
    {
        if (PlayerKeys.KeyHintsShown.Get() != 0)
        {
            gameObject.SetActive(false);
            return;
        }
        _started = Time.unscaledTime;
    }

    private bool _recorded;

    protected override void Update()
    {
        // Recorded once the race really runs: a race refused at its start leaves the saves alone.
        if (!_recorded && Race.GameManager.isStarted && Race.GameManager.gamemanager is { StartRefusal: null })
        {
            _recorded = true;
            PlayerKeys.KeyHintsShown.Set(1);
        }
        // Paused time does not count: the player has not seen them while a menu covers the race.
        if (Time.timeScale == 0f)
        {
            _started += Time.unscaledDeltaTime;
            return;
        }
        float t = Time.unscaledTime - _started;
        if (group is not null) group.alpha = t < ShowSeconds ? 1f : Math.Max(0f, 1f - (t - ShowSeconds) / FadeSeconds);
        if (t >= ShowSeconds + FadeSeconds) gameObject.SetActive(false);
    }
}
