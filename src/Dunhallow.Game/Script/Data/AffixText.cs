using System.Globalization;
using System.Text;

namespace Dunhallow.Game;

// Description lines of an affix: the item view (value and colour from the item and affix level)
// and the ready-value text (a value and colour the caller already has).
public partial struct AffixMS
{
    /// <summary>
    /// Item view: the line of this affix on an item of level <paramref name="lv"/> at affix level
    /// <paramref name="flv"/>, with the worn suit counts <paramref name="tzn"/>, the item class
    /// <paramref name="fl"/> and the follower's extra suit pieces <paramref name="addtz"/>.
    /// </summary>
    public readonly string GetAffixMS(int lv, int flv, Dictionary<int, int> tzn, int fl, int addtz)
    {
        var m = Manage.Instance;
        int v = m.GetValue(K, B, lv, flv);
        string c = Id == EnchantId ? "green" : m.Color_Str(RoundEven((float)flv / 20));
        if (Type == 11)
        {
            switch (Id)
            {
                case EnchantId: return EnchantText(lv, flv);
                case RuneWordId: return RuneWordText(lv, flv, fl, addtz);
                case RuneSocketId: return RuneSocketText(flv, fl);
            }
        }
        string t = Type switch
        {
            4 => string.Concat(TextTables.Str("伤害属性", Param), "+ ", Num(v), "%"),
            5 => Param == 0 ? Fmt("受到伤害{0:+0;-0;0}", v)
                : Param < 2 ? Fmt("受到伤害{0:+0;-0;0}%", v)
                : TextTables.Format("A最终属性", Param - 2, v),
            6 => TextTables.Str("职业资源", Param) + (P2At(0) == 0 ? "回复速度+ " : "上限+ ") + Num(v),
            8 when Param == 5 => Fmt("当智力为最低主属性时，造成的元素伤害增加{0}%", v),
            9 => GroupText(a => a.GetAffixMS(lv, flv, new Dictionary<int, int>(), fl, addtz)),
            10 => Param < 0 ? "2件以上套装激活所需要的数量-1" : SuitText(tzn, addtz),
            12 when Param == 4 => Fmt("额外获得{0}加成{1}%的{2}加成",
                TextTables.Str("伤害属性", P2At(1)), v, TextTables.Str("伤害属性", P2At(0))),
            14 when Param == 4 => Fmt("分摊队友{0}%的直接伤害", v),
            _ => CommonText(v, c),
        };
        return Wrap(t, c);
    }

    /// <summary>Ready-value text: the line for the value <paramref name="v"/>, wrapped in colour
    /// <paramref name="c"/> unless it is empty.</summary>
    public readonly string GetAffixMS(int v, string c)
    {
        string t = Type switch
        {
            4 => string.Concat(TextTables.Str("伤害属性", Param), "+　", Num(v), "%"),
            5 => Param == 0 ? "受到伤害" + Num(v)
                : Param < 2 ? "受到伤害" + Num(v) + "%"
                : TextTables.Format("A最终属性", Param - 2, v),
            6 => TextTables.Str("职业资源", Param) + (P2At(0) == 0 ? "回复速度+　" : "上限+　") + Num(v),
            8 when Param == 5 => "",
            9 => GroupText(a => a.GetAffixMS(v, c)),
            10 => Param < 0 ? Fmt("激活套装所需要的数量-{0}", v) : SuitName(),
            11 => "符文插槽(空)",
            12 when Param == 4 => "",
            14 when Param == 4 => "",
            _ => CommonText(v, c),
        };
        return Type == 11 ? t : Wrap(t, c);
    }

    /// <summary>Skill enhancement words of kinds 1 to 3 for the value <paramref name="v"/>.</summary>
    public readonly string SkillMore(int v)
    {
        int k = P2At(0);
        if (k == 5)
        {
            int id = P2At(2);
            var buffs = Manage.Instance.BuffList;
            string nme = id >= 0 && id < buffs.Count ? buffs[id].nme : "";
            return Fmt(TextTables.Str("A增强描述", P2At(1)), id, v, nme);
        }
        if (k == 6)
        {
            int code = P2At(1);
            return Fmt("将{0}%的{1}转换为{2}", v, TextTables.Str("伤害属性", code / 10), TextTables.Str("伤害属性", code % 10));
        }
        if (k == 8)
            return Fmt(TextTables.Str("A技能增强", 8), v.ToString("-#;+#;0", CultureInfo.InvariantCulture));
        int n = P2?.Count ?? 0;
        if (n == 1)
            return Fmt(TextTables.Str("A技能增强", k), Signed(v));
        if (n == 2)
            return Fmt(TextTables.Str("A技能增强额外", P2At(1)) + TextTables.Str("A技能增强", k), Signed(v));
        var b = Manage.Instance.BuffList;
        int bid = P2At(1);
        if (bid < 0 || bid >= b.Count)
            return TextTables.Missing("BuffList", bid);
        return b[bid].GetMS(P2At(2), P2At(3), P2At(4), P2At(5), v);
    }

    // Texts shared by both views (kinds 0, 1, 2, 3, 7, 8, 12, 13, 14, 15, 16).
    readonly string CommonText(int v, string c)
    {
        var m = Manage.Instance;
        switch (Type)
        {
            case 0:
                return TextTables.Format("A基础属性", Param, v, "");
            case 1:
                return "【" + TextTables.Str("A技能标签", Param) + "技能】" + SkillMore(v);
            case 2:
                return "【" + (Param >= 0 && Param < m.SkillList.Count ? m.SkillList[Param].nme : TextTables.Missing("SkillList", Param))
                    + "】" + SkillMore(v);
            case 3:
                return SkillMore(v);
            case 7:
                return TextTables.Format("A基础属性", Param, v, "额外");
            case 8:
                return Param switch
                {
                    0 => "不能暴击",
                    1 => "只能造成" + TextTables.Str("伤害属性", P2At(0)),
                    2 => "只能造成元素伤害",
                    3 => "不能造成" + TextTables.Str("伤害属性", P2At(0)),
                    4 => "不能造成元素伤害",
                    _ => "",
                };
            case 12:
                return Param switch
                {
                    0 => Fmt("武器的基础伤害增加{0}%", v),
                    1 => "当" + TextTables.Str("主属性", P2At(0)) + "为最低主属性时，" + SubText(P2At(1), v, c),
                    2 => Fmt("每拥有{0}点{1}，{2}", P2At(2), TextTables.Str("主属性", P2At(0)), SubText(P2At(1), v, c)),
                    3 => Fmt("当{0}不低于{1}时，{2}", TextTables.Str("主属性", P2At(0)), P2At(2), SubText(P2At(1), v, c)),
                    _ => "",
                };
            case 13:
                return ConversionText("加成种类", v, true);
            case 14:
                return Param switch
                {
                    0 => Fmt("当角色死亡后可以复活1次，并对自身施加【涅槃】状态，每秒回复最大生命值的{0}%，持续30秒", v),
                    1 => ReviveBuffText(v),
                    2 => "受到伤害时，不会打断护盾回复",
                    3 => Fmt("护盾开始恢复的时间缩短{0:F1}秒", (float)v / 10),
                    _ => "",
                };
            case 15:
                return ConversionText("最终属性", v, false);
            case 16:
                if (Param != 0)
                    return "";
                int rid = P2At(1);
                string who = rid >= 0 && rid < m.RoleList.Count ? m.RoleList[rid].CodeNme : TextTables.Missing("RoleList", rid);
                return "若与【" + who + "】同时出战,则" + SubText(P2At(0), v, c) + " ";
            default:
                return "";
        }
    }

    // Kind 14, param 1: a status effect gained on every direct hit. The duration is stored in tenths
    // of a second, as the battle applies it; the text shows it in seconds.
    readonly string ReviveBuffText(int v)
    {
        var buffs = Manage.Instance.BuffList;
        int id = P2At(0);
        if (id < 0 || id >= buffs.Count)
            return TextTables.Missing("BuffList", id);
        var b = buffs[id];
        return "当角色受到直接伤害时，获得【" + b.nme + "】状态，"
            + b.GetMS(0, (float)P2At(1) / 10, 0, P2At(2), v);
    }

    // "获得{0}{1}%的{2}" and "和" + name for each further gaining entry.
    readonly string ConversionText(string table, int v, bool kindName)
    {
        string Name(int i)
        {
            string s = TextTables.Str(table, i);
            if (!kindName)
                return s;
            int x = s.IndexOf('x');
            return x < 0 ? s : s[..x];
        }
        var sb = new StringBuilder(Fmt("获得{0}{1}%的{2}", Name(Param), v, Name(P2At(0))));
        for (int i = 1; i < (P2?.Count ?? 0); i++)
            sb.Append('和').Append(Name(P2![i]));
        return sb.ToString();
    }

    // The ready-value text of the sub-affix named by a kind-12 or kind-16 affix.
    static string SubText(int id, int v, string c)
    {
        var list = Manage.Instance.AffixList;
        return id >= 0 && id < list.Count ? list[id].GetAffixMS(v, c) : TextTables.Missing("AffixList", id);
    }

    // Kind 9: the text of each member in order, one per line.
    readonly string GroupText(Func<AffixMS, string> text)
    {
        var list = Manage.Instance.AffixList;
        var sb = new StringBuilder();
        for (int i = 0; i < (P2?.Count ?? 0); i++)
        {
            if (i > 0)
                sb.Append('\n');
            int id = P2![i];
            sb.Append(id >= 0 && id < list.Count ? text(list[id]) : TextTables.Missing("AffixList", id));
        }
        return sb.ToString();
    }

    readonly string SuitName()
    {
        var suits = Manage.Instance.SuitList;
        return Param >= 0 && Param < suits.Count ? suits[Param].Nme : TextTables.Missing("SuitList", Param);
    }

    // The suit's name, then one line per bonus with the counted pieces; extra pieces count once two are worn.
    readonly string SuitText(Dictionary<int, int> tzn, int addtz)
    {
        var m = Manage.Instance;
        if (Param >= m.SuitList.Count)
            return TextTables.Missing("SuitList", Param);
        var s = m.SuitList[Param];
        int a = tzn != null && tzn.TryGetValue(Param, out int n) ? n : 0;
        int f = a < 2 ? a : a + addtz;
        var sb = new StringBuilder(s.Nme);
        foreach (var u in s.Afs)
        {
            string line = u.Fid >= 0 && u.Fid < m.AffixList.Count
                ? m.AffixList[u.Fid].GetAffixMS(u.V, f < u.N ? "white" : "green")
                : TextTables.Missing("AffixList", u.Fid);
            sb.Append(Fmt("\n{0}({1}/{2})", line, f, u.N));
        }
        return sb.ToString();
    }

    // Enchantment: the enchanted affix's own wording at the enchantment's affix level, in green.
    static string EnchantText(int lv, int flv)
    {
        var m = Manage.Instance;
        if (flv < 0 || flv >= m.EnchantList.Count)
            return TextTables.Missing("EnchantList", flv);
        var e = m.EnchantList[flv];
        if (e.Fid < 0 || e.Fid >= m.AffixList.Count)
            return TextTables.Missing("AffixList", e.Fid);
        var a = m.AffixList[e.Fid];
        return "【大师工艺】" + a.GetAffixMS(m.GetValue(a.K, a.B, lv, e.Flv), "green");
    }

    static string RuneWordText(int lv, int flv, int fl, int addtz)
    {
        var m = Manage.Instance;
        if (flv < 0 || flv >= m.FWResList.Count)
            return TextTables.Missing("FWResList", flv);
        var w = m.FWResList[flv];
        var sb = new StringBuilder("<color=orange>【").Append(w.nme).Append("】</color>");
        for (int i = 0; i < w.afs.Count; i++)
        {
            int id = w.afs[i];
            int alv = i < w.lvs.Count ? w.lvs[i] : 0;
            sb.Append("\n　").Append(id >= 0 && id < m.AffixList.Count
                ? m.AffixList[id].GetAffixMS(lv, alv, new Dictionary<int, int>(), fl, addtz)
                : TextTables.Missing("AffixList", id));
        }
        return sb.ToString();
    }

    static string RuneSocketText(int flv, int fl)
    {
        if (flv == 0)
            return "镶空(空)";
        var m = Manage.Instance;
        if (flv < 1 || flv > m.FWList.Count)
            return TextTables.Missing("FWList", flv - 1);
        var r = m.FWList[flv - 1];
        int v = fl >= 0 && fl < r.v.Count ? r.v[fl] : 0;
        string line = r.af >= 0 && r.af < m.AffixList.Count ? m.AffixList[r.af].GetAffixMS(v, "orange") : TextTables.Missing("AffixList", r.af);
        return "【" + r.nme + "】" + line;
    }

    static string Wrap(string t, string c) => c.Length == 0 ? t : "<color=" + c + ">" + t + "</color>";

    internal static int RoundEven(float x) => (int)Math.Round((double)x, MidpointRounding.ToEven);

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    static string Signed(int v) => v.ToString("+#;-#;0", CultureInfo.InvariantCulture);

    static string Fmt(string format, params object?[] args) => TextTables.Fmt(format, args);
}
