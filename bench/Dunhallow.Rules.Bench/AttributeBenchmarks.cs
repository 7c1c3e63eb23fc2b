using BenchmarkDotNet.Attributes;
using Dunhallow.Game;

namespace Dunhallow.Rules.Bench;

/// <summary>
/// The attribute engine for a fully equipped follower, and for the six members of a lineup after a
/// lineup change (team affixes rebuilt, then every member computed). Target: within 20 µs per follower.
/// </summary>
[MemoryDiagnoser]
public class AttributeBenchmarks
{
    Manage m = null!;
    SoloRole hero = null!;
    SoloRole[] lineup = null!;

    [GlobalSetup]
    public void Setup()
    {
        m = RulesFixture.Build();
        Manage.Instance = m;
        hero = new SoloRole(m.playerData.RL.Rl[0], 0);
        lineup = Enumerable.Range(0, 6).Select(i => new SoloRole(m.playerData.RL.Rl[i], i)).ToArray();
        m.OnlyChangeBattlrAffix();
    }

    [Benchmark]
    public int[] FullyEquippedFollower()
    {
        hero.GetAttribute(out var batt, out _, out _, out _, out _);
        return batt;
    }

    [Benchmark(OperationsPerInvoke = 6)]
    public int LineupChangePerFollower()
    {
        m.ChangeBattleRole(m.playerData.GD.BRl.Vl);
        int sum = 0;
        foreach (var r in lineup)
        {
            r.GetAttribute(out var batt, out _, out _, out _, out _);
            sum += batt[0];
        }
        return sum;
    }
}
