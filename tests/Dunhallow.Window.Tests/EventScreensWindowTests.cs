namespace Dunhallow.Window.Tests;

/// <summary>
/// The events board and the world-boss ranking from the content pack's templates in a real window, in Chinese.
/// Canvas 1920 x 1080 into 1280 x 720: window pixel = (640 + x * 2/3, 360 - y * 2/3) for canvas point (x, y).
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class EventScreensWindowTests() : ScreenTest("events")
{
    private static Manage Build(Scene scene)
    {
        var m = NewManager(scene);
        m.EnemyList = Enumerable.Range(0, 126).Select(i => new EnemyData { id = (short)i, name = "敌人" + i }).ToList();
        m.EnemyList[110].name = "远古巨龙";
        m.EnemyList[111].name = "深渊守卫";
        m.ItemList = Enumerable.Range(0, 40).Select(i => new ItemData { id = (short)i, nme = "物品" + i }).ToList();
        m.GameEventList = new Int32ArrayList
        {
            Vll = { new Int32Array { Vl = { 0, 110 } }, new Int32Array { Vl = { 1, 111, 112, 113 } }, new Int32Array { Vl = { 2 } } },
        };
        var gd = new GameData { Nme = "阿尔", PlayerID = 7, Sj = 1, SjExp = 1234 };
        gd.Daily.AddRange(new int[10]);
        gd.Daily[4] = 1;
        for (int r = 0; r < 9; r++)
            gd.OtherData.Add(new Int32Array());
        gd.OtherData[0].Vl.AddRange(new int[40]);
        m.playerData = new PlayerData { GD = gd, RL = new RoleList(), EL = new EuipList() };
        return m;
    }

    /// <summary>Opens a screen template under the load canvas, then runs <paramref name="then"/> on it.</summary>
    private static IEnumerator Open(Scene scene, Manage m, string key, Action<SceneObject> then, Action<SceneObject> opened)
    {
        SceneObject screen = null!;
        yield return OpenTemplate(scene, m, key, s => opened(screen = s));
        yield return null;
        then(screen);
        yield return null;
    }

    private AppProcess.Picture Run(string name, string key, Action<Manage> data, Action<SceneObject> then, out SceneObject screen)
    {
        SceneObject? opened = null;
        var p = Picture(name, 40, (host, _) =>
        {
            var m = Build(host.Scene);
            data(m);
            var boot = StartBoot(host.Scene, () => Open(host.Scene, m, key, then, s => opened = s));
            return () => boot.Done;
        });
        screen = opened!;
        return p;
    }

    private static bool Bright(Color c) => Above(c, 200);

    [Fact]
    public void TheBoardShowsTheWorldBossTheDailyBossAndTheSeasonCards()
    {
        if (!InOwnProcess())
            return;
        var p = Run("board", Manage.HuoDongKey, _ => { }, _ => { }, out var screen);

        var cards = screen.GetComponent<GameEvetUI>()!.EventListTra!.Children;
        Assert.Equal(3, cards.Count);
        Assert.StartsWith("<size=40>讨伐：远古巨龙</size>", cards[0].GetComponent<BossEvent>()!.NR!.Value);
        Assert.StartsWith("<size=40>S1赛季正式开始</size>", cards[2].GetComponent<SeasonEvent>()!.NR!.Value);
        // The world-boss card shows one picture and hides the others.
        Assert.Equal([true, false, false], cards[0].GetComponent<BossEvent>()!.BossImags.Select(i => i.SceneObject.ActiveSelf));
        // Card texts in the right half of each card (cards 275 canvas units, 183 pixels, apart from y 340).
        for (int k = 0; k < 3; k++)
            Assert.True(p.Count(new Rectangle(560, 120 + 183 * k, 300, 140), Bright) > 150, "card " + k + " has no text");
    }

    [Fact]
    public void TheWorldBossPageShowsTheBossAndTheFightsLeft()
    {
        if (!InOwnProcess())
            return;
        var p = Run("boss", WorldBossUI.Key, _ => { }, s => s.GetComponent<WorldBossUI>()!.Begin([110]), out var screen);

        var ui = screen.GetComponent<WorldBossUI>()!;
        Assert.Equal("战斗\n<size=22>剩余次数：2/3</size>", ui.Battletc!.Value);
        Assert.Equal(Color.White, ui.BossImg!.Color);
        // The boss picture (a red octagon) in the middle, the caption on the fight button below it.
        Assert.True(p.Count(new Rectangle(560, 250, 160, 120), c => c.R > 150 && c.G < 120) > 2000, "no boss picture");
        Assert.True(p.Count(new Rectangle(400, 590, 190, 50), Bright) > 100, "no caption");
    }

    [Fact]
    public void TheRankingShowsOneLineAPlayerWithNamesAsTyped()
    {
        if (!InOwnProcess())
            return;
        var rank = new WorldBossRank
        {
            Wbd =
            {
                new WorldBossDamage { Nme = "", PlayerID = 1001, Damage = 5000 },
                new WorldBossDamage { Nme = "<color=red>坏人</color>", PlayerID = 1002, Damage = 4000 },
                new WorldBossDamage { Nme = "晨星", PlayerID = 1003, Damage = 3000 },
            },
        };
        var p = Run("ranking", WorldBossUI.Key, _ => { }, s =>
        {
            var wb = s.GetComponent<WorldBossUI>()!;
            wb.Begin([110]);
            wb.WBR = rank;
            wb.OpenRank();
        }, out var screen);

        var ui = screen.GetComponent<WorldBossUI>()!;
        var lines = ui.PlayerListTra!.Children.Select(c => c.GetComponent<PlayerUI>()!.PlayerName!.Value).ToList();
        Assert.Equal(["第1名：Dunhallow主#1001　伤害：5000", "第2名：<color=red>坏人</color>#1002　伤害：4000", "第3名：晨星#1003　伤害：3000"], lines);
        // Three lines of text, 150 canvas units (100 pixels) apart; the hostile name draws no red.
        for (int k = 0; k < 3; k++)
            Assert.True(p.Count(new Rectangle(250, 140 + 100 * k, 500, 40), Bright) > 150, "line " + k + " has no text");
        Assert.Equal(0, p.Count(new Rectangle(250, 240, 760, 40), c => c.R > 180 && c.G < 90 && c.B < 90));
    }
}
