using System.Buffers.Binary;

namespace Dunhallow.Proto;

/// <summary>
/// Cuts the bytes of one link, fed in reads of any size, into whole frame bodies.
/// A length split across reads and a body split across reads are joined; several frames in one
/// read are all cut in that call, in order; a frame of length 0 carries no message and yields
/// nothing. A negative length or one above <see cref="Frame.MaxBodyLength"/> throws
/// <see cref="FrameException"/> before anything is allocated for it, and the cutter then stays
/// broken: every later call throws as well. A valid length gets its whole body array at once
/// (at most the cap); each body is a fresh array owned by the caller. Not thread-safe: one reader
/// per cutter.
/// </summary>
public sealed class FrameCutter
{
    private readonly byte[] _header = new byte[Frame.HeaderSize];
    private int _headerFill;
    private byte[]? _body;
    private int _bodyFill;
    private string? _broken;

    /// <summary>True while part of a frame (length or body) waits for more bytes.</summary>
    public bool HasPartialFrame => _headerFill > 0 || _body is not null;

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

                _body = GC.AllocateUninitializedArray<byte>(length);
                _bodyFill = 0;
            }

            var part = Math.Min(_body.Length - _bodyFill, data.Length);
            data[..part].CopyTo(_body.AsSpan(_bodyFill));
            _bodyFill += part;
            data = data[part..];
            if (_bodyFill < _body.Length)
            {
                return added;
            }

            bodies.Add(_body);
            added++;
            _body = null;
        }
    }
}
