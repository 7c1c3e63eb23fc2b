using TestGoogleProtoBuff;

namespace Dunhallow.Proto;

/// <summary>Shop offers (<c>ShopItemData</c>): kinds of goods and purchase limits.</summary>
public static class Shop
{
    // Kinds of goods (ShopItemData.Type).
    public const int GoodsItem = 0;
    public const int GoodsEquipment = 1;
    public const int GoodsFollower = 2;
    public const int GoodsVideoItem = 3;
    public const int GoodsRecipe = 4;
    public const int GoodsBlueprint = 5;

    // Purchase limits (ShopItemData.XdT).
    public const int LimitDaily = 1;
    public const int LimitWeekly = 2;

    /// <summary>The tabs of a shop page in order: ordinary, second, third.</summary>
    public static IReadOnlyList<IReadOnlyList<ShopItemData>> Tabs(ShopData shop) => [shop.Nomal, shop.Daily, shop.Weekly];

    /// <summary>A recipe or blueprint offer that the player already owns; it is hidden, and positions still count it.</summary>
    public static bool IsOwned(GameData gd, ShopItemData offer) => offer.Type switch
    {
        GoodsRecipe => offer.Id >= 0 && offer.Id < gd.Recips.Count && gd.Recips[offer.Id],
        GoodsBlueprint => offer.Id >= 0 && offer.Id < gd.MakeRecs.Count && gd.MakeRecs[offer.Id],
        _ => false,
    };

    /// <summary>The counter that limits an offer: <c>Daily</c> or <c>Weekly</c> entry <c>XdId</c>; null for an unlimited offer.</summary>
    public static IList<int>? LimitCounters(GameData gd, ShopItemData offer) => offer.XdT switch
    {
        LimitDaily => gd.Daily,
        LimitWeekly => gd.Weekly,
        _ => null,
    };

    /// <summary>The offer's counter has reached its limit <c>XdV</c>: a purchase is refused.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The record has no counter <c>XdId</c>.</exception>
    public static bool IsLimitReached(GameData gd, ShopItemData offer)
    {
        var counters = LimitCounters(gd, offer);
        return counters is not null && counters[offer.XdId] >= offer.XdV;
    }

    /// <summary>Counts one purchase against the offer's limit, if it has one.</summary>
    public static void CountPurchase(GameData gd, ShopItemData offer)
    {
        var counters = LimitCounters(gd, offer);
        if (counters is not null)
        {
            counters[offer.XdId]++;
        }
    }
}
