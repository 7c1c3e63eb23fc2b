/*
 * Checks how followers gain stars, by a tavern recruit or by a mailed grant. Base[1] holds the
 * stars, and both paths must tell the first star, which makes the follower join, from later ones.
 */
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Tests;

public class RecruitTests
{
    /// <summary>
    /// The cap is 10 stars: 9 still rises to 10, while 10 or more stays as it is and pays one
    /// essence instead. A count above the cap, such as 12, is not lowered.
    /// </summary>
    [Theory]
    [InlineData(0, RecruitOutcome.Joined, 1, 0)]
    [InlineData(3, RecruitOutcome.StarRaised, 4, 0)]
    [InlineData(9, RecruitOutcome.StarRaised, 10, 0)]
    [InlineData(10, RecruitOutcome.Essence, 10, 1)]
    [InlineData(12, RecruitOutcome.Essence, 12, 1)]
    public void TavernRecruitRaisesAStarOrGivesEssenceAtTheCap(int stars, RecruitOutcome outcome, int starsAfter, int essence)
    {
        var record = Fixtures.Record();
        record.GD.OtherData[0].Vl.AddRange(new int[10]);
        record.RL.Rl[1].Base[1] = stars;

        Assert.Equal(outcome, Recruit.Tavern(record, 1));
        Assert.Equal(starsAfter, record.RL.Rl[1].Base[1]);
        Assert.Equal(essence, record.GD.OtherData[0].Vl[Records.AwakeningEssence]);
    }

    [Fact]
    public void TavernRecruitOfAFollowerTheRecordLacksChangesNothing()
    {
        var record = Fixtures.Record();
        var before = record.Clone();
        Assert.Throws<InvalidOperationException>(() => Recruit.Tavern(record, 2));
        Assert.Throws<InvalidOperationException>(() => Recruit.Tavern(record, -1));
        record.RL.Rl[0].Base[1] = 10;
        Assert.Throws<InvalidOperationException>(() => Recruit.Tavern(record, 0));
        // Restores the star count, so that the comparison sees only changes made by Tavern.
        record.RL.Rl[0].Base[1] = 2;
        Assert.Equal(before, record);
    }

    /// <summary>
    /// Joining needs index 1, exactly 0 stars before and more than 0 after. From -1 adding 1 only
    /// reaches 0, so nobody joins. The amount is added whether or not the result is true.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 1, true)]
    [InlineData(1, 0, 3, true)]
    [InlineData(1, 1, 1, false)]
    [InlineData(1, -1, 1, false)]
    [InlineData(1, 2, -2, false)]
    [InlineData(0, 0, 1, false)]
    public void AGrantThatGivesTheFirstStarJoinsTheRoster(int index, int stars, int amount, bool joins)
    {
        var role = new Role { Base = { 0, stars } };
        Assert.Equal(joins, Recruit.AddBase(role, index, amount));
        Assert.Equal(index == 1 ? stars + amount : stars, role.Base[1]);
    }

    [Fact]
    public void AMailedFirstStarJoinsTheRoster()
    {
        var record = Fixtures.Record();
        // The first grant takes the stars from 0 to 2 and reports a join; the second makes 3 and
        // does not. A counter grant never touches the roster.
        Assert.True(Mail.Apply(record, new FollowerGrant(1, 1, 2)));
        Assert.False(Mail.Apply(record, new FollowerGrant(1, 1, 1)));
        Assert.False(Mail.Apply(record, new CountGrant(0, 1, 1)));
        Assert.Equal(3, record.RL.Rl[1].Base[1]);
    }
}
