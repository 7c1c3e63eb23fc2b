using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>One team preset card of the lineup screen: its name and its six followers, with rename/delete, overwrite and apply buttons.</summary>
public class TeamUI : Component
{
    public Team? ST;
    public List<Image> RoleTal = new();
    public List<Image> RoleImage = new();
    public List<Text> RoneCP = new();
    public Text TeamName = null!;
    /// <summary>The lineup screen, set by <see cref="BeginSet"/>.</summary>
    public TeamListUI? TL;

    /// <summary>Shows preset <paramref name="st"/> of screen <paramref name="tl"/>.</summary>
    public void BeginSet(Team st, TeamListUI tl)
    {
        var m = Manage.Instance;
        ST = st;
        TL = tl;
        TeamName.Value = st.Nme;
        for (int i = 0; i < 6; i++)
        {
            int id = i < st.Oids.Count ? st.Oids[i] : -1;
            bool known = id >= 0 && id < m.RoleList.Count;
            if (i < RoleTal.Count)
                RoleTal[i].Color = known ? m.Talent_Color(5) : new Color(0f, 0f, 0f, 1f);
            if (i < RoleImage.Count)
                RoleImage[i].Sprite = known && m.RoleHeadImageList.TryGetValue(id, out var head) ? head : m.MaskSprite;
            if (i < RoneCP.Count)
                RoneCP[i].Value = known ? m.RoleList[id].CodeNme : "";
        }
    }

    /// <summary>Opens the preset dialog with its rename and delete actions for this preset.</summary>
    public void ChangeName_BTN()
    {
        if (TL is not { } tl || tl.ChangeNameObj.ChildCount == 0)
            return;
        var dialog = tl.ChangeNameObj;
        var panel = dialog.GetChild(0);
        var field = panel.Find("SetNameField")?.GetComponent<InputField>();
        if (panel.Find("确认_BTN")?.GetComponent<Button>() is { } ok)
        {
            ok.OnClick.RemoveAllListeners();
            ok.OnClick.AddListener(() => tl.RenamePreset(this, field?.Value ?? ""));
        }
        if (panel.Find("删除_BTN")?.GetComponent<Button>() is { } delete)
        {
            delete.OnClick.RemoveAllListeners();
            delete.OnClick.AddListener(() => tl.DeletePreset(this, field?.Value ?? ""));
        }
        dialog.SetActive(true);
    }

    public void CoverTeam_BTN() => TL?.CoverPreset(this);

    public void ToBattle_BTN() => TL?.ApplyPreset(this);
}
