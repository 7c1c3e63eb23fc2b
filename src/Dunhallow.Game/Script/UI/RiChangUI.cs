using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Dunhallow.Proto.Rules;
using Google.Protobuf;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The daily challenges: three fixed bosses, three fights a day each (<c>Daily</c>[7] to [9]), at a difficulty
/// chosen per boss and kept in the settings file (written when a fight has loaded, and only when it changed).
/// </summary>
public class RiChangUI : Component
{
    public const string NoneLeft = "挑战次数不足";

    public LoadSprite LS = null!;
    public List<Dropdown> NDList = new();
    public List<Image> EnemyList = new();
    public List<Button> BtnList = new();
    public List<Text> TextList = new();

    // A fight whose battle is loading: a second start waits for it to succeed or fail.
    private bool _starting;

    protected override void Start()
    {
        var m = Manage.Instance;
        var chosen = m.Config.RiChang ??= [0];
        for (int i = 0; i < EventRules.ChallengeBosses.Count; i++)
        {
            int slot = i;
            if (i < NDList.Count)
                NDList[i].SetValueWithoutNotify(i < chosen.Count ? chosen[i] : 0);
            SetText(i, Records.FirstDailyChallenge + i);
            if (i < EnemyList.Count)
                LS.AddImage(1, m.GetEnemyImgId(EventRules.ChallengeBosses[i]), EnemyList[i]);
            if (i < BtnList.Count)
            {
                BtnList[i].OnClick.RemoveAllListeners();
                BtnList[i].OnClick.AddListener(() => Fight(slot));
            }
        }
    }

    private int Difficulty(int i) => i < NDList.Count ? NDList[i].Value : 0;

    public void SetText(int i, int counter)
    {
        if (i >= TextList.Count)
            return;
        int used = Manage.Instance.playerData.GD.Daily[counter];
        TextList[i].Value = string.Format(CultureInfo.InvariantCulture, "剩余次数{0}/3\n当前难度：{1}", EventRules.FightsPerDay - used, Difficulty(i) + 1);
    }

    /// <summary>Bound to the dropdowns' change: the slot's text with its new difficulty.</summary>
    public void SetJBText(int i) => SetText(i, Records.FirstDailyChallenge + i);

    /// <summary>The fight of slot <paramref name="i"/> at its difficulty; a win counts it and reports 9/0.</summary>
    public void Fight(int i)
    {
        var m = Manage.Instance;
        int counter = Records.FirstDailyChallenge + i;
        if (m.playerData.GD.Daily[counter] >= EventRules.FightsPerDay)
        {
            m.NewTips(NoneLeft);
            return;
        }
        if (_starting)
            return;
        _starting = true;
        int d = Difficulty(i);
        var p = EventRules.Difficulty(d);
        m.LoadBattle(battle =>
        {
            var chosen = m.Config.RiChang ??= [0];
            while (chosen.Count <= i)
                chosen.Add(0);
            if (chosen[i] != d)
            {
                chosen[i] = d;
                m.SaveConfig();
            }
            battle.BeginSet([EventRules.ChallengeBosses[i]], p.Lv, 0, () => Won(counter), p.Hp, p.Att, false, p.TjLv, 0, p.More);
            Back_BTN();
            m.player_state = 1;
        }, () => _starting = false);
    }

    /// <summary>A won challenge: one fight of the day used, reported at once.</summary>
    public static void Won(int counter)
    {
        var m = Manage.Instance;
        m.playerData.GD.Daily[counter] += 1;
        m.GetNet(Messages.DailyCount.Put(new Int32Array { Vl = { counter } }));
    }

    public void Back_BTN()
    {
        LS.OverDelete();
        Manage.Instance.ObjBack(SceneObject);
    }
}
