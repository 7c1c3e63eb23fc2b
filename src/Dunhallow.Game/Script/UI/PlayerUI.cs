using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;

namespace Dunhallow.Game;

/// <summary>
/// One line of the world-boss ranking: rank, player and damage. Players' names are plain text (the line
/// draws no rich-text tags), so a name that holds tags shows them as typed.
/// </summary>
public class PlayerUI : Component
{
    public const string Vacant = "虚位以待";

    public Text PlayerName = null!;
    public int number;

    /// <summary>The ranking screen; none before <see cref="Begin"/>.</summary>
    public WorldBossUI? WBUI;
    public List<SoloRole> SRList = new();

    public void Begin(int i, WorldBossUI screen)
    {
        number = i;
        WBUI = screen;
        if (GetComponent<Button>() is { } btn)
        {
            btn.OnClick.RemoveAllListeners();
            btn.OnClick.AddListener(Role_BTN);
        }
        var entry = screen.WBR.Wbd[i];
        PlayerName.RichText = false;
        PlayerName.Value = entry.Nme.Length == 0
            ? string.Format(CultureInfo.InvariantCulture, "第{0}名：Dunhallow主#{1}　伤害：{2}", i + 1, entry.PlayerID, entry.Damage)
            : string.Format(CultureInfo.InvariantCulture, "第{0}名：{1}#{2}　伤害：{3}", i + 1, entry.Nme, entry.PlayerID, entry.Damage);
    }

    /// <summary>The line of an empty ranking.</summary>
    public void Clear()
    {
        PlayerName.Value = Vacant;
    }

    /// <summary>Opens the follower view of this line's player; the empty line does nothing.</summary>
    public void Role_BTN()
    {
        if (PlayerName.Value == Vacant || WBUI is null || number >= WBUI.WBR.Wbd.Count)
            return;
        var entry = WBUI.WBR.Wbd[number];
        SRList = new List<SoloRole>();
        var roles = entry.Rl?.Rl;
        var ids = entry.BRl?.Vl;
        for (int k = 0; roles is not null && k < roles.Count; k++)
            SRList.Add(new SoloRole(roles[k], ids is not null && k < ids.Count ? ids[k] : 0));
        WBUI.OpenRoleDetail(SRList);
    }
}
