/*
 * Checks that a mesh builder keeps corners, colours, normals and indices in step as triangles are
 * added, builders are joined and texture coordinates are projected. Triangle takes a hint normal
 * and orders the corners to face it, so the tests reach vertices through the indices and don't
 * assume the order given. Winding.FaceNormal serves as the independent check of which way a
 * triangle faces.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    private static readonly Vector3 A = new(0, 0, 0), B = new(1, 0, 0), C = new(0, 1, 0);

    /// <summary>A flip swaps two corners; their colours must travel with them or a gradient runs the wrong way.</summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Triangle_KeepsEachCornersColour_WhetherFlippedOrNot(float hintZ)
    {
        // The corners lie in the z = 0 plane, so hints of +1 and -1 ask for opposite windings of
        // the same triangle and one of the two cases must flip.
        var b = new MeshBuilder();
        b.Triangle(A, B, C, new Vector3(0, 0, hintZ), Color.red, Color.green, Color.blue);
        var v = b.Vertices;
        var idx = b.GetIndices(0);
        Assert.Equal(3, idx.Length);
        for (int i = 0; i < 3; i++)
        {
            // Corners are recognised by position, since a flip may change their order; the exact
            // comparison works because they are stored unchanged.
            Vector3 p = v[idx[i]];
            Color expected = p == A ? Color.red : p == B ? Color.green : Color.blue;
            Assert.Equal(expected, b.Colors[idx[i]]);
        }
        // The product is positive only when the face points to the same side as the hint.
        Assert.True(Winding.FaceNormal(v[idx[0]], v[idx[1]], v[idx[2]]).Z * hintZ > 0f);
        Assert.Equal(hintZ, b.Normals[idx[0]].Z, 5);
    }

    [Fact]
    public void Append_TurnsThenMovesTheOtherBuilder_AfterWhatIsThere()
    {
        var part = new MeshBuilder();
        part.Triangle(A, B, C, Vector3.UnitZ, Color.red);
        var b = new MeshBuilder();
        b.Triangle(A, B, C, Vector3.UnitZ, Color.white);
        var offset = new Vector3(10, 0, 0);
        var turn = Quat.Euler(0, 90, 0);

        // Turning comes before moving: corner A stays at the origin under the turn and lands on
        // (10, 0, 0). Moved first, it would be swung round to (0, 0, -10).
        b.Append(part, offset, turn);

        Assert.Equal(2, b.TriangleCount);
        var v = b.Vertices;
        var idx = b.GetIndices(0);
        for (int k = 0; k < 3; k++)
        {
            // The first three indices belong to the triangle already there. Index k of the
            // appended triangle is matched with vertex k of the part, which relies on the part
            // being indexed 0, 1, 2.
            int i = idx[3 + k];
            Assert.True(i >= 3, "appended indices point past the vertices already there");
            Assert.True(Vector3.Distance(offset + Vector3.Transform(part.Vertices[k], turn), v[i]) < 1e-5f);
            // Normals are turned but not moved, as they are directions.
            Assert.True(Vector3.Distance(Vector3.Transform(part.Normals[k], turn), b.Normals[i]) < 1e-5f);
            Assert.Equal(Color.red, b.Colors[i]);
        }
        Vector3 face = Winding.FaceNormal(v[idx[3]], v[idx[4]], v[idx[5]]);
        Assert.True(Vector3.Dot(face, b.Normals[idx[3]]) > 0f, "an appended triangle keeps facing its normal");
    }

    [Fact]
    public void Append_RefusesItself()
    {
        var b = new MeshBuilder();
        b.Triangle(A, B, C, Vector3.UnitZ, Color.white);
        Assert.Throws<ArgumentException>(() => b.Append(b, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void AllIndices_JoinsEverySubmeshInOrder()
    {
        var b = new MeshBuilder();
        b.Triangle(A, B, C, Vector3.UnitZ, Color.white);
        // Submesh(1) sends this triangle to the second index list, while its vertices join the
        // same builder.
        b.Submesh(1).Triangle(A, C, B + Vector3.UnitY, Vector3.UnitZ, Color.white);
        var all = b.AllIndices();
        Assert.Equal(6, all.Length);
        Assert.Equal(b.GetIndices(0).ToArray(), all[..3]);
        Assert.Equal(b.GetIndices(1).ToArray(), all[3..]);
    }

    public static TheoryData<Vector3, Vector3, Vector2> ProjectionCases => new()
    {
        // A corner of a quad, the way the quad faces, and the corner's texture coordinate at half scale.
        { new Vector3(4, 1, 6), Vector3.UnitY, new Vector2(2, 3) },
        { new Vector3(4, 1, 6), -Vector3.UnitY, new Vector2(2, 3) },
        { new Vector3(4, 2, 6), Vector3.UnitX, new Vector2(3, 1) },
        { new Vector3(4, 2, 6), -Vector3.UnitZ, new Vector2(2, 1) },
        // A slope steeper than 45 degrees reads as a wall.
        { new Vector3(4, 2, 6), Vector3.Normalize(new Vector3(1, 0.9f, 0)), new Vector2(3, 1) },
    };

    /// <summary>
    /// The axis the face points along most is dropped and the other two are scaled by 0.5: floors
    /// use (x, z), walls facing x use (z, y), walls facing z use (x, y). So (4, 1, 6) on a floor
    /// gives (2, 3). Facing down gives the same result as facing up, with no mirroring.
    /// </summary>
    [Theory]
    [MemberData(nameof(ProjectionCases))]
    public void ProjectUV_MapsEachFaceAlongItsMainAxis(Vector3 corner, Vector3 facing, Vector2 expected)
    {
        var b = new MeshBuilder();
        // A small quad round the corner, facing the given way.
        var side = Vector3.Normalize(Vector3.Cross(facing, MathF.Abs(facing.Y) > 0.9f ? Vector3.UnitX : Vector3.UnitY));
        // Side is crossed with x when the face is nearly level, because crossing y with itself
        // gives zero and can't be normalised. Side and facing are perpendicular unit vectors, so
        // up needs no normalising.
        var up = Vector3.Cross(side, facing);
        b.Quad(corner, corner + side * 0.01f, corner + side * 0.01f + up * 0.01f, corner + up * 0.01f, facing, Color.white);
        b.ProjectUV(0.5f);
        var uv = b.Build().UV;
        // The corner was passed to Quad first, so its coordinate is the first one.
        Assert.True(Vector2.Distance(expected, uv[0]) < 1e-4f, $"{uv[0]}");
    }
}
