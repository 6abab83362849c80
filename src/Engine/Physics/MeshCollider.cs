using System.Numerics;
using Jitter2.Collision.Shapes;
using KartRace.Engine.Diagnostics;

namespace KartRace.Engine.Physics;

/// <summary>
/// A static triangle mesh (a track, terrain, walls) in its object's local space and scale. However many triangles it
/// has, it is one collider: a body touching several of its triangles gets one contact with it.
/// Triangles collide and are hit by rays from their front side only: the side from which the vertices a, b, c
/// run so that Cross(b - a, c - a) points toward the viewer (a ground quad (0,0,0), (0,0,1), (1,0,1) faces up).
/// On a rigid body the mesh takes part only while the body is kinematic.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();
    private object? _source;
    private bool _warnedDynamic;

    /// <summary>
    /// The mesh the collider was built from: any object with public <c>vertices</c> (Vector3[]) and
    /// <c>triangles</c> or <c>indices</c> (int[]) members, such as the engine's render mesh. Assigning copies its
    /// data; assign again after changing the mesh. Null clears the collider.
    /// </summary>
    public object? sharedMesh
    {
        get => _source;
        set
        {
            if (value is null) SetMesh(Array.Empty<Vector3>(), Array.Empty<int>());
            else SetMesh(value);
        }
    }

    /// <summary>The vertices given, in the object's local space.</summary>
    public ReadOnlySpan<Vector3> vertices => _vertices;

    /// <summary>The triangle list given, three indices a triangle.</summary>
    public ReadOnlySpan<int> triangles => _triangles;

    /// <summary>The number of triangles given (including any skipped as degenerate).</summary>
    public int triangleCount => _triangles.Length / 3;

    /// <summary>Builds the collider from vertices and a triangle list (three indices per triangle); both are copied.</summary>
    public void SetMesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0)
        {
            Log.Warning($"MeshCollider on '{name}': {triangles.Length} indices is not a whole number of triangles; the rest is ignored.");
        }
        _vertices = (Vector3[])vertices.Clone();
        _triangles = (int[])triangles.Clone();
        _source = null;
        MarkShapeDirty();
    }

    /// <summary>Builds the collider from any object exposing <c>vertices</c> and <c>triangles</c> (or <c>indices</c>).</summary>
    public void SetMesh(object mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!MeshSource.TryRead(mesh, out var vertices, out var triangles))
        {
            throw new ArgumentException(
                $"{mesh.GetType().Name} has no public 'vertices' (Vector3[]) and 'triangles' or 'indices' (int[]).", nameof(mesh));
        }
        SetMesh(vertices, triangles);
        _source = mesh;
    }

    internal override bool IsMesh => true;

    internal override void BuildShapes(in Matrix4x4 toBody, Vector3 com, List<RigidBodyShape> into)
    {
        ShapeFactory.Mesh(this, toBody, com, _vertices, _triangles, into);
    }

    internal void WarnOnDynamicBody()
    {
        if (_warnedDynamic) return;
        _warnedDynamic = true;
        Log.Warning($"MeshCollider on '{name}' is under a non-kinematic Rigidbody: it takes part only while the body is kinematic.");
    }
}
