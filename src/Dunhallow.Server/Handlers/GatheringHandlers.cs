using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;
using Dunhallow.Proto;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// 2/5 [0, item, change] with a gain: the client reports gains only from gathering, which gives at most the
/// level of the item's highest spot (<see cref="GatheringBook"/>). A gain of an item that no spot gives, or
/// above that level, is refused; costs (negative changes) and the bounds of the count itself are those of
/// <see cref="CurrencyHandlers.Report"/>. Without gathering spots (no content pack) gains are bounded by the
/// count only. No reply either way.
/// </summary>
public static class GatheringHandlers
{
    /// <summary>Takes over 2/5 from <see cref="CurrencyHandlers"/>, which must be registered first.</summary>
    public static void Register(HandlerTable table, GatheringBook book) => table.Replace(Messages.CurrencyReport, ctx => Report(ctx, book));

    private static void Report(RequestContext ctx, GatheringBook book)
    {
        Int32Array body = ctx.Body(Int32Array.Parser);
        if (body.Vl.Count == 3 && body.Vl[0] == 0 && body.Vl[2] > 0 && book.Levels.Count > 0)
        {
            (int item, int gain) = (body.Vl[1], body.Vl[2]);
            int most = book.MaxGain(item);
            Check(most > 0, "no gathering spot gives item " + item);
            Check(gain <= most, "a gathering of item " + item + " gives at most " + most + ", not " + gain);
        }
        CurrencyHandlers.Report(ctx);
    }
}
