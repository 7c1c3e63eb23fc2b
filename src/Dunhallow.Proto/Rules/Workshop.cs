using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Rules;

/// <summary>
/// The equipment workshop and the free-equipment builder, the same on both ends: which pieces may be fused, the
/// costs, where a request's piece lives, and what each operation makes of the piece.
///
/// Outcomes the server decides. Every roll draws from a <see cref="SeededRandom"/> seeded by <see cref="SeedOf"/>:
/// a hash of the worked piece (id, seed, level, base roll, kind, affixes and levels) and of the operation (the
/// material's seed and affixes, the item or enchantment id), so the same request on the same piece always gives the
/// same piece. "Raise" means + a roll of 1 to 10, never above 99. Strength affixes are the extra affixes other than
/// sockets (138), rune words (148) and enchantments (192), whose levels are references, not strengths.
/// <list type="bullet">
/// <item>Fusion: the base roll becomes the greater of both pieces' rolls. A devouring material (kind 1) hands over
/// its first strength affix the piece lacks, at the material's level, while the piece has fewer than 5 affixes;
/// otherwise (and for any other material) one strength affix of the piece, drawn at random, is raised, or the base
/// roll when it has none.</item>
/// <item>Rune socket: the first empty socket holds the rune (level rune id + 1); nothing else changes.</item>
/// <item>Processing: 23 adds an empty socket; 24 raises the base roll; 25 draws a new base roll from the current
/// one to 99; 26 raises one strength affix drawn at random; 27 raises every strength affix by 1 to 3 each;
/// 28 raises the piece's level by 1 (at most 100); 29 draws a new level, from the current one to 99, for one strength
/// affix drawn at random; 30 adds an affix drawn from the piece's own pools that it lacks, at a level of 1 to 99.
/// An item that would change nothing (a full piece, no strength affix, nothing left to raise) is refused.</item>
/// <item>Enchanting: the piece holds one enchantment, affix 192 whose level is the enchantment's id; a new one
/// replaces the old or is added while the piece has fewer than 5 affixes.</item>
/// </list>
/// </summary>
public static class Workshop
{
    public const int FusionBaseCost = 100;
    public const int DevourFusionCost = 10000;
    public const int SocketCost = 200;
    public const int ProcessCost = 200;

    /// <summary>The blessing crystal a free piece costs.</summary>
    public const int BlessingCrystal = Records.BlessingCrystal;

    /// <summary>Item level of a free piece: the world level.</summary>
    public const int WorldLevel = 30;

    /// <summary>Base roll and affix level of a free piece.</summary>
    public const int BestRoll = 99;

    public const int MaxLevel = 99;
    public const int MaxItemLevel = 100;

    /// <summary>Slots of the free-equipment builder.</summary>
    public const int FreeSlots = EquipRules.MaxAffixes;

    /// <summary>Whether <paramref name="affix"/> is a strength (its level is not a reference).</summary>
    public static bool IsStrength(int affix) =>
        affix is not (Items.RuneSocketAffix or Items.RuneWordAffix or Items.EnchantmentAffix);

    /// <summary>A piece has an extra affix 138, filled or empty.</summary>
    public static bool HasSocket(Euip piece) => piece.Fids.Contains(Items.RuneSocketAffix);

    /// <summary>
    /// The bag pieces that can be fused into <paramref name="piece"/>, in bag order: same kind and part, not
    /// locked, not the piece itself, no devouring piece while the piece has no extra affixes, and at least as many
    /// extra affixes as the piece unless special.
    /// </summary>
    public static List<Euip> FusionCandidates(Euip piece, IEnumerable<Euip> bag, IReadOnlyList<EquipData> table)
    {
        var list = new List<Euip>();
        if (!Known(piece, table))
            return list;
        var d = table[piece.Id];
        foreach (var p in bag)
        {
            if (!Known(p, table) || ReferenceEquals(p, piece) || p.Lock)
                continue;
            var pd = table[p.Id];
            if (pd.Type != d.Type || pd.Part != d.Part)
                continue;
            if (p.Type == Items.KindDevour && piece.Fids.Count == 0)
                continue;
            if (p.Fids.Count >= piece.Fids.Count || p.Type != Items.KindNone)
                list.Add(p);
        }
        return list;
    }

    /// <summary>The gold a fusion costs: 10000 with a devouring material, else 100 plus the piece's affix levels.</summary>
    public static int FusionCost(Euip piece, Euip material) =>
        material.Type == Items.KindDevour ? DevourFusionCost : FusionBaseCost + piece.Flvs.Sum();

    /// <summary>Why <paramref name="piece"/> cannot be reworked at all (rune word, kinds 1 and 2); null when it can.</summary>
    public static string? ReworkProblem(Euip piece) => Items.CanRework(piece) ? null : "the piece cannot be reworked";

    /// <summary>
    /// The piece a request names: bag position <paramref name="reid"/> with the tail [1], or slot
    /// <paramref name="reid"/> of follower f with the tail [0, f]; null when there is none.
    /// </summary>
    public static Euip? Target(PlayerData record, int reid, IReadOnlyList<int> tail)
    {
        if (tail.Count == 1 && tail[0] == 1)
        {
            var bag = record.EL.EL;
            return reid >= 0 && reid < bag.Count && !Records.IsEmpty(bag[reid]) ? bag[reid] : null;
        }
        return BagRules.LockTarget(record, tail.Count == 2 ? [reid, tail[0], tail[1]] : [-1]);
    }

    /// <summary>Stores <paramref name="piece"/> where <see cref="Target"/> found the old one.</summary>
    public static void Store(PlayerData record, int reid, IReadOnlyList<int> tail, Euip piece)
    {
        if (Target(record, reid, tail) is null)
            throw new InvalidOperationException("The request names no piece.");
        if (tail.Count == 1)
            record.EL.EL[reid] = piece;
        else
            record.RL.Rl[tail[1]].Euips[reid] = piece;
    }

    /// <summary>The hash that seeds an operation's rolls on <paramref name="piece"/>; <paramref name="salt"/> names the operation.</summary>
    public static int SeedOf(Euip piece, params int[] salt)
    {
        unchecked
        {
            int h = (int)2166136261;
            void Mix(int v) => h = (h ^ v) * 16777619;
            Mix(piece.Id); Mix(piece.Seed); Mix(piece.Lv); Mix(piece.Bl); Mix(piece.Type);
            foreach (int f in piece.Fids) Mix(f);
            foreach (int l in piece.Flvs) Mix(l);
            foreach (int s in salt) Mix(s);
            return h;
        }
    }

    /// <summary>The fused piece (a new object); <paramref name="piece"/> and <paramref name="material"/> stay as they are.</summary>
    public static Euip Fuse(Euip piece, Euip material)
    {
        var salt = new List<int> { 1, material.Id, material.Seed, material.Bl, material.Type };
        salt.AddRange(material.Fids);
        salt.AddRange(material.Flvs);
        var rnd = new SeededRandom(SeedOf(piece, [.. salt]));
        var e = piece.Clone();
        e.Bl = Math.Max(e.Bl, material.Bl);
        if (material.Type == Items.KindDevour && e.Fids.Count < EquipRules.MaxAffixes)
        {
            for (int i = 0; i < material.Fids.Count && i < material.Flvs.Count; i++)
            {
                int f = material.Fids[i];
                if (IsStrength(f) && !e.Fids.Contains(f))
                {
                    e.Fids.Add(f);
                    e.Flvs.Add(Math.Clamp(material.Flvs[i], 1, MaxLevel));
                    return e;
                }
            }
        }
        var strong = Strengths(e);
        if (strong.Count == 0)
            e.Bl = Raise(e.Bl, rnd);
        else
        {
            int k = strong[rnd.Range(0, strong.Count)];
            e.Flvs[k] = Raise(e.Flvs[k], rnd);
        }
        return e;
    }

    /// <summary>The piece with its first empty socket holding <paramref name="rune"/>; null when it has no empty socket.</summary>
    public static Euip? Socket(Euip piece, int rune)
    {
        int k = Items.FirstEmptySocket(piece);
        if (k < 0)
            return null;
        var e = piece.Clone();
        e.Flvs[k] = rune + 1;
        return e;
    }

    /// <summary>What the workshop shows before socketing: the socketed piece, not locked and of no special kind.</summary>
    public static Euip? SocketPreview(Euip piece, int rune)
    {
        var e = Socket(piece, rune);
        if (e is null)
            return null;
        e.Lock = false;
        e.Type = Items.KindNone;
        return e;
    }

    /// <summary>
    /// The piece after processing item <paramref name="item"/> (23 to 30); null when the item does not apply.
    /// <paramref name="pools"/> are the affix pools (<c>EquipAffixList</c>), used by item 30.
    /// </summary>
    public static Euip? Process(Euip piece, int item, IReadOnlyList<EquipData> table, IReadOnlyList<EquipPatrData> pools)
    {
        if (item is < Records.FirstMaterial or > Records.LastMaterial || !Known(piece, table))
            return null;
        var rnd = new SeededRandom(SeedOf(piece, 7, item));
        var e = piece.Clone();
        var strong = Strengths(e);
        bool room = e.Fids.Count < EquipRules.MaxAffixes;
        switch (item)
        {
            case 23:
                if (HasSocket(e) || !room)
                    return null;
                e.Fids.Add(Items.RuneSocketAffix);
                e.Flvs.Add(0);
                return e;
            case 24:
                if (e.Bl >= MaxLevel)
                    return null;
                e.Bl = Raise(e.Bl, rnd);
                return e;
            case 25:
                if (e.Bl >= MaxLevel)
                    return null;
                e.Bl = rnd.Range(e.Bl, MaxLevel + 1);
                return e;
            case 26:
            case 29:
                strong.RemoveAll(k => e.Flvs[k] >= MaxLevel);
                if (strong.Count == 0)
                    return null;
                int pick = strong[rnd.Range(0, strong.Count)];
                e.Flvs[pick] = item == 26 ? Raise(e.Flvs[pick], rnd) : rnd.Range(e.Flvs[pick], MaxLevel + 1);
                return e;
            case 27:
                strong.RemoveAll(k => e.Flvs[k] >= MaxLevel);
                if (strong.Count == 0)
                    return null;
                foreach (int k in strong)
                    e.Flvs[k] = Math.Min(MaxLevel, e.Flvs[k] + rnd.Range(1, 4));
                return e;
            case 28:
                if (e.Lv >= MaxItemLevel)
                    return null;
                e.Lv++;
                return e;
            default:
                if (!room)
                    return null;
                var d = table[e.Id];
                var fresh = PoolAffixes(d, pools).Where(a => IsStrength(a) && !e.Fids.Contains(a)).Distinct().ToList();
                if (fresh.Count == 0)
                    return null;
                e.Fids.Add(fresh[rnd.Range(0, fresh.Count)]);
                e.Flvs.Add(rnd.Range(1, MaxLevel + 1));
                return e;
        }
    }

    /// <summary>The piece enchanted with enchantment <paramref name="id"/>; null when it has no room for one.</summary>
    public static Euip? Enchant(Euip piece, int id)
    {
        var e = piece.Clone();
        int k = e.Fids.IndexOf(Items.EnchantmentAffix);
        if (k >= 0 && k < e.Flvs.Count)
            e.Flvs[k] = id;
        else if (e.Fids.Count < EquipRules.MaxAffixes)
        {
            e.Fids.Add(Items.EnchantmentAffix);
            e.Flvs.Add(id);
        }
        else
            return null;
        return e;
    }

    /// <summary>
    /// Whether an owned artisan offers enchantment <paramref name="id"/> for class <paramref name="itemClass"/>:
    /// an offer (level needed, class, enchantment) of an artisan whose level in <paramref name="levels"/> is at
    /// least the one needed.
    /// </summary>
    public static bool Offered(IEnumerable<(int Artisan, int Level, int Class, int Enchant)> offers, IReadOnlyList<int> levels, int itemClass, int id) =>
        offers.Any(o => o.Enchant == id && o.Class == itemClass && o.Artisan >= 0 && o.Artisan < levels.Count
                        && levels[o.Artisan] > 0 && levels[o.Artisan] >= o.Level);

    /// <summary>
    /// The builder's candidate list for one slot of row <paramref name="d"/>: the kind's pool, the part's pool, the
    /// row's own affixes and the weighted lists, each in order; one occurrence removed per fixed affix and per
    /// slot value in <paramref name="slots"/> (empty slots' −1 included); −1 in front and a socket at the end when
    /// none is left.
    /// </summary>
    public static List<int> FreeCandidates(EquipData d, IReadOnlyList<EquipPatrData> pools, IReadOnlyList<int> slots)
    {
        var list = PoolAffixes(d, pools);
        foreach (int id in d.Mustid)
            list.Remove(id);
        foreach (int id in slots)
            list.Remove(id);
        list.Insert(0, -1);
        if (!list.Contains(Items.RuneSocketAffix))
            list.Add(Items.RuneSocketAffix);
        return list;
    }

    /// <summary>The slots a row fixes: its <c>Mustid</c> in order, −1 for the free rest.</summary>
    public static int[] FixedSlots(EquipData d) =>
        [.. Enumerable.Range(0, FreeSlots).Select(i => i < d.Mustid.Count ? d.Mustid[i] : -1)];

    /// <summary>The piece the builder makes: locked, seed 0, world level, base roll 99, the chosen slots in order.</summary>
    public static Euip FreePiece(int row, int kind, IEnumerable<int> slots)
    {
        var e = new Euip { Id = row, Lock = true, Seed = 0, Lv = WorldLevel, Bl = BestRoll, Type = kind };
        foreach (int id in slots.Where(s => s >= 0))
        {
            e.Fids.Add(id);
            e.Flvs.Add(id is Items.RuneSocketAffix or Items.RuneWordAffix ? 0 : BestRoll);
        }
        return e;
    }

    /// <summary>
    /// Why a builder request [row, kind, slot ids...] is refused; null when it is valid: the row exists, the kind
    /// is 0 to 4, at most five ids, the row's fixed affixes first in order, and each further id taken from the
    /// candidates left by the ids before it.
    /// </summary>
    public static string? FreeProblem(IReadOnlyList<int> body, IReadOnlyList<EquipData> table, IReadOnlyList<EquipPatrData> pools)
    {
        if (body.Count < 2 || body.Count > 2 + FreeSlots)
            return "not a builder body";
        int row = body[0], kind = body[1];
        if (row < 0 || row >= table.Count || table[row].Id != row)
            return "no equipment row " + row;
        if (kind is < Items.KindNone or > Items.KindHarmonic)
            return "no special kind " + kind;
        var d = table[row];
        var ids = body.Skip(2).ToList();
        if (ids.Count < d.Mustid.Count || !ids.Take(d.Mustid.Count).SequenceEqual(d.Mustid))
            return "the row's fixed affixes are missing";
        var slots = FixedSlots(d);
        for (int i = d.Mustid.Count; i < ids.Count; i++)
        {
            if (ids[i] < 0 || !FreeCandidates(d, pools, slots).Contains(ids[i]))
                return "affix " + ids[i] + " is not a candidate";
            slots[i] = ids[i];
        }
        return null;
    }

    private static List<int> PoolAffixes(EquipData d, IReadOnlyList<EquipPatrData> pools)
    {
        var list = new List<int>();
        if ((uint)d.Type < (uint)pools.Count)
        {
            var p = pools[d.Type];
            list.AddRange(p.Afx);
            if ((uint)d.Part < (uint)p.Types_.Count)
                list.AddRange(p.Types_[d.Part].Afx);
            list.AddRange(d.AddAfx);
            foreach (var w in p.Tsl)
                list.AddRange(w.List);
        }
        else
            list.AddRange(d.AddAfx);
        return list;
    }

    private static List<int> Strengths(Euip e) =>
        [.. Enumerable.Range(0, Math.Min(e.Fids.Count, e.Flvs.Count)).Where(k => IsStrength(e.Fids[k]))];

    private static int Raise(int level, IUniformRandom rnd) => Math.Min(MaxLevel, level + rnd.Range(1, 11));

    private static bool Known(Euip e, IReadOnlyList<EquipData> table) => e.Id >= 0 && e.Id < table.Count;
}
