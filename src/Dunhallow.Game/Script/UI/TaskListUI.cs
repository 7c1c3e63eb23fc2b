/*
 * Builds one row per accepted task when the component starts, then lets the player read, track or
 * abandon them. Clicking a row fills the shared details text and rebinds the two shared buttons to
 * that task, so both act on the last task shown. Tracking only flips a flag on the accepted task,
 * while abandoning passes a busy check, a main-line check, a confirmation and a server request
 * before the row and the record change. The row list mirrors the screen: entry k sits k row
 * heights below the top.
 */
using System.Globalization;
using System.Text;
using Dunhallow.Engine;
using Dunhallow.Proto;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The task list: a row per accepted task (common row "NomalBTN": child 0 the name, child 1 the tracked
/// mark), the details of the task clicked last, the local track toggle and abandoning after the server
/// agrees (5/2). The field's tracker is rebuilt when the screen closes.
/// </summary>
public class TaskListUI : Component
{
    public const string RowTemplate = "NomalBTN";
    public const float RowHeight = 110f;
    public const string BusyTip = "太快了，再等等吧";
    public const string MainLineTip = "该任务不可放弃！";
    public const string ConfirmText = "确定要放弃该任务吗？";

    public SceneObject TaskList = null!;
    public Text TaskContent = null!;
    public Button TrackBTN = null!;
    public Button FQBTN = null!;

    private readonly List<(Accept Task, SceneObject Row)> rows = new();

    /// <summary>The rows in order, with their accepted tasks.</summary>
    public IReadOnlyList<(Accept Task, SceneObject Row)> Rows => rows;

    protected override void Start() => BuildRows();

    private void BuildRows()
    {
        var m = Manage.Instance;
        var tasks = m.playerData.GD.Actask;
        // Set before the template lookup, so the content height follows the task count even when
        // no row can be built.
        SetHeight(tasks.Count);
        if (!m.CommonPreList.TryGetValue(RowTemplate, out var template))
        {
            Log.Error("castwork 缺少模板: " + RowTemplate);
            return;
        }
        foreach (var at in tasks)
        {
            var row = Scene.Instantiate(template, TaskList);
            // The row joins the list only below, so the count is still its own index: the third
            // row lands at -220.
            row.LocalPosition = new Vector3(0f, -RowHeight * rows.Count, 0f);
            // A task without a loaded definition still gets a row, with a blank name; clicking it
            // does nothing because ShowTask returns early.
            if (row.ChildCount > 0 && row.GetChild(0).GetComponent<Text>() is { } name)
                name.Value = Definition(at)?.nme ?? "";
            if (row.ChildCount > 1)
                row.GetChild(1).SetActive(at.Istrack);
            row.GetComponent<Button>()?.OnClick.AddListener(() => ShowTask(at));
            rows.Add((at, row));
        }
    }

    private void SetHeight(int count)
    {
        if (TaskList.GetComponent<RectTransform>() is { } rect)
            rect.SizeDelta = new Vector2(0f, count * RowHeight);
    }

    private static TaskData? Definition(Accept at) =>
        Manage.Instance.AcceptTaskList is { } list && list.TryGetValue(at.Id, out var data) ? data : null;

    /// <summary>The details of task <paramref name="at"/>: finished stages grey, the current one with its counters.</summary>
    public static string Details(TaskData data, int stage, Accept at)
    {
        var sb = new StringBuilder(data.nme).Append('\n');
        // Stages count from 1: at stage 3 the entries 0 and 1 turn grey and entry 2 is current. A
        // stage past the end greys them all and shows no counters; stage 0 leaves just the name.
        for (int s = 1; s < stage && s <= data.pgs.Count; s++)
            sb.Append("\n<color=#999999>").Append(data.pgs[s - 1].ms).Append("</color>\n");
        if (stage >= 1 && stage <= data.pgs.Count)
        {
            var current = data.pgs[stage - 1];
            sb.Append('\n').Append(current.ms).Append('\n');
            for (int j = 0; j < current.items.Count; j++)
            {
                var item = current.items[j];
                // A counter the task does not hold yet reads as 0.
                int count = j < at.Vs.Count ? at.Vs[j] : 0;
                // Reaching the target turns the line green, so 3/3 is green and 2/3 plain. The
                // item text goes in as an argument, so braces inside it are not parsed as
                // placeholders.
                string format = count >= item.v ? "\n<color=green>{0}　{1}/{2}</color>" : "\n{0}　{1}/{2}";
                sb.AppendFormat(CultureInfo.InvariantCulture, format, item.ms, count, item.v);
            }
        }
        return sb.ToString();
    }

    /// <summary>Shows task <paramref name="at"/> and points both buttons at it.</summary>
    public void ShowTask(Accept at)
    {
        var m = Manage.Instance;
        if (Definition(at) is not { } data)
            return;
        // The stage comes from a list indexed by task id, not by row.
        TaskContent.Value = Details(data, m.playerData.GD.Taskl[at.Id], at);
        ShowTrack(at.Istrack);
        // Without clearing first, one press would also act on tasks shown earlier.
        TrackBTN.OnClick.RemoveAllListeners();
        TrackBTN.OnClick.AddListener(() => Track(at));
        FQBTN.OnClick.RemoveAllListeners();
        FQBTN.OnClick.AddListener(() => Abandon(at, data));
    }

    private void ShowTrack(bool on)
    {
        if (TrackBTN.SceneObject.GetComponent<Image>() is { } img)
            img.Color = new Color(1f, 1f, 1f, on ? 1f : 0.3f);
    }

    /// <summary>Tracks or untracks <paramref name="at"/> locally; the field tracker follows on closing.</summary>
    public void Track(Accept at)
    {
        at.Istrack = !at.Istrack;
        int i = rows.FindIndex(r => r.Task == at);
        if (i >= 0 && rows[i].Row.ChildCount > 1)
            rows[i].Row.GetChild(1).SetActive(at.Istrack);
        ShowTrack(at.Istrack);
    }

    private void Abandon(Accept at, TaskData data)
    {
        var m = Manage.Instance;
        if (m.netjg == 4)
        {
            m.NewTips(BusyTip);
            return;
        }
        Log.Info(at.Id.ToString(CultureInfo.InvariantCulture));
        if (data.zx)
        {
            m.NewTips(MainLineTip);
            return;
        }
        // The request is built only on confirmation, and local state changes only in its callback.
        m.NewConfirm(ConfirmText, () =>
        {
            var put = Messages.TaskAbandon.Put(new Int32Array { Vl = { at.Id } });
            m.ServerActionStar(put, () => Abandoned(at));
        });
    }

    private void Abandoned(Accept at)
    {
        // The buttons still hold the abandoned task, so they are unbound until another row is
        // clicked.
        TrackBTN.OnClick.RemoveAllListeners();
        FQBTN.OnClick.RemoveAllListeners();
        int i = rows.FindIndex(r => r.Task == at);
        if (i >= 0)
        {
            Scene.Destroy(rows[i].Row);
            rows.RemoveAt(i);
        }
        // Closes the gap: with the middle of three rows gone, the last moves from -220 to -110.
        for (int k = 0; k < rows.Count; k++)
            rows[k].Row.LocalPosition = new Vector3(0f, -RowHeight * k, 0f);
        SetHeight(rows.Count);
        FangQi_BTN(at);
    }

    /// <summary>Removes task <paramref name="ac"/> from the record and the loaded definitions.</summary>
    public void FangQi_BTN(Accept ac)
    {
        var m = Manage.Instance;
        var gd = m.playerData.GD;
        gd.Actask.Remove(ac);
        // Zeroed rather than removed, since removal would shift the stage of every higher task id.
        if (ac.Id >= 0 && ac.Id < gd.Taskl.Count)
            gd.Taskl[ac.Id] = 0;
        m.AcceptTaskList?.Remove(ac.Id);
    }

    /// <summary>Rebuilds the field tracker and closes the screen.</summary>
    public void Back_BTN()
    {
        var m = Manage.Instance;
        m.SetTaskTrack();
        m.ObjBack(SceneObject);
    }
}
