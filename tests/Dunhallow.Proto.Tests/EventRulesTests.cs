/*
 * Checks the fight settings for difficulties 0 to 7, and the search that links a beaten enemy to
 * its trial challenge.
 */
using Dunhallow.Proto.Rules;
using TestGoogleProtoBuff;

namespace Dunhallow.Proto.Tests;

public sealed class EventRulesTests
{
    [Theory]
    [InlineData(0, 10, 0, 0, 0, 1)]
    [InlineData(1, 20, 0, 0, 0, 2)]
    [InlineData(2, 30, 0, 0, 0, 3)]
    [InlineData(3, 30, 20, 10, 0, 4)]
    [InlineData(4, 30, 40, 20, 0, 5)]
    [InlineData(5, 30, 40, 20, 3, 6)]
    [InlineData(6, 30, 40, 20, 6, 7)]
    [InlineData(7, 30, 40, 20, 9, 8)]
    public void EachDifficultySetsTheFight(int d, int lv, int hp, int att, int tjLv, int more) =>
        Assert.Equal(new ChallengeDifficulty(lv, hp, att, tjLv, more), EventRules.Difficulty(d));

    [Theory]
    [InlineData(122, 1)]
    [InlineData(118, 3)]
    [InlineData(119, -1)]
    public void ATrialCountsForTheFirstTrialChallengeOfItsBoss(int enemy, int index)
    {
        SaiJiItemData Row(params int[] parm) => new() { Parm = { parm } };
        // A row matches when its first parameter is 0 and its second is the enemy. Enemy 122
        // matches rows 1 and 4 and gets the first, row 2 lacks a second parameter, and 119 sits
        // behind a 3, so it gives -1.
        var rows = new[] { Row(7), Row(0, 122), Row(0), Row(0, 118), Row(0, 122), Row(3, 119) };
        Assert.Equal(index, EventRules.TrialChallengeIndex(rows, enemy));
    }
}
