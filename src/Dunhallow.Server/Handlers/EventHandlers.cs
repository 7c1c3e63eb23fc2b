using Dunhallow.Proto;
using Dunhallow.Proto.Rules;
using Google.Protobuf;
using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// The events board and its fights: 9/0 [counter] counts a daily fight that the client has already counted
/// (the daily boss's free fights, the daily challenges), at most <see cref="EventRules.FightsPerDay"/> a day; 9/4
/// answers the world-boss ranking; 12/0 [slot] claims a finished season task exactly as the client's copy does,
/// answered through family 7 (a family-12 reply would be taken as a table push).
/// </summary>
public sealed class EventHandlers(IReadOnlyList<RankedSample> samples)
{
    /// <summary>Lines of the ranking at most.</summary>
    public const int MaxRanking = 20;

    public static void Register(HandlerTable table, EventHandlers handlers)
    {
        table.Register(Messages.DailyCount, DailyCount);
        table.Register(Messages.WorldBossRanking, handlers.Ranking);
        table.Register(Messages.SeasonClaim, SeasonClaim);
    }

    private static void DailyCount(RequestContext ctx)
    {
        var body = ctx.Body(Int32Array.Parser);
        Check(body.Vl.Count == 1, "daily count needs [counter]");
        int counter = body.Vl[0];
        Check(EventRules.IsReportedDailyCounter(counter), "not a daily fight counter: " + counter);
        var daily = ctx.Record.GD.Daily;
        int used = counter < daily.Count ? daily[counter] : 0;
        Check(used < EventRules.FightsPerDay, "no fight left today on counter " + counter);
        Records.SetGrowing(daily, counter, used + 1);
        ctx.MarkChanged();
    }

    private static void SeasonClaim(RequestContext ctx)
    {
        var body = ctx.Body(Int32Array.Parser);
        Check(body.Vl.Count == 1, "season claim needs [slot]");
        var tasks = ctx.Tables.SJTasks.All;
        var gd = ctx.Record.GD;
        int slot = body.Vl[0];
        Check(slot >= 0 && slot < gd.SjJds.Count && Records.IsSeasonSlotDone(gd.SjJds[slot], tasks), "season slot " + slot + " holds no finished task");
        Records.ClaimSeasonSlot(gd, slot, tasks);
        ctx.MarkChanged();
        ctx.Succeed();
    }

    /// <summary>The player's best damage (0 before a first damage) and the sample players, best first.</summary>
    private void Ranking(RequestContext ctx)
    {
        var record = ctx.Record;
        var lines = new List<WorldBossDamage>();
        lines.Add(Line(record.GD.Nme, record.GD.PlayerID, record.GD.Wb, record.GD.BRl?.Vl ?? [], id => record.RL.Rl[id], record.RL.Rl.Count));
        foreach (var sample in samples)
        {
            lines.Add(Line(sample.Name, sample.PlayerId, sample.Damage, sample.Lineup.Select(f => f.Id), id => sample.Follower(id, ctx.Tables), ctx.Sizes.Followers));
        }
        var rank = new WorldBossRank();
        rank.Wbd.AddRange(lines.OrderByDescending(l => l.Damage).ThenBy(l => l.PlayerID).Take(MaxRanking));
        rank.Alld = lines.Sum(l => (long)l.Damage);
        ctx.Reply(Messages.WorldBossRankReply.Put(rank));
    }

    /// <summary>One ranking line; lineup slots that hold no valid follower are left out.</summary>
    private static WorldBossDamage Line(string name, int playerId, int damage, IEnumerable<int> lineup, Func<int, Role> follower, int followers)
    {
        var line = new WorldBossDamage { Nme = name, PlayerID = playerId, Damage = damage, Rl = new RoleList(), BRl = new Int32Array() };
        foreach (int id in lineup)
        {
            if (id < 0 || id >= followers)
                continue;
            line.Rl.Rl.Add(follower(id).Clone());
            line.BRl.Vl.Add(id);
        }
        return line;
    }
}

/// <summary>A follower of a sample player's lineup: its id, level, stars and the equipment types it wears.</summary>
public sealed record SampleFollower(int Id, int Level, int Stars, IReadOnlyList<int> Equips);

/// <summary>A sample player of the world-boss ranking, so that a lone player sees a ranking to compare with.</summary>
public sealed record RankedSample(string Name, int PlayerId, int Damage, IReadOnlyList<SampleFollower> Lineup)
{
    /// <summary>The built-in sample players.</summary>
    public static readonly IReadOnlyList<RankedSample> Defaults =
    [
        new("铁壁守望", 100001, 1_280_000, [new(0, 30, 3, [0, 1]), new(1, 28, 2, [1])]),
        new(string.Empty, 100002, 860_000, [new(1, 25, 2, [0]), new(2, 24, 1, [])]),
        new("晨星", 100003, 420_000, [new(2, 20, 1, [0])]),
    ];

    /// <summary>The follower <paramref name="id"/> of this lineup, its equipment made with the shared generator from a fixed seed.</summary>
    public Role Follower(int id, Tables.ServerTables tables)
    {
        var role = Records.NewFollower();
        var f = Lineup.First(x => x.Id == id);
        role.Base[0] = f.Level;
        role.Base[1] = f.Stars;
        var equips = tables.Equips.All;
        var pools = tables.EquipAffixs.All;
        for (int k = 0; k < f.Equips.Count && k < Records.EquipSlots; k++)
        {
            var item = EquipRules.GetNewEquip(equips, pools, f.Equips[k], PlayerId + id * 10 + k, f.Level, 0, 0, 2);
            if (item is not null)
                role.Euips[k] = item;
        }
        return role;
    }
}
