/*
 * Checks how one entry of a change list is applied to a player record. R selects the kind of
 * change, A and T say where it goes, and V is the new value. Each test starts from a new Fixtures
 * record, applies entries and inspects the result, or compares it with a clone taken beforehand.
 * Entries of a kind that changes nothing pass silently, while those that point at something the
 * record lacks throw.
 */
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Tests;

public class ChangeListTests
{
    private static OnlinChangeSolo E(int r, int a, int t, int v) => new() { R = r, A = a, T = t, V = v };

    /// <summary>Entry (r, a, t, v), then what must hold of the record afterwards.</summary>
    public static TheoryData<string, int, int, int, int, Func<PlayerData, bool>> Changes() => new()
    {
        { "counter in row", 0, 0, 2, 50, p => p.GD.OtherData[0].Vl.SequenceEqual([0, 0, 50]) },
        { "counter beyond row grows with zeros", 0, 8, 5, 9, p => p.GD.OtherData[8].Vl.SequenceEqual([0, 0, 0, 0, 0, 9]) },
        { "counter is absolute", 0, 1, 0, -4, p => p.GD.OtherData[1].Vl[0] == -4 },
        { "follower stars", 2, 1, 1, 3, p => p.RL.Rl[1].Base.SequenceEqual([0, 3]) },
        { "season progress of matching slot", 4, 1, 0, 7, p => p.GD.SjJds[1].Vl.SequenceEqual([1, 7]) && p.GD.SjJds[0].Vl[1] == 2 },
        { "season progress without match", 4, 9, 0, 7, p => p.GD.SjJds[0].Vl[1] == 2 && p.GD.SjJds[1].Vl[1] == 0 },
        { "reputation", 5, 0, 2, 80, p => p.GD.RepList.SequenceEqual([0, 0, 80]) },
        { "recipe", 5, 1, 1, 0, p => p.GD.Recips.SequenceEqual([false, true]) },
        { "season experience", 5, 2, 0, 420, p => p.GD.SjExp == 420 },
    };

    /// <summary>
    /// Values replace what is there and are not added. Counter rows grow on demand: index 5 in a
    /// row of three fills indexes 3 and 4 with zeros. A season slot is found by its first number,
    /// not its position, and without a match nothing happens. A recipe is marked as known even when
    /// V is 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void EntryChangesTheRecordAsItsKindSays(string name, int r, int a, int t, int v, Func<PlayerData, bool> holds)
    {
        var record = Fixtures.Record();
        ChangeList.Apply(record, E(r, a, t, v));
        Assert.True(holds(record), name);
    }

    /// <summary>
    /// Kind 3 is a task change, which Apply leaves to the task rules. The other rows are kinds, or
    /// a subkind of 5, that Apply passes over without an exception.
    /// </summary>
    [Theory]
    [InlineData(3, 0, 5, 0)]
    [InlineData(5, 3, 0, 1)]
    [InlineData(6, 0, 0, 1)]
    [InlineData(7, 0, 0, 1)]
    [InlineData(-1, 0, 0, 1)]
    public void EntriesThatChangeNothingLeaveTheRecordAlone(int r, int a, int t, int v)
    {
        var record = Fixtures.Record();
        // Clone is a deep copy and messages compare by value, so any altered field would show.
        var before = record.Clone();
        ChangeList.Apply(record, E(r, a, t, v));
        Assert.Equal(before, record);
    }

    [Fact]
    public void TaskChangeIsDecodedForTheTaskRules()
    {
        Assert.Equal(new TaskStageChange(12, 100, 3), ChangeList.Decode(E(3, 12, 100, 3)));
        // The unknown kind is kept in NoChange, so a caller can still tell what it received.
        Assert.Equal(new NoChange(7), ChangeList.Decode(E(7, 1, 2, 3)));
        Assert.True(ChangeList.IsTaskSuccess(3));
        Assert.False(ChangeList.IsTaskSuccess(1));
    }

    [Fact]
    public void NewItemAppendsACopy()
    {
        var record = Fixtures.Record();
        var item = new Euip { Id = 4, Fids = { 138 }, Flvs = { 0 } };
        var entry = new OnlinChangeSolo { R = 1, Ep = item };
        // Applying the same entry twice must give two separate items; a shared instance would let
        // a later change to one alter the other.
        ChangeList.Apply(record, entry);
        ChangeList.Apply(record, entry);

        Assert.Equal(4, record.EL.EL.Count);
        Assert.Equal(item, record.EL.EL[3]);
        Assert.NotSame(item, record.EL.EL[3]);
        Assert.NotSame(record.EL.EL[2], record.EL.EL[3]);
        // A new-item entry without its item is an error and not an empty change.
        Assert.Throws<ChangeListException>(() => ChangeList.Apply(record, new OnlinChangeSolo { R = 1 }));
    }

    /// <summary>
    /// Only counters may grow, and only at the end of an existing row: row 9 and index -1 both
    /// fail. Followers, their stars, reputations and recipes must already exist at the given index.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 0, 1)]
    [InlineData(0, 0, -1, 1)]
    [InlineData(2, 2, 0, 1)]
    [InlineData(2, 0, 2, 1)]
    [InlineData(5, 0, 3, 1)]
    [InlineData(5, 1, 2, 0)]
    public void EntryNamingWhatTheRecordLacksFailsAndChangesNothing(int r, int a, int t, int v)
    {
        var record = Fixtures.Record();
        var before = record.Clone();
        var e = Assert.Throws<ChangeListException>(() => ChangeList.Apply(record, E(r, a, t, v)));
        // The exception carries the offending entry, so whoever catches it can report it.
        Assert.Equal(r, e.Entry.R);
        Assert.Equal(before, record);
    }
}
