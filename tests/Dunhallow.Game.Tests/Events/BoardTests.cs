/*
 * Checks the events board from its list of cards down to the fights and claims started from it. A
 * test sets the record, the items and the event rows, opens the board, taps a card or trial and
 * steps frames so that a battle can load. Costs are checked twice, in the record and in the
 * messages sent, which are compared as type/id:body text. The tests that read messages connect
 * before they act. Wins are played by calling the battle's UA callback, and the server's answer to
 * a season claim by the rig's Reply.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game.Tests.Core;
using Dunhallow.Proto;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Events;

/// <summary>The events board built from the content pack's template: cards, daily boss, trials and season.</summary>
[Collection(ManageCollection.Name)]
public sealed class BoardTests : IDisposable
{
    private readonly EventsRig rig = new();

    public void Dispose() => rig.Dispose();

    private GameEvetUI Board() => rig.Open<GameEvetUI>(Manage.HuoDongKey);

    private static List<SceneObject> Cards(GameEvetUI board) => board.EventListTra!.Children.Where(EventsRig.Live).ToList();

    /// <summary>
    /// The first number of a row is its kind, the rest are enemy ids. Kinds 0 and 1 both make a
    /// boss card: one id gives the 讨伐 title with that enemy, several give the daily title. Kind 2
    /// is the season. Kind 3 has no title to expect but still takes a card, so cards and rows stay
    /// equal in number.
    /// </summary>
    public static TheoryData<int[][], string[]> Rows => new()
    {
        { [], [] },
        { [[0, 110], [1, 120]], ["讨伐：E110", "讨伐：E120"] },
        { [[1, 111, 112], [0, 111, 112, 113, 114], [2], [3]], ["每日挑战", "每日挑战", "S0赛季", ""] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void EachRowIsACardOfItsKindAndOneEnemyIdMakesTheWorldBoss(int[][] rows, string[] titles)
    {
        rig.M.GameEventList = new Int32ArrayList();
        foreach (var r in rows)
            rig.M.GameEventList.Vll.Add(new Int32Array { Vl = { r } });
        var board = Board();
        rig.Step();

        var cards = Cards(board);
        Assert.Equal(titles.Length, cards.Count);
        for (int a = 0; a < cards.Count; a++)
        {
            Assert.Equal(new Vector3(0f, -275f * a, 0f), cards[a].LocalPosition);
            // The text comes from whichever of the two components the card carries; a card with
            // neither counts as empty.
            string nr = cards[a].GetComponent<BossEvent>()?.NR?.Value ?? cards[a].GetComponent<SeasonEvent>()?.NR?.Value ?? "";
            Assert.StartsWith(titles[a].Length == 0 ? "" : "<size=40>" + titles[a], nr);
        }
        // The height follows the 275 step between cards: three rows give 825 and an empty list 0.
        Assert.Equal(new Vector2(950f, 275f * rows.Length), board.EventListTra!.GetComponent<RectTransform>()!.SizeDelta);
    }

    /// <summary>
    /// Relies on the daily row standing at index 1 of GameEventList; tapping its card brings up the
    /// panel held in board.BD.
    /// </summary>
    private BossDetails DailyPanel(GameEvetUI board)
    {
        Cards(board)[1].GetComponent<BossEvent>()!.BTN!.OnClick.Invoke();
        return board.BD!;
    }

    [Fact]
    public void TheDailyPanelShowsTheCountsAndClearsTheSlotsBeyondTheRow()
    {
        // Two ids fill slots 0 and 1, which leaves slot 2 to be cleared. Daily[3] counts fights
        // already used, so 1 of 3 is shown as 2/3 available.
        rig.M.GameEventList.Vll[1] = new Int32Array { Vl = { 1, 111, 112 } };
        rig.GD.Daily[3] = 1;
        rig.Give(Records.ChallengeTicket, 4);
        var bd = DailyPanel(Board());

        Assert.True(bd.SceneObject.ActiveSelf);
        Assert.Equal("挑战可用次数　2/3\n挑战券　4", bd.CsStr!.Value);
        Assert.StartsWith("<size=40>挑战：E112</size>", bd.BossTxtList[1].Value);
        Assert.Equal(BossDetails.NoChallenge, bd.BossTxtList[2].Value);
        Assert.Equal(Color.Transparent, bd.BossImgList[2].Color);
    }

    // free fights used, tickets: (fought, confirm asked, Daily[3] after, tickets after, messages)
    [Theory]
    [InlineData(2, 0, true, false, 3, 0, "9/0:3")]
    [InlineData(3, 1, true, true, 3, 0, "2/5:0,32,-1")]
    [InlineData(3, 0, false, false, 3, 0, "")]
    public void ADailyFightIsFreeThenPaidByATicketAndSpentOnlyOnceLoaded(int used, int tickets, bool fought, bool asked, int dailyAfter, int ticketsAfter, string sent)
    {
        rig.Connect();
        // Three fights are free. With 2 used, the count goes to 3 and is sent as 9/0:3. With 3
        // used, a ticket pays after a question: the count stays and the message takes 1 from item
        // 32. With no ticket either, a tip is the only answer.
        rig.GD.Daily[3] = used;
        rig.Give(Records.ChallengeTicket, tickets);
        var board = Board();
        var bd = DailyPanel(board);

        bd.BossBTNList[0].OnClick.Invoke();
        Assert.Equal(asked ? BossDetails.UseTicket : null, rig.M.ConfirmText);
        if (asked)
            rig.M.ConfirmOk!();
        else if (!fought)
            Assert.Equal(BossDetails.NoneLeft, rig.M.LastTip);
        // Nothing is spent before the battle has loaded.
        Assert.Equal((used, tickets), (rig.GD.Daily[3], rig.Item(Records.ChallengeTicket)));
        // The battle loads during these frames, and the cost is taken then.
        rig.Step(2);

        Assert.Equal(fought, rig.Battles().Count == 1);
        Assert.Equal((dailyAfter, ticketsAfter), (rig.GD.Daily[3], rig.Item(Records.ChallengeTicket)));
        Assert.Equal(sent, string.Join(" ", rig.SentSoFar().Where(p => p.Type != 0).Select(p => $"{p.Type}/{p.Id}:{string.Join(",", p.Body)}")));
        if (!fought)
            return;
        var battle = rig.OnlyBattle();
        // Enemy 111 is the first id of the daily row, matching the first button; worldboss is
        // false because the row has several ids.
        Assert.Equal((111, 30, 8, 3, 1, true, false), (battle.IDS.Single(), battle.BattleLv, battle.TJLv, battle.Minafx, battle.More, battle.JY, battle.worldboss));
        Assert.False(EventsRig.Live(board.SceneObject));
        Assert.Equal(1, rig.M.player_state);
    }

    [Fact]
    public void AFightWhoseBattleDoesNotLoadCostsNothingAndFreesTheBoard()
    {
        // The failure is set before the tap, so the load started by the button meets it. As the
        // cost waits for a loaded battle, the count stays at 0, and the lock, the HUD and the
        // board must be usable again for another try.
        rig.Assets.Fail(Manage.BattleKey);
        var board = Board();
        DailyPanel(board).BossBTNList[0].OnClick.Invoke();
        rig.Step(2);

        Assert.Empty(rig.Battles());
        Assert.Equal(0, rig.GD.Daily[3]);
        Assert.Equal(0, rig.M.player_state);
        Assert.Equal(1f, rig.Hud.Alpha);
        Assert.True(EventsRig.Live(board.SceneObject));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void AKeyTrialNeedsAKeyAndCountsItsSeasonChallengeOnAWin(int keys)
    {
        rig.Connect();
        // Enemy 118 is named by the second challenge, so the win has to be counted at index 1 of
        // SjTz, the challenge's own position, and not at 0, the position of the trial's button.
        rig.M.SJTJStr.Add(new SaiJiItemData { Parm = { 7 } });
        rig.M.SJTJStr.Add(new SaiJiItemData { Parm = { 0, 118 } });
        rig.Give(Records.BloodKey, keys);
        var board = Board();
        board.OpenShiLixn_BTN();
        Assert.True(board.ShiLisnObj!.ActiveSelf);
        Assert.Equal(keys < 1, board.ShiLisnBossTxt[0].Value.Contains("<color=red>消耗：血色钥匙x1</color>", StringComparison.Ordinal));

        board.ShiLianBossBTN[0].OnClick.Invoke();
        rig.Step(2);

        // A refused trial must leave the HUD visible and the board open, and send nothing about
        // items.
        if (keys == 0)
        {
            Assert.Equal("物品34不足", rig.M.LastTip);
            Assert.Empty(rig.Battles());
            Assert.Equal(1f, rig.Hud.Alpha);
            Assert.True(EventsRig.Live(board.SceneObject));
            Assert.DoesNotContain(rig.SentSoFar(), p => p.Type != 0);
            return;
        }
        var battle = rig.OnlyBattle();
        Assert.Equal((118, 10, 0), (battle.IDS.Single(), battle.TJLv, battle.Minafx));
        Assert.Equal(keys - 1, rig.Item(Records.BloodKey));
        // Calling UA stands for winning the fight. The key was already paid when the battle
        // loaded, so its message comes before the one for the win.
        battle.UA!();
        Assert.Equal(1, rig.GD.SjTz[1]);
        Assert.Equal(["2/5:0,34,-1", "2/9:1"], Sent());
    }

    private List<string> Sent() =>
        rig.SentSoFar().Where(p => p.Type != 0).Select(p => $"{p.Type}/{p.Id}:{string.Join(",", p.Body)}").ToList();

    [Theory]
    [InlineData(new[] { 1, 0, 0, 0 }, "物品36不足")]
    [InlineData(new[] { 1, 1, 1, 1 }, null)]
    public void TheFifthTrialNamesTheFirstMissingMaterialOrSpendsOneOfEach(int[] held, string? tip)
    {
        rig.Connect();
        // Items 35 to 38 are the four materials. In the first case 36, 37 and 38 are missing and
        // the tip names 36, the first of them.
        for (int k = 0; k < 4; k++)
            rig.Give(35 + k, held[k]);
        var board = Board();
        board.OpenShiLixn_BTN();
        // The icons show the stock before the button is pressed: black for a missing material,
        // white for one that is held.
        Assert.Equal(held.Select(h => h < 1 ? Color.Black : Color.White), board.ShiLianLZImg.Select(i => i.Color));
        board.ShiLianLZBTN!.OnClick.Invoke();
        rig.Step(2);

        Assert.Equal(tip, rig.M.LastTip);
        if (tip is not null)
        {
            Assert.Empty(rig.Battles());
            return;
        }
        // No season challenge names the fifth trial: the fight starts and its win counts nothing.
        rig.OnlyBattle().UA!();
        // Each material is paid by a message of its own, in item order.
        Assert.Equal(["2/5:0,35,-1", "2/5:0,36,-1", "2/5:0,37,-1", "2/5:0,38,-1"], Sent());
        Assert.All(Enumerable.Range(35, 4), i => Assert.Equal(0, rig.Item(i)));
    }

    [Fact]
    public void TheSeasonPanelShowsLevelSlotsAndChallengesAndAClaimWaitsForTheServer()
    {
        rig.Connect();
        var m = rig.M;
        // The reward is 5 plus the task's index, so it tells which task a slot shows: task 5 pays
        // 10, task 7 pays 12 and task 8 pays 13.
        for (int i = 0; i < 10; i++)
            m.SJTaskList.Add(new SaiJiItemData { JL = 5 + i, Parm = { 6 }, V = 10 });
        m.SJTJStr.Add(new SaiJiItemData { Nme = "试炼", Parm = { 0, 122 }, V = 1 });
        m.SJTJStr.Add(new SaiJiItemData { Nme = "精英", Parm = { 7 }, V = 5 });
        var gd = rig.GD;
        // A level takes 100 experience: 1234 gives level 12 with 34 left over, shown as 34% and as
        // 0.34 on the bar.
        gd.SjExp = 1234;
        // These counts run parallel to SJTJStr: 1 of 1 is done and turns green, 2 of 5 is not.
        gd.SjTz.Add([1, 2]);
        // Each slot holds a task index and its progress. Slot 1 has reached its target of 10 and
        // can be claimed; slot 2, at 3, cannot.
        foreach (var (task, progress) in new[] { (4, 10), (7, 10), (5, 3) })
            gd.SjJds.Add(new Int32Array { Vl = { task, progress } });
        var board = Board();
        Cards(board)[2].GetComponent<SeasonEvent>()!.BTN!.OnClick.Invoke();
        var sd = board.SD!;

        Assert.Equal("赛季等级：12/100　经验：34%", sd.SJLevel!.Value);
        Assert.Equal(0.34f, sd.SJExp!.Value, 3);
        Assert.Equal("观看10次广告　<color=green>10/10</color>\n奖励赛季货币x12", sd.TaskTxtList[1].Value);
        Assert.Equal("观看10次广告　3/10\n奖励赛季货币x10", sd.TaskTxtList[2].Value);
        Assert.Equal(["<color=green>试炼　1/1</color>", "精英　2/5"],
            sd.TJListTra!.Children.Where(EventsRig.Live).Select(l => l.GetChild(0).GetComponent<Text>()!.Value));

        sd.TaskBTNList[2].OnClick.Invoke();
        Assert.Equal(SeasonDetails.NotDone, m.LastTip);
        sd.TaskBTNList[1].OnClick.Invoke();
        rig.Step();
        // The request carries slot 1, not task 7. The tap on the unfinished slot has sent nothing.
        Assert.Equal(["12/0:1"], Sent());
        // Until the reply arrives the claimed task keeps its slot.
        Assert.Equal(7, gd.SjJds[1].Vl[0]);

        // The reply removes task 7, moves task 5 up to slot 1 and adds task 8 at the end with no
        // progress; the 12 currency is credited at the same time.
        rig.Reply(7, 0);
        Assert.Equal(new[] { 4, 5, 8 }, gd.SjJds.Select(s => s.Vl[0]));
        Assert.Equal(12, rig.Item(Records.SeasonCurrency));
        Assert.Equal("观看10次广告　0/10\n奖励赛季货币x13", sd.TaskTxtList[2].Value);
    }
}
