using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game.Tests.Event;
using Dunhallow.Game.Tests.Field;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.FieldEvents;

/// <summary>
/// The field rig with what field events touch: a record (tasks 0-9, a lineup of six empty places, followers
/// 0-7, building levels), the field canvas as a panel group with its gathering strip, a load canvas, a wait
/// panel, the content pack's dialogue box and event templates, and a battle template with a bare battle.
/// Map 0 "原野" has level 4 and regions 东 / 西; dungeon 3 has its level set by <see cref="Manage.FBLv"/>.
/// Scripts: allevents 0 "甲", 1 "乙", 2 "丙"; moreevents 0 "子0", 1 "子1" (each one choice: result 8);
/// texts "文0", "文1".
/// </summary>
internal sealed class FieldEventRig : IDisposable
{
    private readonly FieldRig fields = new();

    public FieldEventRig()
    {
        var m = M;
        var gd = GD;
        gd.Taskl.AddRange(new int[10]);
        gd.BRl.Vl.AddRange([-1, -1, -1, -1, -1, -1]);
        gd.OtherData[4].Vl.AddRange(new int[10]);
        for (int i = 0; i < 8; i++)
            m.playerData.RL.Rl.Add(new Role { Base = { 1, 1 } });
        m.RoleList = Enumerable.Range(0, 8).Select(i => new RoleData { id = (short)i, Nme = "F" + i }).ToList();
        m.BaseRoleList = m.playerData.RL.Rl.Select((r, i) => new SoloRole(r, i)).ToList();
        m.SoloRoleList = [];
        m.AcceptTaskList = new Dictionary<int, TaskData>();
        m.MapList[0].lv = 4;
        m.MapList[0].child_area = ["东", "西"];
        m.loadmapok = true;

        Hud = m.FieldCanvasTra!.AddComponent<PanelGroup>();
        Strip = Scene.CreateObject(FieldEvent.StripName, m.FieldCanvasTra);
        StripFill = Scene.CreateObject("Fill", Strip).AddComponent<Image>();
        StripLabel = Scene.CreateObject("Label", Strip).AddComponent<Text>();
        Strip.SetActive(false);
        m.LoadCanvasTra = Scene.CreateObject("LoadCanvas");
        Wait = Scene.CreateObject("PlanCG").AddComponent<PanelGroup>();
        Wait.Hide();
        m.PlanCG = Wait;

        foreach (var name in new[] { "SpeakUI", RefershPoint.WalkInTemplate, RefershPoint.ClickTemplate })
            m.CommonPreList[name] = EventRig.ContentTemplate("Assets/GameData/LoadCastwork/Common/" + name + ".castwork");
        m.MapEventList = new AllMapEventDatas
        {
            allevents = new[] { "甲", "乙", "丙" }.Select(n => new EventData { SubList = [Node(n)] }).ToList(),
            moreevents = [Node("子0"), Node("子1")],
            StrList = ["文0", "文1"],
        };
        Assets.Add(Manage.BattleKey, FieldRig.Template(Manage.BattleKey, """{"name": "Battle", "components": [{"type": "Dunhallow.Game.Battle"}]}"""));
    }

    public Manage M => fields.M;

    public FieldRig Fields => fields;

    public Scene Scene => fields.Scene;

    public FakeAssetStore Assets => fields.Assets;

    public GameData GD => M.playerData.GD;

    public SceneObject Player => fields.Player;

    public Text MapName => fields.MapName;

    public PanelGroup Hud { get; }

    public SceneObject Strip { get; }

    public Image StripFill { get; }

    public Text StripLabel { get; }

    public PanelGroup Wait { get; }

    private static EventDataSub Node(string npc) => new()
    {
        NpcName = npc,
        SpeakContent = npc + "的话",
        ChoseList = [new EventDataChose { Resp = "好", ResList = [new EventDataRes { type = 8 }] }],
    };

    /// <summary>A field event of kind <paramref name="kind"/> on its own object (under <paramref name="parent"/>).</summary>
    public T Event<T>(FieldEvent.EventType kind, int id = 0, int lv = 0, byte et = 0, int[]? ids = null, SceneObject? parent = null, string name = "Event")
        where T : FieldEvent, new()
    {
        var fe = Scene.CreateObject(name, parent).AddComponent<T>();
        fe.type = kind;
        fe.ID = id;
        fe.Lv = lv;
        fe.et = et;
        fe.ids = ids ?? [];
        return fe;
    }

    public FieldEvent Event(FieldEvent.EventType kind, int id = 0, int lv = 0, byte et = 0, int[]? ids = null, SceneObject? parent = null, string name = "Event") =>
        Event<FieldEvent>(kind, id, lv, et, ids, parent, name);

    /// <summary>Followers <paramref name="ids"/> in the first places of the lineup; those in <paramref name="fallen"/> have fallen.</summary>
    public void Lineup(int[] ids, params int[] fallen)
    {
        for (int i = 0; i < ids.Length; i++)
            GD.BRl.Vl[i] = ids[i];
        foreach (var f in fallen)
            M.BaseRoleList[f].die = true;
    }

    /// <summary>The speakers of the open dialogue boxes.</summary>
    public List<string> Speakers() => Live(M.LoadCanvasTra).Select(c => c.GetComponent<SpeakUI>()?.NMETxt?.Value ?? c.Name).ToList();

    /// <summary>The battles placed at the scene root.</summary>
    public List<Battle> Battles() =>
        Scene.Roots.Where(o => !o.IsDestroying && !o.IsDestroyed).Select(o => o.GetComponent<Battle>()).OfType<Battle>().ToList();

    /// <summary>
    /// A placed dungeon <paramref name="fb"/> with judgement objects whose states are <paramref name="states"/>:
    /// "{fb}(Clone)/判定事件/{n}", each with one stage holding a marker; returns the container.
    /// </summary>
    public SceneObject Dungeon(int fb, params int[] states)
    {
        M.is_fb = (short)fb;
        var root = Scene.CreateObject(fb + "(Clone)", M.FBTra);
        var container = Scene.CreateObject(FieldEvent.JudgementContainer, root);
        for (int n = 0; n < states.Length; n++)
        {
            var obj = Scene.CreateObject(n.ToString(System.Globalization.CultureInfo.InvariantCulture), container);
            var stage = Scene.CreateObject("Stage", obj);
            Event<FieldEventUI>(FieldEvent.EventType.任务事件, states[n], parent: stage, name: "Mark");
            stage.SetActive(false);
        }
        return container;
    }

    public static List<SceneObject> Live(SceneObject? parent) => FieldRig.Live(parent);

    public void Step(int frames = 1) => Scene.StepFrames(frames);

    public void Dispose() => fields.Dispose();
}
