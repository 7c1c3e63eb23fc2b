using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

/// <summary>A workshop panel showing one piece (name, affix lines with their levels, lock) or one processing item.</summary>
public class EuipDetailsUI : Component
{
    public Text EuipNme = null!;
    public Text EuipAfx = null!;
    public Image LockImg = null!;

    /// <summary>Shows piece <paramref name="e"/>.</summary>
    public void Begin(Euip e)
    {
        var m = Manage.Instance;
        EuipNme.Value = m.GetEuipNme(e, "");
        EuipAfx.Value = EquipText.AffixesWithLevels(m, e);
        LockImg.Color = new Color(1f, 1f, 1f, e.Lock ? 1f : 0.3f);
    }

    /// <summary>Shows processing item <paramref name="id"/>: its name and description.</summary>
    public void JiaGongBegin(int id)
    {
        var list = Manage.Instance.ItemList;
        var item = (uint)id < (uint)list.Count ? list[id] : null;
        EuipNme.Value = item?.nme ?? TextTables.Missing("ItemList", id);
        EuipAfx.Value = item?.ms ?? "";
        LockImg.Color = new Color(0f, 0f, 0f, 0f);
    }
}
