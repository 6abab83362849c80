using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;

namespace KartRace.Game.World;

/// <summary>
/// Draws the track pieces under its object in chunks of a few consecutive pieces, one mesh a chunk: each piece draws
/// a call per surface, so a long image-built level drew a hundred calls a frame. A chunk is merged once all its pieces
/// are bent and their shading is baked, then the pieces stop drawing; their colliders stay as they are.
/// </summary>
public sealed class PieceChunks : Behaviour
{
    /// <summary>Pieces merged into one mesh: a chunk culls as one, so more pieces means fewer calls and more triangles.</summary>
    public int piecesPerChunk = 4;

    public const string ChunkPrefix = "PieceChunk";

    private readonly List<List<MeshRenderer>> _pending = new();
    private readonly MeshMerge _merge = new();
    private int _made;
    private bool _collected;

    /// <summary>Chunks merged so far.</summary>
    public int ChunksMade => _made;

    /// <summary>Whether every piece now draws through a chunk.</summary>
    public bool Done => _collected && _pending.Count == 0;

    protected override void Update()
    {
        // Collected at the first frame, not in Start: by then every piece has run its own Start and bent itself.
        if (!_collected) Collect();
        // One chunk a frame at most: a merge copies a few thousand corners, and no frame should carry them all.
        for (int i = 0; i < _pending.Count; i++)
        {
            if (!Ready(_pending[i])) continue;
            Merge(_pending[i]);
            _pending.RemoveAt(i);
            break;
        }
        if (_pending.Count == 0) enabled = false;
    }

    private void Collect()
    {
        _collected = true;
        List<MeshRenderer>? chunk = null;
        int vertices = 0;
        for (int i = 0; i < transform.childCount; i++)
        {
            var piece = transform.GetChild(i).gameObject;
            if (piece.GetComponent<PieceShaperBase>() is null) continue;
            var renderer = piece.GetComponent<MeshRenderer>();
            var mesh = renderer?.Mesh;
            if (renderer is null || !renderer.enabled || mesh is null || mesh.vertexCount == 0) continue;
            if (chunk is null || chunk.Count >= piecesPerChunk || vertices + mesh.vertexCount > Mesh.MaxVertices)
            {
                chunk = new List<MeshRenderer>(piecesPerChunk);
                _pending.Add(chunk);
                vertices = 0;
            }
            chunk.Add(renderer);
            vertices += mesh.vertexCount;
        }
    }

    /// <summary>A piece is final once its shading, if it has any, has put its colours on the mesh.</summary>
    private static bool Ready(List<MeshRenderer> chunk)
    {
        for (int i = 0; i < chunk.Count; i++)
        {
            if (!chunk[i].IsAlive()) continue;
            var shading = chunk[i].GetComponent<VertexShadows>();
            if (shading is not null && shading.enabled && !shading.done) return false;
        }
        return true;
    }

    private void Merge(List<MeshRenderer> chunk)
    {
        Matrix4x4.Invert(transform.localToWorldMatrix, out var toChunk);
        _merge.Clear();
        for (int i = 0; i < chunk.Count; i++)
        {
            var r = chunk[i];
            if (!r.IsAlive() || r.Mesh is not { } mesh) continue;
            _merge.Add(mesh, r.transform.localToWorldMatrix * toChunk, r.sharedMaterials);
        }
        if (_merge.VertexCount == 0) return;
        var (merged, materials) = _merge.Build(ChunkPrefix + _made);
        var o = new SceneObject(merged.name);
        o.transform.SetParent(transform, false);
        o.layer = chunk[0].gameObject.layer;
        o.AddComponent<MeshFilter>().sharedMesh = merged;
        o.AddComponent<MeshRenderer>().sharedMaterials = materials;
        for (int i = 0; i < chunk.Count; i++)
        {
            if (chunk[i].IsAlive()) chunk[i].enabled = false;
        }
        _made++;
    }
}
