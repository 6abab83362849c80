/*
 * Builds a small driving world when the scene manager runs the builder stored under "demo". Build
 * sets the global render settings, then creates the camera, sun, terrain, road, props, karts,
 * sound and label, with Ground giving the height for both terrain and props. From then on the
 * nested behaviours do the work: Circler moves the kart and publishes its speed, which EnginePitch
 * turns into pitch and DemoHud into a gauge, while DemoClock counts the seconds that DemoHud
 * prints. These links are looked up in Start, so Build must put the cooperating components on the
 * right objects. Random layout and tints come from fixed seeds and repeat from run to run.
 */
using System.Numerics;
using KartRace.Engine.Audio;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;

namespace KartRace.Desktop.Diagnostics;

/// <summary>
/// A diagnostic scene beside the probe: the engine's rendering, particles, audio and overlays at work without the
/// game. Fogged, lit hills in chunks, a ring road with kerbs, coloured boxes and trees, a kart driving the ring
/// with dust and a hum whose pitch follows its speed, a kart spinning on a podium, a drone through its own mixer
/// group, a HUD label and a camera that circles the lot. Runs the same headless.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";
    /// <summary>
    /// Shared by the road mesh, the start line and the kart's Circler, so the kart stays on the
    /// centre line if it changes. Kerbs reach 3.1 further out, and Ground is flat only to radius
    /// 22; a much larger ring would run into the hills.
    /// </summary>
    public const float RoadRadius = 12f;

    private static readonly Color FogColour = new(0.74f, 0.83f, 0.92f);

    public static void Register() => SceneManager.Register(Name, Build);

    private static void Build(Scene scene)
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = FogColour;
        RenderSettings.fogStartDistance = 35f;
        RenderSettings.fogEndDistance = 150f;
        RenderSettings.ambientSkyColor = new Color(0.50f, 0.56f, 0.66f);
        RenderSettings.ambientGroundColor = new Color(0.30f, 0.27f, 0.22f);
        RenderSettings.skybox = new Material("sky") { color = new Color(0.28f, 0.50f, 0.86f) };

        var camObj = new SceneObject("Main Camera") { tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        // The terrain's corners lie about 170 units from the middle and the camera orbits at 24,
        // so the farthest ground stays well inside this distance.
        cam.farClipPlane = 400f;
        cam.backgroundColor = FogColour;
        camObj.AddComponent<AudioListener>();
        camObj.AddComponent<OrbitCamera>();

        var sun = new SceneObject("Sun");
        sun.transform.rotation = Quat.Euler(50f, -35f, 0f);
        sun.AddComponent<Light>();

        BuildGround();
        BuildRoad();
        BuildProps();

        var podium = new SceneObject("Podium");
        // Half the cylinder's 0.5 height, which puts its base on the ground and its top at 0.5,
        // where the showcase kart stands.
        podium.transform.position = new Vector3(0, 0.25f, 0);
        var marble = ProceduralTextures.Noise(64, 64, 16, seed: 2, new Color(0.75f, 0.75f, 0.82f), Color.white, name: "podium marble");
        AddMesh(podium, ProceduralMeshes.Cylinder(3f, 0.5f, 24, Color.white, "podium"), new Material("podium") { mainTexture = marble });

        var showcase = new SceneObject("ShowcaseKart");
        showcase.transform.position = new Vector3(0, 0.5f, 0);
        showcase.transform.localScale = new Vector3(1.6f);
        KartModel.AddTo(showcase, new Color(0.95f, 0.45f, 0.1f));
        showcase.AddComponent<Spinner>().degreesPerSecond = 40f;

        var kart = new SceneObject("DemoKart");
        KartModel.AddTo(kart, new Color(0.15f, 0.45f, 0.95f));
        var circler = kart.AddComponent<Circler>();
        circler.radius = RoadRadius;
        var dust = new SceneObject("Dust");
        // Parented first, so the position and rotation below are local to the kart: 1.3 behind its
        // middle and turned to face backwards, since the model's nose points along +z.
        dust.transform.SetParent(kart.transform, false);
        dust.transform.localPosition = new Vector3(0, 0.2f, -1.3f);
        dust.transform.localRotation = Quat.Euler(-20f, 180f, 0f);
        var emitter = dust.AddComponent<ParticleEmitter>();
        emitter.emissionRate = 40f;
        emitter.lifetime = 1.2f;
        emitter.startSpeed = 1.5f;
        emitter.startSize = 0.35f;
        emitter.endSize = 1.1f;
        emitter.startColor = new Color(0.80f, 0.72f, 0.58f, 0.8f);
        emitter.gravityModifier = -0.05f;
        var hum = kart.AddComponent<AudioSource>();
        hum.clip = Tone("hum", periodSamples: 400, harmonics: 4);
        hum.loop = true;
        hum.spatialBlend = 1f;
        hum.minDistance = 4f;
        // Takes the first match, so the name must be one that BuildMixer has added.
        hum.outputAudioMixerGroup = Mixer.FindMatchingGroups("Hum")[0];
        // Reads the Circler and the AudioSource on this same object, so all three belong together
        // on the kart.
        kart.AddComponent<EnginePitch>();

        var music = new SceneObject("Music");
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.clip = Tone("drone", periodSamples: 100, harmonics: 2);
        musicSource.loop = true;
        musicSource.volume = 0.4f;
        musicSource.outputAudioMixerGroup = Mixer.FindMatchingGroups("Drone")[0];

        var label = new SceneObject("Label");
        // DemoHud finds the clock with GetComponent, so both must sit on this one object.
        label.AddComponent<DemoClock>();
        label.AddComponent<DemoHud>();
    }

    /// <summary>
    /// Made once by the static initialiser and shared by every later Build, so reloading the scene
    /// uses the same groups.
    /// </summary>
    private static readonly AudioMixer Mixer = BuildMixer();

    private static AudioMixer BuildMixer()
    {
        var m = new AudioMixer("DemoMixer");
        m.AddGroup("Hum", m.master, "humVolume");
        m.AddGroup("Drone", m.master, "droneVolume");
        return m;
    }

    /// <summary>A looping tone of a few harmonics; a whole number of periods, so the loop has no click.</summary>
    private static AudioClip Tone(string name, int periodSamples, int harmonics)
    {
        const int rate = 22050;
        // Sixty-four full periods. At 22050 samples a second the hum's 400-sample period gives
        // about 55 Hz and a 1.16 s loop, the drone's 100 samples about 220 Hz and 0.29 s.
        var data = new float[periodSamples * 64];
        for (int i = 0; i < data.Length; i++)
        {
            double t = (double)i / periodSamples * Math.Tau;
            double s = 0;
            // Each harmonic is weighted by 1/h. For four harmonics the weights sum to 2.083, so
            // after the 0.4 scale a sample stays below 0.84, inside the -1 to 1 range.
            for (int h = 1; h <= harmonics; h++) s += Math.Sin(h * t) / h;
            data[i] = (float)(0.4 * s);
        }
        return AudioClip.Create(name, data, rate);
    }

    private static void AddMesh(SceneObject go, Mesh mesh, params Material[] materials)
    {
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        // With no material given the renderer keeps its own default; ground, road, boxes and trees
        // rely on this and carry their colours in the mesh. Several materials are matched to
        // submeshes by index.
        if (materials.Length > 0) r.sharedMaterials = materials;
    }

    /// <summary>Hills round a flat middle, in chunks of 40 units so the renderer can cull them.</summary>
    private static void BuildGround()
    {
        // Six chunks of 40 units span -120 to 120 on both axes, in cells of 5 units.
        const int chunks = 6, cellsPerChunk = 8;
        const float chunkSize = 40f, cell = chunkSize / cellsPerChunk;
        // One generator runs through all the chunks, so changing the loop order or the cell count
        // changes the tint of the triangles that follow.
        var rng = new Rng(11);
        var b = new MeshBuilder();
        for (int cz = 0; cz < chunks; cz++)
        {
            for (int cx = 0; cx < chunks; cx++)
            {
                // The builder is reused; without this each chunk would also hold the triangles of
                // those before it.
                b.Clear();
                float x0 = (cx - chunks / 2f) * chunkSize, z0 = (cz - chunks / 2f) * chunkSize;
                for (int j = 0; j < cellsPerChunk; j++)
                {
                    for (int i = 0; i < cellsPerChunk; i++)
                    {
                        // Corners are taken at world coordinates, so adjoining cells and chunks
                        // compute the same heights along their shared edge and leave no cracks. It
                        // is also why the chunk objects stay at the origin.
                        Vector3 p00 = Ground(x0 + i * cell, z0 + j * cell), p10 = Ground(x0 + (i + 1) * cell, z0 + j * cell);
                        Vector3 p01 = Ground(x0 + i * cell, z0 + (j + 1) * cell), p11 = Ground(x0 + (i + 1) * cell, z0 + (j + 1) * cell);
                        b.Triangle(p00, p10, p11, Vector3.UnitY, GrassColour(p00, p10, p11, rng));
                        b.Triangle(p00, p11, p01, Vector3.UnitY, GrassColour(p00, p11, p01, rng));
                    }
                }
                var chunk = new SceneObject($"Ground {cx},{cz}");
                AddMesh(chunk, b.Build($"ground {cx},{cz}"));
            }
        }
    }

    /// <summary>
    /// Terrain height at a point, also used to stand the props on the ground. It is zero up to
    /// radius 22, then grows with the square of the distance. The wave factor stays between 0.2 and
    /// 1, so hills never dip below zero. At (82, 0) the rise is 1 and the wave about 0.853, giving
    /// a height of about 15.4.
    /// </summary>
    private static Vector3 Ground(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        float rise = MathF.Max(0f, (r - 22f) / 60f);
        float wave = 0.6f + 0.4f * MathF.Sin(x * 0.07f + 1.3f) * MathF.Cos(z * 0.05f - 0.4f);
        return new Vector3(x, rise * rise * 18f * wave, z);
    }

    private static Color GrassColour(Vector3 a, Vector3 b, Vector3 c, Rng rng)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        // Zero for level ground and 1 for a vertical face; the absolute value makes the result
        // independent of the corner order.
        float slope = 1f - MathF.Abs(n.Y);
        // Depends only on the first corner, which both triangles of a cell share, so their grass
        // tone matches and only slope and jitter tell them apart.
        float mix = 0.5f + 0.5f * MathF.Sin(a.X * 0.045f) * MathF.Cos(a.Z * 0.06f);
        Color grass = Color.Lerp(new Color(0.36f, 0.62f, 0.25f), new Color(0.52f, 0.68f, 0.30f), mix);
        Color rock = new(0.55f, 0.50f, 0.42f);
        // Steepness is exaggerated: the rock share reaches 1 at a slope of 0.4, a face tilted
        // about 53 degrees.
        Color col = Color.Lerp(grass, rock, slope * 2.5f);
        // One draw per triangle scales all three channels alike, changing brightness by up to 4.5
        // percent but not hue.
        float jitter = 1f + rng.NextRange(-0.045f, 0.045f);
        return new Color(col.r * jitter, col.g * jitter, col.b * jitter);
    }

    /// <summary>An asphalt ring in three tinted lanes, a dashed centre line and red and white kerbs.</summary>
    private static void BuildRoad()
    {
        // Must stay even: kerb colours alternate by index, and an odd count would put two red
        // pieces side by side where the ring closes.
        const int points = 64;
        var path = new Vector3[points];
        for (int i = 0; i < points; i++)
        {
            float a = MathF.Tau * i / points;
            // Raised 0.03 above the flat ground so the two surfaces do not fight for the same
            // depth. The layers above depend on it: kerbs at 0.035, dashes at 0.04, start line at
            // 0.045.
            path[i] = new Vector3(MathF.Cos(a) * RoadRadius, 0.03f, MathF.Sin(a) * RoadRadius);
        }
        var b = new MeshBuilder();
        // Three strips 1.6 wide, centred at -1.6, 0 and 1.6, meet at 0.8 either side of the centre
        // line and cover -2.4 to 2.4, where the kerbs begin.
        ProceduralMeshes.AddRibbon(b, path, 1.6f, -1.6f, Vector3.UnitY, new Color(0.33f, 0.33f, 0.35f), closed: true);
        ProceduralMeshes.AddRibbon(b, path, 1.6f, 0f, Vector3.UnitY, new Color(0.36f, 0.36f, 0.38f), closed: true);
        ProceduralMeshes.AddRibbon(b, path, 1.6f, 1.6f, Vector3.UnitY, new Color(0.32f, 0.32f, 0.34f), closed: true);
        for (int i = 0; i < points; i++)
        {
            // Wraps the last point to the first, closing the ring.
            int j = (i + 1) % points;
            Color kerb = i % 2 == 0 ? new Color(0.85f, 0.12f, 0.1f) : Color.white;
            KerbQuad(b, path, i, j, 2.4f, 0.7f, kerb);
            // KerbQuad grows from its offset in the positive direction, so this side starts at
            // -3.1 to end at the road's edge, -2.4.
            KerbQuad(b, path, i, j, -2.4f - 0.7f, 0.7f, kerb);
            // Dashes fall on even segments only and cover 55 percent of each, which leaves the
            // gaps.
            if (i % 2 == 0) KerbQuad(b, path, i, j, -0.08f, 0.16f, new Color(0.95f, 0.95f, 0.9f), 0.01f, 0.55f);
        }
        var road = new SceneObject("Road");
        AddMesh(road, b.Build("road"));

        // A chequered start line across the road at angle 0 (the +x side of the ring).
        var line = new MeshBuilder();
        // Half matches the road's half width without kerbs. The texture coordinates below repeat
        // the pattern four times over 4.8 units and once over 1.2, so each repeat is square.
        float y = 0.045f, half = 2.4f, depth = 0.6f;
        line.Quad(new Vector3(RoadRadius - half, y, -depth), new Vector3(RoadRadius + half, y, -depth),
            new Vector3(RoadRadius + half, y, depth), new Vector3(RoadRadius - half, y, depth), Vector3.UnitY, Color.white,
            new Vector2(0, 0), new Vector2(4, 0), new Vector2(4, 1), new Vector2(0, 1));
        var start = new SceneObject("Start Line");
        var checker = ProceduralTextures.Checker(32, 32, 16, Color.white, new Color(0.08f, 0.08f, 0.08f), "start line");
        AddMesh(start, line.Build("start line"), new Material("start line") { mainTexture = checker });
    }

    private static void KerbQuad(MeshBuilder b, Vector3[] path, int i, int j, float offset, float width, Color colour,
        float lift = 0.005f, float length = 1f)
    {
        // The sideways direction is taken at each end point rather than once per segment, so
        // neighbouring full-length pieces share an edge on the curve.
        Vector3 ri = ProceduralMeshes.SideAt(path, i, Vector3.UnitY, true), rj = ProceduralMeshes.SideAt(path, j, Vector3.UnitY, true);
        Vector3 pj = Vector3.Lerp(path[i], path[j], length);
        Vector3 up = new(0, lift, 0);
        b.Quad(path[i] + ri * offset + up, path[i] + ri * (offset + width) + up, pj + rj * (offset + width) + up, pj + rj * offset + up,
            Vector3.UnitY, colour);
    }

    private static void BuildProps()
    {
        // Every draw below comes from this sequence in order, so adding or removing one moves all
        // the boxes and trees after it.
        var rng = new Rng(5);
        Color[] colours =
        {
            new(0.90f, 0.25f, 0.20f), new(0.95f, 0.75f, 0.15f), new(0.25f, 0.55f, 0.95f),
            new(0.60f, 0.30f, 0.85f), new(0.20f, 0.75f, 0.55f), new(0.95f, 0.55f, 0.70f),
        };
        for (int i = 0; i < 14; i++)
        {
            // Even slots of about 0.45 radians, each shifted by at most 0.15, so the boxes keep
            // their order round the ring.
            float a = MathF.Tau * i / 14f + rng.NextRange(-0.15f, 0.15f);
            float r = rng.NextRange(17f, 30f);
            float size = rng.NextRange(1.2f, 3.2f);
            var box = new SceneObject($"Box {i}");
            // Lifted by half its size because the box mesh is centred on its origin.
            box.transform.position = Ground(MathF.Cos(a) * r, MathF.Sin(a) * r) + new Vector3(0, size * 0.5f, 0);
            box.transform.rotation = Quat.Euler(0f, rng.NextRange(0f, 90f), 0f);
            AddMesh(box, ProceduralMeshes.Box(new Vector3(size), colours[i % colours.Length], "box"));
        }
        var trunk = new Color(0.45f, 0.30f, 0.18f);
        for (int i = 0; i < 40; i++)
        {
            // The radius is drawn evenly rather than by area, so trees thin out with distance. Its
            // limit of 110 keeps them on the terrain, which ends at 120.
            float a = rng.NextRange(0f, MathF.Tau), r = rng.NextRange(26f, 110f);
            var tree = new SceneObject($"Tree {i}");
            tree.transform.position = Ground(MathF.Cos(a) * r, MathF.Sin(a) * r);
            float s = rng.NextRange(0.8f, 1.5f);
            tree.transform.localScale = new Vector3(s);
            var b = new MeshBuilder();
            ProceduralMeshes.AddCylinder(b, new Vector3(0, 1f, 0), Quaternion.Identity, 0.25f, 2f, 6, trunk);
            var leaves = Color.Lerp(new Color(0.18f, 0.45f, 0.18f), new Color(0.30f, 0.55f, 0.20f), rng.NextValue());
            // The trunk reaches a height of 2 and the crown starts at 1.6, so the overlap hides
            // the joint.
            b.Append(ProceduralMeshes.Sphere(1.4f, 7, 5, leaves), Matrix4x4.CreateTranslation(0, 3f, 0), Color.white);
            AddMesh(tree, b.Build("tree"));
        }
    }

    /// <summary>A low-poly kart with rider, built from boxes, cylinders and a sphere, and a soft shadow under it.</summary>
    public static class KartModel
    {
        /// <summary>Submesh 0 is the kart (lit), submesh 1 its blob shadow (blended).</summary>
        public static Mesh Build(Color body)
        {
            var b = new MeshBuilder();
            Color dark = new(0.12f, 0.12f, 0.14f), tyre = new(0.08f, 0.08f, 0.08f), hub = new(0.7f, 0.7f, 0.72f);
            Color bodyDark = body * 0.7f;
            ProceduralMeshes.AddBox(b, new Vector3(0, 0.32f, 0), new Vector3(1.2f, 0.22f, 2.1f), body);
            ProceduralMeshes.AddBox(b, new Vector3(0, 0.36f, 1.25f), new Vector3(0.9f, 0.18f, 0.5f), bodyDark);
            ProceduralMeshes.AddBox(b, new Vector3(0.72f, 0.34f, 0.1f), new Vector3(0.25f, 0.2f, 1.0f), bodyDark);
            ProceduralMeshes.AddBox(b, new Vector3(-0.72f, 0.34f, 0.1f), new Vector3(0.25f, 0.2f, 1.0f), bodyDark);
            ProceduralMeshes.AddBox(b, new Vector3(0, 0.62f, -0.35f), new Vector3(0.6f, 0.4f, 0.5f), dark);
            ProceduralMeshes.AddBox(b, new Vector3(0, 0.85f, -1.05f), new Vector3(1.3f, 0.08f, 0.3f), body);
            ProceduralMeshes.AddBox(b, new Vector3(0, 0.6f, -1.0f), new Vector3(0.1f, 0.4f, 0.1f), dark);
            // Cylinders stand along the up axis; this lays them along x, as wheels need.
            Quaternion axle = Quat.Euler(0f, 0f, 90f);
            for (int i = 0; i < 4; i++)
            {
                // Even indices are at -x and odd ones at +x; 0 and 1 are the smaller front wheels.
                // The radius is also the centre height, so all four touch y = 0.
                float x = i % 2 == 0 ? -0.72f : 0.72f, z = i < 2 ? 0.8f : -0.75f;
                float r = i < 2 ? 0.26f : 0.32f;
                ProceduralMeshes.AddCylinder(b, new Vector3(x, r, z), axle, r, 0.28f, 10, tyre);
                ProceduralMeshes.AddCylinder(b, new Vector3(x * 1.12f, r, z), axle, r * 0.45f, 0.05f, 8, hub);
            }
            // The rider: a torso, arms to the wheel, and a helmet.
            ProceduralMeshes.AddBox(b, new Vector3(0, 0.95f, -0.25f), new Vector3(0.5f, 0.55f, 0.32f), new Color(0.9f, 0.9f, 0.92f));
            ProceduralMeshes.AddBox(b, new Vector3(0.22f, 0.9f, 0.15f), new Vector3(0.12f, 0.12f, 0.5f), new Color(0.9f, 0.9f, 0.92f));
            ProceduralMeshes.AddBox(b, new Vector3(-0.22f, 0.9f, 0.15f), new Vector3(0.12f, 0.12f, 0.5f), new Color(0.9f, 0.9f, 0.92f));
            ProceduralMeshes.AddCylinder(b, new Vector3(0, 0.75f, 0.45f), Quat.Euler(60f, 0f, 0f), 0.18f, 0.04f, 10, dark);
            b.Append(ProceduralMeshes.Sphere(0.26f, 10, 7, body), Matrix4x4.CreateTranslation(0, 1.42f, -0.22f), Color.white);
            // Geometry added from here on goes into submesh 1, so solid parts must be added above
            // this call.
            b.Submesh(1);
            // Above the road surface (0.03) so it is not buried in it.
            ProceduralMeshes.AddCylinder(b, new Vector3(0, 0.06f, 0), Quaternion.Identity, 1.25f, 0.005f, 16, Color.white);
            return b.Build("kart");
        }

        /// <summary>Gives an object a kart mesh with its kart and shadow materials.</summary>
        public static void AddTo(SceneObject go, Color body)
        {
            go.AddComponent<MeshFilter>().sharedMesh = Build(body);
            // The order follows the submesh indices in Build; swapped, the kart would be drawn in
            // translucent black.
            go.AddComponent<MeshRenderer>().sharedMaterials = new[]
            {
                new Material("kart"),
                Material.Transparent(new Color(0, 0, 0, 0.35f), "kart shadow"),
            };
        }
    }

    /// <summary>Turns its object about the up axis.</summary>
    public sealed class Spinner : Behaviour
    {
        public float degreesPerSecond = 90f;

        /// <summary>
        /// Scaling by the frame time keeps the rate independent of frame rate; at the showcase's 40
        /// degrees a second a turn takes 9 seconds.
        /// </summary>
        protected override void Update() => transform.Rotate(0f, degreesPerSecond * Time.deltaTime, 0f);
    }

    /// <summary>Drives its object round a circle in the physics step, facing the way it goes, speeding up and slowing down.</summary>
    public sealed class Circler : Behaviour
    {
        public float radius = 10f;
        /// <summary>
        /// In radians, unlike the camera's angle; it grows without wrapping, which sine and cosine
        /// accept.
        /// </summary>
        private float _angle;
        private float _clock;

        /// <summary>World units per second now.</summary>
        public float speed { get; private set; }

        protected override void FixedUpdate()
        {
            _clock += Time.deltaTime;
            // Swings between 4 and 14 about every 9 seconds. EnginePitch and the HUD gauge divide
            // by that 14, so change them together.
            speed = 9f + 5f * MathF.Sin(_clock * 0.7f);
            // Linear speed over radius gives radians per second, so the radius must not be zero.
            // At the mean speed of 9 on the 12-unit ring this is 0.75, a lap in about 8.4 seconds.
            _angle += speed / radius * Time.deltaTime;
            transform.position = new Vector3(MathF.Cos(_angle) * radius, 0f, MathF.Sin(_angle) * radius);
            // The tangent of the circle in the direction of growing angle. At angle 0 the kart is
            // at +x facing +z, straight across the start line.
            transform.rotation = Quat.LookRotation(new Vector3(-MathF.Sin(_angle), 0f, MathF.Cos(_angle)));
        }
    }

    /// <summary>The engine hum's pitch follows the kart's speed.</summary>
    public sealed class EnginePitch : Behaviour
    {
        private Circler? _circler;
        private AudioSource? _source;

        protected override void Start()
        {
            _circler = GetComponent<Circler>();
            _source = GetComponent<AudioSource>();
        }

        protected override void Update()
        {
            // Without either component on the object the behaviour quietly does nothing.
            if (_circler is null || _source is null) return;
            // Speeds of 4 to 14 give a pitch of about 0.86 to 1.5.
            _source.pitch = 0.6f + _circler.speed / 14f * 0.9f;
        }
    }

    /// <summary>Circles the scene's middle, looking at it from above.</summary>
    public sealed class OrbitCamera : Behaviour
    {
        public float radius = 24f;
        /// <summary>
        /// High enough to pass over the props under the orbit: boxes top out near 3.5 and the trees
        /// close to it near 6.7.
        /// </summary>
        public float height = 8f;
        public float degreesPerSecond = 9f;
        private float _angle = 200f;

        /// <summary>
        /// Runs after the Update calls. At 9 degrees a second a full circle takes 40 seconds.
        /// </summary>
        protected override void LateUpdate()
        {
            _angle += degreesPerSecond * Time.deltaTime;
            float a = _angle * Mathf.Deg2Rad;
            transform.position = new Vector3(MathF.Cos(a) * radius, height, MathF.Sin(a) * radius);
            transform.LookAt(new Vector3(0, 1f, 0));
        }
    }

    /// <summary>Logs once per game second so a headless run shows it is alive.</summary>
    public sealed class DemoClock : Behaviour
    {
        /// <summary>Whole seconds of game time so far.</summary>
        public int seconds { get; private set; }

        protected override void Start() => InvokeRepeating(Tick, 1f, 1f);

        private void Tick()
        {
            // Counts ticks rather than rounding the clock, so the value depends on the repeating
            // call set up in Start.
            seconds++;
            // The number after "at" is constant, 1/√3 printed as 0.58, and not a position.
            Log.Info($"demo: t={Time.time:F1}s at {Vec3.Normalized(Vector3.One).X:F2}");
        }
    }

    /// <summary>The demo's label over the 3D view: a title, a clock line in colour runs and a speed gauge.</summary>
    public sealed class DemoHud : Behaviour, IOverlay
    {
        private readonly TextRun[] _title = new TextRun[1];
        private readonly TextRun[] _shadow = new TextRun[1];
        private readonly TextRun[] _line = new TextRun[3];
        private readonly TextRun[] _input = { new("press a key or click", new Color(0.7f, 0.7f, 0.75f), false, 16f) };
        private DemoClock? _clock;
        private Circler? _kart;
        /// <summary>
        /// Never equals a real count, so the first Draw fills the middle run of the clock line,
        /// which OnEnable leaves unset.
        /// </summary>
        private int _shownSeconds = -1;

        public int SortOrder => 0;

        protected override void OnEnable()
        {
            _title[0] = new TextRun("KART RACE", Color.white, true, 44f);
            _shadow[0] = new TextRun("KART RACE", new Color(0, 0, 0, 0.6f), true, 44f);
            _line[0] = new TextRun("demo scene  ", new Color(0.85f, 0.9f, 1f), false, 20f);
            _line[2] = new TextRun("  W/A/S/D later", new Color(0.7f, 0.7f, 0.75f), false, 16f);
            Overlays.Add(this);
        }

        /// <summary>
        /// Pairs with the Add in OnEnable, so a disabled label is no longer registered for drawing.
        /// </summary>
        protected override void OnDisable() => Overlays.Remove(this);

        protected override void Start()
        {
            _clock = GetComponent<DemoClock>();
            // Finds the driving kart through the one Circler that Build creates; if none exists
            // the gauge stays empty.
            _kart = SceneObject.FindObjectOfType<Circler>();
        }

        /// <summary>Shows the last input the engine saw, so a look at the window proves keys and clicks arrive.</summary>
        protected override void Update()
        {
            string? seen = null;
            // One event wins per frame, in the order back, touch, key. With no new event the
            // previous text stays up.
            if (Input.backPressed) seen = "back (Escape)";
            else if (Input.touchCount > 0 && Input.GetTouch(0).phase == TouchPhase.Began)
            {
                var p = Input.GetTouch(0).position;
                seen = $"touch 0 at {p.X:F0}, {p.Y:F0}";
            }
            else if (Input.anyKeyDown)
            {
                // Scans from A up to but not including Count and reports the first key found; if
                // none matches, the label is left alone.
                for (var k = Key.A; k < Key.Count; k++)
                {
                    if (Input.GetKeyDown(k))
                    {
                        seen = "key " + k;
                        break;
                    }
                }
            }
            if (seen is not null) _input[0] = new TextRun("input: " + seen, Color.white, false, 16f);
        }

        public void Draw(IPainter2D painter)
        {
            // Reads zero until Start has found the clock, or if there is none.
            int s = _clock?.seconds ?? 0;
            if (s != _shownSeconds)
            {
                // A new string once a second, not every frame.
                _shownSeconds = s;
                _line[1] = new TextRun($"t = {s} s", Color.yellow, true, 20f);
            }
            painter.FillRect(new RectF(16, 16, 330, 124), new Color(0, 0, 0, 0.35f));
            painter.DrawText(_input, new RectF(28, 106, 320, 28), TextAlign.MiddleLeft, false);
            // Drawn before the title and 2 units right and down of it, so the title covers all but
            // a shadow edge.
            painter.DrawText(_shadow, new RectF(30, 22, 320, 56), TextAlign.MiddleLeft, false);
            painter.DrawText(_title, new RectF(28, 20, 320, 56), TextAlign.MiddleLeft, false);
            painter.DrawText(_line, new RectF(28, 76, 320, 30), TextAlign.MiddleLeft, false);
            float speed01 = _kart is null ? 0f : Mathf.Clamp01(_kart.speed / 14f);
            // Placed from the right and bottom edges, leaving a margin of 26, so it follows the
            // window size.
            var gauge = new RectF(painter.Width - 136, painter.Height - 136, 110, 110);
            painter.DrawSprite(null, gauge, new Color(0, 0, 0, 0.35f), ImageFill.Full);
            painter.DrawSprite(null, gauge, new Color(1f, 0.6f, 0.1f, 0.9f), new ImageFill(FillMethod.Radial360, speed01, 0, true));
            // Drawn last, inset by 15 on each side, so the fill beneath shows only as a rim round
            // it.
            painter.DrawSprite(null, new RectF(gauge.x + 15, gauge.y + 15, 80, 80), new Color(0.1f, 0.1f, 0.12f, 0.9f), ImageFill.Full);
        }
    }
}
