/*
 * Runs the workshop screen as a small state machine: jmid holds the mode, the mode methods reset
 * the choice and rebuild their list, and a click on a cell records the material, rune, item or
 * offer. RongHe_BTN or, for enchanting, EnterFM then checks the choice and what it costs and turns
 * the worked piece into an index. All four requests go through Send, whose reply replaces ThisE
 * before the costs are booked and the mode is entered again. Begin has to run first, because it
 * sets the piece, the sheet and the cell template the other methods read.
 */
using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Dunhallow.Proto.Rules;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The equipment workshop: fusion (mode 0), rune sockets (1), processing (2) and enchanting (3) of one piece, worn
/// (<see cref="epos"/> its slot) or in the bag (−1). Opened inside the detail sheet; each accepted request stores the
/// reply's piece where the worked piece was and then charges the costs. Closing refreshes the sheet.
/// </summary>
public class EuipMakeUI : Component
{
    public const string TooFastTip = "太快啦，慢一点吧";
    public const string GoldTip = "所需金币不足";
    public const string MissingTip = "装备缺失";
    public const string RuneTip = "符文不足";
    public const string ItemMissingTip = "道具缺失";
    public const string HasSocketTip = "这件装备已经有插孔啦！";
    public const string NoSocketTip = "该装备不能镶嵌符文";
    public const string NoFusionTip = "共鸣装备不能融合";
    public const string NoProcessTip = "共鸣装备不能加工";
    public const string LockedTip = "该功能尚未解锁";
    public const string ClosedOfferTip = "当前装备不能进行该附魔 !";
    public const string ChooseTip = "请选择附魔";
    public const string ShortTip = "材料不足";
    public const string CellTemplate = "装备";
    public const string IconTemplate = "物品";
    public const int Columns = 7;
    public const int Rows = 6;
    public const float Pitch = 130f;
    /// <summary>
    /// Centre of column 0. With 7 columns 130 apart the last centre is 6 * 130 - 390 = 390, so a
    /// row lies evenly around the middle of its list.
    /// </summary>
    public const float FirstX = -390f;
    public const float ListOrigin = 607.5f;
    public const float OfferPitch = 105f;
    public const float TipSeconds = 0.5f;

    public Text Nme = null!;
    public EuipDetailsUI ThisEUI = null!;
    /// <summary>
    /// The worked piece. Each accepted request replaces it with the object parsed from the reply,
    /// so a reference taken before a request no longer names the piece afterwards.
    /// </summary>
    public Euip? ThisE;
    public EuipDetailsUI EnterEUI = null!;
    /// <summary>
    /// The chosen fusion material; entering fusion mode sets it back to null, and Fuse does nothing
    /// until a new one is picked.
    /// </summary>
    public Euip? EnterE;
    public RectTransform EquiListTra = null!;
    /// <summary>The cell template, looked up when the workshop opens.</summary>
    public LayoutTemplate? EuipObj;
    /// <summary>
    /// Every candidate for the fusion, before the search text is applied; FindEuip only reads it,
    /// so a changed search starts from the full set again.
    /// </summary>
    public List<Euip> Enter_EuipList = new();
    /// <summary>
    /// The candidates that pass the search. Grid cells are built by index into this list, so
    /// replacing it calls for a new grid as well.
    /// </summary>
    public List<Euip> Find_EuipList = new();
    /// <summary>The sheet that opened the workshop, set by <see cref="Begin"/>.</summary>
    public RoleDetails? RD;
    public Text HbText = null!;
    public Text Btn_Text = null!;
    public int epos = -1;
    /// <summary>
    /// Copy of the grid's first row, set to 0 on each rebuild and updated on scrolling.
    /// </summary>
    public int oldry;
    /// <summary>
    /// Gold price on display. For fusion it is also the amount checked, sent and charged; socketing
    /// and processing take those from their constants.
    /// </summary>
    public int hb;
    /// <summary>
    /// The mode number is the index into this list, so the groups must be bound in the order
    /// fusion, sockets, processing, enchanting.
    /// </summary>
    public List<PanelGroup> CGs = new();
    public InputField FineIF = null!;
    public byte jmid;
    public RectTransform FWListTra = null!;
    /// <summary>
    /// Shared by two modes: a rune id in socket mode, an item id in processing mode. Both modes set
    /// it to -1 on entry, so that a rune id can't be taken for an item id or the other way round.
    /// </summary>
    public int FwId = -1;
    public SceneObject Tips = null!;
    public RectTransform JGListTra = null!;
    public LayoutTemplate FMObj = null!;
    public Text MasterNme = null!;
    public RectTransform FMTra = null!;
    public SceneObject MasterTra = null!;
    /// <summary>
    /// Index into EnchantList of the chosen offer, not the offer's place in the artisan's list; -1
    /// while nothing is chosen.
    /// </summary>
    public int FMid = -1;

    private GridWindow<EuipUI>? _grid;
    /// <summary>
    /// Seconds the tip stays visible; at zero or below no countdown runs.
    /// </summary>
    private float _tipLeft;

    private static Manage M => Manage.Instance;

    /// <summary>
    /// Read from the player data at each use rather than kept, so the price colour and the checks
    /// follow a charge without any refresh.
    /// </summary>
    private int Gold => M.playerData.GD.OtherData[Records.ItemRow].Vl[Records.Gold];

    /// <summary>Opens the workshop on piece <paramref name="e"/> of sheet <paramref name="rd"/>; a resonance piece opens in socket mode.</summary>
    public void Begin(Euip e, RoleDetails rd, int pos)
    {
        epos = pos;
        RD = rd;
        Tips.SetActive(false);
        M.CommonPreList.TryGetValue(CellTemplate, out EuipObj);
        Find_EuipList = new List<Euip>();
        ThisE = e;
        if (e.Type == Items.KindResonance)
            FuWenJM_BTN();
        else
            RongHeJM_BTN();
    }

    /// <summary>
    /// Counts the tip down and hides it in the frame in which the time runs out; the early return
    /// keeps later frames from hiding it over and over.
    /// </summary>
    protected override void Update()
    {
        if (_tipLeft <= 0f)
            return;
        _tipLeft -= Clock.DeltaTime;
        if (_tipLeft <= 0f)
            Tips.SetActive(false);
    }

    /// <summary>Shows <paramref name="s"/> on the screen's own tip label for half a second.</summary>
    public void NewTip(string s)
    {
        if (Tips.GetComponent<Text>() is { } t)
            t.Value = s;
        Tips.SetActive(true);
        // Sets the time instead of adding to it, so a second tip during the first gets its own
        // full half second.
        _tipLeft = TipSeconds;
    }

    /// <summary>
    /// Common part of every mode switch: shows the group at index mode and hides the others, hides
    /// the choice panel left from the former mode, and draws the worked piece again. Callers do
    /// their refusals first, so a refused switch leaves the current mode standing.
    /// </summary>
    private void Enter(string title, int mode)
    {
        Nme.Value = title;
        jmid = (byte)mode;
        for (int i = 0; i < CGs.Count; i++)
        {
            if (i == mode)
                M.XianShi(CGs[i]);
            else
                M.YinCang(CGs[i]);
        }
        EnterEUI.SceneObject.SetActive(false);
        if (ThisE is not null)
            ThisEUI.Begin(ThisE);
    }

    private void ShowCost()
    {
        string n = hb.ToString(CultureInfo.InvariantCulture);
        // Red only when the gold is below the price; a balance of exactly hb counts as enough, in
        // line with the checks before sending.
        HbText.Value = Gold < hb ? "<color=red>" + n + "</color>" : n;
    }

    /// <summary>Fusion mode: the candidates of the bag, no material chosen.</summary>
    public void RongHeJM_BTN()
    {
        var m = M;
        if (ThisE is null)
            return;
        if (ThisE.Type == Items.KindResonance)
        {
            m.NewTips(NoFusionTip);
            return;
        }
        Btn_Text.Value = "融合";
        EnterE = null;
        Enter("装备融合", 0);
        Enter_EuipList = Workshop.FusionCandidates(ThisE, m.playerData.EL.EL, m.EquipList);
        FindEuip();
        // Only the base price is known while no material is chosen; SetEnter_Euip replaces it with
        // the price for the pair.
        hb = Workshop.FusionBaseCost;
        ShowCost();
    }

    /// <summary>Chooses fusion material <paramref name="e"/>.</summary>
    public void SetEnter_Euip(Euip e)
    {
        if (ThisE is null)
            return;
        EnterE = e;
        EnterEUI.SceneObject.SetActive(true);
        EnterEUI.Begin(e);
        hb = Workshop.FusionCost(ThisE, e);
        ShowCost();
    }

    /// <summary>Applies the search text to the candidates and rebuilds the material list.</summary>
    public void FindEuip()
    {
        string text = FineIF.Value;
        // An empty search takes a copy of all candidates. Otherwise the text is cut at Western and
        // Chinese commas alike, so "a,b" and "a，b" give the same two terms for FineOK.
        Find_EuipList = text.Length == 0
            ? [.. Enter_EuipList]
            : Enter_EuipList.FindAll(e => M.FineOK(text.Split([',', '，']), e));
        // The old grid is cleared before its reference is dropped, because its cells belong to the
        // former search result and nothing else here keeps track of them.
        _grid?.Clear();
        _grid = new GridWindow<EuipUI>(Columns, Rows, NewCell, cell => Scene.Destroy(cell.SceneObject));
        // Without a cell template the grid gets a count of 0, since NewCell relies on EuipObj
        // being set.
        _grid.Rebuild(EuipObj is null ? 0 : Find_EuipList.Count);
        // The division drops the remainder and one row is added: 15 pieces give 15 / 7 = 2, so 2 *
        // 130 + 130 = 390, three rows. A full multiple such as 14 gives the same 390 and leaves
        // one empty row at the end.
        EquiListTra.SizeDelta = new Vector2(950f, Find_EuipList.Count / Columns * Pitch + Pitch);
        oldry = 0;
    }

    /// <summary>
    /// Builds the cell for index i of the search result. Index 9 is column 2 of row 1, which puts
    /// it at x = 2 * 130 - 390 = -130 and y = -130 - 65 = -195; the half pitch is there because the
    /// position is the cell's centre.
    /// </summary>
    private EuipUI NewCell(int i)
    {
        var obj = Scene.Instantiate(EuipObj!, EquiListTra.SceneObject);
        obj.LocalPosition = new Vector3(i % Columns * Pitch + FirstX, -(i / Columns) * Pitch - Pitch / 2f, 0f);
        var cell = obj.GetComponent<EuipUI>() ?? throw new InvalidOperationException(CellTemplate + " has no EuipUI");
        var e = Find_EuipList[i];
        if (RD is not null)
            cell.BeginSet(e, RD, EuipUI.WorkshopOwner);
        // Cleared after BeginSet, so that a click here chooses a material and runs nothing else
        // that was attached to the button before.
        cell.EuipBTN.OnClick.RemoveAllListeners();
        cell.EuipBTN.OnClick.AddListener(() => SetEnter_Euip(e));
        return cell;
    }

    /// <summary>Scroll handler of the material list: keeps a window of six rows.</summary>
    public void ResetEuipList()
    {
        if (_grid is null)
            return;
        // Turns the scroll offset of the content into a row; the grid then builds and removes
        // cells as the window moves.
        _grid.MoveTo(GridWindow<EuipUI>.RowAt(EquiListTra.SceneObject.LocalPosition.Y, ListOrigin, Pitch));
        oldry = _grid.FirstRow;
    }

    /// <summary>
    /// Replaces the content of an icon list with one cell per id, seven a row, and returns the new
    /// objects. The old cells go first, so a missing template leaves the list empty. Each click
    /// handler holds the id of its own cell, which it hands to pick.
    /// </summary>
    private List<SceneObject> IconCells(RectTransform parent, IEnumerable<int> ids, byte kind, Action<int> pick)
    {
        var made = new List<SceneObject>();
        // Walks a copy of the children, so that destroying them can't disturb the enumeration.
        foreach (var child in parent.SceneObject.Children.ToList())
            Scene.Destroy(child);
        if (!M.CommonPreList.TryGetValue(IconTemplate, out var template))
            return made;
        int c = 0;
        foreach (int id in ids)
        {
            var obj = Scene.Instantiate(template, parent.SceneObject);
            obj.LocalPosition = new Vector3(c % Columns * Pitch + FirstX, -(c / Columns) * Pitch, 0f);
            c++;
            var cell = obj.GetComponent<FuWenUI>() ?? throw new InvalidOperationException(IconTemplate + " has no FuWenUI");
            cell.Begin(kind, id);
            cell.Btn.OnClick.RemoveAllListeners();
            cell.Btn.OnClick.AddListener(() => pick(id));
            made.Add(obj);
        }
        return made;
    }

    /// <summary>Rune socket mode: the runes held.</summary>
    public void FuWenJM_BTN()
    {
        var m = M;
        Btn_Text.Value = "镶嵌";
        hb = Workshop.SocketCost;
        FwId = -1;
        Enter("符文镶嵌", 1);
        ShowCost();
        // Held counts are indexed by rune id. The row may be shorter than the rune table, so an id
        // past its end counts as none held.
        var runes = m.playerData.GD.OtherData[Records.RuneRow].Vl;
        IconCells(FWListTra, m.FWList.Select(f => (int)f.id).Where(id => id < runes.Count && runes[id] > 0), FuWenUI.RuneKind, EnterFW);
    }

    /// <summary>Chooses rune <paramref name="id"/> and shows the socketed piece.</summary>
    public void EnterFW(int id)
    {
        if (ThisE is null)
            return;
        // A null preview means the piece can't take the rune; the method then returns before
        // touching FwId, and an earlier choice stays in force.
        var preview = Workshop.SocketPreview(ThisE, id);
        if (preview is null)
        {
            M.NewTips(NoSocketTip);
            return;
        }
        FwId = id;
        EnterEUI.SceneObject.SetActive(true);
        EnterEUI.Begin(preview);
    }

    /// <summary>Processing mode: the items 23 to 30 held.</summary>
    public void JiaGongJM_BTN()
    {
        var m = M;
        if (ThisE is null)
            return;
        if (ThisE.Type == Items.KindResonance)
        {
            m.NewTips(NoProcessTip);
            return;
        }
        Btn_Text.Value = "加工";
        hb = Workshop.ProcessCost;
        FwId = -1;
        Enter("装备加工", 2);
        ShowCost();
        var items = m.playerData.GD.OtherData[Records.ItemRow].Vl;
        // The range includes both ends, hence the + 1: from 23 to 30 that is 30 - 23 + 1 = 8 ids.
        // Those past the end of the item row or with a count of 0 are left out.
        IconCells(JGListTra, Enumerable.Range(Records.FirstMaterial, Records.LastMaterial - Records.FirstMaterial + 1)
            .Where(id => id < items.Count && items[id] > 0), FuWenUI.ItemKind, EnterItem);
    }

    /// <summary>Chooses processing item <paramref name="id"/>.</summary>
    public void EnterItem(int id)
    {
        FwId = id;
        EnterEUI.SceneObject.SetActive(true);
        EnterEUI.JiaGongBegin(id);
    }

    /// <summary>The bag index of the worked piece (by identity) or its slot; −1 when a bag piece has left the bag.</summary>
    private int Reid => epos >= 0 ? epos : RoleDetails.BagPosition(ThisE);

    /// <summary>
    /// End of every request body, telling where the index points: 0 and the role's id for a worn
    /// piece, a single 1 for a bag piece. Only the worn form has a second element, so code that
    /// reads tail[1] must check epos first.
    /// </summary>
    private int[] Tail => epos >= 0 ? [0, RD?.Enter_SR?.ID ?? -1] : [1];

    /// <summary>The action button of modes 0 to 2.</summary>
    public void RongHe_BTN()
    {
        var m = M;
        // In this state of netjg the click gives only a tip, so no further request is sent.
        if (m.netjg == 4)
        {
            m.NewTips(TooFastTip);
            return;
        }
        if (ThisE is null)
            return;
        // Mode 3 has no case here because enchanting is sent by EnterFM.
        switch (jmid)
        {
            case 0:
                Fuse(m);
                break;
            case 1:
                Socket(m);
                break;
            case 2:
                Process(m);
                break;
        }
    }

    private void Fuse(Manage m)
    {
        if (EnterE is null)
            return;
        if (Gold < hb)
        {
            m.NewTips(GoldTip);
            return;
        }
        // The material is looked up in the bag even when the worked piece is worn, as fusion
        // candidates come from the bag alone.
        int reid = Reid, delid = RoleDetails.BagPosition(EnterE);
        if (reid < 0 || delid < 0)
        {
            m.NewTips(MissingTip);
            return;
        }
        // Kept in a local because hb changes with the next choice or mode; the reply must charge
        // the amount that was sent.
        int cost = hb;
        Send(m, Messages.EquipFusion, [reid, delid, cost, .. Tail], reid, () =>
        {
            m.OnlyChangeCuree(Records.Gold, -cost);
            // Runs after Send has stored the result at reid, and that order matters when both
            // pieces are in the bag. With reid 5 and delid 2 the result goes to index 5 and moves
            // to 4 on removal; removing first would make index 5 point at the piece behind it.
            m.playerData.EL.EL.RemoveAt(delid);
            RongHeJM_BTN();
        });
    }

    private void Socket(Manage m)
    {
        if (FwId < 0)
        {
            m.NewTips(MissingTip);
            return;
        }
        if (Gold < Workshop.SocketCost)
        {
            m.NewTips(GoldTip);
            return;
        }
        var runes = m.playerData.GD.OtherData[Records.RuneRow].Vl;
        if (FwId >= runes.Count || runes[FwId] < 1)
        {
            m.NewTips(RuneTip);
            return;
        }
        // Both values are fixed before sending, since FwId may change until the reply and is reset
        // to -1 when the mode is entered again.
        int reid = Reid, rune = FwId;
        if (reid < 0)
            return;
        // Body for bag piece 4 and rune 12: 4, the price, 12, 1. Worn in slot 2 by role 7 it reads
        // 2, the price, 12, 0, 7.
        Send(m, Messages.EquipRune, [reid, Workshop.SocketCost, rune, .. Tail], reid, () =>
        {
            m.OnlyChangeCuree(Records.Gold, -Workshop.SocketCost);
            runes[rune]--;
            FuWenJM_BTN();
        });
    }

    private void Process(Manage m)
    {
        // Also catches -1, the value for no choice, because it lies below the first material.
        if (FwId is < Records.FirstMaterial or > Records.LastMaterial)
        {
            m.NewTips(ItemMissingTip);
            return;
        }
        // The first material is refused for a piece that has a socket already; the other materials
        // skip this test. ThisE can't be null here, as RongHe_BTN returns in that case.
        if (FwId == Records.FirstMaterial && Workshop.HasSocket(ThisE!))
        {
            m.NewTips(HasSocketTip);
            return;
        }
        if (Gold < Workshop.ProcessCost)
        {
            m.NewTips(GoldTip);
            return;
        }
        int reid = Reid, item = FwId;
        if (reid < 0)
            return;
        Log.Info("加工道具：" + item);
        Send(m, Messages.EquipProcess, [reid, Workshop.ProcessCost, item, .. Tail], reid, () =>
        {
            m.OnlyChangeCuree(Records.Gold, -Workshop.ProcessCost);
            m.playerData.GD.OtherData[Records.ItemRow].Vl[item]--;
            JiaGongJM_BTN();
        });
    }

    /// <summary>Sends <paramref name="body"/>; on acceptance stores the reply's piece at <paramref name="reid"/>, then runs <paramref name="after"/>.</summary>
    private void Send(Manage m, Proto.CatalogueEntry request, int[] body, int reid, Action after)
    {
        // Taken at sending time, so the reply is stored for the role the request named even if the
        // sheet selects another one meanwhile.
        int[] tail = Tail;
        m.ServerActionStar(request.Put(new Int32Array { Vl = { body } }), () =>
        {
            var piece = Euip.Parser.ParseFrom(m.ServerPut!.Content);
            Workshop.Store(m.playerData, reid, tail, piece);
            // The sheet may hold a role object other than the one in the player data. Its slot is
            // then updated too, or it would go on showing the old piece; when both are the same
            // object nothing more is needed.
            if (epos >= 0 && RD?.Enter_SR is { } sr && !ReferenceEquals(sr.R, m.playerData.RL.Rl[tail[1]]) && epos < sr.R.Euips.Count)
                sr.R.Euips[epos] = piece;
            // Set before the follow-up runs, because that enters the mode again and works out its
            // lists and panels from ThisE. The next Reid also searches the bag for this object.
            ThisE = piece;
            ThisEUI.Begin(piece);
            after();
        });
    }

    /// <summary>Enchant mode: the owned artisans, artisan 0's offers shown.</summary>
    public void FuMoJM_BTN()
    {
        var m = M;
        EnterEUI.SceneObject.SetActive(false);
        var levels = m.playerData.GD.OtherData[Records.ArtisanRow].Vl;
        // Artisan 0 stands for the whole feature: while its level is 0 the mode is refused,
        // whatever the levels of the others.
        if (levels.Count == 0 || levels[0] == 0)
        {
            m.NewTips(LockedTip);
            return;
        }
        FMid = -1;
        Enter("装备附魔", 3);
        foreach (var child in MasterTra.Children.ToList())
            Scene.Destroy(child);
        if (m.CommonPreList.TryGetValue(IconTemplate, out var template))
        {
            int c = 0;
            foreach (var master in m.MasterList)
            {
                int id = master.Id;
                // Artisans without a level entry or with level 0 get no cell; c counts only the
                // cells made, so the row has no gaps.
                if (id < 0 || id >= levels.Count || levels[id] <= 0)
                    continue;
                var obj = Scene.Instantiate(template, MasterTra);
                obj.LocalPosition = new Vector3(c % Columns * Pitch + FirstX, -(c / Columns) * Pitch, 0f);
                c++;
                var cell = obj.GetComponent<FuWenUI>() ?? throw new InvalidOperationException(IconTemplate + " has no FuWenUI");
                RD?.LS.AddImage(3, id, cell.Img);
                cell.Begin(FuWenUI.ArtisanKind, id);
                cell.Btn.OnClick.RemoveAllListeners();
                cell.Btn.OnClick.AddListener(() => EnterMaster(id));
            }
        }
        EnterMaster(0);
    }

    /// <summary>Whether offer <paramref name="o"/> is closed for the worked piece at artisan level <paramref name="level"/>.</summary>
    public bool OfferClosed(AddValue o, int level) =>
        ThisE is null || level < o.a || ThisE.Id < 0 || ThisE.Id >= M.EquipList.Count || M.EquipList[ThisE.Id].Fl != o.t;

    /// <summary>Shows the offers of artisan <paramref name="id"/>.</summary>
    public void EnterMaster(int id)
    {
        var m = M;
        // The cast turns a negative id into a huge number (-1 becomes 4294967295), so one
        // comparison covers both ends of the range.
        if ((uint)id >= (uint)m.MasterList.Count || ThisE is null)
            return;
        var master = m.MasterList[id];
        var levels = m.playerData.GD.OtherData[Records.ArtisanRow].Vl;
        int level = id < levels.Count ? levels[id] : 0;
        MasterNme.Value = string.Format(CultureInfo.InvariantCulture, "{0}\n<size=25>Lv{1}</size>", master.Nme, level);
        foreach (var child in FMTra.SceneObject.Children.ToList())
            Scene.Destroy(child);
        var rows = new List<SceneObject>();
        var classes = m.BaseStr.TryGetValue("装备类型", out var names) ? names : [];
        for (int n = 0; n < master.Fids.Count; n++)
        {
            var offer = master.Fids[n];
            // An offer naming an unknown enchantment is logged and skipped. Its place stays empty,
            // because rows are positioned by n and the list height counts all offers.
            if ((uint)offer.v >= (uint)m.EnchantList.Count)
            {
                GameLog.Missing("EnchantList", offer.v);
                continue;
            }
            var e = m.EnchantList[offer.v];
            var row = Scene.Instantiate(FMObj, FMTra.SceneObject);
            row.LocalPosition = new Vector3(0f, -OfferPitch * n, 0f);
            rows.Add(row);
            string affix = (uint)e.Fid < (uint)m.AffixList.Count
                ? m.AffixList[e.Fid].GetAffixMS(ThisE.Lv, e.Flv, new Dictionary<int, int>(), offer.t, 0)
                : TextTables.Missing("AffixList", e.Fid);
            string cls = (uint)offer.t < (uint)classes.Length ? classes[offer.t] : "";
            // Worked out once while the row is built and fixed into its click handler; an accepted
            // enchantment builds the rows anew through FuMoJM_BTN.
            bool closed = OfferClosed(offer, level);
            if (row.ChildCount > 0 && row.GetChild(0).GetComponent<Text>() is { } text)
            {
                text.Value = closed
                    ? string.Format(CultureInfo.InvariantCulture,
                        "<color=#A1A1A1>{0}\n<size=20>限制类型：{1}　需要工匠等级：{2}</size></color>", affix, cls, offer.a)
                    : affix + "\n<size=20>限制类型：" + cls + "</size>";
            }
            if (row.GetComponent<Button>() is { } button)
            {
                button.OnClick.RemoveAllListeners();
                int chosen = offer.v;
                if (closed)
                    button.OnClick.AddListener(() => m.NewTips(ClosedOfferTip));
                else
                    button.OnClick.AddListener(() =>
                    {
                        // The handlers share the list of rows, which is complete by the time of a
                        // click, so all rows turn white before the chosen one turns green.
                        foreach (var r in rows)
                        {
                            if (r.GetComponent<Image>() is { } ri)
                                ri.Color = Color.White;
                        }
                        if (row.GetComponent<Image>() is { } img)
                            img.Color = new Color(0f, 1f, 0f, 1f);
                        FMid = chosen;
                    });
            }
            FillMaterials(row.Find("ContList"), e);
        }
        FMTra.SizeDelta = new Vector2(400f, OfferPitch * master.Fids.Count);
    }

    private static void FillMaterials(SceneObject? list, Enchant e)
    {
        if (list is null)
            return;
        var m = M;
        var held = m.playerData.GD.OtherData[Records.ItemRow].Vl;
        for (int j = 0; j < list.ChildCount; j++)
        {
            var slot = list.GetChild(j);
            // The slots are part of the row template. Those beyond the enchantment's materials are
            // hidden, so materials beyond the number of slots would not be shown.
            if (j >= e.Items.Count)
            {
                slot.SetActive(false);
                continue;
            }
            slot.SetActive(true);
            var item = e.Items[j];
            if (slot.GetComponent<Image>() is { } img && m.ItemImages.TryGetValue(item.Id, out var sprite))
                img.Sprite = sprite;
            if (slot.ChildCount > 0 && slot.GetChild(0).GetComponent<Text>() is { } t)
            {
                string v = item.V.ToString(CultureInfo.InvariantCulture);
                // An id outside the item row counts as not held. Holding 3 where 5 are needed
                // shows a red 5; holding exactly 5 shows it plain.
                bool shortOf = item.Id < 0 || item.Id >= held.Count || held[item.Id] < item.V;
                t.Value = shortOf ? "<color=red>" + v + "</color>" : v;
            }
        }
    }

    /// <summary>The enchant button: checks the choice and the materials, then sends the request.</summary>
    public void EnterFM()
    {
        var m = M;
        if (m.netjg == 4)
        {
            m.NewTips(TooFastTip);
            return;
        }
        if (FMid < 0 || ThisE is null)
        {
            m.NewTips(ChooseTip);
            return;
        }
        if ((uint)FMid >= (uint)m.EnchantList.Count)
            return;
        var e = m.EnchantList[FMid];
        var held = m.playerData.GD.OtherData[Records.ItemRow].Vl;
        // Checks every material before anything is sent, with the same test that colours the
        // amounts red. Nothing is taken here; the charge waits for the reply.
        foreach (var item in e.Items)
        {
            if (item.Id < 0 || item.Id >= held.Count || held[item.Id] < item.V)
            {
                m.NewTips(ShortTip);
                return;
            }
        }
        int reid = Reid;
        if (reid < 0)
            return;
        // Unlike the other requests this one carries no gold price, just the index, the
        // enchantment and the tail.
        Send(m, Messages.EquipEnchant, [reid, FMid, .. Tail], reid, () =>
        {
            // Uses the enchantment captured at sending, so a different offer picked meanwhile
            // doesn't change what is charged.
            foreach (var item in e.Items)
                m.OnlyChangeCuree(item.Id, -item.V);
            FuMoJM_BTN();
        });
    }

    /// <summary>Closes the workshop: the sheet shows the reworked piece and searches its bag list again.</summary>
    public void Back_BTN()
    {
        if (RD is not null && ThisE is not null)
        {
            // A worn piece is shown in the sheet's OldEquip panel, a bag piece in NewEquip.
            var panel = epos >= 0 ? RD.OldEquip : RD.NewEquip;
            if (panel is not null)
                RD.SetEquip(panel, ThisE, true);
            // For a bag piece the sheet's selection must follow to the object from the last reply,
            // as the one it opened the workshop with may have been replaced. This comes before the
            // list is searched again.
            if (epos < 0)
                RD.Enter_Euip = ThisE;
            RD.FineEuip();
        }
        Scene.Destroy(SceneObject);
    }
}
