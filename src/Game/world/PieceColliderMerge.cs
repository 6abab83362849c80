using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;

namespace KartRace.Game.World;

/// <summary>
/// Once the level builder's pieces are shaped, joins their colliders into one mesh with the pieces' shared corners
/// welded. Pieces meeting as separate meshes leave a seam the physics takes for an edge, and a kart's box driving
/// over it snags on the next piece's first triangle and stops dead; inside one mesh the edge filter smooths it.
/// </summary>
public sealed class PieceColliderMerge : Behaviour
{
    public const string ObjectName = "PieceCollision";

    /// <summary>Corners closer than this are one corner.</summary>
    public const float WeldDistance = 1e-3f;

    // The pieces shape themselves in their Start; every Start of the first frame has run before its Update.
    protected override void Update()
    {
        enabled = false;
        Merge(gameObject);
    }

    /// <summary>
    /// Replaces the solid mesh colliders under <paramref name="root"/> with one collider a friction value, in world
    /// space. Triggers stay as they are. Returns how many colliders were joined.
    /// </summary>
    public static int Merge(SceneObject root)
    {
        var groups = new Dictionary<float, WeldedMesh>();
        var joined = new List<MeshCollider>();
        foreach (var collider in root.GetComponentsInChildren<MeshCollider>())
        {
            if (collider.isTrigger || !collider.enabled || collider.triangles.Length < 3) continue;
            if (!groups.TryGetValue(collider.friction, out var mesh)) groups[collider.friction] = mesh = new WeldedMesh();
            mesh.Add(collider.vertices, collider.triangles, collider.transform.localToWorldMatrix);
            joined.Add(collider);
        }
        if (joined.Count < 2) return 0;
        foreach (var (friction, mesh) in groups)
        {
            var o = new SceneObject(ObjectName);
            var merged = o.AddComponent<MeshCollider>();
            merged.SetMesh(mesh.Vertices.ToArray(), mesh.Triangles.ToArray());
            merged.friction = friction;
        }
        foreach (var collider in joined) Destroy(collider);
        return joined.Count;
    }

    /// <summary>Triangles gathered in world space, each corner stored once.</summary>
    private sealed class WeldedMesh
    {
        private readonly Dictionary<(long, long, long), int> _corners = new();
        public readonly List<Vector3> Vertices = new();
        public readonly List<int> Triangles = new();

        public void Add(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> triangles, Matrix4x4 toWorld)
        {
            var index = new int[vertices.Length];
            for (int i = 0; i < vertices.Length; i++) index[i] = Corner(Vector3.Transform(vertices[i], toWorld));
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
                if ((uint)a >= (uint)index.Length || (uint)b >= (uint)index.Length || (uint)c >= (uint)index.Length) continue;
                // Welding may fold a sliver onto a line: it has no surface left to drive on.
                if (index[a] == index[b] || index[b] == index[c] || index[a] == index[c]) continue;
                Triangles.Add(index[a]);
                Triangles.Add(index[b]);
                Triangles.Add(index[c]);
            }
        }

        private int Corner(Vector3 p)
        {
            var key = ((long)MathF.Round(p.X / WeldDistance), (long)MathF.Round(p.Y / WeldDistance), (long)MathF.Round(p.Z / WeldDistance));
            if (_corners.TryGetValue(key, out int i)) return i;
            i = Vertices.Count;
            Vertices.Add(p);
            _corners[key] = i;
            return i;
        }
    }
}
