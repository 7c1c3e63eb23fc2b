namespace Dunhallow.Game;

/// <summary>The battle starter of the rules.</summary>
public partial class Manage
{
    public const string BattleKey = "Assets/GameData/LoadCastwork/Battle.castwork";

    /// <summary>
    /// Starts a battle against <paramref name="Ids"/> at level <paramref name="Lv"/>; refused inside a
    /// dungeon. The battle owns the input lock from then on; a failed load gives it back and shows the field again.
    /// </summary>
    public void ToBattle(int Lv, byte Type, int[] Ids, int hp, int att, int tjlv)
    {
        if (is_fb >= 0)
        {
            NewTips("副本中不能使用该功能！");
            return;
        }

        player_state = 1;
        LoadBattle(battle => battle.BeginSet(Ids, Lv, Type, () => { }, hp, att, false, tjlv, 0, 1));
    }
}
