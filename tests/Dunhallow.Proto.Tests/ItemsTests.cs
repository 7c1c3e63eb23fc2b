/*
 * Checks the rules that move gear between a player's bag and a role's equipment slots, and the
 * small formulas read from an item's affixes. The equip tests build a record with WithBag, call
 * Items with a role, a slot and a bag position, then compare the Ids left in the bag. Bag order
 * matters: positions shift after each call, so the expected lists also define which index the next
 * call must use.
 */
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Tests;

public class ItemsTests
{
    // Row 0 two-handed weapon, 1 one-handed weapon, 2 off-hand, 3 ring (kind 7).
    private static readonly EquipData[] Table =
    [
        new() { Id = 0, Type = 0, Fl = 1, BaseLv = 50 },
        new() { Id = 1, Type = 0, Fl = 0 },
        new() { Id = 2, Type = 1, Fl = 2 },
        new() { Id = 3, Type = 7, Fl = 4 },
    ];

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, true)]
    [InlineData(1, 2, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 2, false)]
    [InlineData(7, 3, true)]
    [InlineData(8, 3, true)]
    [InlineData(6, 3, false)]
    [InlineData(9, 3, false)]
    public void SlotTakesItsKinds(int slot, int row, bool takes) => Assert.Equal(takes, Items.SlotTakes(slot, Table[row]));

    /// <summary>
    /// Replaces the bag with one item per row, in the order given. Lv is 10 plus the row, so row 3
    /// gets level 13.
    /// </summary>
    private static PlayerData WithBag(params int[] rows)
    {
        var record = Fixtures.Record();
        record.EL.EL.Clear();
        foreach (var r in rows)
        {
            record.EL.EL.Add(new Euip { Id = r, Lv = 10 + r });
        }

        return record;
    }

    /// <summary>
    /// Bag positions are read anew on each call. From [1, 2, 0, 3] the first two calls take
    /// position 0 and leave [0, 3]. Equipping the two-hander then puts the displaced weapon 1 where
    /// item 0 lay, and the off-hand 2 goes to the end, giving [1, 3, 2].
    /// </summary>
    [Fact]
    public void TwoHandedWeaponEmptiesSlotOneIntoTheEndOfTheBag()
    {
        var record = WithBag(1, 2, 0, 3);
        Items.Equip(record, 0, 0, 0, Table);
        Items.Equip(record, 0, 1, 0, Table);
        Assert.Equal([0, 3], record.EL.EL.Select(e => e.Id));

        Items.Equip(record, 0, 0, 0, Table);

        var role = record.RL.Rl[0];
        Assert.Equal(0, role.Euips[0].Id);
        Assert.True(Records.IsEmpty(role.Euips[1]));
        Assert.Equal([1, 3, 2], record.EL.EL.Select(e => e.Id));
        // Slot 1 does accept a one-handed weapon by kind, so this refusal comes from the
        // two-hander held in slot 0.
        Assert.False(Items.CanEquip(role, 1, record.EL.EL[0], Table));
        Assert.Throws<InvalidOperationException>(() => Items.Equip(record, 0, 1, 0, Table));
    }

    [Fact]
    public void UnequipAppendsToTheBag()
    {
        var record = WithBag(3, 1);
        Items.Equip(record, 0, 8, 0, Table);
        Assert.Equal([1], record.EL.EL.Select(e => e.Id));

        Assert.True(Items.Unequip(record, 0, 8));
        // Emptying a slot that is already empty returns false and leaves the bag alone, while slot
        // 10 and bag position 5 throw.
        Assert.False(Items.Unequip(record, 0, 8));
        Assert.Equal([1, 3], record.EL.EL.Select(e => e.Id));
        Assert.Throws<InvalidOperationException>(() => Items.Unequip(record, 0, 10));
        Assert.Throws<InvalidOperationException>(() => Items.Equip(record, 0, 0, 5, Table));
    }

    /// <summary>
    /// The level is BaseLv times bl over 100, rounded up: 30 at 11 gives 3.3 and so 4, while 30 at
    /// 10 stays exactly 3.
    /// </summary>
    [Theory]
    [InlineData(50, 99, 50)]
    [InlineData(50, 0, 0)]
    [InlineData(100, 1, 1)]
    [InlineData(30, 10, 3)]
    [InlineData(30, 11, 4)]
    public void BaseAffixesTakeTheCeilingOfTheScaledRoll(int baseLv, int bl, int level) =>
        Assert.Equal(level, Items.BaseAffixLevel(new EquipData { BaseLv = baseLv }, bl));

    /// <summary>
    /// Level 0 marks an empty socket, so runes are stored one higher and rune 0 stays distinct from
    /// no rune.
    /// </summary>
    [Theory]
    [InlineData(5, 4)]
    [InlineData(0, -1)]
    public void SocketLevelHoldsTheRunePlusOne(int level, int rune) => Assert.Equal(rune, Items.RuneInSocket(level));

    /// <summary>
    /// Affix 148 blocks reworking only in the case where it sits second of three affixes; second of
    /// two, or first of three, is allowed. Kinds 1 and 2 are refused even without affixes, kind 3
    /// is not.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 148, 3 }, false)]
    [InlineData(1, new int[0], false)]
    [InlineData(2, new int[0], false)]
    [InlineData(3, new[] { 1, 2 }, true)]
    [InlineData(0, new[] { 1, 148 }, true)]
    [InlineData(0, new[] { 148, 1, 3 }, true)]
    public void SpecialAndRuneWordItemsCannotBeReworked(int kind, int[] fids, bool can)
    {
        var item = new Euip { Type = kind };
        item.Fids.Add(fids);
        item.Flvs.Add(new int[fids.Length]);
        Assert.Equal(can, Items.CanRework(item));
    }
}
