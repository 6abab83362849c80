using KartRace.Engine.Objects;
using System.Numerics;

namespace KartRace.Game.Items;

/// <summary>
/// Where coins and attack pickups go, and the switch that leaves every track item out of a race (a race run
/// without them reproduces the results races had before items existed).
/// </summary>
public static class TrackItems
{
    /// <summary>Coins, pickups, boost pads and computer throws are built into race scenes.</summary>
    public static bool Enabled = true;

    private static bool _launchDefault = true;

    /// <summary>The command line's choice: what <see cref="Enabled"/> returns to at every engine reset.</summary>
    public static bool LaunchDefault
    {
        get => _launchDefault;
        set
        {
            _launchDefault = value;
            Enabled = value;
        }
    }

    /// <summary>Chance a point is passed over: a point gets an item when its draw is above this.</summary>
    public const float SkipChance = 0.85f;

    /// <summary>Seconds after the scene starts before items are scattered (and then only once the track exists).</summary>
    public const float ScatterDelay = 2f;

    /// <summary>
    /// The track the race is run on exists: the point list is built and, online, it is the server's level, not
    /// the waiting room's.
    /// </summary>
    public static bool RacedTrackReady()
    {
        if (Kart.PlayerCar.pointList is null) return false;
        var gm = Race.GameManager.gamemanager;
        return gm is null || !gm.IsAlive() || !gm.multiplayer || gm.onlineLevelReady;
    }

    /// <summary>
    /// The points that get an item: of points 3 to count - 3, each whose uniform draw is above 0.85. The first
    /// three and the last two points never do, so a track of five points or fewer gets none.
    /// </summary>
    public static void Scatter(IReadOnlyList<Vector3> points, Func<float> draw, List<int> into)
    {
        into.Clear();
        for (int i = 3; i <= points.Count - 3; i++)
        {
            if (draw() > SkipChance) into.Add(i);
        }
    }
}
