/*
 * Checks when a follower enters SoloRoleList, the roster, as stars are granted. The constructor
 * puts both followers in the base list but just follower 1, who has 2 stars, in the roster;
 * follower 0 starts with none. Each test then applies a pack or a settlement and compares the
 * roster's ids in order.
 */
using Dunhallow.Game.Tests.Core;
using Dunhallow.Proto;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Spoils;

/// <summary>A first star granted by a gift pack or a settlement brings the follower into the roster at once.</summary>
[Collection(ManageCollection.Name)]
public sealed class SpoilsRosterTests : IDisposable
{
    private readonly SpoilsRig rig = new();

    public SpoilsRosterTests()
    {
        var m = rig.M;
        m.BaseRoleList = rig.Record.RL.Rl.Select((r, i) => new SoloRole(r, i)).ToList();
        m.SoloRoleList = [m.BaseRoleList[1]];
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void AGiftedFirstStarJoinsTheRosterAndAFurtherStarDoesNot()
    {
        var pack = new EmailData
        {
            Items =
            {
                new EmailItem { Type = Mail.KindFollower, Id = 0, Lv = 1, Ids = { Recruit.StarIndex } },
                new EmailItem { Type = Mail.KindFollower, Id = 1, Lv = 1, Ids = { Recruit.StarIndex } },
            },
        };
        rig.Open().RevBeginSet(pack);

        // Follower 0 goes from 0 to 1 star and is appended; follower 1 goes from 2 to 3 and is not
        // added twice.
        Assert.Equal([1, 0], rig.M.SoloRoleList.Select(r => r.ID));
        Assert.Equal(1, rig.Record.RL.Rl[0].Base[1]);
        Assert.Equal(3, rig.Record.RL.Rl[1].Base[1]);
    }

    /// <summary>
    /// A settlement value replaces the old one, so a jump from 0 to 2 also counts as the first
    /// star. Index 0 is the level, and raising it leaves the roster alone.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 2, new[] { 1, 0 })]
    [InlineData(0, 0, 7, new[] { 1 })]
    [InlineData(1, 1, 3, new[] { 1 })]
    public void ASettlementStarEntryJoinsTheRosterOnTheFirstStar(int follower, int index, int value, int[] roster)
    {
        rig.Open().BeginSet(() => { }, SpoilsRig.List(SpoilsRig.Entry(ChangeKind.FollowerBase, follower, index, value)), 1, 0);

        Assert.Equal(value, rig.Record.RL.Rl[follower].Base[index]);
        Assert.Equal(roster, rig.M.SoloRoleList.Select(r => r.ID));
    }
}
