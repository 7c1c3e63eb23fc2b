using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Rules;

/// <summary>
/// The loot upgrade by video (2/6): the base roll and the affix levels of a dropped item become the
/// upgrade level. Client and server apply the same rule.
/// </summary>
public static class LootUpgrade
{
    /// <summary>Affix id of a rune word; its level names the rune word.</summary>
    public const int RuneWord = 148;

    /// <summary>Affix id of an enchantment; its level names the enchantment.</summary>
    public const int Enchantment = 192;

    /// <summary>
    /// Raises <paramref name="item"/>'s base roll and affix levels to <paramref name="level"/>. The
    /// levels of rune sockets, rune words and enchantments are not strengths but references (an empty
    /// or filled socket, a rune word, an enchantment) and stay as they are.
    /// </summary>
    public static void Apply(Euip item, int level)
    {
        ArgumentNullException.ThrowIfNull(item);
        item.Bl = level;
        for (int i = 0; i < item.Flvs.Count; i++)
        {
            int affix = i < item.Fids.Count ? item.Fids[i] : -1;
            if (affix is not (EquipRules.RuneSocket or RuneWord or Enchantment))
            {
                item.Flvs[i] = level;
            }
        }
    }
}
