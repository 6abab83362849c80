/*
 * Checks the visibility test used to skip unseen boxes, along with the Bounds operations for
 * moving a box and measuring distance to it. The frustum is taken from a camera's view-projection
 * matrix, with the camera left where it is created, looking along +z. Bounds are built from a
 * centre and half-sizes, not full sizes.
 */
using System.Numerics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.Tests.Rendering;

public class FrustumTests
{
    public static TheoryData<string, Vector3, float, bool> Boxes => new()
    {
        // name, centre, half-size, visible
        { "ahead", new Vector3(0, 0, 20), 1f, true },
        { "behind", new Vector3(0, 0, -20), 1f, false },
        { "past the far plane", new Vector3(0, 0, 130), 1f, false },
        { "straddling the far plane", new Vector3(0, 0, 100), 2f, true },
        { "far out to the left", new Vector3(-60, 0, 20), 1f, false },
        { "far out to the right", new Vector3(60, 0, 20), 1f, false },
        { "high above", new Vector3(0, 60, 20), 1f, false },
        { "crossing the left edge", new Vector3(-22, 0, 20), 4f, true },
        { "around the eye", Vector3.Zero, 1f, true },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void Intersects_KeepsWhatTheCameraCanSee(string name, Vector3 centre, float half, bool visible)
    {
        // At depth 20 the view reaches about 20.5 m to each side: 20 * tan 30° * 16 / 9. The box
        // at x = -22 with half-size 4 spans -26 to -18, so it crosses that edge and must be kept.
        using var host = new HeadlessHost();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.3f;
        cam.farClipPlane = 100f;
        var frustum = Frustum.FromViewProjection(cam.ViewProjection(16f / 9f));
        Assert.True(visible == frustum.Intersects(new Bounds(centre, new Vector3(half))), name);
    }

    [Fact]
    public void Transformed_HoldsARotatedAndMovedBox()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 1, 0.5f));
        // The turn comes first and the move second. In the other order the offset would be turned
        // too, and the centre would leave x = 10.
        Matrix4x4 m = Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(10, 0, 0);
        Bounds t = b.Transformed(m);
        // A quarter turn about y swaps the x and z half-sizes, 2 and 0.5.
        Assert.Equal(10f, t.center.X, 4);
        Assert.Equal(0.5f, t.extents.X, 4);
        Assert.Equal(2f, t.extents.Z, 4);
    }

    [Fact]
    public void SqrDistance_IsZeroInsideAndMeasuresToTheNearestFace()
    {
        var b = new Bounds(Vector3.Zero, Vector3.One);
        Assert.Equal(0f, b.SqrDistance(new Vector3(0.5f, 0, 0)));
        // The nearest face is at x = 1, so the distance is 3 and its square 9.
        Assert.Equal(9f, b.SqrDistance(new Vector3(4, 0, 0)), 4);
    }
}
