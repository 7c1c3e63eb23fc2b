using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>One offer of the shop (a copy of the common template "商品"): picture, name and price; a click opens its buy panel.</summary>
public class ShopItemUI : Component
{
    public const string EquipImageKey = "Assets/Sprite/EquipImage/{0}.png";
    public const string VideoLine = "观看广告";
    public const string VideoCoolDownLine = "\n<color=red>{0}刻后可继续观看</color>";

    public ShopItemData Item = new();
    public Image Img = null!;
    public Text NME = null!;
    public Text Value = null!;

    /// <summary>The shop; none before <see cref="BeginSet"/>.</summary>
    public ShopUI? SUI;

    /// <summary>The offer's position in its tab's full list (hidden offers counted).</summary>
    public int N;

    private static Manage M => Manage.Instance;

    /// <summary>Fills the row with offer <paramref name="item"/>, at <paramref name="number"/> of its list.</summary>
    public void BeginSet(ShopItemData item, ShopUI sui, int number)
    {
        Item = item;
        SUI = sui;
        N = number;
        var m = M;
        switch (item.Type)
        {
            case Shop.GoodsItem:
            case Shop.GoodsVideoItem:
                SetPicture(m.ItemImages.GetValueOrDefault(item.Id));
                SetName(string.Format(CultureInfo.InvariantCulture, "{0}x{1}", ShopUI.ItemName(item.Id), item.V));
                break;
            case Shop.GoodsEquipment:
                if (item.Cont is { } e)
                    LoadEuipImage(e.Id);
                SetName(ShopUI.OfferName(item));
                break;
            case Shop.GoodsFollower:
                SetPicture(m.RoleHeadImageList.GetValueOrDefault(item.Id));
                SetName(ShopUI.OfferName(item));
                break;
            case Shop.GoodsRecipe:
                SetPicture(m.GetMealImage(item.Id));
                SetName("食谱：" + ShopUI.OfferName(item));
                break;
            case Shop.GoodsBlueprint:
                SetPicture(m.TZSprite);
                SetName("图纸：" + ShopUI.OfferName(item));
                break;
        }
        Value.Value = PriceText(m, item);
    }

    /// <summary>The price lines (red where the player holds too few), or the video line with its cool-down.</summary>
    public static string PriceText(Manage m, ShopItemData item)
    {
        if (item.Type == Shop.GoodsVideoItem)
        {
            return m.RevCD > 0
                ? VideoLine + string.Format(CultureInfo.InvariantCulture, VideoCoolDownLine, m.RevCD)
                : VideoLine;
        }
        var counts = m.playerData.GD.OtherData[Records.ItemRow].Vl;
        return string.Join("\n", item.Cons.Select(c =>
        {
            var line = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", ShopUI.ItemName(c.Id), c.V);
            return Shop.Held(counts, c.Id) < c.V ? "<color=red>" + line + "</color>" : line;
        }));
    }

    /// <summary>The row's click: the buy panel of this offer.</summary>
    public void EnterThis() => SUI?.EnterItem(Item, N);

    /// <summary>Loads equipment picture <paramref name="id"/> into <see cref="Img"/> if the row still exists then.</summary>
    public void LoadEuipImage(int id)
    {
        var key = string.Format(CultureInfo.InvariantCulture, EquipImageKey, id);
        Scene.Assets.Load<Sprite>(key).OnCompleted(load =>
        {
            if (load.Succeeded && load.Result is { } sprite && Component.Exists(Img))
                Img.Sprite = sprite;
            load.Release();
        });
    }

    private void SetPicture(Sprite? sprite)
    {
        if (sprite is not null)
            Img.Sprite = sprite;
    }

    private void SetName(string s) => NME.Value = s;
}
