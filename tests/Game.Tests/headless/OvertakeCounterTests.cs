using KartRace.Game.Headless;

namespace KartRace.Game.Tests.Headless;

public class OvertakeCounterTests
{
    /// <summary>
    /// Steps of (player progress, other kart's progress, seconds held), sampled every 0.1 s with the pair racing;
    /// then the passes each way.
    /// </summary>
    [Theory]
    // The kart leads from the first difference, then the player goes by and stays ahead.
    [InlineData(new[] { 0f, 1f, 1f, 2f, 1f, 3f }, 1, 0)]
    // The player leads, the kart goes by for good.
    [InlineData(new[] { 2f, 1f, 1f, 2f, 3f, 3f }, 0, 1)]
    // Trading the lead for less than the hold time is no pass.
    [InlineData(new[] { 0f, 1f, 1f, 2f, 1f, 0.5f, 2f, 3f, 2f }, 0, 0)]
    // Level progress keeps the order it had.
    [InlineData(new[] { 0f, 1f, 1f, 1f, 1f, 3f }, 0, 0)]
    // Two passes each way.
    [InlineData(new[] { 0f, 1f, 1f, 2f, 1f, 2f, 2f, 3f, 2f, 4f, 3f, 2f, 4f, 5f, 2f }, 2, 2)]
    public void Passes_CountOnceTheNewOrderHolds(float[] steps, int byPlayer, int onPlayer)
    {
        var counter = new OvertakeCounter(1);
        Span<float> other = stackalloc float[1];
        Span<bool> done = stackalloc bool[1];
        for (int s = 0; s + 2 < steps.Length; s += 3)
        {
            other[0] = steps[s + 1];
            for (float t = 0f; t < steps[s + 2] - 1e-4f; t += 0.1f) counter.Sample(steps[s], other, done, 0.1f);
        }
        Assert.Equal(byPlayer, counter.ByPlayer);
        Assert.Equal(onPlayer, counter.OnPlayer);
    }

    [Fact]
    public void AFinishedPair_CountsNoMore()
    {
        var counter = new OvertakeCounter(2);
        float[] others = { 5f, 5f };
        bool[] done = { false, true };
        for (int i = 0; i < 20; i++) counter.Sample(1f, others, done, 0.1f);
        others[0] = others[1] = 0f;
        for (int i = 0; i < 20; i++) counter.Sample(1f, others, done, 0.1f);
        Assert.Equal(1, counter.ByPlayer);
    }

    [Theory]
    [InlineData(new float[0], float.NaN)]
    [InlineData(new[] { 4f }, 4f)]
    [InlineData(new[] { 9f, 1f, 5f }, 5f)]
    [InlineData(new[] { 9f, 1f, 5f, 3f }, 4f)]
    public void Median_IsTheMiddleOrTheMeanOfTheMiddleTwo(float[] values, float median) =>
        Assert.Equal(median, DifficultyTable.Median(values.ToList()));
}
