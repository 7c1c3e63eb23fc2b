using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;
using Dunhallow.Proto;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// 2/5 [0, item id, change]: a change of an item count that the client has already applied (gathering,
/// fights). It is kept within bounds: an unknown item or a count that would fall below zero or overflow is
/// refused and logged. The workshop's 2/5 [4, 1, 1] is the waited workshop level-up of <see cref="CraftHandlers"/>.
/// </summary>
public static class CurrencyHandlers
{
    /// <summary>The body of the workshop level-up: row 4, entry 1, add 1.</summary>
    public static readonly int[] WorkshopLevelUp = [CraftHandlers.BuildingRow, CraftHandlers.Workshop, 1];

    public static void Register(HandlerTable table) => table.Register(Messages.CurrencyReport, Report);

    /// <summary>The currency report; no reply.</summary>
    public static void Report(RequestContext ctx)
    {
        Int32Array body = ctx.Body(Int32Array.Parser);
        if (body.Vl.SequenceEqual(WorkshopLevelUp))
        {
            CraftHandlers.WorkshopLevelUp(ctx);
            return;
        }
        Check(body.Vl.Count == 3 && body.Vl[0] == 0, "2/5 is handled only as a currency report [0, item, change]");
        (int item, int change) = (body.Vl[1], body.Vl[2]);
        var counts = ctx.Record.GD.OtherData[0].Vl;
        Check(item >= 0 && item < counts.Count, "no such item " + item);
        long after = (long)counts[item] + change;
        Check(after >= 0, "item " + item + " would fall below zero");
        Check(after <= int.MaxValue, "item " + item + " would overflow");
        counts[item] = (int)after;
        ctx.MarkChanged();
    }
}
