/*
 * Plays the settings screen and the task list from the field's buttons and checks each change in
 * the client's record and in the server's store. ServedGame owns the server and the running game,
 * which the other members only borrow. Press opens a screen and Screen waits until it exists; the
 * tests then act on it and step frames until the reply has arrived. The store is polled
 * separately, since it may be written at another moment than the client's own update.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Integration.Tests.Startup;
using Dunhallow.Server;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Estate;

/// <summary>The settings screen and the task list of the started game, opened from the field's buttons, against the
/// local server over loopback.</summary>
[Collection(ClientCollection.Name)]
public sealed class EstateEndToEndTests : IDisposable
{
    private readonly ServedGame _game = new("estate");
    private readonly GameServer _server;
    private readonly GameRun _run;

    public EstateEndToEndTests()
    {
        _server = _game.Server;
        _run = _game.Run;
        // Hides the speech object left by start-up, if there is one.
        M.SpeakObj?.SetActive(false);
    }

    public void Dispose() => _game.Dispose();

    private Manage M => _run.M!;

    /// <summary>
    /// Reads the record afresh on each access, which is what lets StepUntil poll it.
    /// </summary>
    private GameData Stored => _server.Store.Read(_server.Sessions.Single().AccountKey!)!.GD;

    private void StepUntil(Func<bool> condition, string what, int seconds = 30) => _run.StepUntil(condition, what, seconds);

    /// <summary>
    /// The path is relative to the field canvas; a wrong one ends in a null reference and not in a
    /// failed assertion.
    /// </summary>
    private void Press(string path) => M.FieldCanvasTra!.Find(path)!.GetComponent<Button>()!.Press();

    /// <summary>
    /// Steps until a screen of this type exists, then runs one more frame so that it has been
    /// updated once before the test uses it.
    /// </summary>
    private T Screen<T>() where T : Component
    {
        T? found = null;
        StepUntil(() => (found = M.LoadCanvasTra!.Children.Select(c => c.GetComponent<T>()).OfType<T>().FirstOrDefault()) is not null, typeof(T).Name);
        _run.Host.RunFrames(1);
        return found!;
    }

    [Fact]
    public void Settings_rename_the_player_refuse_a_bad_name_and_store_the_dismantling_rule_on_the_server()
    {
        Press("BottomBar/MoreBTN");
        Press("MoreBTNObj/SetBTN");
        var set = Screen<SetUI>();
        Assert.Equal(1, M.player_state);

        set.NmeInput!.Value = "新领主";
        set.SetPlayerNme_BTN();
        StepUntil(() => M.netjg != 4, "the rename");
        _run.Host.RunFrames(2);
        Assert.Equal("新领主", M.playerData.GD.Nme);
        StepUntil(() => Stored.Nme == "新领主", "the stored name");
        // The label joins name and player ID with "#", a character that the next name contains and
        // is refused for.
        Assert.Equal("新领主#" + M.playerData.GD.PlayerID, M.FieldCanvasTra!.Find("HeadUI/PlayerName")!.GetComponent<Text>()!.Value);

        set.NmeInput.Value = "坏#名";
        set.SetPlayerNme_BTN();
        Assert.Equal("不能包含特殊符号", M.LastTip);
        Assert.Equal("新领主", Stored.Nme);

        set.OpenBatchDe();
        // The last cell opens the equipment choice; picking item 0 there is what later appears as
        // the single entry of the stored keep list.
        set.Cells[^1].GetComponent<Button>()!.Press();
        set.ChoseE!.GetComponent<ChoseEquip>()!.SetEquip(0);
        set.BatchDeleteTra!.Find(SetUI.LevelPath)!.GetComponent<InputField>()!.Value = "20";
        set.BatchDeleteTra.Find(SetUI.QualityPath)!.GetComponent<Dropdown>()!.Value = 2;
        set.SaveBatchDe();
        // The screen hides the panel after saving; the stored list is awaited on its own before
        // the four values are compared.
        StepUntil(() => !set.BatchDeleteTra.ActiveSelf, "the rule and the keep list");
        StepUntil(() => Stored.BcE.Count == 1, "the stored keep list");
        Assert.Equal((20, 2, false, 0), (Stored.Dellv, Stored.Delpz, Stored.Delxy, Stored.BcE[0]));
        Assert.Equal([0], M.playerData.GD.BcE);

        set.Back_BTN();
        Assert.Equal(0, M.player_state);
    }

    [Fact]
    public void The_task_list_refuses_the_main_line_and_abandons_another_task_on_the_server()
    {
        // A second task is needed, because the main-line task in row 0 cannot be abandoned.
        M.NewAcceptTask(1);
        StepUntil(() => M.playerData.GD.Actask.Any(a => a.Id == 1) && M.netjg != 4, "the second task");
        StepUntil(() => Stored.Actask.Count == 2, "the stored second task");

        Press("BottomBar/TaskBTN");
        var list = Screen<TaskListUI>();
        Assert.Equal(["重建Dunhallow", "猎狼行动"], list.Rows.Select(r => r.Row.GetChild(0).GetComponent<Text>()!.Value));

        list.Rows[0].Row.GetComponent<Button>()!.Press();
        list.FQBTN!.Press();
        Assert.Equal("该任务不可放弃！", M.LastTip);

        list.Rows[1].Row.GetComponent<Button>()!.Press();
        list.FQBTN.Press();
        // Abandoning asks first, so nothing is expected to change until the dialog is confirmed.
        M.ConfirmOk!();
        StepUntil(() => M.netjg != 4 && list.Rows.Count == 1, "the abandon");
        Assert.DoesNotContain(M.playerData.GD.Actask, a => a.Id == 1);
        StepUntil(() => Stored.Actask.Count == 1, "the stored abandon");
        Assert.Equal([0], Stored.Actask.Select(a => a.Id));
        // Task 1 leaves the active list and its entry in Taskl is back at 0, while task 0 stays.
        Assert.Equal(0, Stored.Taskl[1]);

        list.Back_BTN();
        Assert.Equal(0, M.player_state);
    }
}
