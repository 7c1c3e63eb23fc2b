/*
 * Checks the rules for a player record's stored lists: padding them to the size of the data
 * tables, reporting missing parts, and updating tactics, presets and season tasks. Most tests
 * start from Fixtures.Record(), change one part, call Records and compare the lists afterwards.
 * Refused season claims are checked against a clone, because a failed call must leave the data as
 * it was.
 */
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Tests;

public class RecordsTests
{
    /// <summary>
    /// The sizes mostly differ from one another, so a list padded to the wrong one shows up in the
    /// expected counts.
    /// </summary>
    private static readonly RecordSizes Sizes = new(Items: 40, Runes: 5, Achievements: 4, Cards: 2, Meals: 6, Followers: 4);

    /// <summary>
    /// Padding only lengthens. Rows 0, 1 and 2 reach 40, 5 and 4 entries for items, runes and
    /// achievements, Recips reaches 6 for the meals, and the roster grows to 4. Existing values
    /// such as [3, 100] and Base [5, 2] stay in front, unchanged.
    /// </summary>
    [Fact]
    public void PaddingLengthensWhatTheDataSetsNeedAndAddsMissingFollowers()
    {
        var record = Fixtures.Record();
        record.GD.Taskl.Add([3, 100]);
        record.GD.OtherData[3].Vl.Add([1, 1, 1, 1, 1]);
        var rows = record.GD.OtherData.Count;

        Records.Pad(record, Sizes);

        var gd = record.GD;
        Assert.Equal(102, gd.Taskl.Count);
        Assert.Equal([3, 100], gd.Taskl.Take(2));
        Assert.Equal([40, 5, 4, 8, 10, 3, 3, 3, 3], gd.OtherData.Select(r => r.Vl.Count));
        Assert.Equal(rows, gd.OtherData.Count);
        Assert.Equal(6, gd.Recips.Count);
        Assert.Equal(4, record.RL.Rl.Count);
        Assert.Equal([5, 2], record.RL.Rl[0].Base);

        // An added follower is a placeholder: zero Base values keep it unrecruited, and its full
        // set of equipment slots holds items with Id -1, which count as empty.
        var added = record.RL.Rl[3];
        Assert.Equal([0, 0], added.Base);
        Assert.False(Records.IsRecruited(added));
        Assert.Equal(Records.EquipSlots, added.Euips.Count);
        Assert.All(added.Euips, e => Assert.Equal(-1, e.Id));
        Assert.All(added.Euips, e => Assert.True(Records.IsEmpty(e)));
    }

    /// <summary>
    /// A record with too few rows is left for FindProblems to report. Its single row is still
    /// lengthened to 40.
    /// </summary>
    [Fact]
    public void PaddingNeverAddsCounterRows()
    {
        var record = new PlayerData { GD = new GameData { OtherData = { new Int32Array() } }, RL = new RoleList() };
        Records.Pad(record, Sizes);
        Assert.Equal(40, Assert.Single(record.GD.OtherData).Vl.Count);
        Assert.Contains(record.GD.OtherData.Count + " rows", string.Join(";", Records.FindProblems(record)));
    }

    [Fact]
    public void ProblemsNameEverythingThatIsReadWithoutATest()
    {
        Assert.Empty(Records.FindProblems(Fixtures.Record()));

        // Four separate faults are made: two missing messages, one counter row too few and one
        // Daily entry too few. Each must give exactly one problem.
        var broken = Fixtures.Record();
        broken.EL = null;
        broken.GD.PubRl = null;
        broken.GD.OtherData.RemoveAt(8);
        broken.GD.Daily.RemoveAt(9);
        Assert.Equal(4, Records.FindProblems(broken).Count);
        // With GD missing, only that is reported, since its lists cannot be examined.
        Assert.Equal(["RL is missing", "EL is missing", "GD is missing"], Records.FindProblems(new PlayerData()));
    }

    /// <summary>
    /// Art 23 splits into 23 / 10 = 2 for attack and 23 % 10 = 3 for heal, and Art(2, 3) joins them
    /// again.
    /// </summary>
    [Theory]
    [InlineData(23, 2, 3)]
    [InlineData(50, 5, 0)]
    [InlineData(4, 0, 4)]
    public void ArtHoldsAttackModeInTensAndHealModeInUnits(int art, int attack, int heal)
    {
        Assert.Equal(attack, Records.AttackTargetMode(art));
        Assert.Equal(heal, Records.HealTargetMode(art));
        Assert.Equal(art, Records.Art(attack, heal));
    }

    /// <summary>
    /// Each rule takes three numbers in Tacts, so 12 entries are four rules with room for one more
    /// and 15 are the full five.
    /// </summary>
    [Theory]
    [InlineData(12, true)]
    [InlineData(15, false)]
    public void FiveTacticRulesAreTheMost(int entries, bool canAdd)
    {
        var role = new Role();
        role.Tacts.Add(new int[entries]);
        Assert.Equal(canAdd, Records.CanAddTacticRule(role));
    }

    [Theory]
    [InlineData(-1, true)]
    [InlineData(-7, true)]
    [InlineData(0, false)]
    [InlineData(5, false)]
    public void AnyNegativeLineupSlotIsEmpty(int slot, bool empty) => Assert.Equal(empty, Records.IsEmptySlot(slot));

    [Theory]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void ElevenPresetsAreTheMost(int held, bool stored)
    {
        var gd = Fixtures.Record().GD;
        for (var i = 0; i < held; i++)
        {
            gd.TRl.Add(new Team { Nme = "队" + i });
        }

        Assert.Equal(stored, Records.StorePreset(gd));
        Assert.Equal(stored ? held + 1 : held, gd.TRl.Count);
        if (stored)
        {
            // Messages compare by value over all fields, so this also proves that the stored
            // preset has no name.
            Assert.Equal(new Team { Oids = { 0, -1, -1, -1, -1, -1 } }, gd.TRl[^1]);
        }
    }

    /// <summary>
    /// Task i needs progress 2 and pays 10 + i, so the currency gained reveals which task was paid
    /// out.
    /// </summary>
    private static List<SaiJiItemData> SeasonTasks(int count) =>
        [.. Enumerable.Range(0, count).Select(i => new SaiJiItemData { V = 2, JL = 10 + i })];

    /// <summary>
    /// The claimed slot is removed and its replacement appended. The new task is one above the
    /// highest held, counting the claimed one: [4, 7, 5] with 7 claimed gives 8 if there are 10
    /// tasks, but -1 if there are only 8. If another slot is already empty, the new one is empty
    /// too.
    /// </summary>
    [Theory]
    [InlineData("next after the largest", new[] { 0, 1 }, 0, 5, new[] { 1, 2 })]
    [InlineData("another slot is empty", new[] { 0, -1 }, 0, 5, new[] { -1, -1 })]
    [InlineData("list exhausted", new[] { 3, 4 }, 0, 5, new[] { 4, -1 })]
    [InlineData("claimed slot moves to the end", new[] { 3, 0, 1 }, 1, 5, new[] { 3, 1, 4 })]
    [InlineData("the task after the highest held", new[] { 4, 7, 5 }, 1, 10, new[] { 4, 5, 8 })]
    [InlineData("none after the highest held", new[] { 4, 7, 5 }, 1, 8, new[] { 4, 5, -1 })]
    public void SeasonClaimReplacesTheSlotAtTheEnd(string name, int[] slots, int claim, int taskCount, int[] after)
    {
        var gd = Fixtures.Record().GD;
        gd.SjJds.Clear();
        foreach (var s in slots)
        {
            // Every slot starts at progress 2, which meets the V of every task from SeasonTasks.
            gd.SjJds.Add(new Int32Array { Vl = { s, 2 } });
        }

        Records.ClaimSeasonSlot(gd, claim, SeasonTasks(taskCount));

        Assert.True(after.SequenceEqual(gd.SjJds.Select(s => s.Vl[0])), name);
        Assert.Equal([after[^1], 0], gd.SjJds[^1].Vl);
        Assert.Equal(10 + slots[claim], gd.OtherData[0].Vl[Records.SeasonCurrency]);
    }

    [Fact]
    public void UnfinishedOrEmptySeasonSlotCannotBeClaimed()
    {
        var gd = Fixtures.Record().GD;
        gd.SjJds.Add(new Int32Array { Vl = { -1, 0 } });
        var before = gd.Clone();

        Assert.Throws<InvalidOperationException>(() => Records.ClaimSeasonSlot(gd, 1, SeasonTasks(3)));
        Assert.Throws<InvalidOperationException>(() => Records.ClaimSeasonSlot(gd, 2, SeasonTasks(3)));
        Assert.Throws<InvalidOperationException>(() => Records.ClaimSeasonSlot(gd, 3, SeasonTasks(3)));
        // All three refusals must come before any write, so neither the slots nor the currency may
        // differ.
        Assert.Equal(before, gd);
    }
}
