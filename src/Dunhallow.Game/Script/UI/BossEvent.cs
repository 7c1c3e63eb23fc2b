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
    public Text NR = null!;
    public List<Image> BossImags = new();
    public Button BTN = null!;
    public Int32Array IA = new();

    /// <summary>The board; none before <see cref="Begin"/>.</summary>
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
            if (shown)
                ge.LS.AddImage(1, m.GetEnemyImgId(row.Vl[k + 1]), BossImags[k]);
        }
        BTN.OnClick.RemoveAllListeners();
        if (IsWorldBoss(row))
        {
            int boss = row.Vl[1];
            NR.Value = "<size=40>讨伐：" + GameEvetUI.EnemyName(boss) +
                "</size>\n\n危险警报！！\n高危挑战首领来袭！（测试版本，排名仅供参考，无奖励）\n2026.6.1-2026.12.31";
            BTN.OnClick.AddListener(() => WordBoss_BTN(boss));
        }
        else
        {
            NR.Value = "<size=40>每日挑战</size>\n\n危险警报！！\n高危挑战首领来袭！";
            BTN.OnClick.AddListener(BossBattle_BTN);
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
        if (GE is null)
            return;
        var bd = GE.BD;
        bd.GE = GE;
        bd.SceneObject.SetActive(true);
        bd.Begin(IA);
    }
}

/// <summary>The season card of the events board; its button opens the season panel.</summary>
public class SeasonEvent : Component
{
    public Text NR = null!;
    public Button BTN = null!;

    /// <summary>The board; none before <see cref="Begin"/>.</summary>
    public GameEvetUI? GE;

    public void Begin(GameEvetUI ge)
    {
        GE = ge;
        NR.Value = string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "<size=40>S{0}赛季正式开始</size>\n\nC1赛季正式开始，点击查看赛季旅程。\n2026.6.1-2026.12.31", Manage.Instance.playerData.GD.Sj);
        BTN.OnClick.RemoveAllListeners();
        BTN.OnClick.AddListener(() =>
        {
            ge.SD.SceneObject.SetActive(true);
            ge.SD.SJStara();
        });
    }
}
