using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Google.Protobuf;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;
using Dunhallow.Proto;

namespace Dunhallow.Game;

// The end of a battle: the world boss reports its damage, a win reports to the server and waits for the
// settlement in the loot summary, a loss shows its dialog; each way leads back to the field.
public partial class Battle
{
    public const string WorldBossFormat = "你奋勇拼杀，对【{0}】造成了{1}点伤害";
    public const string LoseText = "你失败了，你的追随者拼死将你护送了出去！";
    public const string ParseFailText = "数据解析错误，请联系管理员!";
    public const string SettleFailTip = "数据错误，请及时更新版本";
    public const string SpoilsName = "SpoilsUI";
    public const string FollowUpName = "Tigger事件";

    /// <summary>The loot summary opened by a win, while it exists.</summary>
    public SpoilsUI? Spoils { get; private set; }

    /// <summary>The end routine, started once by <see cref="Back_BTN"/>.</summary>
    public IEnumerator BackAnmi(bool win)
    {
        var m = Manage.Instance;
        isDown = false;
        ClearArrow();
        var oc = new OnlinChane();
        foreach (var layer in new[] { EffectTra, BattleNMEs, RoleListTra, EnemyTra })
        {
            if (layer is null)
                continue;
            foreach (var child in layer.Children.ToList())
                Scene.Destroy(child);
        }

        var gd = m.playerData?.GD;
        var nids = new List<int>();
        if (gd is not null)
        {
            if ((uint)gd.MapID < (uint)m.MapList.Count)
                nids.AddRange(m.MapList[gd.MapID].cj_list);
            nids.AddRange(gd.Cjs);
        }

        if (worldboss)
        {
            yield return Routine.Seconds(0.5f);
            WorldBossEnd(m, nids);
            yield break;
        }

        if (!win)
        {
            m.NewConfirm(LoseText, Loser, Loser);
            yield break;
        }

        UA?.Invoke();
        int code = ChallengeCode(TJLv, BattleLv, JY);
        More = Math.Max(More, 1);
        var report = new BattleToServers { Lv = BattleLv, TjLv = code, MinAfx = Minafx, More = More };
        report.Ids.AddRange(IDS);
        report.Tjs.AddRange(Tjs);
        foreach (var raw in IDS)
        {
            int id = (short)raw;
            m.OnlyAddTaskItem(2, id, 1);
            m.AddChengJiuJD(2, id, code, 1, 0, nids);
            for (int k = 0; k < 5; k++)
            {
                if (k == 4)
                    m.AddChengJiuJD(2, id, code, Tjs[4], 5, nids);
                else if (Tjs[k] == 0)
                    m.AddChengJiuJD(2, id, code, 1, (byte)(k + 1), nids);
            }
        }

        if (TJLv >= 1 && JY && gd is not null)
            EliteSeasonStep(m, gd);

        m.XianShi(m.PlanCG);
        m.jszt = 4;
        bool linked = m.online;
        m.GetNet(Messages.BattleReport.Put(report));
        Spoils = OpenSpoils(m);
        float t = 0;
        int dots = 2;
        // A link that drops while the report is out never brings its settlement: the wait ends as a failure.
        while (m.jszt == 4 && (!linked || m.online))
        {
            t += Clock.DeltaTime;
            if (t > 0.5f)
            {
                if (Spoils?.MS is { } ms)
                    ms.Value = "结算中" + new string('.', dots);
                dots = (dots + 1) % 4;
                t = 0;
            }

            yield return null;
        }

        if (m.jszt != 0)
        {
            m.NewTips(SettleFailTip);
            // Nothing to list, but closing the summary still leads back to the field.
            if (Spoils is not null)
                Spoils.FailSet(OverBatter);
            else
                OverBatter();
        }
        else
        {
            try
            {
                oc = OnlinChane.Parser.ParseFrom(m.ServerJSPut?.Content ?? ByteString.Empty);
            }
            catch (InvalidProtocolBufferException)
            {
                m.NewConfirm(ParseFailText, () => { });
                oc = new OnlinChane();
            }

            if (Spoils is not null)
                Spoils.BeginSet(OverBatter, oc, oc.Zt, Minafx);
            else
                OverBatter();
            m.ServerJSPut = new Put();
        }

        m.YinCang(m.PlanCG);
        FollowUp(m);
    }

    /// <summary>The report's challenge code: 1 for a level-30 fight, 2 with a challenge level, 3 for an elite one.</summary>
    public static int ChallengeCode(int tjLv, int lv, bool elite) => tjLv < 1 ? (lv == 30 ? 1 : 0) : (elite ? 3 : 2);

    private void WorldBossEnd(Manage m, List<int> nids)
    {
        var boss = EEALL.Count > 0 ? EEALL[0] : null;
        int id = boss?.ID ?? (IDS.Length > 0 ? IDS[0] : 0);
        int d = boss is null ? 0 : (int)Math.Min(int.MaxValue, Math.Ceiling(boss.BaseAttribute[1] - boss.HpNow));
        var gd = m.playerData?.GD;
        if (gd is not null)
            gd.Wb = Math.Max(gd.Wb, d);
        var body = new Int32Array();
        body.Vl.AddRange([d, id]);
        m.GetNet(Messages.WorldBossDamage.Put(body));
        m.AddChengJiuJD(4, id, 0, d, 0, nids);
        string name = (uint)id < (uint)m.EnemyList.Count ? m.EnemyList[id].name : "";
        m.NewConfirm(string.Format(CultureInfo.InvariantCulture, WorldBossFormat, name, d), OverBatter, OverBatter);
    }

    /// <summary>An elite win counts once for the first season challenge of kind 7, reported without waiting.</summary>
    private static void EliteSeasonStep(Manage m, GameData gd)
    {
        for (int i = 0; i < m.SJTJStr.Count; i++)
        {
            if (m.SJTJStr[i].Parm.Count == 0 || m.SJTJStr[i].Parm[0] != 7)
                continue;
            while (gd.SjTz.Count <= i)
                gd.SjTz.Add(0);
            gd.SjTz[i] += 1;
            var body = new Int32Array();
            body.Vl.Add(i);
            m.GetNet(Messages.SeasonChallengeCount.Put(body));
            return;
        }
    }

    private SpoilsUI? OpenSpoils(Manage m)
    {
        if (!m.CommonPreList.TryGetValue(SpoilsName, out var template) || TryInstantiate(template, m.LoadCanvasTra) is not { } o)
        {
            Log.Error("castwork 缺少模板: " + SpoilsName);
            return null;
        }

        var spoils = o.GetComponent<SpoilsUI>();
        spoils?.Open();
        if (spoils?.MS is { } ms)
            ms.Value = SpoilsUI.Waiting;
        return spoils;
    }

    /// <summary>
    /// The follow-up encounter: the first row of the enemies' follow-up lists whose chance comes up
    /// (in slot order, row order) leaves one enemy event where the player stands.
    /// </summary>
    private void FollowUp(Manage m)
    {
        foreach (var raw in IDS)
        {
            if ((uint)raw >= (uint)m.EnemyList.Count)
                continue;
            foreach (var row in m.EnemyList[raw].bos)
            {
                if (row.Count < 3)
                    continue;
                if (Scene.Random.Range(0, 100) >= row[0])
                    continue;
                LeaveFollowUp(m, row);
                return;
            }
        }
    }

    /// <summary>The follow-up's enemy event (kind 2) from the walk-in event template, at the player's position.</summary>
    private void LeaveFollowUp(Manage m, List<int> row)
    {
        if (!m.CommonPreList.TryGetValue(FollowUpName, out var template))
        {
            Log.Error("castwork 缺少模板: " + FollowUpName);
            return;
        }

        var o = Scene.Instantiate(template, SceneObject.Parent);
        if (m.PlayerTra is not null)
            o.Position = m.PlayerTra.Position;
        if (o.GetComponentInChildren<FieldEvent>(true) is not { } fe)
        {
            Log.Error(FollowUpName + " 模板缺少 FieldEvent 组件");
            Scene.Destroy(o);
            return;
        }

        fe.type = FieldEvent.EventType.对战;
        fe.ID = row[2];
        fe.Lv = BattleLv;
        fe.et = (byte)row[1];
        fe.ids = [.. row.Skip(3)];
    }

    /// <summary>Back to the field after a win or a world-boss fight.</summary>
    public void OverBatter()
    {
        var m = Manage.Instance;
        m.isbattle = false;
        m.ChangeLight();
        m.CamerToPlayer();
        m.XianShi(m.FieldCanvasTra?.GetComponent<PanelGroup>());
        m.player_state = 0;
        Scene.Destroy(SceneObject);
    }

    /// <summary>Back to the field after a loss; from a dungeon, to the dungeon's entrance.</summary>
    public void Loser()
    {
        var m = Manage.Instance;
        m.isbattle = false;
        m.ChangeLight();
        m.XianShi(m.FieldCanvasTra?.GetComponent<PanelGroup>());
        if (m.is_fb >= 0)
        {
            int fb = m.is_fb;
            var gd = m.playerData?.GD;
            string map = gd is not null && (uint)gd.MapID < (uint)m.MapList.Count ? m.MapList[gd.MapID].name : "";
            m.LoadNewFB(map);
            m.BackFB();
            if ((uint)fb < (uint)m.FBList.Count && m.PlayerTra is not null)
                m.PlayerTra.Position = new Vector3(m.FBList[fb].x / 10f, m.FBList[fb].y / 10f, -1f);
        }

        m.CamerToPlayer();
        m.player_state = 0;
        Scene.Destroy(SceneObject);
    }
}
