using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;
using Dunhallow.Proto.Rules;

namespace Dunhallow.Game;

// The screen openers with the input and screen lock player_state (0 free, 1 a screen or event, 2 the
// lineup screen), closing a screen, the "more" buttons, and the check of a player or team name.
public partial class Manage
{
    public const string LoadCastworkPrefix = "Assets/GameData/LoadCastwork/";
    public const string RoleListKey = LoadCastworkPrefix + "RoleListUI.castwork";
    public const string RiChangKey = LoadCastworkPrefix + "Richang.castwork";
    public const string HuoDongKey = LoadCastworkPrefix + "GameEvent.castwork";
    public const string BeiBaoKey = LoadCastworkPrefix + "BeiBaoCanvas.castwork";
    public const string TeamListKey = LoadCastworkPrefix + "TeamListUI.castwork";
    public const string TaskListKey = LoadCastworkPrefix + "TaskUI.castwork";
    public const string SetUIKey = LoadCastworkPrefix + "SetUI.castwork";
    public const string ShopUIKey = LoadCastworkPrefix + "ShopUI.castwork";
    public const string TuJianKey = LoadCastworkPrefix + "TuJianUI.castwork";
    public const string SceneMissing = "场景未找到";
    public const string NoTeamInDungeonTip = "副本中不能打开该界面";

    /// <summary>The shop that <see cref="OpenShop"/> opens.</summary>
    public const int MainShop = 3;

    /// <summary>The season shop of the events board: the board frees the lock, then calls <c>OpenShopUI(SeasonShop)</c>.</summary>
    public const int SeasonShop = 4;

    /// <summary>Main-line stages that show the events board and the daily challenges buttons.</summary>
    public const int EventsBoardStage = 19;
    public const int DailyStage = 32;

    public void OpenRoleList() => OpenLocked(RoleListKey, 1);

    public void OpenRiChangList() => OpenLocked(RiChangKey, 1);

    public void OpenHuoDongList() => OpenLocked(HuoDongKey, 1);

    public void OpenBeiBaoList() => OpenLocked(BeiBaoKey, 1);

    public void OpenTaskList() => OpenLocked(TaskListKey, 1);

    public void OpenSetUI() => OpenLocked(SetUIKey, 1);

    /// <summary>The lineup screen; refused in a dungeon whatever the lock.</summary>
    public void OpenTeamList()
    {
        if (is_fb >= 0)
        {
            NewTips(NoTeamInDungeonTip);
            return;
        }
        OpenLocked(TeamListKey, 2);
    }

    private void OpenLocked(string key, byte lockValue)
    {
        if (player_state != 0)
            return;
        player_state = lockValue;
        OpenJM(key);
    }

    /// <summary>Loads screen template <paramref name="s"/> under <see cref="LoadCanvasTra"/>, whatever the lock.</summary>
    public void OpenJM(string s) => OpenScreen(s, null);

    /// <summary>The shop screen of shop <paramref name="id"/>.</summary>
    public void OpenShopUI(int id)
    {
        if (player_state != 0)
            return;
        player_state = 1;
        OpenScreen(ShopUIKey, screen =>
        {
            if (screen.GetComponent<ShopUI>() is { } shop)
                shop.BeginSet(id);
            else
                Log.Error(ShopUIKey + ": no ShopUI on the screen");
        });
    }

    public void OpenShop() => OpenShopUI(MainShop);

    private void OpenScreen(string key, Action<SceneObject>? opened)
    {
        Scene.Assets.Load<LayoutTemplate>(key).OnCompleted(load =>
        {
            try
            {
                if (load.Succeeded && load.Result is { } template)
                {
                    var screen = Scene.Instantiate(template, LoadCanvasTra);
                    opened?.Invoke(screen);
                }
                else
                {
                    Log.Info(SceneMissing);
                    Log.Error(key + ": " + load.Error);
                    player_state = 0;
                }
            }
            catch (TemplateException e)
            {
                Log.Info(SceneMissing);
                Log.Error(e.Message);
                player_state = 0;
            }
            finally
            {
                load.Release();
            }
        });
    }

    /// <summary>Closes screen <paramref name="obj"/> with the click sound and frees the lock.</summary>
    public void ObjBack(SceneObject obj)
    {
        NewSound(ClickSound);
        Scene.Destroy(obj);
        player_state = 0;
    }

    /// <summary>Shows or hides the extra buttons; the events board (child 2) and daily challenges (child 3) by stage.</summary>
    public void OpenMoreBTN()
    {
        if (MoreBTNObj is null)
            return;
        MoreBTNObj.SetActive(!MoreBTNObj.ActiveSelf);
        int stage = playerData.GD.Taskl[0];
        if (MoreBTNObj.ChildCount > 2)
            MoreBTNObj.GetChild(2).SetActive(stage >= EventsBoardStage);
        if (MoreBTNObj.ChildCount > 3)
            MoreBTNObj.GetChild(3).SetActive(stage >= DailyStage);
    }

    /// <summary>Whether <paramref name="s"/> may be a player or team name; a refused name shows why.</summary>
    public bool JiaoYan(string s)
    {
        string? problem = NameRule.Tip(NameRule.Check(s, _sensitiveWordSet));
        if (problem is null)
            return true;
        NewTips(problem);
        return false;
    }

    /// <summary>Shows the wait panel with the caption "服务器连接中..." in its child "Text".</summary>
    public void ChangePlayerName()
    {
        XianShi(PlanCG);
        if (PlanCG?.SceneObject.Find("Text")?.GetComponent<Text>() is { } caption)
            caption.Value = "服务器连接中...";
    }

    /// <summary>A copy of <paramref name="obj"/> under <paramref name="pars"/> at cell <paramref name="n"/> of a grid of <paramref name="clos"/> columns.</summary>
    public SceneObject NewChildObj(SceneObject obj, SceneObject pars, int n, float l, int clos)
    {
        var child = Scene.Instantiate(obj, pars);
        child.LocalPosition = clos == 0
            ? new Vector3(n * l, 0f, 0f)
            : new Vector3(n % clos * l, -(n / clos) * l, 0f);
        return child;
    }
}
