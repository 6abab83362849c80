using System.Collections;
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.Timing;
using KartRace.Game.Kart;

namespace KartRace.Game.Items;

/// <summary>
/// A spawner of track items: a little after the scene starts, and once the raced track's point list exists, it places
/// copies of its template on the points <see cref="TrackItems.Scatter"/> picks.
/// </summary>
public abstract class TrackScatter : Behaviour
{
    /// <summary>Draws which points get an item; tests seed it.</summary>
    public Rng Random = Rng.Shared;

    /// <summary>The copies placed, in track order.</summary>
    public readonly List<SceneObject> Placed = new();

    /// <summary>The template the copies are made from.</summary>
    protected abstract string TemplateName { get; }

    /// <summary>How far above its point a copy sits.</summary>
    protected virtual float Lift => 0f;

    protected IEnumerator Scatter()
    {
        yield return new WaitForSeconds(TrackItems.ScatterDelay);
        // Online the raced track is built only when the server's level is switched on (the waiting room's is not
        // raced); wait for it however long that is.
        yield return new WaitUntil(TrackItems.RacedTrackReady);
        var points = PlayerCar.pointList!;
        var chosen = new List<int>();
        TrackItems.Scatter(points, Random.NextValue, chosen);
        var lift = new Vector3(0f, Lift, 0f);
        for (int i = 0; i < chosen.Count; i++)
        {
            // At the top level, with the template's own rotation.
            var copy = Templates.Instantiate(TemplateName);
            if (copy is null) yield break;
            copy.transform.position = points[chosen[i]] + lift;
            Placed.Add(copy);
        }
    }
}
