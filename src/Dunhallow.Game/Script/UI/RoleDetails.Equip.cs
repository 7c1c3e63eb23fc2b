using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

// The sheet's equipment slots: a tapped slot shows its worn piece in the text panel.
public partial class RoleDetails
{
    public const string WornPrefix = "装备中 ";

    /// <summary>Slot <paramref name="num"/> tapped: its worn piece in <see cref="ShowEquip"/>.</summary>
    public void EuipSet(int num)
    {
        EuipType = num;
        if (Enter_SR is null || num < 0 || num >= Enter_SR.R.Euips.Count)
            return;
        var e = Enter_SR.R.Euips[num];
        if (e.Id < 0)
        {
            ShowEquip?.SceneObject.SetActive(false);
            OpenChangeEuip();
            return;
        }
        if (ShowEquip is null)
            return;
        SetEquip(ShowEquip, e, true);
        ShowEquip.SceneObject.SetActive(true);
    }

    /// <summary>Fills text panel <paramref name="eui"/> with piece <paramref name="e"/>; <paramref name="zbz"/> marks a worn piece.</summary>
    public void SetEquip(EquipUI eui, Euip e, bool zbz)
    {
        var m = Manage.Instance;
        if (eui.Nme is not null)
            eui.Nme.Value = m.GetEuipNme(e, zbz ? WornPrefix : "");
        if (eui.Afx is not null)
            eui.Afx.Value = EquipText.Affixes(m, e, Enter_SR?.tzl ?? new Dictionary<int, int>(), Enter_SR?.adt ?? 0);
        if (eui.Lc is not null)
            eui.Lc.Color = new Color(1f, 1f, 1f, e.Lock ? 1f : 0.3f);
    }

    /// <summary>The chooser of the slot being handled.</summary>
    public void OpenChangeEuip()
    {
        // The chooser is not built yet: an empty slot only logs.
        Log.Info("装备选择未接入：栏位" + EuipType);
    }

    /// <summary>A bag piece picked in the chooser.</summary>
    public virtual void SetEnter_Euip(Euip e) => Enter_Euip = e;
}
