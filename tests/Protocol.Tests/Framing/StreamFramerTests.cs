/*
 * Feeds byte streams to a StreamFramer and checks which frames it cuts out, how many bytes it
 * drops and how many it still holds. Frame builds the valid frames in Sample, Feed pushes data in
 * and drains every finished frame, and AssertFrames compares the results in order. The cases cover
 * joined, split, damaged and overlong input, because a stream does not keep message boundaries.
 */
using System.Numerics;
using KartRace.Protocol.Framing;
using KartRace.Protocol.Messages;

namespace KartRace.Protocol.Tests.Framing;

public class StreamFramerTests
{
    /// <summary>
    /// The garbage tests pick frames by index: 0 is the short ready frame, 1 the longest at 60
    /// bytes (58 of payload plus code and checksum), and 3 a start frame without payload.
    /// </summary>
    private static readonly byte[][] Sample =
    [
        Frame(msgCode.ready, b => b.Byte(2)),
        Frame(msgCode.input, b => b.Byte(3).Byte(5).Vector3(new(1, 2, 3)).Quaternion(Quaternion.Identity)
            .Vector3(new(0, 0, 20)).Vector3(new(0, 1, 0)).Float(12.5f)),
        Frame(msgCode.finish, b => b.Byte(1).String("Ana María")),
        Frame(msgCode.start, b => b),
        Frame(msgCode.playerInfo, b => b.Byte(4).Byte(1).Byte(2).Byte(1).String("")),
        Frame(msgCode.sync, b => b.Int32(123456)),
        Frame(msgCode.chat, b => b.String("hi")),
    ];

    private static byte[] Stream => Sample.SelectMany(f => f).ToArray();

    [Fact]
    public void ManyFramesInOneWrite_AreAllCut()
    {
        var framer = NewFramer();

        var frames = Feed(framer, Stream);

        AssertFrames(Sample, frames);
        Assert.Equal(0, framer.DroppedBytes);
    }

    [Fact]
    public void StreamSplitAtEveryOffset_YieldsTheSameFrames()
    {
        var stream = Stream;
        // Both ends are included, so the first and last rounds also feed an empty chunk.
        for (var split = 0; split <= stream.Length; split++)
        {
            var framer = NewFramer();
            var frames = Feed(framer, stream.AsSpan(0, split));
            frames.AddRange(Feed(framer, stream.AsSpan(split)));

            AssertFrames(Sample, frames);
            Assert.Equal(0, framer.Pending);
        }
    }

    [Fact]
    public void StreamFedOneByteAtATime_YieldsTheSameFrames()
    {
        var framer = NewFramer();
        var frames = new List<byte[]>();
        foreach (var b in Stream)
        {
            frames.AddRange(Feed(framer, [b]));
        }

        AssertFrames(Sample, frames);
    }

    public static TheoryData<string, byte[]> Garbage => new()
    {
        { "unknown code", [0x14] },
        { "bad checksum", [0x07, 0x02, 0xF8] },
        { "truncated input", TruncatedInput },
        { "random bytes", [0xFE, 0x31, 0x99, 0x42, 0xC8] },
        { "unterminated long chat", [0x0D, .. Enumerable.Repeat((byte)'x', 1500)] },
    };

    // No 00 00 inside, which would be a valid empty frame of code 0.
    private static byte[] TruncatedInput =>
        Frame(msgCode.input, b => b.Byte(3).Byte(5).Vector3(new(1.1f, 2.2f, 3.3f)).Quaternion(new(0.1f, 0.2f, 0.3f, 0.9f))
            .Vector3(new(1.5f, 1.5f, 20.5f)).Vector3(new(0.5f, 1.5f, 0.5f)).Float(12.5f))[..20];

    // A truncated frame holds what follows until enough bytes arrive to refute it, so a long frame follows here.
    [Theory]
    [MemberData(nameof(Garbage))]
    public void BadBytesBetweenFrames_AreDroppedAndCounted_AndTheNextFrameIsFound(string what, byte[] garbage)
    {
        var framer = NewFramer();
        // Sample[1] comes last for its length. The truncated input supplies 20 of the 60 bytes its
        // code promises, so 40 more must arrive before its checksum can fail; only then can the
        // frames held behind it be cut.
        byte[] stream = [.. Sample[0], .. garbage, .. Sample[2], .. Sample[3], .. Sample[1]];

        var frames = Feed(framer, stream);

        AssertFrames([Sample[0], Sample[2], Sample[3], Sample[1]], frames);
        Assert.Equal(garbage.Length, framer.DroppedBytes);
        // A run of garbage counts as one bad frame however many bytes it spans, while DroppedBytes
        // counts each byte.
        Assert.Equal(1, framer.BadFrames);
    }

    [Fact]
    public void FrameLongerThanTheBound_IsDropped()
    {
        // The finish frame is 24 bytes: code, id, 20 letters, terminator and checksum. That
        // exceeds 16, so it is dropped although its checksum is right, and the 3-byte ready frame
        // after it must still be found.
        var framer = new StreamFramer(FrameLayoutTable.Messages, maxFrameLength: 16);
        var longName = Frame(msgCode.finish, b => b.Byte(1).String(new string('n', 20)));
        byte[] stream = [.. longName, .. Sample[0]];

        var frames = Feed(framer, stream);

        AssertFrames([Sample[0]], frames);
        Assert.Equal(longName.Length, framer.DroppedBytes);
    }

    [Fact]
    public void OpeningMessage_IsCutOnlyWhenTheTableKnowsIt()
    {
        var opening = OpeningMessage.Default.ToFrame();

        Assert.Equal(opening, Assert.Single(Feed(new StreamFramer(FrameLayoutTable.WithOpening(OpeningMessage.Default)), opening)));
        Assert.Empty(Feed(NewFramer(), opening));
    }

    [Fact]
    public void HeldBytes_StayBelowOneFrame_WhateverIsFed()
    {
        // A fixed seed repeats the same bytes on each run, so a failure can be reproduced.
        var random = new Random(7);
        var framer = NewFramer();
        var chunk = new byte[700];
        for (var i = 0; i < 2000; i++)
        {
            random.NextBytes(chunk);
            Feed(framer, chunk);
            Assert.True(framer.Pending < framer.MaxFrameLength, $"pending {framer.Pending}");
        }
    }

    private static StreamFramer NewFramer() => new(FrameLayoutTable.Messages);

    /// <summary>
    /// Write may take only part of the data, so the loop drains the finished frames to make room
    /// and then offers the rest. It ends once all data is taken and drained; a Write that took
    /// nothing from a drained framer would keep it looping.
    /// </summary>
    private static List<byte[]> Feed(StreamFramer framer, ReadOnlySpan<byte> data)
    {
        var frames = new List<byte[]>();
        while (true)
        {
            var taken = framer.Write(data);
            data = data[taken..];
            while (framer.TryRead(out var frame))
            {
                // Copied at once, so the collected frames do not depend on the framer's buffer as
                // later data arrives.
                frames.Add(frame.ToArray());
            }
            if (data.IsEmpty)
            {
                return frames;
            }
        }
    }

    private static void AssertFrames(byte[][] expected, List<byte[]> actual)
    {
        Assert.Equal(expected.Select(Convert.ToHexString), actual.Select(Convert.ToHexString));
    }

    /// <summary>
    /// Returns the builder so that a chain of fields can be handed straight to Complete; b =&gt; b
    /// gives an empty payload.
    /// </summary>
    private delegate FrameBuilder Build(FrameBuilder builder);

    private static byte[] Frame(msgCode code, Build build) =>
        build(new FrameBuilder(new byte[1100], code)).Complete().ToArray();
}
