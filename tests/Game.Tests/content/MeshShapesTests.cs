/*
 * Builds one turned, off-centre box and checks that the vertex order of its triangles makes them
 * face away from its centre.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;
using KartRace.Game.Content;

namespace KartRace.Game.Tests.Content;

public class MeshShapesTests
{
    [Fact]
    public void AddBox_WindsEveryTriangleOutward_WhenTurned()
    {
        var box = new MeshBuilder();
        box.AddBox(new Vector3(1, 2, 3), new Vector3(2, 1, 3), Color.white, Quat.Euler(10, 30, 0));
        // Six faces of two triangles each.
        Assert.Equal(12, box.TriangleCount);
        var centre = new Vector3(1, 2, 3);
        var v = box.Vertices;
        var idx = box.GetIndices(0);
        for (int t = 0; t < idx.Length; t += 3)
        {
            Vector3 a = v[idx[t]], b = v[idx[t + 1]], c = v[idx[t + 2]];
            // The cross product is the triangle's normal; its dot product with the offset from the
            // box's centre is positive only when it points outward.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) > 0f);
        }
    }
}
