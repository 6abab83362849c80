using KartRace.Game.Race.Hud;

namespace KartRace.Game.Tests.Race.Hud;

public class WrongWayWatchTests
{
    private const float Dt = 0.02f;

    /// <summary>Runs one distance a step, starting from a last distance of <paramref name="start"/>; the warning after each step.</summary>
    private static bool[] Run(float start, Func<int, float> distanceAt, int steps)
    {
        float last = start, count = 0f;
        var shown = new bool[steps];
        for (int i = 0; i < steps; i++) shown[i] = WrongWayWatch.Step(distanceAt(i), Dt, ref last, ref count);
        return shown;
    }

    public static TheoryData<string, float, Func<int, float>, int, int> Cases => new()
    {
        // because, start distance, distance at step i, steps, about the first step (0-based) with the warning, or -1
        { "driving toward the point never warns", 100f, i => 100f - i * 0.5f, 200, -1 },
        { "standing still never warns", 100f, _ => 100f, 200, -1 },
        { "moving away warns after more than a second", 100f, i => 100f + i * 0.5f, 200, 51 },
        { "a jump is taken as the new distance, not as moving away", 100f, i => i < 10 ? 100f : 200f, 200, -1 },
        { "one step that does not move away clears the time", 100f, i => i == 40 ? 119.5f : 100f + i * 0.5f, 200, 92 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Step_WarnsAfterASecondOfMovingAway(string because, float start, Func<int, float> distanceAt, int steps, int firstWarning)
    {
        var shown = Run(start, distanceAt, steps);
        int first = Array.IndexOf(shown, true);
        // Fifty steps of 0.02 s sum to a hair either side of one second.
        bool ok = firstWarning < 0 ? first < 0 : Math.Abs(first - firstWarning) <= 1;
        Assert.True(ok, $"{because}: first warning at step {first}");
    }

    [Fact]
    public void Step_HidesTheWarning_AtTheFirstStepThatDoesNotMoveAway()
    {
        float last = 100f, count = 0f;
        for (int i = 1; i <= 60; i++) WrongWayWatch.Step(100f + i * 0.5f, Dt, ref last, ref count);
        Assert.True(WrongWayWatch.Step(131f, Dt, ref last, ref count));
        Assert.False(WrongWayWatch.Step(131f, Dt, ref last, ref count));
        Assert.Equal(0f, count);
    }
}
