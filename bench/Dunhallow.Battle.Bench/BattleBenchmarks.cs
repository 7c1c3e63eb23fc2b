using BenchmarkDotNet.Attributes;
using Dunhallow.Engine;
using Dunhallow.Game;
using Dunhallow.Game.Tests.Battles;

namespace Dunhallow.Battle.Bench;

/// <summary>
/// Six followers against six enemies on the headless host (1/30 s frames, seeded). Targets (frames of a running
/// battle: <see cref="BattleFrameBenchmarks"/>): a whole battle, set-up to end, at least 1,000
/// times faster than the battle time it covers (<see cref="BattleSeconds"/> of battle time per run); one enemy
/// circle strike resolved against six followers (collider query, six hits) within 20 µs. The first battle of a
/// process is <see cref="FirstBattleBenchmarks"/>.
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class BattleBenchmarks
{

    internal static readonly int[] Enemies = [0, 0, 1, 1, 2, 2];

    private BattleWorld _whole = null!;
    private BattleWorld _area = null!;
    private EnemyEvent _striker = null!;
    private SoloESkill _circle = null!;

    /// <summary>Battle time of one whole battle, printed at set-up.</summary>
    public static float BattleSeconds;

    [GlobalSetup]
    public void Setup()
    {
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

    internal static void Toughen(Game.Battle battle, int health)
    {
        foreach (var re in battle.REALL)
            re.HpNow = re.BaseAttribute[0] = health;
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

/// <summary>
/// The first 6 v 6 battle of a process, set-up to end, cold (JIT, first loads): each launch is a process of its
/// own and measures one battle.
/// </summary>
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.ColdStart, launchCount: 5, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class FirstBattleBenchmarks
{
    private static readonly int[] Enemies = [0, 0, 1, 1, 2, 2];

    [Benchmark]
    public float FirstBattle()
    {
        var world = new BattleWorld(seed: 5);
        Manage.Instance = world.M;
        var battle = world.Start(Enemies, type: 2, hp: 400);
        foreach (var re in battle.REALL)
            re.HpNow = re.BaseAttribute[0] = 3000;
        world.RunToEnd(battle);
        return battle.BattleTime;
    }
}

/// <summary>
/// One frame of a 6 v 6 battle while both sides still stand (nobody can fall), within 0.5 ms of CPU. Each
/// iteration starts a fresh battle, lets its opening pass and measures the next <see cref="FramesPerIteration"/>
/// frames; a battle that ended or lost a fighter meanwhile fails the run.
/// </summary>
[MemoryDiagnoser]
[InProcess]
[InvocationCount(FramesPerIteration, 1)]
public class BattleFrameBenchmarks
{
    /// <summary>Frames measured per iteration: 40 s of battle time.</summary>
    public const int FramesPerIteration = 1200;

    private readonly BattleWorld _frames = new(seed: 3);
    private Game.Battle _running = null!;

    /// <summary>A fresh 6 v 6 battle in which nobody falls, past its opening (a second of battle time).</summary>
    [IterationSetup(Target = nameof(Frame))]
    public void StartRunningBattle()
    {
        Manage.Instance = _frames.M;
        if (_running is not null)
        {
            _frames.Scene.Destroy(_running.SceneObject);
            _frames.Step();
        }
        _running = _frames.Start(BattleBenchmarks.Enemies, type: 2);
        foreach (var ee in _running.EEALL)
            ee.HpNow = ee.BaseAttribute[1] = int.MaxValue;
        BattleBenchmarks.Toughen(_running, int.MaxValue / 2);
        _frames.Step(30);
    }

    /// <summary>The measured frames were frames of a running battle: it has not ended and everyone stands.</summary>
    [IterationCleanup(Target = nameof(Frame))]
    public void CheckBothSidesStood()
    {
        if (_running.over || _running.REALL.Any(f => !f.Standing) || _running.EEALL.Any(f => !f.Standing))
            throw new InvalidOperationException("The battle ended or a fighter fell while frames were measured.");
    }

    [Benchmark]
    public void Frame() => _frames.Step();
}
