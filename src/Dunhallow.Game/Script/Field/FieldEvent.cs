using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>
/// A field event: what happens when the player walks into it (tag "Tigger"), taps its marker
/// (<see cref="FieldEventUI"/>, layer 9) or presses a button bound to <see cref="BTN_OnClick"/>.
/// <see cref="FindEvent"/> runs it by <see cref="type"/>; its result tells the walk whether the player may
/// go on. Kinds that take the input lock give it back on every path that does not hand it to something
/// that outlives them (a dialog, a script, a battle, a screen, the dungeon entry).
/// </summary>
public partial class FieldEvent : Component
{
    /// <summary>The kinds of field event.</summary>
    public enum EventType
    {
        地图切换 = 0,
        对话事件 = 1,
        对战 = 2,
        资源 = 3,
        加载场景 = 4,
        特定事件 = 5,
        副本事件 = 6,
        区域跳转 = 7,
        任务事件 = 8,
        进入子区域 = 9,
        打开商店 = 10,
        检查点 = 11,
        世界BOSS = 12,
        副本条件触发 = 13,
    }

    public const string NoFighterTip = "请设置出战追随者";
    public const string RuinTip = "这里还是一片废墟";
    public const string WorldBossKey = WorldBossUI.Key;
    public const string JudgementContainer = "判定事件";

    public EventType type;
    public int ID;
    public int Lv;

    /// <summary>Strength class of an enemy, trade of a gathering spot.</summary>
    public byte et;

    public int[] ids = [];

    /// <summary>Runs the event by its kind; false when the player must stay where he is.</summary>
    public virtual bool FindEvent()
    {
        var m = Manage.Instance;
        var before = m.player_state;
        try
        {
            return Dispatch(m);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            // Content that does not fit (an index beyond a table): nothing happens and the lock is as it was.
            Log.Error(string.Format(CultureInfo.InvariantCulture, "野外事件参数无效 {0} type {1} ID {2} [{3}]: {4}",
                SceneObject.HierarchyPath, (int)type, ID, string.Join(",", ids), e.Message));
            m.player_state = before;
            return false;
        }
    }

    /// <summary>Runs the event (bound to buttons of layout templates).</summary>
    public void BTN_OnClick() => FindEvent();

    private bool Dispatch(Manage m)
    {
        var gd = m.playerData.GD;
        switch (type)
        {
            case EventType.地图切换:
                if (ids.Length > 0)
                {
                    int s = EventJudge.Stage(gd, ids[0]);
                    if (s < ids[1])
                    {
                        string text = m.MapEventList.StrList[ids[2]];
                        Lock(m);
                        m.NewConfirm(text, () => m.player_state = 0, () => m.player_state = 0);
                        return false;
                    }
                    if (s == ids[1] && ids[3] >= 0)
                    {
                        PlayScript(m, ids[3]);
                        return false;
                    }
                }
                if (gd.MapID != ID)
                    m.LoadNewMap(ID);
                return true;
            case EventType.对话事件:
                m.MapEventList.allevents[ID].Tigger();
                return true;
            case EventType.对战:
                if (!HasFighter(m))
                {
                    m.NewTips(NoFighterTip);
                    return false;
                }
                Lock(m);
                Trigger();
                return false;
            case EventType.资源:
                Lock(m);
                StartRoutine("InAction", InAction(Gain));
                return true;
            case EventType.加载场景:
                OpenBuilding(m);
                return true;
            case EventType.特定事件:
                PlayScript(m, ID);
                return true;
            case EventType.副本事件:
            {
                var node = m.MapEventList.moreevents[ids.Length > 0 ? ids[ID] : ID];
                var parent = SceneObject.Parent;
                node.Tigger(() => parent?.SetActive(false));
                return true;
            }
            case EventType.区域跳转:
                DungeonDoor(m);
                return true;
            case EventType.任务事件:
                return true;
            case EventType.进入子区域:
                if (ids.Length > 0 && EventJudge.Stage(gd, ids[0]) < ids[1])
                {
                    PlayScript(m, ids[2]);
                    return false;
                }
                m.NewRegion(CurrentMap(m).child_area[ID]);
                return true;
            case EventType.打开商店:
                m.OpenShopUI(ID);
                return true;
            case EventType.检查点:
                return Checkpoint(m);
            case EventType.世界BOSS:
                OpenWorldBoss(m);
                return true;
            case EventType.副本条件触发:
                return DungeonCondition(m);
            default:
                return true;
        }
    }

    private static void Lock(Manage m) => m.player_state = 1;

    /// <summary>Takes the lock and plays script <paramref name="index"/>; the script's results give it back.</summary>
    private static void PlayScript(Manage m, int index)
    {
        var script = m.MapEventList.allevents[index];
        Lock(m);
        script.Tigger();
    }

    private static MapData CurrentMap(Manage m) => m.MapList[m.playerData.GD.MapID];

    /// <summary>Whether the lineup holds a follower that has not fallen.</summary>
    public static bool HasFighter(Manage m)
    {
        foreach (int idx in m.playerData.GD.BRl.Vl)
        {
            if (idx >= 0 && idx < m.BaseRoleList.Count && !m.BaseRoleList[idx].die)
                return true;
        }
        return false;
    }

    /// <summary>A built building opens its screen: the template named after this event's parent plus "UI".</summary>
    private void OpenBuilding(Manage m)
    {
        var levels = m.playerData.GD.OtherData[4].Vl;
        if (ID < 0 || ID >= levels.Count || levels[ID] == 0)
        {
            m.NewTips(RuinTip);
            return;
        }
        Lock(m);
        m.OpenJM(Manage.LoadCastworkPrefix + (SceneObject.Parent?.Name ?? "") + "UI.castwork");
    }

    /// <summary>
    /// A dungeon door: into dungeon <see cref="ID"/> at level index ids[0], or (ID &lt; 0) the dialog that
    /// leaves the current dungeon for its entrance, entering region ids[2] when it is given.
    /// </summary>
    private void DungeonDoor(Manage m)
    {
        if (ID >= 0)
        {
            int level = ids[0];
            Lock(m);
            m.FBHidLv = 0;
            m.GoFB(ID, level);
            return;
        }
        Lock(m);
        m.NewConfirm(EventDataSub.LeaveDungeonText, () =>
        {
            var map = CurrentMap(m);
            m.LeaveFB();
            if (ids.Length >= 3)
                m.NewRegion(map.child_area[ids[2]]);
        }, () => m.player_state = 0);
    }

    /// <summary>A checkpoint plays its script only when every (task, stage) pair of <see cref="ids"/> holds.</summary>
    private bool Checkpoint(Manage m)
    {
        var gd = m.playerData.GD;
        if (ids.Length >= 2 && EventJudge.Stage(gd, ids[0]) != ids[1])
            return true;
        for (int k = 2; k + 1 < ids.Length; k += 2)
        {
            if (EventJudge.Stage(gd, ids[k]) < ids[k + 1])
                return true;
        }
        PlayScript(m, ID);
        return false;
    }

    /// <summary>The world-boss screen for boss <see cref="ID"/>, behind the wait panel while it loads.</summary>
    private void OpenWorldBoss(Manage m)
    {
        Lock(m);
        WorldBossUI.Open(ID, null);
    }

    /// <summary>
    /// A dungeon condition: the judgement objects at child positions ids[1..] of the container three
    /// levels up. The first whose state is 0 fails the condition (node <see cref="ID"/>, or nothing when
    /// ID &lt; 0); when none is 0 node ids[0] plays. The node's completion hands this event's own
    /// judgement object over to its next stage.
    /// </summary>
    private bool DungeonCondition(Manage m)
    {
        var container = SceneObject.Parent?.Parent?.Parent;
        int node = ids[0];
        for (int k = 1; k < ids.Length; k++)
        {
            if (container is null)
                throw new ArgumentOutOfRangeException(nameof(ids), "a dungeon condition stands three levels below its switches");
            var judged = container.GetChild(ids[k]);
            if (StateOf(judged) == 0)
            {
                if (ID < 0)
                    return false;
                node = ID;
                break;
            }
        }
        var stage = SceneObject.Parent;
        var own = stage?.Parent;
        m.MapEventList.moreevents[node].Tigger(() =>
        {
            if (own is not null && stage is not null && own.ChildCount >= 2)
            {
                own.GetChild(1).SetActive(true);
                Scene.Destroy(stage);
            }
        });
        return true;
    }

    /// <summary>The state of a judgement object: the id of its current stage's marker (0 without one).</summary>
    public static int StateOf(SceneObject judged) => Marker(judged)?.ID ?? 0;

    /// <summary>Sets the state of a judgement object (the id of its current stage's marker).</summary>
    public static void SetStateOf(SceneObject judged, int value)
    {
        if (Marker(judged) is { } marker)
            marker.ID = value;
    }

    private static FieldEvent? Marker(SceneObject judged)
    {
        if (judged.ChildCount == 0)
            return null;
        var stage = judged.GetChild(0);
        return stage.ChildCount > 0 ? stage.GetChild(0).GetComponent<FieldEvent>() : null;
    }

    /// <summary>The enemy's alert: it swells, waits for the map to be loaded, then its battle starts.</summary>
    public void Trigger() => StartRoutine("TriggerAnmi", TriggerAnmi());

    private IEnumerator TriggerAnmi()
    {
        var obj = SceneObject;
        while (obj.LocalScale.X < 0.12f)
        {
            obj.LocalScale += new Vector3(0.3f * Clock.DeltaTime);
            yield return null;
        }
        while (!Manage.Instance.loadmapok)
            yield return null;
        obj.LocalScale = new Vector3(0.1f);
        TriggerEvent();
    }

    /// <summary>The enemy's battle at its level raised to the place's level; a win removes the enemy.</summary>
    public virtual void TriggerEvent()
    {
        var m = Manage.Instance;
        m.LoadBattle(battle =>
        {
            Lv = Math.Max(m.BaseLevel(), Lv);
            var more = m.GetEnemyMore(et);
            var obj = SceneObject;
            battle.BeginSet(ids, Lv, (byte)ID, () => Scene.Destroy(obj), more[0], more[1], false, more[2], 0, 1);
        });
    }
}
