using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.UI;

/// <summary>
/// Base of the widgets the player presses. A widget reacts only when <see cref="Interactable"/> and every
/// panel group above it is interactable; its <see cref="TargetGraphic"/> is tinted by its state.
/// </summary>
public abstract class Selectable : Component, IPointerTarget
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the state; the object's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(200, 200, 200);

    public Color DisabledColor { get; set; } = new(200, 200, 200, 128);

    /// <summary>Held down by the pointer now.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>Panel groups above allow interaction (as of the last layout pass).</summary>
    internal bool GroupsAllow { get; set; } = true;

    /// <summary>Whether a press would reach this widget now.</summary>
    public bool IsInteractable() => Interactable && GroupsAllow && IsActiveAndEnabled;

    internal Graphic? Target => TargetGraphic ?? GetComponent<Graphic>();

    /// <summary>Puts the state colour on the target graphic; run by the layout pass.</summary>
    internal virtual void ApplyTint()
    {
        if (Target is { } g)
        {
            g.Tint = !(Interactable && GroupsAllow) ? DisabledColor : IsPressed ? PressedColor : NormalColor;
        }
    }

    void IPointerTarget.PointerDown(PointerEvent e)
    {
        IsPressed = true;
        Pressed(e);
    }

    void IPointerTarget.PointerUp(PointerEvent e)
    {
        IsPressed = false;
        Released(e);
    }

    void IPointerTarget.Click(PointerEvent e)
    {
        if (IsInteractable())
        {
            Clicked(e);
        }
    }

    protected internal override void OnDisable() => IsPressed = false;

    private protected virtual void Pressed(PointerEvent e)
    {
    }

    private protected virtual void Released(PointerEvent e)
    {
    }

    private protected virtual void Clicked(PointerEvent e)
    {
    }
}
