using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Game.Race.Hud;
using KartRace.Game.Services;

namespace KartRace.Game.Race;

public sealed partial class GameManager
{
    private float _lapStartClock;

    /// <summary>The time trial's ghost (records the run, replays the best); null in other levels.</summary>
    public Ghost.TimeTrialGhost? ghost;

    /// <summary>The local player completed a lap of a career circuit: its time goes to the level's lap board.</summary>
    private void PlayerLapCompleted()
    {
        if (LevelGameMode == levelMode.timeTrial && !multiplayer && ghost.IsAlive()) ghost!.PlayerLap(Chronometer.tiempo);
        if (Mode != gameMode.career || LevelGameMode != levelMode.circuit || multiplayer) return;
        float now = Chronometer.tiempo;
        float lap = now - _lapStartClock;
        _lapStartClock = now;
        GPG.PostLap(lap, SceneManager.GetActiveScene().name);
    }
}
