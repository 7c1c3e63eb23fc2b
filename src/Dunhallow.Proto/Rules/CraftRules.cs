using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Rules;

/// <summary>
/// The shape of a piece made in the crafting workshop, shared by the minigame that builds it and the
/// server that stores it.
/// </summary>
public static class CraftRules
{
    /// <summary>The cap of the base roll and the affix levels for ordinary quality gains.</summary>
    public const int OrdinaryCap = 99;

    /// <summary>The cap for gains beyond the ordinary one.</summary>
    public const int BreakthroughCap = 150;

    /// <summary>The seed every crafted piece carries.</summary>
    public const int Seed = 1;

    /// <summary>
    /// The pool of random affixes: the affixes of the equipment kind, then those of its part, then the
    /// record's own extras, with one occurrence of each fixed affix removed. A missing kind or part adds
    /// nothing.
    /// </summary>
    public static List<int> AffixPool(EquipData equip, IReadOnlyList<EquipPatrData> pools)
    {
        ArgumentNullException.ThrowIfNull(equip);
        ArgumentNullException.ThrowIfNull(pools);
        var pool = new List<int>();
        if (equip.Type >= 0 && equip.Type < pools.Count)
        {
            var kind = pools[equip.Type];
            pool.AddRange(kind.Afx);
            if (equip.Part >= 0 && equip.Part < kind.Types_.Count)
            {
                pool.AddRange(kind.Types_[equip.Part].Afx);
            }
        }
        pool.AddRange(equip.AddAfx);
        foreach (int id in equip.Mustid)
        {
            pool.Remove(id);
        }
        return pool;
    }

    /// <summary>
    /// Why <paramref name="piece"/> cannot have come out of the minigame for <paramref name="equip"/>, or null
    /// when it can: the seed, kind and lock of a new piece, the quality caps, at most five affixes with one
    /// level each, the fixed affixes first and in order, the rest drawn from the pool without repetition.
    /// Level and season are the caller's to check.
    /// </summary>
    public static string? Problem(Euip piece, EquipData equip, IReadOnlyList<EquipPatrData> pools)
    {
        ArgumentNullException.ThrowIfNull(piece);
        if (piece.Id != equip.Id)
        {
            return "the piece is not the blueprint's equipment";
        }
        if (piece.Seed != Seed || piece.Type != Items.KindNone || piece.Lock)
        {
            return "a crafted piece has seed 1, no special kind and no lock";
        }
        if (piece.Bl is < 0 or > BreakthroughCap)
        {
            return "base quality beyond the caps";
        }
        if (piece.Fids.Count != piece.Flvs.Count)
        {
            return "affix ids and levels differ in number";
        }
        if (piece.Fids.Count > EquipRules.MaxAffixes)
        {
            return "more than five affixes";
        }
        if (piece.Flvs.Any(l => l is < 0 or > BreakthroughCap))
        {
            return "an affix level beyond the caps";
        }
        var pool = AffixPool(equip, pools);
        for (int i = 0; i < piece.Fids.Count; i++)
        {
            int id = piece.Fids[i];
            if (i < equip.Mustid.Count)
            {
                if (id != equip.Mustid[i])
                {
                    return "the fixed affixes do not come first";
                }
            }
            else if (!pool.Remove(id))
            {
                return "affix " + id + " is not in the pool";
            }
        }
        return null;
    }
}
