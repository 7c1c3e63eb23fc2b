using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Game;

// The opening of a field battle: the field's head-up display hidden, the battle template loaded, the
// camera on the battle area and the battle at the scene root; a battle that cannot be set up brings
// the field's display back and frees the input.
public partial class Manage
{
    /// <summary>Where the camera stands while a battle runs.</summary>
    public static readonly Vector3 BattleCamera = new(-100f, 0f, -10f);

    /// <summary>The level of the place: the map's on the field, the dungeon run's in a dungeon.</summary>
    public int BaseLevel() => is_fb >= 0 ? FBLv : MapList[playerData.GD.MapID].lv;

    /// <summary>
    /// Hides the field's display and loads the battle; once it is placed, <paramref name="begin"/> sets it up
    /// (with <see cref="Battle.BeginSet"/>). A missing or broken template, or a set-up that does not fit the
    /// content, logs "场景未找到", shows the field's display again, frees the input and runs <paramref name="failed"/>.
    /// </summary>
    public void LoadBattle(Action<Battle> begin, Action? failed = null)
    {
        var hud = FieldCanvasTra?.GetComponent<PanelGroup>();
        YinCang(hud);
        Scene.Assets.Load<LayoutTemplate>(BattleKey).OnCompleted(load =>
        {
            SceneObject? placed = null;
            try
            {
                if (!load.Succeeded || load.Result is not { } template)
                {
                    BattleFailed(hud, null);
                    failed?.Invoke();
                    return;
                }
                if (MainCamerTra is not null)
                    MainCamerTra.Position = BattleCamera;
                placed = Scene.Instantiate(template);
                if (placed.GetComponentInChildren<Battle>(true) is not { } battle)
                {
                    Log.Error(BattleKey + ": no Battle on the template");
                    BattleFailed(hud, placed);
                    failed?.Invoke();
                    return;
                }
                begin(battle);
            }
            catch (Exception e) when (e is TemplateException or ArgumentOutOfRangeException or IndexOutOfRangeException)
            {
                Log.Error(e.Message);
                BattleFailed(hud, placed);
                failed?.Invoke();
            }
            finally
            {
                load.Release();
            }
        });
    }

    private void BattleFailed(PanelGroup? hud, SceneObject? placed)
    {
        Log.Info(SceneMissing);
        if (placed is not null)
        {
            Scene.Destroy(placed);
            isbattle = false;
            OnlyCamerToPlayer();
        }
        XianShi(hud);
        player_state = 0;
    }
}
