/*
 * Checks the components that shape the race world: the pull toward a spline, the looping ground,
 * the height snapping of spline nodes, fog limited to one camera, and static rails. Every test but
 * the direct check of the pull formula builds scene objects under a HeadlessHost. Where time
 * matters the host is stepped by a fixed frame time, so distances and frame counts can be worked
 * out by hand; the fog test raises the camera's render events itself. Editor_SetSplineY.Authoring
 * is static and outlives a test, so the snapping test switches it off at the end.
 */
using System.Numerics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Rendering;
using KartRace.Game.World;

namespace KartRace.Game.Tests.World;

using Physics = KartRace.Engine.Physics.Physics;

public class WorldComponentTests
{
    /// <summary>
    /// An open spline lying on the x axis. The nearest point to (x, h, 0) is (x, 0, 0) while x
    /// stays within -100 to 100, so the expected pull has only a y part and its distance is simply
    /// h.
    /// </summary>
    private static Spline StraightAlongX() =>
        new(new[] { new Vector3(-100, 0, 0), new Vector3(0, 0, 0), new Vector3(100, 0, 0) }, closed: false);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static TheoryData<float, float> PullCases => new()
    {
        // Distance above the line, expected pull along -y for a unit mass and a constant of 9.81.
        { 10f, 9.81f / 100f },
        { 2f, 9.81f / 4f },
        // Closer than a unit: no stronger than at a unit.
        { 0.5f, 9.81f },
        { 1e-3f, 9.81f },
        // On the line: no direction, no pull.
        { 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(PullCases))]
    public void Gravity_PullsByTheInverseSquare_AndStaysBoundedAtTheSpline(float height, float expected)
    {
        // x = 20 lies between the nodes at 0 and 100, so the nearest point has to be found along
        // the segment, not at a node. With height 2 the distance is 2 and the force is 9.81 / 4,
        // about 2.45, downward.
        var force = SplineAnimatorGravity.Pull(StraightAlongX(), new Vector3(20f, height, 0f), mass: 1f, gravityConstant: 9.81f, iterations: 24);
        Assert.True(Finite(force));
        Assert.Equal(-expected, force.Y, 2);
        // Within the refinement's float precision along the line.
        Assert.Equal(0f, force.X, 1);
    }

    [Fact]
    public void Gravity_OnABody_MovesItTowardTheSpline_WithoutNaN()
    {
        // 60 steps of 0.02 s give 1.2 s of simulated time.
        using var host = new HeadlessHost(frameTime: 0.02f);
        var ball = new SceneObject("Ball");
        ball.transform.position = new Vector3(5f, 3f, 0f);
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        // With the world's own gravity off, the spline's pull is what sets the ball moving, so the
        // height bound below tests that pull alone.
        rb.useGravity = false;
        var pull = ball.AddComponent<SplineAnimatorGravity>();
        pull.spline = StraightAlongX();
        host.Step(60);
        Assert.True(Finite(rb.position) && Finite(rb.velocity));
        // It falls onto the line and through it, but never further than it started.
        Assert.True(MathF.Abs(rb.position.Y) <= 3.01f, $"{rb.position}");
        // An inverse square that kept growing near the line would fling the ball away as it passes
        // through; the speed bound catches that even when the numbers stay finite.
        Assert.True(rb.velocity.Length() < 20f, $"{rb.velocity}");
    }

    /// <summary>
    /// The first case has a limit but no speed, so the ground must stay put. The other two have
    /// speed but a zero limit, so each step already passes the limit and must end back at the
    /// start.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f, 3)]
    [InlineData(10f, 0f, 0f, 1)]
    [InlineData(60f, 0f, 0f, 3)]
    public void InfiniteGround_SlidesAndLoops(float speedX, float speedZ, float limitX, int frames)
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ground = new SceneObject("Ground");
        ground.transform.localPosition = new Vector3(1f, 2f, 3f);
        var loop = ground.AddComponent<infiniteGround>();
        loop.speed = new Vector3(speedX, 0f, speedZ);
        loop.limit = new Vector3(limitX, 0f, 0f);
        host.Step(1);
        // Taken after the first step, when the component has recorded its starting position. The
        // last assertion compares against it to show that zero speed moves nothing.
        var start = ground.transform.localPosition;
        Assert.Equal(new Vector3(1f, 2f, 3f), loop.startingPos);
        for (int f = 0; f < frames; f++)
        {
            host.Step(1);
            float moved = Vector3.Distance(ground.transform.localPosition, loop.startingPos);
            // Never further than the limit: past it, it is back at the start.
            Assert.True(moved <= loop.limit.Length() + 1e-4f, $"frame {f}: {moved}");
        }
        if (speedX == 0f) Assert.Equal(start, ground.transform.localPosition);
    }

    /// <summary>
    /// At 10 units per second and 0.1 s per frame the ground moves 1 unit a frame. Position 4 is
    /// within 4.5 and 5 is past it, so a lap takes five whole frames: 0, 1, 2, 3, 4. The wrap lands
    /// on the start itself and does not carry the overshoot over.
    /// </summary>
    [Fact]
    public void InfiniteGround_WrapsEveryLimitOverSpeedSeconds()
    {
        using var host = new HeadlessHost(frameTime: 0.1f);
        var ground = new SceneObject("Ground");
        var loop = ground.AddComponent<infiniteGround>();
        loop.speed = new Vector3(0f, 0f, 10f);
        loop.limit = new Vector3(0f, 0f, 4.5f);
        // This step already moves the ground to 1 and is not recorded, which is why the expected
        // list begins at 2.
        host.Step(1);
        var seen = new List<float>();
        for (int f = 0; f < 12; f++)
        {
            host.Step(1);
            seen.Add(ground.transform.localPosition.Z);
        }
        // Frames move it 1 unit each, the first one too; past 4.5 it jumps back to 0.
        Assert.Equal(new[] { 2f, 3f, 4f, 0f, 1f, 2f, 3f, 4f, 0f, 1f, 2f, 3f }, seen.Select(z => MathF.Round(z, 3)).ToArray());
    }

    /// <summary>
    /// The ground box is centred at -0.5 and 1 high, so its top is at 0 and the node lands 3 above
    /// it. The roof's underside is at 20 - 0.5 = 19.5, which gives 22.5. With no terrain, or when
    /// not authoring, the node keeps its height of 10.
    /// </summary>
    public static TheoryData<bool, bool, bool, float> SnapCases => new()
    {
        // authoring, ground below, roof above, expected node y (starting at 10)
        { true, true, false, 3f },
        { true, false, true, 20f - 0.5f + 3f },
        { true, false, false, 10f },
        { false, true, false, 10f },
    };

    [Theory]
    [MemberData(nameof(SnapCases))]
    public void SetSplineY_SnapsToTheTerrain_OnlyWhenAuthoring(bool authoring, bool ground, bool roof, float expectedY)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        if (ground) StaticBox("Ground", new Vector3(0f, -0.5f, 0f), new Vector3(50f, 1f, 50f));
        if (roof) StaticBox("Roof", new Vector3(0f, 20f, 0f), new Vector3(50f, 1f, 50f));
        // A kart between the node and the ground is no terrain.
        var kart = StaticBox("Kart", new Vector3(0f, 5f, 0f), new Vector3(2f, 1f, 2f));
        kart.AddComponent<Rigidbody>().isKinematic = true;
        // Brings the physics world up to date with the positions just assigned, so the boxes are
        // found where they were placed when the node looks for terrain.
        Physics.SyncTransforms();
        Editor_SetSplineY.Authoring = authoring;
        try
        {
            var node = new SceneObject("Node");
            node.transform.position = new Vector3(1f, 10f, 2f);
            node.AddComponent<SplineControlNode>();
            node.AddComponent<Editor_SetSplineY>();
            host.Step(1);
            Assert.Equal(new Vector3(1f, expectedY, 2f), node.transform.position);
        }
        finally
        {
            // In a finally block because the flag is static: a failed assertion would otherwise
            // leave authoring on for later tests.
            Editor_SetSplineY.Authoring = false;
        }
    }

    [Fact]
    public void ControlNodes_GiveTheSplineThroughThem_InChildOrder()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("Spline");
        Vector3[] at = { new(0, 0, 0), new(50, 0, 0), new(50, 0, 50), new(0, 0, 50) };
        foreach (var p in at)
        {
            var node = new SceneObject("Node");
            // Parented before the position is assigned, so the value set afterwards is the world
            // position the spline must report. The order of parenting is the child order, and so
            // the node order.
            node.transform.SetParent(parent.transform, false);
            node.transform.position = p;
            node.AddComponent<SplineControlNode>();
        }
        _ = new SceneObject("NotANode").transform;
        var spline = SplineControlNode.SplineOf(parent.transform, closed: true);
        Assert.Equal(4, spline.NodeCount);
        for (int i = 0; i < at.Length; i++) Assert.Equal(at[i], spline.Node(i));
    }

    private static SceneObject StaticBox(string name, Vector3 centre, Vector3 size)
    {
        var o = new SceneObject(name);
        o.transform.position = centre;
        o.AddComponent<BoxCollider>().size = size;
        return o;
    }

    /// <summary>
    /// The cases separate restoring from switching off: with fog already on, the layer must leave
    /// it on afterwards, and a disabled layer must not touch the setting at all.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void FogLayer_FogsOnlyItsCamerasPicture_AndPutsTheSettingBack(bool fogBefore, bool layerOn)
    {
        using var host = new HeadlessHost();
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        var layer = cam.gameObject.AddComponent<FogLayer>();
        layer.enabled = layerOn;
        RenderSettings.fog = fogBefore;
        bool during = false;
        // Subscribed after the layer: sees what the camera draws with.
        cam.preRender += _ => during = RenderSettings.fog;
        cam.NotifyPreRender();
        cam.NotifyPostRender();
        Assert.Equal(layerOn || fogBefore, during);
        Assert.Equal(fogBefore, RenderSettings.fog);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RailPlacer_MarksItsRailsStatic_WhenAskedTo(bool makeStatic)
    {
        using var host = new HeadlessHost();
        var holder = new SceneObject("Rails");
        // Kept inactive while the placer is configured, so that activating it later runs its
        // start-up work with MakeStatic and Rails already filled in.
        holder.SetActive(false);
        var placer = holder.AddComponent<RailPlacer>();
        placer.MakeStatic = makeStatic;
        var gone = new SceneObject("Gone");
        placer.Rails.AddRange(new[] { new SceneObject("Rail0"), new SceneObject("Rail1"), gone });
        EngineObject.Destroy(gone);
        // Steps once between destroying the rail and activating the holder, so the placer meets a
        // list that still holds a destroyed entry and must get past it to finish.
        host.Step(1);
        holder.SetActive(true);
        // No step follows the activation, so the marking has to happen within SetActive itself.
        Assert.Equal(makeStatic, placer.Rails[0].isStatic);
        Assert.Equal(makeStatic, placer.Rails[1].isStatic);
    }
}
