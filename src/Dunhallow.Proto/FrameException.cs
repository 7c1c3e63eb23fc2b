namespace Dunhallow.Proto;

/// <summary>
/// The byte stream of a link cannot be framed (a negative length or one above
/// <see cref="Frame.MaxBodyLength"/>): the link is broken and must be dropped.
/// </summary>
public sealed class FrameException : Exception
{
    public FrameException(string message)
        : base(message)
    {
    }

    public FrameException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
