using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Integration.Tests.Core;
using Dunhallow.Proto;
using Dunhallow.Server;
using Dunhallow.Server.Storage;
using TestGoogleProtoBuff;

namespace Dunhallow.Integration.Tests.Followers;

/// <summary>The roster and sheet of a new player against the local server, with the real content pack on both sides.</summary>
[Collection(ClientCollection.Name)]
public sealed class LevelUpTests
{
    [Fact]
    public async Task ALevelUpTakesTheCostAndRaisesTheLevelOnBothSidesAndARefusalChangesNothing()
    {
        await using var run = FollowerSession.Start("roster");
        var (server, client, m, session) = (run.Server, run.Client, run.M, run.Session);
        PlayerData Stored() => run.Stored();
        int Ling() => m.playerData.GD.OtherData[0].Vl[Records.Ling];

        // A new player holds the lineup's follower and the starters, all listed.
        var roster = run.OpenRoster();
        Assert.Equal(1 + PlayerRecords.StarterFollowers.Count, roster.EnterSR.Count);
        var sheet = roster.RD!;
        var sr = m.BaseRoleList[2];
        // A stored level 0 counts as level 1 on both sides.
        server.ChangeRecord(session, r => r.RL.Rl[2].Base[0] = 0);
        sr.R.Base[0] = 0;
        sheet.Role_BTN_Detais(sr);
        Assert.EndsWith("Lv:1", sheet.RoleName!.Value);

        void LevelUp()
        {
            sheet.LevelUp();
            client.StepUntil(() => m.netjg != 4, "level-up reply");
            client.Scene.StepFrames(2);
        }

        LevelUp();
        Assert.Equal((2, PlayerRecords.StarterLing - 7), (sr.R.Base[0], Ling()));
        Assert.EndsWith("Lv:2", sheet.RoleName.Value);
        Assert.Equal("12", sheet.JYTxt!.Value);
        client.StepUntil(() => Stored().RL.Rl[2].Base[0] == 2, "stored level");
        Assert.Equal(PlayerRecords.StarterLing - 7, Stored().GD.OtherData[0].Vl[Records.Ling]);

        // The server's count is lower than the client believes: refused, nothing changes on either side.
        server.ChangeRecord(session, r => r.GD.OtherData[0].Vl[Records.Ling] = 5);
        LevelUp();
        Assert.Equal(1, m.netjg);
        Assert.Equal((2, PlayerRecords.StarterLing - 7), (sr.R.Base[0], Ling()));
        Assert.Equal((2, 5), (Stored().RL.Rl[2].Base[0], Stored().GD.OtherData[0].Vl[Records.Ling]));

        // Back to the field: the lock is free again.
        roster.Back_BTN();
        client.Scene.StepFrames(1);
        Assert.Equal(0, m.player_state);
    }
}
