using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Dunhallow.Proto.Rules;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The free-equipment builder, opened by its bag prop inside the bag's holder: pick an equipment row, keep its fixed
/// affixes, choose the other slots from the row's candidates (<see cref="Workshop.FreeCandidates"/>) and the special
/// kind, and pay one blessing crystal. The piece built at sending time joins the bag once the server accepts it.
/// </summary>
public class FreeEquipUI : Component
{
    public const string TooFastTip = "太快了，慢点操作吧";
    public const string ChooseFirstTip = "请先选择装备";
    public const string NoCrystalTip = "赐福水晶不足";
    public const string EmptySlot = "空词缀";
    public const string Socket = "孔";
    public const string Holder = "LoadObj";
    public const int ShownLevel = 30;
    public const float RowPitch = 300f;
    public const float AffixPitch = 75f;

    public LoadSprite LS = null!;
    public LayoutTemplate EquipObj = null!;
    public Image EuipImg = null!;
    public RectTransform EquipListTra = null!;
    public Dropdown EquipType = null!;
    public SceneObject ChoseEquiObj = null!;
    public SceneObject ChoseAfxObj = null!;
    public Text ChoseTxt = null!;
    public int Eid = -1;
    public LayoutTemplate AfxObj = null!;
    public SceneObject EnterAfxTra = null!;
    public RectTransform AfxListTra = null!;
    public List<int> EnterAfxIds = [-1, -1, -1, -1, -1];

    private static Manage M => Manage.Instance;

    protected override void Awake()
    {
        Eid = -1;
        EnterAfxIds = [-1, -1, -1, -1, -1];
        ChoseEquiObj.SetActive(false);
        ChoseAfxObj.SetActive(false);
        SetChoseTxt();
    }

    private static int Crystals
    {
        get
        {
            var row = M.playerData.GD.OtherData[Records.ItemRow].Vl;
            return Workshop.BlessingCrystal < row.Count ? row[Workshop.BlessingCrystal] : 0;
        }
    }

    /// <summary>Writes the cost label, red while no crystal is held.</summary>
    public void SetChoseTxt()
    {
        ChoseTxt.Value = Crystals <= 0
            ? "选择\n<size=25><color=red>消耗赐福水晶x1 </color></size>"
            : "选择\n<size=25>消耗赐福水晶x1 </size>";
    }

    /// <summary>Shows the equipment chooser.</summary>
    public void SetEquip_BTN() => ChoseEquiObj.SetActive(true);

    /// <summary>The text of affix <paramref name="id"/> at level 30 and affix level <paramref name="flv"/> for class <paramref name="fl"/>.</summary>
    public static string AffixText(int id, int flv, int fl)
    {
        var m = M;
        return (uint)id < (uint)m.AffixList.Count
            ? m.AffixList[id].GetAffixMS(ShownLevel, flv, new Dictionary<int, int>(), fl, 0)
            : TextTables.Missing("AffixList", id);
    }

    private static string SlotText(int id, int fl) => id < 0 ? EmptySlot : id == Items.RuneSocketAffix ? Socket : AffixText(id, Workshop.BestRoll, fl);

    /// <summary>Lists the equipment rows of kind <paramref name="num"/>.</summary>
    public void ChoseEquip_BTN(int num)
    {
        var m = M;
        foreach (var child in EquipListTra.SceneObject.Children.ToList())
            Scene.Destroy(child);
        var rows = m.EquipList.Where(d => d.Type == num).ToList();
        for (int r = 0; r < rows.Count; r++)
        {
            var d = rows[r];
            var obj = Scene.Instantiate(EquipObj, EquipListTra.SceneObject);
            obj.LocalPosition = new Vector3(0f, -RowPitch * r, 0f);
            var row = obj.GetComponent<FreeEquip>() ?? throw new InvalidOperationException("the equipment row template has no FreeEquip");
            row.Nme.Value = d.Nme;
            row.MiaoShu.Value = string.Concat(d.Baseid.Select(a => AffixText(a, Items.BaseAffixLevel(d, Workshop.BestRoll), d.Fl) + "\n"));
            LS.AddImage(0, d.Imgid > 0 ? d.Imgid : d.Id, row.Img);
            row.BTN.OnClick.RemoveAllListeners();
            row.BTN.OnClick.AddListener(() => SetEquip(d));
        }
        EquipListTra.SizeDelta = new Vector2(900f, RowPitch * rows.Count);
    }

    private Button? SlotButton(int i) => i < EnterAfxTra.ChildCount ? EnterAfxTra.GetChild(i).GetComponent<Button>() : null;

    private void ShowSlot(int i, string text)
    {
        if (i < EnterAfxTra.ChildCount && EnterAfxTra.GetChild(i) is { ChildCount: > 0 } slot
            && slot.GetChild(0).GetComponent<Text>() is { } t)
            t.Value = text;
    }

    /// <summary>Takes row <paramref name="ed"/>: its fixed affixes fill the first slots, the rest are emptied.</summary>
    public void SetEquip(EquipData ed)
    {
        Eid = ed.Id;
        ChoseEquiObj.SetActive(false);
        LS.AddImage(0, ed.Imgid > 0 ? ed.Imgid : ed.Id, EuipImg);
        var slots = Workshop.FixedSlots(ed);
        for (int i = 0; i < Workshop.FreeSlots; i++)
        {
            bool fixedSlot = i < ed.Mustid.Count;
            EnterAfxIds[i] = slots[i];
            ShowSlot(i, SlotText(slots[i], ed.Fl));
            if (SlotButton(i) is { } b)
                b.Interactable = !fixedSlot;
        }
    }

    /// <summary>Opens the affix chooser for slot <paramref name="num"/>.</summary>
    public void EnterAfx(int num)
    {
        var m = M;
        if (Eid < 0 || Eid >= m.EquipList.Count)
        {
            m.NewTips(ChooseFirstTip);
            return;
        }
        ChoseAfxObj.SetActive(true);
        var d = m.EquipList[Eid];
        var list = Workshop.FreeCandidates(d, m.EquipAffixList, EnterAfxIds);
        foreach (var child in AfxListTra.SceneObject.Children.ToList())
            Scene.Destroy(child);
        for (int p = 0; p < list.Count; p++)
        {
            int id = list[p];
            var obj = Scene.Instantiate(AfxObj, AfxListTra.SceneObject);
            obj.LocalPosition = new Vector3(0f, -AffixPitch * p, 0f);
            if (obj.ChildCount > 0 && obj.GetChild(0).GetComponent<Text>() is { } t)
                t.Value = SlotText(id, d.Fl);
            if (obj.GetComponent<Button>() is { } b)
            {
                b.OnClick.RemoveAllListeners();
                b.OnClick.AddListener(() => SetAfx(num, id));
            }
        }
        AfxListTra.SizeDelta = new Vector2(900f, AffixPitch * list.Count);
    }

    /// <summary>Sets slot <paramref name="num"/> to affix <paramref name="id"/> (−1 empty, 138 a socket).</summary>
    public void SetAfx(int num, int id)
    {
        if (num < 0 || num >= EnterAfxIds.Count)
            return;
        EnterAfxIds[num] = id;
        int fl = Eid >= 0 && Eid < M.EquipList.Count ? M.EquipList[Eid].Fl : 0;
        ShowSlot(num, SlotText(id, fl));
        ChoseAfxObj.SetActive(false);
    }

    /// <summary>Builds the piece and sends the design; on acceptance the crystal is spent and the piece joins the bag.</summary>
    public void EnterAffix_BTN()
    {
        var m = M;
        if (m.netjg == 4)
        {
            m.NewTips(TooFastTip);
            return;
        }
        if (Eid < 0)
        {
            m.NewTips(ChooseFirstTip);
            return;
        }
        if (Crystals <= 0)
        {
            m.NewTips(NoCrystalTip);
            return;
        }
        int kind = EquipType.Value;
        var piece = Workshop.FreePiece(Eid, kind, EnterAfxIds);
        var body = new Int32Array { Vl = { Eid, kind } };
        body.Vl.AddRange(EnterAfxIds.Where(id => id >= 0));
        m.ServerActionStar(Messages.FreeEquip.Put(body), () =>
        {
            m.playerData.GD.OtherData[Records.ItemRow].Vl[Workshop.BlessingCrystal]--;
            SetChoseTxt();
            m.playerData.EL.EL.Add(piece);
            BackBTN();
        });
    }

    /// <summary>Closes the builder; inside the bag's holder, the holder is hidden too.</summary>
    public void BackBTN()
    {
        if (SceneObject.Parent is { Name: Holder } holder)
            holder.SetActive(false);
        LS.OverDelete();
        Scene.Destroy(SceneObject);
    }
}

/// <summary>One row of the builder's equipment chooser.</summary>
public class FreeEquip : Component
{
    public Image Img = null!;
    public Text Nme = null!;
    public Text MiaoShu = null!;
    public Button BTN = null!;
}
