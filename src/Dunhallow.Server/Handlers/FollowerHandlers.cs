using Dunhallow.Proto;
using Dunhallow.Proto.Rules;
using Dunhallow.Server.Storage;
using TestGoogleProtoBuff;
using static Dunhallow.Server.Handlers.RequestContext;

namespace Dunhallow.Server.Handlers;

/// <summary>
/// The follower sheet's requests: 1/0 [follower, 0, 4, cost] raises a recruited follower one level for the
/// cost the server computes itself (the level read as the sheet reads it, a stored 0 counting as 1),
/// 1/3 [follower] flips a recruited follower's lock, and 1/2 stores its target modes and tactic rules.
/// </summary>
public static class FollowerHandlers
{
    public static void Register(HandlerTable table)
    {
        table.Register(Messages.FollowerLevelUp, LevelUp);
        table.Register(Messages.FollowerLock, FlipLock);
        table.Register(Messages.FollowerTactics, SaveTactics);
    }

    /// <summary>Highest attack-target and heal-target modes.</summary>
    public const int MaxAttackMode = 5, MaxHealMode = 2;

    /// <summary>Skills a follower has, and the highest condition kind of a rule.</summary>
    public const int Skills = 3, MaxConditionKind = 5;

    // 1/2 [follower, art, (skill index, condition kind, X) ...]: the target modes and at most five rules.
    private static void SaveTactics(RequestContext ctx)
    {
        var body = ctx.Body(Int32Array.Parser).Vl;
        Check(body.Count >= 2 && (body.Count - 2) % Records.TacticRuleLength == 0, "not a tactics body");
        Role role = Recruited(ctx, body[0]);
        int art = body[1];
        Check(art >= 0 && Records.AttackTargetMode(art) <= MaxAttackMode && Records.HealTargetMode(art) <= MaxHealMode
            && art == Records.Art(Records.AttackTargetMode(art), Records.HealTargetMode(art)), "target modes " + art + " out of range");
        var rules = body.Skip(2).ToArray();
        Check(rules.Length / Records.TacticRuleLength <= Records.MaxTacticRules, "more than five rules");
        for (int i = 0; i < rules.Length; i += Records.TacticRuleLength)
        {
            Check(rules[i] is >= 0 and < Skills, "skill index " + rules[i] + " out of range");
            Check(rules[i + 1] is >= 0 and <= MaxConditionKind, "condition kind " + rules[i + 1] + " out of range");
            Check(rules[i + 2] >= 0, "negative threshold");
        }
        role.Art = art;
        role.Tacts.Clear();
        role.Tacts.AddRange(rules);
        ctx.MarkChanged();
        ctx.Succeed();
    }

    private static void LevelUp(RequestContext ctx)
    {
        var body = ctx.Body(Int32Array.Parser).Vl;
        Check(body.Count == 4 && body[1] == 0 && body[2] == ValueRules.LevelUpCurrency, "not a level-up body");
        Role role = Recruited(ctx, body[0]);
        int level = ValueRules.SheetLevel(role);
        Check(level < ValueRules.MaxLevel, "the follower is at the top level");
        int cost = ValueRules.LevelUpCost(level);
        // The client takes the cost it sent off its own count: a different figure would part the two records.
        Check(body[3] == cost, "the client's cost " + body[3] + " is not the level-" + level + " cost " + cost);
        var counts = ctx.Record.GD.OtherData[Records.ItemRow].Vl;
        Check(counts[ValueRules.LevelUpCurrency] >= cost, "not enough of the level-up currency");
        counts[ValueRules.LevelUpCurrency] -= cost;
        while (role.Base.Count < 2)
        {
            role.Base.Add(0);
        }
        role.Base[0] = level + 1;
        ctx.MarkChanged();
        ctx.Succeed();
    }

    private static void FlipLock(RequestContext ctx)
    {
        var body = ctx.Body(Int32Array.Parser).Vl;
        Check(body.Count == 1, "not a lock body");
        Role role = Recruited(ctx, body[0]);
        role.Lock = !role.Lock;
        ctx.MarkChanged();
        ctx.Succeed();
    }

    private static Role Recruited(RequestContext ctx, int id)
    {
        Check(PlayerRecords.IsRecruited(ctx.Record, id), "follower " + id + " is not recruited");
        return ctx.Record.RL.Rl[id];
    }
}
