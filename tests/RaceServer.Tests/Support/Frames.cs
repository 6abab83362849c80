/*
 * Builds the byte arrays that tests send and also compare against. The relay must not alter a
 * frame, so calling For with the same code and id gives the expected bytes on the receiving side.
 * That works only while the field values here depend on nothing but the arguments.
 */
using System.Numerics;
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;

namespace KartRace.RaceServer.Tests.Support;

/// <summary>Frames a client would send.</summary>
internal static class Frames
{
    public delegate FrameBuilder Build(FrameBuilder builder);

    /// <summary>
    /// The 2048 bytes are working space and a limit on the frame; the returned array holds just
    /// what Complete yields.
    /// </summary>
    public static byte[] Of(msgCode code, Build build) =>
        build(new FrameBuilder(new byte[2048], code)).Complete().ToArray();

    public static byte[] Of(msgCode code) => Of(code, b => b);

    /// <summary>A frame of <paramref name="code"/> speaking for player <paramref name="id"/>, with typical fields.</summary>
    public static byte[] For(msgCode code, int id) => code switch
    {
        msgCode.ready or msgCode.nitro => Of(code, b => b.Byte((byte)id)),
        msgCode.input => Input(id, new Vector3(id, 2.5f, -7)),
        msgCode.move => Of(code, b => b.Byte((byte)id).Vector3(new(1, 2, 3)).Quaternion(Quaternion.Identity).Int32(42)),
        msgCode.finish => Of(code, b => b.Byte((byte)id).String("Zoë " + id)),
        msgCode.playerInfo => Of(code, b => b.Byte((byte)id).Byte(3).Byte(4).Byte(1).String("player " + id)),
        _ => Of(code),
    };

    public static byte[] Input(int id, Vector3 position, float time = 1.5f) =>
        Of(msgCode.input, b => b.Byte((byte)id).Byte(0b0101).Vector3(position).Quaternion(Quaternion.Identity)
            .Vector3(new(0, 0, 12)).Vector3(Vector3.UnitY).Float(time));
}
