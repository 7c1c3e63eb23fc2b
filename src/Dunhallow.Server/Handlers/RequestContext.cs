using Dunhallow.Server.Tables;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Handlers;

/// <summary>A request that fails a check or does not parse; answered with the family's failure reply.</summary>
public sealed class RequestRejectedException(string reason) : Exception(reason);

/// <summary>One request being handled: the session, its record, and the way to answer.</summary>
public sealed class RequestContext
{
    private readonly List<Put> _replies = [];
    private readonly List<Put> _pushes = [];

    internal RequestContext(GameServer server, PlayerSession session, Put request)
    {
        Server = server;
        Session = session;
        Request = request;
    }

    public GameServer Server { get; }

    public PlayerSession Session { get; }

    public Put Request { get; }

    /// <summary>The player's record (the session is logged in whenever a handler other than the login runs).</summary>
    public PlayerData Record => Session.Record ?? throw new InvalidOperationException("Not logged in.");

    public ServerTables Tables => Server.Tables;

    public ContentSizes Sizes => Server.Sizes;

    /// <summary>Whether the handler changed the record (it is saved after the handler returns).</summary>
    public bool Changed { get; private set; }

    internal IReadOnlyList<Put> Replies => _replies;

    internal IReadOnlyList<Put> Pushes => _pushes;

    /// <summary>Queues a reply; replies are sent in order after the handler returns.</summary>
    public void Reply(Put put) => _replies.Add(put);

    /// <summary>
    /// Queues a push that reports a change of the record: sent ahead of the replies once the record is stored,
    /// and dropped when the handler fails, so the client never hears of a change the server rolled back.
    /// </summary>
    public void Push(Put put) => _pushes.Add(put);

    /// <summary>Queues the family's plain success reply.</summary>
    public void Succeed() => Reply(ReplyPolicy.Success(Request.Type));

    /// <summary>Marks the record as changed, to be saved once the handler returns.</summary>
    public void MarkChanged() => Changed = true;

    /// <summary>Parses the body as <typeparamref name="T"/>, rejecting the request when it does not parse.</summary>
    public T Body<T>(MessageParser<T> parser)
        where T : IMessage<T>
    {
        try
        {
            return parser.ParseFrom(Request.Content);
        }
        catch (InvalidProtocolBufferException ex)
        {
            throw new RequestRejectedException("body is not a " + typeof(T).Name + ": " + ex.Message);
        }
    }

    /// <summary>Rejects the request unless <paramref name="condition"/> holds.</summary>
    public static void Check(bool condition, string reason)
    {
        if (!condition)
        {
            throw new RequestRejectedException(reason);
        }
    }

    public void Log(string line) => Server.Debug(Session.Describe() + " " + line);
}
