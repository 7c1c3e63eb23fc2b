namespace Dunhallow.Engine.UI;

/// <summary>
/// An on/off switch: a click flips <see cref="IsOn"/>; <see cref="Graphic"/> (the check mark) shows while on.
/// Setting <see cref="IsOn"/> from code fires <see cref="OnValueChanged"/> when the value changes.
/// In a <see cref="ToggleGroup"/> at most one toggle is on.
/// </summary>
public sealed class Toggle : Selectable
{
    private bool isOn;
    private ToggleGroup? group;

    public PersistentEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The check mark.</summary>
    public Graphic? Graphic { get; set; }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Remove(this);
            group = value;
            group?.Add(this);
            if (isOn)
            {
                group?.TurnedOn(this);
            }
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    internal void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        if (value)
        {
            group?.TurnedOn(this);
        }

        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    internal override void ApplyTint()
    {
        base.ApplyTint();
        if (Graphic is not null)
        {
            Graphic.Enabled = isOn;
        }
    }

    protected internal override void Awake()
    {
        group?.Add(this);
    }

    protected internal override void OnDestroy() => group?.Remove(this);

    private protected override void Clicked(PointerEvent e)
    {
        if (isOn && group is { AllowSwitchOff: false } && group.IsOnlyOn(this))
        {
            return;
        }

        IsOn = !IsOn;
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false a click cannot turn the last one off.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = [];

    public bool AllowSwitchOff { get; set; }

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.IsOn);

    public void SetAllTogglesOff()
    {
        foreach (var t in toggles.ToList())
        {
            t.IsOn = false;
        }
    }

    internal void Add(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void Remove(Toggle toggle) => toggles.Remove(toggle);

    internal bool IsOnlyOn(Toggle toggle) => toggles.All(t => t == toggle || !t.IsOn);

    internal void TurnedOn(Toggle toggle)
    {
        foreach (var t in toggles.ToList())
        {
            if (t != toggle && t.IsOn)
            {
                t.IsOn = false;
            }
        }
    }
}
