using System.Text;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The one description of a piece of equipment that every screen shows: one line per base affix at the
/// level of the base roll, the separator, then one line per extra affix at its own level. A worn piece
/// passes its follower's suit table and suit bonus so that suit lines count the worn pieces; any other
/// piece passes an empty table and 0.
/// </summary>
public static class EquipText
{
    public const string Divider = "<size=10>———————————————————————————————————— \n</size>";

    /// <summary>The affix lines of <paramref name="e"/>, each ending in a line break.</summary>
    public static string Affixes(Manage m, Euip e, Dictionary<int, int> tzn, int adt)
    {
        if (e.Id < 0 || e.Id >= m.EquipList.Count)
            return TextTables.Missing("EquipList", e.Id) + "\n";
        var d = m.EquipList[e.Id];
        return Affixes(m, d, e.Lv, e.Bl, e.Fids, k => e.Flvs[k], tzn, adt);
    }

    /// <summary>
    /// The workshop's lines of <paramref name="e"/>: as <see cref="Affixes(Manage, Euip, Dictionary{int, int}, int)"/>
    /// with no suit table, each line followed by " Lv:" and its level (the base roll for base affixes), except the
    /// socket, rune-word and enchantment lines.
    /// </summary>
    public static string AffixesWithLevels(Manage m, Euip e)
    {
        if (e.Id < 0 || e.Id >= m.EquipList.Count)
            return TextTables.Missing("EquipList", e.Id) + "\n";
        return Affixes(m, m.EquipList[e.Id], e.Lv, e.Bl, e.Fids, k => e.Flvs[k], new Dictionary<int, int>(), 0, levels: true);
    }

    /// <summary>
    /// The affix lines of a piece of record <paramref name="d"/> at item level <paramref name="lv"/> with base roll
    /// <paramref name="bl"/> and the extra affixes <paramref name="fids"/> at the levels <paramref name="flv"/> gives;
    /// <paramref name="levels"/> adds each line's level.
    /// </summary>
    public static string Affixes(Manage m, EquipData d, int lv, int bl, IList<int> fids, Func<int, int> flv,
        Dictionary<int, int> tzn, int adt, bool levels = false)
    {
        var sb = new StringBuilder();
        int baseLevel = (int)MathF.Ceiling(d.BaseLv * bl / 100f);
        foreach (int id in d.Baseid)
            sb.Append(Line(m, (short)id, lv, baseLevel, d.Fl, tzn, adt, levels ? bl : null));
        sb.Append(Divider);
        for (int i = 0; i < fids.Count; i++)
        {
            bool shown = levels && fids[i] is not (AffixMS.RuneSocketId or AffixMS.RuneWordId or AffixMS.EnchantId);
            sb.Append(Line(m, fids[i], lv, flv(i), d.Fl, tzn, adt, shown ? flv(i) : null));
        }
        return sb.ToString();
    }

    private static string Line(Manage m, int id, int lv, int flv, int fl, Dictionary<int, int> tzn, int adt, int? shown = null) =>
        (id >= 0 && id < m.AffixList.Count
            ? m.AffixList[id].GetAffixMS(lv, flv, tzn, fl, adt)
            : TextTables.Missing("AffixList", id))
        + (shown is { } v ? " Lv:" + v.ToString(System.Globalization.CultureInfo.InvariantCulture) : "") + "\n";
}
