using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Google.Protobuf;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;
using Dunhallow.Proto;

namespace Dunhallow.Game;

/// <summary>
/// One node of a map script: the dialogue box with its speaker, line and choices, and the results of the
/// chosen choice. Results are applied locally at once; those that change the record are reported in one
/// 10/0 message (an <see cref="Int32ArrayList"/>, one row per reporting result, in result order).
/// </summary>
public partial class EventDataSub
{
    public const string SpeakTemplate = "SpeakUI";
    public const string LeaveDungeonText = "确定离开副本吗？离开副本后副本进度将会被重置";

    /// <summary>Result kinds that give the lock to something that outlives the box: a battle, another node, a dungeon, the shop.</summary>
    private static readonly HashSet<byte> HandOverKinds = [2, 4, 9, 10];

    /// <summary>Opens the dialogue box for this node; its choices run with an empty completion action.</summary>
    public void Tigger() => Open(null);

    /// <summary>Opens the dialogue box; result 8 of a choice runs <paramref name="ua"/>.</summary>
    public void Tigger(Action ua) => Open(ua);

    private void Open(Action? ua)
    {
        var m = Manage.Instance;
        var texts = new List<string>();
        var actions = new List<Action>();
        SpeakUI? box = null;
        foreach (var choice in ChoseList)
        {
            if (ua is null && IsGatedDungeon(m, choice))
            {
                texts.Add(SpeakUI.LeaveCaption);
                actions.Add(() => m.player_state = 0);
                continue;
            }
            var c = choice;
            texts.Add(c.Resp);
            actions.Add(() =>
            {
                TiggerAdd(c, ua ?? (() => { }));
                if (box is not null && !HandsOverLock(c))
                    box.ReleaseOnClose = true;
            });
        }
        box = NewBox(m);
        box?.BeginSet(NpcName, SpeakContent, texts, actions);
    }

    /// <summary>A challenge-level dungeon entry (result 9, dungeon >= 0, challenge >= 1) to a dungeon not yet opened.</summary>
    private static bool IsGatedDungeon(Manage m, EventDataChose choice)
    {
        if (choice.ResList.Count == 0)
            return false;
        var first = choice.ResList[0];
        return first.type == 9 && first.parms.Count >= 3 && first.parms[0] >= 0 && first.parms[2] >= 1
            && !m.playerData.GD.Tzs.Contains(first.parms[0]);
    }

    /// <summary>Whether a choice leaves the lock to a battle, a dungeon, the shop or another node.</summary>
    public static bool HandsOverLock(EventDataChose choice) => choice.ResList.Any(r => HandOverKinds.Contains(r.type));

    private static SpeakUI? NewBox(Manage m)
    {
        if (!m.CommonPreList.TryGetValue(SpeakTemplate, out var template))
        {
            Log.Error("castwork 缺少模板: " + SpeakTemplate);
            ReleaseWhenIdle(null);
            return null;
        }
        try
        {
            var obj = m.Scene.Instantiate(template, m.LoadCanvasTra);
            var box = obj.GetComponent<SpeakUI>();
            if (box is null)
                Log.Error(SpeakTemplate + ": no SpeakUI on the template");
            return box;
        }
        catch (TemplateException e)
        {
            Log.Error(e.Message);
            ReleaseWhenIdle(null);
            return null;
        }
    }

    /// <summary>
    /// Frees the input lock when nothing else can give it back: no screen under the load canvas (other
    /// than <paramref name="closing"/>), no dialog and no battle.
    /// </summary>
    public static void ReleaseWhenIdle(SceneObject? closing)
    {
        var m = Manage.Instance;
        if (m.isbattle || m.ConfirmObj is { ActiveSelf: true })
            return;
        if (m.LoadCanvasTra is { } canvas
            && canvas.Children.Any(c => c != closing && !c.IsDestroying && !c.IsDestroyed))
            return;
        m.player_state = 0;
    }

    /// <summary>Runs the results of <paramref name="edc"/> in order and reports those that change the record.</summary>
    public void TiggerAdd(EventDataChose edc, Action ua)
    {
        var m = Manage.Instance;
        if (edc.ResList.Count == 0)
        {
            m.player_state = 0;
            return;
        }
        var report = new Int32ArrayList();
        foreach (var res in edc.ResList)
        {
            try
            {
                var row = Run(m, res, ua);
                if (row is not null)
                    report.Vll.Add(new Int32Array { Vl = { row } });
            }
            catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
            {
                Log.Error(string.Format(CultureInfo.InvariantCulture, "剧情结果{0}的参数无效 [{1}]: {2}",
                    res.type, string.Join(",", res.parms), e.Message));
            }
        }
        if (report.Vll.Count > 0)
            m.ServerActionStar(Messages.MapEvent.Put(report), () => { });
    }

    /// <summary>One result: its local effect, and its report row (null when it reports nothing).</summary>
    private static int[]? Run(Manage m, EventDataRes res, Action ua)
    {
        var p = res.parms;
        var gd = m.playerData.GD;
        switch (res.type)
        {
            case 0:
            {
                int item = p[0], n = p[1];
                m.OnlyChangeCuree(item, n);
                m.NewTips(string.Format(CultureInfo.InvariantCulture, n >= 1 ? "获得{0}x　{1}" : "失去了{0}x　{1}", ItemName(m, item), n));
                return [0, 0, item, n];
            }
            case 1:
                m.AddTaskItem(p[0], p[1], p[2], p[3]);
                m.player_state = 0;
                return [3, p[0], p[1], p[2], p[3]];
            case 2:
                StartBattle(m, p, ua);
                return null;
            case 3:
                m.NewAcceptTask((short)p[0]);
                m.player_state = 0;
                return null;
            case 4:
                AttributeTest(m, p);
                return null;
            case 6:
                return Befriend(m, p[0], p[1], p[2]);
            case 7:
                gd.Recips[p[0]] = true;
                m.NewTips("你学会了【" + m.MealList[p[0]].Nme + "】配方");
                return [4, p[0]];
            case 8:
                ua();
                m.player_state = 0;
                return null;
            case 9:
                Dungeon(m, p[0], p[1], p[2]);
                return null;
            case 10:
                m.player_state = 0;
                m.OpenShopUI(p[0]);
                return null;
            case 11:
                Teleport(m, p[0], p[1], p[2]);
                return null;
            case 12:
            {
                int b = p[0];
                int level = ++gd.OtherData[4].Vl[b];
                string name = m.BaseStr.TryGetValue("建筑", out var names) && b < names.Length ? names[b] : "";
                m.NewTips("【" + name + (level == 1 ? "】开放了" : "】的等级提升了"));
                return [0, 4, b, 1, 1];
            }
            case 13:
                JudgementObject(m, p);
                return null;
            case 14:
            {
                int c = p[0];
                if (++gd.OtherData[8].Vl[c] == 1)
                    m.NewTips("招募工匠【" + m.MasterList[c].Nme + "】");
                return [0, 8, c, 1, 1];
            }
            case 15:
            {
                int r = p[0];
                int eid = m.WorkRecList[r].EId;
                while (gd.MakeRecs.Count <= r)
                    gd.MakeRecs.Add(false);
                gd.MakeRecs[r] = true;
                Log.Info(eid.ToString(CultureInfo.InvariantCulture));
                m.NewTips("你学会了【" + m.EquipList[eid].Nme + "】配方");
                return [5, r];
            }
            default:
                return null;
        }
    }

    private static string ItemName(Manage m, int item) => item >= 0 && item < m.ItemList.Count ? m.ItemList[item].nme : "";

    /// <summary>Result 6: follower stars or another base value; a first star recruits the follower.</summary>
    private static int[] Befriend(Manage m, int follower, int index, int n)
    {
        var role = m.playerData.RL.Rl[follower];
        while (role.Base.Count <= index)
            role.Base.Add(0);
        string name = follower < m.RoleList.Count ? m.RoleList[follower].Nme : "";
        if (Recruit.AddBase(role, index, n))
        {
            m.JoinRoster(follower);
            m.NewTips("你结识了【" + name + "】");
        }
        else
        {
            m.NewTips("【" + name + "】获得了提升");
        }
        m.player_state = 0;
        return [2, follower, index, n];
    }

    /// <summary>
    /// Result 4: [node] opens that node; [node if all hold, node otherwise, attribute, minimum, ...] sums
    /// each attribute's base value over the lineup and opens the first node when every sum reaches its minimum.
    /// </summary>
    private static void AttributeTest(Manage m, List<int> p)
    {
        var nodes = m.MapEventList.moreevents;
        if (p.Count == 1)
        {
            nodes[p[0]].Tigger();
            return;
        }
        bool allHold = true;
        for (int i = 1; i < p.Count / 2; i++)
        {
            long sum = 0;
            foreach (int idx in m.playerData.GD.BRl.Vl)
            {
                if (idx < 0 || idx >= m.BaseRoleList.Count)
                    continue;
                m.BaseRoleList[idx].GetAttribute(out _, out _, out var baseAttr, out _, out _);
                sum += baseAttr[p[2 * i]];
            }
            allHold &= sum >= p[2 * i + 1];
        }
        nodes[allHold ? p[0] : p[1]].Tigger();
    }

    /// <summary>Result 2: a battle against parms[4..]; winning runs the completion action and opens node parms[3] when it is >= 0.</summary>
    private static void StartBattle(Manage m, List<int> p, Action ua)
    {
        int lv = p[0];
        byte layout = (byte)p[1];
        int strength = p[2], next = p[3];
        int[] ids = p.Skip(4).ToArray();
        m.player_state = 1;
        m.LoadBattle(battle =>
        {
            int map = m.playerData.GD.MapID;
            int baseLv = m.is_fb >= 0 ? m.FBLv : map >= 0 && map < m.MapList.Count ? m.MapList[map].lv : 0;
            var more = m.GetEnemyMore(strength);
            void Won()
            {
                ua();
                if (next >= 0)
                    m.MapEventList.moreevents[next].Tigger();
            }
            battle.BeginSet(ids, Math.Max(baseLv, lv), layout, Won, more[0], more[1], false, more[2], 0, 1);
        });
    }

    /// <summary>Result 9: into a dungeon at a level and challenge level, or (dungeon &lt; 0) the dialog to leave the current one.</summary>
    private static void Dungeon(Manage m, int dungeon, int level, int challenge)
    {
        if (dungeon >= 0)
        {
            m.FBHidLv = challenge;
            m.GoFB(dungeon, level);
            return;
        }
        m.NewConfirm(LeaveDungeonText, m.LeaveFB, () => m.player_state = 0);
    }

    /// <summary>Result 11: region <paramref name="region"/> of the current map, the player at (x / 10, y / 10).</summary>
    private static void Teleport(Manage m, int region, int x, int y)
    {
        var map = m.MapList[m.playerData.GD.MapID];
        m.NewRegion(map.child_area[region]);
        if (m.PlayerTra is not null)
            m.PlayerTra.Position = new Vector3(x / 10f, y / 10f, -1f);
        m.CamerToPlayer();
        m.player_state = 0;
    }

    /// <summary>
    /// Result 13 [object, mode, value], in a dungeon with that judgement object holding stages: mode 0 shows
    /// its current stage (tipping text <c>value</c> when given), 1 hides it, 2 sets its state to value.
    /// </summary>
    private static void JudgementObject(Manage m, List<int> p)
    {
        if (m.is_fb < 0)
            return;
        var obj = Judgement.Find(m, p[0]);
        if (obj is null || obj.ChildCount == 0)
            return;
        var stage = obj.GetChild(0);
        switch (p[1])
        {
            case 0:
                stage.SetActive(true);
                if (p.Count == 3)
                    m.NewTips(m.MapEventList.StrList[p[2]]);
                break;
            case 1:
                stage.SetActive(false);
                break;
            case 2:
                Judgement.SetState(stage, p[2]);
                break;
        }
    }
}
