using Dunhallow.Proto.Rules;
using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;
using Dunhallow.Proto;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// 2/6 [bag index, ...]: the loot upgrade by video. The items a settlement dropped sit at the end of the
/// bag, so the request must name exactly the last items of the bag, at most <see cref="MaxItems"/> of
/// them; the upgrade is open from main-line stage <see cref="Limits.LootUpgradeStage"/> and <see cref="Limits.LootUpgradeUses"/>
/// times a day (<c>GameData.Spoils</c> counts the uses).
/// </summary>
public static class LootUpgradeHandlers
{
    /// <summary>Most items one settlement drops.</summary>
    public const int MaxItems = 32;

    public static void Register(HandlerTable table) => table.Register(Messages.LootUpgrade, Upgrade);

    private static void Upgrade(RequestContext ctx)
    {
        Int32Array body = ctx.Body(Int32Array.Parser);
        GameData gd = ctx.Record.GD;
        var bag = ctx.Record.EL.EL;
        int n = body.Vl.Count;
        Check(n > 0, "no item to upgrade");
        Check(n <= MaxItems, "more items than a settlement drops");
        Check(gd.Taskl.Count > 0 && gd.Taskl[0] >= Limits.LootUpgradeStage, "the main line has not opened the upgrade");
        Check(gd.Spoils < Limits.LootUpgradeUses, "no upgrade left today");
        Check(n <= bag.Count && body.Vl.Order().SequenceEqual(Enumerable.Range(bag.Count - n, n)),
            "the items are not the last items of the bag");
        foreach (int i in body.Vl)
        {
            Check(bag[i].Id >= 0, "bag entry " + i + " holds no item");
        }
        foreach (int i in body.Vl)
        {
            LootUpgrade.Apply(bag[i], Limits.LootUpgradeLevel);
        }
        gd.Spoils++;
        ctx.MarkChanged();
        ctx.Succeed();
    }
}
