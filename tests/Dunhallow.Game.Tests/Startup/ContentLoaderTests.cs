/*
 * Runs Manage.LoadContentSteps against chosen asset stores and checks the tables, log lines,
 * captions and releases it leaves behind. Rig builds the loading canvas and steps frames until the
 * routine ends; a fake store lets a test say which keys exist or fail, and the last test reads the
 * sample pack from disk. StepKeys is the expected load order, and one test also takes ranges of it
 * by position, so a step added there shifts those ranges. Log capture has to start before Run.
 */
using Microsoft.Extensions.Logging;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;
using Dunhallow.Proto.Rules;

namespace Dunhallow.Game.Tests.Startup;

/// <summary>
/// Four of the step keys (common, music, et, effect) are labels that load a group of assets; the
/// others name one asset each. In either case a failed load must not stop the steps after it.
/// </summary>
public sealed class ContentLoaderTests
{
    private const string Prefix = "Assets/GameData/DataSet/";

    /// <summary>Every key and label the steps load, in their order.</summary>
    private static readonly string[] StepKeys =
    [
        "common", "Maps.json", "music", Prefix + "Names.json", Prefix + "Buffs.json", Prefix + "Skills.json",
        Prefix + "Cars.json", Prefix + "ChengJius.json", Prefix + "Roles.json", Prefix + "BaseStr.json",
        Prefix + "DataStr.json", Prefix + "SpeakStr/0.json", Prefix + "Items.json", Prefix + "Areas.json",
        Prefix + "Enemys.json", Prefix + "EnemySkills.json", Prefix + "Portals.json",
        "Assets/Sprite/Meal/MealAtlas.spriteatlas", "Assets/Sprite/RoleHead/RoleHeadAtlas.spriteatlas",
        Manage.CommonAtlasKey, Manage.BattleAtlasKey,
        "Assets/Sprite/Buff/Buff.spriteatlas", "Assets/Sprite/EuipBack/EquipBack.spriteatlas",
        "Assets/Sprite/Item/Items.spriteatlas", "Assets/Sprite/DaoJu/DJs.spriteatlas", "Assets/Sprite/FW/FWs.spriteatlas",
        "Assets/Sprite/野外图标/RefershSprtie/FieldSprite.spriteatlas", "et", "effect",
        Prefix + "FBs.json", Prefix + "FWs.json", Prefix + "Masters.json", Prefix + "ForgeBuffs.json",
        Prefix + "MakeRecs.json", NameRule.WordListKey,
    ];

    private sealed class Rig
    {
        public Rig(IAssetStore store)
        {
            Scene = new Scene(assets: store);
            var canvas = Scene.CreateObject("StarCanvas");
            var panel = Scene.CreateObject("StarPanel", canvas);
            var group = Scene.CreateObject("JDT", panel);
            var bar = Scene.CreateObject("JD", group);
            Bar = bar.AddComponent<Image>();
            Caption = Scene.CreateObject("T", bar).AddComponent<Text>();
            Manage = Scene.CreateObject("Manage").AddComponent<Manage>();
            // Manage is handed just the canvas, so the loader has to reach the bar and the caption
            // through the tree built above; renaming or regrouping an object there can cut it off
            // from them.
            Manage.StarCanvasTra = canvas;
        }

        public Scene Scene { get; }
        public Manage Manage { get; }
        public Image Bar { get; }
        public Text Caption { get; }

        /// <summary>Runs the steps to their end; calls <paramref name="eachFrame"/> after every frame.</summary>
        public void Run(Action? eachFrame = null)
        {
            var routine = Manage.StartRoutine(Manage.LoadContentSteps());
            // Called once before the first frame, to catch what the routine does on starting.
            eachFrame?.Invoke();
            // A store that reads files completes its loads in the background: give it real time too.
            var guard = System.Diagnostics.Stopwatch.StartNew();
            while (routine.IsRunning)
            {
                // Elapsed time and not a frame count bounds the wait, because loads from disk take
                // a varying number of frames.
                Assert.True(guard.Elapsed < TimeSpan.FromMinutes(1), "the content steps did not end");
                Scene.StepFrames(1);
                eachFrame?.Invoke();
                // The fake store needs no pause; with the disk store, 1 ms per frame keeps the
                // loop from racing through frames while a load is pending.
                if (routine.IsRunning && Scene.Assets is ContentAssetStore)
                    Thread.Sleep(1);
            }
        }
    }

    private static string SourceFolder([System.Runtime.CompilerServices.CallerFilePath] string file = "") =>
        Path.GetDirectoryName(file)!;

    private static Sprite NewSprite(string name) => new(name, SpriteTexture.Solid(1, 1, Color.White), new Rectangle(0, 0, 1, 1));

    /// <summary>
    /// The smallest layout that parses; it names no asset, so a call to the resolver is an error.
    /// </summary>
    private static LayoutTemplate NewTemplate(string key) =>
        LayoutTemplate.Parse(key, """{ "root": { "name": "t" } }""", (_, _) => throw new InvalidOperationException());

    [Fact]
    public void WithNothingToLoadEveryStepFailsAndLoadingGoesOn()
    {
        var rig = new Rig(new FakeAssetStore());
        var m = rig.Manage;
        // Kept to show by reference that a failed load leaves the old list in place and does not
        // swap in an empty one.
        var skills = m.SkillList;
        var meals = m.MealImageList;
        // The template and the word below are seeded to show a difference: a failed load empties
        // the templates but keeps the word set.
        m.CommonPreList["old"] = NewTemplate("Assets/X/old.castwork");
        m._sensitiveWordSet.Add("旧词");
        using var log = TestLogs.Attach();

        rig.Run();

        // The key is the text between the first two quotes of the message. Equality with StepKeys
        // proves that the steps failed once each, in order, and that none was stopped by a failure
        // before it.
        var failedKeys = log.Errors.Where(l => l.StartsWith("Asset \"", StringComparison.Ordinal))
            .Select(l => l.Split('"')[1]).ToArray();
        Assert.Equal(StepKeys, failedKeys);
        var mine = log.Lines.Where(l => !l.Message.StartsWith("Asset \"", StringComparison.Ordinal)).ToArray();
        Assert.Equal(
        [
            (LogLevel.Error, "castwork加载失败"),
            (LogLevel.Error, "Asset load failed"),
            (LogLevel.Error, "Asset load failed"),
            (LogLevel.Information, "物体未找到"),
            (LogLevel.Information, "物体未找到"),
            (LogLevel.Information, "物体未找到"),
            (LogLevel.Information, "物体未找到"),
            (LogLevel.Information, "怪物技能信息未找到"),
            (LogLevel.Information, "传送门信息加载完成"),
            (LogLevel.Error, "粒子特效加载失败"),
        ], mine);
        // These steps end with the bar at half even though nothing loaded, so progress does not
        // depend on success.
        Assert.Equal(0.5f, rig.Bar.FillAmount, 5);
        Assert.Same(skills, m.SkillList);
        Assert.Same(meals, m.MealImageList);
        Assert.Empty(m.CommonPreList);
        Assert.Empty(m.MusicList);
        Assert.Null(m.RouteObj);
        Assert.Null(m.MaskSprite);
        Assert.Equal(["旧词"], m._sensitiveWordSet);
    }

    [Fact]
    public void EachCaptionIsShownWhileItsStepRuns()
    {
        var store = new FakeAssetStore();
        var rig = new Rig(store);
        var shown = new Dictionary<string, string>();

        rig.Run(() =>
        {
            foreach (var key in StepKeys)
            {
                // A key is seen once its load has been requested, and TryAdd keeps the caption of
                // that first sighting, so the captions of later steps cannot overwrite it.
                if (store.LoadCount(key) > 0)
                    shown.TryAdd(key, rig.Caption.Value);
            }
        });

        Assert.Equal("预制件加载完成", shown["common"]);
        Assert.Equal("地图信息加载完成", shown["Maps.json"]);
        Assert.Equal("职业信息加载完成", shown[Prefix + "ChengJius.json"]);
        Assert.Equal("常用图片加载完成", shown[Manage.BattleAtlasKey]);
        // Positions 21 to 25: the atlases from Buff to FWs.
        foreach (var key in StepKeys.Skip(21).Take(5))
            Assert.Equal("常用图片加载完成", shown[key]);
        // Position 28 to the end: the effect label, the tables from FBs to MakeRecs, and the word
        // list.
        foreach (var key in StepKeys.Skip(28))
            Assert.Equal("对战信息加载完成", shown[key]);
    }

    [Fact]
    public void ChosenFailuresLeaveTheirTablesAndTheRestLoads()
    {
        // The texts cover different cases: Buffs loads, Skills has good text but is made to fail,
        // Cars is cut off and cannot be parsed, and the word list mixes line endings, padding, a
        // duplicate and blank lines.
        var store = new FakeAssetStore()
            .AddText(Prefix + "Buffs.json", """{ "allbuffs": [ { "id": 0 }, { "id": 1 } ] }""")
            .AddText(Prefix + "Skills.json", """{ "allskills": [ { "id": 0 } ] }""")
            .AddText(Prefix + "Cars.json", """{ "allcars": [ { "id": 0 } """)
            .AddText(Prefix + "ChengJius.json", """{ "allcjs": [ {}, {}, {} ], "allfls": [ {} ] }""")
            .AddText(Prefix + "BaseStr.json", """{ "伤害属性": [ "物理", "火焰" ] }""")
            .AddText(Prefix + "MakeRecs.json", "[ {}, {} ]")
            .AddText(NameRule.WordListKey, "  坏词  \r\n坏词\r另一个\n   \n\u3000\n")
            .Fail(Prefix + "Skills.json");
        var rig = new Rig(store);
        var m = rig.Manage;
        var skills = m.SkillList;
        var cars = m.CarList;
        using var log = TestLogs.Attach();

        rig.Run();

        Assert.Equal(2, m.BuffList.Count);
        // Both ways of failing, a failed load and broken JSON, keep the previous list.
        Assert.Same(skills, m.SkillList);
        Assert.Same(cars, m.CarList);
        Assert.Contains(log.Errors, l => l.StartsWith("数据解析失败 " + Prefix + "Cars.json", StringComparison.Ordinal));
        Assert.Equal((3, 1), (m.ChengJiuList.Count, m.ChengJiuFlList.Count));
        Assert.Contains("加载成就3", log.Infos);
        Assert.Equal(["物理", "火焰"], m.BaseStr["伤害属性"]);
        Assert.Single(log.Infos, "名称加载完成");
        Assert.Contains("2", log.Infos);
        // Lines split at CR LF, CR and LF alike and are trimmed; the second 坏词 merges with the
        // first, and lines of plain or U+3000 spaces are dropped, which leaves two words. Sorting
        // is needed because a set promises no order.
        Assert.Equal(["坏词", "另一个"], m._sensitiveWordSet.Order(StringComparer.Ordinal).Reverse());
        // A failed load is released once, the same as a good one.
        Assert.Equal(1, store.ReleaseCount(Prefix + "Skills.json"));
        Assert.Equal(1, store.ReleaseCount(Prefix + "Buffs.json"));
    }

    [Fact]
    public void SpritesTemplatesAndClipsGoUnderTheirKeysAndHeldLoadsStayHeld()
    {
        var field = "Assets/Sprite/野外图标/RefershSprtie/FieldSprite.spriteatlas";
        // Field sprites are keyed by the number their name starts with: 12(采集) gives 12 and 7
        // gives 7, 树 has none and is logged as an error, and 7(2) clashes with 7 and loses to it.
        // The count logged is therefore 2, not 4.
        var store = new FakeAssetStore()
            .Add(field, new SpriteAtlas("FieldSprite", [NewSprite("12(采集)"), NewSprite("7"), NewSprite("树"), NewSprite("7(2)")]))
            .Add(Manage.CommonAtlasKey, new SpriteAtlas("Common", [NewSprite("mask"), NewSprite("TZ")]))
            .Add(Manage.BattleAtlasKey, new SpriteAtlas("Battle", []))
            .Add("Assets/C/路径.castwork", NewTemplate("Assets/C/路径.castwork"))
            .Add("Assets/C/提示.castwork", NewTemplate("Assets/C/提示.castwork"))
            .AddLabel("common", "Assets/C/路径.castwork", "Assets/C/提示.castwork")
            .Add("Assets/ET/3.castwork", NewTemplate("Assets/ET/3.castwork"))
            .Add("Assets/ET/x.castwork", NewTemplate("Assets/ET/x.castwork"))
            .AddLabel("et", "Assets/ET/3.castwork", "Assets/ET/x.castwork")
            .Add("Assets/FX/治疗.castwork", NewTemplate("Assets/FX/治疗.castwork"))
            .AddLabel("effect", "Assets/FX/治疗.castwork")
            .Add("Assets/M/BTN_M.wav", new AudioClip("BTN_M", new byte[4], 8000, 1))
            .AddLabel("music", "Assets/M/BTN_M.wav");
        var rig = new Rig(store);
        var m = rig.Manage;
        using var log = TestLogs.Attach();

        rig.Run();

        Assert.Equal([7, 12], m.FiedSpriteList.Keys.Order());
        Assert.Equal("7", m.FiedSpriteList[7].Name);
        Assert.Contains("2,状态图片加载完成", log.Infos);
        Assert.Contains(log.Errors, l => l.Contains("树", StringComparison.Ordinal));
        Assert.Equal(("mask", "TZ"), (m.MaskSprite?.Name, m.TZSprite?.Name));
        Assert.Contains("常用图片加载完成", log.Infos);
        Assert.Same(m.CommonPreList["路径"], m.RouteObj);
        Assert.Equal(["提示", "路径"], m.CommonPreList.Keys.Order(StringComparer.Ordinal));
        // Team templates are keyed by number, so the one named x is left out.
        Assert.Equal([3], m.EnemyTeamType.Keys);
        Assert.Equal(["治疗"], m.FireObj.Keys);
        Assert.Equal(["BTN_M"], m.MusicList.Keys);
        Assert.Contains("castwork加载完成", log.Infos);
        Assert.Contains("粒子特效加载完成", log.Infos);
        Assert.Contains("音乐数据加载完成", log.Infos);
        // The field and common atlases and the et label are released once; the battle atlas and
        // the common, effect and music labels are still held when loading ends, as their 0 shows.
        Assert.Equal([1, 1, 0, 0, 0, 0, 1], new[]
        {
            store.ReleaseCount(field), store.ReleaseCount(Manage.CommonAtlasKey), store.ReleaseCount(Manage.BattleAtlasKey),
            store.ReleaseCount("common"), store.ReleaseCount("effect"), store.ReleaseCount("music"), store.ReleaseCount("et"),
        });
    }

    [Fact]
    public void TheSamplePackLoadsWithoutParseErrors()
    {
        // Falls back to a search from this source folder when the default one finds nothing.
        var root = ContentAssetStore.FindContentRoot() ?? ContentAssetStore.FindContentRoot(SourceFolder());
        Assert.NotNull(root);
        var rig = new Rig(new ContentAssetStore(root));
        var m = rig.Manage;
        using var log = TestLogs.Attach();

        rig.Run();

        Assert.DoesNotContain(log.Errors, l => l.StartsWith("数据解析失败", StringComparison.Ordinal));
        var tables = new (string Key, int Count)[]
        {
            ("Maps.json", m.MapList.Count), (Prefix + "Buffs.json", m.BuffList.Count), (Prefix + "Skills.json", m.SkillList.Count),
            (Prefix + "Cars.json", m.CarList.Count), (Prefix + "ChengJius.json", m.ChengJiuList.Count),
            (Prefix + "Roles.json", m.RoleList.Count), (Prefix + "BaseStr.json", m.BaseStr.Count),
            (Prefix + "DataStr.json", m.DataStr.Count), (Prefix + "Names.json", m.NameList.Count),
            (Prefix + "Items.json", m.ItemList.Count), (Prefix + "Areas.json", m.AreaList.Count),
            (Prefix + "Enemys.json", m.EnemyList.Count), (Prefix + "EnemySkills.json", m.EnemySkillList.Count),
            (Prefix + "Portals.json", m.PortalList.Count), (Prefix + "FBs.json", m.FBList.Count),
            (Prefix + "FWs.json", m.FWList.Count), (Prefix + "Masters.json", m.MasterList.Count),
            (Prefix + "ForgeBuffs.json", m.ForgeBuffList.Count), (Prefix + "MakeRecs.json", m.WorkRecList.Count),
        };
        // The pack need not hold every table, so absent ones are left out. NotEmpty is needed
        // because Assert.All passes on an empty selection.
        var present = tables.Where(t => File.Exists(Path.Combine(root, t.Key))).ToArray();
        Assert.NotEmpty(present);
        Assert.All(present, t => Assert.True(t.Count > 0, t.Key + " loaded no records"));
    }
}
