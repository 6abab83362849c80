using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Rendering;
using KartRace.Engine.Resources;
using KartRace.Game.Content;
using KartRace.Game.Race;
using KartRace.Game.Tests.Support;
using KartRace.Game.World;

namespace KartRace.Game.Tests.Content.Levels;

/// <summary>The image-built levels: their checked-in files agree with the shaping, and their pieces stand, collide and shade.</summary>
public class ImageLevelTests : IDisposable
{
    private readonly GameSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var level in ImageLevel.All) data.Add(level.SceneName);
        return data;
    }

    private static ImageLevel Named(string scene) => Array.Find(ImageLevel.All, l => l.SceneName == scene)!;

    [Theory]
    [MemberData(nameof(Levels))]
    public void CheckedInFiles_AreTheBentRoadOfTheCheckedInImage(string scene)
    {
        // Catches an image regenerated without its points (or the other way round): karts would race off the road.
        var level = Named(scene);
        var image = LevelImageFile.Load(level.ImageName)!;
        var expected = level.CentreLine(image, TerrainShaping.BuildTurnTable(image, 1f));
        var points = RaceScene.ReadPoints(scene + RaceObjectNames.PointsSuffix);
        Assert.Equal(expected.Count, points.Count);
        for (int i = 0; i < points.Count; i++) Assert.True(Vector3.Distance(expected[i], points[i]) < 0.01f, $"point {i}");
        Assert.Equal(level.PiecesText(), TextResources.Load(level.PiecesName)!.TrimEnd('\n'));
        // The strip of rows holds the whole level, so no piece's pixels wrap back to the start.
        Assert.True((long)image.height * TerrainShaping.RowLength > level.Slots * ImageLevel.SlotLength * TerrainShaping.PixelsPerUnit);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Pieces_AreLaidEndToEnd_BentWithColliders_AndShadedOnce(string scene)
    {
        var level = Array.Find(LevelTable.All, l => l.SceneName == scene)!;
        Assert.True(RaceStart.LoadRace(level.BuildIndex));
        _sandbox.Host.Step(2);
        var world = createlevel.instance!;
        var shape = level.Image!;
        var shadings = new List<VertexShadows>();
        for (int i = 0; i < world.transform.childCount; i++)
        {
            var piece = world.transform.GetChild(i).gameObject;
            if (piece.GetComponent<distort2>() is null) continue;
            // Each piece's bent collider has been joined into the one road mesh.
            Assert.Null(piece.GetComponent<MeshCollider>());
            shadings.AddRange(piece.GetComponentsInChildren<VertexShadows>());
        }
        Assert.NotNull(SceneObject.Find(PieceColliderMerge.ObjectName)?.GetComponent<MeshCollider>());
        // A piece in every slot, and each shades itself.
        Assert.Equal(shape.Slots, shadings.Count);
        // Paced over frames by the budget all of them share; the colours land once each is through.
        int vertices = shadings.Sum(s => s.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
        int frames = vertices / VertexShadows.VerticesPerFrameForAll + 3;
        for (int f = 0; f < frames && shadings.Exists(s => !s.done); f++) _sandbox.Host.Step(1);
        Assert.All(shadings, s => Assert.True(s.done));
        Physics.SyncTransforms();
        // Under the bent road's centre line, all the way: the pieces' colliders, within a hand of its height.
        var points = KartRace.Game.Kart.PlayerCar.pointList!;
        for (int i = 0; i < points.Count; i++)
        {
            Assert.True(Physics.Raycast(points[i] + new Vector3(0f, 5f, 0f), Vector3.UnitY * -1f, out var hit, 10f), $"point {i}: no ground");
            Assert.True(MathF.Abs(hit.point.Y - points[i].Y) < 0.2f, $"point {i}: ground at {hit.point.Y}, road at {points[i].Y}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Pieces_DrawThroughChunks_OnceShaded_WithTheirOwnColours(string scene)
    {
        var level = Array.Find(LevelTable.All, l => l.SceneName == scene)!;
        Assert.True(RaceStart.LoadRace(level.BuildIndex));
        _sandbox.Host.Step(2);
        var world = createlevel.instance!;
        var chunks = world.GetComponent<PieceChunks>()!;
        var pieces = new List<MeshRenderer>();
        for (int i = 0; i < world.transform.childCount; i++)
        {
            var piece = world.transform.GetChild(i).gameObject;
            if (piece.GetComponent<distort2>() is not null) pieces.Add(piece.GetComponent<MeshRenderer>()!);
        }
        // While the shading runs, the pieces draw themselves: a chunk merged now would freeze unshaded colours.
        Assert.All(pieces, p => Assert.True(p.enabled));
        Assert.True(_sandbox.Host.RunUntil(() => chunks.Done, 30f));
        Assert.All(pieces, p => Assert.False(p.enabled));
        Assert.All(pieces, p => Assert.True(p.GetComponent<VertexShadows>()!.done));
        // Drawing through chunks leaves the collision alone: the pieces' colliders, joined into one mesh.
        Assert.NotNull(SceneObject.Find(PieceColliderMerge.ObjectName)?.GetComponent<MeshCollider>());
        // The chunks hold every piece's triangles and their corners' colours, as shaded.
        var drawn = new List<Mesh>();
        for (int i = 0; i < world.transform.childCount; i++)
        {
            var child = world.transform.GetChild(i).gameObject;
            if (child.name.StartsWith(PieceChunks.ChunkPrefix, StringComparison.Ordinal) && child.GetComponent<MeshRenderer>()!.enabled)
                drawn.Add(child.GetComponent<MeshFilter>()!.sharedMesh!);
        }
        Assert.Equal(chunks.ChunksMade, drawn.Count);
        Assert.True(drawn.Count < pieces.Count / 2);
        Assert.Equal(pieces.Sum(p => p.Mesh!.triangleCount), drawn.Sum(m => m.triangleCount));
        static double Shade(Mesh m)
        {
            double sum = 0;
            for (int s = 0; s < m.subMeshCount; s++)
            {
                foreach (int i in m.GetIndices(s)) sum += m.Colors[i].r + m.Colors[i].g + m.Colors[i].b;
            }
            return sum;
        }
        Assert.Equal(pieces.Sum(p => Shade(p.Mesh!)), drawn.Sum(Shade), 3);
        Assert.True(pieces.Sum(p => Shade(p.Mesh!)) < pieces.Sum(p => p.Mesh!.triangleCount) * 9.0, "nothing was shaded");
    }
}
