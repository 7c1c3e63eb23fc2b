/*
 * Loads the real content pack and checks its shop pages as data, without a server. All offers are
 * flattened into one list, then tested against the counters, a newly created player record and the
 * equipment table, so that a content edit which breaks an offer fails here.
 */
using Dunhallow.Proto;
using Dunhallow.Server.Handlers;
using Dunhallow.Server.Storage;
using Dunhallow.Server.Tables;
using TestGoogleProtoBuff;

namespace Dunhallow.Server.Tests.Tavern;

/// <summary>The content pack's shop pages: every offer kind sold, and every offer grantable to a new player's record.</summary>
public sealed class ShopContentTests
{
    /// <summary>
    /// A missing pack fails the test instead of letting it pass with nothing checked.
    /// </summary>
    private static readonly string Content = ContentLocator.Find() ?? throw new DirectoryNotFoundException("content pack");

    [Fact]
    public void ThePagesOfTheFieldAndTheEventsBoardSellEveryKindWithinThePaddedCounters()
    {
        var book = ShopBook.Load(Content);
        Assert.True(book.Has(3) && book.Has(4));
        var offers = book.Pages.SelectMany(p => Shop.Tabs(p).SelectMany(t => t)).ToList();
        Assert.Equal([0, 1, 2, 3, 4, 5], offers.Select(o => o.Type).Distinct().Order());
        Assert.Contains(offers, o => o.XdT == Shop.LimitDaily);
        Assert.Contains(offers, o => o.XdT == Shop.LimitWeekly);
        // Limited offers point at counters in the player's record; an index past the guaranteed
        // length would have no entry to count in.
        Assert.Empty(book.LimitProblems(Records.MinDailyEntries, PlayerRecords.WeeklyCounters));

        var tables = ServerTables.Load(Path.Combine(Content, "Server"));
        var record = PlayerRecords.CreateFirstRun(1, tables, ContentSizes.Read(Content));
        var problems = offers.Select(o => Shop.GrantProblem(record, o)).Where(p => p is not null).ToList();
        Assert.Empty(problems);
        // A price id is an index into the item counts.
        Assert.All(offers.SelectMany(o => o.Cons), c => Assert.InRange(c.Id, 0, record.GD.OtherData[0].Vl.Count - 1));
        Assert.All(offers.Where(o => o.Type == Shop.GoodsEquipment), o => Assert.InRange(o.Cont.Id, 0, tables.Equips.All.Count - 1));
    }
}
