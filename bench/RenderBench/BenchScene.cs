/*
 * Builds the world that the frame-rate bench measures. Build sets the shared fog and sky, makes
 * the terrain, road and karts, adds a camera and a HUD, and sums the triangles of the ground, road
 * and karts. From then on behaviours run the scene: RingDriver writes each kart's pose in Update,
 * ChaseCamera reads the first kart's pose in LateUpdate, and BenchHud counts frames and draws
 * itself as an overlay. The ground, the road and the karts' path are all computed from RingRadius
 * around the origin, so they stay aligned.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Timing;
using KartRace.Desktop.Diagnostics;
using KartRace.Game.Content;

namespace KartRace.Bench.Render;

/// <summary>
/// A race-sized scene for the frame-rate bench: fogged terrain in chunks with trees merged into them, a ring
/// road in arc chunks with kerbs, six karts driving the ring with dust (about 100 particles live) and a HUD.
/// </summary>
internal static class BenchScene
{
    public const float RingRadius = 90f;
    public const int Karts = 6;
    private const float ChunkSize = 32f;
    private const int Chunks = 10, Cells = 10;

    /// <summary>Builds the scene; returns its triangle count.</summary>
    public static int Build(bool overview)
    {
        // These settings are static and outlive a scene. Setting both fog distances on each call
        // brings the near fog back after a build that used the overview's.
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.74f, 0.83f, 0.92f);
        RenderSettings.fogStartDistance = 60f;
        RenderSettings.fogEndDistance = 260f;
        RenderSettings.skybox = new Material("sky") { color = new Color(0.28f, 0.50f, 0.86f) };
        var sun = new SceneObject("Sun");
        sun.transform.rotation = Quat.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>();

        int triangles = BuildTerrain() + BuildRoad();
        var karts = new SceneObject[Karts];
        for (int i = 0; i < Karts; i++)
        {
            var kart = new SceneObject("Kart " + i);
            DemoScene.KartModel.AddTo(kart, Color.Lerp(new Color(0.9f, 0.2f, 0.1f), new Color(0.1f, 0.4f, 0.95f), i / (Karts - 1f)));
            triangles += kart.GetComponent<MeshFilter>()!.sharedMesh!.triangleCount;
            var driver = kart.AddComponent<RingDriver>();
            // Each kart starts 0.05 rad, or 4.5 units along the centre line, behind the one before
            // it, but drives 0.6 units/s faster. The gaps shrink in proportion, so the whole field
            // draws level after 7.5 s of scene time.
            driver.angle = -i * 0.05f;
            driver.lane = i % 2 == 0 ? -1.6f : 1.6f;
            driver.speed = 20f + i * 0.6f;
            var dust = new SceneObject("Dust");
            dust.transform.SetParent(kart.transform, false);
            dust.transform.localPosition = new Vector3(0, 0.2f, -1.3f);
            dust.transform.localRotation = Quat.Euler(-20f, 180f, 0f);
            var e = dust.AddComponent<ParticleEmitter>();
            // Six emitters at 16.7 particles a second, each particle living 1 s, keep about 100
            // alive between them; dividing by Karts holds that total if the number of karts
            // changes.
            e.emissionRate = 100f / Karts;
            e.lifetime = 1f;
            e.startSize = 0.4f;
            e.endSize = 1.2f;
            e.startColor = new Color(0.8f, 0.72f, 0.58f, 0.8f);
            karts[i] = kart;
        }

        var camObj = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.farClipPlane = 500f;
        cam.backgroundColor = RenderSettings.fogColor;
        if (overview)
        {
            // Everything in view and inside the fog: the whole scene is drawn every frame.
            RenderSettings.fogStartDistance = 250f;
            // The nearest ground is over 300 units from this camera, so with the chase view's fog
            // end of 260 all of it would show as plain fog colour.
            RenderSettings.fogEndDistance = 700f;
            // Seen from here the far terrain corners lie at a view depth of about 496, just inside
            // the far plane of 500. Moving the camera further back needs a larger farClipPlane, or
            // those corners are cut off.
            camObj.transform.position = new Vector3(0, 300f, -250f);
            camObj.transform.LookAt(new Vector3(0, 0, 15f));
        }
        else
        {
            camObj.AddComponent<ChaseCamera>().target = karts[0].transform;
        }
        new SceneObject("Hud").AddComponent<BenchHud>();
        return triangles;
    }

    private static float Height(float x, float z)
    {
        // The ground is level at 0 within 8 units of the ring, then climbs 0.15 per unit up to a
        // cap of 10, scaled by a wave factor between 0.2 and 1. At r = 120 fromRoad is 22, so the
        // height is 3.3 times that factor. The result is never negative.
        float r = MathF.Sqrt(x * x + z * z);
        float fromRoad = MathF.Max(0f, MathF.Abs(r - RingRadius) - 8f);
        return MathF.Min(fromRoad * 0.15f, 10f) * (0.6f + 0.4f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.045f));
    }

    /// <summary>Terrain chunks with the trees that stand on them merged in: one draw call per chunk.</summary>
    private static int BuildTerrain()
    {
        var rng = new Rng(9);
        var b = new MeshBuilder();
        var tree = new MeshBuilder();
        ProceduralMeshes.AddCylinder(tree, new Vector3(0, 1f, 0), Quaternion.Identity, 0.25f, 2f, 6, new Color(0.45f, 0.30f, 0.18f));
        tree.Append(ProceduralMeshes.Sphere(1.4f, 7, 5, new Color(0.22f, 0.48f, 0.2f)), Matrix4x4.CreateTranslation(0, 3f, 0), Color.white);
        Mesh treeMesh = tree.Build("tree");
        int total = 0;
        float cell = ChunkSize / Cells;
        for (int cz = 0; cz < Chunks; cz++)
        {
            for (int cx = 0; cx < Chunks; cx++)
            {
                b.Clear();
                // Centres the grid on the origin: cx = 0 starts at -160, and cx = 9 starts at 128
                // and ends at 160. Neighbouring chunks take their edge heights from Height at the
                // same places, so their edges meet.
                float x0 = (cx - Chunks / 2f) * ChunkSize, z0 = (cz - Chunks / 2f) * ChunkSize;
                for (int j = 0; j < Cells; j++)
                {
                    for (int i = 0; i < Cells; i++)
                    {
                        float ax = x0 + i * cell, az = z0 + j * cell;
                        Vector3 p00 = new(ax, Height(ax, az), az), p10 = new(ax + cell, Height(ax + cell, az), az);
                        Vector3 p01 = new(ax, Height(ax, az + cell), az + cell), p11 = new(ax + cell, Height(ax + cell, az + cell), az + cell);
                        float jitter = 1f + rng.NextRange(-0.045f, 0.045f);
                        var grass = new Color(0.40f * jitter, 0.64f * jitter, 0.27f * jitter);
                        b.Triangle(p00, p10, p11, Vector3.UnitY, grass);
                        b.Triangle(p00, p11, p01, Vector3.UnitY, grass * 0.97f);
                    }
                }
                for (int t = 0; t < 2; t++)
                {
                    // Both draws come before the skip below, so a tree left out near the road uses
                    // up as much of the random sequence as a planted one.
                    float tx = x0 + rng.NextRange(0f, ChunkSize), tz = z0 + rng.NextRange(0f, ChunkSize);
                    float r = MathF.Sqrt(tx * tx + tz * tz);
                    if (MathF.Abs(r - RingRadius) < 8f) continue;
                    b.Append(treeMesh, Matrix4x4.CreateTranslation(tx, Height(tx, tz), tz), Color.white);
                }
                var chunk = new SceneObject($"Terrain {cx},{cz}");
                var mesh = b.Build($"terrain {cx},{cz}");
                total += mesh.triangleCount;
                chunk.AddComponent<MeshFilter>().sharedMesh = mesh;
                chunk.AddComponent<MeshRenderer>();
            }
        }
        return total;
    }

    /// <summary>The ring road in 16 arc chunks: lanes, kerbs and a dashed line.</summary>
    private static int BuildRoad()
    {
        const int arcs = 16, pointsPerArc = 24;
        int total = 0;
        var b = new MeshBuilder();
        var path = new Vector3[pointsPerArc + 1];
        for (int a = 0; a < arcs; a++)
        {
            b.Clear();
            for (int i = 0; i <= pointsPerArc; i++)
            {
                // i runs up to and including pointsPerArc, so each arc ends where the next begins:
                // a = 0, i = 24 and a = 1, i = 0 both give 24/384 of a turn. Without that extra
                // point there would be a gap between arcs.
                float t = MathF.Tau * (a * pointsPerArc + i) / (arcs * pointsPerArc);
                path[i] = new Vector3(MathF.Cos(t) * RingRadius, 0.03f, MathF.Sin(t) * RingRadius);
            }
            ProceduralMeshes.AddRibbon(b, path, 3.2f, -1.6f, Vector3.UnitY, new Color(0.33f, 0.33f, 0.35f));
            ProceduralMeshes.AddRibbon(b, path, 3.2f, 1.6f, Vector3.UnitY, new Color(0.36f, 0.36f, 0.38f));
            for (int i = 0; i < pointsPerArc; i++)
            {
                var kerbColour = i % 2 == 0 ? new Color(0.85f, 0.12f, 0.1f) : Color.white;
                Strip(b, path, i, 3.2f, 0.8f, kerbColour);
                Strip(b, path, i, -4.0f, 0.8f, kerbColour);
                if (i % 2 == 0) Strip(b, path, i, -0.08f, 0.16f, new Color(0.95f, 0.95f, 0.9f));
            }
            var arc = new SceneObject("Road " + a);
            var mesh = b.Build("road " + a);
            total += mesh.triangleCount;
            arc.AddComponent<MeshFilter>().sharedMesh = mesh;
            arc.AddComponent<MeshRenderer>();
        }
        return total;
    }

    /// <summary>
    /// Adds one flat piece between points i and i + 1, so i may be at most path.Length - 2. The
    /// piece runs from offset to offset + width: 3.2 and 0.8 put a kerb right against the lane, and
    /// -0.08 and 0.16 centre a dash on the line. The small lift keeps it from fighting with the
    /// road surface for depth.
    /// </summary>
    private static void Strip(MeshBuilder b, Vector3[] path, int i, float offset, float width, Color colour)
    {
        Vector3 ri = ProceduralMeshes.SideAt(path, i, Vector3.UnitY, false), rj = ProceduralMeshes.SideAt(path, i + 1, Vector3.UnitY, false);
        Vector3 up = new(0, 0.01f, 0);
        b.Quad(path[i] + ri * offset + up, path[i] + ri * (offset + width) + up, path[i + 1] + rj * (offset + width) + up,
            path[i + 1] + rj * offset + up, Vector3.UnitY, colour);
    }

    /// <summary>Drives round the ring in its lane, facing the way it goes.</summary>
    private sealed class RingDriver : Behaviour
    {
        public float angle, lane, speed;

        protected override void Update()
        {
            // The centre-line radius turns speed into an angle whatever the lane, so at speed 20 a
            // lap takes about 28.3 s in either lane.
            angle += speed / RingRadius * Time.deltaTime;
            float r = RingRadius + lane;
            transform.position = new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
            transform.rotation = Quat.LookRotation(new Vector3(-MathF.Sin(angle), 0f, MathF.Cos(angle)));
        }
    }

    /// <summary>Sits behind and above its kart, looking a little ahead of it.</summary>
    private sealed class ChaseCamera : Behaviour
    {
        public Transform? target;

        /// <summary>
        /// Placed in LateUpdate because it reads the pose that RingDriver writes in Update; run
        /// earlier, it could follow the kart's place from the frame before.
        /// </summary>
        protected override void LateUpdate()
        {
            if (target is null) return;
            Vector3 fwd = target.forward;
            transform.position = target.position - fwd * 9f + new Vector3(0, 4.5f, 0);
            transform.LookAt(target.position + fwd * 6f + new Vector3(0, 1f, 0));
        }
    }

    /// <summary>A race-like HUD: panels, place and lap texts, a bar and a gauge, and the frame rate once a second.</summary>
    private sealed class BenchHud : Behaviour, IOverlay
    {
        private readonly TextRun[] _place = { new("1st", Color.white, true, 48f), new(" / 6", new Color(0.8f, 0.8f, 0.85f), false, 24f) };
        private readonly TextRun[] _lap = { new("LAP ", new Color(0.8f, 0.8f, 0.85f), false, 22f), new("2/3", Color.yellow, true, 22f) };
        private readonly TextRun[] _fps = { new("", Color.white, false, 16f) };
        private int _frames;
        private float _since;

        public int SortOrder => 0;

        protected override void OnEnable() => Overlays.Add(this);

        protected override void OnDisable() => Overlays.Remove(this);

        protected override void Update()
        {
            _frames++;
            _since += Time.unscaledDeltaTime;
            // The text is rebuilt only after at least a second, which averages the rate and keeps
            // the string's allocation out of the other frames. For example, 61 frames in 1.01 s
            // show as 60 fps.
            if (_since < 1f) return;
            _fps[0] = new TextRun($"{_frames / _since:F0} fps  {RenderStats.triangles} tris  {RenderStats.drawCalls} calls", Color.white, false, 16f);
            _frames = 0;
            _since = 0;
        }

        public void Draw(IPainter2D p)
        {
            p.FillRect(new RectF(16, 16, 200, 110), new Color(0, 0, 0, 0.35f));
            p.DrawText(_place, new RectF(28, 20, 180, 60), TextAlign.MiddleLeft, false);
            p.DrawText(_lap, new RectF(28, 80, 180, 36), TextAlign.MiddleLeft, false);
            p.DrawText(_fps, new RectF(16, p.Height - 40, 600, 30), TextAlign.MiddleLeft, false);
            p.DrawSprite(null, new RectF(p.Width - 260, 30, 230, 18), new Color(0.1f, 0.1f, 0.1f, 0.6f), ImageFill.Full);
            p.DrawSprite(null, new RectF(p.Width - 260, 30, 230, 18), new Color(0.2f, 0.8f, 1f), new ImageFill(FillMethod.Horizontal, 0.6f));
            var gauge = new RectF(p.Width - 140, p.Height - 140, 110, 110);
            p.DrawSprite(null, gauge, new Color(1f, 0.6f, 0.1f, 0.9f), new ImageFill(FillMethod.Radial360, 0.7f));
        }
    }
}
