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

/// <summary>One queued picture request of the sheet's own equipment-picture loader.</summary>
public sealed class ImageAndId(int id, Image img)
{
    public int ID = id;
    public Image Img = img;
}

/// <summary>
/// The follower detail sheet, loaded hidden by the roster and the lineup screen from "DetailsCanvas": name
/// and level, lock, level-up with its cost, the attribute text, the skills, the star-up bonuses and the
/// nine equipment slot cells. Owners call <see cref="OpenBegin"/> once, <see cref="Role_BTN_Detais"/> to
/// show a follower and <see cref="OverDelete"/> when they close. The sheet has two picture loaders: the
/// shared <see cref="LoadSprite"/> <see cref="LS"/> for worn pieces and its own loader for the pictures of
/// empty slots (<see cref="LoadImages"/>, at most five loads in flight, cached by id).
/// </summary>
public partial class RoleDetails : Component
{
    public const int SlotCells = 9;
    public const int Skills = 3;
    public const string LoaderName = "LoadEuipImageSprite";
    public const string RoleImageKey = "Assets/Sprite/Role/{0}.png";
    public const string SkillImageKey = "Assets/Sprite/SkillImage/{0}.png";
    public const string EquipImageKey = "Assets/Sprite/EquipImage/{0}.png";
    public const string LevelUpCaption = "升级";
    public const string MaxLevelCaption = "已满级";
    public const string TooFastTip = "太快了，慢一点吧";
    public const string NoLingTip = "升级所需【灵】不足";
    public const string PictureMissing = "图片未找到";

    public Image RoleImage = null!;
    public List<EuipUI> EquiUIList = new();
    public List<SoloSkillUI> SkUIL = new();
    public Text RoleName = null!;
    public Text RoleXiangQing = null!;
    public Text HP = null!;
    public Text MP = null!;
    public Text LevUpTxt = null!;
    public Text JYTxt = null!;
    public Image MPImg = null!;
    public SoloRole? Enter_SR;
    public List<SoloSkill> Enter_SKL = new();
    public int[] Enter_sx = new int[29];
    public PanelGroup ThisCanvas = null!;
    /// <summary>The owner's list, set by <see cref="LoadInto"/>.</summary>
    public PanelGroup? UpCanvas;
    public List<PanelGroup> DetailCG = new();
    /// <summary>The chooser's cell template, looked up when the chooser opens.</summary>
    public LayoutTemplate? EuipObj;
    public LoadSprite LS = null!;
    public Image LockImage = null!;
    public int oldry;
    public bool delete;
    public int OpneCG;
    public Text TanentStr = null!;
    public RectTransform EquiListTra = null!;
    public int EuipType;
    public PanelGroup RoleDateCG = null!;
    public PanelGroup ChangeEquipCG = null!;
    public Dictionary<int, Sprite> EquipSpriteList = new();
    public List<ImageAndId> LoadImages = new();
    public List<AssetLoad> loadHandles = new();
    public EquipUI ShowEquip = null!;
    public EquipUI OldEquip = null!;
    public EquipUI NewEquip = null!;
    public Euip? Enter_Euip;
    public Text EquipBTN_Txt = null!;
    public List<Euip> Enter_EuipList = new();

    // Loads whose pictures may be on screen: kept until the sheet closes, so a shown picture stays valid.
    private readonly List<AssetLoad> _placed = new();
    private bool _closed;

    private static Manage M => Manage.Instance;

    /// <summary>Whether the sheet has been closed; loads that complete afterwards are released, not placed.</summary>
    public bool Closed => _closed;

    /// <summary>
    /// The owner's loading of its sheet: "DetailsCanvas" instantiated under <paramref name="owner"/>, set up over
    /// the owner's list <paramref name="upCanvas"/> and hidden; <paramref name="loaded"/> gets it. A missing
    /// template logs "场景未找到" and leaves <paramref name="loaded"/> uncalled.
    /// </summary>
    public static IEnumerator LoadInto(Component owner, PanelGroup? upCanvas, Action<RoleDetails> loaded)
    {
        var load = owner.Scene.Assets.Load<LayoutTemplate>(RoleListUI.DetailsKey);
        yield return load;
        try
        {
            if (load.Succeeded && load.Result is { } template && !owner.SceneObject.IsDestroying
                && owner.Scene.Instantiate(template, owner.SceneObject).GetComponent<RoleDetails>() is { } sheet)
            {
                sheet.UpCanvas = upCanvas;
                sheet.OpenBegin();
                M.YinCang(sheet.ThisCanvas);
                loaded(sheet);
            }
            else
            {
                Log.Info(Manage.SceneMissing);
            }
        }
        finally
        {
            load.Release();
        }
    }

    /// <summary>Set-up by the owner right after creating the sheet.</summary>
    public void OpenBegin()
    {
        var m = M;
        m.YinCang(ChangeEquipCG);
        m.XianShi(RoleDateCG);
        OpneCG = 0;
        ShowTab(0);
        EquipSpriteList = new();
        loadHandles = new();
        LoadImages = new();
        StartRoutine(LoaderName, LoadEuipImageSprite());
        EquiScroll.OnValueChanged.AddListener(_ => ResetEuipList());
    }

    private void ShowTab(int n)
    {
        for (int i = 0; i < DetailCG.Count; i++)
        {
            if (i == n)
                M.XianShi(DetailCG[i]);
            else
                M.YinCang(DetailCG[i]);
        }
    }

    /// <summary>Shows follower <paramref name="sr"/> in place of the owner's list.</summary>
    public void Role_BTN_Detais(SoloRole sr)
    {
        SetDetalis(sr);
        M.YinCang(UpCanvas);
        M.XianShi(ThisCanvas);
    }

    /// <summary>The sheet's back button: the owner's list again.</summary>
    public void Role_BTN_Backs()
    {
        M.YinCang(ThisCanvas);
        M.XianShi(UpCanvas);
    }

    /// <summary>Shows follower <paramref name="sr"/> in the current tab.</summary>
    public void SetDetalis(SoloRole sr)
    {
        Enter_SR = sr;
        delete = false;
        EquipBTN_Txt.Value = "装备";
        UpData(sr);
        if (OpneCG == 1)
            TalentDetalis();
        else if (OpneCG == 0)
            BaseDetalis(true);
    }

    /// <summary>The tab buttons.</summary>
    public void OpenCG_BTN(int n)
    {
        if (n == OpneCG)
            return;
        OpneCG = n;
        ShowTab(n);
        if (Enter_SR is not null)
            SetDetalis(Enter_SR);
    }

    /// <summary>The level-up cost at <paramref name="level"/>, the same figure the server computes.</summary>
    public static int LevelCost(int level) => ValueRules.LevelUpCost(level);

    private int Ling => M.playerData.GD.OtherData[0].Vl[ValueRules.LevelUpCurrency];

    /// <summary>Refreshes name, lock, level-up, slots and attributes for <paramref name="sr"/>.</summary>
    public void UpData(SoloRole sr)
    {
        var m = M;
        Enter_SR = sr;
        var role = sr.R;
        while (role.Base.Count < 2)
            role.Base.Add(0);
        if (role.Base[0] == 0)
            role.Base[0] = 1;
        int L = role.Base[0];
        sr.ReCP();
        if (sr.ID < 0 || sr.ID >= m.RoleList.Count)
        {
            GameLog.Missing("RoleList", sr.ID);
            return;
        }
        var d = m.RoleList[sr.ID];
        RoleName.Value = string.Format(CultureInfo.InvariantCulture, "{0}　Lv:{1}", d.CodeNme, L);
        LockImage.Color = new Color(1f, 1f, 1f, role.Lock ? 1f : 0.3f);

        if (L < m.MaxLevel)
        {
            LevUpTxt.Value = LevelUpCaption;
            int c = LevelCost(L);
            JYTxt.Value = Ling >= c
                ? c.ToString(CultureInfo.InvariantCulture)
                : string.Format(CultureInfo.InvariantCulture, "<color=red>{0}</color>", c);
            JYTxt.SceneObject.Parent?.SetActive(true);
        }
        else
        {
            LevUpTxt.Value = MaxLevelCaption;
            JYTxt.SceneObject.Parent?.SetActive(false);
        }

        SetSlotCells(role);

        sr.GetAttribute(out var battAttr, out var skills, out var baseAttr, out _, out _);
        Enter_sx = battAttr;
        Enter_SKL = skills;
        RoleXiangQing.Value = AttributeText(m, d, L, baseAttr, battAttr);
        HP.Value = battAttr[0].ToString(CultureInfo.InvariantCulture);
        MP.Value = battAttr[10].ToString(CultureInfo.InvariantCulture);
    }

    private void SetSlotCells(Role role)
    {
        var equips = M.EquipList;
        Euip Slot(int i) => i < role.Euips.Count ? role.Euips[i] : Records.EmptyEuip();
        var weapon = Slot(0);
        bool twoHanded = weapon.Id >= 0 && weapon.Id < equips.Count && equips[weapon.Id].Fl == Items.TwoHanded;
        for (int i = 0; i < EquiUIList.Count && i < SlotCells; i++)
        {
            var cell = EquiUIList[i];
            if (i == 1)
            {
                cell.BeginSet(twoHanded ? weapon : Slot(1), this, 0);
                cell.EuipBTN.Interactable = !twoHanded;
            }
            else
            {
                cell.BeginSet(Slot(i), this, 0);
            }
        }
    }

    /// <summary>The attribute text: base lines, then the final lines with their derived figures.</summary>
    public static string AttributeText(Manage m, RoleData d, int L, int[] baseAttr, int[] battAttr)
    {
        var inv = CultureInfo.InvariantCulture;
        var R = m.BaseStr.TryGetValue("R基本属性", out var r) ? r : [];
        var F = m.BaseStr.TryGetValue("R最终属性", out var f) ? f : [];
        string resource = m.BaseStr.TryGetValue("职业资源", out var res) && d.mana < res.Length ? res[d.mana] : "";
        string Line(string[] table, int i) => i < table.Length ? table[i] : "";
        var sb = new StringBuilder();
        for (int i = 0; i < 3; i++)
        {
            if (baseAttr[i] != 0)
                sb.Append(string.Format(inv, Line(R, i), baseAttr[i]));
        }
        for (int i = 3; i < 7; i++)
            sb.Append(string.Format(inv, Line(R, i), baseAttr[i].ToString(inv)));
        sb.Append(string.Format(inv, Line(R, 11), baseAttr[11]));
        for (int i = 0; i < battAttr.Length; i++)
        {
            if (i >= 14 && battAttr[i] == 0)
                continue;
            sb.Append(string.Format(inv, Line(F, i), battAttr[i], resource));
            switch (i)
            {
                case 1:
                    sb.Append(string.Format(inv, "物理减伤：{0:F2}%\n", Reduction(battAttr[1], L)));
                    break;
                case 2:
                    sb.Append(string.Format(inv, "元素减伤：{0:F2}%\n", Reduction(battAttr[2], L)));
                    break;
                case 3:
                    sb.Append(string.Format(inv, "闪避概率：{0}%\n", DodgeChance(battAttr[3], L)));
                    sb.Append(string.Format(inv, "闪避范围伤害：{0:F2}%\n", DodgeArea(battAttr[3], L)));
                    break;
                case 7:
                    sb.Append(string.Format(inv, "行动缩短：{0:F2}s\n", (float)battAttr[7] / (float)m.GetValue(60f, 25, 12, L, 100)));
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>Damage reduction in percent of armour or resistance <paramref name="b"/> at level <paramref name="L"/>.</summary>
    public static float Reduction(int b, int L) => (float)b / ((float)b + 8f * (float)L) * 100f;

    public static int DodgeChance(int b3, int L) => Math.Min(100, b3 * 40 / (4 * L));

    public static float DodgeArea(int b3, int L) => 100f - 100f * MathF.Pow(0.9f, (float)b3 / (float)(4 * L));

    /// <summary>The base tab: portrait and skills of the follower shown.</summary>
    public void BaseDetalis(bool New)
    {
        var m = M;
        if (Enter_SR is null || Enter_SR.ID < 0 || Enter_SR.ID >= m.RoleList.Count)
            return;
        Enter_EuipList = new List<Euip>();
        foreach (var sk in SkUIL)
            sk.Img.Sprite = m.MaskSprite;
        RoleImage.Sprite = m.MaskSprite;
        ShowEquip.SceneObject.SetActive(false);
        LoadImage(Enter_SR.ID);
        var d = m.RoleList[Enter_SR.ID];
        MPImg.Color = m.Mana_Color(d.mana);
        for (int i = 0; i < SkUIL.Count && i < Enter_SKL.Count; i++)
            SkUIL[i].S = Enter_SKL[i].MiaoShu(Enter_SR);
    }

    /// <summary>The star-up tab: one paragraph per bonus, green once active.</summary>
    public void TalentDetalis()
    {
        var m = M;
        if (Enter_SR is null || Enter_SR.ID < 0 || Enter_SR.ID >= m.RoleList.Count)
            return;
        TanentStr.Value = TalentText(m, Enter_SR.ID, Records.Stars(Enter_SR.R));
    }

    /// <summary>The star-up text of follower <paramref name="id"/> with <paramref name="stars"/> stars.</summary>
    public static string TalentText(Manage m, int id, int stars)
    {
        var sb = new StringBuilder();
        var ups = m.RoleList[id].starup;
        for (int k = 0; k < ups.Count; k++)
        {
            string format = k < stars / 2 ? "<color=green>{0}（{1}星激活）</color>\n\n" : "<color=gray>{0}（{1}星激活）</color>\n\n";
            sb.Append(string.Format(CultureInfo.InvariantCulture, format, m.Role_StarUp_Str(id, ups[k]), 2 * (k + 1)));
        }
        return sb.ToString();
    }

    /// <summary>The previous follower of <c>Manage.SoloRoleList</c>.</summary>
    public void Last_BTN() => Page(-1);

    /// <summary>The next follower of <c>Manage.SoloRoleList</c>.</summary>
    public void Next_BTN() => Page(1);

    private void Page(int step)
    {
        var list = M.SoloRoleList;
        int at = Enter_SR is null ? -1 : list.FindIndex(sr => ReferenceEquals(sr, Enter_SR));
        if (at < 0 || at + step < 0 || at + step >= list.Count)
            return;
        SetDetalis(list[at + step]);
    }

    /// <summary>The level-up button.</summary>
    public void LevelUp()
    {
        var m = M;
        if (m.netjg == 4)
        {
            m.NewTips(TooFastTip);
            return;
        }
        if (Enter_SR is null || Records.Level(Enter_SR.R) >= m.MaxLevel)
            return;
        int c = LevelCost(ValueRules.SheetLevel(Enter_SR.R));
        if (Ling < c)
        {
            m.NewTips(NoLingTip);
            return;
        }
        StartRoutine(RoleLevelUp(c));
    }

    /// <summary>The level-up request 1/0 [follower, 0, 4, cost] with its own wait.</summary>
    public IEnumerator RoleLevelUp(int jy)
    {
        var m = M;
        var sr = Enter_SR!;
        var body = new Int32Array { Vl = { sr.ID, 0, ValueRules.LevelUpCurrency, jy } };
        yield return m.OwnWait(Messages.FollowerLevelUp.Put(body), () =>
        {
            m.OnlyChangeCuree(ValueRules.LevelUpCurrency, -jy);
            sr.R.Base[0] += 1;
            if (Enter_SR is not null)
                UpData(Enter_SR);
        });
    }

    /// <summary>The follower lock 1/3 [follower].</summary>
    public void Lock_BTN()
    {
        if (Enter_SR is not { } sr)
            return;
        var m = M;
        var put = Messages.FollowerLock.Put(new Int32Array { Vl = { sr.ID } });
        StartRoutine(m.ServerAction(put, () =>
        {
            sr.R.Lock = !sr.R.Lock;
            if (ReferenceEquals(sr, Enter_SR))
                LockImage.Color = new Color(1f, 1f, 1f, sr.R.Lock ? 1f : 0.3f);
        }));
    }

    /// <summary>Copies skill icon <paramref name="number"/>'s picture into <paramref name="img"/>.</summary>
    public void NewImage(int number, Image img)
    {
        if (number >= 0 && number < SkUIL.Count)
            img.Sprite = SkUIL[number].Img.Sprite;
    }

    /// <summary>Loads the portrait of follower <paramref name="id"/>, then its three skill icons.</summary>
    public void LoadImage(int id)
    {
        var load = Scene.Assets.Load<Sprite>(string.Format(CultureInfo.InvariantCulture, RoleImageKey, id));
        load.OnCompleted(done =>
        {
            if (!done.Succeeded)
            {
                Log.Info(PictureMissing);
                done.Release();
                return;
            }
            Place(done, RoleImage, () => Enter_SR is not null && Enter_SR.ID == id);
        });
        for (int i = 0; i < Skills; i++)
            LoadBuffImage(i);
    }

    /// <summary>Loads the icon of skill <paramref name="number"/> of the follower shown.</summary>
    public void LoadBuffImage(int number)
    {
        if (Enter_SR is null || number >= SkUIL.Count)
            return;
        var d = M.RoleList[Enter_SR.ID];
        if (number >= d.skl.Count)
            return;
        short skill = d.skl[number];
        var load = Scene.Assets.Load<Sprite>(string.Format(CultureInfo.InvariantCulture, SkillImageKey, skill));
        load.OnCompleted(done =>
        {
            if (!done.Succeeded)
            {
                done.Release();
                return;
            }
            Place(done, SkUIL[number].Img, () =>
                Enter_SR is not null && Enter_SR.ID < M.RoleList.Count && number < M.RoleList[Enter_SR.ID].skl.Count
                && M.RoleList[Enter_SR.ID].skl[number] == skill);
        });
    }

    // Puts a loaded sprite into img when the sheet is open, img lives and the sheet still wants it; otherwise
    // the load is given back at once.
    private void Place(AssetLoad<Sprite> done, Image img, Func<bool> wanted)
    {
        if (_closed || !Alive(img) || !wanted() || done.Result is null)
        {
            done.Release();
            return;
        }
        img.Sprite = done.Result;
        _placed.Add(done);
    }

    /// <summary>Queues the picture <paramref name="id"/> of the sheet's own loader for <paramref name="img"/>.</summary>
    public void AddEuipImage(int id, Image img)
    {
        if (!_closed)
            LoadImages.Add(new ImageAndId(id, img));
    }

    /// <summary>The sheet's own picture pump: at most five loads in flight, pictures cached by id.</summary>
    public IEnumerator LoadEuipImageSprite()
    {
        while (true)
        {
            while (LoadImages.Count > 0 && loadHandles.Count < LoadSprite.MaxLoads)
            {
                var request = LoadImages[0];
                LoadImages.RemoveAt(0);
                if (!Alive(request.Img))
                    continue;
                if (EquipSpriteList.TryGetValue(request.ID, out var sprite))
                    request.Img.Sprite = sprite;
                else
                    LoadEuipImageing(request.Img, request.ID);
            }
            yield return null;
        }
    }

    /// <summary>One load of the sheet's own loader, in flight in <see cref="loadHandles"/> until it completes.</summary>
    public void LoadEuipImageing(Image Img, int id)
    {
        var load = Scene.Assets.Load<Sprite>(string.Format(CultureInfo.InvariantCulture, EquipImageKey, id));
        loadHandles.Add(load);
        load.OnCompleted(done =>
        {
            loadHandles.Remove(done);
            if (_closed || !done.Succeeded || done.Result is null)
            {
                done.Release();
                return;
            }
            if (EquipSpriteList.TryAdd(id, done.Result))
                _placed.Add(done);
            else
                done.Release();
            if (Alive(Img))
                Img.Sprite = EquipSpriteList[id];
        });
    }

    /// <summary>Closes the sheet: both loaders stopped, every load given back, the sheet destroyed.</summary>
    public void OverDelete()
    {
        if (_closed)
            return;
        _closed = true;
        LS.OverDelete();
        StopRoutine(LoaderName);
        LoadImages.Clear();
        EquipSpriteList.Clear();
        foreach (var load in loadHandles)
            load.Release();
        loadHandles.Clear();
        foreach (var load in _placed)
            load.Release();
        _placed.Clear();
        Scene.Destroy(SceneObject);
    }

    private static bool Alive(Image img) =>
        Component.Exists(img) && !img.IsDestroying && !img.SceneObject.IsDestroying;
}
