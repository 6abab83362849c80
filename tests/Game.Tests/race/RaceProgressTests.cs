/*
 * Pins the arithmetic of race progress: zones, laps, the next point, the progress value and the
 * place computed from it. The progress value is lap times 1000 plus the trigger's index plus a
 * fraction that orders karts at the same trigger, so comparing two floats compares two karts. Pass
 * updates a KartProgress and the trigger's running count by reference and returns flags for what
 * happened. Nearly all tests work on plain values; only the GetCarPosition test needs a scene.
 */
using KartRace.Game.Kart;
using KartRace.Game.Race;

namespace KartRace.Game.Tests.Race;

public class RaceProgressTests
{
    /// <summary>
    /// A fifth is a whole number: 100 points give 20, so the zones are 21 to 39 and 61 to 79. Nine
    /// points give 1, which leaves no index strictly between 1 and 2 or between 3 and 4, so such a
    /// short track has no zones.
    /// </summary>
    [Theory]
    [InlineData(100, 20, CheckpointZone.None)]
    [InlineData(100, 21, CheckpointZone.Second)]
    [InlineData(100, 39, CheckpointZone.Second)]
    [InlineData(100, 40, CheckpointZone.None)]
    [InlineData(100, 60, CheckpointZone.None)]
    [InlineData(100, 61, CheckpointZone.Fourth)]
    [InlineData(100, 79, CheckpointZone.Fourth)]
    [InlineData(100, 80, CheckpointZone.None)]
    [InlineData(9, 1, CheckpointZone.None)]
    [InlineData(9, 2, CheckpointZone.None)]
    [InlineData(9, 4, CheckpointZone.None)]
    [InlineData(104, 21, CheckpointZone.Second)]
    [InlineData(104, 20, CheckpointZone.None)]
    public void ZoneOf_IsStrictlyInsideTheSecondOrFourthFifth(int pointCount, int mypunto, CheckpointZone zone) =>
        Assert.Equal(zone, RaceProgress.ZoneOf(mypunto, pointCount));

    /// <summary>A kart driving a whole lap of a track, entering the given triggers in turn, on a six-kart field.</summary>
    private static (KartProgress kart, PassEffects all) Drive(int pointCount, int[] triggers, int startPoint = 0)
    {
        // The arguments are the next point, the progress value, the lap and the checkpoint.
        var kart = new KartProgress(startPoint, 0f, 1, 0);
        var all = PassEffects.None;
        foreach (int t in triggers)
        {
            // The count belongs to a trigger, not to the kart, so it starts at zero for each
            // trigger entered.
            float conteo = 0f;
            all |= RaceProgress.Pass(ref kart, ref conteo, t, pointCount, 6);
        }
        return (kart, all);
    }

    /// <summary>
    /// The checkpoint rises in the second fifth, then in the fourth, and returns to 0 when point 0
    /// counts the lap. The fourth fifth alone does nothing, and a lone second fifth stays at 1
    /// across point 0. Counting does not need the entered trigger to be the next point: in 25, 75,
    /// 0 the next point after 75 is 76, yet 0 counts the lap.
    /// </summary>
    public static TheoryData<string, int, int[], int, int> Laps => new()
    {
        // because, points, triggers entered in order, lap after, checkpoint after
        { "both zones then point 0", 100, new[] { 10, 30, 50, 70, 90, 0 }, 2, 0 },
        { "fourth fifth without the second", 100, new[] { 10, 65, 90, 0 }, 1, 0 },
        { "second fifth only", 100, new[] { 30, 50, 90, 0 }, 1, 1 },
        { "zone borders do not count", 100, new[] { 20, 40, 60, 80, 0 }, 1, 0 },
        { "second fifth entered again keeps 1", 100, new[] { 30, 35, 70, 0 }, 2, 0 },
        { "two laps", 100, new[] { 30, 70, 0, 30, 70, 0 }, 3, 0 },
        { "nine points never count a lap", 9, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 0 }, 1, 0 },
        { "skipped triggers still count", 100, new[] { 25, 75, 0 }, 2, 0 },
    };

    [Theory]
    [MemberData(nameof(Laps))]
    public void Pass_CountsALap_AfterBothZonesAndPointZero(string because, int pointCount, int[] triggers, int lap, int checkpoint)
    {
        var (kart, _) = Drive(pointCount, triggers);
        // Assert.True takes a message, so a failure names the table row.
        Assert.True(lap == kart.lap, because);
        Assert.True(checkpoint == kart.checkpoint, because);
    }

    [Fact]
    public void Pass_ReportsTheSecondZoneAndTheLap_OnTheEntriesThatMadeThem()
    {
        var kart = new KartProgress(0, 0f, 1, 0);
        float conteo = 0f;
        Assert.Equal(PassEffects.Forward, RaceProgress.Pass(ref kart, ref conteo, 30, 100, 6));
        Assert.Equal(PassEffects.Forward | PassEffects.SecondZoneReached, RaceProgress.Pass(ref kart, ref conteo, 70, 100, 6));
        // Entering the fourth fifth again once it is reached does not move the goal again.
        Assert.Equal(PassEffects.Forward, RaceProgress.Pass(ref kart, ref conteo, 75, 100, 6));
        // The entry at 75 left the next point at 76, which would put trigger 0 behind the kart.
        // Setting it to 0, as trigger 98 does on a real lap, makes the entry a forward one.
        kart.point = 0;
        Assert.Equal(PassEffects.Forward | PassEffects.LapCounted, RaceProgress.Pass(ref kart, ref conteo, 0, 100, 6));
    }

    /// <summary>
    /// With lap 1 and a first pass, trigger 7 gives 1000 + 7 + 0.9. Trigger 98 of 100 leads to
    /// point 0 and skips 99. While the next point is 0, trigger 99 still counts as forward and
    /// leaves 0 as the next point. The last row enters point 0 without the zones, so no lap is
    /// counted.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 6, 1005.9f)]
    [InlineData(5, 7, 8, 1007.9f)]
    [InlineData(98, 98, 0, 1098.9f)]
    [InlineData(0, 99, 0, 1099.9f)]
    [InlineData(0, 0, 1, 1000.9f)]
    public void Pass_Forward_SetsTheNextPointAndProgress(int point, int mypunto, int nextPoint, float positionPoint)
    {
        var kart = new KartProgress(point, 0f, 1, 0);
        float conteo = 0f;
        Assert.Equal(PassEffects.Forward, RaceProgress.Pass(ref kart, ref conteo, mypunto, 100, 6));
        Assert.Equal(nextPoint, kart.point);
        Assert.Equal(positionPoint, kart.positionPoint, 3);
    }

    /// <summary>
    /// One index behind the next point is ignored, as when a kart touches the trigger it has just
    /// passed; two or more behind is a drive-back. Index 99 is not behind a next point of 0.
    /// </summary>
    [Theory]
    [InlineData(10, 9, PassEffects.None)]
    [InlineData(10, 8, PassEffects.Backward)]
    [InlineData(10, 2, PassEffects.Backward)]
    [InlineData(0, 99, PassEffects.Forward)]
    public void Pass_BehindTheNextPoint_ChangesNothing_AndTellsADriveBack(int point, int mypunto, PassEffects effects)
    {
        var kart = new KartProgress(point, 1007.9f, 1, 0);
        float conteo = 2f;
        Assert.Equal(effects, RaceProgress.Pass(ref kart, ref conteo, mypunto, 100, 6));
        // A forward entry does change the kart and the count, so the checks below do not apply to
        // it.
        if (effects == PassEffects.Forward) return;
        Assert.Equal(point, kart.point);
        Assert.Equal(1007.9f, kart.positionPoint);
        Assert.Equal(2f, conteo);
    }

    [Fact]
    public void Pass_ThreeKartsThroughOneTrigger_GetFallingFractions_ThenTheCountStartsOver()
    {
        float conteo = 0f;
        var values = new float[4];
        // The fourth pass is one more than the field of 3, so it shows the count starting over.
        for (int i = 0; i < 4; i++)
        {
            var kart = new KartProgress(40, 0f, 2, 1);
            RaceProgress.Pass(ref kart, ref conteo, 40, 100, 3);
            values[i] = kart.positionPoint;
        }
        Assert.Equal(new[] { 2040.9f, 2040.8f, 2040.7f, 2040.9f }, values);
        Assert.Equal(1f, conteo);
    }

    /// <summary>
    /// A count at or above the field is dropped before the pass: 6 in a field of 2 starts again,
    /// becomes 1 and gives 0.9. With 11 in a field of 12 the pass is the twelfth, whose fraction is
    /// held at 0.
    /// </summary>
    [Theory]
    [InlineData(6, 2, 2040.9f)]
    [InlineData(5, 2, 2040.9f)]
    [InlineData(12, 12, 2040.9f)]
    [InlineData(11, 12, 2040f)]
    public void Pass_CountAtOrAboveTheField_StartsOver_AndTheFractionStaysAtOrAboveZero(float conteoBefore, int carCount, float positionPoint)
    {
        // The field shrank below the count, or holds more than ten karts.
        float conteo = conteoBefore;
        var kart = new KartProgress(40, 0f, 2, 1);
        RaceProgress.Pass(ref kart, ref conteo, 40, 100, carCount);
        Assert.Equal(positionPoint, kart.positionPoint, 3);
        // The count must wrap once it reaches the field size, so the stored value stays below
        // carCount.
        Assert.InRange(conteo, 0f, carCount - 1);
    }

    [Fact]
    public void Pass_ATwelveKartField_NeverGivesANegativeFraction()
    {
        float conteo = 0f;
        // Thirty passes cover two full rounds of twelve and half of a third, including passes ten
        // to twelve, where the fraction is 0.
        for (int i = 0; i < 30; i++)
        {
            var kart = new KartProgress(40, 0f, 1, 1);
            RaceProgress.Pass(ref kart, ref conteo, 40, 100, 12);
            Assert.InRange(kart.positionPoint, 1040f, 1040.9f);
        }
    }

    /// <summary>
    /// The fraction is 1 minus a tenth of the count, held at 0 from the tenth pass on. A negative
    /// one would pull the progress value down to the previous index.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.9f)]
    [InlineData(2f, 0.8f)]
    [InlineData(9f, 0.1f)]
    [InlineData(10f, 0f)]
    [InlineData(15f, 0f)]
    public void TieFraction_FallsByATenthPerPass_NeverBelowZero(float conteo, float fraction) =>
        Assert.Equal(fraction, RaceProgress.TieFraction(conteo), 4);

    /// <summary>
    /// Takes off lap times 1000 and drops the fraction: 1040.9 on lap 1 leaves 40.9, which is point
    /// 40. The lap passed in must be the one the value was built with.
    /// </summary>
    [Theory]
    [InlineData(1040.9f, 1, 40)]
    [InlineData(2000f, 2, 0)]
    [InlineData(1099.9f, 1, 99)]
    [InlineData(3017f, 3, 17)]
    public void LastPointPassed_ReadsTheIndexBackFromTheProgressValue(float positionPoint, int lap, int expected) =>
        Assert.Equal(expected, RaceProgress.LastPointPassed(positionPoint, lap));

    /// <summary>
    /// Closeness adds 0.01 at distance 0, 0.009 at 100 and nothing at 1000. That is far below the
    /// 0.1 step between tie fractions, so at these distances it only separates karts that are
    /// otherwise level.
    /// </summary>
    [Theory]
    [InlineData(1040.9f, 100f, 1040.909f)]
    [InlineData(1040.9f, 1000f, 1040.9f)]
    [InlineData(0f, 0f, 0.01f)]
    public void OnlinePercent_AddsCloseness_ToThePointTwoAhead(float positionPoint, float distance, float percent) =>
        Assert.Equal(percent, RaceProgress.OnlinePercent(positionPoint, distance), 3);

    [Fact]
    public void OnlinePercent_OrdersKartsAtOnePoint_ByDistance() =>
        Assert.True(RaceProgress.OnlinePercent(2040.8f, 20f) > RaceProgress.OnlinePercent(2040.8f, 80f));

    /// <summary>
    /// The place is the field size minus the karts strictly behind. Two leaders tied in a field of
    /// six have four behind them, so both get 6 - 4 = 2, and six karts at 0 are all sixth.
    /// </summary>
    public static TheoryData<string, float[], int, int> Places => new()
    {
        // because, every kart's progress, which kart, its place
        { "leader", new[] { 1040.9f, 1040.8f, 1030f, 1020f, 1010f, 1005f }, 0, 1 },
        { "last", new[] { 1040.9f, 1040.8f, 1030f, 1020f, 1010f, 1005f }, 5, 6 },
        { "tie fraction orders one point", new[] { 1040.9f, 1040.8f, 1030f, 1020f, 1010f, 1005f }, 1, 2 },
        { "two tied in the lead are both second", new[] { 1040f, 1040f, 1030f, 1020f, 1010f, 1005f }, 0, 2 },
        { "all at the start are all last", new[] { 0f, 0f, 0f, 0f, 0f, 0f }, 3, 6 },
        { "a lap outweighs points", new[] { 2001f, 1099.9f, 0f }, 0, 1 },
        { "alone", new[] { 0f }, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Place_CountsTheKartsStrictlyBehind(string because, float[] progress, int index, int place) =>
        Assert.True(place == RaceProgress.Place(progress[index], progress), because);

    [Fact]
    public void GetCarPosition_OfAKart_FollowsTheProgressValues()
    {
        using var race = new TestRaceScene();
        var cars = new[] { race.Car, NewCar(), NewCar() };
        // The values are set by hand and read back with no frame run in between. The second kart
        // is on lap 2, so it leads although its point 59 is lower than the first kart's 90.
        cars[0].positionPoint = 1090f;
        cars[1].positionPoint = 2059f;
        cars[2].positionPoint = 1100f;
        Assert.Equal(3, cars[0].GetCarPosition(cars));
        Assert.Equal(1, cars[1].GetCarPosition(cars));
    }

    private static PlayerCar NewCar() => new Engine.Objects.SceneObject("Kart").AddComponent<PlayerCar>();
}
