/*
 * Sets up the state that the spoils tests share: a manager with tiny tables, a record with known
 * starting amounts and a canvas to hold the screen. A test gets a screen from Open, passes it
 * entries made with Entry, Item and List, then reads it back through Shown, Frame, Picture and
 * Click. Many expected gains in the tests are differences from the amounts set in the constructor,
 * so changing one here changes their results.
 */
using System.Runtime.CompilerServices;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game.Tests.Core;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Spoils;

/// <summary>
/// A manager with small display tables and a record, and the summary built from the content pack's
/// template under a load canvas.
/// </summary>
internal sealed class SpoilsRig : IDisposable
{
    public const string SummaryKey = "Assets/GameData/LoadCastwork/Common/SpoilsUI.castwork";
    public const string OfferKey = "Assets/GameData/LoadCastwork/Common/RevSpoilsUI.castwork";

    public readonly ManageRig Core = new();
    public readonly Sprite ItemPicture = Solid("7");
    public readonly Sprite RunePicture = Solid("40");

    public SpoilsRig()
    {
        var m = M;
        m.ItemList[7].ms = "一瓶药水";
        m.ItemImages[7] = ItemPicture;
        m.FWList = Enumerable.Range(0, 45).Select(i => new FWData { id = (short)i, nme = "符文" + i }).ToList();
        m.FWImages[40] = RunePicture;
        m.CarList = Enumerable.Range(0, 3).Select(i => new CarData { id = (short)i, nme = "卡牌" + i }).ToList();
        m.ChengJiuList = Enumerable.Range(0, 3).Select(i => new CJData { id = (short)i, nme = "成就" + i }).ToList();
        m.RoleList = [new RoleData { Nme = "艾拉" }, new RoleData { Nme = "布兰" }];
        // Base affix 1 with base level 10 gives the rounding case: a roll of 35 makes 3.5, which
        // is shown as level 4.
        m.EquipList.Add(new EquipData { Id = 0, Nme = "铁剑", BaseLv = 10, Baseid = { 1 } });
        m.BaseStr["伤害属性"] = ["物理"];
        for (int i = 0; i < 5; i++)
            m.AffixList.Add(new AffixMS { Id = i, Type = i == 1 ? 4 : 17, B = 100 });
        m.EquipList.Add(new EquipData { Id = 1, Nme = "皮甲", Imgid = 5 });
        m.MealList.Add(new MealData { Nme = "汤" });
        m.MealList.Add(new MealData { Nme = "面" });
        m.DataStr["声望"] = ["南境", "北境"];

        var p = Core.WithRecord();
        p.RL.Rl.Add(new Role { Base = { 1, 0 } });
        p.RL.Rl.Add(new Role { Base = { 5, 2 } });
        // Thirty places, so that an entry for rune 40 lies past the end and forces the row to grow
        // to 41.
        p.GD.OtherData[1].Vl.AddRange(new int[30]);
        // Card 1 is already held at level 1, so an entry that raises it to 3 counts as a gain of
        // 2.
        p.GD.OtherData[3].Vl.AddRange([0, 1, 0]);
        p.GD.RepList.AddRange([0, 100]);
        p.GD.Recips.AddRange([false, false]);
        p.GD.SjExp = 200;
        p.GD.SjJds.Add(new Int32Array { Vl = { 5, 0 } });
        p.GD.SjJds.Add(new Int32Array { Vl = { 6, 1 } });
        p.GD.Taskl.Add(19);
        Canvas = Core.Scene.CreateObject("LoadCanvas");
        Canvas.AddComponent<Canvas>();
        M.LoadCanvasTra = Canvas;
    }

    public Manage M => Core.M;

    public PlayerData Record => M.playerData;

    public SceneObject Canvas { get; }

    /// <summary>A copy of the template <paramref name="key"/> under the load canvas.</summary>
    public SpoilsUI Open(string key = SummaryKey)
    {
        // The layout comes from the real content folder, while the resolver that throws makes any
        // asset reference in it fail the test.
        var template = LayoutTemplate.Parse(key, File.ReadAllText(Path.Combine(ContentRoot(), key)),
            (k, _) => throw new InvalidOperationException("the summary names no asset: " + k));
        var screen = Core.Scene.Instantiate(template, Canvas);
        return screen.GetComponent<SpoilsUI>() ?? throw new InvalidOperationException(key + " has no SpoilsUI");
    }

    /// <summary>An item of level 12 and base roll 35 with the given extra affixes.</summary>
    public static Euip Item(int id, params (int Affix, int Level)[] affixes)
    {
        var e = new Euip { Id = id, Lv = 12, Bl = 35 };
        // Each pair goes to the same position in both lists, which is how an affix finds its
        // level.
        foreach (var (affix, level) in affixes)
        {
            e.Fids.Add(affix);
            e.Flvs.Add(level);
        }
        return e;
    }

    public static OnlinChangeSolo Entry(int r, int a = 0, int t = 0, int v = 0, Euip? ep = null) =>
        new() { R = r, A = a, T = t, V = v, Ep = ep };

    public static OnlinChane List(params OnlinChangeSolo[] entries) => new() { Ocs = { entries } };

    public static IEnumerable<SceneObject> Cells(SpoilsUI ui) => ui.SpoilsItemListTra!.Children;

    public static int Shown(SpoilsUI ui) => Cells(ui).Count(c => c.ActiveSelf);

    /// <summary>
    /// Frame and Picture rely on the order of a cell's children in the layout: 0 is the frame,
    /// which also carries the button, and 1 is the picture.
    /// </summary>
    public static Image Frame(SpoilsUI ui, int i) => Cells(ui).ElementAt(i).GetChild(0).GetComponent<Image>()!;

    public static Image Picture(SpoilsUI ui, int i) => Cells(ui).ElementAt(i).GetChild(1).GetComponent<Image>()!;

    /// <summary>Clicks the frame of slot <paramref name="i"/> and returns the description shown.</summary>
    public static string Click(SpoilsUI ui, int i)
    {
        Cells(ui).ElementAt(i).GetChild(0).GetComponent<Button>()!.Press();
        // Checked before the text is read, because the text could be set while its panel stays
        // hidden.
        Assert.True(ui.MsStr!.SceneObject.Parent!.ActiveSelf, "the description panel is hidden");
        return ui.MsStr.Value;
    }

    private static Sprite Solid(string name) => Sprite.FromTexture(name, SpriteTexture.Solid(2, 2, Color.Red));

    /// <summary>
    /// The compiler fills source with the path of the calling source when no argument is passed.
    /// The walk goes up from that folder to the first one whose content folder holds Maps.json, and
    /// throws once there is no parent left.
    /// </summary>
    private static string ContentRoot([CallerFilePath] string source = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(c, "Maps.json")))
                return c;
        }
        throw new DirectoryNotFoundException("content/Maps.json not found above " + source);
    }

    public void Dispose() => Core.Dispose();
}
