using Dunhallow.Proto.Rules;
using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;
using Dunhallow.Proto;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// 2/6 [bag index, ...]: the loot upgrade by video. The items a settlement dropped sit at the end of the
/// bag, so the request must name exactly the last items of the bag, at most <see cref="MaxItems"/> of
/// them; the upgrade is open from main-line stage <see cref="OpenStage"/> and <see cref="DailyUses"/>
/// times a day (<c>GameData.Spoils</c> counts the uses).
/// </summary>
public static class LootUpgradeHandlers
{
    public const int OpenStage = 19;

    public const int DailyUses = 3;

    /// <summary>Most items one settlement drops.</summary>
    public const int MaxItems = 32;

    /// <summary>The base roll and affix level of an upgraded item.</summary>
    public const int UpgradedLevel = 99;

    public static void Register(HandlerTable table) => table.Register(Messages.LootUpgrade, Upgrade);

    private static void Upgrade(RequestContext ctx)
    {
        Int32Array body = ctx.Body(Int32Array.Parser);
        GameData gd = ctx.Record.GD;
        var bag = ctx.Record.EL.EL;
        int n = body.Vl.Count;
        Check(n > 0, "no item to upgrade");
        Check(n <= MaxItems, "more items than a settlement drops");
        Check(gd.Taskl.Count > 0 && gd.Taskl[0] >= OpenStage, "the main line has not opened the upgrade");
        Check(gd.Spoils < DailyUses, "no upgrade left today");
        Check(n <= bag.Count && body.Vl.Order().SequenceEqual(Enumerable.Range(bag.Count - n, n)),
            "the items are not the last items of the bag");
        foreach (int i in body.Vl)
        {
            Check(bag[i].Id >= 0, "bag entry " + i + " holds no item");
        }
        foreach (int i in body.Vl)
        {
            LootUpgrade.Apply(bag[i], UpgradedLevel);
        }
        gd.Spoils++;
        ctx.MarkChanged();
        ctx.Succeed();
    }
}
