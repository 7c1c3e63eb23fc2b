using System.Runtime.CompilerServices;
using Dunhallow.Engine;
using Dunhallow.Engine.Hosting;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Battles;

/// <summary>
/// A manager with small battle tables (status effects, enemy skills, enemies, followers and their skills)
/// and the battle templates of the content pack, on a headless host with a seeded generator and a fixed
/// frame time. Shared by the battle tests and the battle benchmark.
/// </summary>
public sealed class BattleWorld
{
    public const string Root = "Assets/GameData/LoadCastwork/";
    public const float FrameTime = 1f / 30f;

    public readonly Manage M;
    public readonly HeadlessHost Host;

    /// <summary>The floating texts' generator of the battles started next.</summary>
    public GameRandom Drift;

    /// <summary>The world on a fake asset store (pictures fail to load), or on <paramref name="assets"/>.</summary>
    public BattleWorld(int seed = 1, IAssetStore? assets = null)
    {
        Host = new HeadlessHost(assets ?? new FakeAssetStore(), FrameTime, seed);
        M = Host.Scene.CreateObject("Manage").AddComponent<Manage>();
        Manage.Instance = M;
        Drift = new GameRandom(seed + 1000);
        M.is_fb = -1;
        M.FBHidLv = 0;
        for (int i = 0; i < 200; i++)
            M.AffixList.Add(new AffixMS { Id = i, Type = 17 });

        for (short i = 0; i < 40; i++)
            M.BuffList.Add(new BuffData { id = i, nme = "状态" + i, type = 0, fj = 27, max = 1 });
        M.BuffList[0] = new BuffData { id = 0, nme = "力量", type = 0, fj = 0, max = 1 };
        M.BuffList[1] = new BuffData { id = 1, nme = "灼烧", type = 1, fj = 1, max = 5, st = 1 };
        M.BuffList[2] = new BuffData { id = 2, nme = "流血", type = 2, fj = 0, max = 3, st = 0 };
        M.BuffList[3] = new BuffData { id = 3, nme = "荆棘", type = 10, fj = 31, max = 1 };
        M.BuffList[4] = new BuffData { id = 4, nme = "烈焰光环", type = 11, fj = 1, max = 1 };
        M.BuffList[5] = new BuffData { id = 5, nme = "坚甲", type = 0, fj = 7, max = 3 };
        M.BuffList[6] = new BuffData { id = 6, nme = "嘲讽", type = 0, fj = 27, max = 1, taunt = true };
        M.BuffList[20] = new BuffData { id = 20, nme = "眩晕", type = 0, fj = 1, max = 1 };

        M.EnemySkillList.AddRange([
            new ESkillData { id = 0, nme = "撕咬", n = 1, dal = [new AddValue { a = 1, v = 100, t = 0 }] },
            new ESkillData { id = 1, nme = "暗影箭", n = 1, cd = 4, dal = [new AddValue { a = 2, v = 1, t = 5 }] },
        ]);
        M.EnemyList.AddRange([
            Enemy(0, "野兔", 99, 99, 100, [0]),
            Enemy(1, "狼王", 99, 99, 100, [0, 1]),
            Enemy(2, "巨魔", 99, 99, 100, [1]),
        ]);

        M.SkillList.Add(new SkillData { id = 0, nme = "斩击", n = 1, dal = [new AddValue { a = 0, v = 100, t = 0 }] });
        M.SkillList.Add(new SkillData { id = 1, nme = "守护", fl = 2 });
        M.SkillList.Add(new SkillData { id = 2, nme = "坚韧", fl = 2 });
        for (int i = 0; i < 6; i++)
            M.RoleList.Add(new RoleData { id = (short)i, Nme = "追随者" + i, skl = [0, 1, 2], grow = [10, 10, 10, 10] });

        foreach (var name in new[] { Battle.RoleEventName, Battle.TxtName, Battle.FloatTxtName })
            M.CommonPreList[name] = Template("Common/" + name + ".castwork");
        for (int et = 1; et <= 3; et++)
            M.EnemyTeamType[et] = Template("EnemyTeam/" + et + ".castwork");
        BattleTemplate = Template("Battle.castwork");
        Lineup(0, 1, 2, 3, 4, 5);
    }

    public LayoutTemplate BattleTemplate { get; }

    /// <summary>Enemies that never act and followers whose skill deals no damage: a battle that only its test moves on.</summary>
    public void Harmless()
    {
        foreach (var e in M.EnemyList)
            e.sk = [];
        M.SkillList[0].dal = [];
    }

    public Scene Scene => Host.Scene;

    public static EnemyData Enemy(int id, string name, byte att, byte hp, byte spd, short[] sk) =>
        new() { id = (short)id, name = name, att = att, hp = hp, spd = spd, sk = [.. sk] };

    /// <summary>Six saved followers of <paramref name="level"/> and the lineup of the given ids (-1 an empty place).</summary>
    public void Lineup(params int[] lineup) => Lineup(10, lineup);

    public void Lineup(int level, int[] lineup)
    {
        var p = new PlayerData { GD = new GameData { BRl = new Int32Array() }, RL = new RoleList(), EL = new EuipList() };
        for (int i = 0; i < 6; i++)
        {
            var r = new Role { Base = { level, 1 }, Art = 0 };
            for (int k = 0; k < 10; k++)
                r.Euips.Add(new Euip { Id = -1 });
            p.RL.Rl.Add(r);
        }

        p.GD.BRl.Vl.AddRange(lineup);
        for (int i = 0; i < 10; i++)
            p.GD.OtherData.Add(new Int32Array());
        M.playerData = p;
        M.BaseRoleList = [.. p.RL.Rl.Select((r, i) => new SoloRole(r, i))];
    }

    /// <summary>A battle screen instantiated at the scene root and set up, as the battle starter does.</summary>
    public Battle Start(int[] ids, int lv = 10, byte type = 1, int hp = 0, int att = 0, bool wb = false, int tjLv = 0)
    {
        var obj = Scene.Instantiate(BattleTemplate);
        var battle = obj.GetComponent<Battle>()!;
        battle.Drift = Drift;
        battle.BeginSet(ids, lv, type, () => { }, hp, att, wb, tjLv, 0, 1);
        return battle;
    }

    /// <summary>Steps frames until the battle has ended or <paramref name="seconds"/> of battle time have passed.</summary>
    public bool RunToEnd(Battle battle, float seconds = 600) =>
        battle.over || Host.StepUntil(() => battle.over, (int)(seconds / FrameTime));

    public void Step(int frames = 1) => Host.RunFrames(frames);

    /// <summary>Presses OK on the confirm dialog that is open now.</summary>
    public void Confirm()
    {
        var ok = M.ConfirmOk ?? throw new InvalidOperationException("no confirm dialog is open");
        M.ConfirmOk = null;
        ok();
        Step();
    }

    /// <summary>Answers the battle report as the server's settlement reply does, then steps a frame.</summary>
    public void Settle(int status, OnlinChane? oc = null)
    {
        M.ServerJSPut = new Put { Type = 3, ID = status, Content = (oc ?? new OnlinChane()).ToByteString() };
        M.jszt = status;
        Step();
    }

    public static LayoutTemplate Template(string name)
    {
        var key = Root + name;
        return LayoutTemplate.Parse(key, File.ReadAllText(Path.Combine(ContentRoot(), key)), PlainPictures.Load);
    }

    public static string ContentRoot([CallerFilePath] string source = "")
    {
        for (var dir = new DirectoryInfo(Path.GetDirectoryName(source)!); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(c, "Maps.json")))
                return c;
        }

        throw new DirectoryNotFoundException("content/Maps.json not found above " + source);
    }
}
