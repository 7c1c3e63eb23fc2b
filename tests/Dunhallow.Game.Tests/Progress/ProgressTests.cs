/*
 * Checks how task, currency, card and achievement progress changes the player record and what it
 * shows or sends. Each test builds a ProgressWorld, defines tasks with Define, puts them in the
 * record with Accepted, calls a method on w.M and then reads the record, the tracker text or the
 * last tip. Tests of server messages connect a RawPeer first and read what was sent at the end.
 * Tests that load task files start routines and step the world until these finish.
 */
using Dunhallow.Engine;
using Dunhallow.Game.Tests.Core;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Progress;

[Collection(ManageCollection.Name)]
public sealed class ProgressTests
{
    /// <summary>
    /// Item kind for holding or gaining an item, written as the first value of a task row; the
    /// second is the item id and the third the count needed.
    /// </summary>
    private const byte Item = 1;

    /// <summary>
    /// Works for messages whose content is an Int32Array; the gift messages are compared as raw
    /// bytes instead.
    /// </summary>
    private static string Show(Put p) => $"{p.Type}/{p.ID} [{string.Join(",", Int32Array.Parser.ParseFrom(p.Content).Vl)}]";

    /// <summary>
    /// A gain of 5 moves the task counter to 5, while a loss of 5 leaves it at 0, though the stored
    /// count changes in both cases. Item 2 has a label to refresh and item 7 does not touch it.
    /// </summary>
    [Theory]
    [InlineData(7, 5, 5, "")]
    [InlineData(2, -5, 0, "-5")]
    public void ACountChangeFiresTheItemHookOnAGainAndRefreshesOnlyCurrencyLabels(int item, int change, int counted, string label)
    {
        using var w = new ProgressWorld();
        w.Define(1, "收集", [(Item, (short)item, 99, 100)]);
        var at = w.Accepted(1, 1);

        w.M.OnlyChangeCuree(item, change);

        Assert.Equal(change, w.GD.OtherData[0].Vl[item]);
        Assert.Equal([counted], at.Vs);
        Assert.Equal(label, w.Label(2));
    }

    [Fact]
    public void ChangeCurreLeavesTheCountAndShowsTheCurrentOne()
    {
        using var w = new ProgressWorld();
        w.GD.OtherData[0].Vl[0] = 150_000;

        // The -20 is not applied: the stored 150000 stays and the label shows it shortened to
        // 150K.
        w.M.ChangeCurre(0, -20);

        Assert.Equal(150_000, w.GD.OtherData[0].Vl[0]);
        Assert.Equal("150K", w.Label(0));
    }

    /// <summary>
    /// Level 3 of the second card gives 2 + 3 × 5 = 17, and the speed is 1 + 17 / 100 = 1.17. Level
    /// 0 and a retired card give nothing.
    /// </summary>
    public static TheoryData<int, bool, int, float> Cards => new()
    {
        { 0, false, 0, 1f },
        { 3, true, 0, 1f },
        { 3, false, 17, 1.17f },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void CardLevelsGiveTheWalkingSpeed(int level, bool retired, int bonus, float speed)
    {
        using var w = new ProgressWorld();
        // The second card's af of 2 is the index in CardBonus where its bonus lands. PadRecord
        // runs after the list is replaced and before the level at index 1 is written.
        w.M.CarList = [new CarData { af = 0, v = [50, 50] }, new CarData { af = 2, cc = retired, v = [2, 5] }];
        w.M.PadRecord(w.M.playerData);
        w.GD.OtherData[3].Vl[1] = level;

        w.M.SetCard();

        Assert.Equal([0, 0, bonus, 0, 0, 0, 0], w.M.CardBonus);
        Assert.Equal(speed, w.M.MoveSpeed, 5);
    }

    [Fact]
    public void EventsCountPerHitItemUncappedAndReportOncePerHitItem()
    {
        using var w = new ProgressWorld();
        using var peer = new RawPeer();
        var side = w.Connect(peer);
        w.Define(1, "狩猎", [(3, 0, 1, 100), (6, 2, 1, 100)]);
        w.Define(2, "巡逻", [(3, 0, 5, 100)]);
        // The last value of this row is 0 where the others have 100, and with it the event never
        // counts.
        w.Define(3, "运气", [(3, 0, 5, 0)]);
        var hunt = w.Accepted(1, 1);
        var patrol = w.Accepted(2, 1);
        var luck = w.Accepted(3, 1);

        w.M.AddTaskItem(3, 0, 1);
        w.M.AddTaskItem(3, 0, 1);

        // The hunt needs one event but counts both, so counters may pass their goal. Its second
        // item has another kind and stays at 0.
        Assert.Equal([2, 0], hunt.Vs);
        Assert.Equal([2], patrol.Vs);
        Assert.Equal([0], luck.Vs);
        var sent = ProgressWorld.Sent(w.M, side);
        // Two events times two items hit, one in the hunt and one in the patrol. The luck task was
        // not hit, so it reports nothing.
        Assert.Equal(4, sent.Count);
        Assert.All(sent, p => Assert.Equal("5/0 [3,0,1]", Show(p)));
    }

    [Fact]
    public void ItemProgressAndCurrencyReportsGoOutOnlyForTheirStage()
    {
        using var w = new ProgressWorld();
        using var peer = new RawPeer();
        var side = w.Connect(peer);
        w.Define(5, "对话", [(0, 0, 1, 100)], [(0, 0, 2, 100), (0, 1, 2, 100)]);
        var at = w.Accepted(5, 2);

        // The second argument is the stage counted from 0, then come the item and the amount. The
        // task is at stage 2, so this call for stage 0 is dropped without a message, and the next
        // one adds 2 to item 1.
        w.M.AddTaskItem(5, 0, 0, 1);
        w.M.AddTaskItem(5, 1, 1, 2);
        w.M.ChangeCureeToServer(3, -4);

        Assert.Equal([0, 2], at.Vs);
        Assert.Equal(-4, w.GD.OtherData[0].Vl[3]);
        Assert.Equal(["5/1 [5,1,1,2]", "2/5 [0,3,-4]"], ProgressWorld.Sent(w.M, side).Select(Show));
    }

    [Fact]
    public void TheTrackerShowsTrackedTasksWithReachedItemsGreen()
    {
        using var w = new ProgressWorld();
        w.Define(1, "猎狼", [(2, 4, 3, 100), (1, 6, 2, 100)]);
        w.Define(2, "闲逛", [(7, 1, 1, 100)]);
        w.Define(3, "寻宝", [(1, 9, 1, 100)]);
        // Accepted takes the task, its stage, whether it is tracked and the counters. Here 1 of 3
        // stays plain and 2 of 2 turns green, while the untracked second task is left out.
        w.Accepted(1, 1, true, 1, 2);
        w.Accepted(2, 1, false);
        w.Accepted(3, 1, true, 0);

        w.M.SetTaskTrack();

        Assert.Equal("猎狼：\n猎狼目标1　1/3\n<color=green>猎狼目标2　2/2</color>\n寻宝：\n寻宝目标1　0/1\n", w.Tracker);
    }

    [Fact]
    public void TheTrackerHoldsTheFirstTaskInFullAndStopsOncePastFourteenLines()
    {
        using var w = new ProgressWorld();
        var many = Enumerable.Range(0, 15).Select(i => ((byte)1, (short)i, 1, 100)).ToArray();
        w.Define(1, "长", many);
        w.Define(2, "短", [(1, 0, 1, 100)]);
        w.Define(3, "十", Enumerable.Range(0, 9).Select(i => ((byte)1, (short)i, 1, 100)).ToArray());
        w.Define(4, "尾", [(1, 0, 1, 100), (1, 1, 1, 100)]);
        w.Accepted(1, 1);
        w.Accepted(2, 1);
        w.M.SetTaskTrack();
        // Each line ends with a line break, so the pieces less one give the lines: a title and 15
        // goals make 16. The first task is shown whole although it passes 14, and nothing follows
        // it.
        Assert.Equal(16, w.Tracker.Split('\n').Length - 1);
        Assert.DoesNotContain("短", w.Tracker);

        // Without the long task in front, the first two take 2 + 10 = 12 lines, which leaves room
        // to go on. The next brings the total to 15, and only then does the list stop, before the
        // long task.
        w.GD.Actask.RemoveAt(0);
        w.Accepted(3, 1);
        w.Accepted(4, 1);
        w.Accepted(1, 1);
        w.M.SetTaskTrack();
        Assert.StartsWith("短：", w.Tracker);
        Assert.Contains("十：", w.Tracker);
        Assert.Contains("尾：", w.Tracker);
        Assert.DoesNotContain("长：", w.Tracker);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void AcceptanceTracksANewTaskOnlyWhileFewerThanThreeAre(int tracked, bool expected)
    {
        using var w = new ProgressWorld();
        for (int i = 0; i < 4; i++)
            w.Define(10 + i, "任务" + i, [(1, 0, 1, 100)]);
        w.Define(20, "新", [(1, 0, 1, 100), (1, 1, 1, 100)]);
        // Four tasks are accepted in both cases and only the number tracked differs, which shows
        // that the limit counts tracked tasks and not accepted ones.
        for (int i = 0; i < 4; i++)
            w.Accepted(10 + i, 1, i < tracked);

        w.M.AcceptTask(20);
        // Accepting twice must leave one entry, with one zero counter for each of its two items.
        w.M.AcceptTask(20);

        var added = Assert.Single(w.GD.Actask, a => a.Id == 20);
        Assert.Equal(expected, added.Istrack);
        Assert.Equal([0, 0], added.Vs);
        Assert.Equal(1, w.GD.Taskl[20]);
    }

    [Fact]
    public void ServerStageChangesMoveFinishOrDropAcceptedTasksOnly()
    {
        using var w = new ProgressWorld();
        w.Define(1, "甲", [(1, 0, 1, 100)], [(1, 1, 1, 100), (1, 2, 1, 100)]);
        w.Define(2, "乙", [(1, 0, 1, 100)]);
        w.Define(3, "丙", [(1, 0, 1, 100)]);
        var first = w.Accepted(1, 1, true, 1);
        string Stage(int id, Accept at) => $"{w.GD.Taskl[id]} [{string.Join(",", at.Vs)}]";
        w.Accepted(2, 1);
        w.Accepted(3, 1);

        // T is the new stage. Moving to stage 2 replaces the old counter with two zeros, one for
        // each item there. Stage 5 does not exist in this task, so that message changes nothing.
        w.M.ChangeTask(new OnlinChangeSolo { R = 3, A = 1, T = 2 });
        Assert.Equal("2 [0,0]", Stage(1, first));
        w.M.ChangeTask(new OnlinChangeSolo { R = 3, A = 1, T = 5 });
        Assert.Equal("2 [0,0]", Stage(1, first));
        // Stage 100 finishes a task and 0 drops it; both remove it from the accepted list, and the
        // stage is kept in Taskl. Task 9 was never accepted, so its message leaves no trace.
        w.M.ChangeTask(new OnlinChangeSolo { R = 3, A = 2, T = 100 });
        w.M.ChangeTask(new OnlinChangeSolo { R = 3, A = 3, T = 0 });
        w.M.ChangeTask(new OnlinChangeSolo { R = 3, A = 9, T = 2 });

        Assert.Equal([1], w.GD.Actask.Select(a => a.Id));
        Assert.Equal((100, 0, 0), (w.GD.Taskl[2], w.GD.Taskl[3], w.GD.Taskl[9]));
        Assert.StartsWith("甲：\n甲目标1　0/1\n", w.Tracker);
    }

    [Theory]
    [InlineData(10, null, 2)]
    [InlineData(18, null, 0)]
    [InlineData(19, Manage.EventsBoardOpenTip, null)]
    [InlineData(20, null, 1)]
    [InlineData(31, null, null)]
    [InlineData(32, Manage.DailyOpenTip, 3)]
    public void MainLineStagesShowTheirTipsAndOpenTheirGiftSlots(int stage, string? tip, int? gift)
    {
        using var w = new ProgressWorld();
        using var peer = new RawPeer();
        var side = w.Connect(peer);
        w.Define(0, "主线", Enumerable.Range(0, 40).Select(_ => new[] { ((byte)1, (short)0, 1, 100) }).ToArray());
        // Starts one stage earlier, so the message makes a single step into the tested stage.
        w.Accepted(0, stage - 1);

        w.M.ChangeTask(new OnlinChangeSolo { R = 3, A = 0, T = stage });

        Assert.Equal(stage, w.GD.Taskl[0]);
        Assert.Equal(tip, w.M.LastTip);
        var sent = ProgressWorld.Sent(w.M, side).Select(p => $"{p.Type}/{p.ID} {string.Join(",", p.Content.ToByteArray())}");
        // A null gift means that nothing at all may be sent, not just that no gift is.
        Assert.Equal(gift is int kind ? [$"6/3 {kind}"] : [], sent);
    }

    [Fact]
    public void AcceptingLoadsTheTaskFileRecordsItAndFreesTheLock()
    {
        using var w = new ProgressWorld();
        w.M.player_state = 1;

        // Both routines start before either has finished, so the second must not add the task
        // again once its load ends.
        var first = w.M.StartRoutine(w.M.AddAcceptTask(1, true));
        var second = w.M.StartRoutine(w.M.AddAcceptTask(1, true));
        w.StepUntil(() => !first.IsRunning && !second.IsRunning, "task loads");

        Assert.Equal("猎狼行动", w.M.AcceptTaskList[1].nme);
        Assert.Single(w.GD.Actask);
        Assert.Equal(1, w.GD.Taskl[1]);
        Assert.Equal("接受新任务【猎狼行动】", w.M.LastTip);
        Assert.Equal(0, w.M.player_state);
        Assert.StartsWith("猎狼行动：\n", w.Tracker);
    }

    [Fact]
    public void AMissingTaskFileIsToldAndNothingIsRecorded()
    {
        using var w = new ProgressWorld();
        w.M.player_state = 1;

        var load = w.M.StartRoutine(w.M.AddAcceptTask(2, true));
        w.StepUntil(() => !load.IsRunning, "task load");

        Assert.Equal(Manage.TaskMissingTip, w.M.LastTip);
        Assert.Empty(w.GD.Actask);
        Assert.Equal(0, w.GD.Taskl[2]);
        // Unlike a successful accept, a missing file leaves player_state at 1.
        Assert.Equal(1, w.M.player_state);
    }

    [Fact]
    public void StageOneReloadsAMissingDefinitionOnly()
    {
        using var w = new ProgressWorld();
        // The task is in the record but has no definition yet. The stage message must load one and
        // keep the counter at 4, without adding a second entry.
        var at = w.Accepted(3, 1, true, 4);

        w.M.ChangeTask(new OnlinChangeSolo { R = 3, A = 3, T = 1 });
        w.StepUntil(() => w.M.AcceptTaskList.ContainsKey(3), "task load");

        Assert.Equal("森林的秘密", w.M.AcceptTaskList[3].nme);
        Assert.Equal(1, w.GD.Taskl[3]);
        Assert.Equal([4], at.Vs);
        Assert.Single(w.GD.Actask);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(2)]
    public void ATakenOrFinishedTaskIsNotAskedFor(int stage)
    {
        using var w = new ProgressWorld();
        using var log = TestLogs.Attach();
        // Stage 100 is a finished task and 2 one in progress; both give the same tip, and no
        // request may appear in the log.
        w.GD.Taskl[4] = stage;

        w.M.NewAcceptTask(4);

        Assert.Equal(Manage.TaskTakenTip, w.M.LastTip);
        Assert.DoesNotContain("5,1", log.Infos);
    }

    /// <summary>
    /// The first row adds 9 and then 1 to achievement 0, giving 10, while achievement 1 is named
    /// only in the first call and holds 9. A parm of 2 is enough and 1 is not. A different kind or
    /// add value matches nothing.
    /// </summary>
    public static TheoryData<byte, int, int, byte, int[]> Achievements => new()
    {
        // kind, id, parm, add -> counters of achievement 0 (adds, rows 7 and 8), 1 (replaces, row 7), 2 (completed)
        { 2, 7, 3, 0, [10, 0, 9, 0] },
        { 2, 8, 2, 0, [0, 10, 0, 0] },
        { 2, 7, 1, 0, [0, 0, 0, 0] },
        { 2, 7, 3, 1, [0, 0, 0, 0] },
        { 4, 7, 3, 0, [0, 0, 0, 0] },
    };

    [Theory]
    [MemberData(nameof(Achievements))]
    public void AchievementCountersAddOrReplaceOnMatchingRowsOfOpenAchievements(byte kind, int id, int parm, byte add, int[] expected)
    {
        using var w = new ProgressWorld();
        w.M.ChengJiuList =
        [
            new CJData { type = 2, parm = 2, add = 0, ids = [7, 8] },
            new CJData { type = 2, parm = 2, add = 0, th = 1, ids = [7] },
            new CJData { type = 2, parm = 0, add = 0, ids = [7] },
        ];
        w.M.PadRecord(w.M.playerData);
        // Marks achievement 2 as completed, after PadRecord has prepared the record for the new
        // list.
        w.GD.OtherData[2].Vl[2] = 1;

        w.M.AddChengJiuJD(kind, id, parm, 9, add, [0, 1, 2]);
        w.M.AddChengJiuJD(kind, id, parm, 1, add, [0]);

        // A counter list may be missing when nothing was counted, so it reads as zeros here. The
        // check below is stricter for the completed achievement: it must have no list at all.
        int[] Counters(int key, int rows) => w.GD.CjJds.TryGetValue(key, out var c) ? [.. c.Vl] : new int[rows];
        Assert.Equal(expected, Counters(0, 2).Concat(Counters(1, 1)).Concat(Counters(2, 1)));
        Assert.False(w.GD.CjJds.ContainsKey(2));
    }
}
