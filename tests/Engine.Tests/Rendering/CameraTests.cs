/*
 * Pins down the camera's projection, its viewport, the choice of main camera and the hooks around
 * drawing. Each test opens a headless host before making cameras with MakeCamera, then compares
 * projected points or matrix results with figures that can be worked out by hand. Screen points
 * are in pixels with y growing downwards, and their Z tells whether a point is ahead of the
 * camera. Side turns a pixel offset into the -1, 0 or 1 used by the placement table.
 */
using System.Numerics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.Tests.Rendering;

/// <summary>The camera maths that puts the left-handed world on screen the right way round.</summary>
public class CameraTests
{
    /// <summary>
    /// The clip planes are fixed here at 0.5 and 200, and the depth test below relies on those two
    /// numbers.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Quaternion rotation, float fov = 60f)
    {
        var go = new SceneObject("cam");
        go.transform.position = position;
        go.transform.rotation = rotation;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 200f;
        return cam;
    }

    public static TheoryData<string, Vector3, int, int> Placements => new()
    {
        // name, world point, expected side in x (-1 left, 0 centre, 1 right), in y (-1 top, 0 centre, 1 bottom)
        { "ahead", new Vector3(0, 0, 10), 0, 0 },
        { "minus x is left", new Vector3(-3, 0, 10), -1, 0 },
        { "plus x is right", new Vector3(3, 0, 10), 1, 0 },
        { "plus y is up", new Vector3(0, 3, 10), 0, -1 },
        { "minus y is down", new Vector3(0, -3, 10), 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void WorldToScreenPoint_PutsAxesOnTheRightSides_ForACameraLookingAlongZ(string name, Vector3 world, int sideX, int sideY)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Vector3 s = cam.WorldToScreenPoint(world, 1280, 720);
        // Offsets are taken from the middle of a 1280 by 720 screen. With a 60 degree view, a
        // point 3 m aside at depth 10 lands about 187 pixels out: 3 / (10 * tan 30°) * 360. That
        // is far beyond the one pixel Side treats as centre.
        Assert.Equal(sideX, Side(s.X - 640f));
        Assert.Equal(sideY, Side(s.Y - 360f));
        Assert.True(s.Z > 0, $"{name}: the point should be ahead of the camera");
    }

    [Fact]
    public void WorldToScreenPoint_MatchesAPinholeProjection()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity, fov: 90f);
        // At 90 degrees the frame's half-height equals the depth: y = depth is the top edge.
        Vector3 top = cam.WorldToScreenPoint(new Vector3(0, 10, 10), 1280, 720);
        Assert.Equal(0f, top.Y, 2);
        // The field of view is vertical, so the half-width is the depth times the aspect: 10 *
        // 1280 / 720 = 17.8 m, which falls on the right edge.
        Vector3 right = cam.WorldToScreenPoint(new Vector3(10 * 1280f / 720f, 0, 10), 1280, 720);
        Assert.Equal(1280f, right.X, 1);
    }

    [Fact]
    public void WorldToScreenPoint_ReportsPointsBehindAsNegativeDepth()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5), 1280, 720).Z < 0);
    }

    [Fact]
    public void TurnedCamera_SeesAlongItsOwnForward()
    {
        using var host = new HeadlessHost();
        // Yaw 90 turns +z onto +x: what lies on +x is now straight ahead, and +z is on the left.
        var cam = MakeCamera(Vector3.Zero, Quat.Euler(0, 90, 0));
        Vector3 ahead = cam.WorldToScreenPoint(new Vector3(10, 0, 0), 1280, 720);
        Assert.Equal(640f, ahead.X, 1);
        // Seen from the turned camera this point is 10 m ahead and 3 m to the left, so X is about
        // 453.
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, 3), 1280, 720).X < 640f);
    }

    [Fact]
    public void ViewProjection_MapsNearToMinusOneAndFarToOne_DepthGrowingWithZ()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        Matrix4x4 vp = cam.ViewProjection(16f / 9f);
        float Depth(float z)
        {
            // The vector is multiplied on the left of the matrix, and depth appears only after
            // dividing by W. The result isn't linear in z: z = 10 already gives about 0.905 and z
            // = 20 about 0.955.
            Vector4 c = Vector4.Transform(new Vector4(0, 0, z, 1), vp);
            return c.Z / c.W;
        }
        Assert.Equal(-1f, Depth(0.5f), 4);
        Assert.Equal(1f, Depth(200f), 3);
        Assert.True(Depth(10f) < Depth(20f));
    }

    [Fact]
    public void PixelRect_ScalesTheViewportFractions()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // The rectangle holds x, y, width and height as fractions of the screen: x is 0.5 * 1280 =
        // 640 and y is 0.25 * 720 = 180.
        cam.rect = new RectF(0.5f, 0.25f, 0.5f, 0.5f);
        Assert.Equal(new RectF(640, 180, 640, 360), cam.PixelRect(1280, 720));
    }

    [Fact]
    public void Main_IsTheTaggedCamera_AndCamerasComeInDepthOrder()
    {
        using var host = new HeadlessHost();
        var a = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var b = MakeCamera(Vector3.Zero, Quaternion.Identity);
        a.depth = 5;
        b.depth = -1;
        // With no camera tagged, the one of lowest depth is main, even though the other was made
        // first.
        Assert.Same(b, Camera.main);
        a.gameObject.tag = "MainCamera";
        Assert.Same(a, Camera.main);
        // The tag decides main but not the order: the list still runs from depth -1 to depth 5.
        Assert.Same(b, RenderWorld.Cameras[0]);
        Assert.Same(a, RenderWorld.Cameras[1]);
        // A disabled camera can't be main despite its tag, so the choice falls back to the
        // untagged one.
        a.enabled = false;
        Assert.Same(b, Camera.main);
    }

    [Fact]
    public void RenderHooks_RunAroundTheCamerasDraw()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        bool before = false;
        // The pre hook saves the shared fog setting before changing it, and the post hook puts it
        // back, so they must run in that order. The last check also relies on fog being off at the
        // start.
        cam.preRender += _ =>
        {
            before = RenderSettings.fog;
            RenderSettings.fog = true;
        };
        cam.postRender += _ => RenderSettings.fog = before;
        cam.NotifyPreRender();
        Assert.True(RenderSettings.fog);
        cam.NotifyPostRender();
        Assert.False(RenderSettings.fog);
    }

    /// <summary>
    /// Anything under one pixel counts as centred, which absorbs rounding in the projection.
    /// </summary>
    private static int Side(float d) => MathF.Abs(d) < 1f ? 0 : Math.Sign(d);
}
