using Google.Protobuf;

namespace Dunhallow.Proto;

/// <summary>Serialise a message to bytes and parse bytes into a message of a given type.</summary>
public static class ProtoBufffer
{
    public static byte[] Serialize(IMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        return message.ToByteArray();
    }

    /// <summary>
    /// Parses <paramref name="data"/> with the parser of <typeparamref name="T"/>.
    /// A malformed buffer throws <see cref="InvalidProtocolBufferException"/> to the caller.
    /// </summary>
    public static T DeSerialize<T>(byte[] data)
        where T : IMessage<T>, new()
    {
        ArgumentNullException.ThrowIfNull(data);
        return (T)new T().Descriptor.Parser.ParseFrom(data);
    }

    /// <inheritdoc cref="DeSerialize{T}(byte[])"/>
    public static T DeSerialize<T>(ByteString data)
        where T : IMessage<T>, new()
    {
        ArgumentNullException.ThrowIfNull(data);
        return (T)new T().Descriptor.Parser.ParseFrom(data);
    }
}
