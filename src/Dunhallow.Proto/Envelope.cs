using System.Text;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Proto;

/// <summary>Reading the envelope of a received frame body.</summary>
public static class Envelope
{
    /// <summary>
    /// Parses a frame body as a <see cref="Put"/> whose <c>Content</c> shares the memory of
    /// <paramref name="body"/> instead of copying it, so that a large body (the login record)
    /// is copied once, by the cutter, not twice. The body must not be changed afterwards.
    /// An envelope with fields the schema does not know goes through the standard parser, which
    /// keeps them. A malformed body throws <see cref="InvalidProtocolBufferException"/>.
    /// </summary>
    public static Put Parse(byte[] body)
    {
        ArgumentNullException.ThrowIfNull(body);
        return TryParseShared(body) ?? Put.Parser.ParseFrom(body);
    }

    private static Put? TryParseShared(byte[] body)
    {
        var put = new Put();
        var pos = 0;
        while (pos < body.Length)
        {
            if (!TryVarint(body, ref pos, out var tag))
            {
                return null;
            }

            switch (tag)
            {
                case 0x08 or 0x10 or 0x28:
                    if (!TryVarint(body, ref pos, out var value))
                    {
                        return null;
                    }

                    if (tag == 0x08)
                    {
                        put.Type = (int)value;
                    }
                    else if (tag == 0x10)
                    {
                        put.ID = (int)value;
                    }
                    else
                    {
                        put.MiMa = (int)value;
                    }

                    break;

                case 0x1A or 0x22:
                    if (!TryVarint(body, ref pos, out var length) || length > (ulong)(body.Length - pos))
                    {
                        return null;
                    }

                    var len = (int)length;
                    if (tag == 0x1A)
                    {
                        put.TapID = Encoding.UTF8.GetString(body, pos, len);
                    }
                    else
                    {
                        put.Content = UnsafeByteOperations.UnsafeWrap(body.AsMemory(pos, len));
                    }

                    pos += len;
                    break;

                default:
                    return null;
            }
        }

        return put;
    }

    private static bool TryVarint(byte[] data, ref int pos, out ulong value)
    {
        value = 0;
        for (var shift = 0; shift < 64; shift += 7)
        {
            if (pos >= data.Length)
            {
                return false;
            }

            var b = data[pos++];
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                return true;
            }
        }

        return false;
    }
}
