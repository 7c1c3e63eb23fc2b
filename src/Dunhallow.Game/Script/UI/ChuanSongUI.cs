using System.Collections;
using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>
/// Two screens of the field, by <see cref="type"/>: 0 the teleport list (home and every unlocked portal of
/// <c>Manage.PortalList</c>), 1 the card album (every card with its level stars and a detail panel). Both
/// build themselves when they start and may sit in the bag's holder "LoadObj", which they hide on closing;
/// neither touches the input lock.
/// </summary>
public class ChuanSongUI : Component
{
    public const string HomeName = "Dunhallow";
    public const string HolderName = "LoadObj";
    public const string NoTeleportInDungeonTip = "副本中不能传送";
    public const string TeleportedTip = "传送完成";
    public const string NotOwnedTip = "还没有获得该卡牌";

    /// <summary>Card pictures loading at most before the album waits with its next cell.</summary>
    public const int MaxLoading = 5;

    public static string CardKey(int id) => string.Format(CultureInfo.InvariantCulture, "Assets/Sprite/Card/{0}.png", id);

    /// <summary>0 teleport list, 1 card album.</summary>
    public int type;

    /// <summary>Cell template: an icon cell (<see cref="FuWenUI"/>) for portals, the first <see cref="CardUI"/> for cards.</summary>
    public SceneObject obj = null!;

    // The card detail (panel, picture, name, text) exists only in the album's layout.
    public SceneObject? XQObj;
    public SceneObject ListTra = null!;
    public int loadingCount;

    public Image? Img;
    public Text? Nme;
    public Text? JJ;
    public List<Image> Levels = new();

    protected override void Start()
    {
        if (type == 0)
            ChusnSongBegin();
        else
            StartRoutine(CardBegin());
    }

    /// <summary>Whether <paramref name="p"/> is unlocked: an achievement, a portal flag, a finished task, or always.</summary>
    public static bool Listed(Manage m, PortalData p)
    {
        var gd = m.playerData.GD;
        return p.type switch
        {
            1 => Flag(gd.OtherData[2].Vl, p.v),
            2 => Flag(gd.OtherData[5].Vl, p.v),
            3 => EventJudge.Stage(gd, p.v) >= Manage.TaskFinished,
            _ => true,
        };
    }

    private static bool Flag(Google.Protobuf.Collections.RepeatedField<int> row, int index) =>
        index >= 0 && index < row.Count && row[index] != 0;

    /// <summary>The teleport list: the home cell in the layout, then one cell per unlocked portal, five a row.</summary>
    public void ChusnSongBegin()
    {
        var m = Manage.Instance;
        if (ListTra.ChildCount == 0)
        {
            Log.Error("传送列表缺少格子");
            return;
        }
        if (ListTra.GetChild(0).GetComponent<FuWenUI>() is { } home)
            ChuanSong(-1, home);
        int a = 1;
        for (int i = 0; i < m.PortalList.Count; i++)
        {
            if (!Listed(m, m.PortalList[i]))
                continue;
            var cell = Scene.Instantiate(obj, ListTra);
            cell.LocalPosition = new Vector3(a % 5 * 170f - 340f, -(a / 5) * 170f, 0f);
            if (cell.GetComponent<FuWenUI>() is { } fwui)
                ChuanSong(i, fwui);
            a++;
        }
    }

    /// <summary>Fills one cell: portal <paramref name="id"/> (-1 home); a click asks before travelling.</summary>
    public void ChuanSong(int id, FuWenUI fwui)
    {
        var m = Manage.Instance;
        string name = id < 0 ? HomeName : m.PortalList[id].nme;
        if (fwui.Value is not null)
            fwui.Value.Value = name;
        fwui.Btn.OnClick.RemoveAllListeners();
        fwui.Btn.OnClick.AddListener(() =>
        {
            if (m.is_fb >= 0)
            {
                m.NewTips(NoTeleportInDungeonTip);
                return;
            }
            m.NewConfirm("你确定要传送到" + name + "吗？", () => Travel(id));
        });
    }

    private void Travel(int id)
    {
        var m = Manage.Instance;
        var gd = m.playerData.GD;
        int map = id < 0 ? 0 : m.PortalList[id].map;
        var at = id < 0 ? new Vector3(-1f, 0f, -1f) : new Vector3(m.PortalList[id].x, m.PortalList[id].y, -1f);
        if (gd.MapID != map)
            m.LoadNewMap(map);
        if (m.PlayerTra is not null)
            m.PlayerTra.Position = at;
        m.CamerToPlayer();
        m.NewTips(TeleportedTip);
        Back_BTN();
    }

    /// <summary>The album: card 0 in the layout's cell, then one cell per step, five a row, waiting while too many pictures load.</summary>
    public IEnumerator CardBegin()
    {
        var m = Manage.Instance;
        XQObj?.SetActive(false);
        loadingCount = 0;
        if (m.CarList.Count == 0)
            yield break;
        obj.LocalPosition = new Vector3(-345f, -20f, 0f);
        SetCell(obj, 0);
        for (int i = 1; i < m.CarList.Count; i++)
        {
            while (loadingCount > MaxLoading)
                yield return null;
            var cell = Scene.Instantiate(obj, ListTra);
            cell.LocalPosition = new Vector3(i % 5 * 230f - 345f, -(i / 5) * 360f - 20f, 0f);
            SetCell(cell, i);
            yield return null;
        }
        if (ListTra.GetComponent<RectTransform>() is { } content)
            content.SizeDelta = new Vector2(960f, m.CarList.Count / 5 * 360f + 380f);
    }

    private void SetCell(SceneObject cell, int id)
    {
        if (cell.GetComponent<CardUI>() is not { } card)
            return;
        card.BTN.OnClick.RemoveAllListeners();
        card.BTN.OnClick.AddListener(() => SetQX(id));
        card.Begin(id, this);
    }

    /// <summary>The level of card <paramref name="id"/>; 0 when not owned.</summary>
    public static int CardLevel(Manage m, int id)
    {
        var levels = m.playerData.GD.OtherData[3].Vl;
        return id >= 0 && id < levels.Count ? levels[id] : 0;
    }

    /// <summary>The bonus text of card <paramref name="id"/> at level <paramref name="lv"/>, with the grey form for an inherited card.</summary>
    public static string CardEffect(Manage m, CarData card, int lv)
    {
        int value = (card.v.Count > 0 ? card.v[0] : 0) + (card.v.Count > 1 ? card.v[1] : 0) * lv;
        string format = m.BaseStr.TryGetValue("卡牌属性", out var texts) && card.af >= 0 && card.af < texts.Length ? texts[card.af] : "{0}";
        string text = string.Format(CultureInfo.InvariantCulture, format, value.ToString("+#;-#;+0", CultureInfo.InvariantCulture));
        return card.cc
            ? "<color=#808080>卡牌效果（传承卡牌已失效）：\n　" + text + "</color>"
            : "卡牌效果：\n　" + text;
    }

    /// <summary>The detail panel of card <paramref name="id"/>; a card not owned only shows a tip.</summary>
    public void SetQX(int id)
    {
        var m = Manage.Instance;
        int lv = CardLevel(m, id);
        if (lv <= 0)
        {
            m.NewTips(NotOwnedTip);
            return;
        }
        var card = m.CarList[id];
        if (Nme is not null)
            Nme.Value = string.Format(CultureInfo.InvariantCulture, "{0}　Lv:{1}", card.nme, lv);
        if (JJ is not null)
            JJ.Value = CardEffect(m, card, lv);
        if (Img is not null)
        {
            Img.Color = Color.White;
            LoadImage(Img, CardKey(id));
        }
        SetLevel(lv);
        XQObj?.SetActive(true);
    }

    /// <summary>The detail panel's stars for level <paramref name="lv"/>.</summary>
    public void SetLevel(int lv) => CardUI.PaintStars(Levels, lv);

    /// <summary>Loads a card picture into <paramref name="img"/>, counted in <see cref="loadingCount"/> until it is placed.</summary>
    public void LoadImage(Image img, string path)
    {
        loadingCount++;
        Scene.Assets.Load<Sprite>(path).OnCompleted(load =>
        {
            if (load.Succeeded && Component.Exists(img))
            {
                img.Sprite = load.Result;
                img.Color = Color.White;
            }
            load.Release();
            loadingCount--;
        });
    }

    /// <summary>Closes the screen, hiding the bag's holder when it sits there.</summary>
    public void Back_BTN()
    {
        if (SceneObject.Parent is { Name: HolderName } holder)
            holder.SetActive(false);
        Scene.Destroy(SceneObject);
    }
}
