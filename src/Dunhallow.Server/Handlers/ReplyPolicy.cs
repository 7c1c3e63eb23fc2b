using Dunhallow.Proto;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// Which requests the client waits for, and the reply that fails each family's wait without being read as
/// a success or as the body of another request (see <see cref="HandlerTable"/> for the policy).
/// </summary>
public static class ReplyPolicy
{
    /// <summary>Whether the client ever sends this pair.</summary>
    public static bool IsKnown(int type, int id) => MessageCatalogue.Find(Direction.ClientToServer, type, id) is not null;

    /// <summary>
    /// Whether the client waits for a reply to <paramref name="request"/>. Two pairs carry both a report and a
    /// waiting request, told apart by the body: 2/5 [0, item, change] is a currency report while 2/5 [4, 1, 1]
    /// raises the workshop; 5/1 with one value accepts a task while four values report progress. The login
    /// (0/0) is answered by the login reply and counts as waiting.
    /// </summary>
    public static bool ExpectsReply(Put request)
    {
        (int type, int id) = (request.Type, request.ID);
        // A request is answered when its sender waits or reads a reply (the mailbox and the login do not wait
        // through the reply code, yet each has its reply).
        bool[] answered = MessageCatalogue.FindAll(Direction.ClientToServer, type, id)
            .Select(e => e.Waits || e.Reply is not null).Distinct().ToArray();
        if (answered.Length != 2)
        {
            return answered.Length == 1 && answered[0];
        }
        bool workshop = Messages.WorkshopLevelUp.Matches(request);
        if (workshop || Messages.TaskAccept.Matches(request))
        {
            Int32Array? body = TryInts(request.Content);
            if (body is null)
            {
                return false;
            }
            return workshop ? body.Vl.SequenceEqual(CurrencyHandlers.WorkshopLevelUp) : body.Vl.Count == 1;
        }
        throw new InvalidOperationException($"{type}/{id} is both a report and a request; its body rule is missing.");
    }

    /// <summary>The success reply of a family whose success carries nothing but the status.</summary>
    public static Put Success(int type) => type switch
    {
        Family.Follower => Messages.FollowerReply.At(0),
        Family.Equipment => Messages.EquipmentReply.At(0),
        // Only 9/4-5 and 11/0-2 set the reply code; 9/4 and 11/0 would be read as a ranking or a shop page.
        Family.Boss => Messages.BossReply.Put(),
        Family.Shop => Messages.ShopReply.At(1),
        Family.Task => Messages.TaskChange.At(0, new OnlinChane { Zt = 0 }),
        Family.Mail => Messages.MailClaimStatus.Put(Bodies.OneByte(0)),
        Family.Settlement => Messages.Settlement.At(0, new OnlinChane()),
        // Families 10, 12 and 13 replies do not release a wait: their requests are answered through family 7.
        _ => Messages.PlayerSuccess.At(0),
    };

    /// <summary>The reply that ends a family's wait as a failure.</summary>
    public static Put Failure(int type) => type switch
    {
        Family.Login => Messages.LoginRefused.At(-1),
        Family.Follower => Messages.FollowerReply.At(1),
        Family.Equipment => Messages.EquipmentReply.At(1),
        Family.Settlement => Messages.Settlement.At(1),
        Family.Task => Messages.TaskChange.At(0, new OnlinChane { Zt = 1 }),
        Family.Mail => Messages.MailClaimStatus.Put(Bodies.OneByte(2)),
        // Any family-7 reply other than 0 and 1 is a failure and touches nothing else on the client.
        _ => Messages.PlayerFailure.At(-1),
    };

    private static Int32Array? TryInts(ByteString content)
    {
        try
        {
            return Int32Array.Parser.ParseFrom(content);
        }
        catch (InvalidProtocolBufferException)
        {
            return null;
        }
    }
}
