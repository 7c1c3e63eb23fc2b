/*
 * Runs field events of the different kinds and compares what the player would notice with a short
 * text. `EachKindRunsItsMainPath` builds an event from a table row, calls `FindEvent`, and lets
 * `What` summarise maps, dialogs, tips, battles, regions and loads. The other tests cover what a
 * single call does not reach: dialog buttons, completion of a node, failed loads and the marker's
 * animation. They watch `player_state` closely, since an event that takes the input has to give it
 * back on every path tested here.
 */
using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Game.Tests.Core;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game.Tests.FieldEvents;

[Collection(ManageCollection.Name)]
public sealed class FieldEventKindTests : IDisposable
{
    /// <summary>
    /// Compared as part of the whole summary, so it must match the dialog's wording character by
    /// character.
    /// </summary>
    private const string LeaveText = "确定离开副本吗？离开副本后副本进度将会被重置";
    private readonly FieldEventRig rig = new();

    public FieldEventKindTests()
    {
        // These two screens use the templates of the content pack, registered under the keys by
        // which the events ask for them.
        rig.Assets.Add(Manage.LoadCastworkPrefix + "WorkUI.castwork", Event.EventRig.ContentTemplate(Manage.LoadCastworkPrefix + "WorkUI.castwork"));
        rig.Assets.Add(FieldEvent.WorldBossKey, Event.EventRig.ContentTemplate(FieldEvent.WorldBossKey));
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Splitting an empty text gives one empty piece, which `int.Parse` rejects, so the empty case
    /// is answered first.
    /// </summary>
    private static int[] Ints(string csv) =>
        csv.Length == 0 ? [] : csv.Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>What the player can see after the event ran and two frames passed.</summary>
    private string What(string regionBefore)
    {
        var m = rig.M;
        var parts = new List<string>();
        // Map 0 is left out because the rows start there; only a change of map is worth reporting.
        if (rig.GD.MapID != 0)
            parts.Add("map" + rig.GD.MapID);
        parts.AddRange(rig.Speakers().Select(s => "open:" + s));
        if (m.LastTip is { } tip)
            parts.Add("tip:" + tip);
        // A battle hides any confirm text from the summary, so a row expecting a battle says
        // nothing about dialogs.
        if (rig.Battles().Count > 0)
            parts.Add("battle");
        else if (m.ConfirmText is { } confirm)
            parts.Add("confirm:" + confirm);
        if (rig.MapName.Value != regionBefore)
            parts.Add("region:" + rig.MapName.Value);
        foreach (var (key, label) in new[] { (Manage.FBPictureKey(2), "fb2"), (Manage.ShopUIKey, "ShopUI") })
        {
            if (rig.Assets.LoadCount(key) > 0)
                parts.Add("load:" + label);
        }
        if (rig.Strip.ActiveSelf)
            parts.Add("strip");
        // The parts keep the order in which they were added, and the expected texts must follow
        // it, as in "map1 region:山谷".
        return string.Join(" ", parts);
    }

    /// <summary>
    /// The columns are kind, ID, numbers, stage of task 5, setup, the returned answer, the lock and
    /// the summary. For a gate, 5, 3, 0, -1 asks for stage 3 of task 5: stage 2 brings up text 0,
    /// while 3 and 4 pass. With 2 as the last number, stage 3 opens script 2 instead. Kind 11 wants
    /// an exact match: 5, 2 does nothing at stage 3, but 5, 3 opens its script, and a further pair
    /// 9, 1 must match as well.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "", 0, "", true, 0, "map1 region:山谷")]
    [InlineData(0, 0, "", 0, "", true, 0, "")]
    [InlineData(0, 1, "5,3,0,-1", 2, "", false, 1, "confirm:文0")]
    [InlineData(0, 1, "5,3,0,-1", 3, "", true, 0, "map1 region:山谷")]
    [InlineData(0, 1, "5,3,0,-1", 4, "", true, 0, "map1 region:山谷")]
    [InlineData(0, 1, "5,3,0,2", 3, "", false, 1, "open:丙")]
    [InlineData(1, 1, "", 0, "", true, 0, "open:乙")]
    [InlineData(2, 1, "", 0, "lineup", false, 1, "battle")]
    [InlineData(2, 1, "", 0, "fallen", false, 0, "tip:请设置出战追随者")]
    [InlineData(3, 5, "", 0, "", true, 1, "strip")]
    [InlineData(4, 1, "", 0, "built", true, 1, "open:WorkUI(Clone)")]
    [InlineData(4, 1, "", 0, "", true, 0, "tip:这里还是一片废墟")]
    [InlineData(5, 2, "", 0, "", true, 1, "open:丙")]
    [InlineData(6, 1, "", 0, "", true, 0, "open:子1")]
    [InlineData(6, 1, "1,0", 0, "", true, 0, "open:子0")]
    [InlineData(7, 2, "1", 0, "", true, 1, "load:fb2")]
    [InlineData(7, -1, "0,0", 0, "", true, 1, "confirm:" + LeaveText)]
    [InlineData(8, 0, "", 0, "", true, 0, "")]
    [InlineData(9, 1, "", 0, "", true, 0, "region:西")]
    [InlineData(9, 1, "5,3,2", 2, "", false, 1, "open:丙")]
    [InlineData(9, 1, "5,3,2", 3, "", true, 0, "region:西")]
    [InlineData(10, 3, "", 0, "", true, 1, "load:ShopUI")]
    [InlineData(11, 1, "5,2", 3, "", true, 0, "")]
    [InlineData(11, 1, "5,3", 3, "", false, 1, "open:乙")]
    [InlineData(11, 1, "5,3,9,1", 3, "", true, 0, "")]
    [InlineData(11, 1, "5,3,9,1", 3, "task9", false, 1, "open:乙")]
    [InlineData(12, 110, "", 0, "", true, 1, "open:WorldBossUI(Clone)")]
    public void EachKindRunsItsMainPath(int kind, int id, string ids, int stage, string setup, bool stays, int locked, string what)
    {
        rig.GD.Taskl[5] = stage;
        SceneObject? parent = null;
        switch (setup)
        {
            case "lineup":
                rig.Lineup([-1, 2]);
                break;
            case "fallen":
                rig.Lineup([-1, 4], 4);
                break;
            case "built":
                // The slot equals the event's ID, 1, and marks that building as built. The
                // parent's name then leads to WorkUI.
                rig.GD.OtherData[4].Vl[1] = 1;
                parent = rig.Scene.CreateObject("Work");
                break;
            case "task9":
                rig.GD.Taskl[9] = 1;
                break;
        }
        var fe = rig.Event((FieldEvent.EventType)kind, id, ids: Ints(ids), parent: parent);
        // Read before the event runs, since `What` reports a region only when the name has
        // changed.
        var region = rig.MapName.Value;

        Assert.Equal(stays, fe.FindEvent());
        // Checked before any frame passes, because a load that finishes or fails may already have
        // released the input.
        Assert.Equal(locked, rig.M.player_state);
        rig.Step(2);
        Assert.Equal(what, What(region));
    }

    [Fact]
    public void TheDialogsOfAGateAndADungeonExitGiveTheLockBackOnBothButtons()
    {
        rig.GD.Taskl[5] = 1;
        var gate = rig.Event(FieldEvent.EventType.地图切换, 1, ids: [5, 3, 0, -1]);
        // The buttons are wrapped in functions because `FindEvent` sets the callbacks anew;
        // reading them up front would catch old ones.
        foreach (var button in new Func<Action?>[] { () => rig.M.ConfirmOk, () => rig.M.ConfirmCancel })
        {
            Assert.False(gate.FindEvent());
            Assert.Equal(1, rig.M.player_state);
            button()!();
            Assert.Equal(0, rig.M.player_state);
        }

        rig.Dungeon(3);
        var exit = rig.Event(FieldEvent.EventType.区域跳转, -1, ids: [0, 0]);
        exit.FindEvent();
        rig.M.ConfirmCancel!();
        // Cancelling frees the input but leaves the player in dungeon 3.
        Assert.Equal((0, (short)3), (rig.M.player_state, rig.M.is_fb));
    }

    [Theory]
    [InlineData("0,0", "")]
    [InlineData("0,0,1", "西")]
    public void LeavingADungeonPutsThePlayerAtItsEntranceAndEntersTheRegionWhenOneIsGiven(string ids, string region)
    {
        // Cleared first, so whichever name is found at the end was written by leaving.
        rig.MapName.Value = "";
        rig.Dungeon(3);
        rig.M.FBHidLv = 2;
        var exit = rig.Event(FieldEvent.EventType.区域跳转, -1, ids: Ints(ids));
        exit.FindEvent();
        rig.M.ConfirmOk!();
        rig.Step();

        Assert.Equal((short)-1, rig.M.is_fb);
        Assert.Equal(0, rig.M.FBHidLv);
        Assert.Equal(new Vector3(12.5f, -4f, -1f), rig.Player.Position);
        Assert.Equal(0, rig.M.player_state);
        Assert.Empty(FieldEventRig.Live(rig.M.FBTra));
        // Without a third number the field shows the map's own name; with 1 there, the region's
        // name takes its place.
        Assert.Equal(region.Length > 0 ? region : "原野", rig.MapName.Value);
    }

    [Fact]
    public void ASubNodeHidesItsParentAndADoorClearsTheChallengeLevelWhenTheyComplete()
    {
        var parent = rig.Scene.CreateObject("Sign");
        var sub = rig.Event(FieldEvent.EventType.副本事件, 1, parent: parent);
        sub.FindEvent();
        // Opening the dialog must not hide the sign yet; that waits until the choice has been made
        // and a frame has passed.
        Assert.True(parent.ActiveSelf);
        var box = Assert.Single(FieldEventRig.Live(rig.M.LoadCanvasTra)).GetComponent<SpeakUI>()!;
        box.ChoseBTNList[0].OnClick.Invoke();
        rig.Step();
        Assert.False(parent.ActiveSelf);

        rig.M.FBHidLv = 2;
        // Passing the door clears the challenge level within the call, so no frame is stepped
        // before the check.
        rig.Event(FieldEvent.EventType.区域跳转, 2, ids: [1]).FindEvent();
        Assert.Equal(0, rig.M.FBHidLv);
    }

    /// <summary>
    /// Switches 1 and 2 must both stand at 1 for node 1. If one does not, the fail node plays, here
    /// 0; with -1 nothing opens and the event answers false.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, true, "子1")]
    [InlineData(1, 0, 0, true, "子0")]
    [InlineData(0, 1, -1, false, "")]
    public void ADungeonConditionPlaysItsNodeAndHandsItsSwitchOverToTheNextStage(int s1, int s2, int failNode, bool stays, string speaker)
    {
        var container = rig.Dungeon(2, 0, s1, s2);
        var own = container.GetChild(0);
        var first = own.GetChild(0);
        first.SetActive(true);
        // The event already inside the stage is reconfigured rather than a new one added, because
        // it must keep its place three levels below the container.
        var gate = first.GetChild(0).GetComponent<FieldEvent>()!;
        (gate.type, gate.ID, gate.ids) = (FieldEvent.EventType.副本条件触发, failNode, [1, 1, 2]);
        var next = rig.Scene.CreateObject("Next", own);
        next.SetActive(false);

        Assert.Equal(stays, gate.FindEvent());
        Assert.Equal(speaker, string.Join(" ", rig.Speakers()));
        if (speaker.Length == 0)
            return;
        // While the dialog is open the first stage remains; the switch is handed over only after
        // the choice.
        Assert.True(first.ActiveSelf && !next.ActiveSelf);
        FieldEventRig.Live(rig.M.LoadCanvasTra)[0].GetComponent<SpeakUI>()!.ChoseBTNList[0].OnClick.Invoke();
        rig.Step();
        Assert.True(next.ActiveSelf);
        // The next stage has also become the first child, the place from which the tests read a
        // switch's current stage.
        Assert.Same(next, own.GetChild(0));
    }

    [Fact]
    public void ContentThatDoesNotFitLogsAndFreesTheInput()
    {
        using var log = TestLogs.Attach();
        // Text 7 does not fit the text list, so the gate can show no dialog and must log an error
        // and leave the input free.
        var gate = rig.Event(FieldEvent.EventType.地图切换, 1, ids: [5, 3, 7, -1]);
        Assert.False(gate.FindEvent());
        Assert.Equal(0, rig.M.player_state);
        Assert.Contains(log.Errors, e => e.Contains("野外事件参数无效", StringComparison.Ordinal));

        var script = rig.Event(FieldEvent.EventType.特定事件, 9);
        Assert.False(script.FindEvent());
        Assert.Equal(0, rig.M.player_state);
    }

    [Theory]
    [InlineData("building")]
    [InlineData("world boss")]
    public void AScreenThatCannotBeLoadedFreesTheInputAndTheWaitPanel(string which)
    {
        // Marks building 2 as built; otherwise the event would stop at the tip about ruins and
        // never try to load a screen.
        rig.GD.OtherData[4].Vl[2] = 1;
        var fe = which == "building"
            ? rig.Event(FieldEvent.EventType.加载场景, 2, parent: rig.Scene.CreateObject("Pub"))
            : rig.Event(FieldEvent.EventType.世界BOSS, 110);
        rig.Assets.Fail(FieldEvent.WorldBossKey);
        using var log = TestLogs.Attach();
        fe.FindEvent();
        // The lock must be seen first, so that the 0 after two frames shows it was released by the
        // failed load.
        Assert.Equal(1, rig.M.player_state);
        rig.Step(2);

        Assert.Equal(0, rig.M.player_state);
        Assert.Contains(Manage.SceneMissing, log.Infos);
        Assert.Equal(0f, rig.Wait.Alpha);
        Assert.Empty(FieldEventRig.Live(rig.M.LoadCanvasTra));
    }

    [Fact]
    public void TheMarkerPopsInAndHidesWhenThePlayerIsMoreThanOneUnitAway()
    {
        var root = rig.Scene.CreateObject("Click");
        var marker = rig.Event<FieldEventUI>(FieldEvent.EventType.资源, parent: root, name: "Marker");
        marker.SceneObject.Position = new Vector3(0.9f, 0f, 0f);
        // Switched off and on again so that the check below sees the moment of activation, when
        // the marker starts from scale zero.
        marker.SceneObject.SetActive(false);

        marker.SceneObject.SetActive(true);
        Assert.Equal(Vector3.Zero, marker.SceneObject.LocalScale);
        rig.Step(400);
        Assert.Equal(new Vector3(FieldEventUI.FullScale), marker.SceneObject.LocalScale);

        // The marker is at x 0.9, so moving the player to -0.2 makes the gap 1.1, just over the
        // limit of one unit.
        rig.Player.Position = new Vector3(-0.2f, 0f, -1f);
        rig.Step();
        Assert.False(marker.SceneObject.ActiveSelf);
        // Hiding also resets the scale, so the next appearance can grow from zero again.
        Assert.Equal(Vector3.Zero, marker.SceneObject.LocalScale);
    }
}
