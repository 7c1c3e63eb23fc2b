using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>A workshop panel showing one piece (name, affix lines with their levels, lock) or one processing item.</summary>
public class EuipDetailsUI : Component
{
    public Text? EuipNme;
    public Text? EuipAfx;
    public Image? LockImg;

    /// <summary>Shows piece <paramref name="e"/>.</summary>
    public void Begin(Euip e)
    {
        var m = Manage.Instance;
        if (EuipNme is not null)
            EuipNme.Value = m.GetEuipNme(e, "");
        if (EuipAfx is not null)
            EuipAfx.Value = EquipText.AffixesWithLevels(m, e);
        if (LockImg is not null)
            LockImg.Color = new Color(1f, 1f, 1f, e.Lock ? 1f : 0.3f);
    }

    /// <summary>Shows processing item <paramref name="id"/>: its name and description.</summary>
    public void JiaGongBegin(int id)
    {
        var list = Manage.Instance.ItemList;
        var item = (uint)id < (uint)list.Count ? list[id] : null;
        if (EuipNme is not null)
            EuipNme.Value = item?.nme ?? TextTables.Missing("ItemList", id);
        if (EuipAfx is not null)
            EuipAfx.Value = item?.ms ?? "";
        if (LockImg is not null)
            LockImg.Color = new Color(0f, 0f, 0f, 0f);
    }
}
