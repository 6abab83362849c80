using System.Numerics;
using KartRace.Engine.Objects;

namespace KartRace.Engine.Physics;

/// <summary>What a ray cast hit.</summary>
public struct RaycastHit
{
    /// <summary>The hit point in world space.</summary>
    public Vector3 point { get; internal set; }

    /// <summary>The surface normal at the hit point (unit length, facing the ray's origin side).</summary>
    public Vector3 normal { get; internal set; }

    /// <summary>Distance from the ray's origin to the hit point.</summary>
    public float distance { get; internal set; }

    /// <summary>The collider hit.</summary>
    public Collider collider { get; internal set; }

    /// <summary>On a mesh collider, the index of the hit triangle in the mesh's triangle list (triangles / 3); else -1.</summary>
    public int triangleIndex { get; internal set; }

    /// <summary>On a mesh collider, the hit point's weights of the triangle's three vertices; else zero.</summary>
    public Vector3 barycentricCoordinate { get; internal set; }

    /// <summary>The rigid body the hit collider belongs to, if any.</summary>
    public Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The rigid body's transform when there is one, else the collider's.</summary>
    public Transform transform => rigidbody?.transform ?? collider.transform;
}
