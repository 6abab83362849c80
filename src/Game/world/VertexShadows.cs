using System.Collections;
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Rendering;
using KartRace.Engine.Timing;
using KartRace.Game.Race;

namespace KartRace.Game.World;

/// <summary>
/// Bakes sun shading into a mesh's vertex colours: a vertex whose ray toward the sun meets the static world is
/// blended toward a shade colour. Rays see static colliders only (karts on the grid are never baked in); the work is
/// spread over frames (each routine's own pace, and one budget a frame for all of them) and the colours are replaced
/// once, at the end.
/// </summary>
public sealed class VertexShadows : Behaviour
{
    public Color shadowColor = new(0.55f, 0.55f, 0.6f);
    public Color shadowColorTransparencia = new(0.75f, 0.75f, 0.8f);
    public SceneObject? sun;

    /// <summary>Vertices shaded per frame.</summary>
    public int verticesPerFrame = 11;

    /// <summary>The image-built pieces' way: a roof straight above shades too, and the sun ray looks 1 to 100 units out.</summary>
    public bool overheadAndSun;

    /// <summary>Set when the routine has put its colours on the mesh.</summary>
    public bool done;

    private readonly RaycastHit[] _hits = new RaycastHit[16];

    /// <summary>
    /// Corners all shading routines together cast for in one frame: a level of a hundred pieces, each with its own
    /// thousand vertices a frame, would otherwise cast a hundred thousand rays a frame and stall the countdown.
    /// </summary>
    public const int VerticesPerFrameForAll = 3000;

    private static int _budgetFrame = -1, _budgetLeft;

    private static bool TakeFromSharedBudget()
    {
        if (_budgetFrame != Time.frameCount)
        {
            _budgetFrame = Time.frameCount;
            _budgetLeft = VerticesPerFrameForAll;
        }
        if (_budgetLeft == 0) return false;
        _budgetLeft--;
        return true;
    }

    internal void FromBuilder(createlevel builder, bool overhead)
    {
        shadowColor = builder.shadowColor;
        shadowColorTransparencia = builder.shadowColorTransparencia;
        sun = GameManager.gamemanager?.sun;
        verticesPerFrame = 1000;
        overheadAndSun = overhead;
    }

    protected override void Start() => StartCoroutine(vcolorize());

    private IEnumerator vcolorize()
    {
        var filter = GetComponent<MeshFilter>();
        var mesh = filter?.mesh;
        if (mesh is null) yield break;
        Vector3 d = sun.IsAlive() ? sun!.transform.forward : RenderSettings.defaultSunDirection;
        // Built once, so each hit's submesh is a look-up, not a search of every triangle.
        var submeshOf = TriangleSubmeshes(mesh);
        var materials = GetComponent<MeshRenderer>()?.sharedMaterials;
        var vertices = mesh.vertices;
        var normals = mesh.normals;
        var old = mesh.colors;
        var colours = new Color[vertices.Length];
        var toWorld = transform.localToWorldMatrix;
        int count = 0;
        // A corner shared by several faces is cast for once: the hit is the corner's, the blend its face's.
        var hitAt = new Dictionary<(int, int, int), int>(vertices.Length / 3);
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 n = i < normals.Length ? Vector3.Normalize(Vector3.TransformNormal(normals[i], toWorld)) : Vec3.up;
            Vector3 p = Vector3.Transform(vertices[i], toWorld);
            var corner = ((int)MathF.Round(p.X * 100f), (int)MathF.Round(p.Y * 100f), (int)MathF.Round(p.Z * 100f));
            if (!hitAt.TryGetValue(corner, out int hits))
            {
                while (!TakeFromSharedBudget())
                {
                    count = 0;
                    yield return null;
                }
                hits = overheadAndSun ? OverheadAndSunHits(p, d) : SunHit(p + 0.001f * n, d, submeshOf, materials);
                hitAt[corner] = hits;
            }
            float f = Mathf.Clamp01((Vec3.Angle(n, d) / 180f + n.Z) * 0.5f);
            colours[i] = overheadAndSun ? OverheadAndSun(hits, f) : Sun(hits, f);
            if (old.Length > 1 && i < old.Length) colours[i] = colours[i] with { a = old[i].a };
            if (++count >= verticesPerFrame)
            {
                count = 0;
                yield return null;
            }
        }
        mesh.colors = colours;
        done = true;
    }

    private const int NoHit = 0, OpaqueHit = 1, SeeThroughHit = 2, RoofHit = 1, SunwardHit = 2;

    /// <summary>What the ray toward the sun meets: nothing, something opaque, or anything else.</summary>
    private int SunHit(Vector3 origin, Vector3 d, int[] submeshOf, Material[]? materials)
    {
        if (!StaticHit(origin, -d, float.PositiveInfinity, out var hit)) return NoHit;
        int t = hit.triangleIndex;
        bool opaque = t >= 0 && t < submeshOf.Length && materials is { Length: > 0 }
            && materials[Math.Min(submeshOf[t], materials.Length - 1)].renderQueue == RenderQueue.Opaque;
        return opaque ? OpaqueHit : SeeThroughHit;
    }

    private Color Sun(int hits, float f) =>
        hits == NoHit ? Color.white : Color.Lerp(Color.white, hits == OpaqueHit ? shadowColor : shadowColorTransparencia, f);

    /// <summary>Whether a roof stands over the point, and whether anything stands between it and the sun.</summary>
    private int OverheadAndSunHits(Vector3 p, Vector3 d)
    {
        int hits = NoHit;
        if (StaticHit(p + new Vector3(0f, 100f, 0f), Vec3.down, 99f, out _)) hits |= RoofHit;
        if (StaticHit(p - 100f * d, d, 99f, out _)) hits |= SunwardHit;
        return hits;
    }

    private Color OverheadAndSun(int hits, float f)
    {
        var c = Color.white;
        if ((hits & RoofHit) != 0) c *= Color.Lerp(Color.white, shadowColorTransparencia, f);
        if ((hits & SunwardHit) != 0) c *= Color.Lerp(Color.white, shadowColor, f);
        return c;
    }

    /// <summary>The nearest hit on a static, solid collider.</summary>
    private bool StaticHit(Vector3 origin, Vector3 direction, float distance, out RaycastHit nearest)
    {
        int n = Physics.RaycastNonAlloc(origin, direction, _hits, distance);
        for (int i = 0; i < n; i++)
        {
            if (_hits[i].collider.isTrigger || _hits[i].collider.attachedRigidbody is not null) continue;
            nearest = _hits[i];
            return true;
        }
        nearest = default;
        return false;
    }

    /// <summary>For each triangle of the mesh's combined list, the submesh it belongs to.</summary>
    public static int[] TriangleSubmeshes(Mesh mesh)
    {
        var map = new int[mesh.triangleCount];
        int t = 0;
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            int tris = mesh.GetIndices(s).Length / 3;
            for (int k = 0; k < tris && t < map.Length; k++) map[t++] = s;
        }
        return map;
    }
}
