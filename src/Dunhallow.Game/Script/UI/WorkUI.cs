/*
 * Runs the crafting workshop screen, from choosing what to forge to handing over the finished
 * piece. The pickers write the blueprint and artisan into IA, and ForgingBegin turns those two
 * into a ForgeGame, binds the artisan's skills to buttons and starts a routine. That routine ticks
 * the rules once a frame and copies their state to the widgets, while floating texts, piece
 * changes and the end arrive through the game's events. Start has to run first, because it resets
 * IA and hides the templates that the grids and rows are copied from. The level-up panel works
 * apart from the minigame, but it reads the same player data and hides behind the same panel
 * switching.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Dunhallow.Proto.Rules;
using Google.Protobuf;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The crafting workshop: pick a blueprint, an artisan and an aid item, forge the piece in the minigame
/// (rules in <see cref="ForgeGame"/>), raise an artisan or the workshop itself. A building screen opened by its
/// field event under the load canvas.
/// </summary>
public class WorkUI : Component
{
    public const string ChooseEquipText = "请选择装备";
    public const string ChooseMasterText = "请选择工匠";
    public const string NoneText = "无";
    public const string ShortTip = "材料不足";
    public const string TooFastTip = "太快了，等等吧！";
    public const string MaxLevelTip = "已经满级啦";
    public const string DoneDialog = "打造完成";
    public const string FloatTxtTemplate = "FloatTxt";
    /// <summary>
    /// Width of the picker grid in cells; NewCell wraps to a new row after this many.
    /// </summary>
    public const int Cells = 5;
    public const float CellStep = 180f;
    public const int SkillCells = 12;
    /// <summary>
    /// Item ids offered in the aid picker, in this order. ChoseItem leaves out those the player has
    /// none of.
    /// </summary>
    public static readonly int[] AidItems = [44, 45, 46];
    /// <summary>
    /// Colour of a skill label whose buff requirement is not met; UpBuff turns it white while the
    /// requirement holds.
    /// </summary>
    private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>[0] the blueprint index, [1] the artisan id, [2] the aid item (unused).</summary>
    public Int32Array IA = new();

    public PanelGroup MainGC = null!;
    /// <summary>[0] the picker, [1] the minigame, [2] the artisan level-up.</summary>
    public List<PanelGroup> CGs = new();

    public Image Enter_EquipImg = null!;
    public Text Enter_EquipTxt = null!;
    public Image Enter_MasterImg = null!;
    public Text Enter_MasterTxt = null!;
    public Image Enter_ItemImg = null!;
    public Text Enter_ItemTxt = null!;
    public Text XHStr = null!;

    /// <summary>
    /// Parent of the picker cells. ClearGrid destroys all its children, so nothing permanent may be
    /// placed under it.
    /// </summary>
    public SceneObject MakeTra = null!;
    /// <summary>
    /// Template cell, kept inactive. The picker grids and the artisan list both copy it and read
    /// child 0 as picture and button, child 1 as label.
    /// </summary>
    public SceneObject Obj = null!;

    public Image MasterImg = null!;
    public Text MasterStr = null!;
    public List<Text> XiaoHaoTxt = new();
    public Button ChoseMasterBTN = null!;
    /// <summary>Parent of the level-up panel's artisan buttons, one per owned artisan.</summary>
    public SceneObject MasterListTra = null!;

    public LoadSprite LS = null!;

    // The minigame panel.
    public Image EquipImg = null!;
    public Text EquipNme = null!;
    public Text EuipAfx = null!;
    public Image PowerFill = null!;
    public Text PowerTxt = null!;
    public Text TimTxt = null!;
    public List<Button> SkillList = new();
    /// <summary>
    /// Cooldown overlays of the skills bound for the current game only; BindSkills rebuilds the
    /// list, so its indexes do not match SkillList.
    /// </summary>
    public List<Image> SkillCDImg = new();
    public SceneObject SkillObj = null!;
    public Text SkillNme = null!;
    public Image SkillFill = null!;
    public SceneObject BuffListTra = null!;
    public SceneObject BuffObj = null!;
    public SceneObject FloorTxtTra = null!;

    /// <summary>The generator of the minigame's rolls (the engine's shared one when not set).</summary>
    public IUniformRandom? Random;

    /// <summary>The game being played or last played.</summary>
    public ForgeGame? Game { get; private set; }

    /// <summary>
    /// Buff cells now on screen, left to right. They are reused by position, not by buff kind, and
    /// UpBuff keeps their number equal to the buffs shown.
    /// </summary>
    private readonly List<SceneObject> _buffCells = [];
    /// <summary>
    /// Bound skills that need a buff, paired with the label to recolour. It is refilled with each
    /// binding, so UpBuff need not search the buttons.
    /// </summary>
    private readonly List<(ForgeSkill Skill, Text Label)> _needBuff = [];
    private Master? _master;
    /// <summary>
    /// Blueprint of the running game, kept from ForgingBegin so that OverForging charges its
    /// materials even if IA has changed since.
    /// </summary>
    private WorkRec? _rec;

    private static Manage M => Manage.Instance;

    protected override void Start()
    {
        M.XianShi(MainGC);
        foreach (var cg in CGs)
            M.YinCang(cg);
        // A negative entry means nothing is chosen yet; ForgingBegin tests for it and asks for the
        // missing choice.
        IA = new Int32Array { Vl = { -1, -1, -1 } };
        SetSlot(Enter_EquipImg, Enter_EquipTxt, M.MaskSprite, ChooseEquipText);
        SetSlot(Enter_MasterImg, Enter_MasterTxt, M.MaskSprite, ChooseMasterText);
        SetSlot(Enter_ItemImg, Enter_ItemTxt, M.MaskSprite, NoneText);
        XHStr.Value = "";
        // The templates stay in the scene but hidden, which is why their copies have to be
        // activated after Instantiate.
        Obj.SetActive(false);
        BuffObj.SetActive(false);
    }

    /// <summary>
    /// Hides the main group and all child groups before showing one, so two panels cannot overlap
    /// whichever was open before.
    /// </summary>
    private void ShowOnly(PanelGroup? shown)
    {
        M.YinCang(MainGC);
        foreach (var cg in CGs)
            M.YinCang(cg);
        M.XianShi(shown);
    }

    /// <summary>
    /// Gives null when the layout supplies fewer groups than expected, instead of failing on the
    /// index.
    /// </summary>
    private PanelGroup? Panel(int i) => i < CGs.Count ? CGs[i] : null;

    public void OpenMuJU() => ShowOnly(Panel(0));

    public void ChildBack_BTN(PanelGroup cg)
    {
        ClearGrid();
        M.YinCang(cg);
        M.XianShi(MainGC);
    }

    /// <summary>The same for a layout's button, which names the panel's object.</summary>
    public void ChildBack_BTN(SceneObject cg)
    {
        if (cg.GetComponent<PanelGroup>() is { } group)
            ChildBack_BTN(group);
    }

    private void ClearGrid()
    {
        // ToList takes a snapshot, so destroying children cannot disturb the collection being
        // walked.
        foreach (var child in MakeTra.Children.ToList())
            Scene.Destroy(child);
    }

    /// <summary>Adds grid cell <paramref name="n"/> with a picture, a label and a press action.</summary>
    private Image? NewCell(int n, string label, Action pressed)
    {
        var cell = Scene.Instantiate(Obj, MakeTra);
        cell.SetActive(true);
        // Column is n % 5 and row is n / 5, with y growing downwards as a negative. Cell 7 is
        // column 2 of row 1, so it sits at x = 2 * 180 + 75 = 435 and y = -180.
        cell.LocalPosition = new Vector3(n % Cells * CellStep + 75f, -(n / Cells) * CellStep, 0f);
        // The children are looked up defensively: a template without them still yields a cell, but
        // the caller gets null and then loads no picture.
        var img = cell.ChildCount > 0 ? cell.GetChild(0).GetComponent<Image>() : null;
        if (cell.ChildCount > 0 && cell.GetChild(0).GetComponent<Button>() is { } button)
            button.OnClick.AddListener(pressed);
        if (cell.ChildCount > 1 && cell.GetChild(1).GetComponent<Text>() is { } text)
            text.Value = label;
        return img;
    }

    /// <summary>Whether blueprint <paramref name="i"/> is learned; a short list has not learned the rest.</summary>
    public static bool Learned(GameData gd, int i) => i >= 0 && i < gd.MakeRecs.Count && gd.MakeRecs[i];

    /// <summary>The artisan level of <paramref name="id"/>; 0 when not owned.</summary>
    public static int ArtisanLevel(GameData gd, int id) =>
        gd.OtherData.Count > 8 && id >= 0 && id < gd.OtherData[8].Vl.Count ? gd.OtherData[8].Vl[id] : 0;

    /// <summary>
    /// Owned amount of an item, read from row 0 of OtherData, which is indexed by item id. Ids
    /// outside the row count as 0, though the row itself must exist.
    /// </summary>
    private static int Count(int item)
    {
        var row = M.playerData.GD.OtherData[0].Vl;
        return item >= 0 && item < row.Count ? row[item] : 0;
    }

    private static string ItemName(int id) => id >= 0 && id < M.ItemList.Count ? M.ItemList[id].nme : TextTables.Missing("ItemList", id);

    public void ChoseWork()
    {
        ClearGrid();
        var m = M;
        var gd = m.playerData.GD;
        if (m.AreaList.Count == 0)
            return;
        // Counts only the cells created, so skipped blueprints leave no gaps in the grid.
        int n = 0;
        foreach (short i in m.AreaList[0].make)
        {
            // A blueprint needs three things to be listed: it is learned, it has a record, and
            // that record points to a known piece of equipment. The last test also supplies d for
            // the label and picture.
            if (!Learned(gd, i) || i >= m.WorkRecList.Count || m.EquipRecord(m.WorkRecList[i].EId) is not { } d)
                continue;
            int index = i;
            // Declared before the call because the press action reads it; the lambda could not use
            // a variable that is first assigned by the very call it is passed to.
            Image? img = null;
            img = NewCell(n++, d.Nme, () =>
            {
                var rec = m.WorkRecList[index];
                var sb = new StringBuilder("消耗：");
                foreach (var item in rec.Items)
                {
                    // Red marks a material the player is short of: owning 3 where 5 are needed
                    // prints red, owning 5 prints plain.
                    string format = Count(item.t) < item.v ? "<color=red>{0}x{1}</color>　" : "{0}x{1}　";
                    sb.Append(string.Format(CultureInfo.InvariantCulture, format, ItemName(item.t), item.v));
                }
                XHStr.Value = sb.ToString();
                // Reuses the cell's picture if it already has one. Otherwise the slot shows the
                // mask and the load below is aimed at the slot itself.
                SetSlot(Enter_EquipImg, Enter_EquipTxt, img?.Sprite ?? m.MaskSprite, d.Nme);
                if (img?.Sprite is null)
                    LS.AddImage(0, m.GetEquipImgId(d.Id), Enter_EquipImg);
                IA.Vl[0] = index;
            });
            if (img is not null)
                LS.AddImage(0, m.GetEquipImgId(d.Id), img);
        }
    }

    public void ChoseMaster()
    {
        ClearGrid();
        var m = M;
        int n = 0;
        foreach (var master in m.MasterList)
        {
            // Level 0 stands for an artisan who is not owned, so only owned ones get a cell.
            if (ArtisanLevel(m.playerData.GD, master.Id) <= 0)
                continue;
            var chosen = master;
            var img = NewCell(n++, master.Nme, () =>
            {
                // The mask replaces the previous artisan's picture at once, so the new name is not
                // shown beside the old face while the load is pending.
                SetSlot(Enter_MasterImg, Enter_MasterTxt, m.MaskSprite, chosen.Nme);
                LS.AddImage(3, chosen.Id, Enter_MasterImg);
                IA.Vl[1] = chosen.Id;
            });
            if (img is not null)
                LS.AddImage(3, master.Id, img);
        }
    }

    public void ChoseItem()
    {
        ClearGrid();
        var m = M;
        // Cell 0 is the choice of no aid item, which is why the counter for real items starts at
        // 1.
        var none = NewCell(0, NoneText, () => SetSlot(Enter_ItemImg, Enter_ItemTxt, m.MaskSprite, NoneText));
        if (none is not null)
            none.Sprite = m.MaskSprite;
        int n = 1;
        foreach (int item in AidItems)
        {
            if (Count(item) <= 0)
                continue;
            var sprite = m.ItemImages.TryGetValue(item, out var s) ? s : m.MaskSprite;
            string name = ItemName(item);
            var img = NewCell(n++, name, () => SetSlot(Enter_ItemImg, Enter_ItemTxt, sprite, name));
            if (img is not null)
                img.Sprite = sprite;
        }
    }

    private static void SetSlot(Image img, Text txt, Sprite? sprite, string label)
    {
        img.Sprite = sprite;
        txt.Value = label;
    }

    // ---- artisans and the workshop level ----

    public void OpenLevelUp()
    {
        ShowOnly(Panel(2));
        // The button stays hidden until SetMasterDetails has an artisan and a price to attach to
        // it.
        ChoseMasterBTN.SceneObject.SetActive(false);
        foreach (var child in MasterListTra.Children.ToList())
            Scene.Destroy(child);
        int n = 0;
        foreach (var master in M.MasterList)
        {
            if (ArtisanLevel(M.playerData.GD, master.Id) <= 0)
                continue;
            var cell = Scene.Instantiate(Obj, MasterListTra);
            cell.SetActive(true);
            // One column going down: the first cell is at y = 0, the second at -180. The increment
            // happens here, after the ownership test, so skipped artisans take no space.
            cell.LocalPosition = new Vector3(0f, -n++ * CellStep, 0f);
            int id = master.Id;
            if (cell.ChildCount > 0 && cell.GetChild(0).GetComponent<Button>() is { } button)
                button.OnClick.AddListener(() => SetMasterDetails(id));
            if (cell.ChildCount > 0 && cell.GetChild(0).GetComponent<Image>() is { } img)
                LS.AddImage(3, id, img);
            if (cell.ChildCount > 1 && cell.GetChild(1).GetComponent<Text>() is { } text)
                text.Value = master.Nme;
        }
    }

    public void SetMasterDetails(int id)
    {
        var m = M;
        // The id doubles as the index into MasterList, so the list must stay ordered by id. Ids
        // outside it leave the panel as it was.
        if (id < 0 || id >= m.MasterList.Count)
            return;
        var master = m.MasterList[id];
        int lv = ArtisanLevel(m.playerData.GD, id);
        var costs = ArtisanCosts.Costs(lv);
        bool short_ = false;
        for (int i = 0; i < costs.Length; i++)
        {
            // The shortage is gathered over all costs, even those with no text widget to show
            // them, so a layout with few labels cannot hide one from the button.
            bool lacks = Count(costs[i].Item) < costs[i].Amount;
            short_ |= lacks;
            if (i < XiaoHaoTxt.Count)
                XiaoHaoTxt[i].Value = string.Format(CultureInfo.InvariantCulture, lacks ? "<color=red>{0}</color>" : "{0}", costs[i].Amount);
        }
        // One list of costs serves both the request and the local deduction in MasterLevelUp, so
        // the two cannot differ.
        var body = new ShopItemData { Id = id };
        foreach (var (item, amount) in costs)
            body.Cons.Add(new IdAnValue { Id = item, V = amount });
        ChoseMasterBTN.SceneObject.SetActive(true);
        // The button is shared by all artisans. Without clearing it, one press would also raise
        // those viewed earlier.
        ChoseMasterBTN.OnClick.RemoveAllListeners();
        ChoseMasterBTN.OnClick.AddListener(() => MasterLevelUp(short_, lv, body));
        LS.AddImage(3, id, MasterImg);
        var sb = new StringBuilder(string.Format(CultureInfo.InvariantCulture, "<size=40>{0}</size>\nLv:{1}", master.Nme, lv));
        foreach (var skill in master.Skills)
        {
            // Skills above the artisan's level are still listed, in grey with their unlock level:
            // a skill of level 3 is grey for an artisan at level 2.
            if (lv < skill.Lv)
                sb.Append(string.Format(CultureInfo.InvariantCulture, "\n<color=#808080>{0}({1}级解锁)</color>", MasterSkillMS(skill), skill.Lv));
            else
                sb.Append('\n').Append(MasterSkillMS(skill));
        }
        MasterStr.Value = sb.ToString();
    }

    /// <summary>
    /// Takes the shortage and level worked out when the details were drawn. The refusals run from
    /// shortage to pending request to level cap, and the first that applies is the only tip shown.
    /// </summary>
    private void MasterLevelUp(bool lacks, int lv, ShopItemData body)
    {
        var m = M;
        if (lacks)
        {
            m.NewTips(ShortTip);
            return;
        }
        if (m.netjg == 4)
        {
            m.NewTips(TooFastTip);
            return;
        }
        if (lv >= ArtisanCosts.MaxLevel)
        {
            m.NewTips(MaxLevelTip);
            return;
        }
        // Level and items change inside the callback, not after the call. The details are then
        // redrawn last, so level, prices and the button's captured values come from the new state.
        m.ServerActionStar(Messages.ArtisanTraining.Put(body), () =>
        {
            m.playerData.GD.OtherData[8].Vl[body.Id]++;
            foreach (var cost in body.Cons)
                m.OnlyChangeCuree(cost.Id, -cost.V);
            SetMasterDetails(body.Id);
        });
    }

    /// <summary>The workshop rises one level; the argument is not used.</summary>
    public void LevelUp(int id)
    {
        var m = M;
        if (m.netjg == 4)
        {
            m.NewTips(TooFastTip);
            return;
        }
        var levels = m.playerData.GD.OtherData[4].Vl;
        // A workshop at 9 can still rise to 10; from 10 on it is refused.
        if (levels[1] > 9)
        {
            m.NewTips(MaxLevelTip);
            return;
        }
        var put = Messages.WorkshopLevelUp.Put(new Int32Array { Vl = { 4, 1, 1 } });
        m.ServerActionStar(put, () => m.playerData.GD.OtherData[4].Vl[1]++);
    }

    /// <summary>The sentence that describes artisan skill <paramref name="fk"/>.</summary>
    public string MasterSkillMS(ForgeSkill fk)
    {
        var m = M;
        // Unknown buff kinds give an empty name, so a bad table entry leaves empty brackets
        // instead of throwing.
        string BuffName(int kind) => kind >= 0 && kind < m.ForgeBuffList.Count ? m.ForgeBuffList[kind].Nme : "";
        var sb = new StringBuilder(fk.Nme).Append(':');
        // A positive cost is spent stamina and a negative one is restored, printed without its
        // sign: -10 reads as restoring 10. Zero adds nothing.
        if (fk.Cons > 0)
            sb.Append(string.Format(CultureInfo.InvariantCulture, "消耗{0}体力，", fk.Cons));
        else if (fk.Cons < 0)
            sb.Append(string.Format(CultureInfo.InvariantCulture, "恢复{0}体力，", -fk.Cons));
        if (fk.MCons.v > 0)
            sb.Append("需要:【").Append(BuffName(fk.MCons.t)).Append("】，");
        foreach (var e in fk.Effect)
        {
            // An effect is a short list of kind and up to three arguments. Missing arguments read
            // as 0 and a missing kind as -1, which matches no case. For [1, 30, 2] the text is a
            // 30% chance of one layer of buff 2.
            int k = e.Count > 0 ? e[0] : -1, a = e.Count > 1 ? e[1] : 0, b = e.Count > 2 ? e[2] : 0, c = e.Count > 3 ? e[3] : 0;
            switch (k)
            {
                case 0:
                    sb.Append(string.Format(CultureInfo.InvariantCulture,
                        b == 0 ? "装备品质+{0}" : b == 1 ? "装备品质+{0}（可突破上限）" : "装备品质+{0}，并结束装备制作", a));
                    break;
                case 1:
                    // The chance is mentioned only below 100, so a certain effect reads as a plain
                    // statement.
                    if (a < 100)
                        sb.Append(string.Format(CultureInfo.InvariantCulture, "{0}%的概率", a));
                    sb.Append("获得1层【").Append(BuffName(b)).Append('】');
                    if (b >= 0 && b < m.ForgeBuffList.Count)
                    {
                        var buff = m.ForgeBuffList[b];
                        if (buff.EffType == 0)
                            sb.Append(string.Format(CultureInfo.InvariantCulture, "，每秒恢复【{0}】点体力", buff.V));
                        else if (buff.EffType == 1)
                            sb.Append(string.Format(CultureInfo.InvariantCulture, "，装备品质增加效率+{0}", buff.V));
                        sb.Append(string.Format(CultureInfo.InvariantCulture, "，持续{0}秒", buff.Tim));
                    }
                    break;
                case 2:
                    if (a < 100)
                        sb.Append(string.Format(CultureInfo.InvariantCulture, "{0}%的概率", a));
                    // A count of 0 means all layers are consumed; any other value is the number of
                    // layers.
                    if (c != 0)
                        sb.Append(string.Format(CultureInfo.InvariantCulture, "消耗{0}层【{1}】", c, BuffName(b)));
                    else
                        sb.Append("消耗全部【").Append(BuffName(b)).Append('】');
                    break;
                case 3:
                    sb.Append(string.Format(CultureInfo.InvariantCulture, "消耗全部【{0}】，每消耗1层，装备品质+{1}", BuffName(b), a));
                    break;
                case 4:
                    sb.Append("打断装备的灵力暴走，若成功打断，则获得1层【聚精会神】，持续10秒");
                    break;
            }
            sb.Append('，');
        }
        // Drops the last separator so the full stop can take its place. With no cost, requirement
        // or effect, the character removed is the colon after the name, so the string is never
        // empty here.
        sb.Length--;
        return sb.Append('。').ToString();
    }

    // ---- the minigame ----

    public void ForgingBegin()
    {
        var m = M;
        if (IA.Vl[0] < 0)
        {
            m.NewTips(ChooseEquipText);
            return;
        }
        if (IA.Vl[1] < 0)
        {
            m.NewTips(ChooseMasterText);
            return;
        }
        // All lookups are checked before the panel switches, so a failed one is logged and leaves
        // the player on the current panel.
        if (IA.Vl[0] >= m.WorkRecList.Count || IA.Vl[1] >= m.MasterList.Count
            || m.EquipRecord(m.WorkRecList[IA.Vl[0]].EId) is not { } equip)
        {
            GameLog.Missing("WorkRecList", IA.Vl[0]);
            return;
        }
        ShowOnly(Panel(1));
        _rec = m.WorkRecList[IA.Vl[0]];
        _master = m.MasterList[IA.Vl[1]];
        int lv = ArtisanLevel(m.playerData.GD, _master.Id);
        var game = new ForgeGame(equip, m.EquipAffixList, m.ForgeBuffList, lv, m.playerData.GD.Sj, Random ?? new EngineRandom(Scene.Random));
        Game = game;
        // The handlers are attached before Begin, so events raised while the game starts already
        // reach the screen.
        game.FloatText += NewFloorTxt;
        game.PieceChanged += SetEuipMS;
        game.Ended += OverForging;
        LS.AddImage(0, m.GetEquipImgId(equip.Id), EquipImg);
        SetEuipMS();
        PowerFill.FillAmount = 1f;
        SkillFill.FillAmount = 0f;
        SkillObj.SetActive(false);
        // Cells of a previous game are removed with their list, so UpBuff starts from an empty
        // row.
        foreach (var cell in _buffCells)
            Scene.Destroy(cell);
        _buffCells.Clear();
        BindSkills(lv);
        game.Begin();
        // Stopping the routine by name first keeps a single loop running; two would tick the game
        // twice per frame.
        StopRoutine(nameof(Forging));
        StartRoutine(nameof(Forging), Forging());
    }

    private void BindSkills(int lv)
    {
        // Buttons are reset before binding, since they are reused between games and an old
        // listener would still fire for the previous artisan's skill.
        SkillCDImg.Clear();
        _needBuff.Clear();
        foreach (var cell in SkillList)
        {
            cell.OnClick.RemoveAllListeners();
            if (Label(cell) is { } label)
                label.Value = "";
        }
        foreach (var skill in _master!.Skills)
        {
            // Skills above the artisan's level, or placed on a button that does not exist, are not
            // bound; their buttons stay blank.
            if (skill.Lv > lv || skill.Pos < 0 || skill.Pos >= SkillList.Count)
                continue;
            var cell = SkillList[skill.Pos];
            if (cell.SceneObject.ChildCount > 1 && cell.SceneObject.GetChild(1).GetComponent<Image>() is { } cd)
                SkillCDImg.Add(cd);
            if (Label(cell) is { } label)
            {
                label.Color = skill.MCons.v > 0 ? Grey : Color.White;
                // The stamina format swaps signs because Cons is a cost: 15 shows as -15, -10 as
                // +10, and 0 as 0.
                label.Value = string.Format(CultureInfo.InvariantCulture, "<size=30>{0}</size>\n体力：{1:-0;+0;0}\n{2}", skill.Nme, skill.Cons, skill.MS);
                if (skill.MCons.v > 0)
                    _needBuff.Add((skill, label));
            }
            var used = skill;
            cell.OnClick.AddListener(() => MasterSkillBTN(used));
        }
        foreach (var img in SkillCDImg)
            img.FillAmount = 1f;
    }

    private static Text? Label(Button cell) =>
        cell.SceneObject.ChildCount > 0 ? cell.SceneObject.GetChild(0).GetComponent<Text>() : null;

    public void MasterSkillBTN(ForgeSkill fk) => Game?.MasterSkillBTN(fk);

    public void AddPZ(int v, int mbl, int mfl) => Game?.AddPZ(v, mbl, mfl);

    /// <summary>The game's routine: one step of the rules per frame, then the widgets.</summary>
    public IEnumerator Forging()
    {
        // Held in a local so the loop stays with one game even if the Game property is replaced.
        var game = Game!;
        while (true)
        {
            // A false result ends the routine. While the tick succeeds but the game is not in
            // play, the widgets keep their last state.
            if (!game.Tick(Scene.Clock.DeltaTime))
                yield break;
            if (game.Playing)
                Show(game);
            yield return null;
        }
    }

    private void Show(ForgeGame game)
    {
        // All overlays share one cooldown value, held at 0 so that an overshoot below zero does
        // not reach the fill.
        foreach (var img in SkillCDImg)
            img.FillAmount = MathF.Max(0f, game.pubCD);
        if (game.EquipSkill)
        {
            // The name is written only on the frame the bar appears; the fill below is updated on
            // every call while it is active.
            if (!SkillObj.ActiveSelf)
            {
                SkillObj.SetActive(true);
                SkillNme.Value = game.esklid == ForgeGame.Backlash ? "灵器反噬" : "灵力暴走";
            }
            SkillFill.FillAmount = game.eskfill;
        }
        else if (SkillObj.ActiveSelf)
        {
            SkillObj.SetActive(false);
            SkillFill.FillAmount = 0f;
        }
        UpBuff();
        PowerFill.FillAmount = game.Power / 100f;
        // The text rounds down while the bar keeps the fraction: 37.9 shows as 37 with the bar at
        // 0.379.
        PowerTxt.Value = string.Format(CultureInfo.InvariantCulture, "体力：{0}/100", (int)MathF.Floor(game.Power));
        TimTxt.Value = string.Format(CultureInfo.InvariantCulture, "剩余时间{0:F0}秒", ForgeGame.PlaySeconds - game.allTime);
    }

    /// <summary>The buff row (kinds 0 to 5) and the colours of the skills that need a buff.</summary>
    public void UpBuff()
    {
        if (Game is not { } game)
            return;
        foreach (var (skill, label) in _needBuff)
            label.Color = game.Requirement(skill) ? Color.White : Grey;
        int shown = 0;
        for (int kind = 0; kind <= 5; kind++)
        {
            // Absent kinds are skipped without advancing shown, so the row closes up. Kinds 1 and
            // 4 alone take positions 0 and 65.
            if (!game.BuffList.TryGetValue(kind, out var stacks))
                continue;
            if (shown >= _buffCells.Count)
            {
                var created = Scene.Instantiate(BuffObj, BuffListTra);
                created.SetActive(true);
                created.LocalPosition = new Vector3(shown * 65f, 0f, 0f);
                _buffCells.Add(created);
            }
            var cell = _buffCells[shown++];
            if (cell.ChildCount > 2)
            {
                if (game.Buff(kind) is { } buff && cell.GetChild(0).GetComponent<Image>() is { } icon)
                    icon.Sprite = M.BuffImages.TryGetValue(buff.ImgId, out var s) ? s : M.MaskSprite;
                // The seconds come from the first entry of the list and the layer count from its
                // length: entries starting at 12.7 with three in all show 12 and 3. A listed buff
                // must therefore have at least one entry.
                if (cell.GetChild(1).GetComponent<Text>() is { } secs)
                    secs.Value = ((int)MathF.Floor(stacks[0])).ToString(CultureInfo.InvariantCulture);
                if (cell.GetChild(2).GetComponent<Text>() is { } count)
                    count.Value = stacks.Count.ToString(CultureInfo.InvariantCulture);
            }
        }
        // Trims surplus cells from the end, since the ones before them were just rewritten for the
        // remaining buffs.
        while (_buffCells.Count > shown)
        {
            Scene.Destroy(_buffCells[^1]);
            _buffCells.RemoveAt(_buffCells.Count - 1);
        }
    }

    /// <summary>The piece's name and affix text; unnamed random affixes read "???" until the game ends.</summary>
    public void SetEuipMS()
    {
        if (Game is not { } game)
            return;
        var m = M;
        var d = game.Equip;
        var e = game.DZE;
        EquipNme.Value = string.Format(CultureInfo.InvariantCulture, "{0}\n<size=25>Lv{1}</size>", d.Nme, e.Lv);
        var sb = new StringBuilder();
        // The base affix level is a percentage of BaseLv, rounded up: a BaseLv of 30 at Bl 85
        // gives 25.5, so 26.
        int baseLevel = (int)MathF.Ceiling(d.BaseLv * e.Bl / 100f);
        foreach (int id in d.Baseid)
            sb.Append(string.Format(CultureInfo.InvariantCulture, "{0} Lv:{1}\n", AffixText(m, id, e.Lv, baseLevel, d.Fl), e.Bl));
        sb.Append("--------------------------------------<size=10> \n</size>");
        for (int i = 0; i < e.Fids.Count; i++)
        {
            // The first Mustid.Count entries are the fixed affixes and are named from the start;
            // later ones hide their name but show their level. Fids and Flvs are read in parallel
            // and must be equally long.
            if (i < d.Mustid.Count || game.over)
                sb.Append(string.Format(CultureInfo.InvariantCulture, "{0} Lv:{1}\n", AffixText(m, e.Fids[i], e.Lv, e.Flvs[i], d.Fl), e.Flvs[i]));
            else
                sb.Append(string.Format(CultureInfo.InvariantCulture, "??? Lv:{0}\n", e.Flvs[i]));
        }
        EuipAfx.Value = sb.ToString();
    }

    private static string AffixText(Manage m, int id, int lv, int flv, int fl) =>
        id >= 0 && id < m.AffixList.Count ? m.AffixList[id].GetAffixMS(lv, flv, new Dictionary<int, int>(), fl, 0) : TextTables.Missing("AffixList", id);

    /// <summary>Where the floating texts drift sideways from.</summary>
    public GameRandom Drift { get; set; } = new(7);

    /// <summary>A floating text under <see cref="FloorTxtTra"/>.</summary>
    public void NewFloorTxt(string s)
    {
        if (!M.CommonPreList.TryGetValue(FloatTxtTemplate, out var template))
            return;
        var obj = Scene.Instantiate(template, FloorTxtTra);
        obj.GetComponent<FloorTxt>()?.BeginSet(Vector3.Zero, s, Drift);
    }

    /// <summary>The end: the piece and the blueprint's materials go to the server; the dialog shows at once.</summary>
    public void OverForging()
    {
        var m = M;
        var game = Game!;
        var rec = _rec!;
        // The request carries a clone, so it is independent of the instance that the callback adds
        // to the player's equipment.
        var body = new ShopItemData { Cont = game.DZE.Clone() };
        foreach (var item in rec.Items)
            body.Cons.Add(new IdAnValue { Id = item.t, V = item.v });
        var piece = game.DZE;
        m.ServerActionStar(Messages.CraftedItem.Put(body), () =>
        {
            foreach (var item in rec.Items)
                m.OnlyChangeCuree(item.t, -item.v);
            m.playerData.EL.EL.Add(piece);
        });
        // Redraws the text so that the hidden affixes are named once the game is marked over.
        SetEuipMS();
        void Back()
        {
            m.XianShi(MainGC);
            foreach (var cg in CGs)
                m.YinCang(cg);
        }
        // Both answers of the dialog lead back to the main panel, so there is no choice that
        // leaves the player on the finished game.
        m.NewConfirm(DoneDialog, Back, Back);
    }

    /// <summary>Closes the screen; the lock is freed only when no screen lies under it. No sound.</summary>
    public void Back_BTN()
    {
        var m = M;
        LS.OverDelete();
        // This screen is still a child here, because it is destroyed only below; a count of 1
        // therefore means it is the last one. Children already being destroyed are not counted.
        if (m.LoadCanvasTra is null || m.LoadCanvasTra.Children.Count(c => !c.IsDestroying) <= 1)
            m.player_state = 0;
        Scene.Destroy(SceneObject);
    }
}
