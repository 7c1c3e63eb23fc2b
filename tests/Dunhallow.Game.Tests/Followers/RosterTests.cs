/*
 * Checks the roster window and its follower cards in scenes built by FollowerRig. One group sets a
 * single card through BeginSet or SetLevel and compares its texts, colours and active flags with a
 * table. The other opens the whole roster, drives it by scrolling or button calls, and compares
 * the cards with EnterSR or SoloRoleList. Followers are prepared before the card or roster reads
 * them, because the checks look at what was drawn from that state.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game.Tests.Core;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game.Tests.Followers;

[Collection(ManageCollection.Name)]
public sealed class RosterTests
{
    /// <summary>
    /// Steps one frame before returning, so a test sets up a card that has already been through a
    /// scene update.
    /// </summary>
    private static RoleUI Card(FollowerRig rig)
    {
        var card = rig.Scene.Instantiate(rig.M.CommonPreList[RoleListUI.CardTemplate], rig.Canvas).GetComponent<RoleUI>()!;
        rig.Scene.StepFrames(1);
        return card;
    }

    /// <summary>
    /// The flag xs decides whether a badge may appear: the fallen follower shows 已阵亡 with it and
    /// none without. Being in the lineup also hides the lock, since that row is locked yet expects
    /// no lock. An empty card shows neither badge nor lock, even when its follower is locked or in
    /// the lineup.
    /// </summary>
    public static TheoryData<string, int, int, bool, bool, bool, bool, string, string?, bool> Cards => new()
    {
        // why, follower, stars, fallen, in lineup, locked, xs, name, badge (null: hidden), lock shown
        { "plain", 1, 1, false, false, false, true, "法师\n莉娜", null, false },
        { "locked", 1, 1, false, false, true, true, "法师\n莉娜", null, true },
        { "in the lineup", 1, 1, false, true, true, true, "法师\n莉娜", "出战中", false },
        { "lineup slot card", 1, 1, false, true, false, false, "法师\n莉娜", null, false },
        { "fallen", 1, 1, true, false, false, true, "<color=red>法师(阵亡)</color>\n莉娜", "已阵亡", false },
        { "fallen on a slot", 1, 1, true, true, false, false, "<color=red>法师(阵亡)</color>\n莉娜", null, false },
        { "not recruited", 1, 0, false, false, true, true, "空", null, false },
        { "not in the data sets", 39, 3, false, true, false, true, "空", null, false },
        { "no follower", -1, 1, false, false, false, true, "空", null, false },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void TheCardShowsEachStateOfItsFollower(string why, int id, int stars, bool fallen, bool lineup, bool locked,
        bool xs, string name, string? badge, bool lockShown)
    {
        using var rig = new FollowerRig(40);
        var card = Card(rig);
        // Id -1 cannot index BaseRoleList, so that row wraps a new record instead.
        var sr = id >= 0 ? rig.M.BaseRoleList[id] : new SoloRole(Proto.Records.NewFollower(), -1);
        sr.R.Base[1] = stars;
        sr.die = fallen;
        sr.R.Lock = locked;
        // In the row without a follower both the id and the lineup slot are -1, and the card must
        // still show no badge.
        rig.Record.GD.BRl.Vl[1] = lineup ? id : -1;
        // Attached after the card exists, so the error count covers BeginSet alone.
        using var log = TestLogs.Attach();

        card.BeginSet(sr, rig.Canvas, xs);

        Assert.True(name == card.NME!.Value, why + ": " + card.NME.Value);
        Assert.True((badge is not null) == card.Bat!.ActiveSelf, why + ": badge");
        if (badge is not null)
            Assert.Equal(badge, card.BatTxt!.Value);
        Assert.True(lockShown == card.Lock!.ActiveSelf, why + ": lock");
        if (name == RoleUI.EmptyName)
            Assert.Equal((Color.Black, rig.M.MaskSprite), (card.PZ!.Color, card.Role!.Sprite));
        else
            Assert.Equal(fallen ? Color.Black : Color.White, card.Role!.Color);
        // Id -1 is below RoleList.Count and must log nothing; an id at or past the count must log
        // exactly one error.
        Assert.True(id < rig.M.RoleList.Count ? log.Errors.Count() == 0 : log.Errors.Count() == 1, why + ": log");
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(7, 2, 1)]     // stars 1 and 2 one grade above stars 3 to 5
    [InlineData(5, 1, 1)]
    [InlineData(15, 3, 3)]
    public void TheStarsClimbOneGradePerFive(int stars, int firstTwoGrade, int lastThreeGrade)
    {
        using var rig = new FollowerRig(1);
        var card = Card(rig);

        card.SetLevel(stars);

        var m = rig.M;
        // Order matters here: 7 stars are one full five plus 2, so the first two stars have grade
        // 2 and the other three stay at grade 1.
        Assert.Equal(Enumerable.Repeat(m.GetStarColor(firstTwoGrade), 2).Concat(Enumerable.Repeat(m.GetStarColor(lastThreeGrade), 3)),
            card.StarLevels.Select(s => s.Color));
    }

    /// <summary>
    /// Rows hold 4 cards and the window spans 24 places from row oldry. With 200 followers, row 3
    /// gives indexes 12 to 35, while row 48 is cut at the end to 192 to 199. The keys are compared
    /// in sequence, so Cards must enumerate in ascending order.
    /// </summary>
    private static void AssertWindow(RoleListUI roster, FollowerRig rig, string at)
    {
        var cards = roster.Cards;
        int first = roster.oldry;
        int from = Math.Max(0, first * 4), to = Math.Min(first * 4 + 24, roster.EnterSR.Count);
        Assert.True(Enumerable.Range(from, to - from).SequenceEqual(cards.Keys), at + ": window " + first);
        foreach (var (i, card) in cards)
        {
            Assert.Same(roster.EnterSR[i], card.SR);
            Assert.Equal(RoleListUI.CardPosition(i), card.SceneObject.LocalPosition);
        }
        // A frame passes before the scene objects are counted, and those still being destroyed are
        // skipped. What is left must match the cards one for one, with no follower shown twice.
        rig.Scene.StepFrames(1);
        var live = roster.RoleListTra!.SceneObject.Children.Where(c => !c.IsDestroying).ToList();
        Assert.True(cards.Count == live.Count, at + ": objects");
        Assert.Equal(live.Count, live.Select(c => c.GetComponent<RoleUI>()!.SR).Distinct().Count());
    }

    [Fact]
    public void TheGridKeepsExactlyItsWindowWhileScrolledToEitherEndAndBack()
    {
        using var rig = new FollowerRig(200);
        var roster = rig.OpenRoster();
        var content = roster.RoleListTra!;
        Assert.Equal(200, roster.EnterSR.Count);
        // 200 followers fill 50 rows of 290 units, plus 280.
        Assert.Equal(50 * 290 + 280, content.SizeDelta.Y);
        float top = content.SceneObject.LocalPosition.Y;
        AssertWindow(roster, rig, "opened");

        float bottom = top + content.SizeDelta.Y;
        // Steps of 197 are shorter than a 290-unit row, so no row is jumped over on the way down
        // or back. The last position, 300 above the top, checks that overscrolling leaves the
        // first row at 0.
        var positions = Enumerable.Range(0, 80).Select(k => top + k * 197f).Where(y => y <= bottom).ToList();
        foreach (float y in positions.Concat(Enumerable.Reverse(positions)).Append(top - 300f))
        {
            content.SceneObject.LocalPosition = new Vector3(0f, y, 0f);
            roster.ResetRoleList();
            AssertWindow(roster, rig, "y " + y);
        }
        Assert.Equal(0, roster.oldry);
    }

    [Fact]
    public void AnEmptyRosterHasNoCardsAndOnlyRecruitedFollowersAreListed()
    {
        using var rig = new FollowerRig(3);
        // Zero stars means not recruited, and this has to be set before the roster opens and
        // builds its list. With no rows the content keeps its base height of 280.
        foreach (var r in rig.Record.RL.Rl)
            r.Base[1] = 0;
        var roster = rig.OpenRoster();
        Assert.Empty(roster.Cards);
        Assert.Equal(280f, roster.RoleListTra!.SizeDelta.Y);
    }

    [Fact]
    public void LeavingSortsByPowerAndFreesTheLock()
    {
        using var rig = new FollowerRig(6);
        var m = rig.M;
        var roster = rig.OpenRoster();
        Assert.Equal(1, m.player_state);
        // The power changes after opening, so the last follower can reach the front only if
        // leaving sorts again.
        m.SoloRoleList[^1].Cp = 99999;
        var strongest = m.SoloRoleList[^1];

        roster.Back_BTN();
        rig.Scene.StepFrames(1);

        Assert.Same(strongest, m.SoloRoleList[0]);
        Assert.True(m.SoloRoleList.Zip(m.SoloRoleList.Skip(1)).All(p => p.First.Cp >= p.Second.Cp));
        Assert.Equal(0, m.player_state);
        // Accepts both stages of removal: the object still marked for destruction, or the
        // component already gone.
        Assert.True(roster.SceneObject.IsDestroying || !Component.Exists(roster));
        Assert.True(roster.RD!.Closed);
    }

    [Fact]
    public void ACardOpensTheSheetOnItsFollowerAndPagingWalksTheList()
    {
        using var rig = new FollowerRig(4);
        var m = rig.M;
        var roster = rig.OpenRoster();
        var sheet = roster.RD!;

        roster.Cards[0].BTN();

        Assert.Same(m.SoloRoleList[0], sheet.Enter_SR);
        Assert.Equal(1f, sheet.ThisCanvas!.Alpha);
        Assert.Equal(0f, roster.ListCanvas!.Alpha);
        sheet.Last_BTN();
        Assert.Same(m.SoloRoleList[0], sheet.Enter_SR);
        // Three presses reach the last of four followers; the other two show that paging stops
        // there instead of wrapping, as Last_BTN did at the first.
        for (int i = 0; i < 5; i++)
            sheet.Next_BTN();
        Assert.Same(m.SoloRoleList[^1], sheet.Enter_SR);
        sheet.Role_BTN_Backs();
        Assert.Equal((0f, 1f), (sheet.ThisCanvas.Alpha, roster.ListCanvas.Alpha));
    }
}
