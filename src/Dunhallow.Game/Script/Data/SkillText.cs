using System.Globalization;
using System.Text;

namespace Dunhallow.Game;

/// <summary>Sentences of a status effect.</summary>
public static class BuffText
{
    /// <summary>The status-effect sentence with the value text <paramref name="v"/>, the duration
    /// <paramref name="tim"/> in seconds and the text <paramref name="jcz"/> before the duration.</summary>
    public static string GetMS(this BuffData b, string v, float tim, string jcz)
    {
        var sb = new StringBuilder("附加【").Append(b.nme).Append("】状态，");
        switch (b.type)
        {
            case 0:
                sb.Append(TextTables.Format("状态增益", b.fj, v));
                break;
            case >= 1 and <= 4:
                sb.Append("每秒造成").Append(v).Append('点').Append(TextTables.Str("伤害属性", b.fj));
                break;
            case 11:
                sb.Append("每秒对全部敌方目标造成").Append(v).Append('点').Append(TextTables.Str("伤害属性", b.fj));
                break;
            case 10:
                var counter = Manage.Instance.BaseStr.TryGetValue("反击效果", out var arr) ? arr : [];
                if (b.fj / 10 < counter.Length)
                    sb.Append(TextTables.Fmt(counter[b.fj / 10], v, TextTables.Fmt(TextTables.Str("伤害属性", b.fj % 10))));
                else
                    GameLog.Missing("反击效果", b.fj / 10);
                break;
        }
        sb.Append(jcz);
        sb.Append(string.Format(CultureInfo.InvariantCulture, "，持续{0:F2}秒。", tim));
        return sb.ToString();
    }

    /// <summary>The chance text: chance <paramref name="hit"/>, target <paramref name="tar"/>, then the sentence
    /// with the value <paramref name="v"/> (scaled by bonus kind <paramref name="a"/> when above 0).</summary>
    public static string GetMS(this BuffData b, int a, int tim, int tar, int hit, int v) =>
        b.GetMS(a, (float)tim, tar, hit, v);

    internal static string GetMS(this BuffData b, int a, float tim, int tar, int hit, int v)
    {
        string target = tar switch
        {
            0 => "对自身",
            1 => "对我方目标",
            2 => "对敌方目标",
            3 => "对命中目标",
            _ => "",
        };
        string value = a < 1
            ? v.ToString("+#;-#;0", CultureInfo.InvariantCulture)
            : TextTables.Format("加成种类", a, v);
        return string.Format(CultureInfo.InvariantCulture, "{0}%的概率，", hit) + target + b.GetMS(value, tim, "");
    }
}

// The description of a skill as its follower holds it.
public partial class SoloSkill
{
    /// <summary>The description of this skill for the follower <paramref name="sr"/>.</summary>
    public string MiaoShu(SoloRole sr)
    {
        var m = Manage.Instance;
        var sb = new StringBuilder(sk.nme).Append('\n');
        if (fl >= 2)
        {
            int lv = sr.R.Base.Count > 0 ? sr.R.Base[0] : 0;
            foreach (var i in dal)
            {
                sb.Append(fl == 3 ? "出战队友" : fl == 2 ? "自身" : "");
                if (i.a < 0 || i.a >= m.AffixList.Count)
                {
                    GameLog.Missing("AffixList", i.a);
                    continue;
                }
                var af = m.AffixList[i.a];
                sb.Append(af.GetAffixMS(m.GetValue(af.K, af.B, lv, i.v), ""));
            }
            return sb.ToString();
        }

        sb.Append(costs < 0 ? F("<size=30>回复：{0}\n</size>", -costs) : F("<size=30>消耗：{0}\n</size>", costs));
        sb.Append(F("<size=30>恢复时间：{0}\n</size>", sk.retime));
        if (attvalue.Count > 0)
        {
            sb.Append(all switch { 0 => "对敌方单体目标", 1 => "对敌方全体目标", _ => "对敌方全体目标总共" });
            AppendAmounts(sb, attvalue, "伤害属性", "造成");
            sb.Append("（基础值:");
            for (int i = 1; i < sk.dal.Count; i++)
            {
                var d = sk.dal[i];
                sb.Append(TextTables.Fmt(TextTables.Str("加成种类", d.a) + "点" + TextTables.Str("伤害属性", d.t), d.v));
            }
            sb.Append(')');
            if (revalue.Count == 0)
                sb.Append('。');
        }
        if (revalue.Count > 0)
        {
            if (attvalue.Count > 0)
                sb.Append("，并");
            sb.Append(all switch { 0 => "回复我方单体目标", 1 => "回复我方全体目标", _ => "回复我方全体目标总共" });
            AppendAmounts(sb, revalue, "治疗类型", "");
            sb.Append("（基础值:");
            for (int i = 1; i < sk.rel.Count; i++)
                sb.Append(TextTables.Format("加成种类", sk.rel[i].a, sk.rel[i].v));
            sb.Append(")。");
        }
        for (int n = 0; n < buff.Count; n++)
        {
            var b = buff[n];
            if (b.hit <= 99)
                sb.Append(F("{0}%概率", b.hit));
            string side = all != 0 ? "全体目标施加" : "单体目标施加";
            sb.Append(b.type switch
            {
                0 => "对自身施加",
                1 => "对我方" + side,
                2 => "对敌方" + side,
                3 => "对命中目标施加",
                _ => "",
            });
            if (b.id < 0 || b.id >= m.BuffList.Count)
            {
                GameLog.Missing("BuffList", b.id);
                continue;
            }
            string jcz = b.a != 0 && n < sk.buff.Count
                ? "（基础值:" + TextTables.Format("加成种类", b.a, sk.buff[n].v) + "）"
                : "";
            sb.Append(m.BuffList[b.id].GetMS(b.v.ToString("+#;-#;0", CultureInfo.InvariantCulture), b.tim, jcz));
        }
        foreach (var f in fist)
            sb.Append(SpecialText(f));
        return sb.ToString();
    }

    // The first amount after <paramref name="first"/>, each further one after "和".
    static void AppendAmounts(StringBuilder sb, List<TwoVaue> list, string names, string first)
    {
        for (int i = 0; i < list.Count; i++)
            sb.Append(i == 0 ? first : "和").Append(F("{0}点{1}", list[i].v, TextTables.Str(names, list[i].t)));
    }

    static string SpecialText(int[] f)
    {
        int p = f.Length > 1 ? f[1] : 0, v = f.Length > 2 ? f[2] : 0;
        return f[0] switch
        {
            0 => F("该技能会消耗全部职业资源，每消耗{0}点职业资源，技能伤害提高{1}%。", p, v),
            1 => F("该技能会消耗全部职业资源，每消耗{0}点职业资源，技能状态效果提高{1}%。", p, v),
            2 => F("当目标拥有【{0}】状态时，消耗【{1}】状态，每消耗1层，技能伤害提高{2}%。", BuffName(p), BuffName(p), v),
            3 => F("技能暴击时，有{0}%概率回复{1}点职业资源。", p, v),
            4 => "该技能会回复自身生命值。",
            5 => F("若职业资源足够，则该技能有{0}%概率可持续释放，每释放1次，伤害提升{1}%。", p, v),
            6 => F("收割目标【{0}】状态{1}秒。", BuffName(p), v),
            7 => F("目标每拥有1层【{0}】状态时，技能伤害提高{1}%。", BuffName(p), v),
            8 => F("每拥有{0}点职业资源，技能伤害提高{1}%。", p, v),
            _ => "",
        };
    }

    static string BuffName(int id)
    {
        var list = Manage.Instance.BuffList;
        return id >= 0 && id < list.Count ? list[id].nme : TextTables.Missing("BuffList", id);
    }

    static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}

// The sentence of one star-up bonus.
public partial class Manage
{
    /// <summary>The sentence of star-up bonus <paramref name="av"/> of follower <paramref name="rid"/>.</summary>
    public string Role_StarUp_Str(int rid, AddValue av)
    {
        if (av.a < 2)
        {
            if (av.t < 0 || av.t >= AffixList.Count)
                return TextTables.Missing("AffixList", av.t);
            return (av.a == 0 ? "自身" : "队伍") + AffixList[av.t].GetAffixMS(av.v, "");
        }
        if (rid < 0 || rid >= RoleList.Count)
            return TextTables.Missing("RoleList", rid);
        var skl = RoleList[rid].skl;
        int slot = av.a - 2;
        if (slot >= skl.Count)
            return TextTables.Missing("skl", slot);
        int sid = skl[slot];
        if (sid < 0 || sid >= SkillList.Count)
            return TextTables.Missing("SkillList", sid);
        var s = SkillList[sid];
        string nme = s.nme;
        string F(string format) => string.Format(CultureInfo.InvariantCulture, format, nme, av.v);
        switch ((ushort)av.t)
        {
            case 0:
                return F(s.fl >= 2 ? "【{0}】技能效果提高{1}%" : "【{0}】技能伤害提高{1}%");
            case 1:
                return av.v switch
                {
                    3 => "【" + nme + "】对队伍其他追随者生效",
                    1 => "【" + nme + "】开局自动释放一次",
                    _ => "",
                };
            case 2:
                return F("【{0}】持续时间增加{1}%");
            case 3:
                return F("【{0}】消耗降低{1}");
            case 4:
                return F("【{0}】施放次数 +{1}");
            case 5:
                return av.v switch
                {
                    0 => "【" + nme + "】造成的收割伤害可以暴击",
                    1 => "【" + nme + "】溢出的治疗量可以转换为护盾",
                    2 => "【" + nme + "】必定可以暴击",
                    _ => "",
                };
            case 6:
                return "【" + nme + "】变为群体技能";
            case 7:
                if (av.v < 0 || av.v >= AffixList.Count)
                    return TextTables.Missing("AffixList", av.v);
                var af = AffixList[av.v];
                var rl = playerData?.RL?.Rl;
                int lv = rl != null && rid < rl.Count && rl[rid].Base.Count > 0 ? rl[rid].Base[0] : 0;
                return "【" + nme + "】额外" + af.GetAffixMS(GetValue(af.K, af.B, lv, 100), "");
            default:
                return "";
        }
    }
}
