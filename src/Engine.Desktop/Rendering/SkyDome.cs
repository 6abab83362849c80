using System.Numerics;
using Raylib_cs;
using EColor = KartRace.Engine.Maths.Color;
using RlMesh = Raylib_cs.Mesh;

namespace KartRace.Desktop.Rendering;

/// <summary>
/// A unit dome seen from inside, coloured from the horizon to the zenith, drawn around the eye after the opaque
/// world at the far plane, so it fills only the pixels nothing else covered. The colours are rewritten only when
/// the sky or fog colour changes.
/// </summary>
internal sealed unsafe class SkyDome : IDisposable
{
    // PERF: drawn first with depth off, the dome shaded every pixel of the view and the world then shaded most of
    // them again; on software GL the fragment work is most of a frame.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            // Depth 1: behind everything drawn, in front of the cleared depth only.
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private const int Segments = 24, Rings = 8;
    private RlMesh _mesh;
    private readonly Shader _shader;
    private Material _material;
    private readonly float[] _heights;
    private readonly byte[] _colors;
    private EColor _zenith = new(-1, -1, -1), _horizon = new(-1, -1, -1);

    public SkyDome()
    {
        // Rings from a little below the horizon (so no gap shows under it) to the top.
        int verts = (Rings + 1) * (Segments + 1);
        int tris = Rings * Segments * 2;
        _heights = new float[verts];
        _colors = new byte[verts * 4];
        _mesh = new RlMesh
        {
            VertexCount = verts,
            TriangleCount = tris,
            Vertices = (float*)Raylib.MemAlloc((uint)(verts * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(verts * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(verts * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(verts * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(tris * 3 * sizeof(ushort))),
        };
        for (int r = 0; r <= Rings; r++)
        {
            float elev = -0.25f + (MathF.PI / 2f + 0.25f) * r / Rings;
            for (int s = 0; s <= Segments; s++)
            {
                float az = MathF.Tau * s / Segments;
                int v = r * (Segments + 1) + s;
                var p = new Vector3(MathF.Cos(elev) * MathF.Cos(az), MathF.Sin(elev), MathF.Cos(elev) * MathF.Sin(az));
                _mesh.Vertices[v * 3] = p.X;
                _mesh.Vertices[v * 3 + 1] = p.Y;
                _mesh.Vertices[v * 3 + 2] = p.Z;
                _mesh.Normals[v * 3 + 1] = -1f;
                _heights[v] = Math.Clamp(p.Y, 0f, 1f);
            }
        }
        int i = 0;
        for (int r = 0; r < Rings; r++)
        {
            for (int s = 0; s < Segments; s++)
            {
                int a = r * (Segments + 1) + s, b = a + 1, c = a + Segments + 1, d = c + 1;
                // Seen from inside: with the engine's winding, a triangle faces the side Cross(b - a, c - a) points to.
                AddInward(ref i, a, b, d);
                AddInward(ref i, a, d, c);
            }
        }
        Raylib.UploadMesh(ref _mesh, true);
        _shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        if (_shader.Id == 0 || _shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("The sky shader did not compile (GLSL 330 needed).");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public RlMesh Mesh => _mesh;

    /// <summary>Draws the dome around the eye; the caller has depth testing on and depth writes off.</summary>
    public void Draw(Vector3 eye, float radius)
    {
        Matrix4x4 world = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateTranslation(eye);
        Raylib.DrawMesh(_mesh, _material, Matrix4x4.Transpose(world));
    }

    public int TriangleCount => _mesh.TriangleCount;

    public void SetColors(EColor zenith, EColor horizon)
    {
        if (zenith == _zenith && horizon == _horizon) return;
        _zenith = zenith;
        _horizon = horizon;
        for (int v = 0; v < _heights.Length; v++)
        {
            // Most of the dome stays near the horizon colour; the zenith colour takes over high up.
            float t = MathF.Pow(_heights[v], 0.6f);
            var (r, g, b, _) = EColor.Lerp(horizon, zenith, t).ToBytes();
            _colors[v * 4] = r;
            _colors[v * 4 + 1] = g;
            _colors[v * 4 + 2] = b;
            _colors[v * 4 + 3] = 255;
        }
        fixed (byte* c = _colors)
        {
            Raylib.UpdateMeshBuffer(_mesh, 3, c, _colors.Length, 0);
        }
    }

    private void AddInward(ref int i, int a, int b, int c)
    {
        Vector3 pa = Vertex(a), pb = Vertex(b), pc = Vertex(c);
        Vector3 centre = (pa + pb + pc) / 3f;
        if (Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), -centre) < 0f) (b, c) = (c, b);
        _mesh.Indices[i++] = (ushort)a;
        _mesh.Indices[i++] = (ushort)b;
        _mesh.Indices[i++] = (ushort)c;
    }

    private Vector3 Vertex(int v) => new(_mesh.Vertices[v * 3], _mesh.Vertices[v * 3 + 1], _mesh.Vertices[v * 3 + 2]);

    public void Dispose()
    {
        Raylib.UnloadMesh(_mesh);
        _material.Shader = new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() };
        Raylib.UnloadMaterial(_material);
        Raylib.UnloadShader(_shader);
    }
}
