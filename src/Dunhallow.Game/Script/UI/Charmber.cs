using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>
/// The NPC room: a cell for NPC 0 and one for every NPC that an item of the current stage of an accepted
/// task names (item kind 0, the NPC id); a click plays that NPC's map script. It holds the input lock
/// from its start until <see cref="Back_BTN"/>. Cells are copies of the common template "NPCEvent": child
/// 0 the picture, child 1 the name, a button on the root.
/// </summary>
public class Charmber : Component
{
    public const string CellTemplate = "NPCEvent";
    public const string BuildRoutine = "LoadNPC";

    /// <summary>Spacing of the cells, downwards.</summary>
    public const float CellHeight = 200f;

    /// <summary>Task item kind that names an NPC to talk to.</summary>
    public const byte TalkItem = 0;

    public SceneObject NPCListTra = null!;

    private readonly List<short> shown = new();
    private int n;

    /// <summary>The NPC ids of the cells, in order.</summary>
    public IReadOnlyList<short> Shown => shown;

    protected override void Start()
    {
        Manage.Instance.player_state = 1;
        BeginSet();
    }

    /// <summary>Builds the cells again, one per frame.</summary>
    public void BeginSet()
    {
        StopRoutine(BuildRoutine);
        StartRoutine(BuildRoutine, LoadNPC());
    }

    private IEnumerator LoadNPC()
    {
        var m = Manage.Instance;
        foreach (var cell in NPCListTra.Children)
            Scene.Destroy(cell);
        n = 0;
        shown.Clear();
        if (!m.CommonPreList.TryGetValue(CellTemplate, out var template))
        {
            Log.Error("castwork 缺少模板: " + CellTemplate);
            yield break;
        }
        AddCell(m, template, 0);
        yield return null;
        var gd = m.playerData.GD;
        foreach (var at in gd.Actask.ToList())
        {
            if (m.AcceptTaskList is null || !m.AcceptTaskList.TryGetValue(at.Id, out var data))
                continue;
            int stage = EventJudge.Stage(gd, at.Id);
            if (stage < 1 || stage > data.pgs.Count)
                continue;
            foreach (var item in data.pgs[stage - 1].items)
            {
                if (item.type != TalkItem || shown.Contains(item.id))
                    continue;
                AddCell(m, template, item.id);
                yield return null;
            }
        }
    }

    private void AddCell(Manage m, LayoutTemplate template, short id)
    {
        var cell = Scene.Instantiate(template, NPCListTra);
        cell.LocalPosition = new Vector3(0f, -CellHeight * n, 0f);
        if (cell.ChildCount > 1 && cell.GetChild(1).GetComponent<Text>() is { } name)
            name.Value = NpcName(m, id);
        if (cell.ChildCount > 0 && cell.GetChild(0).GetComponent<Image>() is { } img)
            LoadNPCImage(id, img);
        if (cell.GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => Talk(id));
        }
        shown.Add(id);
        n++;
    }

    /// <summary>Plays map script <paramref name="id"/>; an id the current map has no script for does nothing.</summary>
    public static void Talk(int id)
    {
        var scripts = Manage.Instance.MapEventList.allevents;
        if (id < 0 || id >= scripts.Count)
        {
            Log.Error("地图事件不存在：" + id.ToString(CultureInfo.InvariantCulture));
            return;
        }
        scripts[id].Tigger();
    }

    private static string NpcName(Manage m, int id) =>
        m.NameList.TryGetValue("人类", out var table) && table.TryGetValue("NPC", out var names) && id >= 0 && id < names.Length
            ? names[id]
            : "";

    /// <summary>Closes the room and frees the input lock.</summary>
    public void Back_BTN()
    {
        Manage.Instance.player_state = 0;
        Scene.Destroy(SceneObject);
    }

    /// <summary>Loads the picture of NPC <paramref name="number"/> into <paramref name="img"/>.</summary>
    public void LoadNPCImage(int number, Image img)
    {
        string key = string.Format(CultureInfo.InvariantCulture, "Assets/Sprite/NPC/{0}.png", number);
        Scene.Assets.Load<Sprite>(key).OnCompleted(load =>
        {
            if (load.Succeeded && Component.Exists(img))
                img.Sprite = load.Result;
            load.Release();
        });
    }
}
