/*
 * Runs whole fights on a headless client joined to a local server, and checks what each outcome
 * leaves in the client's record, the server's store and the field. The constructor raises the
 * lineup, Fight readies the field and instantiates the battle template, and the test's own
 * delegate calls BeginSet. From there frames are stepped until the fight is over, then until the
 * report is answered, and the dialog or summary button leads back to the field. A value of 4 in
 * jszt means that the settlement is still out.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.Hosting;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Integration.Tests.Startup;
using Dunhallow.Server;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Battle;

/// <summary>
/// Battles of the content pack fought by the started game against the local server over loopback: the win
/// with its settlement, the loss and a world-boss fight, each back to the field.
/// </summary>
[Collection(ClientCollection.Name)]
public sealed class BattleEndToEndTests : IDisposable
{
    private readonly ServedGame _game = new("battle");
    private readonly GameServer _server;
    private readonly GameRun _run;
    private readonly HeadlessHost _host;

    public BattleEndToEndTests()
    {
        _server = _game.Server;
        _run = _game.Run;
        _host = _run.Host;

        // Two followers of level 10 in the front row.
        var gd = M.playerData.GD;
        gd.BRl.Vl[0] = 0;
        gd.BRl.Vl[1] = 1;
        foreach (var id in new[] { 0, 1 })
        {
            // The role object is built again from the record after the level changes, so that the
            // fight uses level 10.
            M.playerData.RL.Rl[id].Base[0] = 10;
            M.BaseRoleList[id] = new SoloRole(M.playerData.RL.Rl[id], id);
        }

        M.OnlyChangeBattlrAffix();
    }

    public void Dispose() => _game.Dispose();

    private Manage M => _run.M!;

    private void StepUntil(Func<bool> condition, string what, int seconds = 60) => _run.StepUntil(condition, what, seconds);

    private PlayerSession Session => _server.Sessions.Single();

    private Game.Battle Fight(Action<Game.Battle> begin)
    {
        var load = _host.Scene.Assets.Load<LayoutTemplate>(Manage.BattleKey);
        StepUntil(() => load.IsDone, "the battle template");
        // These three lines put the client in the state a fight starts from: player busy, field
        // panel hidden, camera at the battle. FieldBack later checks that the first two were
        // undone.
        M.player_state = 1;
        M.YinCang(M.FieldCanvasTra?.GetComponent<PanelGroup>());
        M.MainCamerTra!.Position = new Vector3(-100, 0, -10);
        var battle = _host.Scene.Instantiate(load.Result!).GetComponent<Game.Battle>()!;
        // Released only after Instantiate, which still needs the loaded template.
        load.Release();
        begin(battle);
        return battle;
    }

    /// <summary>
    /// Holds only when the player is free, the battle flag is down, the battle object is destroyed
    /// and the field panel takes input again. Any one left behind would block the player or the
    /// next fight.
    /// </summary>
    private bool FieldBack(Game.Battle battle) =>
        M.player_state == 0 && !M.isbattle && battle.SceneObject.IsDestroyed && M.FieldCanvasTra!.GetComponent<PanelGroup>()!.Interactable;

    [Fact]
    public void A_won_battle_is_reported_settled_by_the_server_applied_by_the_summary_and_the_field_comes_back()
    {
        int gold = M.playerData.GD.OtherData[0].Vl[0];
        bool done = false;
        var battle = Fight(b => b.BeginSet([0], 1, 3, () => done = true, 0, 0, false, 0, 0, 1));

        StepUntil(() => battle.over, "the end of the fight", 120);
        Assert.True(battle.Won);
        Assert.True(done);
        // The fight is over before the server has answered, so the settlement needs a wait of its
        // own; the two frames after it let the summary fill in.
        StepUntil(() => M.jszt != 4, "the settlement");
        _host.RunFrames(2);

        Assert.Equal(0, M.jszt);
        var summary = battle.Spoils!;
        Assert.StartsWith("获得：\n", summary.MS!.Value);
        Assert.Contains("x　10", summary.MS.Value);
        Assert.Equal(gold + 10, M.playerData.GD.OtherData[0].Vl[0]);
        // Read from the store and not from the client, to prove that the server booked the same 10
        // gold. MaxGlod starts at 0 for this account, so one win leaves 10.
        var stored = _server.Store.Read(Session.AccountKey!)!.GD;
        Assert.Equal((gold + 10, 10), (stored.OtherData[0].Vl[0], stored.MaxGlod));

        summary.BTN!.Press();
        _host.RunFrames(2);
        Assert.True(FieldBack(battle));
    }

    private int Today() => ServerDay.Stamp(_server.Time.GetLocalNow());

    [Fact]
    public void An_achievement_reached_in_a_fight_is_dated_on_both_sides_and_the_bag_shows_the_date()
    {
        // Nine of the ten wolves of achievement 0 are already counted on both sides.
        void NineWolves(PlayerData p)
        {
            // Added only when absent, so that achievement 0 is not listed twice.
            if (!p.GD.Cjs.Contains(0))
                p.GD.Cjs.Add(0);
            p.GD.CjJds[0] = new Int32Array { Vl = { 9 } };
        }
        // Client and server hold separate records, so both need the nine wolves. The wolf of this
        // fight is then the tenth on each side.
        _server.ChangeRecord(Session, NineWolves);
        NineWolves(M.playerData);
        int dayBefore = Today();
        var battle = Fight(b => b.BeginSet([1], 1, 3, () => { }, 0, 0, false, 0, 0, 1));
        StepUntil(() => battle.over, "the end of the fight", 120);
        Assert.True(battle.Won);
        StepUntil(() => M.jszt != 4, "the settlement");
        _host.RunFrames(2);

        // The server dates it by its day, which may have turned during the fight.
        int today = M.playerData.GD.OtherData[2].Vl[0];
        Assert.Contains(today, new[] { dayBefore, Today() });
        Assert.Equal(today, _server.Store.Read(Session.AccountKey!)!.GD.OtherData[2].Vl[0]);
        battle.Spoils!.BTN!.Press();
        _host.RunFrames(2);

        M.OpenBeiBaoList();
        StepUntil(() => M.LoadCanvasTra!.Children.Any(c => c.GetComponent<BeiBaoUI>() is not null), "the bag");
        var bag = M.LoadCanvasTra!.Children.Select(c => c.GetComponent<BeiBaoUI>()).First(b => b is not null)!;
        _host.RunFrames(2);
        bag.ChengJiusBTN();
        bag.BeiBaoChengJiuListSet([0]);
        var row = bag.ChengJiuListTra!.SceneObject.Children.Single(c => !c.IsDestroyed);
        Assert.EndsWith(BeiBaoUI.Completed(today), row.GetChild(2).GetComponent<Text>()!.Value);
        Assert.True(row.GetChild(0).ActiveSelf);
    }

    [Fact]
    public async Task A_link_that_drops_while_the_settlement_is_out_still_lets_the_summary_close_to_the_field()
    {
        // Scripts the server so that the settlement stays unanswered: thirty frames after the
        // fight jszt is still 4.
        _server.ScriptReply(3, 0);
        var battle = Fight(b => b.BeginSet([0], 1, 3, () => { }, 0, 0, false, 0, 0, 1));
        StepUntil(() => battle.over, "the end of the fight", 120);
        _host.RunFrames(30);
        Assert.Equal(4, M.jszt);
        // Only the first three characters are compared, so the rest of the waiting text may vary.
        Assert.Equal("结算中", battle.Spoils!.MS!.Value[..3]);

        await _server.DisconnectAsync(Session);
        // The drop must turn the waiting text into the failure text; the button then has to lead
        // back to the field as it does after a success.
        StepUntil(() => battle.Spoils!.MS!.Value == SpoilsUI.SettleFailed, "the failed settlement");

        battle.Spoils!.BTN!.Press();
        _host.RunFrames(2);
        Assert.Equal(0, M.player_state);
        Assert.False(M.isbattle);
        Assert.True(battle.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_lost_battle_shows_its_dialog_and_sends_the_player_back_without_a_report()
    {
        var battle = Fight(b => b.BeginSet([4], 20, 3, () => { }, 1000, 200, false, 0, 0, 1));

        StepUntil(() => battle.over, "the end of the fight", 120);
        Assert.False(battle.Won);
        Assert.Equal(Game.Battle.LoseText, M.ConfirmText);
        // A loss sends no settlement, so jszt stays 0 and the stored MaxGlod below is still 0.
        Assert.Equal(0, M.jszt);

        M.ConfirmOk!();
        _host.RunFrames(2);
        Assert.True(FieldBack(battle));
        Assert.Equal(0, _server.Store.Read(Session.AccountKey!)!.GD.MaxGlod);
    }

    [Fact]
    public void A_world_boss_fight_reports_its_damage_without_waiting_and_the_server_keeps_the_best()
    {
        var battle = Fight(b => b.BeginSet([1], 10, 3, () => { }, 0, 0, true, 0, 0, 1));
        // Gives the followers 240 frames to hurt the boss before they are felled, so that the
        // damage is above zero.
        _host.RunFrames(240);
        foreach (var re in battle.REALL)
            re.Damage(1e9f, 0);

        StepUntil(() => M.ConfirmText?.StartsWith("你奋勇拼杀", StringComparison.Ordinal) == true, "the damage dialog");
        int d = M.playerData.GD.Wb;
        Assert.True(d > 0);
        Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, Game.Battle.WorldBossFormat, M.EnemyList[1].name, d), M.ConfirmText);
        Assert.Null(battle.Spoils);
        // The client does not wait for this report, so the store is polled. This is the record's
        // first boss fight, so the best damage equals d.
        StepUntil(() => _server.Store.Read(Session.AccountKey!)!.GD.Wb == d, "the stored damage", 10);

        M.ConfirmOk!();
        _host.RunFrames(2);
        Assert.True(FieldBack(battle));
    }
}
