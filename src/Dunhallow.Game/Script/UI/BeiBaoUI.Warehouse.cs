using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

// The warehouse page: items, runes and props as icon cells, all created at once, with a detail panel. Runes
// can be dismantled into rune dust; a prop that names a screen opens it under the holder "LoadObj".
public partial class BeiBaoUI
{
    public const string IconTemplate = "物品";
    public const int FirstItem = 5;
    public const int RuneDust = 20;
    public const int AltarProp = 2;
    public const int AltarTask = 9;
    public const int AltarStage = 14;
    public const string UseLabel = "使用";
    public const string DismantleLabel = "分解";

    public static readonly string[] RuneClassLabels = ["\n单手武器：", "\n双手武器：", "\n副手装备：", "\n防具：", "\n装饰品：",];

    public SceneObject ItemXQ = null!;
    public Text ItemJianJie = null!, ItemNme = null!;
    public RectTransform BeiBaoListTra = null!;
    public Button ShiYongBtn = null!;
    public SceneObject FenJieObj = null!;
    public Slider FenJieSilder = null!;
    public Text FenJieTxt = null!;
    public int FenJieId;

    private readonly List<FuWenUI> _icons = new();

    /// <summary>The warehouse cells, in grid order.</summary>
    public IReadOnlyList<FuWenUI> Icons => _icons;

    /// <summary>Opens the warehouse page on its props list.</summary>
    public void ItemsBTN()
    {
        var m = Mg;
        m.YinCang(EquipCavnas);
        m.YinCang(ChengJiuCanvas);
        m.XianShi(ItemCanvas);
        CGTxt.Value = "仓库";
        BeiBaoItemSet(2);
    }

    private static int Count(GameData gd, int row, int id) =>
        row < gd.OtherData.Count && (uint)id < (uint)gd.OtherData[row].Vl.Count ? gd.OtherData[row].Vl[id] : 0;

    /// <summary>
    /// The ids list <paramref name="it"/> of the warehouse shows: 0 items from id 5 with a count, 1 runes with a
    /// count, 2 every prop, the altar only past stage 14 of task 9 with a blessing crystal held.
    /// </summary>
    public static List<int> WarehouseIds(int it, GameData gd, int items, int runes, int props)
    {
        var ids = new List<int>();
        switch (it)
        {
            case 0:
                for (int id = FirstItem; id < items; id++)
                    if (Count(gd, Records.ItemRow, id) > 0)
                        ids.Add(id);
                break;
            case 1:
                for (int id = 0; id < runes; id++)
                    if (Count(gd, Records.RuneRow, id) > 0)
                        ids.Add(id);
                break;
            case 2:
                bool altar = AltarTask < gd.Taskl.Count && gd.Taskl[AltarTask] > AltarStage
                    && Count(gd, Records.ItemRow, Records.BlessingCrystal) >= 1;
                for (int id = 0; id < props; id++)
                    if (id != AltarProp || altar)
                        ids.Add(id);
                break;
        }
        return ids;
    }

    /// <summary>Fills the warehouse grid: 0 items, 1 runes, 2 props.</summary>
    public void BeiBaoItemSet(int it)
    {
        var m = Mg;
        ItemXQ.SetActive(false);
        FenJieObj.SetActive(false);
        foreach (var cell in _icons)
            Scene.Destroy(cell.SceneObject);
        _icons.Clear();
        if (!m.CommonPreList.TryGetValue(IconTemplate, out var template))
        {
            Log.Error("castwork 缺少模板: " + IconTemplate);
            return;
        }
        var ids = WarehouseIds(it, m.playerData.GD, m.ItemList.Count, m.FWList.Count, m.PropList.Count);
        foreach (int id in ids)
        {
            var obj = Scene.Instantiate(template, BeiBaoListTra.SceneObject);
            obj.LocalPosition = CellPosition(_icons.Count);
            var cell = obj.GetComponent<FuWenUI>() ?? throw new InvalidOperationException(IconTemplate + " has no FuWenUI");
            cell.Begin((byte)it, id);
            Action click = it switch
            {
                0 => () => ItemMS(id),
                1 => () => FWMS(id),
                _ => () => PropMS(id),
            };
            cell.Btn.OnClick.AddListener(click);
            _icons.Add(cell);
        }
        BeiBaoListTra.SizeDelta = new Vector2(950f, GridHeight(_icons.Count));
    }

    private void ShowDetail(string name, string text)
    {
        ItemXQ.SetActive(true);
        ItemNme.Value = name;
        ItemJianJie.Value = text;
    }

    private void SetAction(string label, Action action)
    {
        ShiYongBtn.OnClick.RemoveAllListeners();
        ShiYongBtn.SceneObject.SetActive(true);
        if (ShiYongBtn.SceneObject.ChildCount > 0 && ShiYongBtn.SceneObject.GetChild(0).GetComponent<Text>() is { } t)
            t.Value = label;
        foreach (var child in LoadTra.Children.ToList())
            Scene.Destroy(child);
        ShiYongBtn.OnClick.AddListener(action);
    }

    /// <summary>The detail of item <paramref name="id"/>.</summary>
    public void ItemMS(int id)
    {
        var m = Mg;
        if ((uint)id >= (uint)m.ItemList.Count)
            return;
        ShowDetail(m.ItemList[id].nme, m.ItemList[id].ms);
        ShiYongBtn.SceneObject.SetActive(false);
    }

    /// <summary>The detail of prop <paramref name="id"/>; a prop that names a screen gets "使用".</summary>
    public void PropMS(int id)
    {
        var m = Mg;
        if ((uint)id >= (uint)m.PropList.Count)
            return;
        var d = m.PropList[id];
        ShowDetail(d.nme, d.ms);
        if (string.IsNullOrEmpty(d.jm))
        {
            ShiYongBtn.SceneObject.SetActive(false);
            return;
        }
        SetAction(UseLabel, () => OpenProp(d.jm));
    }

    /// <summary>Loads screen <paramref name="jm"/> under the holder; a failed load logs and hides the holder.</summary>
    public void OpenProp(string jm)
    {
        LoadTra.SetActive(true);
        Scene.Assets.Load<LayoutTemplate>(Manage.LoadCastworkPrefix + jm + ".castwork").OnCompleted(load =>
        {
            if (load.Succeeded && load.Result is { } template && !LoadTra.IsDestroyed)
            {
                Scene.Instantiate(template, LoadTra);
            }
            else
            {
                Log.Info(Manage.SceneMissing);
                if (!LoadTra.IsDestroyed)
                    LoadTra.SetActive(false);
            }
            load.Release();
        });
    }

    /// <summary>The detail text of rune <paramref name="d"/> held <paramref name="count"/> times.</summary>
    public static string RuneText(Manage m, FWData d, int count)
    {
        var sb = new System.Text.StringBuilder("当前拥有" + Int(count) + "，镶嵌效果：");
        for (int k = 0; k < RuneClassLabels.Length; k++)
        {
            sb.Append(RuneClassLabels[k]);
            int v = k < d.v.Count ? d.v[k] : 0;
            sb.Append(d.af >= 0 && d.af < m.AffixList.Count
                ? m.AffixList[d.af].GetAffixMS(v, "orange")
                : TextTables.Missing("AffixList", d.af));
        }
        return sb.ToString();
    }

    /// <summary>The detail of rune <paramref name="id"/>; a rune held gets "分解".</summary>
    public void FWMS(int id)
    {
        var m = Mg;
        if ((uint)id >= (uint)m.FWList.Count)
            return;
        var d = m.FWList[id];
        int count = Count(m.playerData.GD, Records.RuneRow, id);
        ShowDetail(d.nme, RuneText(m, d, count));
        FenJieObj.SetActive(false);
        if (count == 0)
        {
            ShiYongBtn.SceneObject.SetActive(false);
            return;
        }
        SetAction(DismantleLabel, () => OpenFenJie(id));
    }

    /// <summary>The number the dismantle slider stands for: its value rounded to the nearest integer, halves to even.</summary>
    public static int SliderCount(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    private string RuneName(int id) => (uint)id < (uint)Mg.FWList.Count ? Mg.FWList[id].nme : "";

    /// <summary>Opens the dismantle panel of rune <paramref name="id"/> with the slider at 0.</summary>
    public void OpenFenJie(int id)
    {
        FenJieId = id;
        FenJieSilder.MinValue = 0;
        FenJieSilder.MaxValue = Count(Mg.playerData.GD, Records.RuneRow, id);
        FenJieSilder.SetValueWithoutNotify(0);
        SetFenJieValue();
        FenJieObj.SetActive(true);
        if (FenJieObj.Find("分解_BTN")?.GetComponent<Button>() is { } go)
        {
            go.OnClick.RemoveAllListeners();
            go.OnClick.AddListener(ConfirmFenJie);
        }
    }

    /// <summary>The slider's change handler: the dismantle text.</summary>
    public void SetFenJieValue()
    {
        FenJieTxt.Value = "分解" + Int(SliderCount(FenJieSilder.Value)) + "个【" + RuneName(FenJieId) + "】";
    }

    private void ConfirmFenJie()
    {
        var m = Mg;
        int id = FenJieId, n = SliderCount(FenJieSilder.Value);
        m.NewConfirm("是否分解" + Int(n) + "个【" + RuneName(id) + "】，获得符文粉尘x" + Int(n), () =>
            m.ServerActionStar(Messages.RuneDismantle.Put(new Int32Array { Vl = { id, n } }), () =>
            {
                var runes = m.playerData.GD.OtherData[Records.RuneRow].Vl;
                if ((uint)id < (uint)runes.Count)
                    runes[id] -= n;
                m.OnlyChangeCuree(RuneDust, n);
                BeiBaoItemSet(1);
            }));
    }
}
