using KartRace.Engine.Scenes;
using KartRace.Game.Race.Hud;
using KartRace.Game.Services;

namespace KartRace.Game.Race;

public sealed partial class GameManager
{
    private float _lapStartClock;

    /// <summary>The local player completed a lap of a career circuit: its time goes to the level's lap board.</summary>
    private void PlayerLapCompleted()
    {
        if (Mode != gameMode.career || LevelGameMode != levelMode.circuit || multiplayer) return;
        float now = Chronometer.tiempo;
        float lap = now - _lapStartClock;
        _lapStartClock = now;
        GPG.PostLap(lap, SceneManager.GetActiveScene().name);
    }
}
