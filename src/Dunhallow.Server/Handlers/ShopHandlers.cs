using Dunhallow.Proto;
using Google.Protobuf;
using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// The shop: 11/0 sends a page, 11/1 sells one of its offers. Every page id gets a page (an empty one when
/// the book has none), so that the shop screen, which cannot close before its page arrives, always can. The
/// video cool-down is the client's; video offers are bounded by their purchase limits.
/// </summary>
public static class ShopHandlers
{
    public static void Register(HandlerTable table, ShopBook book)
    {
        table.Register(Messages.ShopPage, ctx => Page(ctx, book));
        table.Register(Messages.ShopBuy, ctx => Buy(ctx, book));
    }

    /// <summary>11/0 [page id]: the page; a body that names no page gets the empty page 0.</summary>
    private static void Page(RequestContext ctx, ShopBook book)
    {
        int id = 0;
        try
        {
            var body = Int32Array.Parser.ParseFrom(ctx.Request.Content);
            id = body.Vl.Count > 0 ? body.Vl[0] : 0;
        }
        catch (InvalidProtocolBufferException)
        {
            ctx.Log("商店请求无法解析，回复空商店");
        }
        ctx.Reply(Messages.ShopPageReply.Put(book.Page(id)));
    }

    /// <summary>
    /// 11/1 [shop id, offer index, tab (0 when missing)]: checks the price and the limit against the record,
    /// then pays the price, counts the purchase and grants the goods in the client's order.
    /// </summary>
    private static void Buy(RequestContext ctx, ShopBook book)
    {
        Purchase purchase;
        try
        {
            purchase = Shop.ReadPurchase(ctx.Body(Int32Array.Parser));
        }
        catch (FormatException ex)
        {
            throw new RequestRejectedException(ex.Message);
        }
        Check(book.Has(purchase.ShopId), "no such shop");
        var offer = Shop.Offer(book.Page(purchase.ShopId), purchase.Tab, purchase.Index)
            ?? throw new RequestRejectedException("no such offer");
        PlayerData record = ctx.Record;
        var counts = record.GD.OtherData[Records.ItemRow].Vl;
        Check(Shop.ShortPrice(counts, offer) is null, "the price cannot be paid");
        var counters = Shop.LimitCounters(record.GD, offer);
        Check(counters is null || (offer.XdId >= 0 && offer.XdId < counters.Count), "the limit counter is outside the record");
        Check(!Shop.IsLimitReached(record.GD, offer), "the purchase limit is reached");
        string? problem = Shop.GrantProblem(record, offer);
        Check(problem is null, problem ?? "");

        foreach (var c in offer.Cons)
        {
            counts[c.Id] -= c.V;
        }
        Shop.CountPurchase(record.GD, offer);
        Shop.Grant(record, offer);
        ctx.MarkChanged();
        ctx.Succeed();
    }
}
