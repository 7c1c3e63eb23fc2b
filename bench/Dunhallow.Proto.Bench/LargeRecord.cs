/*
 * Builds a big player record in memory with the same contents on each call. Simple fields and
 * lists follow fixed patterns, while counter rows, followers and items draw from one seeded
 * generator that is passed along. The order of draws is therefore part of the data: adding,
 * removing or moving one changes the values drawn after it. The general data is filled first, then
 * the followers with their worn items, and the bag last.
 */
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Bench;

/// <summary>A late-game player record: 100 followers with all ten slots worn, 3,000 bag items, full counter rows.</summary>
internal static class LargeRecord
{
    public static PlayerData Build()
    {
        var random = new Random(20261227);
        var gd = new GameData
        {
            Nme = "冒险者",
            PlayerID = 123456,
            BRl = new Int32Array { Vl = { 0, 1, 2, 3, 4, 5 } },
            PubRl = new Int32Array { Vl = { 10, 11, 12 } },
            MapID = 14,
            PlayerX = 12.5f,
            PlayerY = -3.25f,
            MaxGlod = 45000,
            SjExp = 4321,
            Sj = 3,
            Rev = 7,
        };
        gd.Daily.Add(Enumerable.Range(0, 40).Select(i => i % 4));
        gd.Weekly.Add(Enumerable.Range(0, 20).Select(i => i % 3));
        gd.RepList.Add(Enumerable.Range(0, 12).Select(i => i * 120));
        gd.Taskl.Add(Enumerable.Range(0, 300).Select(i => i % 101));
        gd.Recips.Add(Enumerable.Range(0, 120).Select(i => i % 2 == 0));
        gd.MakeRecs.Add(Enumerable.Range(0, 80).Select(i => i % 3 == 0));
        gd.SjTz.Add(Enumerable.Range(0, 30));
        gd.Tzs.Add(Enumerable.Range(0, 20));
        gd.GiftList.Add([0, 1, 2]);
        for (var p = 0; p < Records.MaxPresets; p++)
        {
            // Each preset has six entries, three consecutive numbers and then -1 three times:
            // preset 2 holds 2, 3, 4, -1, -1, -1.
            gd.TRl.Add(new Team { Nme = "预设" + p, Oids = { p, p + 1, p + 2, -1, -1, -1 } });
        }

        for (var t = 0; t < 30; t++)
        {
            // Ids go up in threes from 0 to 87, and just the first three entries are tracked.
            gd.Actask.Add(new Accept { Id = t * 3, Vs = { t, 1, 0 }, Istrack = t < 3 });
        }

        // Rows 0..8: items, runes, achievements (dates), cards, buildings, portals, carried rows, artisans.
        int[] rowLengths = [400, 120, 300, 80, 10, 40, 20, 20, 30];
        for (var row = 0; row < rowLengths.Length; row++)
        {
            var values = new Int32Array();
            for (var i = 0; i < rowLengths[row]; i++)
            {
                // Next excludes its upper bound, so the achievement row adds 101 to 1230 to the
                // year, giving month and day digits. Either branch takes exactly one draw, so the
                // choice of row does not shift the sequence.
                values.Vl.Add(row == Records.AchievementRow ? 20260000 + random.Next(101, 1231) : random.Next(0, 1_000_000));
            }

            gd.OtherData.Add(values);
        }

        for (var a = 0; a < 300; a++)
        {
            gd.CjJds.Add(a, new Int32Array { Vl = { random.Next(0, 500), random.Next(0, 50), random.Next(0, 5) } });
        }

        for (var s = 0; s < Records.MaxSeasonSlots; s++)
        {
            gd.SjJds.Add(new Int32Array { Vl = { s, random.Next(0, 30) } });
        }

        var record = new PlayerData { GD = gd, RL = new RoleList(), EL = new EuipList() };
        for (var f = 0; f < 100; f++)
        {
            // Locks followers 0, 7, 14 and so on up to 98, which makes 15 of the 100.
            var role = new Role { Lock = f % 7 == 0, Art = 23 };
            // The upper bounds are exclusive: the first value is 1 to 30, the second 1 to 10.
            role.Base.Add([random.Next(1, 31), random.Next(1, 11)]);
            for (var slot = 0; slot < Records.EquipSlots; slot++)
            {
                role.Euips.Add(Item(random));
            }

            role.Tacts.Add([0, 0, 0, 1, 1, 3, 2, 4, 50]);
            record.RL.Rl.Add(role);
        }

        for (var i = 0; i < 3000; i++)
        {
            record.EL.EL.Add(Item(random));
        }

        return record;
    }

    /// <summary>
    /// Advances the caller's generator, and by a varying number of draws, since the affix count is
    /// itself drawn. The initialiser draws in written order, so reordering its properties changes
    /// the items too.
    /// </summary>
    private static Euip Item(Random random)
    {
        var item = new Euip
        {
            Id = random.Next(0, 600),
            Seed = random.Next(),
            Lv = random.Next(1, 101),
            Bl = random.Next(0, 100),
            Lock = random.Next(4) == 0,
            Type = random.Next(5),
            Sj = 3,
        };
        // Gives 3 to 8 affixes. Fids and Flvs grow together, so entry a of one belongs to entry a
        // of the other; an id may repeat within an item, as each is drawn independently.
        var affixes = random.Next(3, 9);
        for (var a = 0; a < affixes; a++)
        {
            item.Fids.Add(random.Next(0, 400));
            item.Flvs.Add(random.Next(0, 100));
        }

        return item;
    }
}
