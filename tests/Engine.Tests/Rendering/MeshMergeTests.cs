using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.Tests.Rendering;

public class MeshMergeTests
{
    private static readonly Material Road = new("road"), Grass = new("grass"), Steel = new("steel");

    /// <summary>Two triangles in two submeshes, each corner its own colour: baked shading varies within a face.</summary>
    private static Mesh Piece()
    {
        var b = new MeshBuilder();
        b.Submesh(0).Triangle(new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 0), Vec3.up, Color.red, Color.green, Color.blue);
        b.Submesh(1).Triangle(new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(2, 0, 0), Vec3.up, Color.white, Color.black, new Color(0.5f, 0.5f, 0.5f));
        return b.Build("piece");
    }

    public static TheoryData<string, Material[], Material[], string[]> MaterialCases => new()
    {
        // Pieces sharing their materials: one submesh per material, not per piece.
        { "same", new[] { Road, Grass }, new[] { Road, Grass }, new[] { "road", "grass" } },
        // A piece with its own second material adds a submesh; the shared first one is still joined.
        { "one differs", new[] { Road, Grass }, new[] { Road, Steel }, new[] { "road", "grass", "steel" } },
        // Fewer materials than submeshes: the last one draws the rest, as a renderer does.
        { "short list", new[] { Road }, new[] { Road, Grass }, new[] { "road", "grass" } },
    };

    [Theory]
    [MemberData(nameof(MaterialCases))]
    public void Merge_JoinsSubmeshesByMaterial_AndKeepsEveryTriangle(string name, Material[] first, Material[] second, string[] expected)
    {
        var merge = new MeshMerge();
        merge.Add(Piece(), Matrix4x4.Identity, first);
        merge.Add(Piece(), Matrix4x4.CreateTranslation(10, 0, 0), second);
        var (mesh, materials) = merge.Build(name);
        Assert.Equal(expected, Array.ConvertAll(materials, m => m.name));
        Assert.Equal(mesh.subMeshCount, materials.Length);
        Assert.Equal(4, mesh.triangleCount);
        Assert.Equal(12, mesh.vertexCount);
    }

    [Fact]
    public void Merge_CopiesEachCornerAsItIs_MovedIntoTheMergedSpace()
    {
        var piece = Piece();
        var merge = new MeshMerge();
        merge.Add(piece, Matrix4x4.Identity, new[] { Road, Grass });
        merge.Add(piece, Matrix4x4.CreateTranslation(10, 2, 0), new[] { Road, Grass });
        var (mesh, _) = merge.Build("chunk");
        // The second piece's road triangle: its corners at the piece's corners plus the move, with their own colours.
        var idx = mesh.GetIndices(0);
        Assert.Equal(6, idx.Length);
        var src = piece.GetIndices(0);
        for (int k = 0; k < 3; k++)
        {
            int merged = idx[3 + k], own = src[k];
            Assert.Equal(piece.Vertices[own] + new Vector3(10, 2, 0), mesh.Vertices[merged]);
            Assert.Equal(piece.Colors[own], mesh.Colors[merged]);
            Assert.Equal(piece.Normals[own], mesh.Normals[merged]);
            Assert.Equal(piece.UV[own], mesh.UV[merged]);
        }
        Assert.Equal(new Vector3(12, 2, 1), mesh.bounds.max);
    }

    public static TheoryData<string, Matrix4x4> Transforms => new()
    {
        { "turned", Matrix4x4.CreateRotationY(1.1f) },
        { "mirrored", Matrix4x4.CreateScale(-1f, 1f, 1f) },
        { "mirrored and moved", Matrix4x4.CreateScale(1f, 1f, -2f) * Matrix4x4.CreateTranslation(5, 0, 5) },
        // A stretch along a slant bends normals the other way from the faces unless they go by the inverse transpose.
        { "stretched on a slant", Matrix4x4.CreateRotationZ(0.6f) * Matrix4x4.CreateScale(3f, 1f, 1f) },
    };

    /// <summary>Back faces are culled: a face wound the wrong way after the move would vanish from the road.</summary>
    [Theory]
    [MemberData(nameof(Transforms))]
    public void Merge_KeepsFacesFrontOutward_UnderTurnsAndMirrors(string name, Matrix4x4 transform)
    {
        var merge = new MeshMerge();
        merge.Add(Piece(), transform, new[] { Road, Grass });
        var (mesh, _) = merge.Build(name);
        for (int s = 0; s < mesh.subMeshCount; s++)
        {
            var idx = mesh.GetIndices(s);
            for (int t = 0; t < idx.Length; t += 3)
            {
                var face = Winding.FaceNormal(mesh.Vertices[idx[t]], mesh.Vertices[idx[t + 1]], mesh.Vertices[idx[t + 2]]);
                // Flat faces: the normal is the face's own, pointing out of its front.
                Assert.True(Vector3.Dot(Vector3.Normalize(face), mesh.Normals[idx[t]]) > 0.999f, $"{name}: submesh {s} face {t / 3} is wound inward or its normal is off");
                Assert.Equal(1f, mesh.Normals[idx[t]].Length(), 4);
            }
        }
    }

    public static TheoryData<string, Color, Vector2, int> WeldCases => new()
    {
        // A flat quad's two triangles meet at two corners alike in everything: four corners, not six.
        { "alike", Color.white, new Vector2(1, 1), 4 },
        // Shading baked per face corner: the same spot in two colours stays two corners.
        { "other colour", Color.red, new Vector2(1, 1), 5 },
        // A texture seam: the same spot at two texture coordinates stays two corners.
        { "other texture coordinate", Color.white, new Vector2(2, 1), 5 },
    };

    [Theory]
    [MemberData(nameof(WeldCases))]
    public void Merge_KeepsCornersAlikeInEveryValueOnce(string name, Color secondColour, Vector2 secondUv, int corners)
    {
        Vector3 p0 = new(0, 0, 0), p1 = new(1, 0, 0), p2 = new(1, 0, 1), p3 = new(0, 0, 1);
        var mesh = new Mesh(name)
        {
            vertices = new[] { p0, p1, p2, p0, p2, p3 },
            normals = new[] { Vec3.up, Vec3.up, Vec3.up, Vec3.up, Vec3.up, Vec3.up },
            // Corner 4 is the second triangle's at p2.
            uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 0), secondUv, new Vector2(0, 1) },
            colors = new[] { Color.white, Color.white, Color.white, Color.white, secondColour, Color.white },
        };
        mesh.SetTriangles(new[] { 0, 1, 2, 3, 4, 5 }, 0);
        var merge = new MeshMerge();
        merge.Add(mesh, Matrix4x4.Identity, new[] { Road });
        var (merged, _) = merge.Build(name);
        Assert.Equal(corners, merged.vertexCount);
        Assert.Equal(6, merge.CornersAdded);
        // Every triangle still reads its own corners' values.
        var idx = merged.GetIndices(0);
        Assert.Equal(secondColour, merged.Colors[idx[4]]);
        Assert.Equal(secondUv, merged.UV[idx[4]]);
        Assert.Equal(Color.white, merged.Colors[idx[2]]);
        Assert.Equal(new Vector2(1, 1), merged.UV[idx[2]]);
    }

    [Fact]
    public void Merge_RefusesAPartThatWouldPassTheVertexLimit()
    {
        var big = new MeshBuilder();
        // Triangles apart from each other, so no corner is shared.
        for (int i = 0; i < Mesh.MaxVertices / 3 - 1; i++) big.Triangle(new Vector3(2 * i, 0, 0), new Vector3(2 * i, 0, 1), new Vector3(2 * i + 1, 0, 0), Vec3.up, Color.white);
        var merge = new MeshMerge();
        merge.Add(big.Build("big"), Matrix4x4.Identity, new[] { Road });
        Assert.False(merge.Fits(Piece().vertexCount));
        Assert.Throws<InvalidOperationException>(() => merge.Add(Piece(), Matrix4x4.Identity, new[] { Road }));
        // What was merged before the refusal is whole.
        Assert.Equal(Mesh.MaxVertices - 3, merge.Build("kept").Mesh.vertexCount);
    }
}
