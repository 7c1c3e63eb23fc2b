using Microsoft.Xna.Framework;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;

namespace Dunhallow.Game;

/// <summary>The battle starter of the rules.</summary>
public partial class Manage
{
    public const string BattleKey = "Assets/GameData/LoadCastwork/Battle.castwork";

    /// <summary>
    /// Starts a battle against <paramref name="Ids"/> at level <paramref name="Lv"/>; refused inside a
    /// dungeon. The battle owns the input lock from then on; a failed load gives it back.
    /// </summary>
    public void ToBattle(int Lv, byte Type, int[] Ids, int hp, int att, int tjlv)
    {
        if (is_fb >= 0)
        {
            NewTips("副本中不能使用该功能！");
            return;
        }

        player_state = 1;
        YinCang(FieldCanvasTra?.GetComponent<PanelGroup>());
        var load = Scene.Assets.Load<LayoutTemplate>(BattleKey);
        load.OnCompleted(op =>
        {
            if (!op.Succeeded || op.Result is not { } template)
            {
                Log.Info("场景未找到");
                player_state = 0;
                return;
            }

            if (MainCamerTra != null)
            {
                MainCamerTra.Position = new Vector3(-100f, 0f, -10f);
            }

            var obj = Scene.Instantiate(template);
            var battle = obj.GetComponentInChildren<Battle>(true);
            if (battle == null)
            {
                Log.Error("战斗模板缺少 Battle 组件");
                player_state = 0;
            }
            else
            {
                battle.BeginSet(Ids, Lv, Type, () => { }, hp, att, false, tjlv, 0, 1);
            }

            op.Release();
        });
    }
}
