/*
 * Builds a first-run record from the real content pack and compares its bag, items and runes with
 * the server's tables and the constants of PlayerRecords. Without the starter flag the bag must be
 * empty and the test ends there.
 */
using Dunhallow.Proto;
using Dunhallow.Server.Storage;
using Dunhallow.Server.Tables;

namespace Dunhallow.Server.Tests.Bag;

/// <summary>The first bag of offline play: every kind of the equipment table, pieces the batch can take, items and runes.</summary>
public sealed class StarterBagTests
{
    /// <summary>
    /// When no pack is found this initializer throws, so the tests of the class fail instead of
    /// passing over nothing.
    /// </summary>
    private static readonly string Content = ContentLocator.Find() ?? throw new DirectoryNotFoundException("content pack");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ANewRecordHoldsTheFirstBagOnlyWhenAsked(bool starterBag)
    {
        var tables = ServerTables.Load(Path.Combine(Content, "Server"));
        var record = PlayerRecords.CreateFirstRun(1, tables, ContentSizes.Read(Content), starterBag);
        var bag = record.EL.EL;

        if (!starterBag)
        {
            Assert.Empty(bag);
            return;
        }
        Assert.Equal(PlayerRecords.StarterPieces, bag.Count);
        // Both sides become sorted lists of distinct types, so a type missing from the bag fails.
        // A bag entry's Id serves as the index into the table.
        Assert.Equal(tables.Equips.All.Select(e => e.Type).Distinct().Order(),
            bag.Select(e => tables.Equips.All[e.Id].Type).Distinct().Order());
        Assert.Contains(bag, e => e.Fids.Count == 0 && e.Type == 0);
        Assert.All(PlayerRecords.StarterItems, id => Assert.Equal(2, record.GD.OtherData[Records.ItemRow].Vl[id]));
        Assert.All(PlayerRecords.StarterRunes, id => Assert.Equal(2, record.GD.OtherData[Records.RuneRow].Vl[id]));
    }
}
