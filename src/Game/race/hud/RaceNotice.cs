using KartRace.Engine.Objects;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Game.Kart;

namespace KartRace.Game.Race.Hud;

/// <summary>The HUD's short notice (reset, final lap) for the local player's kart, on a plate that hides when there is none.</summary>
public sealed class RaceNotice : Behaviour
{
    public Text? text;
    /// <summary>The plate behind the text, switched with it.</summary>
    public SceneObject? plate;

    private readonly RaceNoticeState _state = new();
    private string? _shown;

    // PERF: constant strings; the plate switches only on a change.
    protected override void Update()
    {
        var gm = GameManager.gamemanager;
        var player = PlayerCar.player;
        string? notice = null;
        if (gm.IsAlive() && player.IsAlive())
        {
            int laps = gm!.LevelGameMode == GameManager.levelMode.race ? 0 : gm.laps;
            notice = _state.Step(player!.reseting, player.ResetCount, player.lap, laps, player.finished, Time.deltaTime);
        }
        if (ReferenceEquals(notice, _shown)) return;
        _shown = notice;
        if (text is not null && notice is not null) text.text = notice;
        plate?.SetActive(notice is not null);
    }
}
