/*
 * Checks purchase limits and ownership for shop offers. XdT picks the kind of limit, XdId the
 * counter and XdV the highest count; IsLimitReached only reads the counter and CountPurchase
 * raises it.
 */
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Tests;

public class ShopTests
{
    /// <summary>
    /// With a limit of 3, a count of 2 still allows a purchase and 3 does not. CountPurchase does
    /// not test the limit itself, so callers must ask first: a count of 4 simply becomes 5.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void DailyLimitIsReachedAtItsValue(int count, bool reached)
    {
        var gd = Fixtures.Record().GD;
        gd.Daily[2] = count;
        var offer = new ShopItemData { XdT = Shop.LimitDaily, XdId = 2, XdV = 3 };
        Assert.Equal(reached, Shop.IsLimitReached(gd, offer));

        Shop.CountPurchase(gd, offer);
        Assert.Equal(count + 1, gd.Daily[2]);
    }

    [Fact]
    public void WeeklyAndUnlimitedOffers()
    {
        var gd = Fixtures.Record().GD;
        var weekly = new ShopItemData { XdT = Shop.LimitWeekly, XdId = 1, XdV = 1 };
        Assert.False(Shop.IsLimitReached(gd, weekly));
        Shop.CountPurchase(gd, weekly);
        Assert.True(Shop.IsLimitReached(gd, weekly));
        Assert.Equal(0, gd.Daily[1]);

        // An offer of another limit type is unlimited. Its XdV of 0 must not be read as a limit
        // that is reached at once.
        var free = new ShopItemData { XdT = 7, XdId = 99, XdV = 0 };
        Assert.False(Shop.IsLimitReached(gd, free));
        Shop.CountPurchase(gd, free);
    }

    /// <summary>
    /// Ownership comes from the flag at the offer's Id; ordinary items are never owned.
    /// </summary>
    [Fact]
    public void OwnedRecipesAndBlueprintsAreOwned()
    {
        var gd = Fixtures.Record().GD;
        gd.Recips[1] = true;
        gd.MakeRecs.Add([false, true]);
        Assert.True(Shop.IsOwned(gd, new ShopItemData { Type = Shop.GoodsRecipe, Id = 1 }));
        Assert.False(Shop.IsOwned(gd, new ShopItemData { Type = Shop.GoodsRecipe, Id = 0 }));
        Assert.True(Shop.IsOwned(gd, new ShopItemData { Type = Shop.GoodsBlueprint, Id = 1 }));
        Assert.False(Shop.IsOwned(gd, new ShopItemData { Type = Shop.GoodsItem, Id = 1 }));
    }
}
