using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Dunhallow.Proto.Rules;
using Google.Protobuf;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>
/// The daily-boss panel of the events board: up to three bosses, three free fights a day (<c>Daily</c>[3]),
/// then challenge tickets (item 32). A free fight or a ticket is spent once the battle has loaded.
/// </summary>
public class BossDetails : Component
{
    public const int DailyTjLv = 8;
    public const int DailyMinAfx = 3;
    public const string NoChallenge = "还没有新的挑战";
    public const string UseTicket = "免费挑战次数已用完，确定要消耗挑战券进行挑战吗？";
    public const string NoneLeft = "挑战次数已用完，请明天再来";

    public Text CsStr = null!;
    public Int32Array IA = new();

    /// <summary>The board; set by the card that opens the panel.</summary>
    public GameEvetUI? GE;
    public List<Image> BossImgList = new();
    public List<Text> BossTxtList = new();
    public List<Button> BossBTNList = new();

    private static int FreeLeft() => EventRules.FightsPerDay - Manage.Instance.playerData.GD.Daily[Records.DailyBossTries];

    public void Begin(Int32Array row)
    {
        IA = row;
        CsStr.Value = string.Format(CultureInfo.InvariantCulture, "挑战可用次数　{0}/3\n挑战券　{1}", FreeLeft(), GameEvetUI.Held(Records.ChallengeTicket));
        for (int i = 0; i < 3; i++)
        {
            if (i + 1 < row.Vl.Count)
                Set(i);
            else
                Clear(i);
        }
    }

    public void Set(int i)
    {
        int boss = IA.Vl[i + 1];
        if (i < BossImgList.Count)
        {
            BossImgList[i].Color = Color.White;
            GE?.LS.AddImage(1, Manage.Instance.GetEnemyImgId(boss), BossImgList[i]);
        }
        if (i < BossTxtList.Count)
            BossTxtList[i].Value = "<size=40>挑战：" + GameEvetUI.EnemyName(boss) + "</size>\n危险警报！！\n高危挑战首领来袭！\n2026.6.1-2026.6.30";
        if (i < BossBTNList.Count)
        {
            BossBTNList[i].OnClick.RemoveAllListeners();
            BossBTNList[i].OnClick.AddListener(() => ToBattle_BTN(i));
        }
    }

    public void Clear(int i)
    {
        if (i < BossImgList.Count)
            BossImgList[i].Color = Color.Transparent;
        if (i < BossTxtList.Count)
            BossTxtList[i].Value = NoChallenge;
        if (i < BossBTNList.Count)
        {
            BossBTNList[i].OnClick.RemoveAllListeners();
            BossBTNList[i].OnClick.AddListener(() => Manage.Instance.NewTips(NoChallenge));
        }
    }

    /// <summary>A free fight while any is left, else a ticket after asking, else the tip to come back tomorrow.</summary>
    public void ToBattle_BTN(int i)
    {
        var m = Manage.Instance;
        int boss = IA.Vl[i + 1];
        if (FreeLeft() > 0)
        {
            ToBattle(boss, () =>
            {
                var daily = m.playerData.GD.Daily;
                daily[Records.DailyBossTries] += 1;
                m.GetNet(Messages.DailyCount.Put(new Int32Array { Vl = { Records.DailyBossTries } }));
            });
        }
        else if (GameEvetUI.Held(Records.ChallengeTicket) > 0)
        {
            m.NewConfirm(UseTicket, () => ToBattle(boss, () => m.ChangeCureeToServer(Records.ChallengeTicket, -1)));
        }
        else
        {
            m.NewTips(NoneLeft);
        }
    }

    /// <summary>The daily-boss fight against <paramref name="id"/>, paid by <paramref name="spend"/> once it has loaded.</summary>
    public void ToBattle(int id, Action spend) =>
        GE?.StartFight(id, DailyTjLv, DailyMinAfx, () => { }, spend);
}
