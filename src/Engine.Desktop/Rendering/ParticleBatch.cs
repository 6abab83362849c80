using System.Numerics;
using KartRace.Engine.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace KartRace.Desktop.Rendering;

/// <summary>
/// One dynamic mesh of camera-facing quads, refilled for each emitter it draws. Texture coordinates and indices
/// never change; positions and colours are rewritten in place (no allocation per frame).
/// </summary>
internal sealed unsafe class ParticleBatch : IDisposable
{
    public const int Capacity = 4096;

    private RlMesh _mesh;
    private readonly float[] _positions = new float[Capacity * 4 * 3];
    private readonly byte[] _colors = new byte[Capacity * 4 * 4];

    public ParticleBatch()
    {
        int verts = Capacity * 4;
        _mesh = new RlMesh
        {
            VertexCount = verts,
            TriangleCount = Capacity * 2,
            Vertices = (float*)Raylib.MemAlloc((uint)(verts * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(verts * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(verts * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(verts * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(Capacity * 6 * sizeof(ushort))),
        };
        for (int q = 0; q < Capacity; q++)
        {
            int v = q * 4;
            // Corners bottom-left, bottom-right, top-right, top-left; t runs down the texture rows.
            Set2(v, 0, 1); Set2(v + 1, 1, 1); Set2(v + 2, 1, 0); Set2(v + 3, 0, 0);
            for (int k = 0; k < 4; k++)
            {
                _mesh.Normals[(v + k) * 3 + 1] = 1f;
            }
            // The engine's winding: (0, 2, 1) and (0, 3, 2) face the camera for these corners.
            int i = q * 6;
            _mesh.Indices[i] = (ushort)v;
            _mesh.Indices[i + 1] = (ushort)(v + 2);
            _mesh.Indices[i + 2] = (ushort)(v + 1);
            _mesh.Indices[i + 3] = (ushort)v;
            _mesh.Indices[i + 4] = (ushort)(v + 3);
            _mesh.Indices[i + 5] = (ushort)(v + 2);
        }
        Raylib.UploadMesh(ref _mesh, true);
    }

    /// <summary>Writes the emitter's particles as quads facing the camera; returns how many quads it wrote.</summary>
    public int Fill(ParticleEmitter emitter, Vector3 cameraRight, Vector3 cameraUp)
    {
        var particles = emitter.Particles;
        int n = Math.Min(particles.Length, Capacity);
        Span<Vector3> corners = stackalloc Vector3[4];
        for (int i = 0; i < n; i++)
        {
            ref readonly Particle p = ref particles[i];
            Billboard.Corners(p.position, cameraRight, cameraUp, emitter.SizeAt(p), corners);
            var (r, g, b, a) = emitter.ColorAt(p).ToBytes();
            for (int k = 0; k < 4; k++)
            {
                int v = i * 4 + k;
                _positions[v * 3] = corners[k].X;
                _positions[v * 3 + 1] = corners[k].Y;
                _positions[v * 3 + 2] = corners[k].Z;
                _colors[v * 4] = r;
                _colors[v * 4 + 1] = g;
                _colors[v * 4 + 2] = b;
                _colors[v * 4 + 3] = a;
            }
        }
        if (n == 0) return 0;
        fixed (float* pos = _positions)
        {
            Raylib.UpdateMeshBuffer(_mesh, 0, pos, n * 4 * 3 * sizeof(float), 0);
        }
        fixed (byte* col = _colors)
        {
            Raylib.UpdateMeshBuffer(_mesh, 3, col, n * 4 * 4, 0);
        }
        return n;
    }

    /// <summary>The mesh limited to the first <paramref name="quads"/> quads.</summary>
    public RlMesh MeshFor(int quads)
    {
        RlMesh m = _mesh;
        m.TriangleCount = quads * 2;
        return m;
    }

    private void Set2(int v, float u, float t)
    {
        _mesh.TexCoords[v * 2] = u;
        _mesh.TexCoords[v * 2 + 1] = t;
    }

    public void Dispose() => Raylib.UnloadMesh(_mesh);
}
