/*
 * Tests how a level's image bends its pieces, and how a level is assembled and shaded.
 * TerrainShapingTests calls the arithmetic directly: a turn table is summed from the image's red
 * channel, then ShapeVertex reads both table and image to move a vertex. LevelBuilderTests works
 * on scene objects in a GameSandbox, where components do their work as the host steps frames.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Rendering;
using KartRace.Engine.Resources;
using KartRace.Game.Content;
using KartRace.Game.Tests.Support;
using KartRace.Game.World;

namespace KartRace.Game.Tests.World;

public class TerrainShapingTests
{
    /// <summary>A strip of one row: red 0.55 everywhere (a bend of exactly 0.5), green as given.</summary>
    private static LevelImage Strip(float green, int width = 2048) =>
        new(width, 1, Enumerable.Repeat(new Color(0.55f, green, 0f), width).ToArray());

    [Theory]
    // y-up pieces: sideways is z, height is y.
    [InlineData(true, 0.5f, 0f, 0f, 2f, -0.20175f, 0f, 1.015f)]
    [InlineData(true, 0.7f, 1f, 0.5f, -3f, 1.78425f, 1f, -3.865f)]
    // Pieces modelled with z up: local y is sideways after the swap, z the height.
    [InlineData(false, 0.5f, 0f, 0f, 2f, 0.59825f, -2.985f, -2f)]
    public void AKnownImage_BendsAPiece_AsTheTableSays(bool yUp, float green, float x, float y, float z, float ex, float ey, float ez)
    {
        var image = Strip(green);
        // The table has to come from the same image that ShapeVertex is given, because the two are
        // read together.
        var table = TerrainShaping.BuildTurnTable(image, 1f);
        var v = TerrainShaping.ShapeVertex(new Vector3(x, y, z), Matrix4x4.Identity, image, table, laps: 1, new ShapeSettings(), yUp);
        Assert.Equal(ex, v.X, 3);
        Assert.Equal(ey, v.Y, 3);
        Assert.Equal(ez, v.Z, 3);
    }

    [Fact]
    public void TurnTable_IsTheRunningSumOfTheRed_AcrossRowEnds()
    {
        var table = TerrainShaping.BuildTurnTable(Strip(0.5f, width: 4), 2f);
        // 0.05 x 2 a pixel, summed over 2047 columns a row and on across rows.
        Assert.Equal(0.1f, table[0], 4);
        // Entry 8 holds nine terms, 9 x 0.1 = 0.9. The image is 4 pixels wide, so this also shows
        // that reads past its edge repeat.
        Assert.Equal(0.9f, table[8], 3);
        // Compared to one decimal because rounding errors add up over 2048 float additions.
        Assert.Equal(0.1f * 2048, table[2047], 1);
        // A running sum of positive steps cannot be zero, so a zero here means that the filling
        // stops before the table's end.
        Assert.Equal(0f, table[^1]);
    }

    [Theory]
    [InlineData(300_000L, 200)]
    [InlineData(-300_000L, 200)]
    [InlineData(5_000_000_000L, 1000)]
    public void TableReads_WrapAtTheTablesSize_HoweverManyLaps(long k, int laps)
    {
        var table = new float[TerrainShaping.TableSize];
        // The expected slot is worked out in long arithmetic: 5,000,000,000 % (2048 x 1000) =
        // 832,000, which is then wrapped to the table's length. The sign is dropped, so 300,000
        // and -300,000 read the same entry.
        table[(int)(Math.Abs(k % (2048L * laps)) % table.Length)] = 7f;
        Assert.Equal(7f, TerrainShaping.TableAt(table, k, imageHeight: 1, laps));
    }

    [Fact]
    public void PixelReads_Repeat_PastEveryEdge()
    {
        var image = new LevelImage(2, 2, new[] { new Color(0.1f, 0, 0), new Color(0.2f, 0, 0), new Color(0.3f, 0, 0), new Color(0.4f, 0, 0) });
        // In a 2 x 2 image -1 wraps to 1, and so do 3 and 5, so this reads the last pixel, 0.4.
        Assert.Equal(0.4f, image.GetPixel(-1, -1).r);
        Assert.Equal(0.2f, image.GetPixel(3, 0).r);
        Assert.Equal(0.3f, image.GetPixel(0, 5).r);
        // Bytes read as they are: no colour-space decode.
        Assert.Equal(128 / 255f, LevelImage.FromRgba(1, 1, new byte[] { 128, 0, 0, 255 }).GetPixel(0, 0).r);
    }
}

public class LevelBuilderTests : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// The mesh sits on a child of the piece, so a test that wants the vertices looks at the first
    /// child.
    /// </summary>
    private static SceneObject Piece(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.transform.position = at;
        var m = new MeshBuilder();
        m.Quad(new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1), Vec3.up, Color.white);
        m.AddVisual("Mesh", null, new Material("piece")).transform.SetParent(o.transform, false);
        return o;
    }

    [Fact]
    public void APiecesList_PlacesPiecesInTheirSlots_AndStopsAtALineThatIsNoNumber()
    {
        Templates.Register("PieceA", () => new SceneObject("PieceA"));
        Templates.Register("PieceB", () => new SceneObject("PieceB"));
        var world = new SceneObject(createlevel.ObjectName);
        var builder = world.AddComponent<createlevel>();
        builder.parts = new[] { "PieceA", "PieceB" };
        // Numbers count from 1 into parts, and 0 leaves its slot empty but still uses it up. The
        // third line therefore lands at 240, two slots of 120 along, and two pieces are counted.
        Assert.Equal(2, builder.PlacePieces(" 1\n0\n2\n"));
        Assert.Equal(0f, world.transform.GetChild(0).localPosition.X);
        Assert.Equal(240f, world.transform.GetChild(1).localPosition.X);
        // Reading ends at "x", so the 1 after it is not placed and the count is 1.
        Assert.Equal(1, builder.PlacePieces("2\nx\n1"));
    }

    [Fact]
    public void AShaperWithoutABuilderInItsScene_LeavesItsPieceAlone()
    {
        var piece = Piece("Road", Vector3.Zero);
        var child = piece.transform.GetChild(0).gameObject;
        var before = child.GetComponent<MeshFilter>()!.sharedMesh!.vertices;
        // The scene has no createlevel, so the shaper has no image to work from and must neither
        // move vertices nor add a collider.
        piece.AddComponent<distort2>();
        _sandbox.Host.Step(2);
        Assert.Equal(before, child.GetComponent<MeshFilter>()!.sharedMesh!.vertices);
        Assert.Null(child.GetComponent<MeshCollider>());
    }

    [Fact]
    public void Shading_DarkensAVertexUnderAnOverhang_NotOneInTheOpen_NorUnderAKart()
    {
        var ground = new SceneObject("Ground");
        var m = new MeshBuilder();
        m.Quad(new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10), Vec3.up, Color.white);
        var visual = m.AddVisual("GroundMesh", ground.transform, new Material("ground"));
        var roof = new SceneObject("Roof");
        roof.transform.position = new Vector3(0f, 5f, 0f);
        // Three units wide and centred on the origin, the roof covers the ground's corner at (0,
        // 0) and reaches none of the others.
        roof.AddComponent<BoxCollider>().size = new Vector3(3f, 1f, 3f);
        // A kart parked over the far corner is no part of the world.
        var kart = new SceneObject("Kart");
        kart.transform.position = new Vector3(10f, 3f, 10f);
        kart.AddComponent<BoxCollider>().size = new Vector3(3f, 1f, 3f);
        // The Rigidbody is what sets the kart apart from the roof; both are otherwise boxes of the
        // same size above a corner.
        var body = kart.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var sun = new SceneObject("Sun");
        // Pitched by 90 degrees the sun shines straight down, so a shadow falls directly beneath
        // its caster.
        sun.transform.rotation = Quat.Euler(90f, 0f, 0f);
        var shade = visual.AddComponent<VertexShadows>();
        shade.sun = sun;
        shade.shadowColor = new Color(0.2f, 0.2f, 0.2f);
        // One vertex a frame spreads the work out: the four corners cannot be finished in the two
        // frames stepped below, so done must still be false.
        shade.verticesPerFrame = 1;
        // The colliders were moved after they were made, so physics must take over their positions
        // before shading casts against them.
        Physics.SyncTransforms();
        _sandbox.Host.Step(2);
        Assert.False(shade.done);
        Assert.True(_sandbox.Host.RunUntil(() => shade.done, 2f));
        var mesh = visual.GetComponent<MeshFilter>()!.sharedMesh!;
        var colours = mesh.colors;
        var vertices = mesh.vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            // Both coordinates must be small, which picks the corner at the origin; (10, 0) and
            // (0, 10) lie in the open and must stay pure white.
            bool under = vertices[i].X < 1f && vertices[i].Z < 1f;
            if (under) Assert.True(colours[i].r < 0.9f, $"vertex {i} under the roof is not shaded");
            else Assert.Equal(Color.white, colours[i]);
        }
    }
}
