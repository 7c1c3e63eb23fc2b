namespace Dunhallow.Game.Tests.Rules;

[Collection(RulesCollection.Name)]
public sealed class TeamAffixTests
{
    readonly RulesWorld w = new();
    readonly Manage m;

    public TeamAffixTests()
    {
        m = w.M;
        w.Affix(1, 0, 7, 10, 10);
        w.Affix(2, 0, 28, 0, 5);
        w.Skill("战吼", s => { s.fl = 3; s.dal = [new AddValue { a = 1, v = 99 }, new AddValue { a = 2, v = 99 }]; });
        w.Skill("斩击");
        w.Skill("鼓舞", s => { s.dal = [new AddValue { a = 2, v = 99 }]; s.add = [[13, 0, 0, 0]]; });
        // follower 0: a team passive in slot 0; follower 1: a team star-up, then skill 2 turned into a team passive.
        m.RoleList.Add(new RoleData { skl = [0, 1, 1] });
        m.RoleList.Add(new RoleData { skl = [1, 1, 2], starup = [RulesWorld.AV(1, 2, 7), RulesWorld.AV(4, 1, 3)] });
        m.RoleList.Add(new RoleData { skl = [0, 1, 1] });
    }

    string Entries() => string.Join(" ", m.TeamRoleAffix.Select(x => $"{x.t}:{x.v}"));

    [Theory]
    [InlineData(new[] { -1, -1, -1, -1, -1, -1 }, "")]
    [InlineData(new[] { 0, -1 }, "1:20 2:5")]
    [InlineData(new[] { 0, 2 }, "1:20 2:5")]
    [InlineData(new[] { 2, 1 }, "2:7")]
    [InlineData(new[] { 1, 0, 0 }, "2:7 1:20 2:5 1:20 2:5")]
    public void EntriesFollowTheLineup(int[] lineup, string expected)
    {
        // follower 2 has no saved record (lineup id beyond the role list); follower 1 has 3 stars.
        w.Player([RulesWorld.NewRole(10, 1), RulesWorld.NewRole(10, 3)], lineup);
        m.OnlyChangeBattlrAffix();
        Assert.Equal(expected, Entries());
    }

    [Fact]
    public void UnrecruitedFollowersAddNothing()
    {
        w.Player([RulesWorld.NewRole(10, 0), RulesWorld.NewRole(10, 0)], 0, 1);
        m.OnlyChangeBattlrAffix();
        Assert.Empty(m.TeamRoleAffix);
    }

    [Fact]
    public void StarUpThatMakesATeamPassiveCountsFromItsStars()
    {
        // four stars: the team star-up and the change of skill 2 into a team passive (a built-in modifier alone does not).
        w.Player([RulesWorld.NewRole(10, 0), RulesWorld.NewRole(10, 4)], 1);
        m.OnlyChangeBattlrAffix();
        Assert.Equal("2:7 2:5", Entries());
    }

    [Fact]
    public void ChangingTheLineupReplacesItAndRebuilds()
    {
        var p = w.Player([RulesWorld.NewRole(10, 1), RulesWorld.NewRole(10, 2)], 0);
        m.OnlyChangeBattlrAffix();
        p.RL.Rl[0].Base[0] = 20;
        Assert.Equal("1:20 2:5", Entries());

        m.ChangeBattleRole([1, 0, -1]);
        Assert.Equal([1, 0, -1], p.GD.BRl.Vl);
        Assert.Equal("2:7 1:30 2:5", Entries());

        m.ChangeBattleRole(p.GD.BRl.Vl);
        Assert.Equal([1, 0, -1], p.GD.BRl.Vl);
    }
}
