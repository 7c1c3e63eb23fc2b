using System.Globalization;
using Dunhallow.Proto;
using Dunhallow.Proto.Rules;
using Google.Protobuf;
using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// The end of a battle: 3/0 settles a won battle (gold, the enemies' drops drawn here with the shared
/// equipment generator, kill-task progress and achievement progress, all derived from the enemy ids, never
/// from counts the client reports; a piece that the player's dismantling rule takes is dropped before it
/// reaches the bag and is not sent); 9/3 keeps the best world-boss damage; 2/9 counts a season challenge.
/// The settlement is answered with an <c>OnlinChane</c> of absolute values; 9/3 and 2/9 are reports and are
/// never answered.
/// </summary>
public sealed class BattleHandlers(TaskEngine tasks, BattleBook book, IUniformRandom? random = null)
{
    public const int MaxLevel = 100;
    public const int MaxChallenge = 3;
    public const int MaxMinAfx = EquipRules.MaxAffixes;
    public const int MaxMore = 10;
    public const int MaxEnemies = 12;
    public const int Flags = 5;
    public const int GoldItem = 0;
    public const int GoldPerEnemyLevel = 10;

    /// <summary>Season challenge kind counted by elite wins; the settlement counts it, not the client.</summary>
    public const int EliteChallengeKind = 7;

    /// <summary>Achievement kind of a defeated enemy (task and achievement kind 2) and of world-boss damage (4).</summary>
    public const int KillKind = 2;
    public const int WorldBossKind = 4;

    private readonly IUniformRandom _random = random ?? new SeededRandom(Environment.TickCount);

    public static void Register(HandlerTable table, BattleHandlers handlers)
    {
        table.Register(Messages.BattleReport, handlers.Settle);
        table.Register(Messages.WorldBossDamage, handlers.WorldBossDamage);
        table.Register(Messages.SeasonChallengeCount, handlers.SeasonChallenge);
    }

    private void Settle(RequestContext ctx)
    {
        var report = ctx.Body(BattleToServers.Parser);
        Check(report.Lv is >= 1 and <= MaxLevel, "battle level out of range");
        Check(report.TjLv is >= 0 and <= MaxChallenge, "challenge code out of range");
        Check(report.MinAfx is >= 0 and <= MaxMinAfx, "minimum affix count out of range");
        Check(report.More is >= 1 and <= MaxMore, "more out of range");
        Check(report.Ids.Count is >= 1 and <= MaxEnemies, "enemy count out of range");
        Check(report.Ids.All(id => id >= 0 && id < book.Enemies.Count), "no such enemy");
        Check(report.Tjs.Count == Flags && report.Tjs.Take(4).All(f => f is 0 or 1) && report.Tjs[4] >= 0, "bad condition flags");

        var record = ctx.Record;
        var gd = record.GD;
        var change = new Settlement(record);

        int gold = report.Lv * GoldPerEnemyLevel * report.Ids.Count * report.More;
        gold = Math.Max(0, Math.Min(gold, Limits.DailyGoldCap - gd.MaxGlod));
        if (gold > 0)
        {
            gd.MaxGlod += gold;
            change.AddCount(0, GoldItem, gold);
        }

        foreach (int id in report.Ids)
        {
            foreach (var drop in book.Enemies[id])
            {
                for (int k = 0; k < report.More; k++)
                {
                    if (_random.Range(0, 1000) < drop.Chance)
                        Drop(ctx, change, drop, report);
                }
            }
        }

        foreach (int id in report.Ids)
        {
            if (tasks.Credit(record, KillKind, id, 1, out var moved) && moved is not null)
                change.List.Ocs.Add(moved);
        }

        CountAchievements(gd, report, change, ServerDay.Stamp(ctx.Server.Time.GetLocalNow()));
        if (report.TjLv == 3)
            CountElite(ctx, gd);

        ctx.MarkChanged();
        ctx.Reply(Messages.Settlement.At(0, change.Finish()));
    }

    private void Drop(RequestContext ctx, Settlement change, BattleDrop drop, BattleToServers report)
    {
        var record = ctx.Record;
        switch (drop.Type)
        {
            case 0 when drop.Id >= 0 && (ctx.Sizes.Items == 0 || drop.Id < ctx.Sizes.Items):
                change.AddCount(0, drop.Id, 1);
                break;
            case 3 when drop.Id >= 0 && (ctx.Sizes.Runes == 0 || drop.Id < ctx.Sizes.Runes):
                change.AddCount(1, drop.Id, 1);
                break;
            case 1 when record.EL.EL.Count < Limits.BagCapacity:
                var item = EquipRules.GetNewEquip(ctx.Tables.Equips.All, ctx.Tables.EquipAffixs.All, drop.Id,
                    _random.Range(0, int.MaxValue), report.Lv, 0, record.GD.Sj, report.MinAfx, ctx.Log);
                if (item is null)
                    return;
                if (AutoDismantle.Dismantles(record.GD, item))
                {
                    ctx.Log(string.Format(CultureInfo.InvariantCulture, "drop {0} dismantled by the player's rule", item.Id));
                    return;
                }
                record.EL.EL.Add(item);
                change.List.Ocs.Add(new OnlinChangeSolo { R = ChangeKind.NewItem, A = 0, T = record.EL.EL.Count - 1, Ep = item.Clone() });
                break;
            default:
                ctx.Log(string.Format(CultureInfo.InvariantCulture, "drop {0}/{1} skipped", drop.Type, drop.Id));
                break;
        }
    }

    /// <summary>
    /// Achievement progress of the defeated enemies, by the same rule the client applies to its copy: each
    /// enemy counts once, once more per flag not set (flags 0 to 3) and with its largest hit (flag 4); an
    /// achievement whose every counter reaches its target is completed on <paramref name="today"/> (yyyyMMdd, the server's day).
    /// </summary>
    private void CountAchievements(GameData gd, BattleToServers report, Settlement change, int today)
    {
        var scope = Scope(gd);
        foreach (int id in report.Ids)
        {
            int enemy = (short)id;
            Progress(gd, scope, KillKind, enemy, report.TjLv, 1, 0, change, today);
            for (int k = 0; k < Flags; k++)
            {
                if (k == 4)
                    Progress(gd, scope, KillKind, enemy, report.TjLv, report.Tjs[4], 5, change, today);
                else if (report.Tjs[k] == 0)
                    Progress(gd, scope, KillKind, enemy, report.TjLv, 1, k + 1, change, today);
            }
        }
    }

    private List<int> Scope(GameData gd)
    {
        var scope = new List<int>();
        if (gd.MapID >= 0 && gd.MapID < book.MapScopes.Count)
            scope.AddRange(book.MapScopes[gd.MapID]);
        scope.AddRange(gd.Cjs);
        return scope;
    }

    private void Progress(GameData gd, List<int> scope, int type, int id, int parm, int v, int add, Settlement? change, int today = 0)
    {
        if (gd.OtherData.Count < 3)
            return;
        var done = gd.OtherData[2].Vl;
        foreach (int key in scope)
        {
            if (key < 0 || key >= book.Achievements.Count || (key < done.Count && done[key] != 0))
                continue;
            var cj = book.Achievements[key];
            if (cj.Ids.Count == 0 || cj.Type != type || cj.Add != add || parm < cj.Parm)
                continue;
            bool touched = false;
            for (int r = 0; r < cj.Ids.Count; r++)
            {
                if (cj.Ids[r] != id)
                    continue;
                if (!gd.CjJds.TryGetValue(key, out var counters))
                {
                    counters = new Int32Array();
                    gd.CjJds[key] = counters;
                }

                while (counters.Vl.Count < cj.Ids.Count)
                    counters.Vl.Add(0);
                counters.Vl[r] = cj.Store ? v : (int)Math.Min(int.MaxValue, (long)counters.Vl[r] + v);
                touched = true;
            }

            if (touched && change is not null && gd.CjJds[key].Vl.All(c => c >= cj.Target))
            {
                Records.SetGrowing(done, key, today);
                change.List.Ocs.Add(new OnlinChangeSolo { R = ChangeKind.Counter, A = 2, T = key, V = today });
            }
        }
    }

    /// <summary>An elite win counts for the first season challenge of the elite kind.</summary>
    private static void CountElite(RequestContext ctx, GameData gd)
    {
        var rows = ctx.Tables.SJTasks.Strl;
        for (int i = 0; i < rows.Count; i++)
        {
            if (rows[i].Parm.Count > 0 && rows[i].Parm[0] == EliteChallengeKind)
            {
                Records.SetGrowing(gd.SjTz, i, (i < gd.SjTz.Count ? gd.SjTz[i] : 0) + 1);
                return;
            }
        }
    }

    /// <summary>
    /// 9/3 [damage, boss id]: one of the day's world-boss fights (<c>Daily</c>[4], at most three a day, which the
    /// client counts when the fight starts); the best damage is kept (at most the boss's health); achievement
    /// progress of kind 4.
    /// </summary>
    private void WorldBossDamage(RequestContext ctx)
    {
        var body = ctx.Body(Int32Array.Parser);
        Check(body.Vl.Count == 2, "world-boss damage needs [damage, boss id]");
        int d = body.Vl[0];
        int boss = body.Vl[1];
        Check(d is >= 0 and <= Limits.WorldBossHealth, "damage out of range");
        Check(boss >= 0 && boss < book.Enemies.Count, "no such boss");
        var gd = ctx.Record.GD;
        int fights = Records.WorldBossTries < gd.Daily.Count ? gd.Daily[Records.WorldBossTries] : 0;
        Check(fights < EventRules.FightsPerDay, "no world-boss fight left today");
        Records.SetGrowing(gd.Daily, Records.WorldBossTries, fights + 1);
        gd.Wb = Math.Max(gd.Wb, d);
        Progress(gd, Scope(gd), WorldBossKind, boss, 0, d, 0, null);
        ctx.MarkChanged();
    }

    /// <summary>
    /// 2/9 [row]: one more for a season challenge row. The elite row is counted by the settlement itself, so
    /// its report is only checked; other rows (trials) count, up to the row's target.
    /// </summary>
    private void SeasonChallenge(RequestContext ctx)
    {
        var body = ctx.Body(Int32Array.Parser);
        var rows = ctx.Tables.SJTasks.Strl;
        Check(body.Vl.Count == 1, "season challenge count needs [row]");
        int i = body.Vl[0];
        Check(i >= 0 && i < rows.Count, "no such season challenge");
        if (rows[i].Parm.Count > 0 && rows[i].Parm[0] == EliteChallengeKind)
            return;
        var gd = ctx.Record.GD;
        int now = i < gd.SjTz.Count ? gd.SjTz[i] : 0;
        Check(rows[i].V <= 0 || now < rows[i].V, "season challenge already complete");
        Records.SetGrowing(gd.SjTz, i, now + 1);
        ctx.MarkChanged();
    }

    /// <summary>A change list under construction: counters are changed in the record and listed once each, with their final value.</summary>
    private sealed class Settlement(PlayerData record)
    {
        private readonly SortedDictionary<(int Row, int Index), int> _counts = [];

        public OnlinChane List { get; } = new() { Zt = 0 };

        public void AddCount(int row, int index, int amount)
        {
            var gd = record.GD;
            while (gd.OtherData.Count <= row)
                gd.OtherData.Add(new Int32Array());
            var vl = gd.OtherData[row].Vl;
            int now = index < vl.Count ? vl[index] : 0;
            int next = (int)Math.Min(int.MaxValue, (long)now + amount);
            Records.SetGrowing(vl, index, next);
            _counts[(row, index)] = next;
        }

        /// <summary>The counters first, then the equipment, task and achievement entries in the order they came.</summary>
        public OnlinChane Finish()
        {
            var result = new OnlinChane { Zt = 0 };
            foreach (var ((row, index), v) in _counts)
                result.Ocs.Add(new OnlinChangeSolo { R = ChangeKind.Counter, A = row, T = index, V = v });
            result.Ocs.AddRange(List.Ocs);
            return result;
        }
    }
}
