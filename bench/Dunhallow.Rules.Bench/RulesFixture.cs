/*
 * Builds an in-memory Manage for the attribute benchmarks. Build fills the definition tables first
 * and then a player record whose numbers point into them, so ids and row positions have to stay in
 * step when either side changes. A and AV are shorthand for one affix row and one added value.
 * Build itself does not assign Manage.Instance; AttributeBenchmarks does that with the result
 * before it computes anything.
 */
using Dunhallow.Game;
using TestGoogleProtoBuff;

namespace Dunhallow.Rules.Bench;

/// <summary>Tables and a player record with six followers, each wearing ten pieces of six affixes
/// (runes, a rune word, an enchantment, two suits), with five skills in play and team affixes.</summary>
static class RulesFixture
{
    /// <summary>
    /// The trailing numbers are spread into P2, so a call without them gives an empty P2, not null.
    /// </summary>
    static AffixMS A(int id, int type, int param, int k, int b, params int[] p2) =>
        new() { Id = id, K = k, B = b, Type = type, Param = param, P2 = [.. p2] };

    public static Manage Build()
    {
        var m = new Manage();
        var af = new AffixMS[200];
        // Every index first gets a type 0 row, so none is left null; the assignments below then
        // replace some. Param cycles through 0 to 35: row 100 starts with param 28.
        for (int i = 0; i < af.Length; i++)
            af[i] = A(i, 0, i % 36, 10, 5);
        // Ids 36 to 43 become type 4 with params 0 to 7. The equipment loop further down reaches
        // the same range through 36 + s % 8.
        for (int p = 0; p < 8; p++)
            af[36 + p] = A(36 + p, 4, p, 0, 10);
        af[44] = A(44, 1, 0, 0, 20, 0);
        af[45] = A(45, 1, 1, 0, 15, 10, 1, 0, 3, 2, 50);
        af[46] = A(46, 2, 0, 0, 1, 2);
        af[47] = A(47, 3, 0, 0, 10, 6, 12);
        af[48] = A(48, 3, 0, 0, 10, 3);
        af[49] = A(49, 12, 0, 0, 20);
        af[50] = A(50, 12, 1, 0, 10, 2, 36);
        af[51] = A(51, 12, 3, 0, 10, 0, 44, 20);
        af[52] = A(52, 13, 4, 0, 10, 1, 2);
        af[53] = A(53, 14, 1, 0, 50, 0, 30, 20);
        af[54] = A(54, 15, 0, 0, 10, 4);
        af[55] = A(55, 5, 1, 0, -5);
        af[56] = A(56, 5, 9, 0, -5);
        af[57] = A(57, 6, 0, 0, 2, 0);
        af[58] = A(58, 7, 5, 0, 3);
        af[59] = A(59, 9, 0, 10, 5, 0, 7, 28);
        af[60] = A(60, 10, 0, 0, 0);
        af[61] = A(61, 10, 1, 0, 0);
        af[62] = A(62, 10, -1, 0, 0);
        af[63] = A(63, 16, 0, 0, 10, 44, 1);
        af[64] = A(64, 8, 5, 0, 10);
        // These three ids serve as array indexes, so they must lie below 200. Being written last,
        // they win over a row placed there earlier.
        af[AffixMS.RuneSocketId] = A(AffixMS.RuneSocketId, 11, 0, 0, 0);
        af[AffixMS.RuneWordId] = A(AffixMS.RuneWordId, 11, 0, 0, 0);
        af[AffixMS.EnchantId] = A(AffixMS.EnchantId, 11, 0, 0, 0);
        // AddRange copies the references out of the array, so a row replaced in af after this
        // point would not reach the list.
        m.AffixList.AddRange(af);

        m.BuffList.AddRange([new BuffData { nme = "坚甲" }, new BuffData { id = 1, nme = "灼烧", type = 1, fj = 1 }]);
        m.SkillList.AddRange([
            new SkillData { id = 0, nme = "火球", costs = 10, n = 1, sklab = [0], dal = [new AddValue { a = 1, v = 120 }, new AddValue { a = 3, v = 40, t = 1 }],
                add = [[6, 1, 0, 30], [0, 0, 0, 10]], buff = [new SkillBuff { id = 1, a = 3, v = 5, tim = 3, type = 2, hit = 100 }] },
            new SkillData { id = 1, nme = "治愈", costs = 8, sklab = [1], rel = [new AddValue { a = 7, v = 50 }], buff = [new SkillBuff { v = 10, tim = 5, type = 1, hit = 100 }] },
            new SkillData { id = 2, nme = "雷击", costs = 15, all = 1, sklab = [0, 2], dal = [new AddValue { a = 2, v = 90, t = 3 }], add = [[6, 32, 0, 20]] },
            new SkillData { id = 3, nme = "坚韧", fl = 2, dal = [new AddValue { a = 7, v = 99 }, new AddValue { a = 63, v = 99 }, new AddValue { a = 59, v = 80 }] },
            new SkillData { id = 4, nme = "战吼", fl = 3, dal = [new AddValue { a = 36, v = 99 }, new AddValue { a = 52, v = 99 }] },
        ]);
        // Even roles take skills 0, 2 and 3, odd ones 1, 4 and 3, so together they use all five
        // skills above.
        for (int r = 0; r < 6; r++)
        {
            m.RoleList.Add(new RoleData
            {
                id = (short)r,
                skl = r % 2 == 0 ? [0, 2, 3] : [1, 4, 3],
                mana = (byte)(r % 6),
                grow = [20, 15, 25, 30],
                starup = [RulesFixture.AV(0, 28, 5), RulesFixture.AV(1, 7, 50), RulesFixture.AV(2, 0, 30), RulesFixture.AV(1, 38, 10), RulesFixture.AV(3, 4, 1)],
            });
        }

        int[] kinds = [0, 1, 2, 3, 4, 5, 6, 7, 7, 8];
        int[] classes = [0, 2, 3, 3, 3, 3, 4, 4, 4, 4];
        // Both arrays above are indexed by e and need ten entries. The second base affix is one of
        // the type 10 rows 60 to 62: piece 4 gets 11 and 60, piece 5 gets 12 and 61, piece 6 gets
        // 13 and 62.
        for (int e = 0; e < 10; e++)
        {
            m.EquipList.Add(new EquipData
            {
                Id = e, Type = kinds[e], Fl = classes[e], BaseLv = 50, Mtm = e == 0 ? 12 : 0,
                Baseid = { e == 0 ? 0 : 7 + e, e % 3 == 0 ? 62 : 60 + e % 2 },
            });
        }
        m.FWList.AddRange([new FWData { nme = "火", af = 28, v = [5, 10, 3, 4, 2] }, new FWData { nme = "冰", af = 37, v = [8, 12, 6, 6, 4] }]);
        m.FWResList.Add(new FWResData { nme = "烈焰", afs = [36, 59, 29], lvs = [90, 80, 70] });
        m.EnchantList.Add(new Enchant { Fid = 29, Flv = 99 });
        m.SuitList.Add(new SuitData { Nme = "勇者", Afs = { new SuitAffix { N = 2, V = 30, Fid = 7 }, new SuitAffix { N = 4, V = 10, Fid = 28 } } });
        m.SuitList.Add(new SuitData { Nme = "旅者", Afs = { new SuitAffix { N = 2, V = 20, Fid = 12 }, new SuitAffix { N = 3, V = 15, Fid = 52 } } });

        var player = new PlayerData { GD = new GameData { BRl = new Int32Array { Vl = { 0, 1, 2, 3, 4, 5 } } }, RL = new RoleList() };
        for (int r = 0; r < 6; r++)
        {
            var role = new Role { Base = { 30, 10 } };
            for (int s = 0; s < 10; s++)
            {
                // Slots 0 to 2 carry the rune, rune word and enchantment rows, the others a
                // computed mix: slot 5 gets 35, 48, 58, 63, 59 and 41. Each arm yields six ids, as
                // many as Flvs has values.
                int[] fids = s switch
                {
                    0 => [AffixMS.RuneSocketId, 44, AffixMS.RuneSocketId, 49, 50, 45],
                    1 => [AffixMS.RuneSocketId, AffixMS.RuneWordId, AffixMS.RuneSocketId, 36, 37, 38],
                    2 => [51, 52, 53, 54, 55, AffixMS.EnchantId],
                    _ => [(s * 7) % 36, 46 + s % 3, 56 + s % 3, 64 - s % 2, 59, 36 + s % 8],
                };
                role.Euips.Add(new Euip { Id = s, Lv = 30, Bl = 80, Fids = { fids }, Flvs = { 1, 0, 2, 70, 80, 0 } });
            }
            player.RL.Rl.Add(role);
        }
        m.playerData = player;
        return m;
    }

    /// <summary>
    /// The casts narrow without a check, so a and t must fit in a short.
    /// </summary>
    static AddValue AV(int a, int t, int v) => new() { a = (short)a, t = (short)t, v = v };
}
