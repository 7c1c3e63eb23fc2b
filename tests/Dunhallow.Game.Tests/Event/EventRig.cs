using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game.Tests.Core;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Event;

/// <summary>
/// A manager with a record (tasks 0-9, eight followers, 40 items), a load canvas, a wait panel, a player
/// marker and the content pack's dialogue box and NPC cell templates, over a fake asset store.
/// Tables: items "物品{i}", followers "F{i}", meals 汤 and 面, two artisans, blueprint 0 making equipment 0
/// "铁剑", building names, map 0 with regions 议事厅 / 农田 / 码头, three cards.
/// </summary>
internal sealed class EventRig : IDisposable
{
    private readonly ManageRig core = new();
    private RawPeer? peer;
    private Socket? side;

    public EventRig()
    {
        var m = M;
        m.playerData = ManageRig.Record();
        var gd = m.playerData.GD;
        gd.Taskl.AddRange(new int[10]);
        gd.BRl.Vl.AddRange([-1, -1, -1, -1, -1, -1]);
        gd.OtherData[3].Vl.AddRange(new int[3]);
        gd.OtherData[4].Vl.AddRange(new int[10]);
        gd.OtherData[8].Vl.AddRange(new int[2]);
        gd.Recips.AddRange([false, false]);
        for (int i = 0; i < 8; i++)
            m.playerData.RL.Rl.Add(new Role { Base = { 1, 0 } });
        m.RoleList = Enumerable.Range(0, 8).Select(i => new RoleData { id = (short)i, Nme = "F" + i }).ToList();
        m.BaseRoleList = m.playerData.RL.Rl.Select((r, i) => new SoloRole(r, i)).ToList();
        m.SoloRoleList = [];
        m.AcceptTaskList = new Dictionary<int, TaskData>();
        m.MealList = [new MealData { Nme = "汤" }, new MealData { Id = 1, Nme = "面" }];
        m.MasterList = [new Master { Id = 0, Nme = "汉克" }, new Master { Id = 1, Nme = "艾琳" }];
        m.WorkRecList = [new WorkRec { Id = 0, EId = 0 }];
        m.EquipList = [new EquipData { Id = 0, Nme = "铁剑" }];
        m.BaseStr["建筑"] = ["议事厅", "工坊", "酒馆", "仓库"];
        m.MapList = [new MapData { id = 0, name = "Dunhallow", lv = 1, child_area = ["议事厅", "农田", "码头"] }];
        m.NameList["人类"] = new Dictionary<string, string[]> { ["NPC"] = ["老管家", "铁匠", "老板", "商人", "队长"] };
        m.is_fb = -1;

        m.LoadCanvasTra = Scene.CreateObject("LoadCanvas");
        Player = Scene.CreateObject("Player");
        m.PlayerTra = Player;
        m.MainCamerTra = Scene.CreateObject("MainCamera");
        m.MainCamerTra.AddComponent<Camera>();
        var canvas = Scene.CreateObject("FieldCanvas");
        canvas.AddComponent<PanelGroup>();
        MapName = Scene.CreateObject("MapName", Scene.CreateObject("HeadUI", canvas)).AddComponent<Text>();
        m.FieldCanvasTra = canvas;
        Wait = core.WaitPanel();
        m.CommonPreList["SpeakUI"] = ContentTemplate("Assets/GameData/LoadCastwork/Common/SpeakUI.castwork");
        m.CommonPreList["NPCEvent"] = ContentTemplate("Assets/GameData/LoadCastwork/Common/NPCEvent.castwork");
    }

    public Manage M => core.M;

    public Scene Scene => core.Scene;

    public FakeAssetStore Assets => (FakeAssetStore)core.Scene.Assets;

    public GameData GD => M.playerData.GD;

    public SceneObject Player { get; }

    public Text MapName { get; }

    public PanelGroup Wait { get; }

    public static string ContentRoot([CallerFilePath] string source = "")
    {
        for (var dir = new FileInfo(source).Directory; dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(c, "Maps.json")))
                return c;
        }
        throw new DirectoryNotFoundException("content not found above " + source);
    }

    /// <summary>A template of the content pack, parsed as the asset store would.</summary>
    public static LayoutTemplate ContentTemplate(string key) =>
        LayoutTemplate.Parse(key, File.ReadAllText(Path.Combine(ContentRoot(), key)), PlainPictures.Load);

    /// <summary>Task <paramref name="id"/> accepted at <paramref name="stage"/> with counters, its stages' targets given per stage.</summary>
    public Accept GiveTask(int id, int stage, int[] counters, params int[][] stageTargets)
    {
        GD.Taskl[id] = stage;
        var at = new Accept { Id = id, Vs = { counters } };
        GD.Actask.Add(at);
        if (stageTargets.Length > 0)
        {
            M.AcceptTaskList[id] = new TaskData
            {
                id = id,
                nme = "任务" + id,
                pgs = stageTargets.Select(t => new TaskProgressData { items = t.Select(v => new TaskItemData { type = 1, v = v }).ToList() }).ToList(),
            };
        }
        return at;
    }

    /// <summary>The live dialogue boxes under the load canvas.</summary>
    public List<SpeakUI> Boxes() =>
        M.LoadCanvasTra!.Children.Where(c => !c.IsDestroying && !c.IsDestroyed)
            .Select(c => c.GetComponent<SpeakUI>()).OfType<SpeakUI>().ToList();

    public SpeakUI Box() => Assert.Single(Boxes());

    /// <summary>Steps until the box's line is typed and its choices are shown.</summary>
    public void UntilReady(SpeakUI box)
    {
        for (int i = 0; i < 2000 && !box.Ready; i++)
            Step();
        Assert.True(box.Ready, "the box never got ready");
    }

    public void Step(int frames = 1) => Scene.StepFrames(frames);

    /// <summary>Connects the manager to a bare peer, so that what it sends can be read.</summary>
    public void Connect()
    {
        peer = new RawPeer();
        side = core.Connect(peer);
    }

    /// <summary>The next message the manager sent.</summary>
    public Put Sent() => RawPeer.Read(side!);

    /// <summary>Sends a marker and reads up to it: the messages sent before it.</summary>
    public List<Put> SentSoFar()
    {
        M.GetNet(new Put { Type = 4, ID = 99 });
        var sent = new List<Put>();
        for (var p = Sent(); !(p.Type == 4 && p.ID == 99); p = Sent())
            sent.Add(p);
        return sent;
    }

    public static EventDataSub Node(string npc, string text, EventDataJud[] juds, params EventDataChose[] choices) =>
        new() { NpcName = npc, SpeakContent = text, JudList = juds.ToList(), ChoseList = choices.ToList() };

    public static EventDataChose Choice(string resp, params EventDataRes[] results) => new() { Resp = resp, ResList = results.ToList() };

    public static EventDataRes Res(byte type, params int[] parms) => new() { type = type, parms = parms.ToList() };

    public static EventDataJud Jud(byte type, short id = 0, int pg = 0, int item = 0) =>
        new() { type = type, ParmID = id, ParmPG = pg, ParmItem = item };

    public void Dispose()
    {
        peer?.Dispose();
        core.Dispose();
    }
}
