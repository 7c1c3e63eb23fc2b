/*
 * Edits a follower's tactics on the detail sheet, saves them and checks that client and server
 * store the same setting. It then reopens the editor to see the saved values come back.
 */
using Dunhallow.Integration.Tests.Core;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Followers;

/// <summary>The tactic editor of the detail sheet against the local server.</summary>
[Collection(ClientCollection.Name)]
public sealed class TacticSaveTests
{
    /// <summary>
    /// Gives the targets and then the rules as text. Attack target 3 with heal target 1 reads "31",
    /// and each rule takes three numbers, its skill first.
    /// </summary>
    private static string Setting(PlayerData r) => r.RL.Rl[1].Art + ":" + string.Join(",", r.RL.Rl[1].Tacts);

    [Fact]
    public async Task SavedRulesAreStoredOnBothSidesInTheFollowersRecordThatTheBattleReads()
    {
        await using var run = FollowerSession.Start("tactics");
        var m = run.M;
        var sheet = run.OpenRoster().RD!;
        var sr = m.BaseRoleList[1];
        sheet.Role_BTN_Detais(sr);

        sheet.OpenTact_BTN();
        sheet.NewTact_BTN();
        sheet.NewTact_BTN();
        sheet.TactRows[0].ChangeSkill(2);
        sheet.TactRows[1].ChangeSkill(1);
        // Moving the second row up puts skill 1 before skill 2, hence "1,0,0,2,0,0".
        sheet.TactRows[1].UpMove();
        sheet.AttackTarget!.Value = 3;
        sheet.HealTarget!.Value = 1;
        sheet.SaveBacl_BTN();
        run.Settle("save", Setting);

        Assert.Equal("31:1,0,0,2,0,0", Setting(m.playerData));
        Assert.Same(m.playerData.RL.Rl[1], sr.R);          // the battle's fighters read this very record
        Assert.Empty(sheet.TactRows);
        Assert.False(sheet.TactPanel!.ActiveSelf);

        // Reopened: the stored setting comes back.
        sheet.OpenTact_BTN();
        // Both targets must be read back out of the single stored number 31.
        Assert.Equal((3, 1), (sheet.AttackTarget.Value, sheet.HealTarget.Value));
        Assert.Equal("1,0,0,2,0,0", string.Join(",", sheet.TactBody()));
    }
}
