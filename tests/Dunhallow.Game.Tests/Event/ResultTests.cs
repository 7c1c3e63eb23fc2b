/*
 * Runs dialogue choices through EventDataSub.TiggerAdd and checks what their results leave in the
 * game record, the scene, the input lock and the messages sent. xUnit builds a new instance for
 * each test case, so the rig and the state from a constructor are not shared between cases. The
 * first class connects a peer before a choice runs, because its helper reads the sent messages
 * back; the other two skip the connection and look at the opened dialogue node or at the dungeon's
 * objects. State has to be in place before TiggerAdd, since effects are checked right after it
 * returns; a battle load needs frames.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game.Tests.Core;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;
using static Dunhallow.Game.Tests.Event.EventRig;

namespace Dunhallow.Game.Tests.Event;

/// <summary>Results of a choice: local effect, tip, report row and input lock, run from a locked event.</summary>
[Collection(ManageCollection.Name)]
public sealed class ResultTests : IDisposable
{
    private readonly EventRig rig = new();
    private int completions;

    /// <summary>
    /// Starts with the lock held (player_state 1), so a 0 afterwards proves a release. Other values
    /// select the case: building 2 at level 1 is raised while building 3 at 0 is opened, and
    /// follower 6 with Base[1] at 2 is improved while follower 7 at 0 is met.
    /// </summary>
    public ResultTests()
    {
        rig.Connect();
        rig.M.player_state = 1;
        rig.GD.OtherData[0].Vl[12] = 5;
        rig.GD.OtherData[4].Vl[2] = 1;
        rig.GD.MapID = 0;
        // Stage 2 goes with the second target list, [5, 3], so progress results address it as
        // zero-based page 1 and may name counter 0 or 1.
        rig.GiveTask(3, 2, [0, 0], [1], [5, 3]);
        rig.M.playerData.RL.Rl[6].Base[1] = 2;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// SentSoFar sends its own marker and reads up to it, so a choice that sends nothing gives an
    /// empty list instead of a read that waits.
    /// </summary>
    private List<Put> Run(params EventDataRes[] results)
    {
        new EventDataSub().TiggerAdd(Choice("选", results), () => completions++);
        return rig.SentSoFar();
    }

    private static List<int[]> Rows(Put report)
    {
        Assert.Equal((10, 0), (report.Type, report.ID));
        return Int32ArrayList.Parser.ParseFrom(report.Content).Vll.Select(a => a.Vl.ToArray()).ToList();
    }

    /// <summary>
    /// Columns after the name: result type, parameters, report row, tip, player_state afterwards.
    /// Report categories differ from result types: type 1 reports under 3, type 6 under 2, type 7
    /// under 4, type 15 under 5, and items get 0, 0 in front, so [12, -2] becomes [0, 0, 12, -2]. A
    /// null row means that no report may go out.
    /// </summary>
    public static TheoryData<string, byte, int[], int[]?, string?, byte> Kinds => new()
    {
        { "lose items", 0, [12, -2], [0, 0, 12, -2], "失去了物品12x　-2", 1 },
        { "gain items", 0, [3, 5], [0, 0, 3, 5], "获得物品3x　5", 1 },
        { "task progress", 1, [3, 1, 0, 2], [3, 3, 1, 0, 2], null, 0 },
        { "meet a follower", 6, [7, 1, 1], [2, 7, 1, 1], "你结识了【F7】", 0 },
        { "raise a follower", 6, [6, 1, 1], [2, 6, 1, 1], "【F6】获得了提升", 0 },
        { "learn a meal", 7, [1], [4, 1], "你学会了【面】配方", 1 },
        { "nothing", 5, [], null, null, 1 },
        { "completion", 8, [], null, null, 0 },
        { "open a building", 12, [3], [0, 4, 3, 1, 1], "【仓库】开放了", 1 },
        { "raise a building", 12, [2], [0, 4, 2, 1, 1], "【酒馆】的等级提升了", 1 },
        { "hire an artisan", 14, [1], [0, 8, 1, 1, 1], "招募工匠【艾琳】", 1 },
        { "learn a blueprint", 15, [0], [5, 0], "你学会了【铁剑】配方", 1 },
        { "unknown kind", 40, [1], null, null, 1 },
        { "bad parameters", 0, [], null, null, 1 },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ResultKinds(string what, byte type, int[] parms, int[]? row, string? tip, byte lockAfter)
    {
        var sent = Run(Res(type, parms));
        var reports = sent.Where(p => p.Type == 10).ToList();
        if (row is null)
            Assert.Empty(reports);
        else
            Assert.Equal([row], Rows(Assert.Single(reports)));
        if (tip is not null)
            Assert.Equal(tip, rig.M.LastTip);
        // Assert.True takes a message, so a failing row is reported by its name.
        Assert.True(lockAfter == rig.M.player_state, what);
    }

    [Fact]
    public void LocalEffectsApplyAtOnceAndTheReportKeepsResultOrder()
    {
        // Eight results give seven rows, because type 5 reports nothing.
        var sent = Run(Res(0, 12, -2), Res(5), Res(6, 7, 1, 1), Res(7, 1), Res(12, 3), Res(14, 1), Res(15, 0), Res(1, 3, 1, 1, 2));
        Assert.Equal(3, rig.GD.OtherData[0].Vl[12]);
        Assert.Equal(1, rig.M.playerData.RL.Rl[7].Base[1]);
        Assert.Contains(rig.M.BaseRoleList[7], rig.M.SoloRoleList);
        Assert.True(rig.GD.Recips[1]);
        Assert.Equal(1, rig.GD.OtherData[4].Vl[3]);
        Assert.Equal(1, rig.GD.OtherData[8].Vl[1]);
        Assert.True(rig.GD.MakeRecs[0]);
        Assert.Equal(2, rig.GD.Actask[0].Vs[1]);
        // The task progress goes out as its own 5/1 before the report.
        Assert.Equal([(5, 1), (10, 0)], sent.Select(p => (p.Type, p.ID)));
        Assert.Equal([3, 1, 1, 2], Int32Array.Parser.ParseFrom(sent[0].Content).Vl);
        Assert.Equal(
            [[0, 0, 12, -2], [2, 7, 1, 1], [4, 1], [0, 4, 3, 1, 1], [0, 8, 1, 1, 1], [5, 0], [3, 3, 1, 1, 2]],
            Rows(sent[1]));
    }

    /// <summary>
    /// With no results, nothing later could free the player, so TiggerAdd itself has to drop the
    /// lock.
    /// </summary>
    [Fact]
    public void AnEmptyChoiceReleasesTheLockAndSendsNothing()
    {
        Assert.Empty(Run());
        Assert.Equal(0, rig.M.player_state);
    }

    [Fact]
    public void TeleportingWithinTheMapMovesThePlayerToTheRegion()
    {
        // The parameters are a region index and a position in tenths: 35 and -20 become 3.5 and
        // -2, and region 2 of map 0 is 码头.
        Run(Res(11, 2, 35, -20));
        Assert.Equal(new Vector3(3.5f, -2f, -1f), rig.Player.Position);
        Assert.Equal("码头", rig.MapName.Value);
        Assert.Equal(0, rig.M.player_state);
    }

    [Fact]
    public void CompletionRunsForResultEightAndAMissingBattleReleasesTheLock()
    {
        rig.Assets.Fail(Manage.BattleKey);
        Run(Res(2, 3, 1, 1, 0, 1, 1), Res(8));
        Assert.Equal(1, completions);
        // Result 8 has already released the lock, so it is taken again here; the 0 after the
        // frames then comes from the failed battle load.
        rig.M.player_state = 1;
        // The HUD is hidden while the battle loads and has to return when the load fails.
        Assert.Equal(0f, rig.M.FieldCanvasTra!.GetComponent<PanelGroup>()!.Alpha);
        rig.Step(3);
        Assert.Equal(0, rig.M.player_state);
        Assert.Equal(1f, rig.M.FieldCanvasTra.GetComponent<PanelGroup>()!.Alpha);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void LeavingADungeonAsksAndCancelReleases()
    {
        // Outside a dungeon is_fb is -1, so 0 already counts as being inside one.
        rig.M.is_fb = 0;
        Run(Res(9, -1, 0, 0));
        Assert.Equal(EventDataSub.LeaveDungeonText, rig.M.ConfirmText);
        Assert.Equal(1, rig.M.player_state);
        rig.M.ConfirmCancel!();
        Assert.Equal(0, rig.M.player_state);
    }

    [Fact]
    public void AnAttributeTestWithOneParameterOpensThatNode()
    {
        // The single parameter is an index into moreevents, so 1 opens the second node; the lock
        // stays held while its box is open.
        rig.M.MapEventList.moreevents = [Node("甲", "一", []), Node("乙", "二", [])];
        Run(Res(4, 1));
        Assert.Equal("乙", rig.Box().NMETxt!.Value);
        Assert.Equal(1, rig.M.player_state);
    }
}

/// <summary>
/// Covers the long form of result 4: the first two parameters are the nodes for a reached and a
/// missed minimum, and the fourth is that minimum.
/// </summary>
[Collection(ManageCollection.Name)]
public sealed class AttributeTestResultTests : IDisposable
{
    private readonly EventRig rig = new();

    public void Dispose() => rig.Dispose();

    private int BaseAttr(int follower, int attr)
    {
        rig.M.BaseRoleList[follower].GetAttribute(out _, out _, out var values, out _, out _);
        return values[attr];
    }

    [Theory]
    [InlineData(0, "够")] // the lineup's sum reaches the minimum
    [InlineData(1, "不够")] // one short
    public void TheLineupsAttributeSumChoosesTheNode(int over, string opened)
    {
        foreach (var role in rig.M.playerData.RL.Rl)
            role.Base[0] = 20;
        rig.M.RoleList.ForEach(r => r.grow = [10, 20, 30, 40]);
        // Lineup slots 1 and 4 hold followers 3 and 5; the other slots keep the rig's -1 and add
        // nothing.
        rig.GD.BRl.Vl[1] = 3;
        rig.GD.BRl.Vl[4] = 5;
        rig.M.BaseRoleList[5].die = true; // a fallen follower still counts
        int sum = BaseAttr(3, 3) + BaseAttr(5, 3);
        // With a sum of 0 the first case would pass without a follower being counted.
        Assert.True(sum > 0);
        rig.M.MapEventList.moreevents = [Node("甲", "够", []), Node("乙", "不够", [])];
        new EventDataSub().TiggerAdd(Choice("试", Res(4, 0, 1, 3, sum + over, 3, 0)), () => { });
        Assert.Equal(opened, rig.Box().Line);
    }
}

[Collection(ManageCollection.Name)]
public sealed class JudgementResultTests : IDisposable
{
    private readonly EventRig rig = new();
    private readonly SceneObject stage;

    /// <summary>
    /// Builds the path FB / 4(Clone) / 判定事件 / 1 / Stage, where 4 matches is_fb and 1 the first
    /// parameter of the result. Stage starts hidden, so that showing it is a visible change.
    /// </summary>
    public JudgementResultTests()
    {
        rig.M.FBTra = rig.Scene.CreateObject("FB");
        var container = rig.Scene.CreateObject("判定事件", rig.Scene.CreateObject("4(Clone)", rig.M.FBTra));
        stage = rig.Scene.CreateObject("Stage", rig.Scene.CreateObject("1", container));
        stage.SetActive(false);
        rig.M.MapEventList.StrList = ["机关已经启动。"];
        rig.M.is_fb = 4;
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Parameters are the object, the mode and, for mode 0, an optional index into StrList: [1, 0,
    /// 0] shows the stage with text 0, while [1, 0] leaves the tip null.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 1, 0, 0 }, true, "机关已经启动。")] // shown, with its text
    [InlineData(4, new[] { 1, 0 }, true, null)] // shown, no text
    [InlineData(4, new[] { 2, 0, 0 }, false, null)] // no such object
    [InlineData(-1, new[] { 1, 0, 0 }, false, null)] // only in a dungeon
    public void ASwitchStageIsShownOnlyInsideTheDungeon(short dungeon, int[] parms, bool shown, string? tip)
    {
        rig.M.is_fb = dungeon;
        new EventDataSub().TiggerAdd(Choice("开", Res(13, parms)), () => { });
        Assert.Equal(shown, stage.ActiveSelf);
        Assert.Equal(tip, rig.M.LastTip);
    }

    [Fact]
    public void ModeOneHidesTheStage()
    {
        stage.SetActive(true);
        new EventDataSub().TiggerAdd(Choice("关", Res(13, 1, 1)), () => { });
        Assert.False(stage.ActiveSelf);
    }

    [Fact]
    public void ModeTwoSetsTheSwitchState()
    {
        // The state, 3, lands in the ID of the FieldEvent below the stage, and StateOf gives it
        // back when asked about the switch object above.
        var marker = rig.Scene.CreateObject("Marker", stage).AddComponent<FieldEvent>();
        new EventDataSub().TiggerAdd(Choice("拨", Res(13, 1, 2, 3)), () => { });
        Assert.Equal(3, marker.ID);
        Assert.Equal(3, FieldEvent.StateOf(stage.Parent!));
    }
}
