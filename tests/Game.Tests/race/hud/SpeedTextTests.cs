using KartRace.Game.Race.Hud;

namespace KartRace.Game.Tests.Race.Hud;

public class SpeedTextTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(10f, 22)]     // 21.6 rounds up
    [InlineData(90f, 194)]    // a world 1 kart at its top speed: a believable kart's speed, not a car's 324
    [InlineData(60f, 130)]    // cruising through the curves
    [InlineData(-3f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(1e6f, SpeedText.Cached - 1)]
    public void Kmh_ReadsAUnitAsAKartsScaleAndHoldsInRange(float unitsPerSecond, int kmh) => Assert.Equal(kmh, SpeedText.Kmh(unitsPerSecond));

    [Fact]
    public void Text_IsTheSameStringEachTime() => Assert.Same(SpeedText.Text(123), SpeedText.Text(123));

    [Theory]
    [InlineData(0f, 50f, 0f)]
    [InlineData(25f, 50f, 0.5f)]
    [InlineData(80f, 50f, 1f)]
    [InlineData(10f, 0f, 0f)]
    public void Fill_IsTheShareOfTheTop(float speed, float top, float fill) => Assert.Equal(fill, SpeedText.Fill(speed, top), 4);
}
