/*
 * Opens the mail panel and the forging screen over data built in code, then checks component
 * values as well as pixels of the picture. Each test hands Run a scenario coroutine; Run has
 * Picture call Build, which fills a Manage and starts a boot that goes through OpenScreen: shared
 * templates first, the screen next, the scenario last. The picture depends on boot.Done, so a
 * scenario has to come to its end, and the state it leaves is what the checks see.
 */
namespace Dunhallow.Window.Tests;

/// <summary>
/// The mailbox and the forging minigame from the content pack's templates in a real window. Canvas 1920 x 1080 into
/// 1280 x 720: window pixel = (640 + x * 2/3, 360 - y * 2/3) for canvas point (x, y).
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class CraftingWindowTests() : ScreenTest("crafting")
{
    private const string Prefix = "Assets/GameData/LoadCastwork/";

    /// <summary>Opens a screen under the load canvas, then runs the scenario on it.</summary>
    private static IEnumerator OpenScreen(Scene scene, Manage m, string key, Func<SceneObject, IEnumerator> scenario, Action<SceneObject> opened)
    {
        // Both go into CommonPreList before the screen opens, so a lookup made while it opens
        // finds them. Yielding the load waits for it; Result is read only afterwards.
        foreach (var common in new[] { "EmailBTN", "FloatTxt" })
        {
            var c = scene.Assets.Load<LayoutTemplate>(Prefix + "Common/" + common + ".castwork");
            yield return c;
            m.CommonPreList[common] = c.Result!;
        }
        SceneObject screen = null!;
        // The callback sets the local for the scenario below and passes the same object out to the
        // test.
        yield return OpenTemplate(scene, m, Prefix + key, s => opened(screen = s));
        yield return null;
        yield return scenario(screen);
    }

    private static Boot Build(Scene scene, string key, Func<SceneObject, IEnumerator> scenario, Action<SceneObject> opened)
    {
        var m = NewManager(scene);
        // Ids equal list positions, 0 to 46, and each OtherData row below has the same 47 entries.
        m.ItemList = Enumerable.Range(0, 47).Select(i => new ItemData { id = (short)i, nme = "材料" + i }).ToList();
        m.RoleList = [new RoleData { Nme = "艾拉" }, new RoleData { Nme = "洛克" }];
        m.EquipList.Add(new EquipData { Id = 0, Nme = "铁剑", BaseLv = 50, AddAfx = { 0 } });
        // The skill labels show Cons with its sign turned: 10 reads as -10 stamina, -15 as +15.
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
        return StartBoot(scene, () => OpenScreen(scene, m, key, scenario, opened));
    }

    private AppProcess.Picture Run(string shot, int frames, string key, Func<SceneObject, IEnumerator> scenario, out SceneObject screen)
    {
        // A lambda cannot capture an out parameter, so the screen is kept in a local and copied
        // out once Picture has returned.
        SceneObject? opened = null;
        var p = Picture(shot, frames, (host, _) =>
        {
            var boot = Build(host.Scene, key, scenario, s => opened = s);
            return () => boot.Done;
        }, seed: 5);
        screen = opened!;
        return p;
    }

    /// <summary>
    /// The blue limit keeps white text out: (255, 255, 255) fails, (255, 217, 102) passes.
    /// </summary>
    private static bool Yellow(Color c) => c.R > 200 && c.G > 180 && c.B < 140;

    private static bool Bright(Color c) => Above(c, 200);

    [Fact]
    public void TheMailPanelShowsTheChineseTitleTextAndGradedSlots()
    {
        if (!InOwnProcess())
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
            // The clone gives the list a second entry that is a separate message with equal
            // content; entry 0 is the one opened.
            ui.Begin(new AllEmailData { Emails = { mail, mail.Clone() } });
            ui.OpenSoloEmail(0);
            yield break;
        }
        var p = Run("mail", 30, "EmailUI.castwork", s => Open(s, mail), out var screen);

        var ui = screen.GetComponent<EmailUI>()!;
        Assert.Equal(2, ui.EmailListTra!.ChildCount);
        Assert.Equal(3, ui.SeUI!.Grants.Count);
        // The title at canvas (300, 310), the text below it, the first slot's frame graded for one affix
        // (green), the second black, the fourth hidden.
        Assert.True(p.Count(new Rectangle(700, 135, 280, 40), Yellow) > 150, "the title is not drawn");
        Assert.True(p.Count(new Rectangle(560, 175, 400, 40), Bright) > 150, "the text is not drawn");
        // Slots lie 147 pixels apart (220 canvas units x 2/3), at x 620, 767 and 914, so a fourth
        // would be near 1061. Going 56 pixels to the left samples the frame and not the middle of
        // the slot.
        var graded = p[620 - 56, 393];
        Assert.True(graded.G > 180 && graded.R is > 120 and < 190 && graded.B < 130, $"the equipment frame: {graded}");
        var black = p[767 - 56, 393];
        Assert.True(black.R < 30 && black.G < 30 && black.B < 30, $"the item frame: {black}");
        Assert.False(Bright(p[1060, 393]), "a fourth slot is shown");
    }

    [Fact]
    public void TheMinigameShowsItsSkillsStaminaAndTimeInChinese()
    {
        if (!InOwnProcess())
            return;
        static IEnumerator Play(SceneObject screen)
        {
            var work = screen.GetComponent<WorkUI>()!;
            (work.IA.Vl[0], work.IA.Vl[1]) = (0, 0);
            work.ForgingBegin();
            // The first skill press waits until play has begun and pubCD has run out.
            while (!work.Game!.Playing || work.Game.pubCD > 0f)
                yield return null;
            work.MasterSkillBTN(Manage.Instance.MasterList[0].Skills[0]);
            for (int i = 0; i < 62; i++)
                yield return null;
            // Second use of the same skill: 100 - 10 - 10 leaves the 80 checked below.
            work.MasterSkillBTN(Manage.Instance.MasterList[0].Skills[0]);
            while (work.Game.pubCD > 0f)
                yield return null;
            yield return null;
        }
        var p = Run("forge", 1, "WorkUI.castwork", Play, out var screen);

        var work = screen.GetComponent<WorkUI>()!;
        Assert.Equal("体力：80/100", work.PowerTxt!.Value);
        Assert.StartsWith("<size=30>轻敲</size>\n体力：-10\n", Label(work, 0));
        Assert.StartsWith("<size=30>调息</size>\n体力：+15\n", Label(work, 1));
        // The stamina bar from canvas x -450 to 450 at y 380: green to 80 %, dark beyond.
        static bool Green(Color c) => c.G > 130 && c.R < 100 && c.B < 110;
        // Canvas x -450 to 450 is window x 340 to 940, so 80 % ends at 340 + 0.8 x 600 = 820: 360
        // and 800 lie inside the fill, 930 beyond it.
        Assert.True(Green(p[360, 107]) && Green(p[800, 107]), $"the stamina bar's fill: {p[360, 107]} {p[800, 107]}");
        Assert.False(Green(p[930, 107]), "the stamina bar is full");
        Assert.True(p.Count(new Rectangle(960, 50, 160, 34), Yellow) > 100, "the time left is not drawn");
        Assert.True(p.Count(new Rectangle(380, 410, 120, 60), Bright) > 100, "the first skill's label is not drawn");
    }

    private static string Label(WorkUI work, int cell) => work.SkillList[cell].SceneObject.GetChild(0).GetComponent<Text>()!.Value;
}
