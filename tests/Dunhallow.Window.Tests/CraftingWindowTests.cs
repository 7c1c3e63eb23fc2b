using System.Collections;
using System.Runtime.CompilerServices;
using Dunhallow.Engine;
using Dunhallow.Engine.Hosting;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Window.Tests;

/// <summary>
/// The mailbox and the forging minigame from the content pack's templates in a real window. Canvas 1920 x 1080 into
/// 1280 x 720: window pixel = (640 + x * 2/3, 360 - y * 2/3) for canvas point (x, y).
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class CraftingWindowTests : IDisposable
{
    private const string Prefix = "Assets/GameData/LoadCastwork/";
    private readonly string folder = Directory.CreateTempSubdirectory("dunhallow-crafting-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string ContentRoot([CallerFilePath] string source = "") =>
        ContentAssetStore.FindContentRoot(Path.GetDirectoryName(source)) ?? throw new DirectoryNotFoundException("content");

    /// <summary>Opens a screen under the load canvas, then runs the scenario on it.</summary>
    private sealed class Boot : Component
    {
        public Manage M = null!;
        public string Key = "";
        public Func<SceneObject, IEnumerator> Scenario = null!;
        public SceneObject? Screen;
        public bool Done;

        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            foreach (var common in new[] { "EmailBTN", "FloatTxt" })
            {
                var c = Scene.Assets.Load<LayoutTemplate>(Prefix + "Common/" + common + ".castwork");
                yield return c;
                M.CommonPreList[common] = c.Result!;
            }
            var load = Scene.Assets.Load<LayoutTemplate>(Prefix + Key);
            yield return load;
            Screen = Scene.Instantiate(load.Result!, M.LoadCanvasTra);
            yield return null;
            yield return Scenario(Screen);
            Done = true;
        }
    }

    private static Boot Build(Scene scene, string key, Func<SceneObject, IEnumerator> scenario)
    {
        var m = scene.CreateObject("Manage").AddComponent<Manage>();
        m.ItemList = Enumerable.Range(0, 47).Select(i => new ItemData { id = (short)i, nme = "材料" + i }).ToList();
        m.RoleList = [new RoleData { Nme = "艾拉" }, new RoleData { Nme = "洛克" }];
        m.EquipList.Add(new EquipData { Id = 0, Nme = "铁剑", BaseLv = 50, AddAfx = { 0 } });
        m.MasterList = [new Master { Id = 0, Nme = "铁匠汉克", Skills = [
            new ForgeSkill { Pos = 0, Lv = 1, Cons = 10, Effect = [[0, 5, 0]], Nme = "轻敲", MS = "品质+5" },
            new ForgeSkill { Pos = 1, Lv = 1, Cons = -15, Effect = [[1, 100, 0]], Nme = "调息", MS = "获得专注" },
        ] }];
        m.ForgeBuffList = [new ForgeBuff { Max = 5, Tim = 20, EffType = 0, V = 2, Nme = "专注" }];
        m.WorkRecList = [new WorkRec { EId = 0, Items = [new TwoVaue(3, 5)] }];
        var gd = new GameData { MakeRecs = { true } };
        for (int row = 0; row < 9; row++)
            gd.OtherData.Add(new Int32Array { Vl = { Enumerable.Repeat(0, 47) } });
        gd.OtherData[8].Vl[0] = 1;
        m.playerData = new PlayerData { GD = gd, RL = new RoleList { Rl = { new Role { Base = { 1, 1 } }, new Role { Base = { 0, 0 } } } }, EL = new EuipList() };
        var canvas = scene.CreateObject("LoadCanvas");
        canvas.AddComponent<Canvas>();
        m.LoadCanvasTra = canvas;
        var boot = scene.CreateObject("Boot").AddComponent<Boot>();
        (boot.M, boot.Key, boot.Scenario) = (m, key, scenario);
        return boot;
    }

    private static AppProcess.Picture Run(string shot, int frames, string key, Func<SceneObject, IEnumerator> scenario, out Boot boot)
    {
        var store = new ContentAssetStore(ContentRoot());
        using (var host = new WindowHost(store, new FrameClock(1f / 60f), new GameRandom(5), AudioSystem.Silent)
        {
            FramesToRun = frames,
            ScreenshotPath = shot,
        })
        {
            var b = boot = Build(host.Scene, key, scenario);
            host.Until = () => b.Done && store.InFlight == 0;
            host.Run();
        }
        return AppProcess.Picture.Load(shot);
    }

    private static bool Yellow(Color c) => c.R > 200 && c.G > 180 && c.B < 140;

    private static bool Bright(Color c) => c.R > 200 && c.G > 200 && c.B > 200;

    [Fact]
    public void TheMailPanelShowsTheChineseTitleTextAndGradedSlots()
    {
        Display.Require();
        if (!Isolated.Here(typeof(CraftingWindowTests), nameof(TheMailPanelShowsTheChineseTitleTextAndGradedSlots)))
            return;
        var mail = new EmailData
        {
            Nme = "欢迎来到Dunhallow",
            Cont = "领主大人，欢迎回到Dunhallow！",
            Items =
            {
                new EmailItem { Type = 0, Id = 0, Lv = 5, Ids = { 1 }, Data = { 60, 30 } },
                new EmailItem { Type = 1, Id = 3, Lv = 20 },
                new EmailItem { Type = 2, Id = 1, Lv = 1, Ids = { 1 } },
            },
        };
        static IEnumerator Open(SceneObject screen, EmailData mail)
        {
            var ui = screen.GetComponent<EmailUI>()!;
            ui.Begin(new AllEmailData { Emails = { mail, mail.Clone() } });
            ui.OpenSoloEmail(0);
            yield break;
        }
        var p = Run(Path.Combine(folder, "mail.png"), 30, "EmailUI.castwork", s => Open(s, mail), out var boot);

        var ui = boot.Screen!.GetComponent<EmailUI>()!;
        Assert.Equal(2, ui.EmailListTra!.ChildCount);
        Assert.Equal(3, ui.SeUI!.Grants.Count);
        // The title at canvas (300, 310), the text below it, the first slot's frame graded for one affix
        // (green), the second black, the fourth hidden.
        Assert.True(p.Count(new Rectangle(700, 135, 280, 40), Yellow) > 150, "the title is not drawn");
        Assert.True(p.Count(new Rectangle(560, 175, 400, 40), Bright) > 150, "the text is not drawn");
        var graded = p[620 - 56, 393];
        Assert.True(graded.G > 180 && graded.R is > 120 and < 190 && graded.B < 130, $"the equipment frame: {graded}");
        var black = p[767 - 56, 393];
        Assert.True(black.R < 30 && black.G < 30 && black.B < 30, $"the item frame: {black}");
        Assert.False(Bright(p[1060, 393]), "a fourth slot is shown");
    }

    [Fact]
    public void TheMinigameShowsItsSkillsStaminaAndTimeInChinese()
    {
        Display.Require();
        if (!Isolated.Here(typeof(CraftingWindowTests), nameof(TheMinigameShowsItsSkillsStaminaAndTimeInChinese)))
            return;
        static IEnumerator Play(SceneObject screen)
        {
            var work = screen.GetComponent<WorkUI>()!;
            (work.IA.Vl[0], work.IA.Vl[1]) = (0, 0);
            work.ForgingBegin();
            while (!work.Game!.Playing || work.Game.pubCD > 0f)
                yield return null;
            work.MasterSkillBTN(Manage.Instance.MasterList[0].Skills[0]);
            for (int i = 0; i < 62; i++)
                yield return null;
            work.MasterSkillBTN(Manage.Instance.MasterList[0].Skills[0]);
            while (work.Game.pubCD > 0f)
                yield return null;
            yield return null;
        }
        var p = Run(Path.Combine(folder, "forge.png"), 1, "WorkUI.castwork", Play, out var boot);

        var work = boot.Screen!.GetComponent<WorkUI>()!;
        Assert.Equal("体力：80/100", work.PowerTxt!.Value);
        Assert.StartsWith("<size=30>轻敲</size>\n体力：-10\n", Label(work, 0));
        Assert.StartsWith("<size=30>调息</size>\n体力：+15\n", Label(work, 1));
        // The stamina bar from canvas x -450 to 450 at y 380: green to 80 %, dark beyond.
        static bool Green(Color c) => c.G > 130 && c.R < 100 && c.B < 110;
        Assert.True(Green(p[360, 107]) && Green(p[800, 107]), $"the stamina bar's fill: {p[360, 107]} {p[800, 107]}");
        Assert.False(Green(p[930, 107]), "the stamina bar is full");
        Assert.True(p.Count(new Rectangle(960, 50, 160, 34), Yellow) > 100, "the time left is not drawn");
        Assert.True(p.Count(new Rectangle(380, 410, 120, 60), Bright) > 100, "the first skill's label is not drawn");
    }

    private static string Label(WorkUI work, int cell) => work.SkillList[cell].SceneObject.GetChild(0).GetComponent<Text>()!.Value;
}
