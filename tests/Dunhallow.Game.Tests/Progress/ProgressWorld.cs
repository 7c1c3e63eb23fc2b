using System.Net.Sockets;
using System.Runtime.CompilerServices;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Game.Tests.Core;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Game.Tests.Progress;

/// <summary>
/// A manager on a headless scene over the real content pack, with a padded login record, a tracker text,
/// the five top-bar labels, a tip stack carrying the content's tip template, the confirm dialog and the
/// speak box as the main scene lays them out.
/// </summary>
internal sealed class ProgressWorld : IDisposable
{
    private readonly ManageRig _rig;

    public ProgressWorld(IAssetStore? assets = null, [CallerFilePath] string source = "")
    {
        ContentRoot = ContentAssetStore.FindContentRoot(Path.GetDirectoryName(source)) ?? ContentAssetStore.FindContentRoot()
            ?? throw new InvalidOperationException("no content folder");
        _rig = new ManageRig(assets ?? new ContentAssetStore(ContentRoot));
        Manage.Instance = M;
        M.PadRecord(_rig.WithRecord());
        M.AcceptTaskList = new Dictionary<int, TaskData>();
        M.CardBonus = [0, 0, 0, 0, 0, 0, 0];
        M.is_fb = -1;

        M.TaskTrackTxt = Scene.CreateObject("TaskTrack").AddComponent<Text>();
        M.FieldCanvasTra = Scene.CreateObject("FieldCanvas");
        var zy = Child(Child(M.FieldCanvasTra, "HeadUI"), "ZY");
        for (int i = 0; i < 5; i++)
            Child(Child(zy, "Slot" + i), "Count").AddComponent<Text>();
        M.TipObj = Scene.CreateObject("Tips");
        M.LoadCanvasTra = Scene.CreateObject("LoadCanvas");
    }

    public string ContentRoot { get; }

    public Scene Scene => _rig.Scene;

    public Manage M => _rig.M;

    public GameData GD => M.playerData.GD;

    public static SceneObject Child(SceneObject parent, string name)
    {
        var child = parent.Scene.CreateObject(name);
        child.SetParent(parent);
        return child;
    }

    public string Label(int currency) => M.FieldCanvasTra!.Find("HeadUI/ZY")!.GetChild(currency).GetChild(0).GetComponent<Text>()!.Value;

    public string Tracker => M.TaskTrackTxt!.Value;

    /// <summary>Task <paramref name="id"/> with one stage per list of goals {kind, id, target, hit}.</summary>
    public TaskData Define(int id, string name, params (byte Kind, short Id, int Target, int Hit)[][] stages)
    {
        var task = new TaskData { id = id, nme = name };
        for (int s = 0; s < stages.Length; s++)
        {
            var stage = new TaskProgressData { ms = "阶段" + (s + 1) };
            for (int j = 0; j < stages[s].Length; j++)
            {
                var g = stages[s][j];
                stage.items.Add(new TaskItemData { ms = name + "目标" + (j + 1), type = g.Kind, id = g.Id, v = g.Target, hit = g.Hit });
            }
            task.pgs.Add(stage);
        }
        M.AcceptTaskList[id] = task;
        return task;
    }

    /// <summary>Task <paramref name="id"/> as accepted at <paramref name="stage"/> with the given counters.</summary>
    public Accept Accepted(int id, int stage, bool tracked = true, params int[] counters)
    {
        var at = new Accept { Id = id, Istrack = tracked };
        at.Vs.AddRange(counters);
        if (counters.Length == 0 && M.AcceptTaskList.TryGetValue(id, out var t))
            at.Vs.AddRange(new int[t.pgs[stage - 1].items.Count]);
        GD.Taskl[id] = stage;
        GD.Actask.Add(at);
        return at;
    }

    /// <summary>The common template "提示" of the content, as the loaders would have put it.</summary>
    public void LoadTipTemplate()
    {
        var load = Scene.Assets.Load<LayoutTemplate>("Assets/GameData/LoadCastwork/Common/提示.castwork");
        StepUntil(() => load.IsDone, "tip template");
        M.CommonPreList[Manage.TipTemplateName] = load.Result ?? throw new InvalidOperationException(load.Error);
    }

    /// <summary>The confirm dialog: message text, OK with its caption, Cancel.</summary>
    public (Text Message, Button Ok, Text OkCaption, Button Cancel) Dialog()
    {
        var d = Scene.CreateObject("Confirm");
        var message = Child(d, "Message").AddComponent<Text>();
        var ok = Child(d, "OK");
        var okButton = ok.AddComponent<Button>();
        var caption = Child(ok, "Caption").AddComponent<Text>();
        caption.Value = Manage.OkCaption;
        var cancel = Child(d, "Cancel").AddComponent<Button>();
        d.SetActive(false);
        M.ConfirmObj = d;
        return (message, okButton, caption, cancel);
    }

    /// <summary>The speak box with its line, name and choice group.</summary>
    public Tip_Speak SpeakBox()
    {
        var box = Scene.CreateObject("Speak");
        var speak = box.AddComponent<Tip_Speak>();
        speak.SpeakText = Child(box, "Speak").AddComponent<Text>();
        speak.NMEText = Child(box, "Name").AddComponent<Text>();
        speak.ChoseCG = Child(box, "Choices").AddComponent<PanelGroup>();
        box.SetActive(false);
        M.SpeakObj = box;
        return speak;
    }

    public void Step(int frames = 1) => Scene.StepFrames(frames);

    public void StepUntil(Func<bool> condition, string what) => _rig.StepUntil(condition, what);

    /// <summary>Links the manager to <paramref name="peer"/> past the login; returns the peer's side.</summary>
    public Socket Connect(RawPeer peer) => _rig.Connect(peer);

    /// <summary>The messages the manager has sent since the login, read up to a probe 8/99 that the test sends.</summary>
    public static List<Put> Sent(Manage m, Socket side)
    {
        m.GetNet(new Put { Type = 8, ID = 99 });
        var got = new List<Put>();
        for (var put = RawPeer.Read(side); put is not { Type: 8, ID: 99 }; put = RawPeer.Read(side))
            got.Add(put);
        return got;
    }

    public void Dispose() => _rig.Dispose();
}
