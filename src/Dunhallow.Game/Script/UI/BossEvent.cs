using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// A boss card of the events board: a row with one enemy id is the world boss (its button opens the
/// world-boss screen), any other row the daily boss (its button opens the daily-boss panel).
/// </summary>
public class BossEvent : Component
{
    public Text? NR;
    public List<Image> BossImags = new();
    public Button? BTN;
    public Int32Array IA = new();
    public GameEvetUI? GE;

    public static bool IsWorldBoss(Int32Array row) => row.Vl.Count == 2;

    /// <summary>Fills the card from its row; pictures beyond the row's enemy ids are hidden.</summary>
    public void Begin(Int32Array row, GameEvetUI ge)
    {
        var m = Manage.Instance;
        IA = row;
        GE = ge;
        for (int k = 0; k < BossImags.Count; k++)
        {
            bool shown = k + 1 < row.Vl.Count;
            BossImags[k].SceneObject.SetActive(shown);
            if (shown && ge.LS is not null)
                ge.LS.AddImage(1, m.GetEnemyImgId(row.Vl[k + 1]), BossImags[k]);
        }
        BTN?.OnClick.RemoveAllListeners();
        if (IsWorldBoss(row))
        {
            int boss = row.Vl[1];
            if (NR is not null)
                NR.Value = "<size=40>讨伐：" + GameEvetUI.EnemyName(boss) +
                    "</size>\n\n危险警报！！\n高危挑战首领来袭！（测试版本，排名仅供参考，无奖励）\n2026.6.1-2026.12.31";
            BTN?.OnClick.AddListener(() => WordBoss_BTN(boss));
        }
        else
        {
            if (NR is not null)
                NR.Value = "<size=40>每日挑战</size>\n\n危险警报！！\n高危挑战首领来袭！";
            BTN?.OnClick.AddListener(BossBattle_BTN);
        }
    }

    /// <summary>Opens the world-boss screen for <paramref name="id"/> and closes the board, keeping the lock taken.</summary>
    public void WordBoss_BTN(int id) => WorldBossUI.Open(id, () =>
    {
        GE?.Back_BTN();
        Manage.Instance.player_state = 1;
    });

    /// <summary>Shows the daily-boss panel for this card's bosses.</summary>
    public void BossBattle_BTN()
    {
        if (GE?.BD is not { } bd)
            return;
        bd.GE = GE;
        bd.SceneObject.SetActive(true);
        bd.Begin(IA);
    }
}

/// <summary>The season card of the events board; its button opens the season panel.</summary>
public class SeasonEvent : Component
{
    public Text? NR;
    public Button? BTN;
    public GameEvetUI? GE;

    public void Begin(GameEvetUI ge)
    {
        GE = ge;
        if (NR is not null)
            NR.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "<size=40>S{0}赛季正式开始</size>\n\nC1赛季正式开始，点击查看赛季旅程。\n2026.6.1-2026.12.31", Manage.Instance.playerData.GD.Sj);
        BTN?.OnClick.RemoveAllListeners();
        BTN?.OnClick.AddListener(() =>
        {
            if (GE?.SD is not { } sd)
                return;
            sd.SceneObject.SetActive(true);
            sd.SJStara();
        });
    }
}
