/*
 * Draws the season panel from the player's record and lets a finished task be claimed. SJStara
 * does the drawing: level and progress, three task slots, then the challenge rows, which it
 * destroys and builds again on each run. A slot whose task can't be resolved goes to ClearTask;
 * the others get a button bound to Claim. Claim checks the record, sends the slot number to the
 * server and, in the callback, updates the record and calls SJStara again.
 */
using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Google.Protobuf;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The season journey panel of the events board: the season level, three task slots with their claim
/// (12/0, waited for; the slot replacement is the shared <see cref="Records.ClaimSeasonSlot"/>) and the list of
/// season challenges with their counters.
/// </summary>
public class SeasonDetails : Component
{
    public const int LineHeight = 80;
    public const int ListWidth = 980;
    public const string NoTask = "没有新任务啦";
    public const string NotDone = "任务还未完成！";

    public Text SJLevel = null!;
    public Slider SJExp = null!;

    /// <summary>Not used by the panel; no template binds it.</summary>
    public SceneObject? SJPF;
    /// <summary>
    /// The three slot lists run in parallel: index i is slot i in each, and a list shorter than
    /// three just leaves that part of the slot undrawn.
    /// </summary>
    public List<Image> TaskImgList = new();
    public List<Text> TaskTxtList = new();
    public List<Button> TaskBTNList = new();
    public SceneObject TJObj = null!;
    public SceneObject TJListTra = null!;

    /// <summary>The slot icon (a field sprite) and its tint, by season task kind.</summary>
    private static readonly Dictionary<int, (int Sprite, Color Tint)> Icons = new()
    {
        [0] = (100, new Color(0.8f, 0.25f, 0.25f, 1f)),
        [1] = (151, new Color(1f, 0.75f, 0.25f, 1f)),
        [2] = (152, new Color(1f, 0.85f, 0.25f, 1f)),
        [3] = (153, new Color(0.8f, 0.25f, 0.25f, 1f)),
        [4] = (154, new Color(1f, 0.75f, 0.25f, 1f)),
        [5] = (155, new Color(1f, 0.25f, 0.75f, 1f)),
        [6] = (156, new Color(0.75f, 0.75f, 0.75f, 1f)),
    };

    /// <summary>The sentence of a season task; empty for a kind the board does not know.</summary>
    public static string Describe(SaiJiItemData t)
    {
        var m = Manage.Instance;
        // Parm[0] is the task kind and the later entries depend on it; a missing entry reads as 0.
        int P(int k) => k < t.Parm.Count ? t.Parm[k] : 0;
        // The uint cast turns a negative index into a huge one, so a single comparison rejects
        // both ends: -1 becomes 4294967295 and gives "".
        static string At<T>(IReadOnlyList<T> list, int i, Func<T, string> name) => (uint)i < (uint)list.Count ? name(list[i]) : "";
        return P(0) switch
        {
            0 => "击杀" + GameEvetUI.EnemyName(P(1)),
            1 => "获取" + GameEvetUI.ItemName(P(1)),
            2 => P(1) < 0 ? "进行宴请" : "使用" + At(m.MealList, P(1), x => x.Nme) + "进行宴请",
            3 => "获取一件品质不低于" + m.GetPZStr(P(2)) + "的" +
                (P(3) > 0 && m.BaseStr.TryGetValue("特殊", out var special) && P(3) < special.Length ? special[P(3)] : "") +
                (P(1) < 0 ? "装备" : At(m.EquipList, P(1), x => x.Nme)),
            4 => "获取" + At(m.FWList, P(1), x => x.nme),
            5 => "激活" + At(m.FWResList, P(1), x => x.nme),
            6 => string.Format(CultureInfo.InvariantCulture, "观看{0}次广告", t.V),
            _ => "",
        };
    }

    /// <summary>Fills the panel from the record and shows it.</summary>
    public void SJStara()
    {
        var m = Manage.Instance;
        var gd = m.playerData.GD;
        // Each 100 points make one level: 1234 shows level 12 and 34%, and puts the slider at
        // 0.34.
        SJLevel.Value = string.Format(CultureInfo.InvariantCulture, "赛季等级：{0}/100　经验：{1}%", gd.SjExp / 100, gd.SjExp % 100);
        SJExp.SetValueWithoutNotify(gd.SjExp % 100 / 100f);

        for (int i = 0; i < 3; i++)
        {
            // A slot the record doesn't hold gets -1, which the range check below sends to
            // ClearTask.
            int index = i < gd.SjJds.Count ? Records.SeasonTaskIndex(gd.SjJds[i]) : -1;
            if (index < 0 || index >= m.SJTaskList.Count)
            {
                ClearTask(i);
                continue;
            }
            var t = m.SJTaskList[index];
            int p = Records.SeasonProgress(gd.SjJds[i]);
            int kind = t.Parm.Count > 0 ? t.Parm[0] : -1;
            if (i < TaskImgList.Count && Icons.TryGetValue(kind, out var icon))
            {
                if (m.FiedSpriteList.TryGetValue(icon.Sprite, out var sprite))
                    TaskImgList[i].Sprite = sprite;
                TaskImgList[i].Color = icon.Tint;
            }
            if (i < TaskTxtList.Count)
            {
                // The counter turns green once progress reaches the target t.V.
                string count = string.Format(CultureInfo.InvariantCulture, p < t.V ? "　{0}/{1}" : "　<color=green>{0}/{1}</color>", p, t.V);
                TaskTxtList[i].Value = Describe(t) + count + string.Format(CultureInfo.InvariantCulture, "\n奖励赛季货币x{0}", t.JL);
            }
            if (i < TaskBTNList.Count)
            {
                // The lambda needs its own copy: a for loop shares one i, which would be 3 by the
                // time a button is clicked.
                int slot = i;
                // SJStara runs again after a claim, so without this the listeners would pile up
                // and one click would send several claims.
                TaskBTNList[i].OnClick.RemoveAllListeners();
                TaskBTNList[i].OnClick.AddListener(() => Claim(slot));
            }
        }

        // ToList takes a copy, so destroying children can't disturb the collection being walked.
        foreach (var child in TJListTra.Children.ToList())
            Scene.Destroy(child);
        for (int j = 0; j < m.SJTJStr.Count; j++)
        {
            var row = m.SJTJStr[j];
            // A challenge with no counter in the record counts as 0.
            int done = j < gd.SjTz.Count ? gd.SjTz[j] : 0;
            var line = Scene.Instantiate(TJObj, TJListTra);
            line.SetActive(true);
            line.LocalPosition = new Vector3(0f, -LineHeight * j, 0f);
            // A finished challenge shows its target in place of the real count: 7 of 5 reads 5/5
            // in green.
            if (line.ChildCount > 0 && line.GetChild(0).GetComponent<Text>() is { } text)
                text.Value = done < row.V
                    ? string.Format(CultureInfo.InvariantCulture, "{0}　{1}/{2}", row.Nme, done, row.V)
                    : string.Format(CultureInfo.InvariantCulture, "<color=green>{0}　{1}/{2}</color>", row.Nme, row.V, row.V);
        }
        // The content height follows the row count, 80 per row, so 5 challenges give 400.
        if (TJListTra.GetComponent<RectTransform>() is { } rect)
            rect.SizeDelta = new Vector2(ListWidth, LineHeight * m.SJTJStr.Count);
        SceneObject.SetActive(true);
    }

    /// <summary>An empty slot: no icon, "没有新任务啦", no action.</summary>
    public void ClearTask(int i)
    {
        if (i < TaskImgList.Count)
            TaskImgList[i].Color = Color.Transparent;
        if (i < TaskTxtList.Count)
            TaskTxtList[i].Value = NoTask;
        // Drops the claim bound for an earlier task, so an empty slot can't reach Claim.
        if (i < TaskBTNList.Count)
            TaskBTNList[i].OnClick.RemoveAllListeners();
    }

    /// <summary>Claims the finished task of slot <paramref name="n"/>; the record changes only on the server's success.</summary>
    public void Claim(int n)
    {
        var m = Manage.Instance;
        var gd = m.playerData.GD;
        // Indexing by n relies on SJStara binding Claim only to slots present in SjJds; an
        // unfinished task stops here, before any request is sent.
        if (!Records.IsSeasonSlotDone(gd.SjJds[n], m.SJTaskList))
        {
            m.NewTips(NotDone);
            return;
        }
        var put = Messages.SeasonClaim.Put(new Int32Array { Vl = { n } });
        StartRoutine(m.ServerAction(put, () =>
        {
            try
            {
                Records.ClaimSeasonSlot(gd, n, m.SJTaskList);
            }
            catch (InvalidOperationException e)
            {
                Log.Error(e.Message);
            }
            // Stands outside the try, so the panel is redrawn and its buttons bound again even
            // when the slot replacement threw and was only logged.
            SJStara();
        }));
    }
}
