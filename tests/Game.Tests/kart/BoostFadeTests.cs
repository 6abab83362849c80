using System.Numerics;
using KartRace.Game.Kart;

namespace KartRace.Game.Tests.Kart;

public class BoostFadeTests
{
    [Theory]
    // speed, cap, dt, expected
    [InlineData(60f, 90f, 0.02f, 60f)]      // under the cap: untouched
    [InlineData(90f, 90f, 0.02f, 90f)]      // at the cap
    [InlineData(180f, 90f, 0.02f, 179.5f)]  // 25 a second
    [InlineData(180f, 90f, 1f, 155f)]
    [InlineData(100f, 90f, 1f, 90f)]        // never below the cap
    [InlineData(180f, 90f, 0f, 180f)]       // no time, no fade
    [InlineData(180f, 90f, -1f, 180f)]
    [InlineData(180f, 90f, float.NaN, 180f)]
    public void Step_FadesTowardTheCap_AtAFixedRate(float speed, float cap, float dt, float expected)
    {
        Assert.Equal(expected, BoostFade.Step(speed, cap, dt), 3);
    }

    [Theory]
    // cap, turbo, top
    [InlineData(90f, 5f, 135f)]     // a pad: half as much again
    [InlineData(90f, 3f, 135f)]     // a time trial's pad: as far, for less time
    [InlineData(90f, 0.05f, 135f)]  // until the turbo is spent
    [InlineData(120f, 5f, 180f)]    // from the kart's own cap
    [InlineData(90f, 0f, 90f)]
    [InlineData(90f, -0.04f, 90f)]  // spent: the decay steps a little past 0
    public void BoostedCap_IsHalfAsMuchAgain_WhileTheTurboLasts(float cap, float turbo, float top)
    {
        Assert.Equal(top, BoostFade.BoostedCap(cap, turbo), 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(8)]
    public void Step_LosesTheSamePerSecond_WhateverTheStepLength(int stepsPerFiftieth)
    {
        float dt = 0.02f / stepsPerFiftieth;
        float speed = 200f;
        for (int i = 0; i < 100 * stepsPerFiftieth; i++) speed = BoostFade.Step(speed, 90f, dt);
        Assert.Equal(200f - 2f * BoostFade.ReturnRate, speed, 1);
    }

    [Fact]
    public void Velocity_KeepsTheHeadingAndTheVerticalPart()
    {
        var v = new Vector3(120f, -7f, 160f); // flat 200
        var faded = BoostFade.Velocity(v, 90f, 1f);
        Assert.Equal(-7f, faded.Y);
        Assert.Equal(200f - BoostFade.ReturnRate, MathF.Sqrt(faded.X * faded.X + faded.Z * faded.Z), 2);
        Assert.Equal(v.X / v.Z, faded.X / faded.Z, 4);
        Assert.Equal(new Vector3(0f, -30f, 0f), BoostFade.Velocity(new Vector3(0f, -30f, 0f), 90f, 1f));
    }
}
