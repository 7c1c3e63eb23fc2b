using Dunhallow.Engine;
using Dunhallow.Engine.UI;
using Dunhallow.Proto;
using Microsoft.Xna.Framework;
using TestGoogleProtoBuff;

namespace Dunhallow.Game;

// The tactic editor: the target row (attack and heal target dropdowns) and up to five rule rows under
// TactTra, saved together with 1/2 [follower, art, rules...] and stored in the follower's Role on acceptance.
public partial class RoleDetails
{
    public const string TactTemplate = "SkillTact";
    public const string TooManyRulesTip = "战术设定最多为5条";
    public const float TactRowPitch = 130f;

    /// <summary>The editor's panel ("战术设定").</summary>
    public SceneObject TactPanel = null!;
    public RectTransform TactTra = null!;
    public Dropdown AttackTarget = null!;
    public Dropdown HealTarget = null!;

    /// <summary>The rule rows in their order (the target row, child 0, excluded).</summary>
    public List<TackUI> TactRows => TactTra.SceneObject.Children.Skip(1).Where(c => !c.IsDestroying).Select(c => c.GetComponent<TackUI>()).OfType<TackUI>().ToList();

    /// <summary>Opens the editor with the follower's stored setting.</summary>
    public void OpenTact_BTN()
    {
        if (Enter_SR is null)
            return;
        TactPanel.SetActive(true);
        ClearTactRows();
        var role = Enter_SR.R;
        AttackTarget.SetValueWithoutNotify(Records.AttackTargetMode(role.Art));
        HealTarget.SetValueWithoutNotify(Records.HealTargetMode(role.Art));
        for (int i = 0; i + Records.TacticRuleLength <= role.Tacts.Count; i += Records.TacticRuleLength)
            NewTactRow([role.Tacts[i], role.Tacts[i + 1], role.Tacts[i + 2]]);
        LayTactRows();
    }

    /// <summary>Adds an empty rule row (first skill, always), at most five.</summary>
    public void NewTact_BTN()
    {
        if (TactRows.Count >= Records.MaxTacticRules)
        {
            Manage.Instance.NewTips(TooManyRulesTip);
            return;
        }
        NewTactRow([0, 0, 0]);
        LayTactRows();
    }

    private void NewTactRow(int[] tacs)
    {
        if (!Manage.Instance.CommonPreList.TryGetValue(TactTemplate, out var template))
            return;
        var row = Scene.Instantiate(template, TactTra.SceneObject).GetComponent<TackUI>();
        row?.BeginSet(tacs, this);
    }

    /// <summary>Places the rows under the target row in their order.</summary>
    public void LayTactRows()
    {
        var rows = TactRows;
        for (int k = 0; k < rows.Count; k++)
            rows[k].SceneObject.LocalPosition = new Vector3(0f, -(k + 1) * TactRowPitch, 0f);
    }

    private void ClearTactRows()
    {
        foreach (var row in TactRows)
            Scene.Destroy(row.SceneObject);
    }

    /// <summary>Closes the editor without saving.</summary>
    public void TacBack_BTN()
    {
        ClearTactRows();
        TactPanel.SetActive(false);
    }

    /// <summary>The rules of the rows, in order: [skill, kind, X] each.</summary>
    public int[] TactBody() => TactRows.SelectMany(r => r.Tacts).ToArray();

    /// <summary>Saves the setting with 1/2; stored in the follower's record once accepted.</summary>
    public void SaveBacl_BTN()
    {
        if (Enter_SR is not { } sr)
            return;
        int art = Records.Art(AttackTarget.Value, HealTarget.Value);
        int[] rules = TactBody();
        var body = new Int32Array { Vl = { sr.ID, art } };
        body.Vl.AddRange(rules);
        StartRoutine(Manage.Instance.ServerAction(Messages.FollowerTactics.Put(body), () =>
        {
            sr.R.Art = art;
            sr.R.Tacts.Clear();
            sr.R.Tacts.AddRange(rules);
            TacBack_BTN();
        }));
    }
}
