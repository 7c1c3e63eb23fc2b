/*
 * Checks which pieces of equipment the automatic dismantling rule takes: Selects with explicit
 * bounds, and Dismantles with the bounds, switch and keep list read from a GameData.
 */
using Dunhallow.Proto.Rules;
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Tests;

public sealed class AutoDismantleTests
{
    /// <summary>
    /// The bounds used are level 10 and 3 affixes, both exclusive: level 9 with two affixes is
    /// taken, while level 10 or a third affix saves the piece.
    /// </summary>
    public static TheoryData<string, Euip, bool> Pieces => new()
    {
        { "plain, low, few affixes", new Euip { Lv = 9, Fids = { 1, 2 } }, true },
        { "level not below", new Euip { Lv = 10 }, false },
        { "as many affixes as the bound", new Euip { Lv = 1, Fids = { 1, 2, 3 } }, false },
        { "locked", new Euip { Lv = 1, Lock = true }, false },
        { "special piece with the switch off", new Euip { Lv = 1, Type = 1 }, false },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void The_rule_takes_unlocked_plain_pieces_below_both_bounds(string why, Euip piece, bool taken)
    {
        Assert.True(taken == AutoDismantle.Selects(piece, 10, 3, false), why);
    }

    [Fact]
    public void The_switch_takes_special_pieces_and_the_keep_list_saves_a_type()
    {
        // Level 1 without affixes is under both bounds, so only the switch and the keep list
        // decide.
        var special = new Euip { Id = 4, Lv = 1, Type = 2 };
        var gd = new GameData { Dellv = 10, Delpz = 3, Delxy = true };
        Assert.True(AutoDismantle.Dismantles(gd, special));
        gd.BcE.Add(4);
        Assert.False(AutoDismantle.Dismantles(gd, special));
    }
}
