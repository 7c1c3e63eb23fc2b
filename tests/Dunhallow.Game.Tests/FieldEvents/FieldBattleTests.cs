/*
 * Follows field enemies and gathering spots from `FindEvent` to the battle they start, and on to
 * what a win changes in the field. `FieldEventRig` supplies the lineup, the events and the battle
 * asset, and `OnlyBattle` fetches the one battle that must have started. A battle appears only
 * some frames after the event ran, so a `Step` stands between the two. The tests then invoke the
 * battle's `UA` callback themselves and read the consequences from the scene.
 */
using Dunhallow.Engine;
using Dunhallow.Game.Tests.Core;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game.Tests.FieldEvents;

[Collection(ManageCollection.Name)]
public sealed class FieldBattleTests : IDisposable
{
    private readonly FieldEventRig rig = new();

    /// <summary>
    /// A usable lineup is a precondition: without a follower able to fight, an enemy event ends in
    /// a tip instead of a battle.
    /// </summary>
    public FieldBattleTests() => rig.Lineup([-1, 2]);

    public void Dispose() => rig.Dispose();

    private Battle OnlyBattle() => Assert.Single(rig.Battles());

    /// <summary>
    /// Outside a dungeon the given 2 is raised to 4, while 7 stays. In dungeon 3 the `FBLv` of 9
    /// replaces the 2. `FBLv` is 9 in the other rows as well, which shows that it counts only
    /// inside.
    /// </summary>
    [Theory]
    [InlineData(-1, 2, 1, 4, 0)]
    [InlineData(-1, 7, 1, 7, 0)]
    [InlineData(3, 2, 2, 9, 10)]
    public void AnEnemyFightsAtThePlacesLevelAndOnlyAWinRemovesIt(short fb, int lv, byte et, int fought, int tjLv)
    {
        rig.M.is_fb = fb;
        rig.M.FBLv = 9;
        var enemy = rig.Event(FieldEvent.EventType.对战, 1, lv, et, [4, 5]);
        Assert.False(enemy.FindEvent());
        rig.Step(2);

        var battle = OnlyBattle();
        Assert.Equal([4, 5], battle.IDS);
        Assert.Equal((fought, fought), (battle.BattleLv, enemy.Lv));
        Assert.Equal((tjLv, true), (battle.TJLv, battle.JY));
        Assert.Equal(new Vector3(-100f, 0f, -10f), rig.M.MainCamerTra!.Position);
        Assert.Equal(0f, rig.Hud.Alpha);
        Assert.Equal(1, rig.Assets.ReleaseCount(Manage.BattleKey));

        rig.Step(2);
        Assert.False(battle.Won, "a bare battle has no follower fighter and is lost at once");
        // An object marked for destruction can still exist within the frame, so both conditions
        // are needed to show that the loss left the enemy alone.
        Assert.True(SceneObject.Exists(enemy.SceneObject) && !enemy.SceneObject.IsDestroying);
        battle.UA!();
        rig.Step();
        Assert.False(SceneObject.Exists(enemy.SceneObject));
    }

    [Fact]
    public void TheAlertGrowsTheEnemyAndWaitsForTheMapBeforeTheBattle()
    {
        // With the map still loading the alert may play but must not open the battle; setting the
        // flag later releases it.
        rig.M.loadmapok = false;
        var enemy = rig.Event(FieldEvent.EventType.对战, 1, ids: [4]);
        enemy.SceneObject.LocalScale = new Vector3(0.1f);
        enemy.FindEvent();
        rig.Step(10);
        Assert.InRange(enemy.SceneObject.LocalScale.X, 0.12f, 0.13f);
        Assert.Empty(rig.Battles());

        rig.M.loadmapok = true;
        rig.Step(2);
        // The growth belongs to the alert only, so the scale is back at 0.1 once the battle
        // begins.
        Assert.Equal(new Vector3(0.1f), enemy.SceneObject.LocalScale);
        OnlyBattle();
    }

    public static TheoryData<string, string> Failures() => new()
    {
        { "enemy", "missing" }, { "enemy", "no battle" },
        { "judgement", "missing" }, { "gathering", "missing" }, { "gathering", "no battle" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void ABattleThatCannotBeSetUpShowsTheFieldAgainAndFreesTheInput(string source, string failure)
    {
        // "missing" makes the load itself fail. Otherwise the asset loads but holds no `Battle`,
        // so the failure shows only after the template has been used.
        if (failure == "missing")
            rig.Assets.Fail(Manage.BattleKey);
        else
            rig.Assets.Add(Manage.BattleKey, Field.FieldRig.Template(Manage.BattleKey, """{"name": "Empty"}"""));
        rig.Player.Position = new Vector3(2f, 3f, -1f);
        FieldEvent fe = source switch
        {
            "enemy" => rig.Event(FieldEvent.EventType.对战, 1, ids: [4]),
            "judgement" => rig.Event<FieldEventEnemy>(FieldEvent.EventType.对战, 1, ids: [4]),
            _ => rig.Event(FieldEvent.EventType.资源, 5, ids: [100, 0, 3, 1, 1, 1], parent: rig.Scene.CreateObject("Spot")),
        };
        using var log = TestLogs.Attach();
        fe.FindEvent();
        // Gathering reaches its battle later than a direct enemy does, so it gets 70 frames
        // instead of 2.
        rig.Step(source == "gathering" ? 70 : 2);

        Assert.Contains(Manage.SceneMissing, log.Infos);
        Assert.Equal(0, rig.M.player_state);
        Assert.Equal(1f, rig.Hud.Alpha);
        Assert.Empty(rig.Battles());
        Assert.False(rig.M.isbattle);
        if (failure == "no battle")
            Assert.Equal(new Vector3(2f, 3f, -10f), rig.M.MainCamerTra!.Position);
    }

    /// <summary>
    /// The columns are switch states, rules, expected health, expected attack, whether the rules
    /// held, and the states after a win. A rule is four numbers: kind, switch, required state,
    /// value. In the first row, 0, 1, 2, 3 asks switch 1 to stand at 2, which it does, so health 10
    /// becomes 30. In the third, the rule setting switch 0 to 9 is dropped for the later one
    /// setting switch 1 to 6.
    /// </summary>
    public static TheoryData<int[], int[], int, int, bool, int[]> Judgements() => new()
    {
        // health x3 when switch 1 stands at 2; a win sets switch 4 to 7
        { [0, 2, 0, 0, 5], [0, 1, 2, 3, 3, 4, 0, 7], 30, 20, true, [0, 2, 0, 0, 7] },
        // the health rule fails: the multiplier stays, the flag stays
        { [0, 1, 0, 0, 5], [0, 1, 2, 3, 3, 4, 0, 7], 10, 20, false, [0, 1, 0, 0, 7] },
        // attack x2 holds; a later state rule replaces an earlier one
        { [0, 0, 4], [1, 2, 4, 2, 3, 0, 0, 9, 3, 1, 0, 6], 10, 40, true, [0, 6, 4] },
        // no strength rule: every rule holds
        { [3], [], 10, 20, true, [3] },
        // an unknown switch fails its rule
        { [3], [0, 8, 0, 5], 10, 20, false, [3] },
    };

    [Theory]
    [MemberData(nameof(Judgements))]
    public void AJudgementEnemysRulesSetItsStrengthTheFlagAndWhatAWinDoes(int[] states, int[] rules, int hp, int att, bool cleared, int[] after)
    {
        var container = rig.Dungeon(2, states);
        rig.M.FBLv = 6;
        var enemy = rig.Event<FieldEventEnemy>(FieldEvent.EventType.对战, 1, ids: [4]);
        (enemy.hp, enemy.att, enemy.TjLv) = (10, 20, 0);
        // The flat list is read in groups of four, so its length must be a multiple of four.
        for (int i = 0; i < rules.Length; i += 4)
            enemy.PDList.Add(new EnemyEventPD { eet = (EnemyEventType)rules[i], pdid = rules[i + 1], pdjb = rules[i + 2], value = (short)rules[i + 3] });

        // Called directly first, to check the numbers without a battle; `FindEvent` then has to
        // carry the same outcome into one.
        var (h, a, _, allHeld) = enemy.ApplyRules(rig.M);
        Assert.Equal((hp, att, cleared), (h, a, allHeld));

        enemy.FindEvent();
        rig.Step(2);
        var battle = OnlyBattle();
        // Entry 3 of `Tjs` is 0 when the rules held and 1 when one failed.
        Assert.Equal(cleared ? 0 : 1, battle.Tjs[3]);
        Assert.Equal(6, battle.BattleLv);
        battle.UA!();
        rig.Step();
        // States are read in child order, so the position in the expected array is the switch
        // number.
        Assert.Equal(after, container.Children.Select(FieldEvent.StateOf).ToArray());
        Assert.False(SceneObject.Exists(enemy.SceneObject));
    }

    [Fact]
    public void ADeathActivationShowsItsSwitchsStageOnAWin()
    {
        var container = rig.Dungeon(2, 0, 0);
        var enemy = rig.Event<FieldEventEnemy>(FieldEvent.EventType.对战, 1, ids: [4]);
        enemy.PDList.Add(new EnemyEventPD { eet = EnemyEventType.死亡激活, pdid = 1 });
        enemy.FindEvent();
        rig.Step(2);
        // Checked before the win, so the stage seen afterwards can only have been shown by it.
        Assert.False(container.GetChild(1).GetChild(0).ActiveSelf);
        OnlyBattle().UA!();
        // No frame is stepped in between: the stage must appear within the callback itself. Switch
        // 0, which the rule does not name, stays as it was.
        Assert.True(container.GetChild(1).GetChild(0).ActiveSelf);
        Assert.False(container.GetChild(0).GetChild(0).ActiveSelf);
    }
}
