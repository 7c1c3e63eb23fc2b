using Google.Protobuf;

namespace Dunhallow.Proto;

/// <summary>
/// The four encodings of <c>Put.Content</c>: a serialised message, one raw byte, UTF-8 text, or nothing.
/// </summary>
public static class Bodies
{
    /// <summary>No content: the field is then absent on the wire.</summary>
    public static ByteString Empty => ByteString.Empty;

    public static ByteString Message(IMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return message.ToByteString();
    }

    /// <summary>One raw byte: the low 8 bits of <paramref name="value"/>.</summary>
    public static ByteString OneByte(int value) => ByteString.CopyFrom((byte)value);

    /// <summary>
    /// Reads a one-byte body as an unsigned value 0 to 255; bytes after the first are ignored.
    /// An empty body is truncated (a zero value is still one byte on the wire) and throws.
    /// </summary>
    /// <exception cref="FormatException">The content is empty.</exception>
    public static int ReadByte(ByteString content)
    {
        if (!TryReadByte(content, out var value))
        {
            throw new FormatException("A one-byte body is empty.");
        }

        return value;
    }

    /// <summary>Like <see cref="ReadByte"/>, but returns false for an empty body.</summary>
    public static bool TryReadByte(ByteString content, out int value)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (content.Length == 0)
        {
            value = 0;
            return false;
        }

        value = content.Span[0];
        return true;
    }

    /// <summary>UTF-8 text without terminator or length prefix.</summary>
    public static ByteString Text(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return ByteString.CopyFromUtf8(text);
    }

    /// <summary>Reads a UTF-8 text body; invalid sequences become U+FFFD.</summary>
    public static string ReadText(ByteString content)
    {
        ArgumentNullException.ThrowIfNull(content);
        return content.ToStringUtf8();
    }
}
