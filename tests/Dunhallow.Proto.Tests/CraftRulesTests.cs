/*
 * Checks the crafting rules: what training an artisan costs at a level, which affixes may be drawn
 * for a piece, and whether a finished piece could have come from that draw. Pools and Equip are
 * small tables shared by the pool and piece tests.
 */
using Dunhallow.Proto.Rules;
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Tests;

public class CraftRulesTests
{
    /// <summary>
    /// The list order is items 4, 2 and 3, and the last two cost the same: level 1 gives 6300, 115
    /// and 115.
    /// </summary>
    [Theory]
    [InlineData(0, 6000, 110)]
    [InlineData(1, 6300, 115)]
    [InlineData(2, 6690, 121)]
    [InlineData(5, 8713, 143)]
    [InlineData(10, 18786, 218)]
    [InlineData(29, 2020379, 6635)]
    public void ArtisanCostsRoundHalfToEvenInSinglePrecision(int lv, int item4, int item23) =>
        Assert.Equal([(4, item4), (2, item23), (3, item23)], ArtisanCosts.Costs(lv));

    /// <summary>Kind 0 draws {10, 11, 12}, its part 1 adds {13, 11}, the record adds {14} and fixes 11 then 20.</summary>
    private static readonly EquipPatrData[] Pools =
    [
        new() { Afx = { 10, 11, 12 }, Types_ = { new EquipTypeData { Afx = { 99 } }, new EquipTypeData { Afx = { 13, 11 } } } },
    ];

    private static readonly EquipData Equip = new() { Id = 4, Type = 0, Part = 1, AddAfx = { 14 }, Mustid = { 11, 20 } };

    /// <summary>
    /// Kind, part and extras join to 10, 11, 12, 13, 11, 14. The fixed 11 removes the first 11
    /// only, and the fixed 20 is not there to remove. Kind 3 has no table, so only the extras
    /// remain.
    /// </summary>
    [Fact]
    public void ThePoolTakesKindPartAndExtrasLessOneOfEachFixedAffix()
    {
        Assert.Equal([10, 12, 13, 11, 14], CraftRules.AffixPool(Equip, Pools));
        Assert.Equal([14], CraftRules.AffixPool(new EquipData { Type = 3, Part = 0, AddAfx = { 14 } }, Pools));
    }

    /// <summary>
    /// Without explicit levels each affix gets 50, which is within range, so only the affixes can
    /// fail the piece.
    /// </summary>
    private static Euip Piece(int[] fids, int[]? flvs = null) => new()
    {
        Id = 4, Seed = 1, Bl = 99, Fids = { fids }, Flvs = { flvs ?? fids.Select(_ => 50).ToArray() },
    };

    /// <summary>
    /// Fixed affixes come first and in order, though a piece may stop early. After 11 and 20 the
    /// pool still holds one 11, so a second drawn 11 fails. Levels run from 0 to 150, one per
    /// affix.
    /// </summary>
    public static TheoryData<string, Euip, bool> Pieces => new()
    {
        { "no affix", Piece([]), true },
        { "the first fixed affix only", Piece([11]), true },
        { "fixed, then drawn ones", Piece([11, 20, 11, 13, 10]), true },
        { "levels at the breakthrough cap", Piece([11, 20], [150, 150]), true },
        { "a drawn affix before the fixed ones", Piece([10, 11]), false },
        { "fixed affixes out of order", Piece([20, 11]), false },
        { "drawn twice beyond the pool", Piece([11, 20, 11, 11]), false },
        { "six affixes", Piece([11, 20, 10, 12, 13, 14]), false },
        { "a level above 150", Piece([11], [151]), false },
        { "a negative level", Piece([11], [-1]), false },
        { "a level missing", Piece([11, 20], [1]), false },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void APieceMustBeShapedAsTheMinigameBuildsIt(string what, Euip piece, bool fine) =>
        Assert.True(fine == (CraftRules.Problem(piece, Equip, Pools) is null), what + ": " + CraftRules.Problem(piece, Equip, Pools));
}
