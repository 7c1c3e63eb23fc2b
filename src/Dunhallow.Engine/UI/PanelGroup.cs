namespace Dunhallow.Engine.UI;

/// <summary>
/// Alpha and input switches for an object and everything under it: <see cref="Alpha"/> multiplies the
/// colours drawn below; without <see cref="Interactable"/> no widget below reacts; without
/// <see cref="BlocksRaycasts"/> presses pass through the whole subtree to whatever lies beneath.
/// </summary>
public sealed class PanelGroup : Component
{
    private float alpha = 1;

    public float Alpha
    {
        get => alpha;
        set => alpha = Math.Clamp(value, 0, 1);
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Groups further up do not apply below this one.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Alpha 1, interactable, blocks presses.</summary>
    public void Show()
    {
        Alpha = 1;
        Interactable = true;
        BlocksRaycasts = true;
    }

    /// <summary>Alpha 0, not interactable, lets presses through.</summary>
    public void Hide()
    {
        Alpha = 0;
        Interactable = false;
        BlocksRaycasts = false;
    }
}
