using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Rules;

/// <summary>The rule tests share <see cref="Manage.Instance"/>, so they never run beside other tests.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RulesCollection
{
    public const string Name = "Manage.Instance";
}

/// <summary>A small manager with display tables, skills, status effects, followers and affixes, installed
/// as <see cref="Manage.Instance"/>. Affix rows not set by a test are kind 17: no effect, no text.</summary>
public sealed class RulesWorld
{
    public readonly Manage M = new();

    public RulesWorld()
    {
        Manage.Instance = M;
        M.BaseStr["伤害属性"] = ["物理", "火焰", "冰霜", "闪电", "神圣", "暗影", "混沌"];
        M.BaseStr["治疗类型"] = ["生命", "护盾"];
        M.BaseStr["加成种类"] = ["{0}", "攻击力x{0}%", "法术强度x{0}%", "元素强度x{0}%", "力量x{0}%", "敏捷x{0}%",
            "智力x{0}%", "体质x{0}%", "生命值x{0}%", "护甲x{0}%", "抗性x{0}%", "急速x{0}%", "状态强度x{0}%"];
        M.BaseStr["主属性"] = ["力量", "敏捷", "智力", "体质"];
        M.BaseStr["最终属性"] = ["生命", "护甲", "抗性", "闪避", "护盾", "暴击率", "暴击伤害", "急速"];
        M.BaseStr["职业资源"] = ["怒气", "法力"];
        M.BaseStr["A基础属性"] = ["{1}攻击力+{0}", "{1}法术强度+{0}"];
        M.BaseStr["A最终属性"] = ["受到物理伤害{0}"];
        M.BaseStr["A技能标签"] = ["火焰", "治疗"];
        M.BaseStr["A技能增强"] = ["伤害{0}%", "治疗{0}%", "次数{0}", "状态效果{0}%", "持续时间{0}%", "", "", "", "消耗{0}"];
        M.BaseStr["A技能增强额外"] = ["", "额外"];
        M.BaseStr["A增强描述"] = ["特效{0}/{1}/{2}"];
        M.BaseStr["状态增益"] = ["护甲+{0}"];
        M.BaseStr["反击效果"] = ["反击造成{0}点{1}"];

        M.BuffList.AddRange([
            new BuffData { id = 0, nme = "坚甲", type = 0, fj = 0 },
            new BuffData { id = 1, nme = "灼烧", type = 1, fj = 1 },
            new BuffData { id = 2, nme = "荆棘", type = 10, fj = 1 },
            new BuffData { id = 3, nme = "烈焰风暴", type = 11, fj = 1 },
            new BuffData { id = 4, nme = "眩晕", type = 5 },
            new BuffData { id = 5, nme = "反震", type = 10, fj = 90 },
        ]);
        for (int i = 0; i < 200; i++)
            M.AffixList.Add(new AffixMS { Id = i, Type = 17 });
    }

    /// <summary>Sets affix row <paramref name="id"/>.</summary>
    public void Affix(int id, int type, int param = 0, int k = 0, int b = 0, params int[] p2) =>
        M.AffixList[id] = new AffixMS { Id = id, K = k, B = b, Type = type, Param = param, P2 = [.. p2] };

    public SkillData Skill(string nme, Action<SkillData>? set = null)
    {
        var s = new SkillData { id = (short)M.SkillList.Count, nme = nme };
        set?.Invoke(s);
        M.SkillList.Add(s);
        return s;
    }

    public static AddValue AV(int a, int t, int v) => new() { a = (short)a, t = (short)t, v = v };

    public static Euip Empty() => new() { Id = -1 };

    /// <summary>A saved follower of the given level and stars with ten empty slots.</summary>
    public static Role NewRole(int level, int stars)
    {
        var r = new Role { Base = { level, stars } };
        for (int i = 0; i < 10; i++)
            r.Euips.Add(Empty());
        return r;
    }

    /// <summary>The model of follower <paramref name="id"/> of the player record.</summary>
    public SoloRole Follower(int id) => new(M.playerData.RL.Rl[id], id);

    /// <summary>A player record holding <paramref name="roles"/> and the lineup <paramref name="lineup"/>.</summary>
    public PlayerData Player(Role[] roles, params int[] lineup)
    {
        var p = new PlayerData { GD = new GameData { BRl = new Int32Array() }, RL = new RoleList() };
        p.RL.Rl.AddRange(roles);
        p.GD.BRl.Vl.AddRange(lineup);
        M.playerData = p;
        return p;
    }
}
