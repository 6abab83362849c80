using System.Collections;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.Timing;
using KartRace.Game.Kart;

namespace KartRace.Game.Items;

/// <summary>The attack pickup spawner: scatters copies of <see cref="Reward"/> on track points once the track exists.</summary>
public sealed class RandomReward : Behaviour
{
    /// <summary>The pickup template's name.</summary>
    public string Reward = string.Empty;

    public static RandomReward? instance;

    /// <summary>Draws which points get a pickup; tests seed it.</summary>
    public Rng Random = Rng.Shared;

    public readonly List<SceneObject> Placed = new();

    protected override void Start()
    {
        instance = this;
        StartCoroutine(Scatter());
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private IEnumerator Scatter()
    {
        yield return new WaitForSeconds(TrackItems.ScatterDelay);
        // Online the raced track is built only when the server's level is switched on; wait for it however long that is.
        yield return new WaitUntil(TrackItems.RacedTrackReady);
        var points = PlayerCar.pointList!;
        var chosen = new List<int>();
        TrackItems.Scatter(points, Random.NextValue, chosen);
        for (int i = 0; i < chosen.Count; i++)
        {
            var copy = Templates.Instantiate(Reward);
            if (copy is null) yield break;
            copy.transform.position = points[chosen[i]];
            Placed.Add(copy);
        }
    }
}
