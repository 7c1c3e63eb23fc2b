using TestGoogleProtoBuff;

namespace Dunhallow.Proto;

/// <summary>A purchase request: shop page, the offer's position in its tab's full list, and the tab.</summary>
public readonly record struct Purchase(int ShopId, int Index, int Tab);

/// <summary>Shop offers (<c>ShopItemData</c>): kinds of goods, purchase limits, prices and grants.</summary>
public static class Shop
{
    // Tabs of a page, in order.
    public const int TabNormal = 0;
    public const int TabDaily = 1;
    public const int TabWeekly = 2;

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

    /// <summary>The offer at <paramref name="index"/> of tab <paramref name="tab"/>; null when there is none.</summary>
    public static ShopItemData? Offer(ShopData shop, int tab, int index)
    {
        ArgumentNullException.ThrowIfNull(shop);
        var tabs = Tabs(shop);
        return tab >= 0 && tab < tabs.Count && index >= 0 && index < tabs[tab].Count ? tabs[tab][index] : null;
    }

    /// <summary>The purchase body: [shop id, index, tab].</summary>
    public static Int32Array PurchaseBody(int shopId, int index, int tab) => new() { Vl = { shopId, index, tab } };

    /// <summary>Reads a purchase body; a body of two values (an older client) is a purchase from the normal tab.</summary>
    /// <exception cref="FormatException">The body holds fewer than two values.</exception>
    public static Purchase ReadPurchase(Int32Array body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.Vl.Count < 2)
        {
            throw new FormatException($"A purchase names a shop and an offer; the body holds {body.Vl.Count} values.");
        }

        return new Purchase(body.Vl[0], body.Vl[1], body.Vl.Count > 2 ? body.Vl[2] : TabNormal);
    }

    /// <summary>The first price entry that <paramref name="counts"/> (row 0) cannot pay; null when the whole price can be paid.</summary>
    public static IdAnValue? ShortPrice(IReadOnlyList<int> counts, ShopItemData offer)
    {
        ArgumentNullException.ThrowIfNull(counts);
        ArgumentNullException.ThrowIfNull(offer);
        return offer.Cons.FirstOrDefault(c => Held(counts, c.Id) < c.V);
    }

    /// <summary>The count of item <paramref name="item"/>; 0 for an item outside the row.</summary>
    public static int Held(IReadOnlyList<int> counts, int item) => item >= 0 && item < counts.Count ? counts[item] : 0;

    /// <summary>What stops the record from taking the offer's goods; null when it can.</summary>
    public static string? GrantProblem(PlayerData record, ShopItemData offer)
    {
        ArgumentNullException.ThrowIfNull(record);
        ArgumentNullException.ThrowIfNull(offer);
        var items = record.GD?.OtherData is { Count: > Records.ItemRow } rows ? rows[Records.ItemRow].Vl : null;
        return offer.Type switch
        {
            GoodsItem or GoodsVideoItem when items is null || offer.Id < 0 || offer.Id >= items.Count => $"no item {offer.Id} in the record",
            GoodsItem or GoodsVideoItem when (long)items[offer.Id] + offer.V > int.MaxValue => $"item {offer.Id} would overflow",
            GoodsEquipment when offer.Cont is null => "the equipment offer carries no item",
            GoodsEquipment when record.EL is null => "the record has no bag",
            GoodsFollower when record.RL is null || offer.Id < 0 || offer.Id >= record.RL.Rl.Count
                || record.RL.Rl[offer.Id].Base.Count <= Recruit.StarIndex => $"no follower {offer.Id} in the record",
            GoodsRecipe or GoodsBlueprint when record.GD is null || offer.Id < 0 => $"no recipe {offer.Id}",
            _ => null,
        };
    }

    /// <summary>
    /// Grants the offer's goods to the record (by kind: items, a copy of the equipment, stars, a video item, a
    /// recipe, a blueprint; other kinds nothing). Returns whether a follower joins the roster by its first star.
    /// </summary>
    /// <exception cref="InvalidOperationException">The record cannot take the goods (<see cref="GrantProblem"/>); nothing changes.</exception>
    public static bool Grant(PlayerData record, ShopItemData offer)
    {
        if (GrantProblem(record, offer) is { } problem)
        {
            throw new InvalidOperationException(problem);
        }

        switch (offer.Type)
        {
            case GoodsItem:
            case GoodsVideoItem:
                record.GD.OtherData[Records.ItemRow].Vl[offer.Id] += offer.V;
                break;
            case GoodsEquipment:
                record.EL.EL.Add(offer.Cont.Clone());
                break;
            case GoodsFollower:
                return Recruit.AddBase(record.RL.Rl[offer.Id], Recruit.StarIndex, offer.V);
            case GoodsRecipe:
                SetOwned(record.GD.Recips, offer.Id);
                break;
            case GoodsBlueprint:
                SetOwned(record.GD.MakeRecs, offer.Id);
                break;
        }

        return false;
    }

    private static void SetOwned(Google.Protobuf.Collections.RepeatedField<bool> owned, int id)
    {
        while (owned.Count <= id)
        {
            owned.Add(false);
        }

        owned[id] = true;
    }
}
