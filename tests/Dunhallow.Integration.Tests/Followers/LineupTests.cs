using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Server;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Followers;

/// <summary>The lineup screen and its presets against the local server, with the real content pack on both sides.</summary>
[Collection(ClientCollection.Name)]
public sealed class LineupTests
{
    private static string Ids(IEnumerable<int> ids) => string.Join(",", ids);

    private static string Presets(GameData gd) => string.Join(" / ", gd.TRl.Select(t => t.Nme + ":" + Ids(t.Oids)));

    [Fact]
    public async Task MovesAreLocalUntilSentAndEveryPresetOperationLeavesBothSidesAlike()
    {
        await using var run = FollowerSession.Start("team");
        var (server, client, m, session) = (run.Server, run.Client, run.M, run.Session);
        GameData Stored() => run.Stored().GD;
        var gd = m.playerData.GD;

        void Settle(string what) => run.Settle(what, r => Ids(r.GD.BRl.Vl) + " " + Presets(r.GD));

        var team = run.OpenLineup();
        Assert.Equal(2, m.player_state);
        Assert.Equal(["战士\n艾伦", "空", "空", "空", "空", "空"], team.SlotCards.Select(c => c.NME!.Value));

        // Edit: follower 2 into slot 1, then into slot 4, which empties slot 1; nothing is sent.
        team.Edit_BTN();
        RoleUI Card(int id) => team.RoleCards.Values.Single(c => c.SR!.ID == id);
        team.BattleRole_BTN(1);
        Card(2).BTN();
        team.BattleRole_BTN(4);
        Card(2).BTN();
        Card(2).BTN();                                    // the follower the slot holds: no change
        Assert.Equal("0,-1,-1,-1,2,-1", Ids(gd.BRl.Vl));
        Assert.Equal("0,-1,-1,-1,-1,-1", Ids(Stored().BRl.Vl));
        Assert.Equal("出战中", Card(2).BatTxt!.Value);
        team.BattleRole_BTN(4);                           // deselect: a tap now opens the sheet
        Assert.False(team.MaskUI!.ActiveSelf);
        Card(3).BTN();
        Assert.Same(m.BaseRoleList[3], team.RD!.Enter_SR);
        team.RD.Role_BTN_Backs();

        // Presets mode sends the changed lineup first; then store one preset.
        team.SaveTeam_BTN();
        Settle("lineup before presets");
        team.StoreTeam_BTN();
        Settle("store");
        Assert.Equal(":0,-1,-1,-1,2,-1", Presets(gd));
        Assert.Single(team.TeamCards);

        // An overwrite after moves the server has not heard of: entering presets mode sends them first.
        team.EditBack_BTN();
        team.Edit_BTN();
        team.BattleRole_BTN(2);
        Card(3).BTN();
        team.SaveTeam_BTN();
        Settle("lineup before overwrite");
        team.TeamCards[0].CoverTeam_BTN();
        Settle("overwrite");
        Assert.Equal(":0,-1,3,-1,2,-1", Presets(gd));

        // Rename: refused names send nothing; a good one is stored.
        team.RenamePreset(team.TeamCards[0], "");
        team.RenamePreset(team.TeamCards[0], "一二三四五六七八九");
        Assert.NotEqual(4, m.netjg);
        team.RenamePreset(team.TeamCards[0], "先锋队");
        Settle("rename");
        Assert.Equal("先锋队:0,-1,3,-1,2,-1", Presets(gd));
        Assert.Equal("先锋队", team.TeamCards[0].TeamName!.Value);

        // Apply a preset after the lineup changed again locally.
        team.EditBack_BTN();
        team.Edit_BTN();
        team.BattleRole_BTN(2);
        Card(1).BTN();
        team.SaveTeam_BTN();
        Settle("lineup before apply");
        team.TeamCards[0].ToBattle_BTN();
        Settle("apply");
        Assert.Equal("0,-1,3,-1,2,-1", Ids(gd.BRl.Vl));
        Assert.Equal("战士\n艾伦", team.SlotCards[0].NME!.Value);

        // Delete, after the confirm.
        team.DeletePreset(team.TeamCards[0], "先锋队");
        m.ConfirmOk!();
        Settle("delete");
        Assert.Empty(gd.TRl);
        Assert.Empty(team.TeamCards);

        // Leaving: the lineup differs from the one the screen opened with, so it is sent before the screen closes.
        team.Back_BTN();
        Settle("leave");
        client.Scene.StepFrames(1);
        Assert.Equal(0, m.player_state);
        Assert.True(team.SceneObject.IsDestroying || !Component.Exists(team));
    }
}
