using BenchmarkDotNet.Attributes;
using Dunhallow.Engine;
using Dunhallow.Game;
using Dunhallow.Game.Tests.Battles;

namespace Dunhallow.Battle.Bench;

/// <summary>
/// Six followers against six enemies on the headless host (1/30 s frames, seeded). Targets: one frame of a
/// running battle within 0.5 ms of CPU; a whole battle, set-up to end, at least 1,000 times faster than
/// the battle time it covers (<see cref="BattleSeconds"/> of battle time per run); one enemy circle strike
/// resolved against six followers (collider query, six hits) within 20 µs.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class BattleBenchmarks
{
    private static readonly int[] Enemies = [0, 0, 1, 1, 2, 2];

    private BattleWorld _frames = null!;
    private BattleWorld _whole = null!;
    private BattleWorld _area = null!;
    private EnemyEvent _striker = null!;
    private SoloESkill _circle = null!;

    /// <summary>Battle time of one whole battle, printed at set-up.</summary>
    public static float BattleSeconds;

    [GlobalSetup]
    public void Setup()
    {
        _frames = new BattleWorld(seed: 3);
        var endless = _frames.Start(Enemies, type: 2);
        foreach (var ee in endless.EEALL)
            ee.HpNow = ee.BaseAttribute[1] = int.MaxValue;
        Toughen(endless, int.MaxValue / 2);
        _frames.Step(300);

        _area = new BattleWorld(seed: 9);
        _area.Harmless();
        var field = _area.Start([0], type: 3);
        Toughen(field, int.MaxValue / 2);
        field.FloatTxt = null;
        _area.M.EnemySkillList.Add(new ESkillData { id = 2, nme = "雷霆一击", shape = 2, size = 80, type = 1, dal = [new AddValue { a = 0, v = 10, t = 0 }] });
        _striker = field.EEALL[0];
        _circle = new SoloESkill(2, 100, 100);

        _whole = new BattleWorld(seed: 5);
        BattleSeconds = WholeBattle();
        Console.WriteLine($"// whole battle: {BattleSeconds:F1} s of battle time");
    }

    private static void Toughen(Game.Battle battle, int health)
    {
        foreach (var re in battle.REALL)
            re.HpNow = re.BaseAttribute[0] = health;
    }

    [Benchmark]
    public void Frame()
    {
        Manage.Instance = _frames.M;
        _frames.Step();
    }

    [Benchmark]
    public void AreaStrike()
    {
        Manage.Instance = _area.M;
        _striker.Atting(new Microsoft.Xna.Framework.Vector3(-100, -3.25f, 0), _circle);
    }

    [Benchmark]
    public float WholeBattle()
    {
        Manage.Instance = _whole.M;
        var battle = _whole.Start(Enemies, type: 2, hp: 400);
        Toughen(battle, 3000);
        _whole.RunToEnd(battle);
        _whole.Scene.Destroy(battle.SceneObject);
        _whole.Step();
        return battle.BattleTime;
    }
}
