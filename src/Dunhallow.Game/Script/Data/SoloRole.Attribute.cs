using TestGoogleProtoBuff;

namespace Dunhallow.Game;

// The attribute engine: every number of a follower, rebuilt from the saved record and the tables on each call.
//
// Working tables:
//   AttrSum[36]  attribute accumulators (kind-0 affixes add to entry Param)
//     0..2 bases of powers 1..3, 3..6 flat main attributes, 7 flat health, 8 armour, 9 resistance,
//     10 dodge, 11 shield, 12 haste, 13 evasion, 14..16 percent on powers, 17..20 percent on main
//     attributes, 21 health part, 22 armour, 23 resistance, 24 dodge, 25 shield, 26 haste, 27 hit,
//     28 critical chance, 29 critical damage, 30 regeneration in percent of health, 31 percent on
//     the resource maximum, 32 base of status power, 33 its percent, 34 flat regeneration,
//     35 power 3 per point of main attribute 3 in hundredths.
//   TypeMul[7]   damage-type multipliers in percent.
//   Bonus[13]    0 the constant 100, 1..3 powers, 4..7 main attributes, 8 health part, 9 armour part,
//                10 resistance part, 11 haste part, 12 status power; a term's scaling attribute selects one.
// Outputs: BattAttr[29] final attributes, BaseAttr[12] = Bonus[1..12], the three skills, and the
// kind-14 battle rules with their values.
public partial class SoloRole
{
    const int WeaponDamageParam = 0;

    /// <summary>
    /// Computes the follower's final attributes <paramref name="BattAttr"/>, its three skills
    /// <paramref name="skl"/> with their final numbers, its bonus values <paramref name="BaseAttr"/> and its
    /// battle rules <paramref name="BatAfx"/> with their values <paramref name="BatV"/>. Rewrites
    /// <see cref="adt"/> and <see cref="tzl"/>; clears a rune socket that names no rune.
    /// </summary>
    public void GetAttribute(out int[] BattAttr, out List<SoloSkill> skl, out int[] BaseAttr,
        out List<AffixMS> BatAfx, out List<int> BatV)
    {
        adt = 0;
        var w = new Work(this);
        w.BuildSkills();
        tzl = new Dictionary<int, int>();
        w.StarUps();
        w.Passives();
        w.TeamAffixes();
        w.Equipment();
        w.Suits();
        w.Dispatch();
        w.BonusValues();
        w.Conditions();
        w.ActiveSkills();
        w.Outputs();
        w.FinalConversions();
        w.DamageTaken();
        w.Restrictions();
        BattAttr = w.BattAttr;
        skl = w.Skl;
        BaseAttr = w.BaseAttr;
        BatAfx = w.BatAfx;
        BatV = w.BatV;
    }

    /// <summary>The working data of one computation.</summary>
    sealed class Work
    {
        readonly SoloRole role;
        readonly Manage m;
        readonly RoleData data;
        readonly List<AffixMS> affixes;
        readonly int level;

        public readonly int[] AttrSum = new int[36];
        public readonly int[] TypeMul = [100, 100, 100, 100, 100, 100, 100];
        public readonly int[] Bonus = new int[13];
        public readonly int[] BattAttr = new int[29];
        public readonly int[] BaseAttr = new int[12];
        public readonly List<SoloSkill> Skl = new(3);
        public readonly List<int[]>[] SkillConv = new List<int[]>[3];
        public readonly List<AffixMS> RuleAfx = new();
        public readonly List<AffixMS> AllAfx = new(64);
        public readonly List<int> AllV = new(64);
        public readonly List<AffixMS> CondAfx = new();
        public readonly List<int> CondV = new();
        public readonly List<AffixMS> FinAfx = new();
        public readonly List<int> FinV = new();
        public readonly List<AffixMS> BatAfx = new();
        public readonly List<int> BatV = new();
        int takenAll;

        public Work(SoloRole role)
        {
            this.role = role;
            m = Manage.Instance;
            affixes = m.AffixList;
            if ((uint)role.ID < (uint)m.RoleList.Count)
            {
                data = m.RoleList[role.ID];
            }
            else
            {
                GameLog.Missing("RoleList", role.ID);
                data = new RoleData();
            }
            level = Base(0);
        }

        int Base(int i) => i < role.R.Base.Count ? role.R.Base[i] : 0;

        bool Affix(int id, out AffixMS a)
        {
            if ((uint)id < (uint)affixes.Count)
            {
                a = affixes[id];
                return true;
            }
            GameLog.Missing("AffixList", id);
            a = default;
            return false;
        }

        bool InLineup(int id)
        {
            var brl = m.playerData?.GD?.BRl?.Vl;
            if (brl == null)
                return false;
            foreach (var x in brl)
            {
                if (x == id)
                    return true;
            }
            return false;
        }

        // Stage 1: the three skills with their built-in modifiers.
        public void BuildSkills()
        {
            for (int i = 0; i < 3; i++)
            {
                SkillConv[i] = new List<int[]>();
                var s = new SoloSkill(i < data.skl.Count ? data.skl[i] : -1);
                Skl.Add(s);
                foreach (var row in s.sk.add)
                    SkillUp(row, s, row.Count > 3 ? row[3] : 0, SkillConv[i]);
            }
        }

        // Kind 8 to the restrictions (value dropped), any other kind to the collected list.
        void AddOne(in AffixMS a, int v)
        {
            if (a.Type == 8)
            {
                RuleAfx.Add(a);
                return;
            }
            AllAfx.Add(a);
            AllV.Add(v);
        }

        // Collects an affix, expanding a group one level. With a fixed value the members share it; without,
        // each member's value follows the item level lv and affix level flv with its own coefficients.
        void Collect(in AffixMS a, int? fixedV, int lv = 0, int flv = 0)
        {
            if (a.Type != 9)
            {
                AddOne(a, fixedV ?? m.GetValue(a.K, a.B, lv, flv));
                return;
            }
            foreach (var id in a.P2)
            {
                if (Affix(id, out var g))
                    AddOne(g, fixedV ?? m.GetValue(g.K, g.B, lv, flv));
            }
        }

        // Stage 3: one star-up row per two stars; stars beyond the table's rows add nothing.
        public void StarUps()
        {
            for (int j = 0; j < Base(1) / 2; j++)
            {
                if (j >= data.starup.Count)
                {
                    GameLog.Missing("starup", j);
                    break;
                }
                var av = data.starup[j];
                if (av.a == 0)
                {
                    if (Affix(av.t, out var a))
                        Collect(a, av.v);
                }
                else if (av.a >= 2)
                {
                    if (av.a - 2 < Skl.Count)
                        m.Role_StarUp(av, Skl[av.a - 2]);
                    else
                        GameLog.Missing("skl", av.a - 2);
                }
            }
        }

        // Stage 4: the affix terms of passive skills on the follower itself.
        public void Passives()
        {
            foreach (var s in Skl)
            {
                if (s.fl != 2)
                    continue;
                foreach (var iv in s.dal)
                {
                    if (!Affix(iv.a, out var a))
                        continue;
                    int v = m.GetValue(a.K, a.B, level, iv.v);
                    if (a.Type == 16)
                    {
                        if (a.Param == 0 && InLineup(a.P2At(1)) && Affix(a.P2At(0), out var sub))
                        {
                            AllAfx.Add(sub);
                            AllV.Add(v);
                        }
                    }
                    else
                    {
                        Collect(a, v);
                    }
                }
            }
        }

        // Stage 5: the lineup's team affixes, for a follower that is itself in the lineup.
        public void TeamAffixes()
        {
            if (!InLineup(role.ID))
                return;
            foreach (var tv in m.TeamRoleAffix)
            {
                if (Affix(tv.t, out var a))
                    Collect(a, tv.v);
            }
        }

        EquipData? Equip(Euip e)
        {
            if (e.Id < 0)
                return null;
            if (e.Id < m.EquipList.Count)
                return m.EquipList[e.Id];
            GameLog.Missing("EquipList", e.Id);
            return null;
        }

        static int BaseLevel(EquipData d, Euip e) => (int)MathF.Ceiling((float)(d.BaseLv * e.Bl) / 100);

        void CountSuit(in AffixMS a)
        {
            if (a.Param < 0)
                role.adt = 1;
            else
                role.tzl[a.Param] = role.tzl.TryGetValue(a.Param, out int n) ? n + 1 : 1;
        }

        // Stage 6: base and random affixes of every worn item, runes, rune words and enchantments.
        public void Equipment()
        {
            foreach (var e in role.R.Euips)
            {
                var d = Equip(e);
                if (d == null)
                    continue;
                int lvB = BaseLevel(d, e);
                foreach (var id in d.Baseid)
                {
                    if (!Affix((short)id, out var a))
                        continue;
                    if (a.Type == 10)
                        CountSuit(a);
                    else
                        Collect(a, null, e.Lv, lvB);
                }
                RandomAffixes(e, d);
            }
        }

        void RandomAffixes(Euip e, EquipData d)
        {
            for (int k = 0; k < e.Fids.Count; k++)
            {
                if (!Affix(e.Fids[k], out var a))
                    continue;
                int lv = k < e.Flvs.Count ? e.Flvs[k] : 0;
                switch (a.Type)
                {
                    case 10:
                        CountSuit(a);
                        break;
                    case 11 when a.Id == AffixMS.RuneSocketId:
                        Rune(e, d, k, lv);
                        break;
                    case 11 when a.Id == AffixMS.RuneWordId:
                        if (RuneWord(e))
                            return;
                        break;
                    case 11 when a.Id == AffixMS.EnchantId:
                        if (Enchantment(e, lv))
                            return;
                        break;
                    case 11:
                        break;
                    default:
                        Collect(a, null, e.Lv, lv);
                        break;
                }
            }
        }

        // A rune socket holds the rune number plus one; one naming no rune is cleared in the saved item.
        void Rune(Euip e, EquipData d, int k, int lv)
        {
            if (lv < 1)
                return;
            if (lv - 1 >= m.FWList.Count)
            {
                e.Flvs[k] = 0;
                return;
            }
            var r = m.FWList[lv - 1];
            if ((uint)d.Fl >= (uint)r.v.Count)
            {
                GameLog.Missing("FWData.v", d.Fl);
                return;
            }
            if (Affix(r.af, out var a))
            {
                AllAfx.Add(a);
                AllV.Add(r.v[d.Fl]);
            }
        }

        // The rune word named at position 1 of the item; true when it applied (the rest of the item is skipped).
        bool RuneWord(Euip e)
        {
            int n = e.Flvs.Count > 1 ? e.Flvs[1] : -1;
            if ((uint)n >= (uint)m.FWResList.Count)
            {
                GameLog.Missing("FWResList", n);
                return false;
            }
            var rw = m.FWResList[n];
            for (int i = 0; i < rw.afs.Count; i++)
            {
                if (Affix(rw.afs[i], out var a))
                    Collect(a, null, e.Lv, i < rw.lvs.Count ? rw.lvs[i] : 0);
            }
            return true;
        }

        // The enchantment of row lv; true when it applied (the rest of the item is skipped).
        bool Enchantment(Euip e, int lv)
        {
            if ((uint)lv >= (uint)m.EnchantList.Count)
            {
                GameLog.Missing("EnchantList", lv);
                return false;
            }
            var n = m.EnchantList[lv];
            if (Affix(n.Fid, out var a))
                AddOne(a, m.GetValue(a.K, a.B, e.Lv, n.Flv));
            return true;
        }

        // Stage 7: suit bonuses by counted pieces; the wildcard adds a piece to suits with two or more.
        public void Suits()
        {
            foreach (var (id, count) in role.tzl)
            {
                if ((uint)id >= (uint)m.SuitList.Count)
                {
                    GameLog.Missing("SuitList", id);
                    continue;
                }
                int c = count >= 2 ? count + role.adt : count;
                foreach (var s in m.SuitList[id].Afs)
                {
                    if (c >= s.N && Affix(s.Fid, out var a))
                    {
                        AllAfx.Add(a);
                        AllV.Add(s.V);
                    }
                }
            }
        }

        // Stage 8: status effects of skill affixes first, then every affix by kind.
        public void Dispatch()
        {
            for (int i = 0; i < AllAfx.Count; i++)
            {
                var a = AllAfx[i];
                if (a.Type is < 1 or > 3 || a.P2At(0) != 10)
                    continue;
                int v = AllV[i];
                foreach (var s in Skl)
                {
                    switch (a.Type)
                    {
                        case 1:
                            foreach (var lab in s.sk.sklab)
                            {
                                if (lab == a.Param)
                                    SkillAddBuff(s, a, v);
                            }
                            break;
                        case 2:
                            if (s.sk.id == a.Param)
                                SkillAddBuff(s, a, v);
                            break;
                        default:
                            SkillAddBuff(s, a, v);
                            break;
                    }
                }
            }

            for (int i = 0; i < AllAfx.Count; i++)
            {
                var a = AllAfx[i];
                int v = AllV[i];
                switch (a.Type)
                {
                    case 0:
                        AddAt(AttrSum, a.Param, v, "AttrSum");
                        break;
                    case 1:
                    case 2:
                    case 3:
                        ApplySkillAffix(a, v);
                        break;
                    case 4:
                        TypeBonus(a.Param, v);
                        break;
                    case 5:
                        if (a.Param == 0)
                        {
                            for (int t = 14; t <= 20; t++)
                                BattAttr[t] += v;
                        }
                        else if (a.Param == 1)
                        {
                            takenAll += v;
                        }
                        else if (a.Param >= 2)
                        {
                            AddAt(BattAttr, a.Param + 12, v, "BattAttr");
                        }
                        break;
                    case 6:
                        if (a.Param == data.mana)
                        {
                            if (a.P2At(0) == 0)
                                BattAttr[11] += v;
                            else if (a.P2At(0) == 1)
                                BattAttr[10] += v;
                        }
                        break;
                    case 7:
                        AddAt(BattAttr, a.Param, v, "BattAttr");
                        break;
                    case 12:
                        if (a.Param == WeaponDamageParam)
                            WeaponDamage(v);
                        else
                        {
                            CondAfx.Add(a);
                            CondV.Add(v);
                        }
                        break;
                    case 13:
                        CondAfx.Add(a);
                        CondV.Add(v);
                        break;
                    case 14:
                        BatAfx.Add(a);
                        BatV.Add(v);
                        break;
                    case 15:
                        FinAfx.Add(a);
                        FinV.Add(v);
                        break;
                }
            }
        }

        static void AddAt(int[] table, int i, int v, string name)
        {
            if ((uint)i < (uint)table.Length)
                table[i] += v;
            else
                GameLog.Missing(name, i);
        }

        // Kinds 1 to 3: a skill modifier for the skills with the label, with the id or base id, or every skill.
        void ApplySkillAffix(in AffixMS a, int v)
        {
            for (int i = 0; i < Skl.Count; i++)
            {
                var s = Skl[i];
                switch (a.Type)
                {
                    case 1:
                        foreach (var lab in s.sk.sklab)
                        {
                            if (lab == a.Param)
                                SkillUp(a.P2, s, v, SkillConv[i]);
                        }
                        break;
                    case 2:
                        if (s.sk.id == a.Param || s.sk.bid == a.Param)
                            SkillUp(a.P2, s, v, SkillConv[i]);
                        break;
                    case 3:
                        SkillUp(a.P2, s, v, SkillConv[i]);
                        break;
                }
            }
        }

        void TypeBonus(int param, int v)
        {
            if (param is >= 0 and <= 6)
            {
                TypeMul[param] += v;
            }
            else if (param == 7)
            {
                TypeMul[1] += v;
                TypeMul[2] += v;
                TypeMul[3] += v;
            }
        }

        // Kind 12, param 0: a percent of the base damage affixes of the weapons in slots 0 and 1.
        void WeaponDamage(int v)
        {
            var slots = role.R.Euips;
            for (int k = 0; k < 2 && k < slots.Count; k++)
            {
                var e = slots[k];
                var d = Equip(e);
                if (d == null || d.Type != 0)
                    continue;
                int lvB = BaseLevel(d, e);
                foreach (var id in d.Baseid)
                {
                    if (!Affix((short)id, out var b) || b.Type != 0 || b.Param is < 0 or > 2)
                        continue;
                    AttrSum[b.Param] += m.GetValue(b.K, b.B, e.Lv, lvB) * v / 100;
                }
            }
        }

        static int Even(float x) => AffixMS.RoundEven(x);

        // Stage 9.
        public void BonusValues()
        {
            var a = AttrSum;
            var b = Bonus;
            int stars = Base(1);
            b[0] = 100;
            for (int i = 0; i < 4; i++)
            {
                float g = (float)(i < data.grow.Count ? data.grow[i] : 0) / 100;
                g *= level;
                g *= stars + 10;
                g += a[3 + i];
                g *= a[17 + i] + 100;
                g /= 100;
                b[4 + i] = Even(g);
            }
            b[1] = Even((float)((a[14] + b[4] / 10 + 100) * a[0]) / 100);
            b[2] = Even((float)((a[15] + b[4] / 10 + 100) * a[1]) / 100);
            b[3] = Even((float)((a[2] + a[35] * b[6] / 100) * (b[6] / 10 + a[16] + 100)) / 100);
            b[8] = (3 * b[7] + a[7] + 30) * (a[21] + 100) / 100;
            b[9] = (b[4] / 10 + 100 + a[22]) * a[8] / 100;
            b[10] = (b[4] / 10 + 100 + a[23]) * a[9] / 100;
            b[11] = Even((float)((b[5] / 10 + a[26] + 100) * (a[12] + b[5])) / 100);
            b[12] = Even((float)((a[33] + 100) * a[32]) / 100);
        }

        // Stage 10: bonus conversions and conditional affixes; granted conversions join the same pass.
        public void Conditions()
        {
            for (int i = 0; i < CondAfx.Count; i++)
            {
                var a = CondAfx[i];
                int v = CondV[i];
                if (a.Type == 13)
                {
                    if ((uint)a.Param >= (uint)Bonus.Length)
                    {
                        GameLog.Missing("Bonus", a.Param);
                        continue;
                    }
                    foreach (var p in a.P2)
                        AddAt(Bonus, (short)p, Even((float)Bonus[a.Param] / 100 * v), "Bonus");
                    continue;
                }
                int mi = a.P2At(0);
                switch (a.Param)
                {
                    case 1:
                        if (mi is >= 0 and <= 3 && IsLowest(mi))
                            Grant(a, v);
                        break;
                    case 2:
                        if (mi is < 0 or > 3)
                            break;
                        int step = a.P2At(2);
                        if (step == 0)
                        {
                            GameLog.Error($"词缀{a.Id}的阈值为0，已跳过");
                            break;
                        }
                        Grant(a, v * (Bonus[4 + mi] / step) + v);
                        break;
                    case 3:
                        if (mi is >= 0 and <= 3 && Bonus[4 + mi] >= a.P2At(2))
                            Grant(a, v);
                        break;
                    case 4:
                        int from = a.P2At(1), to = a.P2At(0);
                        if ((uint)from < 7u && (uint)to < 7u && TypeMul[from] >= 101)
                            TypeMul[to] += (TypeMul[from] - 100) * v / 100;
                        break;
                }
            }
        }

        bool IsLowest(int mi)
        {
            for (int j = 0; j < 4; j++)
            {
                if (j != mi && Bonus[4 + j] <= Bonus[4 + mi])
                    return false;
            }
            return true;
        }

        void Grant(in AffixMS a, int v)
        {
            if (!Affix(a.P2At(1), out var g))
                return;
            switch (g.Type)
            {
                case 1:
                case 2:
                case 3:
                    ApplySkillAffix(g, v);
                    break;
                case 4:
                    TypeBonus(g.Param, v);
                    break;
                case 13:
                    CondAfx.Add(g);
                    CondV.Add(v);
                    break;
            }
        }

        // Stage 11: heal, damage and status-effect numbers of the active skills.
        public void ActiveSkills()
        {
            var buffs = m.BuffList;
            for (int i = 0; i < Skl.Count; i++)
            {
                var s = Skl[i];
                if (!s.IsActive)
                    continue;
                foreach (var u in s.rel)
                {
                    if (!BonusAt(u.a, out int bonus))
                        continue;
                    m.AddTV(s.revalue, u.t, u.ins * u.v * bonus / 100);
                }
                foreach (var u in s.dal)
                {
                    if (!BonusAt(u.a, out int bonus))
                        continue;
                    if ((uint)u.t >= (uint)TypeMul.Length)
                    {
                        GameLog.Missing("TypeMul", u.t);
                        continue;
                    }
                    int amount = (int)MathF.Ceiling(u.ins * u.v * TypeMul[u.t] / 10000 * bonus);
                    var conv = new List<int[]>(SkillConv[i].Count);
                    foreach (var p in SkillConv[i])
                        conv.Add([p[0], p[1]]);
                    ZhuanHuan(u.t, conv, amount, s, TypeMul);
                }
                foreach (var b in s.buff)
                {
                    float x = b.a switch
                    {
                        0 => b.ins * b.v,
                        12 => b.ins * b.v * Bonus[12] / 100,
                        _ => b.ins * b.v * ((b.a < Bonus.Length ? Bonus[b.a] : 0) + Bonus[12]) / 100,
                    };
                    int val = (int)MathF.Ceiling(x);
                    if ((uint)b.id < (uint)buffs.Count && buffs[b.id].type != 0)
                    {
                        int fj = buffs[b.id].fj;
                        if (fj < TypeMul.Length)
                            val = (int)MathF.Ceiling((float)(TypeMul[fj] * val) / 100);
                        else
                            GameLog.Missing("TypeMul", fj);
                    }
                    b.v = val;
                    b.tim *= b.timm;
                }
            }
        }

        bool BonusAt(int a, out int bonus)
        {
            if ((uint)a < (uint)Bonus.Length)
            {
                bonus = Bonus[a];
                return true;
            }
            GameLog.Missing("Bonus", a);
            bonus = 0;
            return false;
        }

        // Stage 12: the output arrays.
        public void Outputs()
        {
            var a = AttrSum;
            var b = Bonus;
            var f = BattAttr;
            Array.Copy(b, 1, BaseAttr, 0, 12);
            f[0] += b[8];
            f[1] += b[9];
            f[2] += b[10];
            f[3] += (b[5] / 10 + a[24] + 100) * a[10] / 100;
            f[4] += (b[6] / 10 + a[25] + 100) * a[11] / 100;
            f[5] += a[28];
            f[6] += a[29] + 150;
            f[7] += b[11];
            f[8] += a[27];
            f[9] += a[34] + a[30] * f[0] / 100;
            f[10] += 100;
            switch (data.mana)
            {
                case 0:
                    f[11] += 5 + b[6] / 100;
                    break;
                case 3:
                case 4:
                    f[11] += 10;
                    break;
                case 5:
                    f[11] -= 5;
                    break;
            }
            f[10] = (a[31] + 100) * f[10] / 100;
            takenAll = Math.Max(takenAll, -40);
            f[13] += a[13];
        }

        // Stage 13: final-attribute conversions.
        public void FinalConversions()
        {
            for (int i = 0; i < FinAfx.Count; i++)
            {
                var a = FinAfx[i];
                if ((uint)a.Param >= (uint)BattAttr.Length)
                {
                    GameLog.Missing("BattAttr", a.Param);
                    continue;
                }
                foreach (var p in a.P2)
                    AddAt(BattAttr, (short)p, Even((float)BattAttr[a.Param] / 100 * FinV[i]), "BattAttr");
            }
        }

        // Stage 14: per-type damage taken combined with the all-types percent, each floored at -40.
        public void DamageTaken()
        {
            for (int t = 0; t < 7; t++)
            {
                int x = Math.Max(BattAttr[21 + t], -40);
                BattAttr[21 + t] = (x + 100) * (takenAll + 100) / 100 - 100;
            }
        }

        // Stage 15: damage restrictions, run last.
        public void Restrictions()
        {
            foreach (var r in RuleAfx)
            {
                switch (r.Param)
                {
                    case 0:
                        BattAttr[5] = 0;
                        BattAttr[6] = 100;
                        break;
                    case 1:
                        RemoveTypes(t => t != r.P2At(0));
                        break;
                    case 2:
                        RemoveTypes(t => t == 0 || t >= 4);
                        break;
                    case 3:
                        RemoveTypes(t => t == r.P2At(0));
                        break;
                    case 4:
                        RemoveTypes(t => t is >= 1 and <= 3);
                        break;
                }
            }
        }

        void RemoveTypes(Func<int, bool> drop)
        {
            foreach (var s in Skl)
            {
                for (int i = s.attvalue.Count - 1; i >= 0; i--)
                {
                    if (drop(s.attvalue[i].t))
                        s.attvalue.RemoveAt(i);
                }
            }
        }
    }
}
