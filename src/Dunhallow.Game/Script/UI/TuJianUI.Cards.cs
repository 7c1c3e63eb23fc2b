/*
 * Builds the description strings of the handbook's equipment and enemy cards, which EquipCard and
 * EnemyCard place in JJ. EquipText and EnemyText each fill one StringBuilder and hand it to
 * AffixLines or SkillSentence, which append in place, so the order of calls is the order of the
 * text. Names and numbers come from the tables held by Manage.Instance, which must be loaded
 * first. Ids are range-checked before they index a table list, and a miss goes to
 * TextTables.Missing. Nothing is kept between calls.
 */
using System.Globalization;
using System.Text;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

// The texts of the handbook's cards: an equipment type with its affix lists, an enemy with its skills in sentences.
public partial class TuJianUI
{
    /// <summary>Item level and affix level at which the card's affix lines are written.</summary>
    public const int CardLevel = 30;
    /// <summary>
    /// Used for each affix list except the base one, whose level EquipText scales by BaseLv.
    /// </summary>
    public const int CardAffixLevel = 99;

    /// <summary>Duration given to the status effects an enemy starts a battle with.</summary>
    public const int StartEffectTime = 999;

    /// <summary>
    /// Indexed by a skill's tra, so the order is part of the data format; SkillSentence shows no
    /// word for an index past the end.
    /// </summary>
    private static readonly string[] TargetWords = ["仇恨目标", "随机目标", "距离最远的非坦克目标", "距离最近的非坦克目标", "随机位置"];

    /// <summary>
    /// The invariant culture keeps the decimal point in formats such as F1 and F2 the same on every
    /// system.
    /// </summary>
    private static string F(string format, params object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);

    private static string Base(int i) => TextTables.Str("E基本属性", i);

    /// <summary>The description of equipment type <paramref name="e"/>: recovery time, base, fixed, pool, weighted-group and extra affixes.</summary>
    public static string EquipText(EquipData e)
    {
        var m = Manage.Instance;
        var sb = new StringBuilder();
        if (e.Mtm > 0)
            sb.Append(F("恢复时间：{0}", e.Mtm));
        if (e.Baseid.Count > 0)
        {
            sb.Append("\n基底词缀：");
            // BaseLv is a percentage of level 99, rounded up: 50 gives 49.5 and so 50, 100 gives
            // 99. Dividing by 100.0 rather than 100 keeps the fraction that Ceiling needs.
            AffixLines(sb, e.Baseid, e.Fl, (int)Math.Ceiling(e.BaseLv * 99 / 100.0));
        }
        else
        {
            sb.Append("\n基底词缀：无");
        }
        if (e.Mustid.Count > 0)
        {
            sb.Append("\n必定出现词缀：");
            AffixLines(sb, e.Mustid, e.Fl, CardAffixLevel);
        }
        sb.Append("\n可能出现的词缀：");
        // Type selects the affix pool. When it is out of range the heading stays without lines,
        // and the extra affixes below are still written.
        if (e.Type < 0 || e.Type >= m.EquipAffixList.Count)
        {
            TextTables.Missing("EquipAffixs", e.Type);
        }
        else
        {
            var p = m.EquipAffixList[e.Type];
            AffixLines(sb, p.Afx, e.Fl, CardAffixLevel);
            // The part's own affixes follow those shared by the whole type; a bad Part skips only
            // this layer, and the weighted groups still come.
            if (e.Part >= 0 && e.Part < p.Types_.Count)
                AffixLines(sb, p.Types_[e.Part].Afx, e.Fl, CardAffixLevel);
            else
                TextTables.Missing("EquipAffixs.Types", e.Part);
            foreach (var w in p.Tsl)
            {
                sb.Append(F("\n可能出现的特殊词缀组：{0}%", w.Weight));
                AffixLines(sb, w.List, e.Fl, CardAffixLevel);
            }
        }
        if (e.AddAfx.Count > 0)
        {
            sb.Append("\n额外可能出现的词缀：");
            AffixLines(sb, e.AddAfx, e.Fl, CardAffixLevel);
        }
        return sb.ToString();
    }

    private static void AffixLines(StringBuilder sb, IEnumerable<int> ids, int fl, int flv)
    {
        var affixes = Manage.Instance.AffixList;
        foreach (int a in ids)
        {
            // A bad id costs only its own line; the rest of the list is still written.
            if (a < 0 || a >= affixes.Count)
            {
                TextTables.Missing("Affixs", a);
                continue;
            }
            // Each line starts with its own break, so callers append headings without a trailing
            // one. Each affix gets a new empty dictionary, so no entries carry over to the next.
            sb.Append('\n').Append(affixes[a].GetAffixMS(CardLevel, flv, new Dictionary<int, int>(), fl, 0));
        }
    }

    /// <summary>The description of enemy <paramref name="e"/>: base line, death effect, extra attributes, skills and drops.</summary>
    public static string EnemyText(EnemyData e)
    {
        var m = Manage.Instance;
        var sb = new StringBuilder(F("基础属性：\n生命{0}% 攻击{1}% 速度{2}%", e.hp, e.att, e.spd));
        if (e.wy != 0)
            sb.Append("\n亡语：").Append(e.wy switch { 1 => "死亡后队友伤害增加", 2 => "死亡会队友恢复最大生命", _ => "" });
        if (e.add.Count > 0)
        {
            sb.Append("\n额外属性：\n");
            // A non-zero a makes t a status effect id and v a percentage of base attribute 1;
            // otherwise t is a row of the final attribute table and v its value.
            sb.AppendJoin(" ", e.add.Select(x => x.a != 0
                ? "开始战斗后，触发" + BuffSentence(x.t, F("{0}x{1}%", Base(1), x.v), StartEffectTime)
                : TextTables.Format("E最终属性", x.t, x.v)));
        }
        sb.Append("\n技能：");
        foreach (short id in e.sk)
        {
            if (id < 0 || id >= m.EnemySkillList.Count)
            {
                TextTables.Missing("EnemySkills", id);
                continue;
            }
            SkillSentence(sb, m.EnemySkillList[id]);
        }
        if (e.more.Count > 0)
        {
            sb.Append("\n额外掉落：");
            foreach (var d in e.more)
            {
                // The type decides which table the id belongs to. A type not listed gives null,
                // which leaves the drop out.
                string? name = d.type switch
                {
                    0 => d.id >= 0 && d.id < m.ItemList.Count ? m.ItemList[d.id].nme : TextTables.Missing("Items", d.id),
                    1 => d.id >= 0 && d.id < m.EquipList.Count ? m.EquipList[d.id].Nme : TextTables.Missing("Equips", d.id),
                    3 => d.id >= 0 && d.id < m.FWList.Count ? m.FWList[d.id].nme : TextTables.Missing("FWs", d.id),
                    _ => null,
                };
                // The chance is stored in tenths of a percent: 125 shows as 12.5%, 5 as 0.5%.
                if (name is not null)
                    sb.Append(F("\n{0} {1:F1}%", name, d.t / 10f));
            }
        }
        return sb.ToString();
    }

    private static string BuffName(int id) =>
        id >= 0 && id < Manage.Instance.BuffList.Count ? Manage.Instance.BuffList[id].nme : TextTables.Missing("Buffs", id);

    private static string BuffSentence(int id, string value, float tim) =>
        id >= 0 && id < Manage.Instance.BuffList.Count ? Manage.Instance.BuffList[id].GetMS(value, tim, "") : TextTables.Missing("Buffs", id);

    /// <summary>One enemy skill as a sentence: targets, damage and heal terms, status effects, modifiers, the closing note.</summary>
    public static void SkillSentence(StringBuilder sb, ESkillData k)
    {
        sb.Append('\n').Append(k.nme).Append(":对");
        // Only the default branch below uses this word; for shape 4 the same tra is a count, so 3
        // there means three random targets or positions.
        string word = k.tra < TargetWords.Length ? TargetWords[k.tra] : "";
        switch (k.shape)
        {
            case 4:
                sb.Append(F(k.lck != 0 ? "随机{0}个位置" : "随机{0}个目标", k.tra)).Append(F("附近{0}码范围", k.size));
                break;
            case 1:
                sb.Append("全体目标");
                break;
            default:
                sb.Append(word);
                if (k.shape == 2)
                    sb.Append(F("附近{0}码范围", k.size));
                break;
        }
        if (k.dal.Count > 0)
        {
            sb.Append("造成");
            foreach (var t in k.dal)
                sb.Append(F("{0}*{1}点{2}", Base(t.a), t.v, TextTables.Str("伤害属性", t.t)));
            // The full stop waits when heal terms follow, because they continue the sentence and
            // close it themselves.
            if (k.rel.Count == 0)
                sb.Append('。');
        }
        if (k.rel.Count > 0)
        {
            sb.Append("，并");
            foreach (var t in k.rel)
                sb.Append(F("{0}*{1}点{2}", Base(t.a), t.v, TextTables.Str("治疗类型", t.t)));
            sb.Append('。');
        }
        foreach (var b in k.buff)
        {
            // A chance of 100 or more counts as certain and is not mentioned; 30 is written as
            // 30%.
            if (b.hit <= 99)
                sb.Append(F("{0}%概率", b.hit));
            string d = BuffSentence(b.id, F("{0}x{1}%", Base(b.a), b.v), b.tim);
            string name = BuffName(b.id);
            string kind = b.id >= 0 && b.id < Manage.Instance.BuffList.Count
                ? TextTables.Str("伤害属性", Manage.Instance.BuffList[b.id].fj)
                : "";
            // Types 0 to 3 embed the full effect sentence, while 4 to 7 describe a placed area by
            // name and radius. In 5 to 7, v is printed as a plain amount, not as a percentage of
            // an attribute.
            sb.Append(b.type switch
            {
                0 => F("对自身施加{0}", d),
                1 => k.shape switch
                {
                    2 => F("对目标和周围{0}码的敌人施加{1}", k.size, d),
                    1 => F("对敌方全体目标施加{0}", d),
                    0 => F("对敌方单体目标施加{0}", d),
                    _ => "",
                },
                2 => "对我方" + F(k.shape != 0 ? "全体目标施加{0}" : "单体目标施加{0}", d),
                3 => F("对命中目标施加{0}", d),
                4 => F("在目标位置释放一个{0}码的【{1}】区域", k.size, name),
                5 => F("在目标位置释放一个{0}码的【{1}】，对触发陷阱的目标造成{2}点{3}", k.size, name, b.v, kind),
                6 => F("在目标位置释放一个{0}码的【{1}】，若该陷阱被触发，则对敌方全体造成{2}点{3}", k.size, name, b.v, kind),
                7 => F("在目标位置释放一个{0}码的【{1}】，持续时间结束后，对敌方全体造成{2}点{3}", k.size, name, b.v, kind),
                _ => "",
            });
            // Added whichever wording was chosen, with two decimals: 3 becomes 3.00.
            sb.Append(F("，持续{0:F2}秒。", b.tim));
        }
        foreach (var x in k.add)
        {
            if (x.a != 0)
                continue;
            // The sign picks the wording and is dropped from the number: 20 reads as 20% more
            // damage, -20 as 20% less.
            sb.Append(x.v >= 1
                ? F("当目标存在【{0}】状态时，受到该技能的伤害增加{1}%", BuffName(x.t), x.v)
                : F("当目标存在【{0}】状态时，受到该技能的伤害降低{1}%", BuffName(x.t), -x.v));
        }
        sb.Append(k.cate switch
        {
            1 => "（该技能会被命中的第一个目标阻挡）",
            2 => "（该技能会命中路线上的所有目标）",
            3 => "（该技能的伤害会被所有命中目标分摊）",
            _ => "",
        });
    }
}
