using BenchmarkDotNet.Attributes;
using Dunhallow.Engine;
using Dunhallow.Game;
using Dunhallow.Proto.Rules;
using TestGoogleProtoBuff;

namespace Dunhallow.Rules.Bench;

/// <summary>
/// One whole forging minigame (a four-second countdown and sixty seconds of play, 3,840 frames of 1/60 s) played
/// headless with a skill pressed whenever the cooldown allows: the rules alone, and the workshop screen from the
/// content pack's template on a headless scene (widgets, buff row, floating texts). Target: at least 500 times
/// faster than real time, that is within 128 ms a game.
/// </summary>
[MemoryDiagnoser]
public class ForgeGameBenchmarks
{
    private const float Frame = 1f / 60f;
    private const string WorkKey = "Assets/GameData/LoadCastwork/WorkUI.castwork";

    private static readonly EquipData Equip = new() { Id = 0, Nme = "铁剑", BaseLv = 50, Baseid = { 0 }, AddAfx = { 1, 2, 3, 4, 5, 6 }, Mustid = { 7 } };

    private static readonly List<ForgeBuff> Buffs =
    [
        new() { Max = 5, Tim = 20, EffType = 0, V = 2, Nme = "专注" },
        new() { Max = 3, Tim = 15, EffType = 1, V = 10, Nme = "灵感" },
        new() { Max = 1, Tim = 10, EffType = 1, V = 20, Nme = "聚精会神" },
        new() { Max = 1, Tim = 10, EffType = 3, V = 0, Nme = "炉火" },
        new() { Max = 1, Tim = 10, EffType = 3, V = 0, Nme = "灵压" },
        new() { Max = 2, Tim = 30, EffType = 3, V = 0, Nme = "护体" },
    ];

    /// <summary>Cheap gains, restores and buffs, and a ward against backlashes, so that a game runs its full sixty seconds.</summary>
    private static readonly List<ForgeSkill> Skills =
    [
        new() { Pos = 0, Lv = 1, Cons = 4, Effect = [[0, 3, 0]], Nme = "轻敲", MS = "" },
        new() { Pos = 1, Lv = 1, Cons = 6, Effect = [[0, 8, 1]], Nme = "重锤", MS = "" },
        new() { Pos = 2, Lv = 1, Cons = -12, Effect = [[1, 60, 0]], Nme = "调息", MS = "" },
        new() { Pos = 3, Lv = 1, Cons = 2, Effect = [[1, 50, 1], [4]], Nme = "凝神", MS = "" },
        new() { Pos = 4, Lv = 1, Cons = 3, Effect = [[3, 5, 1]], Nme = "灌注", MS = "", MCons = new TwoVaue(1, 1) },
        new() { Pos = 5, Lv = 1, Cons = 1, Effect = [[1, 100, 5]], Nme = "护体", MS = "" },
    ];

    private Scene _scene = null!;
    private WorkUI _work = null!;
    private int _seed;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new Scene(new FrameClock(Frame), new GameRandom(1), new ContentAssetStore(ContentAssetStore.FindContentRoot()!));
        var m = _scene.CreateObject("Manage").AddComponent<Manage>();
        m.EquipList.Add(Equip);
        m.ItemList = Enumerable.Range(0, 47).Select(i => new ItemData { id = (short)i, nme = "材料" }).ToList();
        m.MasterList = [new Master { Id = 0, Nme = "铁匠", Skills = Skills }];
        m.ForgeBuffList = Buffs;
        m.WorkRecList = [new WorkRec { EId = 0, Items = [new TwoVaue(3, 5)] }];
        var gd = new GameData();
        for (int row = 0; row < 9; row++)
            gd.OtherData.Add(new Int32Array { Vl = { Enumerable.Repeat(0, 47) } });
        gd.OtherData[8].Vl[0] = 1;
        m.playerData = new PlayerData { GD = gd, RL = new RoleList(), EL = new EuipList() };
        var load = _scene.Assets.Load<LayoutTemplate>(WorkKey);
        while (!load.IsDone)
            _scene.StepFrames(1);
        m.LoadCanvasTra = _scene.CreateObject("LoadCanvas");
        _work = _scene.Instantiate(load.Result!, m.LoadCanvasTra).GetComponent<WorkUI>()!;
        _scene.StepFrames(1);
        // No link and no dialog here: the end's request goes nowhere and its dialog is not shown.
        (_work.IA.Vl[0], _work.IA.Vl[1]) = (0, 0);
        // The measured games are whole ones: the skills keep the stamina up until the timer ends them.
        for (int seed = 1; seed <= 200; seed++)
        {
            if (PlayRules(seed).allTime < ForgeGame.PlaySeconds)
                throw new InvalidOperationException("game " + seed + " ended before its sixty seconds");
        }
    }

    [Benchmark(Baseline = true)]
    public int RulesOnly() => PlayRules(++_seed).DZE.Bl;

    private static ForgeGame PlayRules(int seed)
    {
        var game = new ForgeGame(Equip, [], Buffs, 1, 0, new SeededRandom(seed));
        game.Begin();
        int k = 0;
        while (game.Tick(Frame))
        {
            if (game.pubCD <= 0f)
                game.MasterSkillBTN(Skills[k++ % Skills.Count]);
        }
        return game;
    }

    [Benchmark]
    public int WithScreen()
    {
        _work.Random = new SeededRandom(++_seed);
        _work.ForgingBegin();
        var game = _work.Game!;
        int k = 0;
        while (!game.over)
        {
            _scene.StepFrames(1);
            if (game.pubCD <= 0f)
                _work.MasterSkillBTN(Skills[k++ % Skills.Count]);
        }
        // Fail the end's request, as a refused reply would: its wait ends and the next game starts clean.
        Manage.Instance.netjg = 1;
        _scene.StepFrames(1);
        return game.DZE.Bl;
    }
}
