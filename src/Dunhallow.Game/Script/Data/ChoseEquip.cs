using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>
/// The equipment-type picker of the settings screen's keep list: a tab per equipment kind lists the types of
/// that kind not yet kept; picking one adds it to the list and closes the picker.
/// </summary>
public class ChoseEquip : Component
{
    public const float CellWidth = 300f;
    public const float CellHeight = 70f;

    public SceneObject? EquipListTra;
    public SceneObject? EquipObj;
    public SetUI? SUI;

    private readonly List<SceneObject> cells = new();
    private readonly List<int> listed = new();

    /// <summary>The equipment ids of the cells, in order.</summary>
    public IReadOnlyList<int> Listed => listed;

    /// <summary>Takes the cell template and the settings screen, and shows kind 0.</summary>
    public void Begin(SceneObject obj, SetUI sui)
    {
        EquipObj = obj;
        SUI = sui;
        ChoseEquip_BTN(0);
    }

    /// <summary>Lists the equipment types of kind <paramref name="num"/> that the keep list does not hold.</summary>
    public void ChoseEquip_BTN(int num)
    {
        foreach (var cell in cells)
            Scene.Destroy(cell);
        cells.Clear();
        listed.Clear();
        if (EquipObj is null || EquipListTra is null)
            return;
        foreach (var e in Manage.Instance.EquipList)
        {
            if (e.Type != num || SUI?.BCId.Contains(e.Id) == true)
                continue;
            int id = e.Id;
            cells.Add(Cell(Scene, EquipObj, EquipListTra, listed.Count, CellWidth, e.Nme, () => SetEquip(id)));
            listed.Add(id);
        }
        if (EquipListTra.GetComponent<RectTransform>() is { } rect)
            rect.SizeDelta = new Vector2(900f, listed.Count * CellWidth / 3f + 300f);
    }

    /// <summary>Adds <paramref name="eid"/> to the keep list unless it is there, and closes the picker.</summary>
    public void SetEquip(int eid)
    {
        if (SUI is not null)
        {
            if (!SUI.BCId.Contains(eid))
                SUI.BCId.Add(eid);
            SUI.UpDataBCE();
        }
        SceneObject.SetActive(false);
    }

    /// <summary>
    /// Cell <paramref name="i"/> of a three-column grid of <paramref name="width"/> wide columns centred on
    /// the parent, rows 70 apart from 10 below its top: a copy of <paramref name="template"/> with
    /// <paramref name="caption"/> on child 0 and <paramref name="click"/> on its button.
    /// </summary>
    public static SceneObject Cell(Scene scene, SceneObject template, SceneObject parent, int i, float width, string caption, Action click)
    {
        var cell = scene.Instantiate(template, parent);
        cell.SetActive(true);
        cell.LocalPosition = new Vector3(-width + width * (i % 3), -10f - CellHeight * (i / 3), 0f);
        if (cell.ChildCount > 0 && cell.GetChild(0).GetComponent<Text>() is { } label)
            label.Value = caption;
        if (cell.GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(click);
        }
        return cell;
    }
}
