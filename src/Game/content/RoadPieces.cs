using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Resources;
using KartRace.Game.Content.Worlds;
using KartRace.Game.World;

namespace KartRace.Game.Content;

/// <summary>
/// The straight pieces of the image-built valley levels, modelled y up along local x over one 120-unit slot: the road
/// with kerbs, verges and run-off, a steel barrier at the run-off's edge, and grass banks rising to a ridge either side.
/// Each surface has its own textured material (the shading bakes into the vertex colours, so the colour is the
/// material's); every piece carries a <see cref="distort2"/>, which bends it by the level image and gives it its
/// collider. The start and end pieces close the valley with a wall across it.
/// </summary>
public static class RoadPieces
{
    public const string Road = "ValleyRoadPiece", End = "ValleyRoadEnd", Start = "ValleyRoadStart";

    /// <summary>Columns along the piece: the bend is as smooth as this.</summary>
    public const float Step = 5f;

    /// <summary>The barrier's top above the run-off's foot: high enough to stop a kart, not to launch it.</summary>
    public const float PieceRailHigh = 1.6f;

    /// <summary>Half the valley's width: the ridge's top, past which nothing is drawn.</summary>
    public const float RidgeOffset = 190f;

    private enum Surface { Asphalt, Paint, Kerb, Verge, Grass, Steel }

    /// <summary>One band across the road, one side: from (z, y) to (z, y) in that surface.</summary>
    private readonly record struct Band(float Z0, float Y0, float Z1, float Y1, Surface Surface);

    private static readonly Band[] Bands = BuildBands();

    /// <summary>Half the painted centre line's width; the strip is asphalt between the dashes.</summary>
    private const float CentreLine = 0.25f;

    private static Band[] BuildBands()
    {
        var s = RaceScene.Road;
        float kerb = s.HalfWidth + s.KerbWidth, verge = kerb + s.VergeWidth, runOff = verge + s.RunOffWidth;
        return new[]
        {
            // One unbroken surface out to the run-off: a step, even a kerb's, is an edge a kart's body catches on.
            new Band(CentreLine, 0f, s.HalfWidth, 0f, Surface.Asphalt),
            new Band(s.HalfWidth, 0f, kerb, 0f, Surface.Kerb),
            new Band(kerb, 0f, verge, 0f, Surface.Verge),
            new Band(verge, 0f, runOff, -s.RunOffDrop, Surface.Grass),
            new Band(runOff, -s.RunOffDrop, 60f, -1.5f, Surface.Grass),
            new Band(60f, -1.5f, 100f, 5f, Surface.Grass),
            new Band(100f, 5f, 150f, 12f, Surface.Grass),
            new Band(150f, 12f, RidgeOffset, 28f, Surface.Grass),
        };
    }

    /// <summary>The unbent surface's height at <paramref name="across"/> (0 or more) units from the centre line.</summary>
    public static float HeightAt(float across)
    {
        foreach (var b in Bands)
        {
            if (across <= b.Z1) return b.Y0 + (b.Y1 - b.Y0) * Math.Clamp((across - b.Z0) / (b.Z1 - b.Z0), 0f, 1f);
        }
        return Bands[^1].Y1;
    }

    public static void Register(WorldPalette palette)
    {
        var materials = Materials(palette);
        var steel = new Material("rail steel") { color = palette.Barrier };
        Templates.Register(Road, () => Build(Road, materials, steel, wallAt: null));
        Templates.Register(Start, () => Build(Start, materials, steel, wallAt: 2f));
        Templates.Register(End, () => Build(End, materials, steel, wallAt: ImageLevel.SlotLength / 2f));
    }

    /// <summary>Asphalt, paint, kerb, verge and grass: colour and grain from textures made once.</summary>
    private static Material[] Materials(WorldPalette p)
    {
        Material Noise(string name, Color a, Color b, int scale, int seed) =>
            new(name) { mainTexture = ProceduralTextures.Noise(64, 64, scale, seed, a, b, octaves: 3, name: name) };
        var kerb = new Texture2D(2, 1, "kerb stripes") { filterSmooth = false };
        kerb.SetPixel(0, 0, p.KerbA);
        kerb.SetPixel(1, 0, p.KerbB);
        kerb.Apply();
        return new[]
        {
            Noise("asphalt", p.Asphalt * 0.9f, p.AsphaltLight * 1.08f, 8, 11),
            new Material("road paint") { color = p.Paint },
            new Material("kerb") { mainTexture = kerb },
            Noise("verge", p.Verge * 0.9f, p.Verge * 1.05f, 8, 12),
            Noise("valley grass", p.GroundLow * 0.85f, p.GroundHigh * 1.1f, 16, 13),
        };
    }

    private static SceneObject Build(string name, Material[] materials, Material steel, float? wallAt)
    {
        var piece = new SceneObject(name);
        piece.AddComponent<MeshFilter>().sharedMesh = SurfaceMesh(wallAt).Build(name);
        piece.AddComponent<MeshRenderer>().sharedMaterials = new[] { materials[0], materials[1], materials[2], materials[3], materials[4], steel };
        var shaper = piece.AddComponent<distort2>();
        var s = ImageLevel.Shape;
        (shaper.amountX, shaper.amountY, shaper.turnsWidth, shaper.amountZ) = (s.amountX, s.amountY, s.turnsWidth, s.amountZ);
        shaper.colliderFriction = RaceScene.SurfaceFriction;
        shaper.collisionSurface = CollisionSurface(wallAt);
        return piece;
    }

    /// <summary>The piece's surfaces, a submesh each (in <see cref="Surface"/> order), with a wall across at <paramref name="wallAt"/>.</summary>
    public static MeshBuilder SurfaceMesh(float? wallAt)
    {
        var mesh = new MeshBuilder();
        int columns = (int)(ImageLevel.SlotLength / Step);
        for (int c = 0; c < columns; c++)
        {
            float x0 = c * Step, x1 = x0 + Step;
            foreach (var band in Bands)
            {
                for (int side = -1; side <= 1; side += 2)
                {
                    var a0 = new Vector3(x0, band.Y0, side * band.Z0);
                    var a1 = new Vector3(x0, band.Y1, side * band.Z1);
                    var b1 = new Vector3(x1, band.Y1, side * band.Z1);
                    var b0 = new Vector3(x1, band.Y0, side * band.Z0);
                    AddQuad(mesh, band.Surface, a0, a1, b1, b0);
                }
            }
            // A dashed centre line: 10 units painted, 10 not.
            var line = c / 2 % 2 == 0 ? Surface.Paint : Surface.Asphalt;
            AddQuad(mesh, line, new Vector3(x0, 0f, -CentreLine), new Vector3(x0, 0f, CentreLine), new Vector3(x1, 0f, CentreLine), new Vector3(x1, 0f, -CentreLine));
        }
        AddRails(mesh);
        if (wallAt is float x) AddWall(mesh, x);
        return mesh;
    }

    /// <summary>
    /// What karts collide with: the drawn surface without the seams between its flat bands (asphalt, centre line,
    /// kerb, verge lie in one plane), so a kart rests on one quad's two triangles instead of up to eight; the banks,
    /// barrier and end wall as drawn. Bent by the same image, it follows the drawn road: each column bends as one.
    /// </summary>
    public static (Vector3[] Vertices, int[] Triangles) CollisionSurface(float? wallAt)
    {
        var mesh = new MeshBuilder();
        int flatBands = Array.FindIndex(Bands, b => b.Y0 != 0f || b.Y1 != 0f);
        float flat = Bands[flatBands - 1].Z1;
        int columns = (int)(ImageLevel.SlotLength / Step);
        for (int c = 0; c < columns; c++)
        {
            float x0 = c * Step, x1 = x0 + Step;
            mesh.Quad(new Vector3(x0, 0f, -flat), new Vector3(x0, 0f, flat), new Vector3(x1, 0f, flat), new Vector3(x1, 0f, -flat), Vec3.up, Color.white);
            for (int i = flatBands; i < Bands.Length; i++)
            {
                var band = Bands[i];
                for (int side = -1; side <= 1; side += 2)
                {
                    mesh.Quad(new Vector3(x0, band.Y0, side * band.Z0), new Vector3(x0, band.Y1, side * band.Z1),
                        new Vector3(x1, band.Y1, side * band.Z1), new Vector3(x1, band.Y0, side * band.Z0), Vec3.up, Color.white);
                }
            }
        }
        AddRails(mesh);
        if (wallAt is float x) AddWall(mesh, x);
        return (mesh.Vertices.ToArray(), mesh.AllIndices());
    }

    private static void AddQuad(MeshBuilder mesh, Surface surface, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        mesh.Submesh((int)surface);
        // Kerb stripes every 4 units along the road; the rest take their grain from the ground's plan.
        Vector2 Uv(Vector3 v) => surface == Surface.Kerb ? new Vector2(v.X / 8f, 0.5f) : new Vector2(v.X / 6f, v.Z / 6f);
        mesh.Quad(a, b, c, d, Vec3.up, Color.white, Uv(a), Uv(b), Uv(c), Uv(d));
    }

    /// <summary>A grass bank across the whole valley, facing both ways, so the road ends against a hillside.</summary>
    private static void AddWall(MeshBuilder mesh, float x)
    {
        mesh.Submesh((int)Surface.Grass);
        const float thick = 4f, top = 30f, bottom = -4f;
        for (int side = -1; side <= 1; side += 2)
        {
            float face = x + side * thick / 2f;
            var a = new Vector3(face, bottom, -RidgeOffset);
            var b = new Vector3(face, bottom, RidgeOffset);
            var c = new Vector3(face, top, RidgeOffset);
            var d = new Vector3(face, top, -RidgeOffset);
            mesh.Quad(a, b, c, d, new Vector3(side, 0f, 0f), Color.white,
                new Vector2(a.Z / 6f, a.Y / 6f), new Vector2(b.Z / 6f, b.Y / 6f), new Vector2(c.Z / 6f, c.Y / 6f), new Vector2(d.Z / 6f, d.Y / 6f));
        }
    }


    /// <summary>
    /// A steel barrier along both edges of the run-off, facing the road: from under the run-off's edge to the beam's
    /// top, with a lip on top. It is part of the surface, so the road's own collider stops a kart that runs wide.
    /// </summary>
    private static void AddRails(MeshBuilder mesh)
    {
        mesh.Submesh((int)Surface.Steel);
        var s = RaceScene.Road;
        float offset = s.HalfWidth + s.KerbWidth + s.VergeWidth + s.RunOffWidth;
        float foot = -s.RunOffDrop - 0.3f, low = foot - 0.8f, high = foot + PieceRailHigh;
        int columns = (int)(ImageLevel.SlotLength / Step);
        for (int c = 0; c < columns; c++)
        {
            float x0 = c * Step, x1 = x0 + Step;
            for (int side = -1; side <= 1; side += 2)
            {
                float z = side * offset, back = z + side * 0.3f;
                var toRoad = new Vector3(0f, 0f, -side);
                mesh.Quad(new Vector3(x0, low, z), new Vector3(x1, low, z), new Vector3(x1, high, z), new Vector3(x0, high, z), toRoad, Color.white);
                mesh.Quad(new Vector3(x0, high, z), new Vector3(x1, high, z), new Vector3(x1, high, back), new Vector3(x0, high, back), Vec3.up, Color.white);
            }
        }
    }
}
