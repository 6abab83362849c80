/*
 * Checks how a level's track points become PlayerCar.pointList and the triggers built from it. The
 * setUp action configures the controller before the scene's first frame, so when the constructor
 * returns the list, the triggers and the goal can be inspected. Later calls to getlevelpoints show
 * what a repeated build does: its first argument asks for a clear and rebuild, its second carries
 * the text. A trigger's mypunto must stay the index of its own point, whatever was skipped,
 * mirrored or reversed.
 */
using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Game.Kart;
using KartRace.Game.Race;

namespace KartRace.Game.Tests.Race;

public class TrackPointBuildTests
{
    [Fact]
    public void StraightTestTrack_Gets299Triggers_OnTheirOwnPoints()
    {
        using var race = new TestRaceScene();
        Assert.Equal(300, PlayerCar.pointList!.Count);
        Assert.True(race.Manager.editmode);
        var triggers = TestRaceScene.Triggers();
        Assert.Equal(299, triggers.Count);
        // Point 0 has no trigger on this track, so a trigger's place in the list is not its point
        // index.
        Assert.Equal(1, triggers[0].mypunto);
        Assert.All(triggers, t => Assert.Equal(PlayerCar.pointList[t.mypunto], t.transform.position));
    }

    [Fact]
    public void SceneNameResource_IsRead_WhenPointsFileIsTooShort()
    {
        // A name of two characters or fewer is passed over for the scene name plus the suffix.
        // Registering a text under that default name also keeps the test scene from switching edit
        // mode on.
        using var race = new TestRaceScene(gm => gm.pointsFile = "ab", true, (TestRaceScene.SceneName + "_Puntos", "10,0,0\n20,0,0\n30,0,0\n"));
        Assert.Equal(3, PlayerCar.pointList!.Count);
        Assert.False(race.Manager.editmode);
        // Point 0 is not at the origin here, so it gets a trigger too, and the closing line break
        // adds no fourth point.
        Assert.Equal(3, TestRaceScene.Triggers().Count);
    }

    [Fact]
    public void BadNumber_LeavesTheListUnbuilt_NamesResourceAndLine_AndRefusesTheRace()
    {
        // The capture has to start before the scene, because the points are read while the scene
        // is being constructed.
        using var log = Log.Capture();
        using var race = new TestRaceScene(gm => gm.pointsFile = "Broken_Puntos", true, ("Broken_Puntos", "10,0,0\n20,0,0\n30,zero,0\n40,0,0"));
        // One bad line rejects the whole text: the two good points before it are not kept, and the
        // list is null rather than empty.
        Assert.Null(PlayerCar.pointList);
        Assert.Empty(TestRaceScene.Triggers());
        Assert.Contains(log.Errors, e => e.Contains("'Broken_Puntos'") && e.Contains("line 3"));
        Assert.NotNull(race.Manager.StartRefusal);

        // Later callers neither take a partial list nor log the failure again.
        int errors = log.Errors.Count();
        race.Manager.getlevelpoints(false, null);
        Assert.Null(PlayerCar.pointList);
        Assert.Equal(errors, log.Errors.Count());

        // The countdown does not run on a refused race.
        GameManager.isStarted = true;
        race.Host.RunSeconds(1f);
        Assert.Equal(5f, GameManager.count);
    }

    /// <summary>
    /// A point at 0,0,0 counts as unset. It stays in the list so that the later points keep their
    /// indices, and only its trigger is left out, giving 0, 1, 3, 4.
    /// </summary>
    [Fact]
    public void UnsetPoint_KeepsItsIndex_AndGetsNoTrigger()
    {
        using var race = new TestRaceScene(gm => gm.pointsFile = "Gap_Puntos", true, ("Gap_Puntos", "10,0,0\n20,0,0\n0,0,0\n40,0,0\n50,0,0"));
        Assert.Equal(5, PlayerCar.pointList!.Count);
        var ids = TestRaceScene.Triggers().ConvertAll(t => t.mypunto);
        Assert.Equal(new[] { 0, 1, 3, 4 }, ids);
    }

    [Fact]
    public void Mirror_WithAnUnsetPoint_KeepsEveryTriggerOnItsOwnPoint()
    {
        using var log = Log.Capture();
        using var race = new TestRaceScene(gm =>
        {
            gm.pointsFile = "Gap_Puntos";
            gm.mirrored = true;
        }, true, ("Gap_Puntos", "10,0,5\n20,1,6\n0,0,0\n40,2,7\n50,3,8"));
        var points = PlayerCar.pointList!;
        // Mirroring negates z and leaves x and y alone, so 40,2,7 becomes 40,2,-7. The unset point
        // stays exactly zero and can still be recognised.
        Assert.Equal(new Vector3(40, 2, -7), points[3]);
        Assert.Equal(Vector3.Zero, points[2]);
        Assert.All(TestRaceScene.Triggers(), t => Assert.Equal(points[t.mypunto], t.transform.position));
        Assert.Single(log.Texts, GameManager.MirroredLogLine);

        // A second mirror call changes nothing; an online rebuild is mirrored again.
        race.Manager.ApplyMirror();
        Assert.Equal(new Vector3(40, 2, -7), points[3]);
        race.Manager.getlevelpoints(true, "1,0,1\n2,0,2\n3,0,3");
        Assert.Equal(new Vector3(2, 0, -2), PlayerCar.pointList![1]);
        // No frame runs after the rebuild, so the old triggers must already be out of the count.
        Assert.Equal(3, TestRaceScene.Triggers().Count);
        Assert.All(TestRaceScene.Triggers(), t => Assert.Equal(PlayerCar.pointList[t.mypunto], t.transform.position));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Triggers_LieAcrossTheRoad_MirroredOrReversed(bool mirrored, bool reverse)
    {
        // A diagonal road: an unturned volume would stand square to the world, not across the road.
        using var race = new TestRaceScene(gm =>
        {
            gm.pointsFile = "Diagonal_Puntos";
            gm.mirrored = mirrored;
            gm.reverse = reverse;
        }, true, ("Diagonal_Puntos", "100,0,100\n140,0,140\n180,0,180\n220,0,220\n260,0,260\n300,0,300"));
        var points = PlayerCar.pointList!;
        // Only indices 1 to 4 of the six points have a neighbour on both sides.
        Assert.All(TestRaceScene.Triggers().Where(t => t.mypunto is > 0 and < 5), t =>
        {
            // The expected direction comes from the built list, so it follows mirroring and
            // reversal. Unmirrored and in order, trigger 1 looks from 100,0,100 towards 180,0,180,
            // about 0.707 along both x and z.
            var along = Vector3.Normalize(points[t.mypunto + 1] - points[t.mypunto - 1]);
            Assert.True(Vector3.Distance(along, t.transform.forward) < 1e-4f, $"trigger {t.mypunto} faces {t.transform.forward}");
        });
    }

    [Fact]
    public void Reverse_TurnsTheGrid_AndRunsTheListBackwards()
    {
        using var race = new TestRaceScene(gm =>
        {
            gm.pointsFile = "Five_Puntos";
            gm.reverse = true;
        }, true, ("Five_Puntos", "10,0,0\n20,0,0\n30,0,0\n40,0,0\n50,0,0"));
        // Point 0 stays first and only the rest is turned round, so the karts still start at the
        // same point.
        Assert.Equal(new float[] { 10, 50, 40, 30, 20 }, PlayerCar.pointList!.ConvertAll(p => p.X));
        var forward = SceneObject.Find(RaceObjectNames.Grid)!.transform.forward;
        Assert.Equal(-1f, forward.Z, 4);
    }

    [Fact]
    public void SecondBuild_WithoutClear_ChangesNothing_AndClearRebuildsFromText()
    {
        using var race = new TestRaceScene();
        var first = PlayerCar.pointList;
        race.Manager.getlevelpoints(false, "1,0,0\n2,0,0");
        // Without the clear flag an existing list wins and the new text is ignored; the same list
        // instance remains, not an equal copy.
        Assert.Same(first, PlayerCar.pointList);
        Assert.Equal(299, TestRaceScene.Triggers().Count);

        race.Manager.getlevelpoints(true, "1,0,0\n2,0,0");
        race.Host.Step();
        Assert.Equal(2, PlayerCar.pointList!.Count);
        Assert.Equal(2, TestRaceScene.Triggers().Count);
    }

    [Fact]
    public void SplineWorld_TakesTheSplineChildren_EvenWithAText()
    {
        using var race = new TestRaceScene(gm =>
        {
            gm.envType = GameManager.EnvironmentType.World_3;
            var spline = new SceneObject("splineMesh");
            for (int i = 0; i < 3; i++)
            {
                var c = new SceneObject("seg" + i);
                c.transform.SetParent(spline.transform);
                // The height of 2 keeps the first child off 0,0,0, the value that marks an unset
                // point.
                c.transform.position = new Vector3(i * 100f, 2f, 0f);
            }
        });
        // 100 apart: two inserted points between each pair.
        Assert.Equal(new float[] { 0, 50, 75, 100, 150, 175, 200 }, PlayerCar.pointList!.ConvertAll(p => MathF.Round(p.X)));
        // The clear flag forces a rebuild, but a spline world reads its children again and ignores
        // the two-line text, so seven points come back.
        race.Manager.getlevelpoints(true, "1,0,0\n2,0,0");
        Assert.Equal(7, PlayerCar.pointList!.Count);
    }

    /// <summary>
    /// A spline without children is a valid build of zero points, so the list is empty, not null as
    /// after an unreadable text.
    /// </summary>
    [Fact]
    public void EmptySpline_GivesAnEmptyList_AndNoTriggers()
    {
        using var race = new TestRaceScene(gm =>
        {
            gm.envType = GameManager.EnvironmentType.World_4;
            gm.SplineMEsh = new SceneObject("splineMesh");
            gm.LevelGameMode = GameManager.levelMode.circuit;
        });
        Assert.Empty(PlayerCar.pointList!);
        Assert.Empty(TestRaceScene.Triggers());
    }

    /// <summary>
    /// The finish is the last index, 3 for four points. The track turns at 0,0,30, so looking back
    /// from 30,0,30 means facing along negative x; a goal turned along the first stretch would
    /// fail.
    /// </summary>
    [Fact]
    public void RaceLevel_PutsTheGoalOnTheLastPoint_FacingTheOneBefore()
    {
        using var race = new TestRaceScene(gm =>
        {
            gm.pointsFile = "Line_Puntos";
            gm.goal = new SceneObject("Goal");
        }, true, ("Line_Puntos", "0,0,10\n0,0,20\n0,0,30\n30,0,30\n"));
        Assert.Equal(3, race.Manager.finishPoint);
        Assert.Equal(new Vector3(30, 0, 30), race.Manager.goal!.transform.position);
        Assert.Equal(-1f, race.Manager.goal.transform.forward.X, 4);
    }
}
