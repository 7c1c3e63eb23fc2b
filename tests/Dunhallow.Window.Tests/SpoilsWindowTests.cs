namespace Dunhallow.Window.Tests;

/// <summary>
/// The loot summary of a won battle from the content pack's template in a real window. Canvas 1920 x 1080
/// into 1280 x 720: window pixel = (640 + x * 2/3, 360 - y * 2/3) for canvas point (x, y).
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class SpoilsWindowTests() : ScreenTest("spoils")
{
    private const string SummaryKey = "Assets/GameData/LoadCastwork/Common/SpoilsUI.castwork";

    /// <summary>Loads the summary, shows it under the load canvas and settles a small change list.</summary>
    private static IEnumerator Open(Scene scene, Manage m, Action<SpoilsUI> opened)
    {
        SpoilsUI ui = null!;
        yield return OpenTemplate(scene, m, SummaryKey, s => opened(ui = s.GetComponent<SpoilsUI>()!));
        ui.Open();
        var sword = new Euip { Id = 0, Lv = 20, Bl = 60, Fids = { 1, 2, 3, 4, 5 }, Flvs = { 10, 10, 10, 10, 10 } };
        ui.BeginSet(() => { }, new OnlinChane
        {
            Ocs =
            {
                new OnlinChangeSolo { R = 0, A = 0, T = 0, V = 1200 },
                new OnlinChangeSolo { R = 0, A = 0, T = 5, V = 3 },
                new OnlinChangeSolo { R = 1, Ep = sword },
                new OnlinChangeSolo { R = 2, A = 0, T = 1, V = 2 },
            },
        }, 0, 0);
    }

    private static void Build(Scene scene, Action<SpoilsUI> opened)
    {
        var m = NewManager(scene);
        string[] names = ["金币", "木材", "石料", "铁矿", "魂晶", "生命药水"];
        m.ItemList = names.Select((n, i) => new ItemData { id = (short)i, nme = n, ms = "恢复生命" }).ToList();
        m.ItemImages[5] = Sprite.FromTexture("5", SpriteTexture.Solid(4, 4, new Color(40, 200, 60)));
        m.RoleList = [new RoleData { Nme = "艾拉" }];
        m.EquipList.Add(new EquipData { Id = 0, Nme = "炽焰长剑", BaseLv = 10 });
        var gd = new GameData { MaxGlod = 60000, Taskl = { 19 } };
        gd.OtherData.Add(new Int32Array { Vl = { 0, 0, 0, 0, 0, 0 } });
        var roles = new RoleList { Rl = { new Role { Base = { 10, 1 } } } };
        m.playerData = new PlayerData { GD = gd, RL = roles, EL = new EuipList() };
        StartBoot(scene, () => Open(scene, m, opened));
    }

    [Fact]
    public void TheSummaryShowsTheChineseLinesTheWarningAndTheGradedSlots()
    {
        if (!InOwnProcess())
        {
            return;
        }
        SpoilsUI? ui = null;
        var p = Picture("spoils", 1, (host, _) =>
        {
            Build(host.Scene, s => ui = s);
            return () => ui is { MS.Value: not SpoilsUI.Waiting };
        });

        Assert.Equal("获得：\n" + SpoilsUI.GoldCapLine + "金币x　1200\n生命药水x　3\n炽焰长剑x　1\n【艾拉】的星级提升了\n", ui!.MS!.Value);

        static bool Bright(Color c) => Above(c, 200);
        static bool Red(Color c) => c.R > 180 && c.G < 90 && c.B < 90;

        // The text block starts at canvas (-550, 400): "获得：" on the first line, the red warning on the second.
        Assert.True(p.Count(new Rectangle(273, 93, 120, 30), Bright) > 100, "the header line is not drawn");
        Assert.True(p.Count(new Rectangle(273, 120, 400, 40), Red) > 200, "the red warning is not drawn");
        Assert.True(p.Count(new Rectangle(273, 150, 400, 120), Bright) > 600, "the gain lines are not drawn");

        // Slots at canvas y -170 (window y 473), x = -455 + 130 i (window 337 + 86.7 i); gold takes none, so slot 0
        // is the potion (black frame, green picture), slot 1 the five-affix sword (red grade frame), slot 2 hidden.
        var greenPicture = p[337, 473];
        Assert.True(greenPicture.G > 150 && greenPicture.R < 100, $"the item's picture: {greenPicture}");
        var itemFrame = p[337 - 37, 473];
        Assert.True(itemFrame.R < 40 && itemFrame.G < 40 && itemFrame.B < 40, $"the item's frame: {itemFrame}");
        var gradeFrame = p[423 - 37, 473];
        Assert.True(gradeFrame.R > 200 && gradeFrame.G < 130, $"the five-affix frame: {gradeFrame}");
        Assert.False(Bright(p[510, 473]), "a third slot is shown");
    }
}
