using System.Numerics;

namespace KartRace.Engine.Physics;

/// <summary>
/// The physics world's settings and queries: gravity, the layer collision matrix, ray casts and overlap tests.
/// Queries see the world as of the last physics step, plus colliders added or changed since (not transforms moved
/// since: call <see cref="SyncTransforms"/> for that). Main thread only.
/// </summary>
public static class Physics
{
    /// <summary>The "Ignore Raycast" layer's bit.</summary>
    public const int IgnoreRaycastLayer = 1 << 2;

    /// <summary>Every layer except "Ignore Raycast": the default mask of ray casts.</summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    private static readonly uint[] CollisionMatrix = new uint[LayerMask.Count];
    private static Vector3 _gravity = DefaultGravity;

    static Physics()
    {
        ResetMatrix();
        // Settings changed here are reset with the engine, which the physics system does.
        PhysicsWorld.EnsureRegistered();
    }

    /// <summary>Acceleration of every body with <see cref="Rigidbody.useGravity"/>, default (0, -9.81, 0).</summary>
    public static Vector3 gravity
    {
        get => _gravity;
        set
        {
            if (float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z)) _gravity = value;
        }
    }

    /// <summary>
    /// Steps the library on its worker threads. Results stay bit-identical either way; it pays off only with many
    /// bodies, and the workers keep cores busy between steps. Default false.
    /// </summary>
    public static bool multithreaded { get; set; }

    /// <summary>Makes colliders on the two layers pass through each other (or collide again); triggers included.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= LayerMask.Count || (uint)layer2 >= LayerMask.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0..31.");
        }
        MatrixChanges++;
        if (ignore)
        {
            CollisionMatrix[layer1] &= ~(1u << layer2);
            CollisionMatrix[layer2] &= ~(1u << layer1);
        }
        else
        {
            CollisionMatrix[layer1] |= 1u << layer2;
            CollisionMatrix[layer2] |= 1u << layer1;
        }
    }

    /// <summary>Whether colliders on the two layers pass through each other.</summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !LayersCollide(layer1, layer2);

    internal static bool LayersCollide(int layer1, int layer2) =>
        (uint)layer1 < LayerMask.Count && (uint)layer2 < LayerMask.Count && (CollisionMatrix[layer1] & (1u << layer2)) != 0;

    /// <summary>
    /// Casts a ray and reports the closest hit. Colliders the ray starts inside are not hit; triggers only with
    /// <see cref="QueryTriggerInteraction.Collide"/>; <paramref name="ignoreBody"/> (e.g. the caster's own) is skipped.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore, Rigidbody? ignoreBody = null) =>
        PhysicsWorld.Instance.Raycast(origin, direction, maxDistance, layerMask,
            queryTriggerInteraction == QueryTriggerInteraction.Collide, ignoreBody, out hitInfo);

    /// <summary>Whether a ray hits anything; see the overload with a hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore,
        Rigidbody? ignoreBody = null) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction, ignoreBody);

    /// <summary>Every collider along the ray (the nearest hit on each), nearest first. Allocates the array.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore)
    {
        var hits = PhysicsWorld.Instance.RaycastAll(origin, direction, maxDistance, layerMask,
            queryTriggerInteraction == QueryTriggerInteraction.Collide);
        return hits.Count == 0 ? Array.Empty<RaycastHit>() : hits.ToArray();
    }

    /// <summary>As <see cref="RaycastAll"/>, into <paramref name="results"/> (nearest first); returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore)
    {
        var hits = PhysicsWorld.Instance.RaycastAll(origin, direction, maxDistance, layerMask,
            queryTriggerInteraction == QueryTriggerInteraction.Collide);
        int n = Math.Min(hits.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = hits[i];
        return n;
    }

    /// <summary>The colliders that overlap a sphere. Allocates the array.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore)
    {
        var found = PhysicsWorld.Instance.OverlapSphere(position, radius, layerMask,
            queryTriggerInteraction == QueryTriggerInteraction.Collide);
        return found.Count == 0 ? Array.Empty<Collider>() : found.ToArray();
    }

    /// <summary>As <see cref="OverlapSphere"/>, into <paramref name="results"/>; returns how many were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.Ignore)
    {
        var found = PhysicsWorld.Instance.OverlapSphere(position, radius, layerMask,
            queryTriggerInteraction == QueryTriggerInteraction.Collide);
        int n = Math.Min(found.Count, results.Length);
        for (int i = 0; i < n; i++) results[i] = found[i];
        return n;
    }

    /// <summary>Applies transform moves made since the last step to the physics world now (the step does it anyway).</summary>
    public static void SyncTransforms() => PhysicsWorld.Instance.SyncForQuery(includeTransforms: true);

    /// <summary>
    /// Runs one physics step of <paramref name="step"/> seconds with its notices, outside the frame loop (tools,
    /// benchmarks). The frame loop steps physics by itself in every fixed step.
    /// </summary>
    public static void Simulate(float step) => PhysicsWorld.Instance.Step(step);

    internal static void ResetSettings()
    {
        _gravity = DefaultGravity;
        multithreaded = false;
        ResetMatrix();
        LayerMask.ResetNames();
    }

    private static void ResetMatrix()
    {
        Array.Fill(CollisionMatrix, uint.MaxValue);
        MatrixChanges++;
    }

    /// <summary>Grows with every change of the layer matrix (physics looks for the pairs it allows again then).</summary>
    internal static int MatrixChanges;
}
