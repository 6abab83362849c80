using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;

namespace KartRace.Game.World;

/// <summary>
/// An authoring aid: puts its spline node 3 units above the terrain below it (or, over a hole, above the
/// underside of what is overhead). It runs only while levels are being authored, and only against the static
/// world on <see cref="terrainMask"/>: a race never moves its nodes, and a kart or a trigger is no ground.
/// </summary>
#pragma warning disable IDE1006 // the scene's own component name
public sealed class Editor_SetSplineY : Behaviour
#pragma warning restore IDE1006
{
    public const float Clearance = 3f;

    /// <summary>On only in an authoring session; a shipped race leaves the nodes where they were authored.</summary>
    public static bool Authoring;

    public int terrainMask = Physics.DefaultRaycastLayers;

    public RaycastHit RH;

    protected override void Start()
    {
        if (!Authoring) return;
        var p = transform.position;
        if (TerrainHit(p, -Vector3.UnitY, out RH) || TerrainHit(p, Vector3.UnitY, out RH))
            transform.position = new Vector3(p.X, RH.point.Y + Clearance, p.Z);
    }

    private bool TerrainHit(Vector3 from, Vector3 direction, out RaycastHit nearest)
    {
        nearest = default;
        bool found = false;
        foreach (var hit in Physics.RaycastAll(from, direction, float.PositiveInfinity, terrainMask))
        {
            if (hit.collider.isTrigger || hit.collider.attachedRigidbody is not null) continue;
            if (found && hit.distance >= nearest.distance) continue;
            nearest = hit;
            found = true;
        }
        return found;
    }
}
