using System.Buffers.Binary;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Proto;

/// <summary>
/// One frame on the game link, the same in both directions: a 4-byte signed little-endian body
/// length (not counting itself), then the body, one serialised <see cref="Put"/>.
/// </summary>
public static class Frame
{
    /// <summary>Size of the length prefix.</summary>
    public const int HeaderSize = 4;

    /// <summary>Largest body accepted or written: a longer frame means a broken link.</summary>
    public const int MaxBodyLength = 16 * 1024 * 1024;

    /// <summary>Serialises <paramref name="put"/> into one whole frame.</summary>
    /// <exception cref="FrameException">The serialised envelope is longer than <see cref="MaxBodyLength"/>.</exception>
    public static byte[] Encode(Put put)
    {
        ArgumentNullException.ThrowIfNull(put);
        var size = put.CalculateSize();
        CheckLength(size);
        var frame = new byte[HeaderSize + size];
        BinaryPrimitives.WriteInt32LittleEndian(frame, size);
        put.WriteTo(frame.AsSpan(HeaderSize));
        return frame;
    }

    /// <summary>Frames an already serialised body.</summary>
    /// <exception cref="FrameException">The body is longer than <see cref="MaxBodyLength"/>.</exception>
    public static byte[] Encode(ReadOnlySpan<byte> body)
    {
        CheckLength(body.Length);
        var frame = new byte[HeaderSize + body.Length];
        BinaryPrimitives.WriteInt32LittleEndian(frame, body.Length);
        body.CopyTo(frame.AsSpan(HeaderSize));
        return frame;
    }

    /// <summary>
    /// Writes <paramref name="put"/> as one frame with a single write call, so that the frame is
    /// never split by another writer's bytes at the stream level. Callers that share a stream
    /// between threads still hold one lock around the call.
    /// </summary>
    public static void Write(Stream stream, Put put)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Write(Encode(put));
    }

    /// <inheritdoc cref="Write(Stream, Put)"/>
    public static ValueTask WriteAsync(Stream stream, Put put, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return stream.WriteAsync(Encode(put), cancellationToken);
    }

    internal static void CheckLength(int length)
    {
        if (length < 0)
        {
            throw new FrameException($"Negative frame length {length}.");
        }

        if (length > MaxBodyLength)
        {
            throw new FrameException($"Frame length {length} is above the limit of {MaxBodyLength} bytes.");
        }
    }
}
