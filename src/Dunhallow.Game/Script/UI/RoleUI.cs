using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

/// <summary>
/// The follower card of the roster and of the lineup screen: quality frame tinted by the stars, head
/// portrait, two name lines, five stars, a lock badge and a state badge ("已阵亡", "出战中"). A follower that
/// is not recruited, or that the data sets do not hold, shows the empty card "空". Entry points:
/// <see cref="BeginSet"/> and <see cref="BeginClear"/>; the card's button runs <see cref="BTN"/>, which
/// routes by the screen lock (1 the roster, 2 the lineup screen).
/// </summary>
public class RoleUI : Component
{
    public const int Stars = 5;
    public const string EmptyName = "空";
    public const string FallenBadge = "已阵亡";
    public const string LineupBadge = "出战中";
    public const string TooFastTip = "太快啦，慢一点吧！";

    public SoloRole? SR;
    public Image PZ = null!;
    public Image Role = null!;
    public Text CP = null!;
    public Text NME = null!;
    public SceneObject Lock = null!;
    public SceneObject Bat = null!;
    public Text BatTxt = null!;

    /// <summary>The owning screen (roster or lineup), searched for its component when the card is tapped.</summary>
    public SceneObject? Par;

    public List<Image> StarLevels = new();

    private static Manage M => Manage.Instance;

    /// <summary>Shows follower <paramref name="sr"/>; <paramref name="xs"/> allows the state badge (false on lineup slots).</summary>
    public void BeginSet(SoloRole? sr, SceneObject? t, bool xs)
    {
        Par = t;
        SR = sr;
        var m = M;
        var roles = m.playerData.RL.Rl;
        if (sr is null || sr.ID < 0 || sr.ID >= roles.Count || Proto.Records.Stars(roles[sr.ID]) == 0)
        {
            BeginClear();
            return;
        }
        if (sr.ID >= m.RoleList.Count)
        {
            GameLog.Missing("RoleList", sr.ID);
            BeginClear();
            return;
        }
        var d = m.RoleList[sr.ID];
        int stars = Proto.Records.Stars(roles[sr.ID]);
        PZ.Color = m.Talent_Color(stars / 2);
        Role.Sprite = m.RoleHeadImageList.TryGetValue(sr.ID, out var head) ? head : m.MaskSprite;
        SetLevel(stars);
        if (sr.die)
        {
            Role.Color = new Color(0f, 0f, 0f, 1f);
            NME.Value = "<color=red>" + d.CodeNme + "(阵亡)</color>\n" + d.Nme;
            Bat.SetActive(xs);
            BatTxt.Value = FallenBadge;
            return;
        }
        Role.Color = Color.White;
        NME.Value = d.CodeNme + "\n" + d.Nme;
        if (m.playerData.GD.BRl.Vl.Contains(sr.ID))
        {
            Bat.SetActive(xs);
            BatTxt.Value = LineupBadge;
        }
        else
        {
            Bat.SetActive(false);
            Lock.SetActive(sr.R.Lock);
        }
    }

    /// <summary>The empty card: black frame, placeholder portrait, "空", no stars, no badges.</summary>
    public void BeginClear()
    {
        var m = M;
        PZ.Color = new Color(0f, 0f, 0f, 1f);
        Role.Sprite = m.MaskSprite;
        Role.Color = Color.White;
        CP.Value = "";
        NME.Value = EmptyName;
        SetLevel(0);
        Lock.SetActive(false);
        Bat.SetActive(false);
    }

    /// <summary>
    /// Colours the stars for star count <paramref name="lv"/>: every full group of five lifts the row one
    /// grade, and the stars past the last full group show one grade higher still.
    /// </summary>
    public void SetLevel(int lv)
    {
        var m = M;
        var a = m.GetStarColor(lv / Stars);
        var c = m.GetStarColor(lv / Stars + 1);
        for (int i = 0; i < StarLevels.Count && i < Stars; i++)
            StarLevels[i].Color = i < lv % Stars ? c : a;
    }

    /// <summary>The card's button: opens the sheet on the roster; fills the chosen slot or opens the sheet on the lineup screen.</summary>
    public void BTN()
    {
        if (SR is null || SR.ID < 0)
            return;
        var m = M;
        switch (m.player_state)
        {
            case 1:
                if (Par?.GetComponent<RoleListUI>() is not { } list)
                    return;
                if (list.IsDown && list.RD is not null)
                    list.RD.Role_BTN_Detais(SR);
                else
                    m.NewTips(TooFastTip);
                break;
            case 2:
                LineupTapped(m);
                break;
        }
    }

    private void LineupTapped(Manage m)
    {
        if (Par?.GetComponent<TeamListUI>() is not { } team)
            return;
        if (team.changeNum >= 0)
            team.ChangeBattleRole(SR!.ID);
        else if (team.IsDown && team.RD is not null)
            team.RD.Role_BTN_Detais(SR!);
        else
            m.NewTips(TooFastTip);
    }
}
