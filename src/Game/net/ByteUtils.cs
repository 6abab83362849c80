using System.Collections;
using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Threading;
using KartRace.Engine.Timing;
using KartRace.Protocol.Codec;
using KartRace.Protocol.Messages;

namespace KartRace.Game.net;

/// <summary>
/// Base of the components that build or read online messages or run work later:
/// the message writer and reader, the decoding functions and the delayed action.
/// </summary>
public class ByteUtils : Behaviour
{
    /// <summary>Builds one message: its code, then the fields in the order they are added.</summary>
    public class ByteCreator
    {
        /// <summary>The message so far; the first element is the message code.</summary>
        public readonly List<byte> bytes;

        /// <summary>Starts a message of <paramref name="msgCode"/>, reserving <paramref name="prealocate"/> bytes when positive.</summary>
        public ByteCreator(byte msgCode, int prealocate = 0)
        {
            bytes = prealocate > 0 ? new List<byte>(prealocate) : new List<byte>();
            bytes.Add(msgCode);
        }

        /// <summary>Starts a message of <paramref name="code"/>, reserving <paramref name="prealocate"/> bytes when positive.</summary>
        public ByteCreator(msgCode code, int prealocate = 0)
            : this((byte)code, prealocate)
        {
        }

        public void AddByte(byte value) => bytes.Add(value);

        public void AddInt32(int value)
        {
            Span<byte> scratch = stackalloc byte[4];
            Wire.WriteInt32(scratch, value);
            Append(scratch);
        }

        public void AddFloat(float value)
        {
            Span<byte> scratch = stackalloc byte[4];
            Wire.WriteFloat(scratch, value);
            Append(scratch);
        }

        public void AddVector3(Vector3 value)
        {
            Span<byte> scratch = stackalloc byte[Wire.Vector3Size];
            Wire.WriteVector3(scratch, value);
            Append(scratch);
        }

        public void AddQuaternion(Quaternion value)
        {
            Span<byte> scratch = stackalloc byte[Wire.QuaternionSize];
            Wire.WriteQuaternion(scratch, value);
            Append(scratch);
        }

        /// <summary>Appends the UTF-8 bytes of <paramref name="str"/> and one zero byte.</summary>
        public void AddString(string str)
        {
            var scratch = new byte[Wire.StringSize(str)];
            Wire.WriteString(scratch, str);
            bytes.AddRange(scratch);
        }

        /// <summary>A copy of the message; the writer stays usable.</summary>
        public byte[] GetBytes() => bytes.ToArray();

        private void Append(ReadOnlySpan<byte> data)
        {
            for (var i = 0; i < data.Length; i++)
            {
                bytes.Add(data[i]);
            }
        }
    }

    /// <summary>Reads a message's fields in order; reading past the end raises <see cref="ArgumentOutOfRangeException"/>.</summary>
    public class ByteParser
    {
        private readonly byte[] _b;
        private int _offset;

        /// <summary>Reads <paramref name="bytes"/> (not copied) from <paramref name="offset"/>.</summary>
        public ByteParser(byte[] bytes, int offset = 0)
        {
            _b = bytes;
            _offset = offset;
        }

        public byte GetByte()
        {
            var value = Wire.ReadByte(_b, _offset);
            _offset += 1;
            return value;
        }

        public int GetInt32()
        {
            var value = Wire.ReadInt32(_b, _offset);
            _offset += 4;
            return value;
        }

        public float GetFloat()
        {
            var value = Wire.ReadFloat(_b, _offset);
            _offset += 4;
            return value;
        }

        public Vector3 GetVector3()
        {
            var value = Wire.ReadVector3(_b, _offset);
            _offset += Wire.Vector3Size;
            return value;
        }

        public Quaternion GetQuaternion()
        {
            var value = Wire.ReadQuaternion(_b, _offset);
            _offset += Wire.QuaternionSize;
            return value;
        }

        /// <summary>The terminated string at the read position, or the rest of the array when no zero byte follows.</summary>
        public string GetString()
        {
            var value = Wire.ReadString(_b, _offset, out var consumed);
            _offset += consumed;
            return value;
        }
    }

    public static Vector3 byteToVec3(byte[] bytes, int offset) => Wire.ReadVector3(bytes, offset);

    public static Quaternion byteToQuat(byte[] bytes, int offset) => Wire.ReadQuaternion(bytes, offset);

    public static Vector2 byteToVec2(byte[] bytes, int offset) => Wire.ReadVector2(bytes, offset);

    public static float byteToFloat(byte[] bytes, int offset) => Wire.ReadFloat(bytes, offset);

    public static int byteToInt32(byte[] bytes, int offset) => Wire.ReadInt32(bytes, offset);

    /// <summary><paramref name="count"/> floats one after the other from <paramref name="offset"/>.</summary>
    public static List<float> byteToFloats(byte[] bytes, int offset, int count)
    {
        var floats = new List<float>(Math.Max(count, 0));
        for (var i = 0; i < count; i++)
        {
            floats.Add(Wire.ReadFloat(bytes, offset + i * 4));
        }
        return floats;
    }

    /// <summary>Exactly <paramref name="length"/> bytes as ASCII; bytes above 127 become "?".</summary>
    public static string byteToString(byte[] bytes, int offset, int length) => Wire.ReadAscii(bytes, offset, length);

    /// <summary>The terminated string at <paramref name="offset"/>.</summary>
    public static string byteToString(byte[] bytes, int offset) => Wire.ReadString(bytes, offset, out _);

    /// <summary>A routine that waits <paramref name="delay"/> milliseconds of scaled game time, then runs <paramref name="a"/> once.</summary>
    public IEnumerator _SetTimeout(Action a, float delay)
    {
        // A delay of 0 still yields, so the action runs in a later frame.
        yield return new WaitForSeconds(delay / 1000f);
        a();
    }

    /// <summary>
    /// Runs <paramref name="a"/> after <paramref name="delay"/> milliseconds of scaled game time on the main thread,
    /// unless this component's object is destroyed or deactivated first. Safe to call from any thread.
    /// </summary>
    public void SetTimeout(Action a, float delay)
    {
        if (MainThread.IsMainThread)
        {
            StartTimeout(a, delay);
            return;
        }
        // The wait starts when the main thread takes the request, in the next frame.
        MainThread.Post(() => StartTimeout(a, delay));
    }

    private void StartTimeout(Action a, float delay)
    {
        if (IsDestroyed || !gameObject.activeInHierarchy)
        {
            return;
        }
        StartCoroutine(_SetTimeout(a, delay));
    }
}
