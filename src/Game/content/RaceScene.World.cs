using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Game.Content.Worlds;
using KartRace.Game.Kart;

using KartRace.Game.Progress;

namespace KartRace.Game.Content;

public static partial class RaceScene
{
    /// <summary>Vertex colours carry the look; one white material lights them.</summary>
    private static readonly Material VertexLit = new("vertex lit");

    /// <summary>
    /// The world's surfaces: vertex colours for the look, times a grey grain in the texture so asphalt, ground and
    /// rock are not flat colour. One texture each, tiled by world position, so the surfaces cost no more draws.
    /// </summary>
    private static readonly Material RoadSurface = Grain("road grain", 0.84f, 8, 31), GroundSurface = Grain("ground grain", 0.72f, 16, 32),
        PropSurface = Grain("rock grain", 0.74f, 8, 33);

    /// <summary>Texture repeats per unit of the world on the road, the ground and the props.</summary>
    public const float RoadGrainScale = 1f / 6f, GroundGrainScale = 1f / 22f, PropGrainScale = 1f / 4f;

    private static Material Grain(string name, float dark, int cell, int seed) => new(name)
    {
        mainTexture = ProceduralTextures.Noise(128, 128, cell, seed, new Color(dark, dark, dark), Color.white, octaves: 3, name: name),
    };

    /// <summary>A prop or wall chunk with its grain laid on by world position.</summary>
    private static SceneObject AddGrainedVisual(MeshBuilder mesh, string name, Transform parent)
    {
        mesh.ProjectUV(PropGrainScale);
        return mesh.AddVisual(name, parent, PropSurface);
    }
    private static readonly Material Sky = new("sky") { lit = false, receivesFog = false, renderQueue = RenderQueue.Background };
    private static readonly Material Shadow = Material.Transparent(new Color(0f, 0f, 0f, 0.35f), "kart shadow");

    public const int RoadSubdivisions = 4, CollisionSubdivisions = 1;
    public static readonly RoadShape Road = new();

    static partial void BuildWorld(LevelContent level, List<Vector3> points) => BuildWorldInto(level, points, null);

    /// <summary>The world of a level (look, road, ground, scenery, sky), under <paramref name="parent"/> when one is given.</summary>
    private static void BuildWorldInto(LevelContent level, List<Vector3> points, Transform? parent)
    {
        if (level.Image is { } image)
        {
            BuildImageWorld(level, image);
            return;
        }
        var look = level.Look;
        var sun = ApplyLook(look);
        if (parent is not null) sun.transform.SetParent(parent, true);
        if (points.Count < 3) return;

        var world = new SceneObject("World");
        if (parent is not null) world.transform.SetParent(parent, false);
        var stations = RoadBuilder.Stations(points, RoadSubdivisions);
        var roadChunks = RoadBuilder.RenderChunks(stations, Road, 40, look.Palette);
        for (int i = 0; i < roadChunks.Count; i++)
        {
            roadChunks[i].ProjectUV(RoadGrainScale);
            roadChunks[i].AddVisual("Road" + i, world.transform, RoadSurface);
        }
        var collisionStations = RoadBuilder.Stations(points, CollisionSubdivisions);
        AddStaticCollider(world, "RoadCollision", RoadBuilder.Collision(collisionStations, Road));

        var terrain = new TerrainBuilder(stations, margin: 450f, cellSize: 50f, WorldScenery.GroundFor(look.Props, stations)) { Palette = look.Palette };
        var terrainChunks = terrain.RenderChunks(10);
        for (int i = 0; i < terrainChunks.Count; i++)
        {
            terrainChunks[i].ProjectUV(GroundGrainScale);
            terrainChunks[i].AddVisual("Ground" + i, world.transform, GroundSurface);
        }
        AddStaticCollider(world, "GroundCollision", terrain.Collision());
        AddBoundary(world, terrain.Extent);

        WorldScenery.Build(new SceneryContext(level, look, world, stations, terrain, VertexLit));
        var sky = AddSkyDome(look.Sky);
        if (parent is not null) sky.transform.SetParent(parent, true);
    }

    /// <summary>Fog, ambient light and the sun of a world; returns the sun.</summary>
    public static SceneObject ApplyLook(WorldLook look)
    {
        RenderSettings.fog = true;
        RenderSettings.fogColor = look.Fog.Colour;
        RenderSettings.fogStartDistance = look.Fog.Start;
        RenderSettings.fogEndDistance = look.Fog.End;
        RenderSettings.ambientSkyColor = look.Sun.AmbientSky;
        RenderSettings.ambientGroundColor = look.Sun.AmbientGround;
        var sun = new SceneObject("Sun");
        sun.transform.rotation = look.Sun.Rotation;
        var light = sun.AddComponent<Light>();
        light.color = look.Sun.Colour;
        light.intensity = look.Sun.Intensity;
        return sun;
    }

    /// <summary>The prop sets this file builds; other worlds' builders register themselves the same way.</summary>
    internal static void RegisterScenery()
    {
        WorldScenery.Register(PropSet.Valley, AddValleyProps);
        WorldScenery.Register(PropSet.Canyon, AddCanyonProps);
        WorldScenery.Register(PropSet.Snow, AddSnowProps);
        WorldScenery.Register(PropSet.Volcanic, AddVolcanicProps);
        WorldScenery.Register(PropSet.Coast, AddCoastProps);
        WorldScenery.RegisterGround(PropSet.Coast, stations => Shoreline.For(stations).Shape);
        WorldScenery.Register(PropSet.City, AddCityProps);
        WorldScenery.RegisterGround(PropSet.City, _ => FlatBlocks);
    }

    /// <summary>Trees and rocks beside the road, out of the run-off, merged per stretch of track.</summary>
    private static void AddProps(SceneObject world, List<RoadStation> stations, TerrainBuilder terrain)
    {
        var rng = new Rng(1234);
        DefineFoliageLayer();
        var colliders = new SceneObject("PropColliders");
        colliders.transform.SetParent(world.transform, false);
        float clear = Road.HalfWidth + Road.KerbWidth + Road.VergeWidth + Road.RunOffWidth + 6f;
        const int stationsPerChunk = 40;
        for (int start = 0; start < stations.Count; start += stationsPerChunk)
        {
            var mesh = new MeshBuilder();
            for (int i = start; i < Math.Min(start + stationsPerChunk, stations.Count); i++)
            {
                var s = stations[i];
                for (int side = -1; side <= 1; side += 2)
                {
                    if (rng.NextValue() > 0.55f) continue;
                    float offset = clear + rng.NextRange(0f, 90f);
                    var at = s.Position + s.Right * (side * offset);
                    var (d, _) = terrain.NearestRoad(at);
                    if (d < clear - 2f) continue;
                    at.Y = GroundHeight(terrain, at);
                    if (rng.NextValue() < 0.8f)
                    {
                        float scale = rng.NextRange(0.8f, 1.5f), turn = rng.NextRange(0f, 90f);
                        Props.AddTree(mesh, at, scale, turn, rng.NextValue() < 0.5f);
                        AddTreeColliders(colliders, at, scale, turn);
                    }
                    else
                    {
                        float scale = rng.NextRange(0.7f, 2f), turn = rng.NextRange(0f, 180f);
                        Props.AddRock(mesh, at, scale, turn);
                        AddRockCollider(colliders, at, scale, turn);
                    }
                }
            }
            mesh.RemoveTriangles((a, b, c) => terrain.Buried(a, b, c));
            if (mesh.TriangleCount > 0) AddGrainedVisual(mesh, "Props" + start / stationsPerChunk, world.transform);
        }
    }

    /// <summary>A prop's foot: on the ground as drawn, a little under it so slopes leave no gap.</summary>
    private static float GroundHeight(TerrainBuilder terrain, Vector3 at)
    {
        float ground = terrain.SurfaceAt(at.X, at.Z);
        // Off the field there is no ground to stand on: the road's level is the best guess.
        return float.IsFinite(ground) ? ground - 0.5f : at.Y;
    }

    private static SceneObject AddSkyDome(SkyLook sky)
    {
        var dome = new MeshBuilder();
        const int sides = 24, rings = 10;
        const float radius = 900f;
        // From a little below the horizon (hidden by the ground and fog) to the top, colour by height.
        static float Elevation(int r) => -0.12f + r * (MathF.PI / 2f + 0.12f) / rings;
        Color ColorAt(float a) => Color.Lerp(sky.Horizon, sky.Zenith, MathF.Pow(Mathf.Clamp01(a / (MathF.PI / 2f)), 0.6f));
        static Vector3 At(float a, float b) => new(MathF.Cos(a) * MathF.Cos(b) * radius, MathF.Sin(a) * radius, MathF.Cos(a) * MathF.Sin(b) * radius);
        for (int r = 0; r < rings; r++)
        {
            float a0 = Elevation(r), a1 = Elevation(r + 1);
            Color c0 = ColorAt(a0), c1 = ColorAt(a1);
            for (int s = 0; s < sides; s++)
            {
                float b0 = s * MathF.Tau / sides, b1 = (s + 1) * MathF.Tau / sides;
                Vector3 p00 = At(a0, b0), p01 = At(a0, b1), p10 = At(a1, b0), p11 = At(a1, b1);
                // Faces point inward: the camera sits inside the dome.
                Vector3 inward = -(p00 + p11);
                dome.Triangle(p00, p01, p11, inward, c0, c0, c1);
                dome.Triangle(p00, p11, p10, inward, c0, c1, c1);
            }
        }
        var o = dome.AddVisual("Sky", null, Sky);
        o.AddComponent<FollowCamera>();
        return o;
    }

    static partial void DressKart(SceneObject kart, int vehicleType, KartColors colors)
    {
        BuildKartModel(kart, vehicleType, colors);
        AddKartBody(kart);
    }

    /// <summary>The kart's visual model, "Model": body, rider, wheels, flame, engine and shadow, none of which collides.</summary>
    public static SceneObject BuildKartModel(SceneObject kart, int vehicleType, KartColors colors)
    {
        KartDressing.Dress(kart, KartModels.Build(vehicleType, colors), VertexLit, Shadow);
        return kart.transform.Find(KartDressing.ModelName)!.gameObject;
    }

    /// <summary>The paint of the kart comes from the scene's lists at its start (<see cref="MySkin"/>).</summary>
    static partial void AttachSkin(SceneObject kart)
    {
        var model = kart.transform.Find(KartDressing.ModelName);
        if (model is null) return;
        var skin = kart.AddComponent<MySkin>();
        skin.rBody = model.Find(KartDressing.BodyName)?.GetComponent<MeshRenderer>();
        skin.rPlayer = model.Find(KartDressing.RiderName)?.Find(KartDressing.RiderMeshName)?.GetComponent<MeshRenderer>();
        var wheels = new List<Renderer?>();
        for (int i = 0; i < model.childCount; i++)
        {
            var child = model.GetChild(i);
            if (child.gameObject.name.StartsWith(KartDressing.WheelPrefix, StringComparison.Ordinal)) wheels.Add(child.GetComponent<MeshRenderer>());
        }
        skin.wheels = wheels.ToArray();
    }

    static partial void AddCamera(SceneObject cameraObject)
    {
        // Every race scene's karts are dressed from these lists.
        StoreContent.Check();
        cameraObject.AddComponent<Colors_Textures>().Use(StoreContent.Lists);
        var cam = cameraObject.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 1000f;
        // The world is built first: its fog colour is the horizon.
        cam.backgroundColor = RenderSettings.fogColor;
        cam.clearFlags = CameraClearFlags.SolidColor;
    }

    static partial void AddStaticCollider(SceneObject world, string name, MeshBuilder collision);
    static partial void AddBoundary(SceneObject world, (float minX, float minZ, float size) extent);
    static partial void AddKartBody(SceneObject kart);
    static partial void AddTreeColliders(SceneObject parent, Vector3 foot, float scale, float turn);
    static partial void AddRockCollider(SceneObject parent, Vector3 foot, float scale, float turn);
}

/// <summary>Keeps a sky dome centred on the main camera so it never comes closer.</summary>
public sealed class FollowCamera : Behaviour, Services.ISkyFollower
{
    protected override void LateUpdate()
    {
        var cam = Camera.main;
        if (cam is not null) transform.position = cam.transform.position;
    }
}
