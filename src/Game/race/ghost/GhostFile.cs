/*
 * Turns a ghost run into a compact byte image and back, so a time-trial run can be kept and
 * replayed. Encode walks the run once, writing header, laps, samples and checksum through one
 * moving offset. TryDecode has TryRead check identity, version, length and checksum before it
 * takes values in the same order through a Reader cursor. The two sides share no layout table, so
 * a field added, moved or resized in one must change in the other and in the size constants.
 * Positions and rotations lose a little precision on the way, so a decoded run is close to the
 * recorded one, not bit-equal.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace KartRace.Game.Race.Ghost;

/// <summary>
/// The ghost's file, little-endian:
/// <code>
/// "KRGH" | version u16 | sample rate u16 | points hash u32 | scene name: length u8, UTF-8 |
/// vehicle type u8 | lap count u8 | lap clocks f32 each | finish clock f32 | sample count u32 | samples | CRC-32 u32
/// </code>
/// A sample is a flags byte (1 nitro, 2 jump, 4 absolute position), the rotation as its three smallest
/// components in 10 bits each under the index of the largest (u32), the steering in 1/127 (s8), then the
/// position in millimetres: three s16 steps from the last sample, or three s32 where the kart jumped (and for the
/// first). The CRC covers every byte before it.
/// </summary>
public static class GhostFile
{
    /// <summary>
    /// TryRead accepts only this exact number, so a layout change that keeps it would let older
    /// files through to be read with the wrong layout.
    /// </summary>
    public const ushort Version = 1;

    private static ReadOnlySpan<byte> Magic => "KRGH"u8;

    private const byte NitroFlag = 1, JumpFlag = 2, AbsoluteFlag = 4;
    private const float Millimetres = 1000f;
    /// <summary>
    /// Kept below int.MaxValue (2,147,483,647) because that value rounds up to 2^31 as a float and
    /// would no longer fit an int after the clamp; two billion is exact in a float.
    /// </summary>
    private const int MaxCoordinate = 2_000_000_000;
    private const float InvSqrt2 = 0.70710678f;
    /// <summary>
    /// In file order: magic, version, sample rate, points hash, name length, vehicle type, lap
    /// count, finish clock and sample count, 23 bytes. The scene name and the lap clocks vary in
    /// length and are added where needed.
    /// </summary>
    private const int HeaderFixed = 4 + 2 + 2 + 4 + 1 + 1 + 1 + 4 + 4;
    /// <summary>
    /// Flags, rotation, steering and an absolute position make 18 bytes; a sample stored as steps
    /// takes 12.
    /// </summary>
    private const int MaxSampleBytes = 1 + 4 + 1 + 12;

    /// <summary>Bytes a file of this run can need at most.</summary>
    public static int MaxSize(GhostRun run) =>
        HeaderFixed + GhostTrack.MaxSceneBytes + 4 * run.LapCount + MaxSampleBytes * run.SampleCount + 4;

    /// <summary>The run as the file's bytes.</summary>
    public static byte[] Encode(GhostRun run)
    {
        // The real length is known only after writing, since it depends on how many samples need
        // an absolute position, so the worst case is allocated and the used part copied out.
        var buffer = new byte[MaxSize(run)];
        int length = Encode(run, buffer);
        return buffer.AsSpan(0, length).ToArray();
    }

    /// <summary>Writes the run into <paramref name="buffer"/> (at least <see cref="MaxSize"/> long); the bytes written.</summary>
    public static int Encode(GhostRun run, Span<byte> buffer)
    {
        int at = 0;
        Magic.CopyTo(buffer);
        at += 4;
        BinaryPrimitives.WriteUInt16LittleEndian(buffer[at..], Version);
        at += 2;
        BinaryPrimitives.WriteUInt16LittleEndian(buffer[at..], GhostRun.SampleRate);
        at += 2;
        BinaryPrimitives.WriteUInt32LittleEndian(buffer[at..], run.Track.PointsHash);
        at += 4;
        // The name goes in one byte further on, because its encoded length, which belongs in front
        // of it, is known only once it is written.
        int nameBytes = SceneBytes(run.Track.Scene, buffer[(at + 1)..]);
        buffer[at] = (byte)nameBytes;
        at += 1 + nameBytes;
        buffer[at++] = (byte)Math.Clamp(run.VehicleType, 0, 255);
        buffer[at++] = (byte)run.LapCount;
        foreach (float lap in run.Laps)
        {
            BinaryPrimitives.WriteSingleLittleEndian(buffer[at..], lap);
            at += 4;
        }
        // An unfinished run has -1 here, which TryRead refuses, as it does a sample count of zero;
        // only a finished run with samples can be read back.
        BinaryPrimitives.WriteSingleLittleEndian(buffer[at..], run.FinishTime);
        at += 4;
        BinaryPrimitives.WriteUInt32LittleEndian(buffer[at..], (uint)run.SampleCount);
        at += 4;

        Span<int> last = stackalloc int[3];
        Span<int> now = stackalloc int[3];
        var samples = run.Samples;
        for (int i = 0; i < samples.Length; i++)
        {
            ref readonly var s = ref samples[i];
            Quantise(s.Position, now);
            // Steps are taken between rounded millimetre values, the same integers the decoder
            // adds up, so rounding errors do not build up along the run.
            bool absolute = i == 0 || s.Jump || !FitsStep(now, last);
            buffer[at++] = (byte)((s.Nitro ? NitroFlag : 0) | (s.Jump ? JumpFlag : 0) | (absolute ? AbsoluteFlag : 0));
            BinaryPrimitives.WriteUInt32LittleEndian(buffer[at..], PackRotation(s.Rotation));
            at += 4;
            // Steering of 0.5 gives 63.5, rounds to 64 and reads back as about 0.504. The clamp
            // keeps values beyond full lock from wrapping to the other side in the signed byte.
            buffer[at++] = (byte)(sbyte)Math.Clamp((int)MathF.Round(s.Steer * 127f), -127, 127);
            for (int axis = 0; axis < 3; axis++)
            {
                if (absolute)
                {
                    BinaryPrimitives.WriteInt32LittleEndian(buffer[at..], now[axis]);
                    at += 4;
                }
                else
                {
                    BinaryPrimitives.WriteInt16LittleEndian(buffer[at..], (short)(now[axis] - last[axis]));
                    at += 2;
                }
            }
            now.CopyTo(last);
        }
        BinaryPrimitives.WriteUInt32LittleEndian(buffer[at..], Crc32.Of(buffer[..at]));
        return at + 4;
    }

    /// <summary>
    /// Reads a file into <paramref name="run"/>. False with the reason when it is no ghost file, another
    /// version's, damaged, cut short, or holds values no run could have; <paramref name="run"/> is then empty.
    /// </summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, GhostRun run, out string problem)
    {
        // Cleared before reading because AddLap and Add append to what the run holds, and again on
        // failure because TryRead fills the run as it goes.
        run.Clear();
        if (!TryRead(bytes, run, out problem))
        {
            run.Clear();
            return false;
        }
        return true;
    }

    private static bool TryRead(ReadOnlySpan<byte> bytes, GhostRun run, out string problem)
    {
        if (bytes.Length < 8 || !bytes[..4].SequenceEqual(Magic))
        {
            problem = "it is not a ghost file";
            return false;
        }
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        // Tested before the length and checksum, so a file of another version is reported as such
        // and not as damaged.
        if (version != Version)
        {
            problem = $"it is of version {version}, this game reads version {Version}";
            return false;
        }
        // At least 27 bytes, the fixed header and the checksum, so the checksum slice below cannot
        // overlap the magic or version.
        if (bytes.Length < HeaderFixed + 4)
        {
            problem = "it is cut short";
            return false;
        }
        uint stored = BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]);
        if (stored != Crc32.Of(bytes[..^4]))
        {
            problem = "it is damaged (its checksum does not match)";
            return false;
        }
        var body = bytes[..^4];
        var reader = new Reader(body, 6);
        if (reader.U16() != GhostRun.SampleRate)
        {
            problem = "its sample rate is not this game's";
            return false;
        }
        uint hash = reader.U32();
        int nameLength = reader.U8();
        if (nameLength > GhostTrack.MaxSceneBytes || !reader.Has(nameLength))
        {
            problem = "its track name is damaged";
            return false;
        }
        string scene = Encoding.UTF8.GetString(reader.Bytes(nameLength));
        run.Track = new GhostTrack(scene, hash);
        run.VehicleType = reader.U8();
        int laps = reader.U8();
        // The 8 extra bytes are the finish clock and sample count, so this one test covers the
        // reads up to the first sample.
        if (run.VehicleType > 2 || laps > GhostRun.MaxLaps || !reader.Has(4 * laps + 8))
        {
            problem = "its header holds values no run has";
            return false;
        }
        float previous = 0f;
        for (int i = 0; i < laps; i++)
        {
            float lap = reader.F32();
            // Starting from zero, this also refuses a negative first lap; two equal clocks pass.
            if (!float.IsFinite(lap) || lap < previous)
            {
                problem = "its lap times are out of order";
                return false;
            }
            run.AddLap(lap);
            previous = lap;
        }
        float finish = reader.F32();
        // Held as a long so that a huge unsigned count stays positive and fails the upper limit
        // instead of turning negative.
        long count = reader.U32();
        if (!float.IsFinite(finish) || finish < previous || count < 1 || count > GhostRun.MaxSamples)
        {
            problem = "its header holds values no run has";
            return false;
        }
        run.Finish(finish);

        Span<int> position = stackalloc int[3];
        for (int i = 0; i < count; i++)
        {
            // Flags, rotation and steering take 6 bytes; how much position data follows is known
            // only once the flags are read.
            if (!reader.Has(6))
            {
                problem = "it is cut short";
                return false;
            }
            byte flags = reader.U8();
            var rotation = UnpackRotation(reader.U32());
            float steer = (sbyte)reader.U8() / 127f;
            bool absolute = (flags & AbsoluteFlag) != 0;
            if ((flags & ~(NitroFlag | JumpFlag | AbsoluteFlag)) != 0 || (i == 0 && !absolute) || !reader.Has(absolute ? 12 : 6))
            {
                problem = (flags & ~(NitroFlag | JumpFlag | AbsoluteFlag)) != 0 || i == 0 ? "a sample is damaged" : "it is cut short";
                return false;
            }
            for (int axis = 0; axis < 3; axis++)
            {
                // The array carries over from sample to sample, so a step adds to the last
                // position; this is why the first sample must be absolute.
                position[axis] = absolute ? reader.I32() : position[axis] + reader.I16();
            }
            var at = new Vector3(position[0], position[1], position[2]) / Millimetres;
            run.Add(new GhostPose(at, rotation, steer, (flags & NitroFlag) != 0, (flags & JumpFlag) != 0));
        }
        // The body ends before the checksum, so anything left here means the sample count
        // disagrees with the data.
        if (!reader.AtEnd)
        {
            problem = "it has bytes after its last sample";
            return false;
        }
        problem = string.Empty;
        return true;
    }

    /// <summary>
    /// Returns the byte count that Encode stores as the length; the decoder refuses a length above
    /// the same limit.
    /// </summary>
    private static int SceneBytes(string scene, Span<byte> into)
    {
        // Cut on a character boundary, never inside one.
        int chars = scene.Length;
        while (Encoding.UTF8.GetByteCount(scene.AsSpan(0, chars)) > GhostTrack.MaxSceneBytes) chars--;
        return Encoding.UTF8.GetBytes(scene.AsSpan(0, chars), into);
    }

    private static void Quantise(Vector3 p, Span<int> into)
    {
        into[0] = Quantise(p.X);
        into[1] = Quantise(p.Y);
        into[2] = Quantise(p.Z);
    }

    private static int Quantise(float v)
    {
        // NaN and infinity become 0, as they have no millimetre value; a finite 12.3456 becomes
        // 12346.
        if (!float.IsFinite(v)) return 0;
        return (int)Math.Clamp(MathF.Round(v * Millimetres), -MaxCoordinate, MaxCoordinate);
    }

    private static bool FitsStep(ReadOnlySpan<int> now, ReadOnlySpan<int> last)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            // Widened to long because two clamped coordinates can lie four billion apart. A kart
            // that moves 40 m between samples needs a step of 40000, above 32767, so that sample
            // is written absolute.
            long step = (long)now[axis] - last[axis];
            if (step is < short.MinValue or > short.MaxValue) return false;
        }
        return true;
    }

    /// <summary>The three smallest components in 10 bits each; the largest is rebuilt from them, made positive.</summary>
    public static uint PackRotation(Quaternion q)
    {
        float length = q.Length();
        // A zero-length or non-finite quaternion cannot be normalised and is stored as no
        // rotation.
        q = length > 1e-6f && float.IsFinite(length) ? q * (1f / length) : Quaternion.Identity;
        Span<float> c = stackalloc float[4] { q.X, q.Y, q.Z, q.W };
        int largest = 0;
        for (int i = 1; i < 4; i++)
        {
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest])) largest = i;
        }
        // A quaternion and its negative are the same rotation, so flipping all signs makes the
        // dropped component positive and its sign need not be stored.
        float sign = c[largest] < 0f ? -1f : 1f;
        uint packed = (uint)largest << 30;
        int shift = 20;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            // In a unit quaternion a component that is not the largest cannot exceed 1/√2 in size,
            // so dividing by that spreads it over the full -1 to 1 range.
            float unit = Math.Clamp(c[i] * sign / InvSqrt2, -1f, 1f);
            // Zero maps to 511.5, rounds to 512 and unpacks to about 0.0007, so even an unrotated
            // kart comes back very slightly turned.
            uint bits = (uint)MathF.Round((unit * 0.5f + 0.5f) * 1023f);
            packed |= bits << shift;
            shift -= 10;
        }
        return packed;
    }

    public static Quaternion UnpackRotation(uint packed)
    {
        int largest = (int)(packed >> 30);
        Span<float> c = stackalloc float[4];
        int shift = 20;
        float sum = 0f;
        for (int i = 0; i < 4; i++)
        {
            if (i == largest) continue;
            float unit = ((packed >> shift) & 1023u) / 1023f * 2f - 1f;
            c[i] = unit * InvSqrt2;
            sum += c[i] * c[i];
            shift -= 10;
        }
        // The squares of a unit quaternion sum to 1, which yields the missing component; the Max
        // keeps rounding from putting a negative number under the root.
        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }

    /// <summary>A cursor over the file's bytes; callers check <see cref="Has"/> before reading.</summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _bytes;
        /// <summary>
        /// Reads advance this field, so the reader must stay one mutable local; a copy would move
        /// on its own.
        /// </summary>
        private int _at;

        public Reader(ReadOnlySpan<byte> bytes, int at)
        {
            _bytes = bytes;
            _at = at;
        }

        public readonly bool AtEnd => _at == _bytes.Length;

        /// <summary>
        /// Compares against the bytes left instead of adding to the position, so a large count
        /// cannot overflow.
        /// </summary>
        public readonly bool Has(int count) => count >= 0 && _bytes.Length - _at >= count;

        public byte U8() => _bytes[_at++];

        public ushort U16()
        {
            var v = BinaryPrimitives.ReadUInt16LittleEndian(_bytes[_at..]);
            _at += 2;
            return v;
        }

        public short I16()
        {
            var v = BinaryPrimitives.ReadInt16LittleEndian(_bytes[_at..]);
            _at += 2;
            return v;
        }

        public uint U32()
        {
            var v = BinaryPrimitives.ReadUInt32LittleEndian(_bytes[_at..]);
            _at += 4;
            return v;
        }

        public int I32()
        {
            var v = BinaryPrimitives.ReadInt32LittleEndian(_bytes[_at..]);
            _at += 4;
            return v;
        }

        public float F32()
        {
            var v = BinaryPrimitives.ReadSingleLittleEndian(_bytes[_at..]);
            _at += 4;
            return v;
        }

        /// <summary>
        /// Returns a view into the file's bytes, not a copy.
        /// </summary>
        public ReadOnlySpan<byte> Bytes(int count)
        {
            var v = _bytes.Slice(_at, count);
            _at += count;
            return v;
        }
    }
}
