/*
 * Checks that SharedCorners can cut a faceted mesh down to fewer corners without changing how its
 * faces look. Small meshes are built in code, their index, vertex, normal and colour arrays go
 * through Build, and the result is compared with the source face by face. Build answers with three
 * lists that work together: Indices names the laid-out corners, PositionFrom leads from such a
 * corner to the source vertex that gives its position, and FaceFrom to the one that gives the
 * face's look. IsFaceted is the gate before Build and must refuse a mesh whose faces blend
 * colours.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.Tests.Rendering;

public class SharedCornersTests
{
    /// <summary>A faceted height grid as the world's builders make it: two faces a cell, each its own colour.</summary>
    private static Mesh Grid(int cells)
    {
        // The builder adds three vertices a triangle and shares none, so a cell starts with six.
        var b = new MeshBuilder();
        for (int j = 0; j < cells; j++)
        {
            for (int i = 0; i < cells; i++)
            {
                // Height depends on x and z alone, so neighbouring cells compute exactly equal
                // positions for the corners they share, which is what makes sharing possible.
                Vector3 P(int x, int z) => new(x, MathF.Sin(x * 1.3f + z * 0.7f), z);
                var shade = new Color(0.3f + 0.01f * i, 0.6f, 0.2f + 0.01f * j);
                b.Triangle(P(i, j), P(i + 1, j), P(i + 1, j + 1), Vector3.UnitY, shade);
                b.Triangle(P(i, j), P(i + 1, j + 1), P(i, j + 1), Vector3.UnitY, shade * 0.9f);
            }
        }
        return b.Build("grid");
    }

    /// <summary>A fan of faces of different colours round one shared point: the centre can end only one of them.</summary>
    private static Mesh Fan(int faces)
    {
        var b = new MeshBuilder();
        for (int k = 0; k < faces; k++)
        {
            // Face k ends at the very angle where face k + 1 starts, so neighbours share a rim
            // corner exactly. The last face ends at Tau, whose sine is not exactly 0 in floats, so
            // the rim does not close on its first corner.
            float a0 = MathF.Tau * k / faces, a1 = MathF.Tau * (k + 1) / faces;
            b.Triangle(Vector3.Zero, new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)), new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)),
                Vector3.UnitY, new Color(k / (float)faces, 0.5f, 0.5f));
        }
        return b.Build("fan");
    }

    public static TheoryData<string, int> Shapes => new()
    {
        { "grid", 8 },
        { "grid", 1 },
        { "fan", 7 },
        { "fan", 1 },
    };

    /// <summary>
    /// Any name but "grid" gives a fan.
    /// </summary>
    private static Mesh Make(string shape, int n) => shape == "grid" ? Grid(n) : Fan(n);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryFace_KeepsItsCornersInOrder_AndEndsOnACornerWithItsOwnLook(string shape, int n)
    {
        var mesh = Make(shape, n);
        var idx = mesh.GetIndices(0);
        Assert.True(SharedCorners.IsFaceted(idx, mesh.Normals, mesh.Colors));
        var shared = new SharedCorners();
        shared.Build(idx, mesh.Vertices, mesh.UV, mesh.Normals, mesh.Colors);

        // The index count is unchanged and faces keep their order, so the three indices at t
        // describe the same face in both lists.
        Assert.Equal(idx.Length, shared.Indices.Count);
        for (int t = 0; t < idx.Length; t += 3)
        {
            var original = new[] { mesh.Vertices[idx[t]], mesh.Vertices[idx[t + 1]], mesh.Vertices[idx[t + 2]] };
            var laid = new Vector3[3];
            for (int k = 0; k < 3; k++) laid[k] = mesh.Vertices[shared.PositionFrom[shared.Indices[t + k]]];
            // The same corners in the same turning order: some rotation of the original.
            int r = Array.IndexOf(original, laid[0]);
            // IndexOf gives -1 when the first laid corner is not in the source face at all.
            Assert.True(r >= 0, $"face {t / 3} lost a corner");
            // With r = 1 the laid corners must be source corners 1, 2, 0. A swap of two corners
            // would turn the face over and fails here.
            for (int k = 0; k < 3; k++) Assert.Equal(original[(r + k) % 3], laid[k]);
            // A face takes its look from its third corner, so only that one must lead to a vertex
            // with the right colour and normal; the other two may belong to other faces.
            int face = shared.FaceFrom[shared.Indices[t + 2]];
            Assert.Equal(mesh.Colors[idx[t]], mesh.Colors[face]);
            Assert.Equal(mesh.Normals[idx[t]], mesh.Normals[face]);
        }
    }

    [Fact]
    public void AGrid_SendsAboutTwoCornersACell_InsteadOfSix()
    {
        var mesh = Grid(16);
        var shared = new SharedCorners();
        shared.Build(mesh.GetIndices(0), mesh.Vertices, mesh.UV, mesh.Normals, mesh.Colors);
        Assert.Equal(16 * 16 * 6, mesh.vertexCount);
        // The floor is the 289 distinct grid points, which no sharing can go below. The ceiling is
        // 512 + 35 = 547, two a cell and a little for the rim, against 1536 unshared.
        Assert.InRange(shared.PositionFrom.Count, 17 * 17, 16 * 16 * 2 + 17 * 2 + 1);
    }

    [Fact]
    public void CornersWithDifferentColours_AreNotFaceted()
    {
        // The normals agree, so the colours alone must make the answer false.
        var mesh = new Mesh("smooth")
        {
            vertices = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ },
            normals = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
            colors = new[] { Color.red, Color.green, Color.blue },
            triangles = new[] { 0, 1, 2 },
        };
        Assert.False(SharedCorners.IsFaceted(mesh.GetIndices(0), mesh.Normals, mesh.Colors));
    }
}
