/*
 * Checks the framing of messages on the link: a four-byte little-endian length followed by the
 * body. Frame builds and writes frames, FrameCutter cuts them out of reads that may end anywhere,
 * and Envelope parses a body into a Put. A cutter keeps unfinished bytes between calls to Feed, so
 * reads must be fed in the order they arrived. A length out of range ends the use of that cutter.
 */
using System.Buffers.Binary;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Tests;

public class FrameTests
{
    private static readonly byte[] A = [0xA1];
    private static readonly byte[] B = [0xB1, 0xB2, 0xB3];
    /// <summary>
    /// At 300 bytes the length no longer fits in one byte of the prefix, so splitting the prefix
    /// splits a real value.
    /// </summary>
    private static readonly byte[] C = [.. Enumerable.Range(0, 300).Select(i => (byte)i)];

    private static byte[] F(byte[] body) => Frame.Encode(body);

    /// <summary>
    /// Writes a length with no body behind it, which also allows lengths that Frame.Encode would
    /// refuse.
    /// </summary>
    private static byte[] Header(int length)
    {
        var h = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(h, length);
        return h;
    }

    /// <summary>Named streams of reads and the bodies that come out after each read.</summary>
    public static TheoryData<string, byte[][], byte[][][]> Streams() => new()
    {
        { "one frame", [F(B)], [[B]] },
        { "three frames in one read", [[.. F(A), .. F(B), .. F(C)]], [[A, B, C]] },
        { "length split 1 + 3", [[F(B)[0]], [.. F(B)[1..]]], [[], [B]] },
        { "length split 2 + 2, frame behind", [F(C)[..2], [.. F(C)[2..], .. F(A)]], [[], [C, A]] },
        { "body over three reads, next frame in the last", [F(C)[..10], F(C)[10..200], [.. F(C)[200..], .. F(B)]], [[], [], [C, B]] },
        { "short body after its length", [Header(3), B], [[], [B]] },
        { "one byte at a time", [.. F(B).Select(x => new[] { x })], [[], [], [], [], [], [], [B]] },
        { "zero length then frame", [[.. Header(0), .. F(A)]], [[A]] },
        { "zero lengths only", [[.. Header(0), .. Header(0)], Header(0)], [[], []] },
        { "zero length split, then frame", [Header(0)[..1], [.. Header(0)[1..], .. F(B)]], [[], [B]] },
        { "empty read", [[], F(A)], [[], [A]] },
    };

    /// <summary>
    /// Each read lists only the bodies that it completes. Fed one byte at a time, the seven bytes
    /// of F(B) give nothing six times and then the body. A zero length is skipped and yields no
    /// body.
    /// </summary>
    [Theory]
    [MemberData(nameof(Streams))]
    public void CutterYieldsWholeBodiesInOrder(string name, byte[][] reads, byte[][][] expected)
    {
        var cutter = new FrameCutter();
        for (var i = 0; i < reads.Length; i++)
        {
            var bodies = cutter.Feed(reads[i]);
            Assert.True(expected[i].Length == bodies.Count, $"{name}: read {i} gave {bodies.Count} bodies");
            for (var k = 0; k < bodies.Count; k++)
            {
                Assert.Equal(expected[i][k], bodies[k]);
            }
        }

        // Each stream ends on a frame boundary, so nothing may be left waiting.
        Assert.False(cutter.HasPartialFrame, name);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    [InlineData(Frame.MaxBodyLength + 1)]
    [InlineData(int.MaxValue)]
    public void BadLengthBreaksTheLinkBeforeAllocatingItsBody(int length)
    {
        var cutter = new FrameCutter();
        var bodies = new List<byte[]>();
        // A good frame stands before the bad length, to show what becomes of bodies already cut
        // when Feed throws.
        byte[] read = [.. F(A), .. Header(length)];

        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<FrameException>(() => cutter.Feed(read, bodies));
        // The limit is far below the announced size, so a cutter that reserved the body before
        // checking its length would fail here.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 64 * 1024);

        // The caller's list keeps the body cut before the exception; a return value would have
        // been lost.
        Assert.Equal([A], bodies);
        // The cutter stays broken, since after a bad length there is no telling where the next
        // frame starts.
        Assert.Throws<FrameException>(() => cutter.Feed(F(B)));
    }

    [Fact]
    public void BadLengthSplitAcrossReadsIsRefusedWhenComplete()
    {
        var cutter = new FrameCutter();
        var header = Header(-2);
        // Three bytes of a length cannot be judged yet, so the refusal comes only with the fourth.
        Assert.Empty(cutter.Feed(header[..3]));
        Assert.Throws<FrameException>(() => cutter.Feed(header[3..]));
    }

    [Fact]
    public void LengthAtTheCapIsAccepted()
    {
        var cutter = new FrameCutter();
        // The cap itself is allowed; the first refused length is one more.
        Assert.Empty(cutter.Feed(Header(Frame.MaxBodyLength)));
        Assert.True(cutter.HasPartialFrame);
        var bodies = cutter.Feed(new byte[Frame.MaxBodyLength]);
        Assert.Equal(Frame.MaxBodyLength, Assert.Single(bodies).Length);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(70_000)]
    [InlineData(300_000)]
    public void AnUnfinishedBodyHoldsRoomForWhatArrivedOnly(int chunk)
    {
        // The bytes vary with their position, so a chunk lost or stored in the wrong place would
        // show in the final comparison.
        byte[] body = [.. Enumerable.Range(0, 1 << 20).Select(i => (byte)(i * 7))];
        byte[] frame = F(body);
        var cutter = new FrameCutter();
        var bodies = new List<byte[]>();
        for (int at = 0; at < frame.Length; at += chunk)
        {
            cutter.Feed(frame.AsSpan(at, Math.Min(chunk, frame.Length - at)), bodies);
            // Room may grow to twice what has arrived but not to the announced size: after the
            // first 1000 bytes the bound is 2000 or FirstReserve, whichever is larger, although
            // the prefix announces 1 MiB.
            Assert.InRange(cutter.ReservedBytes, 0, Math.Max(FrameCutter.FirstReserve, 2 * (at + chunk)));
        }
        Assert.Equal(body, Assert.Single(bodies));
    }

    [Fact]
    public void EncodedPutCutsAndParsesBack()
    {
        var put = new Put { Type = 0, ID = 1234, Content = new Int32Array { Vl = { 1, 2 } }.ToByteString(), MiMa = 99 };
        var frame = Frame.Encode(put);
        // The prefix counts the body only, without its own four bytes.
        Assert.Equal(put.CalculateSize(), BinaryPrimitives.ReadInt32LittleEndian(frame));

        var body = Assert.Single(new FrameCutter().Feed(frame));
        Assert.Equal(put, Put.Parser.ParseFrom(body));
    }

    /// <summary>
    /// Bodies that a parser has to accept, including an empty one, which gives a message with
    /// default values.
    /// </summary>
    public static TheoryData<string, byte[]> Envelopes() => new()
    {
        { "full", new Put { Type = 12, ID = -3, TapID = "塔", Content = ByteString.CopyFrom(1, 2, 3), MiMa = int.MinValue }.ToByteArray() },
        { "empty", [] },
        { "repeated field, last wins", [0x08, 0x01, 0x08, 0x02] },
        { "unknown field kept", [0x08, 0x01, 0x30, 0x05, 0x22, 0x01, 0x09] },
        { "wrong wire type for a known field", [0x0D, 0x01, 0x00, 0x00, 0x00] },
    };

    [Theory]
    [MemberData(nameof(Envelopes))]
    public void EnvelopeParseMatchesTheStandardParser(string name, byte[] body)
    {
        var expected = Put.Parser.ParseFrom(body);
        var put = Envelope.Parse(body);
        Assert.True(expected.Equals(put), name);
        // Comparing the bytes as well shows that unknown fields survive being parsed and written
        // again.
        Assert.Equal(expected.ToByteArray(), put.ToByteArray());
    }

    /// <summary>
    /// The first body announces five content bytes but holds one, and the second ends in the middle
    /// of a number.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x22, 0x05, 0x01 })]
    [InlineData(new byte[] { 0x10, 0xFF })]
    [InlineData(new byte[] { 0x22, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F })]
    public void MalformedEnvelopeFails(byte[] body)
    {
        Assert.Throws<InvalidProtocolBufferException>(() => Envelope.Parse(body));
    }

    [Fact]
    public void EncodeRefusesABodyAboveTheCap()
    {
        Assert.Throws<FrameException>(() => Frame.Encode(new byte[Frame.MaxBodyLength + 1]));
        // The content alone reaches the cap, so its tag and length push the whole message over it.
        var big = new Put { Content = ByteString.CopyFrom(new byte[Frame.MaxBodyLength]) };
        Assert.Throws<FrameException>(() => Frame.Encode(big));
    }

    [Fact]
    public async Task WriteSendsOneWholeFrameInOneCall()
    {
        var put = new Put { Type = 6, MiMa = 3 };
        var stream = new CountingStream();
        Frame.Write(stream, put);
        await Frame.WriteAsync(stream, put, TestContext.Current.CancellationToken);

        // One write for each call: sending prefix and body separately would count four.
        Assert.Equal(2, stream.Writes);
        // The length is 4 for a body of two fields, Type and MiMa, with a tag and a value each;
        // fields left at their defaults take no bytes.
        byte[] one = [0x04, 0, 0, 0, 0x08, 0x06, 0x28, 0x03];
        Assert.Equal([.. one, .. one], stream.ToArray());
    }

    /// <summary>Records each write call as one chunk.</summary>
    private sealed class CountingStream : Stream
    {
        /// <summary>
        /// Holds copies, so a buffer that the writer reuses later cannot change what was recorded.
        /// </summary>
        private readonly List<byte[]> _chunks = [];

        public int Writes => _chunks.Count;

        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => _chunks.Sum(c => c.Length);

        public override long Position { get => Length; set => throw new NotSupportedException(); }

        public byte[] ToArray() => [.. _chunks.SelectMany(c => c)];

        public override void Write(byte[] buffer, int offset, int count) => _chunks.Add(buffer[offset..(offset + count)]);

        public override void Write(ReadOnlySpan<byte> buffer) => _chunks.Add(buffer.ToArray());

        /// <summary>
        /// Records the chunk before returning and completes synchronously, so chunks keep the order
        /// of the calls.
        /// </summary>
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            _chunks.Add(buffer.ToArray());
            return ValueTask.CompletedTask;
        }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
