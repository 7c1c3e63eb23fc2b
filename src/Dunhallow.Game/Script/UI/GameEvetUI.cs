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
/// The events board: one card per row of <c>Manage.GameEventList</c> (boss cards, the season card), the
/// daily-boss panel <see cref="BD"/>, the season panel <see cref="SD"/> and the trial panel. Fights started here
/// close the board; what they cost is spent only once the battle has loaded.
/// </summary>
public class GameEvetUI : Component
{
    public const int CardHeight = 275;
    public const int ListWidth = 950;
    public const int BossLevel = 30;
    public const int BossHp = 100;
    public const int BossAtt = 20;
    public const int TrialTjLv = 10;
    public const int ShopPage = 4;
    public const string ShortTip = "不足";
    public const string NoChallengeLog = "当前挑战未找到";

    public LoadSprite LS = null!;
    public SceneObject EventListTra = null!;

    /// <summary>Not used by the board; no template binds it.</summary>
    public SceneObject? LoadTra;

    /// <summary>Card templates by card kind (the row's <c>Vl</c>[0]).</summary>
    public List<SceneObject> EventObjList = new();

    public SeasonDetails SD = null!;
    public BossDetails BD = null!;
    public SceneObject ShiLisnObj = null!;
    public List<Button> ShiLianBossBTN = new();
    public List<Image> ShiLianBossImg = new();
    public List<Text> ShiLisnBossTxt = new();
    public Text ShiLisnLZTxt = null!;
    public Button ShiLianLZBTN = null!;
    public List<Image> ShiLianLZImg = new();

    // A fight whose battle is loading: a second start waits for it to succeed or fail.
    private bool _starting;

    protected override void Start() => Begin(Manage.Instance.GameEventList);

    /// <summary>The enemy's name, or an empty text when the table lacks it.</summary>
    public static string EnemyName(int id)
    {
        var list = Manage.Instance.EnemyList;
        return (uint)id < (uint)list.Count ? list[id].name : "";
    }

    /// <summary>The item's name, or an empty text when the table lacks it.</summary>
    public static string ItemName(int id)
    {
        var list = Manage.Instance.ItemList;
        return (uint)id < (uint)list.Count ? list[id].nme : "";
    }

    /// <summary>Count of item <paramref name="id"/> held (0 beyond the counts).</summary>
    public static int Held(int id)
    {
        var row = Manage.Instance.playerData.GD.OtherData[Records.ItemRow].Vl;
        return (uint)id < (uint)row.Count ? row[id] : 0;
    }

    /// <summary>Builds the card list from <paramref name="list"/>, one card per row, top down.</summary>
    public void Begin(Int32ArrayList list)
    {
        SD.SceneObject.SetActive(false);
        BD.SceneObject.SetActive(false);
        foreach (var child in EventListTra.Children.ToList())
            Scene.Destroy(child);
        for (int a = 0; a < list.Vll.Count; a++)
        {
            var row = list.Vll[a];
            int kind = row.Vl.Count > 0 ? row.Vl[0] : -1;
            if (kind < 0 || kind >= EventObjList.Count)
            {
                Log.Error("活动卡片模板未找到：" + kind);
                continue;
            }
            var card = Scene.Instantiate(EventObjList[kind], EventListTra);
            card.SetActive(true);
            card.LocalPosition = new Vector3(0f, -CardHeight * a, 0f);
            if (kind is 0 or 1)
                card.GetComponent<BossEvent>()?.Begin(row, this);
            else if (kind == 2)
                card.GetComponent<SeasonEvent>()?.Begin(this);
        }
        if (EventListTra.GetComponent<RectTransform>() is { } rect)
            rect.SizeDelta = new Vector2(ListWidth, CardHeight * list.Vll.Count);
    }

    /// <summary>Opens shop page 4 over the board, handing the lock to the shop's opener.</summary>
    public void OpenShop_BTN()
    {
        var m = Manage.Instance;
        m.player_state = 0;
        m.OpenShopUI(ShopPage);
    }

    /// <summary>Fills and shows the trial panel: four key trials and the fifth trial with its materials.</summary>
    public void OpenShiLixn_BTN()
    {
        var m = Manage.Instance;
        bool noKey = Held(Records.BloodKey) < 1;
        for (int k = 0; k < EventRules.KeyTrials.Count; k++)
        {
            int e = EventRules.KeyTrials[k];
            if (k < ShiLianBossImg.Count)
                LS.AddImage(1, e, ShiLianBossImg[k]);
            if (k < ShiLisnBossTxt.Count)
                ShiLisnBossTxt[k].Value = "<size=35>试炼：" + EnemyName(e) +
                    (noKey ? "</size>\n\n<color=red>消耗：血色钥匙x1</color>" : "</size>\n\n消耗：血色钥匙x1");
            if (k < ShiLianBossBTN.Count)
            {
                ShiLianBossBTN[k].OnClick.RemoveAllListeners();
                ShiLianBossBTN[k].OnClick.AddListener(() => KeyTrial(e));
            }
        }

        var cost = new StringBuilder();
        for (int i = 0; i < EventRules.FifthTrialMaterials.Count; i++)
        {
            int item = EventRules.FifthTrialMaterials[i];
            bool missing = Held(item) < 1;
            if (i < ShiLianLZImg.Count)
            {
                if (m.ItemImages.TryGetValue(item, out var sprite))
                    ShiLianLZImg[i].Sprite = sprite;
                ShiLianLZImg[i].Color = missing ? Color.Black : Color.White;
            }
            if (i > 0)
                cost.Append(' ');
            cost.Append(missing ? "<color=red>" + ItemName(item) + "</color>" : ItemName(item));
        }
        ShiLisnLZTxt.Value = "<size=35>试炼：" + EnemyName(EventRules.FifthTrial) + "</size>\n\n消耗：" + cost;
        ShiLianLZBTN.OnClick.RemoveAllListeners();
        ShiLianLZBTN.OnClick.AddListener(FifthTrial);
        ShiLisnObj.SetActive(true);
    }

    /// <summary>A key trial against <paramref name="e"/>: one blood key, spent once the battle has loaded.</summary>
    public void KeyTrial(int e)
    {
        var m = Manage.Instance;
        if (Held(Records.BloodKey) <= 0)
        {
            m.NewTips(ItemName(Records.BloodKey) + ShortTip);
            return;
        }
        int index = EventRules.TrialChallengeIndex(m.SJTJStr, e);
        StartFight(e, TrialTjLv, 0, () => TrialWon(index), () => m.ChangeCureeToServer(Records.BloodKey, -1));
    }

    /// <summary>The fifth trial: one of each of its four materials, spent once the battle has loaded.</summary>
    public void FifthTrial()
    {
        var m = Manage.Instance;
        foreach (int item in EventRules.FifthTrialMaterials)
        {
            if (Held(item) <= 0)
            {
                m.NewTips(ItemName(item) + ShortTip);
                return;
            }
        }
        int index = EventRules.TrialChallengeIndex(m.SJTJStr, EventRules.FifthTrial);
        if (index < 0)
            Log.Info(NoChallengeLog);
        StartFight(EventRules.FifthTrial, TrialTjLv, 0, () => TrialWon(index), () =>
        {
            foreach (int item in EventRules.FifthTrialMaterials)
                m.ChangeCureeToServer(item, -1);
        });
    }

    /// <summary>A won trial counts for its season challenge, reported at once.</summary>
    public static void TrialWon(int index)
    {
        if (index < 0)
            return;
        var m = Manage.Instance;
        var tz = m.playerData.GD.SjTz;
        Records.SetGrowing(tz, index, (index < tz.Count ? tz[index] : 0) + 1);
        m.GetNet(Messages.SeasonChallengeCount.Put(new Int32Array { Vl = { index } }));
    }

    /// <summary>
    /// Starts a board fight against <paramref name="boss"/> (level 30, health and attack boosts 100 and 20):
    /// once the battle is set up, <paramref name="spend"/> pays for it and the board closes (with its panels),
    /// leaving the lock to the battle. A failed load costs nothing.
    /// </summary>
    public void StartFight(int boss, int tjLv, int minafx, Action ua, Action spend)
    {
        if (_starting)
            return;
        _starting = true;
        var m = Manage.Instance;
        m.LoadBattle(battle =>
        {
            battle.BeginSet([boss], BossLevel, 0, ua, BossHp, BossAtt, false, tjLv, minafx, 1);
            spend();
            Back_BTN();
            m.player_state = 1;
        }, () => _starting = false);
    }

    /// <summary>Closes the board: its sprite loader, the click sound, the lock.</summary>
    public void Back_BTN()
    {
        LS.OverDelete();
        Manage.Instance.ObjBack(SceneObject);
    }
}
