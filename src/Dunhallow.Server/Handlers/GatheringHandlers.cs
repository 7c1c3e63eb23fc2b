using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;
using Dunhallow.Proto;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// 2/5 [0, item, change] with a gain: the client reports gains only from gathering. One gathering gives at most
/// its spot's level (<see cref="GatheringBook"/>), and a spot gives only when its timer lets it
/// (<see cref="SpotTimers"/>): a gain that no spot of the player's map can give now is refused. Items that a
/// dungeon spot gives are bounded by the level only, since the server does not see a dungeon's entries. Costs
/// (negative changes) and the bounds of the count itself are those of <see cref="CurrencyHandlers.Report"/>.
/// Without gathering spots (no content pack) gains are bounded by the count only. No reply either way.
/// </summary>
public static class GatheringHandlers
{
    /// <summary>How long a clock tick may take to reach a client.</summary>
    public static readonly TimeSpan TickInFlight = TimeSpan.FromSeconds(5);

    /// <summary>Takes over 2/5 from <see cref="CurrencyHandlers"/>, which must be registered first.</summary>
    public static void Register(HandlerTable table, GatheringBook book)
    {
        table.Replace(Messages.CurrencyReport, ctx => Report(ctx, book));
        // A position report that names another map is the entry of that map: its spots are placed anew.
        table.Around(inner => ctx =>
        {
            int map = ctx.Record.GD.MapID;
            inner(ctx);
            int now = ctx.Record.GD.MapID;
            if (now != map)
            {
                SpotTimers.Of(ctx.Session, map).Enter(now, Seen(ctx));
            }
        });
    }

    private static void Report(RequestContext ctx, GatheringBook book)
    {
        Int32Array body = ctx.Body(Int32Array.Parser);
        if (body.Vl.Count != 3 || body.Vl[0] != 0 || body.Vl[2] <= 0 || book.Levels.Count == 0)
        {
            CurrencyHandlers.Report(ctx);
            return;
        }
        (int item, int gain) = (body.Vl[1], body.Vl[2]);
        int most = book.MaxGain(item);
        Check(most > 0, "no gathering spot gives item " + item);
        Check(gain <= most, "a gathering of item " + item + " gives at most " + most + ", not " + gain);
        if (book.InDungeon(item))
        {
            CurrencyHandlers.Report(ctx);
            return;
        }
        int map = ctx.Record.GD.MapID;
        SpotTimers spots = SpotTimers.Of(ctx.Session, map);
        (GameClock clock, long tick, long seen) = (ctx.Server.Clock, ctx.Server.Clock.Ticks, Seen(ctx));
        if (spots.Map != map)
        {
            // The record went back to another map (a failed save): take it as entered now.
            spots.Enter(map, seen);
        }
        IReadOnlyList<GatherSpot> all = book.Spots(map);
        int spot = spots.Find(all, item, gain, tick, clock);
        Check(spot >= 0, "no gathering spot of map " + map + " gives " + gain + " of item " + item + " now");
        CurrencyHandlers.Report(ctx);
        spots.Use(all[spot], spot, tick, seen, clock);
    }

    private static long Seen(RequestContext ctx) => ctx.Server.Clock.Seen(ctx.Server.Time.GetUtcNow(), TickInFlight);
}
