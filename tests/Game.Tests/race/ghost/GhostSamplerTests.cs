/*
 * Checks how GhostSampler turns clock readings and poses into evenly spaced samples in a GhostRun,
 * and how PoseAt reads a pose back for a given clock. Tests feed Tick made-up clocks and poses
 * from At, with no race running. Between samples a pose is blended, except into a sample marked as
 * a jump. The clock has to move forward for samples to be added, and a run that is full takes no
 * more.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Game.Race.Ghost;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Race.Ghost;

public class GhostSamplerTests
{
    /// <summary>
    /// X grows by a steady 20 a second, so a straight blend between two frames is exact. Z grows
    /// with the square of the clock, where a blend is slightly off, so the tests compare x.
    /// </summary>
    private static GhostPose At(float clock) =>
        new(new Vector3(clock * 20f, 1f, clock * clock), Quat.Euler(0f, clock * 10f, 0f), MathF.Sin(clock), false);

    /// <summary>Frame times a player's machine may run at, steady and uneven.</summary>
    public static TheoryData<string, float[]> Frames => new()
    {
        { "30 fps", new[] { 1f / 30f } },
        { "60 fps", new[] { 1f / 60f } },
        { "144 fps", new[] { 1f / 144f } },
        { "uneven", new[] { 0.011f, 0.034f, 0.016f, 0.09f, 0.002f } },
        { "a stall longer than a sample", new[] { 0.016f, 0.016f, 0.25f } },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Samples_FallAtTheFixedRate_WhateverTheFrames(string why, float[] frames)
    {
        var run = new GhostRun();
        var sampler = new GhostSampler(run);
        float clock = 0f;
        sampler.Tick(frames[0], At(0f));
        for (int i = 0; clock < 10f; i++)
        {
            clock += frames[i % frames.Length];
            sampler.Tick(clock, At(clock));
        }

        // The sample at time zero adds one to clock times rate. The lower bound allows for a last
        // sample that float rounding leaves not yet due.
        Assert.InRange(run.SampleCount, (int)(clock * GhostRun.SampleRate), (int)(clock * GhostRun.SampleRate) + 1);
        for (int k = 1; k < run.SampleCount; k++)
        {
            float due = k * GhostRun.SampleInterval;
            var expected = At(due);
            // Straight along x at constant speed: a sample between two frames lands exactly where the kart was.
            Assert.True(MathF.Abs(run.Samples[k].Position.X - expected.Position.X) < 1e-3f, $"{why}: sample {k} at x {run.Samples[k].Position.X}, not {expected.Position.X}");
        }
    }

    [Fact]
    public void AReplay_ShowsThePoseOfItsClock_BetweenSamples()
    {
        var run = new GhostRun();
        var sampler = new GhostSampler(run);
        for (int f = 0; f <= 600; f++) sampler.Tick(f / 60f, At(f / 60f));

        // This clock falls between two frames and two samples, and x should be 66.66. Clocks
        // before the start, or not a number, give the first pose, clocks past the end give the
        // last, and an empty run returns false.
        Assert.True(run.PoseAt(3.333f, out var pose));
        Assert.Equal(3.333f * 20f, pose.Position.X, 0.01f);
        Assert.True(run.PoseAt(-5f, out var before));
        Assert.Equal(run.Samples[0].Position, before.Position);
        Assert.True(run.PoseAt(float.NaN, out var nan));
        Assert.Equal(run.Samples[0].Position, nan.Position);
        Assert.True(run.PoseAt(1e9f, out var after));
        Assert.Equal(run.Samples[^1].Position, after.Position);
        Assert.False(new GhostRun().PoseAt(1f, out _));
    }

    [Fact]
    public void AKartPutBack_Jumps_InsteadOfSlidingAcrossTheMap()
    {
        var run = new GhostRun();
        var sampler = new GhostSampler(run);
        var here = new GhostPose(Vector3.Zero, Quaternion.Identity, 0f, false);
        var there = here with { Position = new Vector3(0f, 0f, 500f) };
        // The jump comes in a frame with no sample due, and the next sample after it must not be slid into.
        sampler.Tick(0f, here);
        sampler.Tick(0.05f, here);
        sampler.Tick(0.07f, there);
        sampler.Tick(0.11f, there);

        Assert.Equal(3, run.SampleCount);
        Assert.True(run.Samples[2].Jump);
        // The third sample falls after 0.09 and no later than 0.1. Until then the old position
        // holds; a blend would put z somewhere between 0 and 500.
        Assert.True(run.PoseAt(0.09f, out var midway));
        Assert.Equal(Vector3.Zero, midway.Position);
        Assert.True(run.PoseAt(0.1f, out var landed));
        Assert.Equal(there.Position, landed.Position);
    }

    [Fact]
    public void AClockThatStandsOrGoesBack_AddsNothing()
    {
        var run = new GhostRun();
        var sampler = new GhostSampler(run);
        sampler.Tick(0.01f, At(0f));
        sampler.Tick(0.2f, At(0.2f));
        int count = run.SampleCount;
        // The same clock again, a clock going back and NaN each come with a new pose, and none may
        // add a sample.
        sampler.Tick(0.2f, At(0.5f));
        sampler.Tick(0.1f, At(0.5f));
        sampler.Tick(float.NaN, At(0.5f));
        Assert.Equal(count, run.SampleCount);
    }

    [Fact]
    public void AFullRun_StopsTaking_AndSaysItOverflowed()
    {
        var run = new GhostRun();
        var sampler = new GhostSampler(run);
        sampler.Tick(0f, At(0f));
        // One tick spans more time than a run can hold, so it fills the run to the limit in a
        // single call and marks it as overflowed.
        sampler.Tick(GhostRun.MaxSamples * GhostRun.SampleInterval + 5f, At(1f));
        Assert.Equal(GhostRun.MaxSamples, run.SampleCount);
        Assert.True(run.Overflowed);
        run.Finish(700f);
        // With null there is no ghost to beat, yet a run that overflowed still does not count as
        // better, even when finished.
        Assert.False(GhostStore.Beats(run, null));
    }

    [Fact]
    public void RecordingAndReplaying_AllocateNothing()
    {
        var run = new GhostRun();
        var sampler = new GhostSampler(run);
        var replayed = GhostFileTests.SampleRun(2000);
        int frame = 0;
        void Frames()
        {
            for (int i = 0; i < 1000; i++, frame++)
            {
                float clock = frame / 60f;
                sampler.Tick(clock, At(clock));
                replayed.PoseAt(clock, out _);
            }
        }
        // The first pass is not measured, so one-time costs stay out. The clock keeps rising
        // through later passes, so the sampler goes on taking samples while it is measured.
        Frames();
        Assert.Equal(0, Allocations.Fewest(Frames));
    }
}
