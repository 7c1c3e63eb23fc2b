using System.Collections;
using System.Globalization;
using System.Text;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The shop screen: one shop page asked from the server, shown in three tabs (normal, daily, weekly) of
/// <see cref="ShopItemUI"/> rows, and a buy panel per offer. Opened by <see cref="Manage.OpenShopUI"/>, which
/// takes the lock and calls <see cref="BeginSet"/>; it cannot close before its page has arrived.
/// </summary>
public class ShopUI : Component
{
    public const string RowTemplate = "商品";
    public const string BusyTip = "太快了，再等等吧！";
    public const string ShortSuffix = "不足";
    public const string LimitTip = "可用次数不足";
    public const string BoughtTip = "购买成功";
    public const string WaitTip = "货物马上就来，请稍等一下";
    public const string VideoCaption = "播放广告";
    public const string BuyCaption = "购买";
    public const string CoolDownCaption = "<color=red>冷却中:{0}刻</color>";
    public const string CoolDownTip = "{0}刻后可继续观看";
    public const string LimitLine = "\n可购买次数　{0}/{1}";
    public const string LimitSpentLine = "\n<color=red>可购买次数　0/{0}</color>";

    /// <summary>Rows per line of the grid and their spacing.</summary>
    public const int Columns = 3;
    public const float ColumnWidth = 240f;
    public const float RowHeight = 340f;

    public Button Buy_BTN = null!;
    public Text Buy_NME = null!;
    public Text Buy_JJ = null!;
    public SceneObject Item_UI = null!;

    /// <summary>The row template, taken from the common templates; none when they lack it.</summary>
    public LayoutTemplate? ItemObj;
    public ShopData SD = new();
    public SceneObject ItemListTra = null!;
    public List<IReadOnlyList<ShopItemData>> ItemList = [];
    public bool begin;
    public int num;

    private static Manage M => Manage.Instance;

    /// <summary>Asks the server for shop page <paramref name="id"/> and shows its normal tab when it arrives.</summary>
    public void BeginSet(int id)
    {
        ItemList = [];
        begin = false;
        if (!M.CommonPreList.TryGetValue(RowTemplate, out var row))
            Log.Error("界面模板缺失：" + RowTemplate);
        ItemObj = row;
        Log.Info("打开商店");
        M.StartRoutine(Fetch(Messages.ShopPage.Put(new Int32Array { Vl = { id } })));
    }

    /// <summary>
    /// The page request. A refused page would leave a screen that can never close: the shop then opens empty,
    /// after the request service's failure tip.
    /// </summary>
    private IEnumerator Fetch(Put put)
    {
        yield return M.ServerAction(put, () =>
        {
            if (!Exists(this))
                return;
            Log.Info("获取数据");
            Show(ShopData.Parser.ParseFrom(M.ServerPut!.Content));
        });
        if (Exists(this) && !begin)
            Show(new ShopData());
    }

    private void Show(ShopData sd)
    {
        SD = sd;
        ItemList = [.. Shop.Tabs(sd)];
        begin = true;
        BTN(Shop.TabNormal);
    }

    /// <summary>Shows tab <paramref name="type"/>: the rows of its offers, known recipes and blueprints left out.</summary>
    public void BTN(int type)
    {
        num = type;
        Item_UI.SetActive(false);
        foreach (var child in ItemListTra.Children.ToList())
            Scene.Destroy(child);
        if (type < 0 || type >= ItemList.Count || ItemObj is null)
            return;
        var gd = M.playerData.GD;
        var list = ItemList[type];
        int placed = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (Shop.IsOwned(gd, list[i]))
                continue;
            var row = Scene.Instantiate(ItemObj, ItemListTra);
            row.LocalPosition = new Vector3(placed % Columns * ColumnWidth - ColumnWidth, -(placed / Columns) * RowHeight, 0f);
            row.GetComponent<ShopItemUI>()?.BeginSet(list[i], this, i);
            placed++;
        }
    }

    /// <summary>Opens the buy panel for <paramref name="sid"/>, the offer at <paramref name="number"/> of the current tab.</summary>
    public void EnterItem(ShopItemData sid, int number)
    {
        var m = M;
        Buy_NME.Value = OfferName(sid);
        var text = new StringBuilder(Description(sid));
        bool video = sid.Type == Shop.GoodsVideoItem;
        if (Caption() is { } caption)
        {
            caption.Value = !video ? BuyCaption
                : m.RevCD != 0 ? string.Format(CultureInfo.InvariantCulture, CoolDownCaption, m.RevCD)
                : VideoCaption;
        }
        if (Shop.LimitCounters(m.playerData.GD, sid) is { } counters)
        {
            int used = sid.XdId >= 0 && sid.XdId < counters.Count ? counters[sid.XdId] : sid.XdV;
            text.Append(used < sid.XdV
                ? string.Format(CultureInfo.InvariantCulture, LimitLine, sid.XdV - used, sid.XdV)
                : string.Format(CultureInfo.InvariantCulture, LimitSpentLine, sid.XdV));
        }
        Buy_JJ.Value = text.ToString();
        Item_UI.SetActive(true);
        int tab = num;
        Buy_BTN.OnClick.RemoveAllListeners();
        Buy_BTN.OnClick.AddListener(() => Purchase(sid, number, tab));
    }

    /// <summary>The checks in order (busy, price, limit, video cool-down), then the purchase request.</summary>
    private void Purchase(ShopItemData sid, int number, int tab)
    {
        var m = M;
        if (m.netjg == 4)
        {
            m.NewTips(BusyTip);
            return;
        }
        var gd = m.playerData.GD;
        if (Shop.ShortPrice(gd.OtherData[Records.ItemRow].Vl, sid) is { } shortItem)
        {
            m.NewTips(ItemName(shortItem.Id) + ShortSuffix);
            return;
        }
        if (LimitReached(gd, sid))
        {
            m.NewTips(LimitTip);
            return;
        }
        var put = Messages.ShopBuy.Put(Shop.PurchaseBody(SD.Id, number, tab));
        if (sid.Type != Shop.GoodsVideoItem)
        {
            m.ServerActionStar(put, () => Bought(sid));
            return;
        }
        if (m.RevCD > 0)
        {
            m.NewTips(string.Format(CultureInfo.InvariantCulture, CoolDownTip, m.RevCD));
            return;
        }
        m.GetRevNumberAndNewRev(() =>
        {
            m.RevCD = Manage.RevCDMax;
            m.SaveRevCD();
            m.ServerActionStar(put, () => Bought(sid));
        });
    }

    /// <summary>A counter outside the record's list counts as spent, so such an offer is never sent.</summary>
    private static bool LimitReached(GameData gd, ShopItemData sid) =>
        Shop.LimitCounters(gd, sid) is { } counters && (sid.XdId < 0 || sid.XdId >= counters.Count || Shop.IsLimitReached(gd, sid));

    /// <summary>The server took the purchase: pay, count it, grant the goods and rebuild the tab.</summary>
    private void Bought(ShopItemData sid)
    {
        var m = M;
        foreach (var c in sid.Cons)
            m.OnlyChangeCuree(c.Id, -c.V);
        Shop.CountPurchase(m.playerData.GD, sid);
        Grant(m, sid);
        m.NewTips(BoughtTip);
        if (Exists(this))
            BTN(num);
    }

    /// <summary>The goods of an offer, by kind; an item goes through the currency path, a follower's first star into the roster.</summary>
    internal static void Grant(Manage m, ShopItemData sid)
    {
        if (Shop.GrantProblem(m.playerData, sid) is { } problem)
        {
            Log.Error("商品无法发放：" + problem);
            return;
        }
        switch (sid.Type)
        {
            case Shop.GoodsItem:
                m.OnlyChangeCuree(sid.Id, sid.V);
                break;
            case Shop.GoodsFollower:
                m.GrantFollowerBase(sid.Id, Recruit.StarIndex, sid.V);
                break;
            default:
                Shop.Grant(m.playerData, sid);
                break;
        }
    }

    /// <summary>Closes the shop once its page has arrived; the lock is released only when no other screen remains.</summary>
    public void Back()
    {
        var m = M;
        if (!begin)
        {
            m.NewTips(WaitTip);
            return;
        }
        m.NewSound(Manage.ClickSound);
        if (m.LoadCanvasTra is null || m.LoadCanvasTra.ChildCount <= 1)
            m.player_state = 0;
        Scene.Destroy(SceneObject);
    }

    private Text? Caption() =>
        Buy_BTN.SceneObject.ChildCount > 0 ? Buy_BTN.SceneObject.GetChild(0).GetComponent<Text>() : null;

    /// <summary>The offer's name in the buy panel.</summary>
    public static string OfferName(ShopItemData sid) => sid.Type switch
    {
        Shop.GoodsItem or Shop.GoodsVideoItem => ItemName(sid.Id),
        Shop.GoodsEquipment => M.EquipRecord(sid.Cont?.Id ?? -1)?.Nme ?? "",
        Shop.GoodsFollower => Row(M.RoleList, sid.Id)?.Nme ?? "",
        Shop.GoodsRecipe => Row(M.MealList, sid.Id)?.Nme ?? "",
        Shop.GoodsBlueprint => BlueprintName(sid.Id),
        _ => "",
    };

    /// <summary>The offer's description, which starts the buy panel's text.</summary>
    public static string Description(ShopItemData sid) => sid.Type switch
    {
        Shop.GoodsItem or Shop.GoodsVideoItem => Row(M.ItemList, sid.Id)?.ms ?? "",
        Shop.GoodsEquipment => EquipLines(sid.Cont),
        Shop.GoodsFollower => Row(M.RoleList, sid.Id)?.CodeNme ?? "",
        Shop.GoodsRecipe => "这是一个食谱",
        Shop.GoodsBlueprint => "这是【" + BlueprintName(sid.Id) + "】的图纸，购买后可以在工坊进行制作",
        _ => "",
    };

    private static string EquipLines(Euip? e) => e is null ? "" : EquipText.Affixes(M, e, new Dictionary<int, int>(), 0);

    public static string ItemName(int id) => Row(M.ItemList, id)?.nme ?? TextTables.Missing("ItemList", id);

    public static string BlueprintName(int id) =>
        Row(M.WorkRecList, id) is { } rec ? M.EquipRecord(rec.EId)?.Nme ?? "" : "";

    internal static T? Row<T>(IList<T> table, int i) where T : class => i >= 0 && i < table.Count ? table[i] : null;
}
