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
/// The loot and reward summary. After a won battle it applies the settlement's change list to the
/// player record and lists the gains in text and in up to eight slots; for a gift pack it grants and
/// lists the pack; for an advertised offer it only previews the pack. Built from the common template
/// "SpoilsUI" (battle, gift) or "RevSpoilsUI" (ad offer) under the load canvas and destroyed when
/// closed; it never touches the input lock.
/// </summary>
public class SpoilsUI : Component
{
    public const int Slots = 8;

    public const string Waiting = "结算中.";
    public const string SettleFailed = Manage.ReplyFailTip;
    public const string BagFullLine = "<color=red>装备已满，将不能获取新装备，请注意清理！</color>\n";
    public const string BagNearlyFullLine = "<color=red>装备快要满啦，请注意清理！</color>\n";
    public const string GoldCapLine = "<color=red>当日金币获取已达上限</color>\n";
    public const string ErrorFormat = "错误代码：{0}，{1}，{2}，{3}";
    public const string UpgradeFormat = "看广告奖励升级\n<size=20>剩余次数{0}/3</size>";
    public const string TooFast = "太快了，再等等吧";
    public const string UpgradedTip = "掉落装备发生了特殊的变化";
    public const string GiftHeader = "感谢您对游戏的支持，礼包以为你发放！\n获得：\n";
    public const string OfferHeader = "感谢您对游戏的支持，观看广告可获得以下奖励：\n";
    public const string Divider = EquipText.Divider;

    public const string EquipImageKey = "Assets/Sprite/EquipImage/{0}.png";
    public const string RoleImageKey = "Assets/Sprite/RoleBattle/{0}.png";
    public const string CardImageKey = "Assets/Sprite/Card/{0}.png";

    private static readonly Color Black = new(0f, 0f, 0f, 1f);

    /// <summary>Parent of the eight slot cells: child 0 the frame (image and button), child 1 the picture.</summary>
    public SceneObject SpoilsItemListTra = null!;

    /// <summary>The summary text: gains, warnings or the error code.</summary>
    public Text MS = null!;

    /// <summary>Confirm and close; its first child holds the caption.</summary>
    public Button BTN = null!;

    /// <summary>The loot upgrade offer; its first child holds the caption.</summary>
    public Button BTN2 = null!;

    /// <summary>The level argument of <see cref="BeginSet"/>.</summary>
    public int Lv;

    /// <summary>The description of a clicked slot; its parent is the description panel.</summary>
    public Text MsStr = null!;

    private static Manage M => Manage.Instance;

    /// <summary>The waiting state while the settlement is outstanding: no slots, no upgrade offer.</summary>
    public void Open()
    {
        SpoilsItemListTra.SetActive(false);
        BTN2.SceneObject.SetActive(false);
        MS.Value = Waiting;
    }

    /// <summary>
    /// Applies a battle settlement <paramref name="oc"/> in list order and shows what it gave;
    /// <paramref name="ua"/> (the battle's completion) runs when the player confirms.
    /// </summary>
    public void BeginSet(Action ua, OnlinChane oc, int lv, int MinAfx)
    {
        SetDescriptionPanel(false);
        SpoilsItemListTra.SetActive(true);
        Lv = lv;
        var run = new Settlement(this);
        var record = M.playerData;

        int bag = record.EL.EL.Count;
        if (bag >= Limits.BagCapacity)
            run.Text.Append(BagFullLine);
        else if (bag >= Limits.BagWarning)
            run.Text.Append(BagNearlyFullLine);
        if (record.GD.MaxGlod >= Limits.DailyGoldCap)
            run.Text.Append(GoldCapLine);

        foreach (var entry in oc.Ocs)
        {
            try
            {
                run.Apply(entry);
            }
            catch (Exception e)
            {
                Log.Error("结算条目失败：" + e.Message);
                MS.Value = string.Format(CultureInfo.InvariantCulture, ErrorFormat, entry.R, entry.A, entry.T, entry.V);
                HideSlotsFrom(run.Slot);
                BTN2.SceneObject.SetActive(false);
                CloseWith(ua);
                return;
            }
        }

        HideSlotsFrom(run.Slot);
        OfferUpgrade(run.Eids);
        MS.Value = run.Text.ToString();
        CloseWith(ua);
    }

    /// <summary>
    /// The settlement failed on the server: nothing to list, but the player can still close the
    /// summary, which runs <paramref name="ua"/> like a confirmed settlement.
    /// </summary>
    public void FailSet(Action ua)
    {
        Open();
        MS.Value = SettleFailed;
        CloseWith(ua);
    }

    /// <summary>Grants gift pack <paramref name="ed"/> (its first eight attachments) and lists it.</summary>
    public void RevBeginSet(EmailData ed)
    {
        var text = new StringBuilder(GiftHeader);
        ShowPack(ed, text, grant: true);
        MS.Value = text.ToString();
        // The offer's claim action must not run again from the granted summary.
        BTN.OnClick.RemoveAllListeners();
        BTN.OnClick.AddListener(Back);
    }

    /// <summary>Previews pack <paramref name="ed"/> without granting it; the confirm button runs <paramref name="ua"/>.</summary>
    public void OnlyRevBeginSet(EmailData ed, Action ua)
    {
        var text = new StringBuilder(OfferHeader);
        ShowPack(ed, text, grant: false);
        MS.Value = text.ToString();
        BTN.OnClick.AddListener(ua);
    }

    /// <summary>Shows the description panel with <paramref name="s"/>.</summary>
    public void ItemMs(string s)
    {
        SetDescriptionPanel(true);
        MsStr.Value = s;
    }

    /// <summary>Loads equipment picture <paramref name="id"/> into <paramref name="img"/>.</summary>
    public void LoadEuipImage(Image img, int id) => LoadImage(img, EquipImageKey, id);

    /// <summary>Loads the battle picture of follower <paramref name="id"/> into <paramref name="img"/>.</summary>
    public void LoadRoleImage(Image img, int id) => LoadImage(img, RoleImageKey, id);

    /// <summary>Destroys the summary.</summary>
    public void Back() => Scene.Destroy(SceneObject);

    private void CloseWith(Action ua)
    {
        BTN.OnClick.AddListener(() =>
        {
            ua();
            Back();
        });
    }

    private void SetDescriptionPanel(bool shown) => MsStr.SceneObject.Parent?.SetActive(shown);

    private void HideSlotsFrom(int first)
    {
        for (int i = first; i < Slots; i++)
            Cell(i)?.SetActive(false);
    }

    private SceneObject? Cell(int i) =>
        i < SpoilsItemListTra.ChildCount ? SpoilsItemListTra.GetChild(i) : null;

    private static Image? Frame(SceneObject cell) => cell.ChildCount > 0 ? cell.GetChild(0).GetComponent<Image>() : null;

    private static Image? Picture(SceneObject cell) => cell.ChildCount > 1 ? cell.GetChild(1).GetComponent<Image>() : null;

    /// <summary>Shows slot <paramref name="i"/> with a frame colour; a description, when given, is shown on a click of its frame.</summary>
    private SceneObject? ShowCell(int i, Color? frame, Func<string>? description)
    {
        if (Cell(i) is not { } cell)
            return null;
        cell.SetActive(true);
        if (frame is { } colour && Frame(cell) is { } image)
            image.Color = colour;
        if (description is not null && cell.ChildCount > 0 && cell.GetChild(0).GetComponent<Button>() is { } button)
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => ItemMs(description()));
        }
        return cell;
    }

    private void LoadImage(Image img, string pattern, int id)
    {
        var key = string.Format(CultureInfo.InvariantCulture, pattern, id);
        Scene.Assets.Load<Sprite>(key).OnCompleted(load =>
        {
            if (load.Succeeded && load.Result is { } sprite && Component.Exists(img))
                img.Sprite = sprite;
            load.Release();
        });
    }

    // ---- the loot upgrade by video ----

    private void OfferUpgrade(List<int> eids)
    {
        var gd = M.playerData.GD;
        int stage = gd.Taskl.Count > 0 ? gd.Taskl[0] : 0;
        bool offered = stage >= Limits.LootUpgradeStage && gd.Spoils <= Limits.LootUpgradeUses - 1 && eids.Count > 0;
        BTN2.SceneObject.SetActive(offered);
        if (!offered)
            return;
        if (BTN2.SceneObject.ChildCount > 0 && BTN2.SceneObject.GetChild(0).GetComponent<Text>() is { } caption)
            caption.Value = string.Format(CultureInfo.InvariantCulture, UpgradeFormat, Limits.LootUpgradeUses - gd.Spoils);
        BTN2.OnClick.AddListener(() => Upgrade(eids));
    }

    private void Upgrade(List<int> eids)
    {
        var m = M;
        if (m.netjg == 4)
        {
            m.NewTips(TooFast);
            return;
        }
        BTN2.OnClick.RemoveAllListeners();
        BTN2.SceneObject.SetActive(false);
        m.GetRevNumberAndNewRev(() =>
        {
            var put = Messages.LootUpgrade.Put(new Int32Array { Vl = { eids } });
            m.ServerActionStar(put, () =>
            {
                m.playerData.GD.Spoils += 1;
                var bag = m.playerData.EL.EL;
                foreach (int i in eids)
                {
                    if (i >= 0 && i < bag.Count)
                        LootUpgrade.Apply(bag[i], Limits.LootUpgradeLevel);
                }
                m.NewTips(UpgradedTip);
            });
        });
    }

    // ---- gift packs and offers ----

    private void ShowPack(EmailData ed, StringBuilder text, bool grant)
    {
        for (int i = 0; i < Slots; i++)
        {
            if (i >= ed.Items.Count)
            {
                Cell(i)?.SetActive(false);
                continue;
            }
            var item = ed.Items[i];
            switch (item.Type)
            {
                case 0:
                    ShowPackEquip(i, item, text, grant);
                    break;
                case 1:
                    text.Append(Gain(ItemName(item.Id), item.Lv));
                    if (ShowCell(i, Black, null) is { } itemCell && Picture(itemCell) is { } itemImage)
                        itemImage.Sprite = M.ItemImages.TryGetValue(item.Id, out var sprite) ? sprite : M.MaskSprite;
                    if (grant)
                        GrantItem(item);
                    break;
                case 2:
                    int raised = item.Ids.Count > 0 ? item.Ids[0] : -1;
                    string name = RoleName(item.Id);
                    text.Append(raised == 1
                        ? "【" + name + "】\n"
                        : string.Format(CultureInfo.InvariantCulture, "【{0}】等级+{1}\n", name, item.Lv));
                    if (ShowCell(i, null, null) is { } roleCell && Picture(roleCell) is { } roleImage)
                        LoadRoleImage(roleImage, item.Id);
                    if (grant)
                        M.GrantFollowerBase(item.Id, raised, item.Lv);
                    break;
                default:
                    Cell(i)?.SetActive(true);
                    break;
            }
        }
    }

    private void ShowPackEquip(int i, EmailItem item, StringBuilder text, bool grant)
    {
        var record = M.EquipRecord(item.Id);
        text.Append(record?.Nme ?? "").Append("x　1\n");
        Func<string>? description = grant || record is null
            ? null
            : () => EquipDescription(record, item.Lv, At(item.Data, 0), item.Ids, k => At(item.Data, k + 1));
        if (ShowCell(i, M.Talent_Color(item.Ids.Count), description) is { } cell && Picture(cell) is { } image)
            LoadEuipImage(image, item.Id);
        if (grant)
            M.NewEmailEuip(item.Id, item.Lv, item.Ids, item.Data);
    }

    private static void GrantItem(EmailItem item)
    {
        var counts = M.playerData.GD.OtherData[0].Vl;
        if (item.Id < 0 || item.Id >= counts.Count)
        {
            GameLog.Missing("OtherData[0]", item.Id);
            return;
        }
        M.OnlyChangeCuree(item.Id, item.Lv);
    }

    private static int At(IList<int> values, int i) => i >= 0 && i < values.Count ? values[i] : 0;

    private static string ItemName(int id) =>
        id >= 0 && id < M.ItemList.Count ? M.ItemList[id].nme : TextTables.Missing("ItemList", id);

    private static string RoleName(int id) =>
        id >= 0 && id < M.RoleList.Count ? M.RoleList[id].Nme : TextTables.Missing("RoleList", id);

    private static string Gain(string name, int amount) =>
        string.Format(CultureInfo.InvariantCulture, "{0}x　{1}\n", name, amount);

    /// <summary>
    /// The description of an item: name and level, the base affixes at the level of the base roll, the
    /// divider, then the extra affixes at their levels.
    /// </summary>
    internal static string EquipDescription(EquipData d, int lv, int bl, IList<int> fids, Func<int, int> flv)
    {
        string head = string.Format(CultureInfo.InvariantCulture, "<size=30>{0}</size>\n等级:{1}\n", d.Nme, lv);
        return head + EquipText.Affixes(M, d, lv, bl, fids, flv, new Dictionary<int, int>(), 0);
    }

    /// <summary>One settlement run: the text, the bag indices of the dropped items and the slot counter.</summary>
    private sealed class Settlement(SpoilsUI ui)
    {
        public readonly StringBuilder Text = new("获得：\n");
        public readonly List<int> Eids = [];
        public int Slot;

        /// <summary>
        /// Applies one entry. Every table row the entry's text needs is looked up first, so a failing
        /// entry leaves the record as it was.
        /// </summary>
        public void Apply(OnlinChangeSolo e)
        {
            var m = M;
            var record = m.playerData;
            switch (e.R)
            {
                case ChangeKind.Counter:
                    Counter(m, record, e);
                    break;
                case ChangeKind.NewItem:
                    NewItem(m, record, e);
                    break;
                case ChangeKind.FollowerBase:
                    string follower = Row(m.RoleList, e.A, "RoleList", e).Nme;
                    int stars = e.A >= 0 && e.A < record.RL.Rl.Count ? Records.Stars(record.RL.Rl[e.A]) : 0;
                    ChangeList.Apply(record, e);
                    if (e.T == Recruit.StarIndex && Recruit.Joins(stars, e.V))
                        m.JoinRoster(e.A);
                    Text.Append("【").Append(follower).Append(e.T == 1 ? "】的星级提升了\n" : "】的等级提升了\n");
                    break;
                case ChangeKind.TaskStage:
                    m.ChangeTask(e);
                    break;
                case ChangeKind.SeasonProgress:
                    ChangeList.Apply(record, e);
                    break;
                case ChangeKind.Other:
                    Other(m, record, e);
                    break;
            }
        }

        private void Counter(Manage m, PlayerData record, OnlinChangeSolo e)
        {
            var rows = record.GD.OtherData;
            int before = e.A >= 0 && e.A < rows.Count && e.T >= 0 && e.T < rows[e.A].Vl.Count ? rows[e.A].Vl[e.T] : 0;
            switch (e.A)
            {
                case 0:
                {
                    var item = Row(m.ItemList, e.T, "ItemList", e);
                    Sprite? picture = e.T >= Manage.TopBarCurrencies ? Sprite(m.ItemImages, e.T, "ItemImages", e) : null;
                    ChangeList.Apply(record, e);
                    int gain = e.V - before;
                    Text.Append(Gain(item.nme, gain));
                    if (picture is not null)
                        Take(Black, image => image.Sprite = picture, () => item.nme + "\n" + item.ms);
                    m.ChangeCurre(e.T, gain);
                    break;
                }
                case 1:
                {
                    var rune = Row(m.FWList, e.T, "FWList", e);
                    var picture = Sprite(m.FWImages, e.T, "FWImages", e);
                    ChangeList.Apply(record, e);
                    Text.Append(Gain(rune.nme, e.V - before));
                    Take(Black, image => image.Sprite = picture, () => rune.nme + "\n一块充满神奇力量的符文");
                    break;
                }
                case 2:
                {
                    var achievement = Row(m.ChengJiuList, e.T, "ChengJiuList", e);
                    ChangeList.Apply(record, e);
                    m.NewTips("达成成就【" + achievement.nme + "】");
                    break;
                }
                case 3:
                {
                    var card = Row(m.CarList, e.T, "CarList", e);
                    ChangeList.Apply(record, e);
                    Text.Append(Gain(card.nme, e.V - before));
                    int id = e.T;
                    Take(Black, image => ui.LoadImage(image, CardImageKey, id), () => card.nme + "\n一张神奇的卡牌");
                    break;
                }
                default:
                    ChangeList.Apply(record, e);
                    break;
            }
        }

        private void NewItem(Manage m, PlayerData record, OnlinChangeSolo e)
        {
            EquipData? d = e.Ep is { } ep ? Row(m.EquipList, ep.Id, "EquipList", e) : null;
            int index = record.EL.EL.Count;
            ChangeList.Apply(record, e);
            var bag = record.EL.EL;
            var copy = bag[index];
            Eids.Add(index);
            Text.Append(d!.Nme).Append("x　1\n");
            int picture = d.Imgid != 0 ? d.Imgid : copy.Id;
            Take(m.Talent_Color(copy.Fids.Count), image => ui.LoadEuipImage(image, picture), () =>
            {
                // The copy in the bag, as an upgrade may have changed it since.
                var held = index < bag.Count ? bag[index] : copy;
                return EquipDescription(d, held.Lv, held.Bl, held.Fids, i => At(held.Flvs, i));
            });
        }

        private void Other(Manage m, PlayerData record, OnlinChangeSolo e)
        {
            var gd = record.GD;
            switch (e.A)
            {
                case ChangeKind.OtherReputation:
                {
                    string faction = m.DataStr.TryGetValue("声望", out var names) ? Row(names, e.T, "DataStr[声望]", e) : throw Missing(e, "DataStr[声望]");
                    int before = e.T >= 0 && e.T < gd.RepList.Count ? gd.RepList[e.T] : 0;
                    ChangeList.Apply(record, e);
                    Text.Append(string.Format(CultureInfo.InvariantCulture, "【{0}】声望增加了{1}\n", faction, e.V - before));
                    break;
                }
                case ChangeKind.OtherRecipe:
                {
                    var meal = Row(m.MealList, e.T, "MealList", e);
                    ChangeList.Apply(record, e);
                    Text.Append("你解锁了【").Append(meal.Nme).Append("】的食谱\n");
                    break;
                }
                case ChangeKind.OtherSeasonExp:
                {
                    int before = gd.SjExp;
                    ChangeList.Apply(record, e);
                    Text.Append(string.Format(CultureInfo.InvariantCulture, "赛季经验增加了{0}\n", e.V - before));
                    break;
                }
            }
        }

        /// <summary>Takes the next slot while one of the eight is left.</summary>
        private void Take(Color frame, Action<Image> picture, Func<string> description)
        {
            if (Slot >= Slots)
                return;
            if (ui.ShowCell(Slot, frame, description) is { } cell && Picture(cell) is { } image)
                picture(image);
            Slot++;
        }

        private static T Row<T>(IList<T> table, int i, string name, OnlinChangeSolo e) =>
            i >= 0 && i < table.Count ? table[i] : throw Missing(e, $"{name}[{i}]");

        private static Sprite Sprite(Dictionary<int, Sprite> table, int id, string name, OnlinChangeSolo e) =>
            table.TryGetValue(id, out var s) ? s : throw Missing(e, $"{name}[{id}]");

        private static ChangeListException Missing(OnlinChangeSolo e, string what) => new(e, what + " 不存在");
    }
}

/// <summary>A slot cell of the summary; the cell carries no behaviour of its own.</summary>
public class SpoilItemUI : Component
{
}
