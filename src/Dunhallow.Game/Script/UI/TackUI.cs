using System.Globalization;
using Dunhallow.Engine;
using Dunhallow.Engine.UI;

namespace Dunhallow.Game;

/// <summary>One condition a tactic rule may take for a skill: its kind, option text, label format, slider range and the X it starts with.</summary>
public sealed record TacticCondition(int Kind, string Option, string Format, float Min, float Max, int Default);

/// <summary>
/// One rule row of the tactic editor: the rule's skill (with its picker), the condition dropdown offering the
/// conditions that skill allows, and the threshold slider. <see cref="Tacts"/> is the rule {skill index,
/// condition kind, X}; the sheet saves the rows in their order.
/// </summary>
public class TackUI : Component
{
    public Image SkImage = null!;
    public List<Image> SkLImage = new();
    public SceneObject TackObj = null!;
    public SceneObject SKListObj = null!;
    public Dropdown ItemList = null!;
    public Slider ValueSlider = null!;
    public Text Lable = null!;
    /// <summary>The sheet, set by <see cref="BeginSet"/>.</summary>
    public RoleDetails? RD;
    public List<SoloSkill> skl = new();
    public List<int> choselsit = new();
    public int[] Tacts = new int[3];
    public string s = "";
    public bool allow;

    private List<TacticCondition> _conditions = new();

    /// <summary>
    /// The conditions skill <paramref name="sk"/> offers, in the order kind 0, 1, 2, 5, 3, 4; <paramref name="resource"/>
    /// is the follower's class-resource name and <paramref name="resourceMax"/> its maximum.
    /// </summary>
    public static List<TacticCondition> Conditions(Manage m, SoloSkill sk, string resource, int resourceMax)
    {
        var list = new List<TacticCondition> { new(0, "总是释放", "", 0, 0, 0) };
        if (sk.attvalue.Count > 0 && sk.all != 0)
            list.Add(new(1, "当敌人数量不少于X时释放", "当敌人数量不低于{0}时释放", 0, 8, 2));
        if (sk.buff.Count > 0)
        {
            var b = Buff(m, sk.buff[0].id);
            list.Add(new(2, "目标【" + b.nme + "】剩余时间小于X时释放", "当【" + b.nme + "】状态剩余时间少于{0}s时释放", 0, 10, 1));
            if (b.max > 1)
                list.Add(new(5, "目标【" + b.nme + "】层数小于X时释放", "当【" + b.nme + "】状态少于{0}层时释放", 0, b.max, 1));
        }
        if (sk.fist.Count > 0)
        {
            int c = sk.fist[0][0];
            var cb = Buff(m, sk.fist[0].Length > 1 ? sk.fist[0][1] : -1);
            TacticCondition? own = c switch
            {
                0 or 1 or 5 or 8 => new(3, "职业资源不低于X时释放", "当" + resource + "不低于{0}%时释放", 0, 100, resourceMax),
                2 or 6 => new(3, "目标【" + cb.nme + "】不低于X层时释放", "当【" + cb.nme + "】不低于{0}层时释放", 0, cb.max, 1),
                7 => new(3, "目标【" + cb.nme + "】状态剩余时间大于X秒时释放", "当【" + cb.nme + "】不低于{0}层时释放", 0, cb.max, 1),
                4 => new(3, "自身生命低于X%时释放", "当自身生命值低于{0}%时释放", 0, 100, 50),
                _ => null,
            };
            if (own is not null)
                list.Add(own);
        }
        if (sk.revalue.Count > 0)
            list.Add(new(4, "目标生命值小于X%时释放", "当目标生命值低于{0}%时释放", 0, 100, 100));
        return list;
    }

    private static BuffData Buff(Manage m, int id) => id >= 0 && id < m.BuffList.Count ? m.BuffList[id] : new BuffData { nme = "" };

    /// <summary>X from a slider value: the nearest integer, halves to the even neighbour.</summary>
    public static int Threshold(float value) => (int)MathF.Round(value, MidpointRounding.ToEven);

    /// <summary>Sets the row up for rule <paramref name="tacs"/> of sheet <paramref name="rd"/>.</summary>
    public void BeginSet(int[] tacs, RoleDetails rd)
    {
        allow = false;
        s = "";
        Tacts = tacs;
        RD = rd;
        for (int n = 0; n < SkLImage.Count && n < 3; n++)
            rd.NewImage(n, SkLImage[n]);
        ItemList.OnValueChanged.RemoveAllListeners();
        ItemList.OnValueChanged.AddListener(_ => ChangeTact());
        ValueSlider.OnValueChanged.RemoveAllListeners();
        ValueSlider.OnValueChanged.AddListener(_ => ChangeValue());
        NewSet();
    }

    /// <summary>Rebuilds the row for its current rule.</summary>
    public void NewSet()
    {
        choselsit = new List<int>();
        skl = RD?.Enter_SKL ?? new List<SoloSkill>();
        RD?.NewImage(Tacts[0], SkImage);
        SetItemList();
        if (Tacts[1] != 0)
        {
            ShowBody(true);
            int option = choselsit.IndexOf(Tacts[1]);
            if (option >= 0)
            {
                ItemList.SetValueWithoutNotify(option);
                ChangeTact();
            }
            ValueSlider.SetValueWithoutNotify(Tacts[2]);
            SetLabel();
        }
        else
        {
            ShowBody(false);
            ItemList.SetValueWithoutNotify(0);
        }
        allow = true;
    }

    /// <summary>The condition options of the rule's skill.</summary>
    public void SetItemList()
    {
        choselsit.Clear();
        ItemList.ClearOptions();
        _conditions = new List<TacticCondition>();
        if (RD?.Enter_SR is not { } sr || Tacts[0] < 0 || Tacts[0] >= skl.Count)
            return;
        var m = Manage.Instance;
        var d = m.RoleList[sr.ID];
        string resource = m.BaseStr.TryGetValue("职业资源", out var names) && d.mana < names.Length ? names[d.mana] : "";
        _conditions = Conditions(m, skl[Tacts[0]], resource, RD.Enter_sx.Length > 10 ? RD.Enter_sx[10] : 0);
        foreach (var c in _conditions)
            choselsit.Add(c.Kind);
        ItemList.AddOptions(_conditions.Select(c => c.Option));
    }

    /// <summary>The condition dropdown's change.</summary>
    public void ChangeTact()
    {
        int option = ItemList.Value;
        if (option < 0 || option >= _conditions.Count)
            return;
        var c = _conditions[option];
        if (allow)
            Tacts[1] = c.Kind;
        if (c.Kind == 0)
        {
            ShowBody(false);
            Tacts[2] = 0;
            s = "";
            SetLabel();
            return;
        }
        ShowBody(true);
        ValueSlider.MinValue = c.Min;
        ValueSlider.MaxValue = c.Max;
        if (allow)
        {
            Tacts[2] = c.Default;
            ValueSlider.SetValueWithoutNotify(c.Default);
        }
        else
        {
            ValueSlider.SetValueWithoutNotify(Tacts[2]);
        }
        s = c.Format;
        SetLabel();
    }

    /// <summary>The slider's change.</summary>
    public void ChangeValue()
    {
        if (!allow)
            return;
        Tacts[2] = Threshold(ValueSlider.Value);
        SetLabel();
    }

    private void SetLabel()
    {
        Lable.Value = string.Format(CultureInfo.InvariantCulture, s, Tacts[2]);
    }

    private void ShowBody(bool shown)
    {
        Lable.SceneObject.SetActive(shown);
        ValueSlider.SceneObject.SetActive(shown);
    }

    public void OpenSKList()
    {
        TackObj.SetActive(false);
        SKListObj.SetActive(true);
    }

    /// <summary>Picks skill <paramref name="i"/>: a new skill resets the condition to "总是释放".</summary>
    public void ChangeSkill(int i)
    {
        if (i != Tacts[0])
        {
            Tacts[0] = i;
            Tacts[1] = 0;
            Tacts[2] = 0;
            allow = false;
            NewSet();
        }
        SKListObj.SetActive(false);
        TackObj.SetActive(true);
    }

    public void UpMove()
    {
        int at = SceneObject.GetSiblingIndex();
        if (at > 1)
            SceneObject.SetSiblingIndex(at - 1);
        RD?.LayTactRows();
    }

    public void DownMove()
    {
        int at = SceneObject.GetSiblingIndex();
        if (SceneObject.Parent is { } parent && at < parent.ChildCount - 1)
            SceneObject.SetSiblingIndex(at + 1);
        RD?.LayTactRows();
    }

    public void Delete()
    {
        Scene.Destroy(SceneObject);
        RD?.LayTactRows();
    }
}
