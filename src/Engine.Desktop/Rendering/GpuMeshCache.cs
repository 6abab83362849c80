using System.Numerics;
using KartRace.Desktop.Diagnostics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Rendering;
using EColor = KartRace.Engine.Maths.Color;
using EMesh = KartRace.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace KartRace.Desktop.Rendering;

/// <summary>
/// The GPU copies of engine meshes: one raylib mesh per submesh holding only the vertices that submesh uses; a
/// faceted submesh shares corners between its faces (<see cref="SharedCorners"/>) and is drawn by the shader that
/// takes each face's normal and colour from its last corner. Re-uploads when the engine mesh's version moves; frees
/// copies nobody drew for a while.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    internal sealed class Entry : GpuCacheEntry
    {
        public RlMesh[] Parts = Array.Empty<RlMesh>();

        /// <summary>Per part: its corners are shared, so it needs the shader that reads face values unblended.</summary>
        public bool[] Faceted = Array.Empty<bool>();

        /// <summary>Coarser copies for drawing far away, by level (index 0 unused); each built when first asked for.</summary>
        public Level[] Lods = Array.Empty<Level>();

        public int Triangles;

        /// <summary>The cache's frame when this version was uploaded: meshes rebuilt every frame get no coarse levels.</summary>
        public int UploadedFrame;
    }

    /// <summary>One coarse level's GPU parts; <see cref="Worth"/> is false when it saved too little to draw instead.</summary>
    internal struct Level
    {
        // Made only for a level worth drawing.
        public RlMesh[]? Parts;
        public bool[]? Faceted;
        public bool Built, Worth;
        public int Triangles;
    }

    /// <summary>Time a frame may spend making coarse levels (at least one is made); the rest draw finer meanwhile.</summary>
    private static readonly long LodBudgetTicks = System.Diagnostics.Stopwatch.Frequency / 1000;

    /// <summary>A level is kept only if it draws at most this share of the next finer one's triangles.</summary>
    private const float LodWorthShare = 0.8f;

    /// <summary>Frames a mesh must stay unchanged before coarse levels are made for it.</summary>
    private const int LodAfterSteadyFrames = 10;

    private int _frame;
    private long _lodTicksThisFrame;
    /// <summary>
    /// Larger meshes get no coarse levels: one build must fit in a frame's budget, and the builder's buffers are made
    /// for this size when the window opens, so no level built in a race allocates.
    /// </summary>
    private const int LodMaxVertices = 8192, LodMaxIndices = 3 * 8192;

    private readonly MeshLodBuilder _lod = new(LodMaxVertices, LodMaxIndices);

    private readonly FrameStampedCache<EMesh, Entry> _entries = new(Unload);
    private int[] _remap = Array.Empty<int>();
    private readonly SharedCorners _shared = new();

    public int Count => _entries.Count;

    /// <summary>The uploaded parts for a mesh, uploading or re-uploading it as needed.</summary>
    public Entry Get(EMesh mesh)
    {
        var e = _entries.Use(mesh);
        if (e.Version != mesh.Version)
        {
            Unload(e);
            Upload(mesh, e);
            e.UploadedFrame = _frame;
            UploadCount.Value++;
            e.Version = mesh.Version;
        }
        return e;
    }

    /// <summary>
    /// The parts to draw <paramref name="mesh"/> with at a coarse <paramref name="level"/> (0 is the mesh itself):
    /// the coarsest level up to that one that is built and saves enough against the finer one it replaces. <paramref name="e"/> is
    /// <see cref="Get"/>'s answer for the mesh this frame.
    /// </summary>
    public void GetLevel(EMesh mesh, Entry e, int level, out RlMesh[] parts, out bool[] faceted)
    {
        parts = e.Parts;
        faceted = e.Faceted;
        int finerTriangles = e.Triangles;
        if (level > 0 && _frame - e.UploadedFrame < LodAfterSteadyFrames) return;
        for (int k = 1; k <= level; k++)
        {
            ref var lod = ref e.Lods[k];
            if (!lod.Built)
            {
                if (_lodTicksThisFrame > LodBudgetTicks) return;
                long started = System.Diagnostics.Stopwatch.GetTimestamp();
                BuildLevel(mesh, ref lod, k, finerTriangles);
                _lodTicksThisFrame += System.Diagnostics.Stopwatch.GetTimestamp() - started;
            }
            // A level that saves too little is passed over; a coarser one may still pay.
            if (!lod.Worth) continue;
            parts = lod.Parts!;
            faceted = lod.Faceted!;
            finerTriangles = lod.Triangles;
        }
    }

    private void BuildLevel(EMesh mesh, ref Level lod, int k, int finerTriangles)
    {
        lod.Built = true;
        if (mesh.vertexCount > LodMaxVertices || mesh.triangleCount * 3 > LodMaxIndices) return;
        bool built = _lod.Build(mesh, MeshLod.CellOf(k));
        lod.Triangles = _lod.TriangleCount;
        lod.Worth = built && lod.Triangles > 0 && lod.Triangles <= finerTriangles * LodWorthShare;
        if (!lod.Worth) return;
        lod.Parts = new RlMesh[mesh.subMeshCount];
        lod.Faceted = new bool[lod.Parts.Length];
        UploadParts(mesh, _lod, lod.Parts, lod.Faceted);
        UploadCount.Value++;
    }

    /// <summary>Once a frame: every few seconds frees meshes that were not drawn lately.</summary>
    public void EndFrame()
    {
        _lodTicksThisFrame = 0;
        _frame++;
        _entries.EndFrame();
    }

    private void Upload(EMesh mesh, Entry e)
    {
        int count = mesh.subMeshCount;
        e.Parts = new RlMesh[count];
        e.Faceted = new bool[count];
        UploadParts(mesh, null, e.Parts, e.Faceted);
        e.Triangles = mesh.triangleCount;
        e.Lods = new Level[MeshLod.Levels + 1];
    }

    /// <summary>Uploads each submesh of <paramref name="mesh"/>, or of its coarse copy in <paramref name="lod"/>, into the given slots.</summary>
    private void UploadParts(EMesh mesh, MeshLodBuilder? lod, RlMesh[] parts, bool[] faceted)
    {
        var verts = lod is null ? mesh.Vertices : lod.Vertices;
        var normals = mesh.Normals;
        var uv = mesh.UV;
        var colors = mesh.Colors;
        if (_remap.Length < verts.Length) _remap = new int[Math.Max(verts.Length, _remap.Length * 2)];
        for (int s = 0; s < parts.Length; s++)
        {
            var idx = lod is null ? mesh.GetIndices(s) : lod.GetIndices(s);
            if (idx.Length < 3) continue;
            if (InRange(idx, verts.Length) && SharedCorners.IsFaceted(idx, normals, colors))
            {
                _shared.Build(idx, verts, uv, normals, colors);
                if (_shared.PositionFrom.Count <= ushort.MaxValue + 1)
                {
                    parts[s] = UploadShared(verts, normals, uv, colors);
                    faceted[s] = true;
                    continue;
                }
            }
            Array.Fill(_remap, -1, 0, verts.Length);
            int used = 0;
            bool bad = false;
            for (int i = 0; i < idx.Length; i++)
            {
                int v = idx[i];
                if ((uint)v >= (uint)verts.Length)
                {
                    bad = true;
                    break;
                }
                if (_remap[v] < 0) _remap[v] = used++;
            }
            if (bad)
            {
                // A mesh whose vertices shrank under its indices draws nothing rather than reading past its arrays.
                Log.Warning($"Mesh '{mesh.name}' submesh {s} has indices past its {verts.Length} vertices; not drawn.");
                continue;
            }
            int tris = idx.Length / 3;
            var m = Allocate(used, tris);
            for (int v = 0; v < verts.Length; v++)
            {
                int k = _remap[v];
                if (k < 0) continue;
                WriteCorner(m, k, verts[v], Corner(normals, v, Vector3.UnitY), Corner(uv, v, Vector2.Zero), colors, v);
            }
            bool plainList = used == idx.Length;
            for (int i = 0; i < idx.Length; i++)
            {
                int k = _remap[idx[i]];
                m.Indices[i] = (ushort)k;
                plainList &= k == i;
            }
            Raylib_cs.Raylib.UploadMesh(&m, false);
            // The GPU has its copy; keeping raylib's CPU copy would double the memory of every static mesh. The
            // indices stay where corners are shared: raylib draws through the index buffer only while they exist.
            FreeCpuCopy(ref m, keepIndices: !plainList);
            parts[s] = m;
        }
    }

    private static bool InRange(ReadOnlySpan<int> idx, int count)
    {
        for (int i = 0; i < idx.Length; i++)
        {
            if ((uint)idx[i] >= (uint)count) return false;
        }
        return true;
    }

    private RlMesh UploadShared(ReadOnlySpan<Vector3> verts, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector2> uv, ReadOnlySpan<EColor> colors)
    {
        var from = _shared.PositionFrom;
        var face = _shared.FaceFrom;
        var idx = _shared.Indices;
        int used = from.Count;
        int tris = idx.Count / 3;
        var m = Allocate(used, tris);
        for (int k = 0; k < used; k++)
        {
            int v = from[k], f = face[k];
            // A shared corner keeps its own position and uv but carries its face's normal and colour.
            WriteCorner(m, k, verts[v], Corner(normals, f, Vector3.UnitY), Corner(uv, v, Vector2.Zero), colors, f);
        }
        for (int i = 0; i < idx.Count; i++) m.Indices[i] = (ushort)idx[i];
        Raylib_cs.Raylib.UploadMesh(&m, false);
        // raylib draws through the index buffer only while the mesh still holds its CPU indices (a few bytes a
        // face); without them it would draw the corners as a plain list.
        FreeCpuCopy(ref m, keepIndices: true);
        return m;
    }

    private static T Corner<T>(ReadOnlySpan<T> values, int i, T missing) => i < values.Length ? values[i] : missing;

    /// <summary>Writes GPU corner <paramref name="k"/>; a mesh without colours draws white.</summary>
    private static void WriteCorner(in RlMesh m, int k, Vector3 p, Vector3 n, Vector2 t, ReadOnlySpan<EColor> colors, int colorAt)
    {
        m.Vertices[k * 3] = p.X;
        m.Vertices[k * 3 + 1] = p.Y;
        m.Vertices[k * 3 + 2] = p.Z;
        m.Normals[k * 3] = n.X;
        m.Normals[k * 3 + 1] = n.Y;
        m.Normals[k * 3 + 2] = n.Z;
        // The engine's v runs up from the image's bottom; GL's t runs down the rows as uploaded.
        m.TexCoords[k * 2] = t.X;
        m.TexCoords[k * 2 + 1] = 1f - t.Y;
        var (r, g, b, a) = colorAt < colors.Length ? colors[colorAt].ToBytes() : ((byte)255, (byte)255, (byte)255, (byte)255);
        m.Colors[k * 4] = r;
        m.Colors[k * 4 + 1] = g;
        m.Colors[k * 4 + 2] = b;
        m.Colors[k * 4 + 3] = a;
    }

    private static RlMesh Allocate(int vertices, int triangles) => new()
    {
        VertexCount = vertices,
        TriangleCount = triangles,
        Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
        Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float))),
        TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float))),
        Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(vertices * 4)),
        Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(triangles * 3 * sizeof(ushort))),
    };

    private static void FreeCpuCopy(ref RlMesh m, bool keepIndices = false)
    {
        Raylib_cs.Raylib.MemFree(m.Vertices);
        Raylib_cs.Raylib.MemFree(m.Normals);
        Raylib_cs.Raylib.MemFree(m.TexCoords);
        Raylib_cs.Raylib.MemFree(m.Colors);
        m.Vertices = null;
        m.Normals = null;
        m.TexCoords = null;
        m.Colors = null;
        if (keepIndices) return;
        Raylib_cs.Raylib.MemFree(m.Indices);
        m.Indices = null;
    }

    private static void Unload(Entry e)
    {
        UnloadParts(e.Parts);
        e.Parts = Array.Empty<RlMesh>();
        e.Faceted = Array.Empty<bool>();
        for (int k = 1; k < e.Lods.Length; k++) UnloadParts(e.Lods[k].Parts);
        e.Lods = Array.Empty<Level>();
    }

    private static void UnloadParts(RlMesh[]? parts)
    {
        if (parts is null) return;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].VaoId != 0) Raylib_cs.Raylib.UnloadMesh(parts[i]);
        }
    }

    public void Dispose() => _entries.Clear();
}
