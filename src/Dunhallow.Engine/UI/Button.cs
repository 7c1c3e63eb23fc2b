namespace Dunhallow.Engine.UI;

/// <summary>
/// A button: a press released over it runs <see cref="OnClick"/>: first the template's persistent calls,
/// then the code listeners (which <see cref="PersistentEvent.RemoveAllListeners"/> removes; the persistent
/// calls stay).
/// </summary>
public sealed class Button : Selectable
{
    public PersistentEvent OnClick { get; } = new();

    /// <summary>Clicks the button from code, as a press would (nothing when it is not interactable).</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    private protected override void Clicked(PointerEvent e) => OnClick.Invoke();
}
