using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Proto.Rules;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>Equipment, enemy and display helpers of the rules.</summary>
public partial class Manage
{
    private static readonly string[] SpecialWords = ["", "吞噬", "晋升", "共鸣", "谐振"];

    /// <summary>The item that record <paramref name="id"/> gives for this seed and these drop parameters; null when the record is missing.</summary>
    public Euip? GetNewEquip(int id, int seed, int lv, int flv, int SaiJiID, int minAfx)
        => EquipRules.GetNewEquip(EquipList, EquipAffixList, id, seed, lv, flv, SaiJiID, minAfx, GameLog.Error);

    /// <summary>
    /// The item of a mail or gift attachment: base roll lvs[0], affix ids[i] at level lvs[i + 1], and
    /// lvs' last entry as the special kind when lvs holds exactly two entries more than ids.
    /// The item is appended to the bag and returned.
    /// </summary>
    public Euip NewEmailEuip(int id, int lv, IList<int> ids, IList<int> lvs)
    {
        var e = new Euip { Id = id, Seed = 0, Lv = lv, Lock = false };
        if (lvs.Count > 0)
        {
            e.Bl = lvs[0];
        }
        else
        {
            GameLog.Missing("EmailItem.data", 0);
        }

        for (var i = 0; i < ids.Count; i++)
        {
            if (i + 1 >= lvs.Count)
            {
                GameLog.Missing("EmailItem.data", i + 1);
                continue;
            }

            e.Fids.Add(ids[i]);
            e.Flvs.Add(lvs[i + 1]);
        }

        if (lvs.Count == ids.Count + 2)
        {
            e.Type = lvs[^1];
        }

        playerData.EL.EL.Add(e);
        return e;
    }

    /// <summary>
    /// The bag items of equipment kind ET (below 0: all; 1 also takes one-handed weapons) that match
    /// every term of findstr, split at "," and "，".
    /// </summary>
    public List<Euip> FineEuip(int ET, string findstr)
    {
        var list = new List<Euip>();
        foreach (var e in playerData.EL.EL)
        {
            if (ET < 0)
            {
                list.Add(e);
                continue;
            }

            if (EquipRecord(e.Id) is not { } d)
            {
                continue;
            }

            var keep = ET == 1 ? d.Type == 1 || (d.Type == 0 && d.Fl == 0) : d.Type == ET;
            if (keep)
            {
                list.Add(e);
            }
        }

        if (findstr.Length == 0)
        {
            return list;
        }

        var strl = findstr.Split([',', '，']);
        return list.FindAll(e => FineOK(strl, e));
    }

    /// <summary>Whether every term matches the item's name, its special-kind word or one of its affix texts.</summary>
    public bool FineOK(string[] strl, Euip eq)
    {
        var name = EquipRecord(eq.Id)?.Nme ?? "";
        var word = BaseStr.TryGetValue("特殊", out var words) && (uint)eq.Type < (uint)words.Length ? words[eq.Type] : null;
        List<string>? texts = null;
        foreach (var term in strl)
        {
            if (name.Contains(term, StringComparison.Ordinal) || term == word)
            {
                continue;
            }

            texts ??= AffixTexts(eq);
            if (!texts.Exists(t => t.Contains(term, StringComparison.Ordinal)))
            {
                return false;
            }
        }

        return true;
    }

    private List<string> AffixTexts(Euip eq)
    {
        var texts = new List<string>(eq.Fids.Count);
        foreach (var f in eq.Fids)
        {
            if ((uint)f >= (uint)AffixList.Count)
            {
                GameLog.Missing("AffixList", f);
                continue;
            }

            texts.Add(AffixList[f].GetAffixMS(0, "red"));
        }

        return texts;
    }

    /// <summary>The item title: name, then the level line with s before the level and the special-kind word.</summary>
    public string GetEuipNme(Euip e, string s)
    {
        var word = (uint)e.Type < (uint)SpecialWords.Length ? SpecialWords[e.Type] : "";
        var name = EquipRecord(e.Id)?.Nme ?? "";
        return string.Format(CultureInfo.InvariantCulture, "{0}\n<size=25>{1}Lv:{2} {3}</size>", name, s, e.Lv, word);
    }

    /// <summary>The quality name of quality 0 to 5; empty for any other value.</summary>
    public string GetPZStr(int i) => i switch
    {
        0 => "普通",
        1 => "<color=#4CFF4C>优秀</color>",
        2 => "<color=#4C80FF>精良</color>",
        3 => "<color=#FFFF4C>稀有</color>",
        4 => "<color=#FF7300>史诗</color>",
        5 => "<color=red>不朽</color>",
        _ => "",
    };

    /// <summary>The grade letter D to SS of grade 0 to 5; the number itself for any other value.</summary>
    public string Talent_Str(short i) => i switch
    {
        0 => "<color=white>D</color>",
        1 => "<color=#4CFF4C>C</color>",
        2 => "<color=#4C80FF>B</color>",
        3 => "<color=#FFFF4C>A</color>",
        4 => "<color=#FF7300>S</color>",
        5 => "<color=red>SS</color>",
        _ => i.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The frame colour of a grade (affix count of an item, stars / 2 of a follower).</summary>
    public Color Talent_Color(int i) => i switch
    {
        0 => new Color(0.8f, 0.8f, 0.8f, 1f),
        1 => new Color(0.6f, 0.9f, 0.4f, 1f),
        2 => new Color(0.4f, 0.7f, 0.9f, 1f),
        3 => new Color(0.9f, 0.9f, 0.4f, 1f),
        4 => new Color(0.9f, 0.75f, 0.4f, 1f),
        5 => new Color(0.9f, 0.4f, 0.4f, 1f),
        _ => new Color(0f, 0f, 0f, 1f),
    };

    /// <summary>The resource bar colour of a class resource kind.</summary>
    public Color Mana_Color(int i) => i switch
    {
        0 => new Color(0.2f, 0.35f, 0.7f, 1f),
        1 => new Color(0.7f, 0.35f, 0.2f, 1f),
        2 => new Color(0.8f, 0.75f, 0.2f, 1f),
        3 => new Color(0.25f, 0.7f, 0.65f, 1f),
        4 => new Color(0.6f, 0.7f, 0.25f, 1f),
        5 => new Color(0.7f, 0.25f, 0.25f, 1f),
        _ => new Color(0f, 0f, 0f, 1f),
    };

    /// <summary>The colour of a star tier 1 to 3; fully transparent for any other tier.</summary>
    public Color GetStarColor(int i) => i switch
    {
        1 => new Color(0.8f, 0.8f, 0.8f, 1f),
        2 => new Color(1f, 0.8f, 0f, 1f),
        3 => new Color(1f, 0.3f, 0f, 1f),
        _ => new Color(0f, 0f, 0f, 0f),
    };

    public Color EnemyColor(byte i) => i switch
    {
        0 => new Color(0.8f, 0.25f, 0.25f, 1f),
        1 => new Color(0.7f, 0.2f, 0.6f, 1f),
        _ => new Color(1f, 1f, 1f, 1f),
    };

    /// <summary>The enemy strength preset {hp, att, tjLv} that field events give the battle.</summary>
    public int[] GetEnemyMore(int et) => et switch
    {
        1 => [40, 20, 0],
        2 => [40, 20, 10],
        3 => [1000, 20, 0],
        _ => [0, 0, 0],
    };

    /// <summary>The picture id of enemy eid: its imgid, or its own id when imgid is 0.</summary>
    public int GetEnemyImgId(int eid)
    {
        if ((uint)eid >= (uint)EnemyList.Count)
        {
            GameLog.Missing("EnemyList", eid);
            return eid;
        }

        var d = EnemyList[eid];
        return d.imgid == 0 ? d.id : d.imgid;
    }

    /// <summary>The picture id of equipment record eid: its Imgid, or its Id when Imgid is 0.</summary>
    public int GetEquipImgId(int eid)
    {
        if (EquipRecord(eid) is not { } d)
        {
            return eid;
        }

        return d.Imgid == 0 ? d.Id : d.Imgid;
    }

    /// <summary>The picture of meal <paramref name="id"/>, or the placeholder when there is none.</summary>
    public Sprite? GetMealImage(int id) => MealImageList.TryGetValue(id, out var s) ? s : MaskSprite;

    /// <summary>Row <paramref name="id"/> of the equipment table; null (logged) when the table lacks it.</summary>
    public EquipData? EquipRecord(int id)
    {
        if ((uint)id < (uint)EquipList.Count)
        {
            return EquipList[id];
        }

        GameLog.Missing("EquipList", id);
        return null;
    }
}
