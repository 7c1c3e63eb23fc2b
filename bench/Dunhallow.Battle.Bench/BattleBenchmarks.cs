using BenchmarkDotNet.Attributes;
using Dunhallow.Engine;
using Dunhallow.Game;
using Dunhallow.Game.Tests.Battles;

namespace Dunhallow.Battle.Bench;

/// <summary>
/// Six followers against six enemies on the headless host (1/30 s frames, seeded). Targets: one frame of a
/// running battle within 0.5 ms of CPU; a whole battle, set-up to end, at least 1,000 times faster than
/// the battle time it covers (<see cref="BattleSeconds"/> of battle time per run).
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class BattleBenchmarks
{
    private static readonly int[] Enemies = [0, 0, 1, 1, 2, 2];

    private BattleWorld _frames = null!;
    private BattleWorld _whole = null!;

    /// <summary>Battle time of one whole battle, printed at set-up.</summary>
    public static float BattleSeconds;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        _frames = new BattleWorld(seed: 3);
        var endless = _frames.Start(Enemies, type: 2);
        foreach (var ee in endless.EEALL)
            ee.HpNow = ee.BaseAttribute[1] = int.MaxValue;
        Toughen(endless, int.MaxValue / 2);
        _frames.Step(300);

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
