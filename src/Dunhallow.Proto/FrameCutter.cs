using System.Buffers.Binary;

namespace Dunhallow.Proto;

/// <summary>
/// Cuts the bytes of one link, fed in reads of any size, into whole frame bodies.
/// A length split across reads and a body split across reads are joined; several frames in one
/// read are all cut in that call, in order; a frame of length 0 carries no message and yields
/// nothing. A negative length or one above <see cref="Frame.MaxBodyLength"/> throws
/// <see cref="FrameException"/> before anything is allocated for it, and the cutter then stays
/// broken: every later call throws as well. An unfinished body holds room only for the bytes that
/// have arrived (its buffer grows by doubling as they come, up to the declared length), so a peer
/// that declares a large frame and sends little of it costs little. Each body is a fresh array
/// owned by the caller. Not thread-safe: one reader per cutter.
/// </summary>
public sealed class FrameCutter
{
    private readonly byte[] _header = new byte[Frame.HeaderSize];
    private int _headerFill;
    /// <summary>Room first reserved for a body that does not arrive in one piece.</summary>
    public const int FirstReserve = 64 * 1024;

    private byte[]? _body;
    private int _bodyLength;
    private int _bodyFill;
    private string? _broken;

    /// <summary>True while part of a frame (length or body) waits for more bytes.</summary>
    public bool HasPartialFrame => _headerFill > 0 || _body is not null;

    /// <summary>Bytes held for the unfinished body (0 when none).</summary>
    public int ReservedBytes => _body?.Length ?? 0;

    /// <summary>Cuts <paramref name="data"/> and returns the bodies completed by it, in order.</summary>
    public List<byte[]> Feed(ReadOnlySpan<byte> data)
    {
        var bodies = new List<byte[]>();
        Feed(data, bodies);
        return bodies;
    }

    /// <summary>Cuts <paramref name="data"/>, adding each completed body to <paramref name="bodies"/> in order.</summary>
    /// <returns>The number of bodies added.</returns>
    /// <exception cref="FrameException">A length is negative or above the limit.</exception>
    public int Feed(ReadOnlySpan<byte> data, ICollection<byte[]> bodies)
    {
        ArgumentNullException.ThrowIfNull(bodies);
        if (_broken is not null)
        {
            throw new FrameException(_broken);
        }

        var added = 0;
        while (true)
        {
            if (_body is null)
            {
                int length;
                if (_headerFill == 0 && data.Length >= Frame.HeaderSize)
                {
                    length = BinaryPrimitives.ReadInt32LittleEndian(data);
                    data = data[Frame.HeaderSize..];
                }
                else
                {
                    var take = Math.Min(Frame.HeaderSize - _headerFill, data.Length);
                    data[..take].CopyTo(_header.AsSpan(_headerFill));
                    _headerFill += take;
                    data = data[take..];
                    if (_headerFill < Frame.HeaderSize)
                    {
                        return added;
                    }

                    _headerFill = 0;
                    length = BinaryPrimitives.ReadInt32LittleEndian(_header);
                }

                try
                {
                    Frame.CheckLength(length);
                }
                catch (FrameException e)
                {
                    _broken = e.Message;
                    throw;
                }

                if (length == 0)
                {
                    continue;
                }

                if (data.Length >= length)
                {
                    var body = GC.AllocateUninitializedArray<byte>(length);
                    data[..length].CopyTo(body);
                    bodies.Add(body);
                    added++;
                    data = data[length..];
                    continue;
                }

                _body = GC.AllocateUninitializedArray<byte>(Math.Min(length, Math.Max(FirstReserve, data.Length)));
                _bodyLength = length;
                _bodyFill = 0;
            }

            var part = Math.Min(_bodyLength - _bodyFill, data.Length);
            if (_bodyFill + part > _body.Length)
            {
                var grown = GC.AllocateUninitializedArray<byte>(Math.Min(_bodyLength, Math.Max(_body.Length * 2, _bodyFill + part)));
                _body.AsSpan(0, _bodyFill).CopyTo(grown);
                _body = grown;
            }

            data[..part].CopyTo(_body.AsSpan(_bodyFill));
            _bodyFill += part;
            data = data[part..];
            if (_bodyFill < _bodyLength)
            {
                return added;
            }

            bodies.Add(_body);
            added++;
            _body = null;
        }
    }
}
