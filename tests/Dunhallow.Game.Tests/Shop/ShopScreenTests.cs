/*
 * Drives the shop screen by feeding the manager packets and pressing the screen's buttons. The
 * constructor prepares the record, registers the row template, builds the screen and calls
 * BeginSet; Arrive then delivers a page, after which a test picks a tab, enters an offer and reads
 * the texts or the tip. Record, tip and netjg sit on the rig's one manager, so a test sets them
 * before the press that reads them. xUnit makes a new instance for each case, so these fields
 * carry nothing over.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game.Tests.Battles;
using Dunhallow.Game.Tests.Core;
using Dunhallow.Proto;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Shop;

/// <summary>The shop screen from the content pack's layout, on a manager without a server.</summary>
[Collection(ManageCollection.Name)]
public sealed class ShopScreenTests : IDisposable
{
    private readonly ManageRig rig = new();
    private readonly ShopUI shop;

    /// <summary>Normal: [recipe 0, item 5 for 100 gold and 2 of item 3]; daily: [item 6 within daily 6 up to 2, video item 7 within daily 5 up to 3].</summary>
    private static ShopData Page() => new()
    {
        Id = 3,
        Nomal =
        {
            new ShopItemData { Type = Proto.Shop.GoodsRecipe, Id = 0 },
            new ShopItemData { Type = Proto.Shop.GoodsItem, Id = 5, V = 2, Cons = { new IdAnValue { Id = 0, V = 100 }, new IdAnValue { Id = 3, V = 2 } } },
        },
        Daily =
        {
            new ShopItemData { Type = Proto.Shop.GoodsItem, Id = 6, V = 1, XdT = Proto.Shop.LimitDaily, XdId = 6, XdV = 2 },
            new ShopItemData { Type = Proto.Shop.GoodsVideoItem, Id = 7, V = 1, XdT = Proto.Shop.LimitDaily, XdId = 5, XdV = 3 },
        },
    };

    /// <summary>
    /// The amounts are chosen for the page's prices: 500 of item 0 covers 100, while 1 of item 3
    /// falls short of 2. Recipe 0 is known, and the ten zeros give daily counters 5 and 6 a place.
    /// </summary>
    public ShopScreenTests()
    {
        var m = rig.M;
        var record = rig.WithRecord();
        record.GD.Daily.AddRange(new int[10]);
        record.GD.Recips.Add(true);
        record.GD.OtherData[0].Vl[0] = 500;
        record.GD.OtherData[0].Vl[3] = 1;
        m.MealList.Add(new MealData { Nme = "汤" });
        m.CommonPreList[ShopUI.RowTemplate] = Template("Assets/GameData/LoadCastwork/Common/商品.castwork");
        var canvas = rig.Scene.CreateObject("LoadCanvas");
        m.LoadCanvasTra = canvas;
        shop = rig.Scene.Instantiate(Template(Manage.ShopUIKey), canvas).GetComponent<ShopUI>()!;
        m.player_state = 1;
        shop.BeginSet(3);
    }

    public void Dispose() => rig.Dispose();

    private void Arrive(ShopData page)
    {
        rig.Receive(11, 0, page.ToByteString());
        rig.Step(2);
    }

    /// <summary>
    /// Skips rows marked for destruction, which can stay children until the frame ends; after a tab
    /// switch without a step, old and new rows would otherwise mix.
    /// </summary>
    private List<ShopItemUI> Rows() =>
        [.. shop.ItemListTra!.Children.Where(c => !c.IsDestroying).Select(c => c.GetComponent<ShopItemUI>()!)];

    [Fact]
    public void TheShopCannotCloseBeforeItsPageAndAFailedPageStillLetsItClose()
    {
        shop.Back();
        Assert.Equal(ShopUI.WaitTip, rig.M.LastTip);
        Assert.False(shop.IsDestroying);

        // A failed page lists nothing but still sets begin, and that is what lets Back close the
        // screen.
        rig.Receive(7, -1);
        rig.Step(2);
        Assert.True(shop.begin);
        Assert.Empty(Rows());
        shop.Back();
        rig.Step();
        Assert.True(shop.IsDestroyed);
        Assert.Equal(0, rig.M.player_state);
    }

    [Fact]
    public void AKnownRecipeIsNotListedAndTheNextOfferKeepsItsIndex()
    {
        Arrive(Page());
        // The known recipe is dropped, yet the remaining row keeps N = 1, its place in the page
        // and not on the screen. Of its price, 100 against 500 stays plain and 2 against 1 turns
        // red.
        var row = Assert.Single(Rows());
        Assert.Equal((1, "物品5x2"), (row.N, row.NME!.Value));
        Assert.Equal("物品0x100\n<color=red>物品3x2</color>", row.Value!.Value);
    }

    public static TheoryData<string, int, int, int, int, string?> Checks => new()
    {
        // what, tab, index, daily counter 6, cool-down, tip (null: the request goes out)
        { "busy before everything", 0, 1, 2, 0, ShopUI.BusyTip },
        { "second price entry short", 0, 1, 0, 0, "物品3不足" },
        { "daily limit reached", 1, 0, 2, 0, ShopUI.LimitTip },
        { "video cool-down", 1, 1, 0, 2, "2刻后可继续观看" },
        { "within the limit", 1, 0, 1, 0, null },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void ThePurchaseChecksComeInOrderAndOnlyAPassingOneIsSent(string what, int tab, int index, int used, int coolDown, string? tip)
    {
        Arrive(Page());
        var m = rig.M;
        m.playerData.GD.Daily[6] = used;
        m.RevCD = coolDown;
        shop.BTN(tab);
        var page = Page();
        shop.EnterItem(tab == 0 ? page.Nomal[index] : page.Daily[index], index);
        // Set after EnterItem so that the press is what meets the busy state. This offer is also
        // short of item 3, so getting the busy tip proves the order of the checks.
        if (what.StartsWith("busy", StringComparison.Ordinal))
            m.netjg = 4;
        m.LastTip = null;
        shop.Buy_BTN!.Press();

        Assert.Equal(tip, m.LastTip);
        // netjg is 4 either because the request went out or because the busy row put it there; for
        // that row the tip tells the two apart.
        Assert.Equal(tip is null || what.StartsWith("busy", StringComparison.Ordinal), m.netjg == 4);
    }

    [Fact]
    public void TheBuyPanelShowsTheSpentLimitAndTheVideoCoolDown()
    {
        Arrive(Page());
        var m = rig.M;
        m.playerData.GD.Daily[6] = 2;
        m.RevCD = 2;
        shop.BTN(1);
        var rows = Rows();
        Assert.Equal("观看广告\n<color=red>2刻后可继续观看</color>", rows[1].Value!.Value);
        shop.EnterItem(Page().Daily[0], 0);
        // Limit 2 minus 2 used leaves 0 and turns the line red; item 7 has used 0 of 3 and reads
        // 3/3 in plain text.
        Assert.EndsWith("\n<color=red>可购买次数　0/2</color>", shop.Buy_JJ!.Value);
        shop.EnterItem(Page().Daily[1], 1);
        Assert.Equal("<color=red>冷却中:2刻</color>", shop.Buy_BTN!.SceneObject.GetChild(0).GetComponent<Text>()!.Value);
        Assert.EndsWith("\n可购买次数　3/3", shop.Buy_JJ.Value);
    }

    private static LayoutTemplate Template(string key) =>
        LayoutTemplate.Parse(key, File.ReadAllText(Path.Combine(BattleWorld.ContentRoot(), key)),
            (k, _) => throw new InvalidOperationException("the shop names no asset: " + k));
}
