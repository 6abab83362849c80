using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Game.Kart;
using KartRace.Game.Race.Track;

namespace KartRace.Game.Race;

public sealed partial class GameManager
{
    /// <summary>
    /// What a checkpoint entry means beyond the kart's own progress: a circuit's goal moves onto point 0 once a
    /// kart reaches its second lap zone, the computer driver gets its next target, the HUD statics follow the
    /// local player, and a kart that keeps driving back over passed triggers is put back on the track.
    /// </summary>
    public static void ApplyCheckpoint(PlayerCar car, TrackPoint trigger, PassEffects effects, GameManager? gm)
    {
        // Only a circuit's goal waits at point 0; a race level's goal stands on its finish point for good.
        if ((effects & PassEffects.SecondZoneReached) != 0 && gm is not null && gm.LevelGameMode == levelMode.circuit)
            gm.setfinish(0);

        if ((effects & PassEffects.LapCounted) != 0 && car.IsLocalPlayer && gm is not null)
        {
            if (car.lap < gm.laps) playerLap = car.lap;
            gm.PlayerLapCompleted();
        }

        if ((effects & PassEffects.Forward) != 0)
        {
            car.wrongway = 0f;
            var points = PlayerCar.pointList;
            if (points is not null && points.Count > 0)
            {
                // Past the second-to-last point the next point wraps to the start: a race's karts drive on over
                // the finish instead of turning back toward a start that may lie at the far end of an open road.
                car.pointv3 = gm is not null && gm.LevelGameMode == levelMode.race && car.point < trigger.mypunto
                    ? ComputerDriver.FinishTarget(points, gm.finishPoint)
                    : ComputerDriver.PassTarget(points, car.point, Rng.Shared, RaceDifficulty.Active);
            }
            if (car.IsLocalPlayer)
            {
                trigger.playerpass = true;
                playerPoint = trigger.mypunto;
                playerLap = car.lap;
            }
        }
        else if ((effects & PassEffects.Backward) != 0)
        {
            car.wrongway += 1f;
            if (car.wrongway >= RaceProgress.WrongWayEntries)
            {
                // Put back at its own next point, facing the right way: no points gained or lost for it.
                car.wrongway = 0f;
                car.resetCar();
            }
        }
    }
}
