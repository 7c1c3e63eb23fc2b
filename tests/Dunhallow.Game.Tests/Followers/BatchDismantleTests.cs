using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Followers;

public sealed class BatchDismantleTests
{
    // Row 0 a weapon, row 1 a helm.
    private static readonly EquipData[] Table = [new() { Id = 0, Type = 0 }, new() { Id = 1, Type = 2 }];

    private static readonly Euip[] Bag =
    [
        new() { Id = 0, Lv = 5 },
        new() { Id = 0, Lv = 5, Fids = { 1, 2 }, Flvs = { 1, 1 } },
        new() { Id = 0, Lv = 20 },
        new() { Id = 0, Lv = 5, Type = 1 },
        new() { Id = 0, Lv = 5, Lock = true },
        new() { Id = 1, Lv = 5 },
    ];

    [Theory]
    [InlineData(1, 0, false, "0", "")]                 // level 0 selects nothing
    [InlineData(0, 10, false, "0", "")]                // quality 0 selects nothing
    [InlineData(1, 10, false, "0", "0")]               // quality 1: only pieces without extra affixes
    [InlineData(3, 10, false, "0", "0,1")]
    [InlineData(1, 10, true, "0", "0,3")]              // special pieces only when asked
    [InlineData(1, 30, false, "0,2", "0,2,5")]         // the kind toggles; never the locked piece
    [InlineData(6, 30, true, "", "")]
    public void TheBatchTakesWhatEveryFilterAllows(int quality, int level, bool special, string kinds, string expected)
    {
        var on = Enumerable.Range(0, 8).Select(k => kinds.Split(',', StringSplitOptions.RemoveEmptyEntries).Contains(k.ToString())).ToList();

        var picked = RoleDetails.BatchPick(Bag, Table, quality, level, special, on);

        Assert.Equal(expected, string.Join(",", picked));
    }
}
