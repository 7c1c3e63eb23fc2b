using System.Collections;
using System.Globalization;
using System.Text;
using Dunhallow.Engine;
using Google.Protobuf;
using TestGoogleProtoBuff;
using Dunhallow.Proto;
using Dunhallow.Proto.Rules;

namespace Dunhallow.Game;

// Tasks: acceptance (waits for the server), progress events (reported without waiting, counted
// locally with draws of their own), the server's stage changes with the main line's unlocks, the
// field's task tracker, and the achievement counters. The server alone moves a task to another stage.
public partial class Manage
{
    public const string TaskFileKey = "Assets/GameData/DataSet/TaskFloor/Task_{0}.json";
    public const string TaskTakenTip = "该任务已领取";
    public const string TaskMissingTip = "任务信息未找到，请及时更新版本";
    public const string EventsBoardOpenTip = "活动界面已开启，请在更多窗口打开";
    public const string DailyOpenTip = "日常挑战已开启，请在更多窗口打开";

    /// <summary>Task stage values of <c>Taskl</c>: 100 is finished.</summary>
    public const int TaskFinished = 100;

    /// <summary>The tracker stops adding tasks once it holds more lines than this.</summary>
    public const int TrackerLines = 14;


    /// <summary>The items of stage <paramref name="stage"/> (from 1) of an accepted task, or null when unknown.</summary>
    private List<TaskItemData>? StageItems(int task, int stage)
    {
        if (AcceptTaskList is null || !AcceptTaskList.TryGetValue(task, out var data))
            return null;
        return stage >= 1 && stage <= data.pgs.Count ? data.pgs[stage - 1].items : null;
    }

    private int TaskStage(int task) => playerData.GD.Taskl[task];

    private static void ResetCounters(Accept at, int items)
    {
        at.Vs.Clear();
        for (int i = 0; i < items; i++)
            at.Vs.Add(0);
    }

    /// <summary>Adds to counter <paramref name="item"/>, growing the counters of a record that holds fewer.</summary>
    private static void AddCounter(Accept at, int item, int v)
    {
        while (at.Vs.Count <= item)
            at.Vs.Add(0);
        at.Vs[item] += v;
    }

    /// <summary>
    /// A task event: one report 5/0 [kind, id, amount] per accepted task item of that kind and id
    /// that wins its draw, then the local count with draws of its own. Tasks whose definition is not
    /// loaded are skipped.
    /// </summary>
    public void AddTaskItem(byte type, int id, int v)
    {
        foreach (var (_, _, item) in MatchingItems(type, id))
        {
            if (Scene.Random.Range(0, 100) < item.hit)
                GetNet(Messages.TaskEvent.Put(new Int32Array { Vl = { type, id, v } }));
        }
        OnlyAddTaskItem(type, id, v);
    }

    /// <summary>The local half of a task event: each matching item that wins its draw counts <paramref name="v"/>.</summary>
    public void OnlyAddTaskItem(byte type, int id, int v)
    {
        bool track = false;
        foreach (var (at, index, item) in MatchingItems(type, id))
        {
            if (Scene.Random.Range(0, 100) >= item.hit)
                continue;
            AddCounter(at, index, v);
            track |= at.Istrack;
        }
        if (track)
            SetTaskTrack();
    }

    /// <summary>From the last accepted task to the first, each current-stage item of kind and id.</summary>
    private List<(Accept At, int Index, TaskItemData Item)> MatchingItems(byte type, int id)
    {
        var found = new List<(Accept, int, TaskItemData)>();
        var accepted = playerData.GD.Actask;
        for (int k = accepted.Count - 1; k >= 0; k--)
        {
            var at = accepted[k];
            var items = StageItems(at.Id, TaskStage(at.Id));
            if (items is null)
                continue;
            for (int j = 0; j < items.Count; j++)
            {
                if (items[j].type == type && items[j].id == id)
                    found.Add((at, j, items[j]));
            }
        }
        return found;
    }

    /// <summary>
    /// Direct progress of item <paramref name="item"/> of stage index <paramref name="pg"/> (from 0) of
    /// task <paramref name="id"/>, reported as 5/1 [id, pg, item, v]; nothing when the stage does not match.
    /// </summary>
    public void AddTaskItem(int id, int pg, int item, int v)
    {
        bool track = false;
        foreach (var at in playerData.GD.Actask)
        {
            if (at.Id != id || TaskStage(id) != pg + 1 || item < 0)
                continue;
            GetNet(Messages.TaskProgress.Put(new Int32Array { Vl = { id, pg, item, v } }));
            AddCounter(at, item, v);
            track |= at.Istrack;
        }
        if (track)
            SetTaskTrack();
    }

    /// <summary>The local half of the item form, without the report.</summary>
    public void OnlyAddTaskItem(int id, int pg, int item, int v)
    {
        bool track = false;
        foreach (var at in playerData.GD.Actask)
        {
            if (at.Id != id || TaskStage(id) != pg + 1 || item < 0)
                continue;
            AddCounter(at, item, v);
            track |= at.Istrack;
        }
        if (track)
            SetTaskTrack();
    }

    /// <summary>Asks the server to accept task <paramref name="id"/>; on success its definition is loaded and recorded.</summary>
    public void NewAcceptTask(int id)
    {
        if (playerData.GD.Taskl[id] > 0)
        {
            NewTips(TaskTakenTip);
            return;
        }
        var put = Messages.TaskAccept.Put(new Int32Array { Vl = { id } });
        ServerActionStar(put, () => StartRoutine(AddAcceptTask(id, true)));
    }

    /// <summary>
    /// Loads the definition of task <paramref name="id"/> into <see cref="AcceptTaskList"/>; with
    /// <paramref name="newtask"/> a task not yet taken is recorded, tracked, announced, and the input lock freed.
    /// </summary>
    public IEnumerator AddAcceptTask(int id, bool newtask)
    {
        string key = string.Format(CultureInfo.InvariantCulture, TaskFileKey, id);
        var load = Scene.Assets.Load<TextAsset>(key);
        yield return load;
        try
        {
            if (!load.Succeeded || load.Result is null)
            {
                TaskMissing(key, load.Error);
                yield break;
            }
            AcceptTaskList ??= new Dictionary<int, TaskData>();
            if (!AcceptTaskList.ContainsKey(id))
            {
                TaskData? data;
                try
                {
                    data = DataJson.Parse<AllTaskDatas>(load.Result.Text, key).alletasks.FirstOrDefault();
                }
                catch (DataFileException e)
                {
                    TaskMissing(key, e.Message);
                    yield break;
                }
                if (data is null)
                {
                    TaskMissing(key, "no task in the file");
                    yield break;
                }
                AcceptTaskList[id] = data;
            }
            if (newtask && playerData.GD.Taskl[id] <= 0)
            {
                AcceptTask(id);
                SetTaskTrack();
                NewTips("接受新任务【" + AcceptTaskList[id].nme + "】");
                player_state = 0;
            }
            Log.Info("任务信息加载完成");
        }
        finally
        {
            load.Release();
        }
    }

    private void TaskMissing(string key, string? why)
    {
        NewTips(TaskMissingTip);
        Log.Info("任务信息未找到");
        Log.Error(key + ": " + why);
    }

    /// <summary>Records newly accepted task <paramref name="id"/> at stage 1; tracked while fewer than three are.</summary>
    public void AcceptTask(int id)
    {
        var gd = playerData.GD;
        int tracked = 0;
        foreach (var e in gd.Actask)
        {
            if (e.Id == id)
                return;
            if (e.Istrack)
                tracked++;
        }
        var at = new Accept { Id = id, Istrack = tracked < Limits.TrackedTasks };
        gd.Taskl[id] = 1;
        ResetCounters(at, StageItems(id, 1)?.Count ?? 0);
        gd.Actask.Add(at);
    }

    /// <summary>Moves accepted task <paramref name="id"/> to stage <paramref name="pg"/> locally.</summary>
    public void NextTaskProgress(int id, int pg, Accept at)
    {
        if (AcceptTaskList is null || !AcceptTaskList.TryGetValue(id, out var data))
            return;
        if (playerData.GD.Taskl[id] >= data.pgs.Count || pg < 1 || pg > data.pgs.Count)
            return;
        playerData.GD.Taskl[id] = pg;
        ResetCounters(at, data.pgs[pg - 1].items.Count);
    }

    /// <summary>
    /// One server task change {a task, t new stage}: stage 1 reloads the definition, 0 gives the task up,
    /// 100 or more finishes it, 2 to 99 moves it on (with the main line's unlocks). Only accepted tasks change.
    /// </summary>
    public void ChangeTask(OnlinChangeSolo occ)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0},{1},{2}", occ.A, occ.T, occ.V));
        if (playerData?.GD is not { } gd)
            return;
        int index = -1;
        for (int k = gd.Actask.Count - 1; k >= 0; k--)
        {
            if (gd.Actask[k].Id == occ.A)
            {
                index = k;
                break;
            }
        }
        if (index < 0)
            return;
        var at = gd.Actask[index];
        int t = occ.T;
        if (t == 1)
        {
            StartRoutine(AddAcceptTask(occ.A, true));
        }
        else if (t == 0)
        {
            gd.Actask.RemoveAt(index);
            gd.Taskl[occ.A] = 0;
        }
        else if (t >= TaskFinished)
        {
            gd.Taskl[occ.A] = TaskFinished;
            gd.Actask.RemoveAt(index);
        }
        else if (t < 0)
        {
            // not a stage: nothing changes
        }
        else if (AcceptTaskList is not null && AcceptTaskList.TryGetValue(occ.A, out var data))
        {
            if (data.pgs.Count >= t)
            {
                gd.Taskl[occ.A] = t;
                ResetCounters(at, data.pgs[t - 1].items.Count);
                if (occ.A == 0)
                    MainLineUnlock(t);
            }
        }
        else
        {
            // The definition is still loading: take the stage; the counters grow as progress comes.
            gd.Taskl[occ.A] = t;
            at.Vs.Clear();
            StartRoutine(AddAcceptTask(occ.A, false));
            if (occ.A == 0)
                MainLineUnlock(t);
        }
        SetTaskTrack();
    }

    /// <summary>What reaching a stage of the main line opens.</summary>
    private void MainLineUnlock(int stage)
    {
        switch (stage)
        {
            case 10:
                AddGift(2);
                break;
            case 18:
                AddGift(0);
                break;
            case 19:
                NewTips(EventsBoardOpenTip);
                break;
            case 20:
                AddGift(1);
                break;
            case 32:
                NewTips(DailyOpenTip);
                AddGift(3);
                break;
        }
    }

    /// <summary>The tracker text: each tracked task's name and its current items, reached ones green.</summary>
    public void SetTaskTrack()
    {
        var text = new StringBuilder();
        int lines = 0;
        foreach (var at in playerData.GD.Actask)
        {
            if (at.Istrack && AcceptTaskList is not null && AcceptTaskList.TryGetValue(at.Id, out var data))
            {
                text.Append(data.nme).Append("：\n");
                var items = StageItems(at.Id, TaskStage(at.Id)) ?? [];
                for (int j = 0; j < items.Count; j++)
                {
                    int count = j < at.Vs.Count ? at.Vs[j] : 0;
                    string format = count >= items[j].v ? "<color=green>{0}　{1}/{2}</color>\n" : "{0}　{1}/{2}\n";
                    text.AppendFormat(CultureInfo.InvariantCulture, format, items[j].ms, count, items[j].v);
                }
                lines += 1 + items.Count;
            }
            if (lines > TrackerLines)
                break;
        }
        if (TaskTrackTxt is not null)
            TaskTrackTxt.Value = text.ToString();
    }

    /// <summary>
    /// Achievement progress: for each not completed achievement of <paramref name="nids"/>, each condition
    /// row that fits kind, sub-kind, parameter and id sets (<c>th</c> set) or adds to its counter.
    /// </summary>
    public void AddChengJiuJD(byte type, int id, int parm, int v, byte add, List<int> nids)
    {
        var gd = playerData.GD;
        var done = gd.OtherData[2].Vl;
        foreach (int key in nids)
        {
            if (key < 0 || key >= ChengJiuList.Count || (key < done.Count && done[key] != 0))
                continue;
            var cj = ChengJiuList[key];
            if (cj.ids.Count == 0)
                continue;
            for (int r = 0; r < cj.ids.Count; r++)
            {
                if (cj.type != type || cj.add != add || parm < cj.parm || cj.ids[r] != id)
                    continue;
                if (!gd.CjJds.TryGetValue(key, out var counters))
                {
                    counters = new Int32Array();
                    gd.CjJds[key] = counters;
                }
                while (counters.Vl.Count < cj.ids.Count)
                    counters.Vl.Add(0);
                if (cj.th != 0)
                    counters.Vl[r] = v;
                else
                    counters.Vl[r] += v;
            }
        }
    }
}
