using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Rules;

/// <summary>
/// The rule by which an item of equipment follows from its equipment record, its seed and its drop
/// parameters. Client and server share it; the order of the draws is part of the rule.
/// </summary>
public static class EquipRules
{
    /// <summary>Affix id of a rune socket; level 0 is an empty socket.</summary>
    public const int RuneSocket = 138;

    /// <summary>Most affixes an item holds.</summary>
    public const int MaxAffixes = 5;

    /// <summary>Generates with a generator seeded by <paramref name="seed"/>.</summary>
    public static Euip? GetNewEquip(
        IReadOnlyList<EquipData> equips, IReadOnlyList<EquipPatrData> pools,
        int id, int seed, int lv, int flv, int saiJiID, int minAfx, Action<string>? log = null)
        => GetNewEquip(equips, pools, id, seed, lv, flv, saiJiID, minAfx, new SeededRandom(seed), log);

    /// <summary>
    /// Generates the item of record <paramref name="id"/>; null (and one log line) when the record
    /// does not exist. A missing pool entry counts as an empty pool.
    /// </summary>
    public static Euip? GetNewEquip(
        IReadOnlyList<EquipData> equips, IReadOnlyList<EquipPatrData> pools,
        int id, int seed, int lv, int flv, int saiJiID, int minAfx, IUniformRandom rnd, Action<string>? log = null)
    {
        if ((uint)id >= (uint)equips.Count)
        {
            log?.Invoke($"EquipList[{id}] 不存在，未生成装备");
            return null;
        }

        var d = equips[id];
        var e = new Euip { Id = id, Seed = seed, Lv = lv, Sj = saiJiID, Lock = false, Type = 0 };
        e.Bl = rnd.Range(0, 100);

        var weighted = new List<ListWeight>();
        var plain = new List<int>();
        if ((uint)d.Type < (uint)pools.Count)
        {
            var p = pools[d.Type];
            weighted.AddRange(p.Tsl);
            plain.AddRange(p.Afx);
            if ((uint)d.Part < (uint)p.Types_.Count)
            {
                plain.AddRange(p.Types_[d.Part].Afx);
            }
            else
            {
                log?.Invoke($"EquipAffixList[{d.Type}].Types[{d.Part}] 不存在，已跳过");
            }
        }
        else
        {
            log?.Invoke($"EquipAffixList[{d.Type}] 不存在，已跳过");
        }

        foreach (var a in d.AddAfx)
        {
            plain.Add((short)a);
        }

        e.Fids.Clear();
        e.Flvs.Clear();
        foreach (var m in d.Mustid)
        {
            e.Fids.Add((short)m);
            e.Flvs.Add(rnd.Range(0, 100));
            plain.Remove(m);
        }

        while (e.Fids.Count < MaxAffixes)
        {
            // Nothing can be added any more, yet the item is short of minAfx: the rounds would never end.
            if (e.Fids.Count < minAfx && plain.Count == 0 && !weighted.Exists(w => w.Weight > 0))
            {
                log?.Invoke($"装备{id}的词缀池已空，词缀数{e.Fids.Count}低于{minAfx}");
                break;
            }

            var r = rnd.Range(0, 2);
            if (r == 1 && e.Fids.Count >= minAfx)
            {
                break;
            }

            if (weighted.Count > 0)
            {
                var w = weighted[rnd.Range(0, weighted.Count)];
                var roll = rnd.Range(0, 100);
                if (roll < w.Weight)
                {
                    if (w.List.Count > 0)
                    {
                        e.Fids.Add(w.List[rnd.Range(0, w.List.Count)]);
                        e.Flvs.Add(rnd.Range(0, 100));
                    }
                    else
                    {
                        log?.Invoke($"装备{id}的特殊词缀组为空，已跳过");
                    }

                    weighted.Remove(w);
                    continue;
                }
            }

            if (plain.Count > 0)
            {
                var c = plain[rnd.Range(0, plain.Count)];
                e.Fids.Add(c);
                e.Flvs.Add(rnd.Range(0, 100));
                plain.Remove(c);
            }
        }

        var n = e.Fids.Count;
        if (minAfx != 0)
        {
            if (rnd.Range(0, 100) < 5 * minAfx)
            {
                e.Type = 3;
                for (var i = e.Fids.Count - 1; i >= 1; i--)
                {
                    e.Fids.RemoveAt(i);
                    e.Flvs.RemoveAt(i);
                }

                AddSockets(e, 4);
                return e;
            }
        }
        else if (n == 0)
        {
            if (rnd.Range(0, 100) < 2)
            {
                e.Type = 2;
                return e;
            }
        }
        else if (n == 1)
        {
            if (flv > 1 && rnd.Range(0, 100) < 10)
            {
                e.Type = 1;
                return e;
            }

            if (rnd.Range(0, 100) == 0)
            {
                e.Type = 3;
                AddSockets(e, 4);
                return e;
            }
        }

        while (e.Fids.Count < MaxAffixes)
        {
            if (rnd.Range(0, 100) > 4)
            {
                break;
            }

            AddSockets(e, 1);
        }

        return e;
    }

    private static void AddSockets(Euip e, int count)
    {
        for (var i = 0; i < count; i++)
        {
            e.Fids.Add(RuneSocket);
            e.Flvs.Add(0);
        }
    }
}
