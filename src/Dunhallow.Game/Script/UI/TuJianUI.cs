using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The handbook, read only: a list of rows (common row "NomalBTN", child 0 the label) beside a detail area.
/// Pages: root → maps or dungeons → their enemies → enemy card; root → parts → equipment types of a part →
/// equipment card. <see cref="entertype"/> (0 enemies, 1 equipment, -1 closed) and <see cref="enterid"/>
/// decide whether a late picture still belongs on the card shown.
/// </summary>
public partial class TuJianUI : Component
{
    public const string RowTemplate = "NomalBTN";
    public const float RowHeight = 110f;
    public const float BarScale = 250f;
    public const string ClosedMapTip = "该区域尚未开放";
    public const string PictureMissing = "图片未找到";
    public const string EquipImageKey = "Assets/Sprite/EquipImage/{0}.png";
    public const string EnemyImageKey = "Assets/Sprite/Enemy/{0}.png";

    public SceneObject TraList = null!;
    public Image Img = null!;
    public Text NME = null!;
    public Image HpFill = null!;
    public Image AttFill = null!;
    public Image SpeedFill = null!;
    public SceneObject BasSX = null!;
    public Text JJ = null!;
    public Button Up_BTN = null!;

    public int enterid = -1;
    public int entertype;

    private readonly List<SceneObject> rows = new();

    /// <summary>The rows of the list page shown, in order.</summary>
    public IReadOnlyList<SceneObject> Rows => rows;

    protected override void Start()
    {
        enterid = -1;
        entertype = 0;
        BeginSet();
    }

    /// <summary>Clears the detail area and titles it <paramref name="title"/>.</summary>
    private void ResetDetail(string title)
    {
        NME.Value = title;
        Img.Sprite = Manage.Instance.MaskSprite;
        SetBars(0f, 0f, 0f);
        JJ.Value = "";
        BasSX.SetActive(false);
    }

    private void SetBars(float hp, float att, float spd)
    {
        HpFill.FillAmount = hp;
        AttFill.FillAmount = att;
        SpeedFill.FillAmount = spd;
    }

    private void SetUp(Action? page)
    {
        Up_BTN.OnClick.RemoveAllListeners();
        if (page is not null)
            Up_BTN.OnClick.AddListener(page);
    }

    /// <summary>Replaces the rows by one per (label, press), 110 apart.</summary>
    private void SetRows(IEnumerable<(string Label, Action Press)> list)
    {
        foreach (var row in rows)
            Scene.Destroy(row);
        rows.Clear();
        Manage.Instance.CommonPreList.TryGetValue(RowTemplate, out var template);
        foreach (var (label, press) in list)
        {
            if (template is null)
            {
                Log.Error("castwork 缺少模板: " + RowTemplate);
                break;
            }
            var row = Scene.Instantiate(template, TraList);
            row.LocalPosition = new Vector3(0f, -RowHeight * rows.Count, 0f);
            if (row.ChildCount > 0 && row.GetChild(0).GetComponent<Text>() is { } text)
                text.Value = label;
            row.GetComponent<Button>()?.OnClick.AddListener(press);
            rows.Add(row);
        }
        if (TraList.GetComponent<RectTransform>() is { } rect)
            rect.SizeDelta = new Vector2(0f, RowHeight * rows.Count);
    }

    /// <summary>The root page: maps, dungeons, equipment.</summary>
    public void BeginSet()
    {
        ResetDetail("");
        SetRows([("地图", SetMapList), ("副本", SetFBList), ("装备", SetBWList)]);
        SetUp(null);
    }

    private static string[] PartNames() =>
        Manage.Instance.BaseStr.TryGetValue("部位", out var names) ? names : [];

    /// <summary>The nine equipment parts.</summary>
    public void SetBWList()
    {
        entertype = 1;
        ResetDetail("装备");
        var names = PartNames();
        SetRows(Enumerable.Range(0, 9).Select(n => (n < names.Length ? names[n] : "", (Action)(() => PartPress(n)))));
        SetUp(BeginSet);
    }

    private void PartPress(int n)
    {
        var names = PartNames();
        ResetDetail(n < names.Length ? names[n] : "");
        SetZBList(Manage.Instance.EquipList.Where(e => e.Type == n).Select(e => e.Id).ToList());
        SetUp(SetBWList);
    }

    /// <summary>The equipment types <paramref name="ids"/>, each opening its card.</summary>
    public void SetZBList(List<int> ids)
    {
        entertype = 1;
        ResetDetail("装备");
        var list = Manage.Instance.EquipList;
        SetRows(ids.Where(id => id >= 0 && id < list.Count).Select(id => (list[id].Nme, (Action)(() => EquipCard(list[id])))));
        SetUp(BeginSet);
    }

    /// <summary>The card of equipment type <paramref name="e"/>.</summary>
    public void EquipCard(EquipData e)
    {
        ResetDetail(e.Nme);
        enterid = e.Id;
        LoadZBImage(e.Imgid != 0 ? e.Imgid : e.Id);
        JJ.Value = EquipText(e);
        BasSX.SetActive(false);
    }

    /// <summary>Every map; one without enemies answers with a tip.</summary>
    public void SetMapList()
    {
        entertype = 0;
        ResetDetail("地图");
        SetRows(Manage.Instance.MapList.Select(map => (map.name, (Action)(() =>
        {
            if (map.eid.Count == 0)
            {
                Manage.Instance.NewTips(ClosedMapTip);
                return;
            }
            ResetDetail(map.name);
            SetEnemyList(map.eid);
            SetUp(SetMapList);
        }))));
        SetUp(BeginSet);
    }

    /// <summary>Every dungeon, each opening its enemies.</summary>
    public void SetFBList()
    {
        entertype = 0;
        ResetDetail("副本");
        SetRows(Manage.Instance.FBList.Select(fb => (fb.nme, (Action)(() =>
        {
            ResetDetail(fb.nme);
            SetEnemyList(fb.eid);
            SetUp(SetFBList);
        }))));
        SetUp(BeginSet);
    }

    /// <summary>The enemies <paramref name="ids"/>, each opening its card; title, branch and up button stay.</summary>
    public void SetEnemyList(List<short> ids)
    {
        var list = Manage.Instance.EnemyList;
        SetRows(ids.Where(id => id >= 0 && id < list.Count).Select(id => (list[id].name, (Action)(() => EnemyCard(list[id])))));
    }

    /// <summary>The card of enemy <paramref name="e"/>: bars, picture and the description.</summary>
    public void EnemyCard(EnemyData e)
    {
        ResetDetail(e.name);
        enterid = e.id;
        LoadImage(e.imgid != 0 ? e.imgid : e.id);
        SetBars(e.hp / BarScale, e.att / BarScale, e.spd / BarScale);
        JJ.Value = EnemyText(e);
        BasSX.SetActive(true);
    }

    /// <summary>Loads equipment picture <paramref name="k"/> for the card shown.</summary>
    public void LoadZBImage(int k) => LoadPicture(EquipImageKey, k, 1);

    /// <summary>Loads enemy picture <paramref name="k"/> for the card shown.</summary>
    public void LoadImage(int k) => LoadPicture(EnemyImageKey, k, 0);

    private void LoadPicture(string format, int k, int branch)
    {
        int entry = enterid;
        string key = string.Format(CultureInfo.InvariantCulture, format, k);
        Scene.Assets.Load<Sprite>(key).OnCompleted(load =>
        {
            if (!load.Succeeded)
                Log.Info(PictureMissing);
            else if (Component.Exists(this) && Component.Exists(Img) && entertype == branch && enterid == entry)
                Img.Sprite = load.Result;
            load.Release();
        });
    }

    /// <summary>Closes the handbook; pictures still loading place nothing.</summary>
    public void Back_BTN()
    {
        entertype = -1;
        Manage.Instance.ObjBack(SceneObject);
    }
}
