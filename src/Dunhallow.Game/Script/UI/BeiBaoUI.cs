using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Dunhallow.Proto.Rules;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The bag: three pages, one shown at a time. The equipment page is a seven-column grid of the bag's pieces that
/// keeps cells for a window of eight rows, with a kind filter, a text search, the detail of the selected piece,
/// its lock, and dismantling of one piece or of a batch. The warehouse and achievement pages live in the other
/// parts of this class. Every change is sent to the server first and applied to the local bag when it accepts.
/// </summary>
public partial class BeiBaoUI : Component
{
    public const string CellTemplate = "装备";
    public const int Columns = 7;
    public const int WindowRows = 8;
    public const float CellPitch = 130f;
    public const float FirstCellX = -390f;
    /// <summary>Row 0's centre below the content's top edge.</summary>
    public const float CellTop = 65f;
    /// <summary>The grid content's position when scrolled to the top.</summary>
    public const float ContentTop = 390f;
    /// <summary>Scroll position at which row 1 becomes the first row of the window.</summary>
    public const float ScrollOrigin = 397.5f;
    public const int Capacity = 3000;
    public const string LockBusyTip = "太快了，等等吧！";
    public const string BatchBusyTip = "太快了，慢一点吧!";
    public const string LockedTip = "收藏装备不能分解";
    public const string BatchQuestion = "是否确定批量分解装备？";
    public const string BadNumberTip = "请输入正确的数字!";
    public const string DismantledTip = "分解完成";
    public const string DismantleFailedTip = "删除失败";

    public PanelGroup EquipCavnas = null!, ItemCanvas = null!, ChengJiuCanvas = null!;
    public SceneObject EquipBTNTra = null!;
    public Button LockBTN = null!;
    public Image LockImgl = null!;
    public List<PanelGroup> DetailCG = new();
    /// <summary>The cell template, looked up when a page opens.</summary>
    public LayoutTemplate? EuipObj;
    public LoadSprite LS = null!;
    public int oldry;
    public Euip? Enter_Euip;
    public SceneObject ChangeEuipBTN = null!;
    public List<Euip> Enter_EuipList = new();
    public RectTransform EquiListTra = null!;
    public int EuipType = -1;
    public EquipUI ShowEquip = null!;
    public Text CGTxt = null!;
    public List<Toggle> zbt = new();
    public SceneObject LoadTra = null!;
    public RectTransform CJXQ = null!;
    public SceneObject BatchDeleteTra = null!;
    public InputField FineIF = null!;

    private GridWindow<EuipUI>? _grid;

    private static Manage Mg => Manage.Instance;

    /// <summary>The grid's cells that exist now, by position in <see cref="Enter_EuipList"/>.</summary>
    public IReadOnlyDictionary<int, EuipUI> Cells => _grid?.Cells ?? new Dictionary<int, EuipUI>();

    protected override void Start()
    {
        LoadTra.SetActive(false);
        CJXQ.SceneObject.SetActive(false);
        Enter_EuipList = new List<Euip>();
        for (int i = 1; i < DetailCG.Count; i++)
            DetailCG[i].Hide();
        ItemsBTN();
    }

    /// <summary>The caption of the equipment page for a bag of <paramref name="count"/> pieces; red from the capacity on.</summary>
    public static string Caption(int count)
    {
        string n = count.ToString(CultureInfo.InvariantCulture);
        return count < Capacity ? "装备　　" + n + "　/　3000" : "装备　　<color=red>" + n + "　/　3000</color>";
    }

    /// <summary>The grid content's height for <paramref name="n"/> pieces (a full last row still adds a row).</summary>
    public static float GridHeight(int n) => n / Columns * CellPitch + CellPitch;

    /// <summary>The local position of grid cell <paramref name="i"/>.</summary>
    public static Vector3 CellPosition(int i) =>
        new(i % Columns * CellPitch + FirstCellX, -(i / Columns) * CellPitch - CellTop, 0f);

    /// <summary>Opens the equipment page with no kind filter.</summary>
    public void ZhuangBeisBTN()
    {
        var m = Mg;
        if (EquipBTNTra.ChildCount > 4)
            EquipBTNTra.GetChild(4).SetActive(true);
        m.YinCang(ItemCanvas);
        m.YinCang(ChengJiuCanvas);
        m.XianShi(EquipCavnas);
        WriteCaption();
        BeiBaoEuipSet(0);
    }

    private void WriteCaption()
    {
        CGTxt.Value = Caption(Mg.playerData.EL.EL.Count);
    }

    /// <summary>The kind filter: 0 every piece, k &gt; 0 the pieces of equipment kind k − 1.</summary>
    public void BeiBaoEuipSet(int num)
    {
        var m = Mg;
        EuipType = num - 1;
        m.CommonPreList.TryGetValue(CellTemplate, out var template);
        EuipObj = template;
        Enter_EuipList = KindFilter(m.playerData.EL.EL, m.EquipList, EuipType);
        BuildGrid();
    }

    /// <summary>The pieces of <paramref name="bag"/> of kind <paramref name="kind"/> (every piece when below 0), in bag order.</summary>
    public static List<Euip> KindFilter(IReadOnlyList<Euip> bag, IReadOnlyList<EquipData> table, int kind)
    {
        var list = new List<Euip>(bag.Count);
        foreach (var e in bag)
        {
            if (kind < 0 || (e.Id >= 0 && e.Id < table.Count && table[e.Id].Type == kind))
                list.Add(e);
        }
        return list;
    }

    /// <summary>The search: the bag searched with the kind filter and the search text.</summary>
    public void FineEuipBB()
    {
        Enter_EuipList = Mg.FineEuip(EuipType, FineIF.Value);
        BuildGrid();
        WriteCaption();
    }

    private void BuildGrid()
    {
        oldry = 0;
        _grid?.Clear();
        _grid = new GridWindow<EuipUI>(Columns, WindowRows, NewCell, cell => Scene.Destroy(cell.SceneObject));
        EquiListTra.SceneObject.LocalPosition = new Vector3(EquiListTra.SceneObject.LocalPosition.X, ContentTop, 0f);
        EquiListTra.SizeDelta = new Vector2(950f, GridHeight(Enter_EuipList.Count));
        _grid.Rebuild(EuipObj is null ? 0 : Enter_EuipList.Count);
    }

    private EuipUI NewCell(int i)
    {
        var obj = Scene.Instantiate(EuipObj!, EquiListTra.SceneObject);
        obj.LocalPosition = CellPosition(i);
        var cell = obj.GetComponent<EuipUI>() ?? throw new InvalidOperationException(CellTemplate + " has no EuipUI");
        cell.BeginSet(Enter_EuipList[i], this, EuipUI.BagOwner);
        return cell;
    }

    /// <summary>The grid's scroll handler: moves the window of cells to the rows shown.</summary>
    public void BeiBaoResetEuipList()
    {
        if (_grid is null)
            return;
        _grid.MoveTo(GridWindow<EuipUI>.RowAt(EquiListTra.SceneObject.LocalPosition.Y, ScrollOrigin, CellPitch));
        oldry = _grid.FirstRow;
    }

    /// <summary>Selects <paramref name="e"/> and fills the detail panel.</summary>
    public void SetEnter_Euip(Euip e)
    {
        var m = Mg;
        Enter_Euip = e;
        SetLockImage(e.Lock);
        LockBTN.OnClick.RemoveAllListeners();
        LockBTN.OnClick.AddListener(LockEquip);
        ChangeEuipBTN.SetActive(true);
        ShowEquip.Nme.Value = m.GetEuipNme(e, "");
        ShowEquip.Afx.Value = EquipText.Affixes(m, e, new Dictionary<int, int>(), 0);
        ShowEquip.SceneObject.SetActive(true);
    }

    private void SetLockImage(bool locked)
    {
        LockImgl.Color = new Color(1f, 1f, 1f, locked ? 1f : 0.3f);
    }

    /// <summary>The lock toggle of the selected piece (2/3 [position, 1]); nothing without a piece in the bag.</summary>
    public void LockEquip()
    {
        var m = Mg;
        if (m.netjg == 4)
        {
            m.NewTips(LockBusyTip);
            return;
        }
        var e = Enter_Euip;
        int p = RoleDetails.BagPosition(e);
        if (e is null || p < 0)
            return;
        StartRoutine(m.ServerAction(Messages.EquipLock.Put(new Int32Array { Vl = { p, 1 } }), () =>
        {
            e.Lock = !e.Lock;
            SetLockImage(e.Lock);
        }));
    }

    /// <summary>Dismantles the selected piece; a locked one is refused, and so is a second request while one waits.</summary>
    public void DeleteEquip()
    {
        var m = Mg;
        if (Enter_Euip is not { } e)
            return;
        if (e.Lock)
        {
            m.NewTips(LockedTip);
            return;
        }
        if (m.netjg == 4)
        {
            m.NewTips(BatchBusyTip);
            return;
        }
        int p = RoleDetails.BagPosition(e);
        if (p < 0)
            return;
        ChangeEuipBTN.SetActive(false);
        StartRoutine(DeleteEuips(new List<int> { p }));
    }

    private Dropdown? BatchQuality => BatchDeleteTra.Find("Background/Image/PZChose")?.GetComponent<Dropdown>();

    private Toggle? BatchSpecial => BatchDeleteTra.Find("Background/Image/XYChose")?.GetComponent<Toggle>();

    private InputField? BatchLevel => BatchDeleteTra.Find("Background/Image/LvLabel/LvChose")?.GetComponent<InputField>();

    /// <summary>Opens the batch panel: every kind on without a filter, only the filter's kind with one.</summary>
    public void OpenBatchErlObj()
    {
        BatchDeleteTra.SetActive(true);
        for (int k = 0; k < zbt.Count; k++)
            zbt[k].IsOn = EuipType < 0 || k == EuipType;
    }

    /// <summary>
    /// The bag positions a batch takes, ascending: the pieces the dismantle rule of <see cref="AutoDismantle"/>
    /// selects whose kind toggle is on.
    /// </summary>
    public static List<int> BatchPick(IReadOnlyList<Euip> bag, IReadOnlyList<EquipData> table, int q, int level, bool special, IReadOnlyList<bool> kinds)
    {
        var picked = new List<int>();
        for (int i = 0; i < bag.Count; i++)
        {
            var e = bag[i];
            int kind = e.Id >= 0 && e.Id < table.Count ? table[e.Id].Type : -1;
            if (AutoDismantle.Selects(e, level, q, special) && kind >= 0 && kind < kinds.Count && kinds[kind])
                picked.Add(i);
        }
        return picked;
    }

    /// <summary>The batch dismantle after a confirm, with the panel's quality, special switch, level and kinds.</summary>
    public void BatchDelete()
    {
        var m = Mg;
        if (m.netjg == 4)
        {
            m.NewTips(BatchBusyTip);
            return;
        }
        m.NewConfirm(BatchQuestion, () =>
        {
            int q = BatchQuality?.Value ?? 0;
            bool x = BatchSpecial?.IsOn ?? false;
            if (BatchLevel is not { } field
                || !int.TryParse(field.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
            {
                m.NewTips(BadNumberTip);
                return;
            }
            field.Value = level.ToString(CultureInfo.InvariantCulture);
            var picked = BatchPick(m.playerData.EL.EL, m.EquipList, q, level, x, zbt.Select(t => t.IsOn).ToList());
            StartRoutine(DeleteEuips(picked));
        });
    }

    /// <summary>The dismantle request 2/0 [positions ascending] with the screen's own wait.</summary>
    public IEnumerator DeleteEuips(List<int> vl)
    {
        var m = Mg;
        yield return m.OwnWait(Messages.BagDismantle.Put(new Int32Array { Vl = { vl } }), () =>
        {
            try
            {
                BagRules.Dismantle(m.playerData.EL.EL, vl);
            }
            catch (InvalidOperationException e)
            {
                Log.Error("分解失败：" + e.Message);
            }
            Enter_Euip = null;
            ChangeEuipBTN.SetActive(false);
            ShowEquip.SceneObject.SetActive(false);
            FineEuipBB();
            m.NewTips(DismantledTip);
        }, () => m.NewTips(DismantleFailedTip));
    }

    /// <summary>Closes the bag.</summary>
    public void Back_BTN()
    {
        var m = Mg;
        LS.OverDelete();
        m.NewSound(Manage.ClickSound);
        m.player_state = 0;
        Scene.Destroy(SceneObject);
    }

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);
}
