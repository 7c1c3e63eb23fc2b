using System.Collections;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

// The sheet's equipment slots: a tapped slot shows its worn piece; an empty one opens the chooser, a
// seven-column grid of the bag's pieces of the slot's kind that keeps a window of six rows. Wear, take off,
// lock and dismantle go to the server first and change the local record only when it accepts.
public partial class RoleDetails
{
    public const string WornPrefix = "装备中 ";
    public const string CellTemplate = "装备";
    public const int ChooserColumns = 7;
    public const int ChooserRows = 6;
    public const float CellPitch = 130f;
    public const float FirstCellX = -390f;
    /// <summary>Row 0's centre below the content's top edge.</summary>
    public const float CellTop = 65f;
    /// <summary>Scroll position at which row 1 becomes the first row of the window.</summary>
    public const float ChooserOrigin = 328f;
    public const string MissingTip = "装备缺失！";
    public const string TwoHandedTip = "双手武器无法装备副手！";
    public const string LockedTip = "收藏装备不能分解";
    public const string DismantleFailedTip = "删除失败";

    public InputField FineIF = null!;
    public ScrollRect EquiScroll = null!;

    private GridWindow<EuipUI>? _chooser;

    /// <summary>The chooser's cells that exist now, by position in <see cref="Enter_EuipList"/>.</summary>
    public IReadOnlyDictionary<int, EuipUI> ChooserCells => _chooser?.Cells ?? new Dictionary<int, EuipUI>();

    /// <summary>Slot <paramref name="num"/> tapped: its worn piece in <see cref="ShowEquip"/>, or the chooser when empty.</summary>
    public void EuipSet(int num)
    {
        EuipType = num;
        if (Enter_SR is null || num < 0 || num >= Enter_SR.R.Euips.Count)
            return;
        var e = Enter_SR.R.Euips[num];
        if (e.Id < 0)
        {
            OpenChangeEuip();
            ShowEquip.SceneObject.SetActive(false);
            return;
        }
        SetEquip(ShowEquip, e, true);
        ShowEquip.SceneObject.SetActive(true);
    }

    /// <summary>Fills text panel <paramref name="eui"/> with piece <paramref name="e"/>; <paramref name="zbz"/> marks a worn piece.</summary>
    public void SetEquip(EquipUI eui, Euip e, bool zbz)
    {
        var m = M;
        eui.Nme.Value = m.GetEuipNme(e, zbz ? WornPrefix : "");
        eui.Afx.Value = EquipText.Affixes(m, e, Enter_SR?.tzl ?? new Dictionary<int, int>(), Enter_SR?.adt ?? 0);
        eui.Lc.Color = new Color(1f, 1f, 1f, e.Lock ? 1f : 0.3f);
    }

    private Euip? Worn => Enter_SR is not null && EuipType >= 0 && EuipType < Enter_SR.R.Euips.Count ? Enter_SR.R.Euips[EuipType] : null;

    /// <summary>The equipment kind slot <paramref name="slot"/> takes: its own, kind 7 for slot 8.</summary>
    public static int SlotKind(int slot) => slot == 8 ? 7 : slot;

    /// <summary>Opens the chooser for slot <see cref="EuipType"/>.</summary>
    public void OpenChangeEuip()
    {
        var m = M;
        if (Worn is { Id: >= 0 } worn)
        {
            SetEquip(OldEquip, worn, true);
            OldEquip.SceneObject.SetActive(true);
        }
        else
        {
            OldEquip.SceneObject.SetActive(false);
        }
        ShowEquip.SceneObject.SetActive(false);
        NewEquip.SceneObject.SetActive(false);
        m.YinCang(RoleDateCG);
        m.XianShi(ChangeEquipCG);
        Enter_EuipList = m.FineEuip(SlotKind(EuipType), FineIF.Value);
        m.CommonPreList.TryGetValue(CellTemplate, out var template);
        EuipObj = template;
        oldry = 0;
        EquiListTra.SceneObject.LocalPosition = new Vector3(0f, ChooserOrigin, 0f);
        _chooser?.Clear();
        _chooser = new GridWindow<EuipUI>(ChooserColumns, ChooserRows, NewCell, cell => Scene.Destroy(cell.SceneObject));
        _chooser.Rebuild(EuipObj is null ? 0 : Enter_EuipList.Count);
        EquiListTra.SizeDelta = new Vector2(950f, ChooserHeight(Enter_EuipList.Count));
    }

    /// <summary>The chooser's content height for <paramref name="n"/> pieces.</summary>
    public static float ChooserHeight(int n) => n / ChooserColumns * CellPitch + CellPitch;

    /// <summary>The local position of chooser cell <paramref name="i"/>.</summary>
    public static Vector3 CellPosition(int i) =>
        new(i % ChooserColumns * CellPitch + FirstCellX, -(i / ChooserColumns) * CellPitch - CellTop, 0f);

    private EuipUI NewCell(int i)
    {
        var obj = Scene.Instantiate(EuipObj!, EquiListTra.SceneObject);
        obj.LocalPosition = CellPosition(i);
        var cell = obj.GetComponent<EuipUI>() ?? throw new InvalidOperationException(CellTemplate + " has no EuipUI");
        cell.BeginSet(Enter_EuipList[i], this, EuipUI.SheetOwner);
        return cell;
    }

    private int ChooserRow() => GridWindow<EuipUI>.RowAt(EquiListTra.SceneObject.LocalPosition.Y, ChooserOrigin, CellPitch);

    /// <summary>The chooser's scroll: moves the window of cells to the rows shown.</summary>
    public void ResetEuipList()
    {
        if (_chooser is null)
            return;
        _chooser.MoveTo(ChooserRow());
        oldry = _chooser.FirstRow;
    }

    /// <summary>Rebuilds every cell of the chooser's current window.</summary>
    public void UpdatEuipList()
    {
        if (_chooser is null)
            return;
        _chooser.Rebuild(EuipObj is null ? 0 : Enter_EuipList.Count, ChooserRow());
        oldry = _chooser.FirstRow;
        EquiListTra.SizeDelta = new Vector2(950f, ChooserHeight(Enter_EuipList.Count));
    }

    /// <summary>The chooser's search: the bag searched again with the search text.</summary>
    public void FineEuip()
    {
        NewEquip.SceneObject.SetActive(false);
        Enter_EuipList = M.FineEuip(SlotKind(EuipType), FineIF.Value);
        UpdatEuipList();
    }

    /// <summary>A bag piece picked in the chooser.</summary>
    public virtual void SetEnter_Euip(Euip e)
    {
        Enter_Euip = e;
        SetEquip(NewEquip, e, false);
        NewEquip.SceneObject.SetActive(true);
    }

    /// <summary>The bag position of <paramref name="e"/> by identity; −1 when it has left the bag.</summary>
    public static int BagPosition(Euip? e)
    {
        var bag = M.playerData.EL.EL;
        for (int i = 0; e is not null && i < bag.Count; i++)
        {
            if (ReferenceEquals(bag[i], e))
                return i;
        }
        return -1;
    }

    /// <summary>The chooser's action button: wear the picked piece, or dismantle it in dismantle mode.</summary>
    public void ChangeEuip_BTN()
    {
        var m = M;
        if (m.netjg == 4)
        {
            m.NewTips(TooFastTip);
            return;
        }
        if (delete)
        {
            DeleteEquip_EnterBTN();
            return;
        }
        if (Enter_SR is null || Enter_Euip is null)
            return;
        if (EuipType == 1 && Items.HoldsTwoHanded(Enter_SR.R, m.EquipList))
        {
            m.NewTips(TwoHandedTip);
            return;
        }
        StartRoutine(ChangeEuips());
        UpdataSR();
    }

    /// <summary>The wear request 2/4 [follower, slot, bag position] with its own wait.</summary>
    public IEnumerator ChangeEuips()
    {
        var m = M;
        var sr = Enter_SR!;
        int slot = EuipType;
        int p = BagPosition(Enter_Euip);
        if (p < 0)
        {
            m.NewTips(MissingTip);
            yield break;
        }
        yield return M.OwnWait(Messages.Equip.Put(new Int32Array { Vl = { sr.ID, slot, p } }), () =>
        {
            try
            {
                Items.Equip(m.playerData, sr.ID, slot, p, m.EquipList);
            }
            catch (InvalidOperationException e)
            {
                Log.Error("穿戴失败：" + e.Message);
            }
            UpdataSR();
        });
    }

    /// <summary>The take-off button of the worn piece.</summary>
    public void DeowEquip_BTN()
    {
        var m = M;
        if (m.netjg == 4)
        {
            m.NewTips(TooFastTip);
            return;
        }
        StartRoutine(DownEeuip(EuipType));
    }

    /// <summary>The take-off request 2/4 [follower, slot, −1] with its own wait.</summary>
    public IEnumerator DownEeuip(int num)
    {
        var m = M;
        if (Enter_SR is not { } sr)
            yield break;
        yield return M.OwnWait(Messages.Unequip.Put(new Int32Array { Vl = { sr.ID, num, -1 } }), () =>
        {
            if (num >= 0 && num < sr.R.Euips.Count)
                Items.Unequip(m.playerData, sr.ID, num);
            UpdataSR();
        });
    }

    /// <summary>Back to the attribute view, refreshed.</summary>
    public void UpdataSR()
    {
        if (Enter_SR is not null && !_closed)
            SetDetalis(Enter_SR);
        M.YinCang(ChangeEquipCG);
        M.XianShi(RoleDateCG);
    }

    /// <summary>The lock of the worn piece (<paramref name="re"/> true) or of the picked bag piece.</summary>
    public void LockEquip(bool re)
    {
        var m = M;
        if (Enter_SR is not { } sr)
            return;
        var e = re ? Worn : Enter_Euip;
        if (e is null || e.Id < 0)
            return;
        var body = re ? new Int32Array { Vl = { EuipType, 0, sr.ID } } : new Int32Array { Vl = { BagPosition(e), 1 } };
        if (!re && body.Vl[0] < 0)
        {
            m.NewTips(MissingTip);
            return;
        }
        StartRoutine(m.ServerAction(Messages.EquipLock.Put(body), () =>
        {
            e.Lock = !e.Lock;
            var alpha = new Color(1f, 1f, 1f, e.Lock ? 1f : 0.3f);
            if (re)
            {
                SetDetalis(sr);
                ShowEquip.Lc.Color = alpha;
                OldEquip.Lc.Color = alpha;
            }
            else
            {
                NewEquip.Lc.Color = alpha;
                UpdatEuipList();
            }
        }));
    }

    /// <summary>Turns dismantle mode on or off.</summary>
    public void DeleteEquip()
    {
        delete = !delete;
        EquipBTN_Txt.Value = delete ? "分解" : "装备";
        UpdatEuipList();
    }

    /// <summary>Dismantles the picked piece after a confirm; a locked piece is refused.</summary>
    public void DeleteEquip_EnterBTN()
    {
        var m = M;
        if (Enter_Euip is not { } e)
            return;
        if (e.Lock)
        {
            m.NewTips(LockedTip);
            return;
        }
        string name = e.Id >= 0 && e.Id < m.EquipList.Count ? m.EquipList[e.Id].Nme : "";
        m.NewConfirm("你确定要分解【" + name + "】吗？", () =>
        {
            var vl = new List<int>();
            int p = BagPosition(e);
            if (p >= 0)
                vl.Add(p);
            StartRoutine(DeleteEuips(vl));
        });
    }

    /// <summary>The dismantle request 2/0 [positions ascending] with its own wait; the pieces go last to first.</summary>
    public IEnumerator DeleteEuips(List<int> vl) => DeleteEuips(vl, null);

    private IEnumerator DeleteEuips(List<int> vl, Action? done)
    {
        var m = M;
        vl.Sort();
        yield return M.OwnWait(Messages.BagDismantle.Put(new Int32Array { Vl = { vl } }), () =>
        {
            try
            {
                Proto.Rules.BagRules.Dismantle(m.playerData.EL.EL, vl);
            }
            catch (InvalidOperationException e)
            {
                Log.Error("分解失败：" + e.Message);
            }
            FineEuip();
            done?.Invoke();
        }, () => m.NewTips(DismantleFailedTip));
    }

    public const string BatchTooFastTip = "太快了，慢一点吧!";
    public const string BatchQuestion = "是否确定批量分解装备？";
    public const string BadNumberTip = "请输入正确的数字!";
    public const string BatchDoneTip = "分解完成";
    public const string ClosedTip = "该功能还未开启";
    public const string RuneBoundTip = "该装备已经被强大的符文之力所包裹，不能改造";
    public const string SpecialTip = "特殊装备，不能改造";
    public const string WorkshopKey = Manage.LoadCastworkPrefix + "EuipMakeUI.castwork";
    public const int WorkshopStage = 19;

    public SceneObject BatchDeleteTra = null!;
    public List<Toggle> zbt = new();

    private Dropdown? BatchQuality => BatchDeleteTra.Find("Background/Image/PZChose")?.GetComponent<Dropdown>();

    private InputField? BatchLevel => BatchDeleteTra.Find("Background/Image/LvLabel/LvChose")?.GetComponent<InputField>();

    private Toggle? BatchSpecial => BatchDeleteTra.Find("Background/Image/XYChose")?.GetComponent<Toggle>();

    /// <summary>
    /// The bag positions a batch dismantle takes, ascending: pieces not locked, with fewer than <paramref name="q"/>
    /// extra affixes, below level <paramref name="level"/>, of special kind 0 unless <paramref name="special"/>, and
    /// of a kind whose toggle is on.
    /// </summary>
    public static List<int> BatchPick(IReadOnlyList<Euip> bag, IReadOnlyList<EquipData> table, int q, int level, bool special, IReadOnlyList<bool> kinds) =>
        BeiBaoUI.BatchPick(bag, table, q, level, special, kinds);

    /// <summary>Opens the batch panel reset: quality 0, level 0, no special pieces, only the slot's kind.</summary>
    public void OpenPLDelete()
    {
        if (delete)
            return;
        BatchQuality?.SetValueWithoutNotify(0);
        if (BatchLevel is { } lv)
            lv.Value = "0";
        if (BatchSpecial is { } x)
            x.IsOn = false;
        for (int k = 0; k < zbt.Count; k++)
            zbt[k].IsOn = k == SlotKind(EuipType);
        BatchDeleteTra.SetActive(true);
    }

    /// <summary>The batch dismantle, after a confirm; "分解完成" shows only once the server accepts it.</summary>
    public void BatchDelete()
    {
        var m = M;
        if (m.netjg == 4)
        {
            m.NewTips(BatchTooFastTip);
            return;
        }
        m.NewConfirm(BatchQuestion, () =>
        {
            int q = BatchQuality?.Value ?? 0;
            bool x = BatchSpecial?.IsOn ?? false;
            if (BatchLevel is not { } field || !int.TryParse(field.Value, System.Globalization.NumberStyles.Integer,
                    System.Globalization.CultureInfo.InvariantCulture, out int level))
            {
                m.NewTips(BadNumberTip);
                return;
            }
            field.Value = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var picked = BatchPick(m.playerData.EL.EL, m.EquipList, q, level, x, zbt.Select(t => t.IsOn).ToList());
            StartRoutine(DeleteEuips(picked, () => m.NewTips(BatchDoneTip)));
        });
    }

    /// <summary>The workshop door for the worn piece of the slot (<paramref name="re"/> true) or the picked bag piece.</summary>
    public void GaiZao_BTN(bool re)
    {
        var m = M;
        if (m.playerData.GD.Taskl.Count == 0 || m.playerData.GD.Taskl[0] < WorkshopStage)
        {
            m.NewTips(ClosedTip);
            return;
        }
        var e = re ? Worn : Enter_Euip;
        if (e is null || e.Id < 0)
            return;
        if (Items.IsRuneWordBound(e))
        {
            m.NewTips(RuneBoundTip);
            return;
        }
        if (e.Type is Items.KindDevour or Items.KindPromotion)
        {
            m.NewTips(SpecialTip);
            return;
        }
        if (nocz)
        {
            m.NewTips(RoleListUI.TooFastTip);
            return;
        }
        nocz = true;
        int slot = re ? EuipType : -1;
        Scene.Assets.Load<LayoutTemplate>(WorkshopKey).OnCompleted(load =>
        {
            nocz = false;
            if (load.Succeeded && load.Result is { } template && !_closed)
            {
                var workshop = Scene.Instantiate(template, m.LoadCanvasTra);
                workshop.GetComponent<EuipMakeUI>()?.Begin(e, this, slot);
            }
            else
            {
                Log.Info(Manage.SceneMissing);
            }
            load.Release();
        });
    }

    /// <summary>The workshop screen is loading.</summary>
    public bool nocz;
}
