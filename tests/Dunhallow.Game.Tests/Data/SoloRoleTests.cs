/*
 * Checks how SoloRole computes a follower's power score (Cp) from level, lock and equipment, and
 * how it wraps the stored Role. The constructor publishes a Manage with two item records and one
 * follower through the static Manage.Instance, from which SoloRole reads its tables. NewRole and
 * Item build the records, and most tests read Cp straight after construction, while one changes
 * the record and calls ReCP.
 */
using Dunhallow.Game.Tests.Rules;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Data;

[Collection(RulesCollection.Name)]
public class SoloRoleTests
{
    private readonly Manage _m = new();

    public SoloRoleTests()
    {
        // Must be set before any SoloRole is made. It is static state, so the shared collection
        // keeps other rule tests from replacing it during a run.
        Manage.Instance = _m;
        _m.EquipList.Add(new EquipData { Id = 0, Nme = "铁剑", Fl = 0 });
        _m.EquipList.Add(new EquipData { Id = 1, Nme = "巨斧", Fl = 1 });
        _m.RoleList.Add(new RoleData { Nme = "艾伦" });
    }

    private static Role NewRole(int level, bool locked, params Euip[] items)
    {
        var r = new Role { Lock = locked };
        r.Base.Add([level, 0]);
        r.Euips.Add(items);
        // Fills the equipment up to ten slots. An Id of -1 marks an empty slot, which adds nothing
        // to the score.
        while (r.Euips.Count < 10)
        {
            r.Euips.Add(new Euip { Id = -1 });
        }

        return r;
    }

    private static Euip Item(int id, int lv, int bl, params int[] flvs)
    {
        var e = new Euip { Id = id, Lv = lv, Bl = bl };
        e.Flvs.Add(flvs);
        return e;
    }

    /// <summary>
    /// The item's bl and levels add up to 250, so it scores (62.5 / 297 + 0.75) × 10 = 9.6, rounded
    /// up to 10. Record 1, with Fl 1, counts double, and a lock adds 10000: 10 + 20 + 10000 =
    /// 10030.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 20)]
    [InlineData(true, 1, 10030)]
    [InlineData(false, 1, 30)]
    public void Power_score_counts_level_lock_and_items(bool locked, int record, int expected)
    {
        var sr = new SoloRole(NewRole(10, locked, Item(record, 10, 50, 100, 100)), 0);

        Assert.Equal(expected, sr.Cp);
    }

    [Theory]
    [InlineData(7, false, 7)]
    [InlineData(7, true, 10007)]
    [InlineData(0, false, 0)]
    public void A_follower_without_equipment_scores_its_level(int level, bool locked, int expected)
    {
        Assert.Equal(expected, new SoloRole(NewRole(level, locked), 0).Cp);
    }

    /// <summary>
    /// The score is (s / 4 / 297 + 0.75) × level, rounded up. A tiny excess from another precision
    /// or order of operations would turn an exact 25 into 26.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]        // 0.75 × 1 → 1
    [InlineData(297, 4, 4)]      // (0.25 + 0.75) × 4 is exactly 4: no step up
    [InlineData(99, 30, 25)]     // (24.75 / 297 + 0.75) × 30 is exactly 25 in single precision
    [InlineData(100, 30, 26)]    // 25.0252... → 26
    public void Item_score_rounds_up_in_single_precision(int s, int lv, int expected)
    {
        Assert.Equal(expected, SoloRole.ItemScore(Item(0, lv, s)));
    }

    [Fact]
    public void The_constructor_sets_the_model_and_shares_the_record()
    {
        var role = NewRole(3, false);

        var sr = new SoloRole(role, 0);

        Assert.Same(role, sr.R);
        Assert.False(sr.die);
        Assert.Empty(sr.tzl);
        Assert.Equal(0, sr.adt);
        Assert.Equal("艾伦", sr.GetZYN());
        // Changes the level in the caller's own record, and ReCP picks it up because the model
        // holds the same object and not a copy.
        role.Base[0] = 9;
        sr.ReCP();
        Assert.Equal(9, sr.Cp);
    }

    [Fact]
    public void Items_and_followers_that_the_tables_lack_are_skipped()
    {
        var sr = new SoloRole(NewRole(5, false, Item(42, 10, 50), Item(0, 10, 50, 100, 100)), 7);

        // Item 42 has no record and adds nothing, so level 5 and the known item's 10 remain. Index
        // 7 is outside the follower table, which gives an empty name.
        Assert.Equal(5 + 10, sr.Cp);
        Assert.Equal("", sr.GetZYN());
    }

    [Fact]
    public void A_padded_follower_scores_zero()
    {
        Assert.Equal(0, new SoloRole(NewRole(0, false), 0).Cp);
    }
}
