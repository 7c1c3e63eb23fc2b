/*
 * Checks the workshop's operations on equipment: fusion, sockets, the free builder, processing
 * items and enchanting. Small tables replace the game data, so each expected list can be worked
 * out by hand from Table and Pools. The operations return a new piece, or null when refused. Affix
 * 138 is a socket: level 0 means empty, and a higher level is the rune plus one.
 */
using Dunhallow.Proto.Rules;
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Tests;

public class WorkshopTests
{
    // Row 0 a sword, 1 another sword of the same part, 2 a staff (another part), 3 a two-hander fixing [12, 20].
    private static readonly EquipData[] Table =
    [
        new() { Id = 0, Type = 0, Part = 0 },
        new() { Id = 1, Type = 0, Part = 0 },
        new() { Id = 2, Type = 0, Part = 2 },
        new() { Id = 3, Type = 0, Part = 1, Mustid = { 12, 20 }, AddAfx = { 57 } },
    ];

    // Kind 0: pool [12, 57, 30], part 1 [20, 30], weighted lists [138], [41, 42].
    private static readonly EquipPatrData[] Pools =
    [
        new()
        {
            // Types_ is indexed by a row's Part, so Table[3] with part 1 draws from { 20, 30 }.
            Afx = { 12, 57, 30 },
            Types_ = { new EquipTypeData(), new EquipTypeData { Afx = { 20, 30 } } },
            Tsl = { new ListWeight { List = { 138 } }, new ListWeight { List = { 41, 42 } } },
        },
    ];

    /// <summary>
    /// Affixes are numbered 1 to the given count, all at level 10, so two calls with the same
    /// arguments give equal pieces.
    /// </summary>
    private static Euip P(int row, int affixes, int kind = 0, bool locked = false) => new()
    {
        Id = row, Type = kind, Lock = locked,
        Fids = { Enumerable.Range(1, affixes) }, Flvs = { Enumerable.Repeat(10, affixes) },
    };

    public static TheoryData<string, int, int[]> Candidates => new()
    {
        // why, extra affixes of the worked piece, the bag positions listed
        { "no affixes: every plain piece of the part, no devouring piece", 0, [0, 1, 2, 3, 6] },
        { "three affixes: three or more, and special pieces of any count", 3, [2, 3, 4, 6] },
    };

    /// <summary>
    /// A plain material needs at least as many affixes as the worked piece, so with three the
    /// pieces at 0 and 1 drop out. Special pieces are exempt from the count, but a devouring one is
    /// not offered for a piece without affixes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Candidates))]
    public void FusionTakesTheSamePartUnlockedAndRichEnough(string why, int affixes, int[] listed)
    {
        var piece = P(0, affixes);
        // 0 two affixes, 1 none, 2 three, 3 four, 4 devouring with one, 5 locked, 6 promotion with none,
        // 7 another part, 8 the piece itself.
        Euip[] bag = [P(1, 2), P(0, 0), P(0, 3), P(1, 4), P(0, 1, Items.KindDevour), P(0, 5, locked: true),
                      P(0, 0, Items.KindPromotion), P(2, 5), piece];
        // IndexOf compares by value and returns the first match. With no affixes the worked piece
        // equals the one at position 1, so position 1 must appear once: the piece itself is left
        // out by identity, not by equality.
        var found = Workshop.FusionCandidates(piece, bag, Table).Select(e => Array.IndexOf(bag, e)).ToArray();
        Assert.True(listed.SequenceEqual(found), why + ": " + string.Join(",", found));
    }

    /// <summary>
    /// Levels adding up to 100 cost 200 and a piece without levels costs 100, but a devouring
    /// material costs 10000 with those same levels.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20, 30, 50 }, 0, 200)]
    [InlineData(new int[0], 0, 100)]
    [InlineData(new[] { 20, 30, 50 }, Items.KindDevour, 10000)]
    public void FusionCost(int[] levels, int materialKind, int cost) =>
        Assert.Equal(cost, Workshop.FusionCost(new Euip { Flvs = { levels } }, new Euip { Type = materialKind }));

    /// <summary>
    /// Rune 3 is stored as 4 in the first empty socket and rune 7 as 8 in the next; a third finds
    /// no room and gives null. The preview drops the lock and the kind, while real socketing keeps
    /// both. The last assertion shows that the input piece is not changed.
    /// </summary>
    [Fact]
    public void SocketsFillInOrderAndThePreviewIsPlain()
    {
        var piece = new Euip { Id = 0, Lock = true, Type = Items.KindResonance, Fids = { 5, 138, 138 }, Flvs = { 9, 0, 0 } };
        var preview = Workshop.SocketPreview(piece, 3)!;
        Assert.Equal(("9,4,0", false, 0), (string.Join(",", preview.Flvs), preview.Lock, preview.Type));
        var socketed = Workshop.Socket(piece, 3)!;
        Assert.Equal((true, Items.KindResonance), (socketed.Lock, socketed.Type));
        Assert.Equal([9, 4, 8], Workshop.Socket(socketed, 7)!.Flvs);
        Assert.Null(Workshop.Socket(Workshop.Socket(socketed, 7)!, 1));
        Assert.Equal([9, 0, 0], piece.Flvs);
    }

    public static TheoryData<string, int[], int[]> Builder => new()
    {
        // why, the five slots, the candidates of a slot
        { "fixed affixes go twice, a second occurrence in the part's pool once", [12, 20, -1, -1, -1], [-1, 57, 30, 30, 57, 138, 41, 42] },
        { "a chosen affix goes once; the socket stays", [12, 20, 30, 138, -1], [-1, 57, 30, 57, 41, 42, 138] },
        { "the pool's own socket is appended again once chosen", [12, 20, 138, -1, -1], [-1, 57, 30, 30, 57, 41, 42, 138] },
    };

    /// <summary>
    /// For row 3 the candidates are -1 for an empty slot, the kind's pool, the part's pool, the
    /// row's AddAfx and the weighted lists, in that order. Without the fixed 12 and 20 this leaves
    /// 57, 30, then 30, 57, then 138, 41, 42. Choosing 30 removes one of its two entries. Socket
    /// 138 is put back at the end when it has been used up.
    /// </summary>
    [Theory]
    [MemberData(nameof(Builder))]
    public void BuilderCandidates(string why, int[] slots, int[] candidates)
    {
        var found = Workshop.FreeCandidates(Table[3], Pools, slots);
        Assert.True(candidates.SequenceEqual(found), why + ": " + string.Join(",", found));
    }

    /// <summary>
    /// A body is the row, the kind and up to five affixes, so eight numbers are too many. The fixed
    /// affixes must come first and in the row's order. Affix 30 occurs in two pools and may be
    /// chosen twice, but not a third time; sockets may repeat in all five places.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3, 2, 12, 20, 57, 138 }, null)]
    [InlineData(new[] { 3, 0, 12, 20, 30, 30, 138 }, null)]
    [InlineData(new[] { 3, 0, 12, 20, 30, 30, 30 }, "affix 30 is not a candidate")]
    [InlineData(new[] { 3, 0, 12, 20, 12 }, "affix 12 is not a candidate")]
    [InlineData(new[] { 3, 0, 20, 12 }, "the row's fixed affixes are missing")]
    [InlineData(new[] { 3, 5, 12, 20 }, "no special kind 5")]
    [InlineData(new[] { 0, 0, 138, 138, 138, 138, 138 }, null)]
    [InlineData(new[] { 0, 0, 138, 138, 138, 138, 138, 138 }, "not a builder body")]
    public void BuilderChecksEveryChoiceAgainstItsCandidates(int[] body, string? problem) =>
        Assert.Equal(problem, Workshop.FreeProblem(body, Table, Pools));

    [Fact]
    public void FreePieceLeavesEmptySlotsOut()
    {
        // Slots with -1 are dropped, not stored. Ordinary affixes get level 99, but the socket
        // gets 0 because it starts empty.
        var e = Workshop.FreePiece(3, 4, [12, -1, 57, -1, 138]);
        Assert.Equal((3, 4, true, 0, Workshop.WorldLevel, 99), (e.Id, e.Type, e.Lock, e.Seed, e.Lv, e.Bl));
        Assert.Equal(("12,57,138", "99,99,0"), (string.Join(",", e.Fids), string.Join(",", e.Flvs)));
    }

    public static TheoryData<string, int, int[], int[], int[]?> Processing => new()
    {
        // why, item, affixes, levels, affixes after (null: refused)
        { "23 adds an empty socket", 23, [5], [10], [5, 138] },
        { "23 on a piece with a filled socket", 23, [138], [3], null },
        { "23 on a full piece", 23, [1, 2, 3, 4, 5], [1, 1, 1, 1, 1], null },
        { "26 with no strength affix", 26, [138, 192], [0, 1], null },
        { "30 adds an affix of the pools", 30, [12, 57, 30, 20], [1, 1, 1, 1], [12, 57, 30, 20, 41] },
        { "30 on a full piece", 30, [1, 2, 3, 4, 5], [1, 1, 1, 1, 1], null },
    };

    [Theory]
    [MemberData(nameof(Processing))]
    public void ProcessingChangesOnlyWhatItsItemNames(string why, int item, int[] fids, int[] flvs, int[]? after)
    {
        var piece = new Euip { Id = 3, Seed = 1, Lv = 5, Bl = 40, Fids = { fids }, Flvs = { flvs } };
        var e = Workshop.Process(piece, item, Table, Pools);
        if (after is null)
        {
            Assert.True(e is null, why);
            return;
        }
        Assert.True(after.Length == e!.Fids.Count && after.Take(fids.Length).SequenceEqual(e.Fids.Take(fids.Length)), why);
        // The weighted list { 41, 42 } may yield either one, so an expected 41 stands for both.
        Assert.Contains(e.Fids[^1], after[^1] == 41 ? new[] { 41, 42 } : after[^1..]);
        // Processing the same piece again must give the same result, so the choice may depend only
        // on the piece, the item and the tables.
        Assert.Equal(e, Workshop.Process(piece, item, Table, Pools));
    }

    /// <summary>
    /// Item 24 must raise Bl, giving 41 to 99, while item 25 may also leave it at 40. Item 28
    /// raises Lv by exactly one, since both bounds come to 6.
    /// </summary>
    [Theory]
    [InlineData(24, 40, 99)]
    [InlineData(25, 40, 99)]
    [InlineData(28, 5, 6)]
    public void ProcessingRaisesWithinItsBounds(int item, int low, int high)
    {
        var piece = new Euip { Id = 0, Lv = 5, Bl = 40, Fids = { 1 }, Flvs = { 10 } };
        var e = Workshop.Process(piece, item, Table, Pools)!;
        int v = item == 28 ? e.Lv : e.Bl;
        Assert.InRange(v, low + (item == 25 ? 0 : 1), high);
    }

    /// <summary>
    /// The enchantment is affix 192. It is appended if missing; otherwise its level is overwritten,
    /// even downwards from 5 to 3. A piece with five other affixes has no room and gives null.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2 }, new[] { 1, 2, 192 }, new[] { 5, 5, 3 })]
    [InlineData(new[] { 1, 192 }, new[] { 1, 192 }, new[] { 5, 3 })]
    public void EnchantingKeepsOneEnchantment(int[] fids, int[] after, int[] levels)
    {
        var e = Workshop.Enchant(new Euip { Fids = { fids }, Flvs = { 5, 5 } }, 3)!;
        Assert.Equal(after, e.Fids);
        Assert.Equal(levels, e.Flvs);
        Assert.Null(Workshop.Enchant(new Euip { Fids = { 1, 2, 3, 4, 5 }, Flvs = { 1, 1, 1, 1, 1 } }, 3));
    }
}
