using Dunhallow.Proto;

namespace Dunhallow.Window.Tests;

/// <summary>
/// The tavern and the shop from the content pack's layouts in a real window. Canvas 1920 x 1080 into
/// 1280 x 720: window pixel = (640 + x * 2/3, 360 - y * 2/3) for canvas point (x, y).
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class TavernShopWindowTests() : ScreenTest("tavern")
{
    /// <summary>Opens one screen template under the load canvas; the shop then gets its page as if from the server.</summary>
    private static IEnumerator Open(Scene scene, Manage m, string key, ShopData? page)
    {
        var row = scene.Assets.Load<LayoutTemplate>(Manage.LoadCastworkPrefix + "Common/商品.castwork");
        yield return row;
        m.CommonPreList[ShopUI.RowTemplate] = row.Result!;
        yield return OpenTemplate(scene, m, key, screen =>
        {
            if (page is not null)
            {
                // There is no server: the failed send's drop notice is dropped and the reply handed in.
                screen.GetComponent<ShopUI>()!.BeginSet(page.Id);
                m.ToDoList.Clear();
                m.HandleServerMessage(Messages.ShopPageReply.Put(page).ToByteArray());
            }
        });
    }

    /// <summary>Runs at least <paramref name="frames"/> frames, then until the content is in and <paramref name="ready"/> holds.</summary>
    private AppProcess.Picture Run(string name, string key, ShopData? page, int frames, Func<Scene, bool> ready) =>
        Picture(name, frames, (host, _) =>
        {
            var scene = host.Scene;
            var m = NewManager(scene);
            m.ItemList = new[] { "金币", "木材", "石料", "铁锭", "灵", "草药" }.Select((n, i) => new ItemData { id = (short)i, nme = n }).ToList();
            m.RoleList = [new RoleData { Nme = "艾伦", CodeNme = "战士" }];
            var gd = new GameData { Daily = { new int[10] }, Weekly = { new int[10] } };
            gd.OtherData.Add(new Int32Array { Vl = { 150, 0, 0, 0, 0, 0 } });
            m.playerData = new PlayerData { GD = gd, RL = new RoleList { Rl = { new Role { Base = { 1, 0 } } } }, EL = new EuipList() };
            StartBoot(scene, () => Open(scene, m, key, page));
            return () => ready(scene);
        });

    private static bool Bright(Color c) => Above(c, 200);

    private static bool Gold(Color c) => c.R > 200 && c.G > 170 && c.B < 140;

    private static bool Red(Color c) => c.R > 180 && c.G < 90 && c.B < 90;

    [Fact]
    public void TheTavernHostGreetsInChineseAndItsOptionsFadeIn()
    {
        if (!InOwnProcess())
            return;
        var p = Run("tavern", Manage.LoadCastworkPrefix + "PubUI.castwork", null, 1,
            s => s.FindComponents<Pub>().SingleOrDefault() is { data.Count: > 0, ChoseTra: { } options } && options.GetComponent<PanelGroup>() is { Alpha: >= 0.99f });

        // The title "酒馆" at canvas (0, 470), the greeting at (-780, -230) onwards, the four options at y -440.
        Assert.True(p.Count(new Rectangle(590, 20, 100, 50), Gold) > 100, "the title is not drawn");
        Assert.True(p.Count(new Rectangle(110, 495, 500, 40), Bright) > 150, "the greeting is not typed");
        Assert.True(p.Count(new Rectangle(160, 635, 960, 36), Bright) > 300, "the option labels are not shown");
    }

    [Fact]
    public void TheShopShowsItsRowsWithNamesAndPrices()
    {
        if (!InOwnProcess())
            return;
        var page = new ShopData
        {
            Id = 3,
            Nomal =
            {
                new ShopItemData { Type = 0, Id = 5, V = 10, Cons = { new IdAnValue { Id = 0, V = 100 } } },
                new ShopItemData { Type = 2, Id = 0, V = 1, Cons = { new IdAnValue { Id = 0, V = 2000 } } },
            },
        };
        var p = Run("shop", Manage.ShopUIKey, page, 1, s => s.FindComponents<ShopItemUI>().Count() >= 2);

        // Rows at canvas (-490, 160) and (-250, 160): names 30 below the centre, prices 105 below.
        Assert.True(p.Count(new Rectangle(245, 262, 300, 24), Gold) > 80, "the row names are not drawn");
        Assert.True(p.Count(new Rectangle(255, 315, 110, 20), Bright) > 40, "the affordable price is not white");
        Assert.True(p.Count(new Rectangle(415, 315, 110, 20), Red) > 40, "the price the player cannot pay is not red");
        Assert.True(p.Count(new Rectangle(240, 95, 470, 36), Bright) > 200, "the tabs are not labelled");
    }
}
