/*
 * Builds the player record that tests change and compare; each call makes a new one, so a test may
 * alter it freely.
 */
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Tests;

/// <summary>A small sound player record: nine counter rows, two followers, a two-item bag, two season slots.</summary>
internal static class Fixtures
{
    public static PlayerData Record()
    {
        var gd = new GameData
        {
            Nme = "甲",
            PlayerID = 7,
            BRl = new Int32Array { Vl = { 0, -1, -1, -1, -1, -1 } },
            PubRl = new Int32Array(),
            RepList = { 0, 0, 0 },
            Recips = { false, false },
            Daily = { 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 },
            Weekly = { 0, 0 },
            SjExp = 150,
        };
        // Each row starts with three counters, so index 3 is the first that makes a row grow.
        for (var row = 0; row < Records.MinOtherDataRows; row++)
        {
            gd.OtherData.Add(new Int32Array { Vl = { 0, 0, 0 } });
        }

        // The first number identifies the slot and the second is its progress, here 2 for slot 0
        // and 0 for slot 1.
        gd.SjJds.Add(new Int32Array { Vl = { 0, 2 } });
        gd.SjJds.Add(new Int32Array { Vl = { 1, 0 } });

        var record = new PlayerData { GD = gd, RL = new RoleList(), EL = new EuipList() };
        var hero = Records.NewFollower();
        // The first follower has 2 stars in Base[1], while the second keeps the values from
        // NewFollower.
        hero.Base[0] = 5;
        hero.Base[1] = 2;
        record.RL.Rl.Add(hero);
        record.RL.Rl.Add(Records.NewFollower());
        record.EL.EL.Add(new Euip { Id = 0, Lv = 10 });
        record.EL.EL.Add(new Euip { Id = 1, Lv = 12 });
        return record;
    }
}
