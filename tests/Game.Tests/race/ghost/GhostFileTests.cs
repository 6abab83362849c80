/*
 * Checks that a ghost run survives being encoded to bytes and decoded again, and that damaged
 * bytes are refused with a reason. SampleRun builds the run the round trips start from, and other
 * ghost tests use it too. The damage cases alter an encoded run, mostly through Resigned, which
 * recomputes the checksum so that decoding gets as far as the altered field. Rotations are
 * compared through AngleBetween, because a packed turn comes back close to the old one, not equal
 * to it.
 */
using System.Buffers.Binary;
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Game.Race.Ghost;

namespace KartRace.Game.Tests.Race.Ghost;

public class GhostFileTests
{
    private static readonly GhostTrack Track = new("TimeTrial", 0xC0FFEE01u);

    /// <summary>A run far from the origin with turns, a reset jump, nitro and full steering both ways.</summary>
    internal static GhostRun SampleRun(int samples = 200, GhostTrack? track = null)
    {
        var run = new GhostRun { Track = track ?? Track, VehicleType = 2 };
        var origin = new Vector3(-91234.567f, 12.25f, 88000.5f);
        for (int i = 0; i < samples; i++)
        {
            float t = i * GhostRun.SampleInterval;
            var p = origin + new Vector3(MathF.Sin(t) * 300f, MathF.Sin(t * 0.3f) * 4f, t * 31f);
            bool jump = i == samples / 2;
            // The shift stays on from the middle sample to the end, so the path breaks in one
            // place, the sample flagged as a jump. Shifting that sample alone would make a second
            // break right after it.
            if (i >= samples / 2) p += new Vector3(0f, 0f, -60f);
            run.Add(new GhostPose(p, Quat.Euler(t * 7f, t * 40f - 170f, -t * 3f), MathF.Sin(t * 2f), i % 7 == 0, jump));
        }
        float duration = samples * GhostRun.SampleInterval;
        // Laps close at one and two thirds of the run, and the finish comes just before the full
        // duration. Lap times have to rise, as the "laps out of order" case shows.
        run.AddLap(duration / 3f);
        run.AddLap(duration * 2f / 3f);
        run.Finish(duration - 0.01f);
        return run;
    }

    [Fact]
    public void ARun_ReadsBack_WithinItsQuantisation()
    {
        var run = SampleRun();
        var back = new GhostRun();

        Assert.True(GhostFile.TryDecode(GhostFile.Encode(run), back, out string problem), problem);

        Assert.Equal(run.Track, back.Track);
        Assert.Equal(run.VehicleType, back.VehicleType);
        // Lap and finish times are compared exactly, unlike poses: they must come back as the same
        // floats.
        Assert.Equal(run.Laps.ToArray(), back.Laps.ToArray());
        Assert.Equal(run.FinishTime, back.FinishTime);
        Assert.Equal(run.SampleCount, back.SampleCount);
        for (int i = 0; i < run.SampleCount; i++)
        {
            // Near 88000 neighbouring floats lie 1/128, about 0.008, apart, so the 0.01 limit on
            // position leaves room for little more than one rounding step.
            var a = run.Samples[i];
            var b = back.Samples[i];
            // Millimetres, and float rounding at 90 km from the origin.
            Assert.True(Vector3.Distance(a.Position, b.Position) < 0.01f, $"sample {i}: {a.Position} read as {b.Position}");
            Assert.True(AngleBetween(a.Rotation, b.Rotation) < 0.25f, $"sample {i}: turned {AngleBetween(a.Rotation, b.Rotation)} degrees");
            Assert.Equal(a.Steer, b.Steer, 0.005f);
            Assert.Equal(a.Nitro, b.Nitro);
            Assert.Equal(a.Jump, b.Jump);
        }
    }

    [Fact]
    public void AMinute_TakesAboutTwelveBytesASample()
    {
        var run = SampleRun(60 * GhostRun.SampleRate);
        int bytes = GhostFile.Encode(run).Length;
        // One jump needs absolute coordinates; every other sample is a step.
        Assert.InRange(bytes, 12 * run.SampleCount, 12 * run.SampleCount + 120);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(0f, -179.9f, 0f)]
    [InlineData(90f, 0f, 0f)]
    [InlineData(-30f, 45f, 170f)]
    [InlineData(12f, -100f, -60f)]
    public void ARotation_PacksIntoFourBytes_WithinAQuarterDegree(float x, float y, float z)
    {
        var q = Quat.Euler(x, y, z);
        Assert.True(AngleBetween(q, GhostFile.UnpackRotation(GhostFile.PackRotation(q))) < 0.25f);
        // The same turn written with its sign flipped reads the same.
        Assert.True(AngleBetween(q, GhostFile.UnpackRotation(GhostFile.PackRotation(Quaternion.Negate(q)))) < 0.25f);
    }

    /// <summary>
    /// Each case names the damage and gives a function that applies it to an encoded run. Byte 12
    /// holds the length of the scene name, so later fields are found by adding f[12]: with the nine
    /// bytes of "TimeTrial" the vehicle type is at 22, the first lap at 24 and the sample count at
    /// 36. The count's offset holds for a run with two laps. In the case with extra bytes, the old
    /// checksum is cut off, five bytes are added and four more make room for the new one.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "empty", _ => Array.Empty<byte>() },
        { "not a ghost", _ => "{\"prefs\":1}"u8.ToArray() },
        { "another version", b => Resigned(b, f => BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(4), 2)) },
        { "a flipped bit", b => { b[b.Length / 2] ^= 0x10; return b; } },
        { "cut short", b => b[..(b.Length - 30)] },
        { "cut short and resigned", b => Resigned(b[..(b.Length - 30)], _ => { }) },
        { "bytes after the samples", b => Resigned(b[..^4].Concat(new byte[] { 1, 2, 3, 4, 5 }).Concat(new byte[4]).ToArray(), _ => { }) },
        { "another sample rate", b => Resigned(b, f => BinaryPrimitives.WriteUInt16LittleEndian(f.AsSpan(6), 60)) },
        { "a vehicle type that does not exist", b => Resigned(b, f => f[13 + f[12]] = 9) },
        { "laps out of order", b => Resigned(b, f => BinaryPrimitives.WriteSingleLittleEndian(f.AsSpan(15 + f[12]), 99f)) },
        { "a lap that is no number", b => Resigned(b, f => BinaryPrimitives.WriteSingleLittleEndian(f.AsSpan(15 + f[12]), float.NaN)) },
        { "more samples than a ghost holds", b => Resigned(b, f => BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(27 + f[12]), GhostRun.MaxSamples + 1)) },
        { "no samples", b => Resigned(b, f => BinaryPrimitives.WriteUInt32LittleEndian(f.AsSpan(27 + f[12]), 0)) },
        { "a name longer than the file", b => Resigned(b, f => f[12] = 250) },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFile_IsRefused_WithAReason_AndLeavesTheRunEmpty(string why, Func<byte[], byte[]> damage)
    {
        var bytes = damage(GhostFile.Encode(SampleRun(40)));
        // The target starts with ten samples, two laps and a finish, so the zeros below prove that
        // a refused file clears what was there.
        var into = SampleRun(10);

        Assert.False(GhostFile.TryDecode(bytes, into, out string problem), why);
        Assert.False(string.IsNullOrEmpty(problem));
        Assert.Equal(0, into.SampleCount);
        Assert.Equal(0, into.LapCount);
        Assert.False(into.Finished);
    }

    [Fact]
    public void ALongSceneName_IsCutOnACharacterBoundary()
    {
        // Each é takes two bytes in UTF-8, so the name is 100 bytes long and MaxSceneBytes / 2
        // whole characters fit. A cut in the middle of one would read back as a different
        // character.
        var run = SampleRun(5, new GhostTrack(new string('é', 50), 7u));
        var back = new GhostRun();
        Assert.True(GhostFile.TryDecode(GhostFile.Encode(run), back, out string problem), problem);
        Assert.Equal(new string('é', GhostTrack.MaxSceneBytes / 2), back.Track.Scene);
    }

    /// <summary>The file changed by <paramref name="change"/> with its checksum made right again, so the field check is what refuses it.</summary>
    private static byte[] Resigned(byte[] file, Action<byte[]> change)
    {
        // Works on a copy. The last four bytes hold the checksum of all before them; an array
        // shorter than that is returned without one.
        var copy = (byte[])file.Clone();
        change(copy);
        if (copy.Length >= 4) BinaryPrimitives.WriteUInt32LittleEndian(copy.AsSpan(copy.Length - 4), Crc32.Of(copy.AsSpan(0, copy.Length - 4)));
        return copy;
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // A quaternion and its negation are the same turn, hence the absolute value. Rounding can
        // push the dot just above 1, where Acos gives NaN, hence the cap.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))));
        // The dot is the cosine of half the angle: 0.7071 gives 45 degrees, doubled to 90.
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
