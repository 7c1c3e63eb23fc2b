using Dunhallow.Proto;
using Google.Protobuf;
using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;
using Dunhallow.Proto.Rules;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// Gift slots and the video count: 6/3 opens a slot, 6/5 shows a slot's contents, 6/4 claims it, 6/6 tells
/// the video count. A slot kind opens once per player, only when the main line has reached its stage; the
/// kinds granted are kept in the record's server list <c>RecEmial</c> as "gift-{kind}".
/// </summary>
public static class GiftHandlers
{

    /// <summary>Open slots at most: a slot is addressed by one byte.</summary>
    public const int MaxSlots = 256;

    public const string FreeName = "suc";

    /// <summary>The main-line stage (task 0) at which each slot kind opens.</summary>
    public static readonly IReadOnlyList<int> UnlockStage = [18, 20, 10, 32];

    /// <summary>The contents of each slot kind: counted items {item id, amount}.</summary>
    public static readonly IReadOnlyList<(string Name, (int Item, int Amount)[] Items)> Packs =
    [
        ("开拓礼包", [(0, 5000), (1, 200), (2, 200)]),
        ("锻造礼包", [(3, 100), (23, 20)]),
        ("新手礼包", [(0, 2000), (5, 50)]),
        ("挑战礼包", [(32, 3), (31, 5)]),
    ];

    public static void Register(HandlerTable table)
    {
        table.Register(Messages.GiftAdd, Open);
        table.Register(Messages.GiftClaim, Claim);
        table.Register(Messages.GiftOpen, Show);
        table.Register(Messages.VideoCount, VideoCount);
    }

    /// <summary>The record-list mark of a granted slot kind.</summary>
    public static string GrantMark(int kind) => "gift-" + kind.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The gift of <paramref name="kind"/> as the client shows it; named "suc" when no video is needed.</summary>
    public static EmailData Contents(int kind, int rev)
    {
        var (name, items) = Packs[kind];
        var ed = new EmailData { Nme = rev >= Limits.FreeVideos ? FreeName : name, Cont = name };
        foreach (var (item, amount) in items)
        {
            ed.Items.Add(new EmailItem { Type = 1, Id = item, Lv = amount });
        }
        return ed;
    }

    /// <summary>6/3 [kind]: opens a slot of that kind.</summary>
    private static void Open(RequestContext ctx)
    {
        int kind = OneByte(ctx);
        GameData gd = ctx.Record.GD;
        Check(kind < Packs.Count, "no such gift kind");
        Check(gd.Taskl.Count > 0 && gd.Taskl[0] >= UnlockStage[kind], "the main line has not opened this gift");
        Check(!ctx.Record.RecEmial.Contains(GrantMark(kind)), "this gift was granted before");
        Check(gd.GiftList.Count < MaxSlots, "too many open gifts");
        gd.GiftList.Add(kind);
        ctx.Record.RecEmial.Add(GrantMark(kind));
        ctx.MarkChanged();
        ctx.Succeed();
    }

    /// <summary>6/5 [slot]: the slot's contents, in the stored reply of the mail family.</summary>
    private static void Show(RequestContext ctx)
    {
        int kind = KindAt(ctx, OneByte(ctx));
        ctx.Reply(Messages.MailReply.Put(Contents(kind, ctx.Record.GD.Rev)));
    }

    /// <summary>6/4 [slot]: grants the slot's contents and closes it; a gift taken with a video counts one video.</summary>
    private static void Claim(RequestContext ctx)
    {
        int slot = OneByte(ctx);
        int kind = KindAt(ctx, slot);
        GameData gd = ctx.Record.GD;
        var counts = gd.OtherData[0].Vl;
        foreach (var (item, amount) in Packs[kind].Items)
        {
            Check(item < counts.Count, "gift item outside the record");
            Check((long)counts[item] + amount <= int.MaxValue, "item count overflow");
        }
        foreach (var (item, amount) in Packs[kind].Items)
        {
            counts[item] += amount;
        }
        if (gd.Rev < Limits.FreeVideos)
        {
            gd.Rev++;
        }
        gd.GiftList.RemoveAt(slot);
        ctx.MarkChanged();
        ctx.Succeed();
    }

    /// <summary>6/6: the video count as one byte, in the stored reply of the mail family.</summary>
    private static void VideoCount(RequestContext ctx) =>
        ctx.Reply(Messages.MailReply.Put(Bodies.OneByte(Math.Clamp(ctx.Record.GD.Rev, 0, byte.MaxValue))));

    private static int OneByte(RequestContext ctx)
    {
        Check(ctx.Request.Content.Length == 1, "the body is not one byte");
        return Bodies.ReadByte(ctx.Request.Content);
    }

    private static int KindAt(RequestContext ctx, int slot)
    {
        var gifts = ctx.Record.GD.GiftList;
        Check(slot < gifts.Count, "no such gift slot");
        int kind = gifts[slot];
        Check(kind >= 0 && kind < Packs.Count, "the slot holds an unknown gift kind");
        return kind;
    }
}
