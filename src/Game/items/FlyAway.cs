using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Timing;
using KartRace.Game.Kart;

namespace KartRace.Game.Items;

/// <summary>
/// What a collected coin or pickup does: rides above the kart, after half a second spins fast and flies up ever
/// faster, and is switched off two seconds after the pickup. The climb is per second, not per frame, so it looks
/// the same at any frame rate.
/// </summary>
public static class FlyAway
{
    /// <summary>Upward acceleration in units per second squared (what 2 x frame time per frame gives at 60 frames a second).</summary>
    public const float Acceleration = 120f;
    public const float SpinRate = 720f;
    public const float SpinAfter = 0.5f, GoneAfter = 2f;
    public static readonly System.Numerics.Vector3 Seat = new(0f, 4f, 0f);

    /// <summary>The item rides on the kart at (0, 4, 0) at half its scale; its own trigger is switched off first.</summary>
    // PERF: a pickup a few times a lap; one list for all (main thread).
    private static readonly List<Collider> Colliders = new(4);

    public static void Attach(SceneObject item, PlayerCar kart)
    {
        // A collider under the kart's body would become part of it.
        item.GetComponentsInChildren(false, Colliders);
        for (int i = 0; i < Colliders.Count; i++) Colliders[i].enabled = false;
        Colliders.Clear();
        item.transform.SetParent(kart.transform, true);
        item.transform.localPosition = Seat;
        item.transform.localScale *= 0.5f;
    }

    /// <summary>One frame of the climb: <paramref name="ySpeed"/> in units per second.</summary>
    public static void Step(Transform t, ref float ySpeed, float dt)
    {
        ySpeed += Acceleration * dt;
        var p = t.localPosition;
        p.Y += ySpeed * dt;
        t.localPosition = p;
    }
}
