using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The tavern, a building screen. A host types its lines from "PubWords.json" and offers options; a banquet
/// of three dishes (one per course) pays its ingredients as it is sent and brings guests (at most three),
/// who can be recruited: a first star brings a follower into the roster, a follower at ten stars becomes an
/// awakening essence, and the other guests leave.
/// </summary>
public class Pub : Component
{
    public const string WordsKey = "PubWords.json";
    public const string DishTemplate = "选菜";
    public const string AreaRowTemplate = "Line_BTN";
    public const string Music = "Pub_M";
    public const string DishSound = "DingD_M";
    public const string BanquetSound = "Banquet_M";
    public const string ShortTip = "资源不足！";
    public const string BusyTip = "太快了，慢一点吧";
    public const string GoneTip = "这里的人早已经走了";
    public const string EmptyName = "这里空空如也";
    public const string RecruitQuestion = "确定要招募该角色吗？\n<color=red>成功招募后酒馆其余角色将离开</color>";
    public const string EssenceTip = "】已经满级，自动分解为【觉醒精华】";
    public const float CharSeconds = 0.1f;
    public const float FadeSpeed = 2f;
    public const float DishSpacing = 180f;
    public const int DishColumns = 5;

    /// <summary>The three chosen meal ids, slot = course.</summary>
    public int[] lsmeal = [0, 1, 2];

    /// <summary>The text table; empty until it is loaded.</summary>
    public Dictionary<string, string> data = [];

    public Text SpeakText = null!;

    /// <summary>The option buttons (child k has its label in child 0), shown and hidden together.</summary>
    public SceneObject ChoseTra = null!;

    private PanelGroup? _options;
    private SceneObject? _talk, _guests, _roleList, _dishes, _slots, _grid, _areaList, _areaRows, _rest;
    private Text? _cost;
    private Image? _picture;
    private bool _areaRowBuilt;

    private static Manage M => Manage.Instance;

    protected override void Awake()
    {
        _options = ChoseTra.GetComponent<PanelGroup>();
        _talk = Part("对话");
        _guests = Part("选择追随者");
        _roleList = Part("选择追随者/RoleList");
        _dishes = Part("食材选择");
        _slots = Part("食材选择/菜品");
        _cost = Part("食材选择/消耗")?.GetComponent<Text>();
        _grid = Part("食材选择/Chose/MaskList");
        _areaList = Part("食材选择/Chose/区域/ItemChose");
        _areaRows = Part("食材选择/Chose/区域/ItemChose/ItemMask/ItemList");
        _picture = Part("宴会贴图")?.GetComponent<Image>();
        _rest = Part("休息一下");
    }

    protected override void Start()
    {
        var m = M;
        lsmeal = [0, 1, 2];
        m.NewMusic(Music);
        m.YinCang(_options);
        _talk?.SetActive(true);
        _guests?.SetActive(false);
        _dishes?.SetActive(false);
        Scene.Assets.Load<TextAsset>(WordsKey).OnCompleted(load =>
        {
            if (!load.Succeeded || load.Result is not { } asset)
            {
                Log.Info("物体未找到");
                load.Release();
                return;
            }
            try
            {
                data = JsonSerializer.Deserialize<Dictionary<string, string>>(asset.Text) ?? [];
            }
            catch (JsonException e)
            {
                Log.Error(WordsKey + ": " + e.Message);
            }
            load.Release();
            if (!Exists(this))
                return;
            Greet();
            for (int k = 0; k < ChoseTra.ChildCount; k++)
            {
                var option = ChoseTra.GetChild(k);
                if (option.ChildCount > 0 && option.GetChild(0).GetComponent<Text>() is { } label)
                    label.Value = Word("选项1_" + k.ToString(CultureInfo.InvariantCulture));
            }
        });
    }

    private SceneObject? Part(string path)
    {
        var part = SceneObject.Find(path);
        if (part is null)
            Log.Error("PubUI: no object at " + path);
        return part;
    }

    private string Word(string key) => data.TryGetValue(key, out var s) ? s : "";

    private void Greet() => StartRoutine(StarAnmi(Word("对话1"), _options));

    // ---- the host's lines ----

    /// <summary>Types <paramref name="s"/> one character per 0.1 s (a touch puts it all in), then fades <paramref name="cg"/> in.</summary>
    public IEnumerator StarAnmi(string s, PanelGroup? cg)
    {
        M.YinCang(cg);
        SetSpeak("");
        _talk?.SetActive(true);
        yield return Type(s, () => Input.GetPointerDown(0));
        if (cg is not null)
        {
            cg.Alpha = 0f;
            while (cg.Alpha < 0.99f)
            {
                cg.Alpha = Math.Min(1f, cg.Alpha + FadeSpeed * Clock.DeltaTime);
                yield return null;
            }
        }
        yield return M.WhilePending();
        M.XianShi(cg);
    }

    /// <summary>Types <paramref name="s"/>; the line is put in whole and the typing ends when <paramref name="skip"/> holds in a frame.</summary>
    private IEnumerator Type(string s, Func<bool> skip)
    {
        for (int i = 0; i < s.Length; i++)
        {
            SetSpeak(s[..(i + 1)]);
            float waited = 0f;
            while (waited < CharSeconds)
            {
                yield return null;
                if (skip())
                {
                    SetSpeak(s);
                    Skipped = true;
                    yield break;
                }
                waited += Clock.DeltaTime;
            }
        }
        Skipped = false;
    }

    /// <summary>Whether the last typed line was cut short by a touch.</summary>
    private bool Skipped { get; set; }

    private void SetSpeak(string s) => SpeakText.Value = s;

    // ---- dishes ----

    /// <summary>Opens the dish panel with the chosen dishes and the dishes of course 0.</summary>
    public void BanQuetReady_BTN()
    {
        _talk?.SetActive(false);
        M.YinCang(_options);
        ResetMeal();
        ChoseMeal(0);
        _dishes?.SetActive(true);
        M.NewSound(DishSound);
    }

    /// <summary>Fills the dish grid with the known dishes of course <paramref name="i"/> that the tavern's area offers.</summary>
    public void ChoseMeal(int i)
    {
        var m = M;
        _areaList?.SetActive(false);
        if (_grid is null)
            return;
        foreach (var cell in _grid.Children.ToList())
            Scene.Destroy(cell);
        if (!m.CommonPreList.TryGetValue(DishTemplate, out var template))
        {
            Log.Error("界面模板缺失：" + DishTemplate);
            return;
        }
        var recipes = m.playerData.GD.Recips;
        int n = 0;
        foreach (int mid in AreaFood(m))
        {
            if (mid < 0 || mid >= m.MealList.Count || m.MealList[mid].Type != i || mid >= recipes.Count || !recipes[mid])
                continue;
            var cell = Scene.Instantiate(template, _grid);
            cell.LocalPosition = new Vector3(n % DishColumns * DishSpacing, -(n / DishColumns) * DishSpacing, 0f);
            cell.GetComponent<SoloMealUI>()?.BeginSet(mid, this);
            n++;
        }
    }

    private static IEnumerable<int> AreaFood(Manage m)
    {
        int area = m.Config.PubArea;
        return area >= 0 && area < m.AreaList.Count ? m.AreaList[area].food.Select(f => (int)f) : [];
    }

    /// <summary>Redraws the three dish slots and the ingredient line.</summary>
    public void ResetMeal()
    {
        var m = M;
        for (int k = 0; k < lsmeal.Length && _slots is not null && k < _slots.ChildCount; k++)
        {
            var slot = _slots.GetChild(k);
            int mid = lsmeal[k];
            if (slot.ChildCount > 0 && slot.GetChild(0).GetComponent<Image>() is { } image)
                image.Sprite = m.GetMealImage(mid);
            if (slot.ChildCount > 1 && slot.GetChild(1).GetComponent<Text>() is { } name)
                name.Value = mid >= 0 && mid < m.MealList.Count ? m.MealList[mid].Nme : "";
        }
        if (_cost is null)
            return;
        var counts = m.playerData.GD.OtherData[Records.ItemRow].Vl;
        var line = new StringBuilder("消耗：");
        foreach (var c in Ingredients())
        {
            string entry = string.Format(CultureInfo.InvariantCulture, "{0}x{1}", ShopUI.ItemName(c.Id), c.V);
            line.Append(Shop.Held(counts, c.Id) < c.V ? "<color=red>" + entry + "</color>" : "<color=white>" + entry + "</color>");
        }
        _cost.Value = line.ToString();
    }

    private List<IdAnValue> Ingredients() => Banquet.Ingredients(M.MealList, lsmeal);

    /// <summary>Holds the banquet when the ingredients suffice.</summary>
    public void BanQuet_BTN()
    {
        if (!Banquet.CanPay(M.playerData.GD.OtherData[Records.ItemRow].Vl, Ingredients()))
        {
            M.NewTips(ShortTip);
            return;
        }
        _dishes?.SetActive(false);
        StartRoutine(BanquetAnmi());
    }

    /// <summary>Leaves the dish panel for the greeting.</summary>
    public void BanQuetBack_BTN()
    {
        _dishes?.SetActive(false);
        Greet();
    }

    /// <summary>
    /// The banquet: the ingredients are taken off as the request is sent (and given back when it is refused),
    /// the picture darkens and lights up, the banquet line is typed, and the question follows.
    /// </summary>
    public IEnumerator BanquetAnmi()
    {
        var m = M;
        SetSpeak("");
        _talk?.SetActive(true);
        if (_picture is not null)
            _picture.Color = new Color(0f, 0f, 0f, 0f);
        m.NewSound(BanquetSound);

        var body = new Int32Array { Vl = { lsmeal } };
        var counts = m.playerData.GD.OtherData[Records.ItemRow].Vl;
        var ingredients = Ingredients();
        Banquet.Change(counts, ingredients, -1);
        m.OnlyChangeCuree(0, 0);
        m.OnlyChangeCuree(1, 0);

        yield return m.ServerAction(Messages.TavernBanquet.Put(body), () =>
            m.playerData.GD.PubRl = Int32Array.Parser.ParseFrom(m.ServerPut!.Content));
        if (m.netjg != 0)
        {
            Banquet.Change(counts, ingredients, 1);
            m.OnlyChangeCuree(0, 0);
            m.OnlyChangeCuree(1, 0);
        }

        if (_picture is not null)
        {
            float a = 0f;
            while (a < 0.99f)
            {
                a = Math.Min(1f, a + FadeSpeed * Clock.DeltaTime);
                _picture.Color = new Color(0f, 0f, 0f, a);
                yield return null;
            }
            _picture.Color = Color.White;
        }

        yield return Type(Word("宴会"), () => Input.GetPointerUp(0));
        if (!Skipped)
            yield return m.WhilePending();
        m.NewConfirm(Word("宴会提示"), () =>
        {
            LookRole();
            Clear();
        }, () =>
        {
            StartRoutine(StarAnmi(Word("宴会结束"), _options));
            Clear();
        });
    }

    private void Clear()
    {
        if (_picture is not null)
            _picture.Color = Color.Transparent;
    }

    // ---- guests ----

    /// <summary>Opens the guests panel.</summary>
    public void LookRole()
    {
        _talk?.SetActive(false);
        _guests?.SetActive(true);
        if (_roleList is not null)
            StartRoutine(nameof(LoadPubRoles), LoadPubRoles(_roleList));
    }

    /// <summary>Fills the guest cards, one a frame; an empty tavern shows "这里空空如也".</summary>
    public IEnumerator LoadPubRoles(SceneObject RoleList)
    {
        var m = M;
        for (int k = 1; k < RoleList.ChildCount; k++)
            RoleList.GetChild(k).SetActive(false);
        var ids = m.playerData.GD.PubRl.Vl;
        if (ids.Count == 0)
        {
            if (RoleList.ChildCount > 0)
                FillCard(RoleList.GetChild(0), null, EmptyName, "");
            yield break;
        }
        for (int i = 0; i < ids.Count && i < RoleList.ChildCount; i++)
        {
            int f = ids[i];
            var role = ShopUI.Row(m.RoleList, f);
            FillCard(RoleList.GetChild(i), m.RoleHeadImageList.GetValueOrDefault(f), role?.Nme ?? "", "职业：" + role?.CodeNme);
            yield return null;
        }
    }

    private static void FillCard(SceneObject card, Sprite? portrait, string name, string job)
    {
        card.SetActive(true);
        if (card.ChildCount > 0 && card.GetChild(0).GetComponent<Image>() is { } image)
        {
            image.Sprite = portrait;
            image.Color = portrait is null ? Color.Transparent : Color.White;
        }
        if (card.ChildCount > 1 && card.GetChild(1).GetComponent<Text>() is { } n)
            n.Value = name;
        if (card.ChildCount > 2 && card.GetChild(2).GetComponent<Text>() is { } j)
            j.Value = job;
    }

    /// <summary>Recruits the guest on card <paramref name="i"/> after a question.</summary>
    public void ZhaoMu_BTN(int i)
    {
        var m = M;
        if (m.netjg == 4)
        {
            m.NewTips(BusyTip);
            return;
        }
        var pub = m.playerData.GD.PubRl.Vl;
        if (i < 0 || i >= pub.Count)
        {
            m.NewTips(GoneTip);
            return;
        }
        m.NewConfirm(RecruitQuestion, () =>
            StartRoutine(m.ServerAction(Messages.TavernRecruit.Put(new Int32Array { Vl = { i } }), () => Recruited(i))));
    }

    private void Recruited(int i)
    {
        var m = M;
        var pub = m.playerData.GD.PubRl.Vl;
        if (i >= pub.Count)
            return;
        int f = pub[i];
        try
        {
            var outcome = Recruit.Tavern(m.playerData, f);
            if (outcome == RecruitOutcome.Joined)
                m.JoinRoster(f);
            else if (outcome == RecruitOutcome.Essence)
                m.NewTips("【" + (ShopUI.Row(m.RoleList, f)?.Nme ?? "") + EssenceTip);
        }
        catch (InvalidOperationException e)
        {
            Log.Error("招募失败：" + e.Message);
        }
        pub.Clear();
        if (_roleList is not null)
            StartRoutine(nameof(LoadPubRoles), LoadPubRoles(_roleList));
    }

    /// <summary>Leaves the guests panel for the greeting.</summary>
    public void RecruitBack_BTN()
    {
        _guests?.SetActive(false);
        StopRoutine(nameof(LoadPubRoles));
        Greet();
    }

    // ---- other buttons ----

    /// <summary>Toggles the area list; its one empty row is built the first time.</summary>
    public void ChoseMealArea()
    {
        if (_areaList is null)
            return;
        if (!_areaRowBuilt && _areaRows is not null && M.CommonPreList.TryGetValue(AreaRowTemplate, out var row))
        {
            Scene.Instantiate(row, _areaRows);
            _areaRowBuilt = true;
        }
        _areaList.SetActive(!_areaList.ActiveSelf);
    }

    public void SleepBack_BTN()
    {
        _rest?.SetActive(false);
        Greet();
    }

    /// <summary>Resting has no effect yet.</summary>
    public void GoToSleep_BTN()
    {
    }

    /// <summary>Closes the tavern; its music keeps playing.</summary>
    public void Back_BTN()
    {
        var m = M;
        m.NewSound(Manage.ClickSound);
        Scene.Destroy(SceneObject);
        m.player_state = 0;
    }
}

/// <summary>One dish of the tavern's grid (a copy of the common template "选菜").</summary>
public class SoloMealUI : Component
{
    public Image TieTu = null!;
    public Text Nme = null!;

    /// <summary>The tavern; none before <see cref="BeginSet"/>.</summary>
    public Pub? pub;
    public int id;

    public void BeginSet(int mid, Pub pb)
    {
        var m = Manage.Instance;
        TieTu.Sprite = m.GetMealImage(mid);
        Nme.Value = mid >= 0 && mid < m.MealList.Count ? m.MealList[mid].Nme : "";
        id = mid;
        pub = pb;
    }

    /// <summary>Puts this dish into the slot of its course.</summary>
    public void BTN()
    {
        var m = Manage.Instance;
        if (pub is null || id < 0 || id >= m.MealList.Count)
            return;
        int course = m.MealList[id].Type;
        if (course >= 0 && course < pub.lsmeal.Length)
            pub.lsmeal[course] = id;
        pub.ResetMeal();
    }
}
