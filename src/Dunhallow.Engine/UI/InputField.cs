/*
 * Keeps an edited string and a caret index, and mirrors them onto a text widget, a placeholder and
 * a caret image. Focus is requested from UISystem; characters then arrive through TypeText and
 * editing keys through Key, and both change the string by way of Set, which applies the limit and
 * raises OnValueChanged. IsFocused is cleared only in LoseFocus, so code that ends an edit asks
 * UISystem to drop the focus instead of clearing the flag itself. The widgets are brought up to
 * date in ApplyTint, not at the moment of each edit.
 */
using Dunhallow.Engine.Typesetting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Dunhallow.Engine.UI;

/// <summary>
/// A one-line text entry. A press gives it the focus; typed text (the system's input method included) goes in
/// at the caret up to <see cref="CharacterLimit"/> characters (0: no limit); Backspace, Delete, Left, Right, Home
/// and End edit; Enter submits (<see cref="OnSubmit"/>, then <see cref="OnEndEdit"/>) and drops the focus; a press
/// elsewhere ends the edit too. <see cref="Placeholder"/> shows while the text is empty. Tags typed are shown as typed.
/// </summary>
public sealed class InputField : Selectable, IFocusTarget
{
    private string value = "";
    /// <summary>
    /// Index from 0 to the text's length, naming the gap before that character.
    /// </summary>
    private int caret;
    private Image? caretImage;

    public PersistentEvent<string> OnValueChanged { get; } = new();

    public PersistentEvent<string> OnEndEdit { get; } = new();

    public PersistentEvent<string> OnSubmit { get; } = new();

    public Text? TextComponent { get; set; }

    public Graphic? Placeholder { get; set; }

    public int CharacterLimit { get; set; }

    public Color CaretColor { get; set; } = new(30, 30, 30);

    public bool IsFocused { get; private set; }

    public int CaretPosition
    {
        get => caret;
        // Here value is the incoming position and this.value the text, so the caret is held
        // between 0 and the text's length.
        set => caret = Math.Clamp(value, 0, this.value.Length);
    }

    /// <summary>The text; setting it from code fires <see cref="OnValueChanged"/> when it changes.</summary>
    public string Value
    {
        get => value;
        set => Set(value ?? "", true);
    }

    public void SetTextWithoutNotify(string text) => Set(text ?? "", false);

    /// <summary>Gives this field the focus, as a press on it would.</summary>
    public void Focus()
    {
        if (!IsInteractable())
        {
            return;
        }

        UISystem.For(Scene).SetFocus(this);
        // Set after SetFocus, so a LoseFocus reaching this field during that call cannot leave it
        // unfocused. The caret goes to the end wherever the press landed.
        IsFocused = true;
        caret = value.Length;
    }

    private void Set(string text, bool notify)
    {
        // Cut before the comparison, so a text that differs only past the limit counts as
        // unchanged and fires nothing.
        if (CharacterLimit > 0 && text.Length > CharacterLimit)
        {
            text = text[..CharacterLimit];
        }

        if (text == value)
        {
            return;
        }

        value = text;
        // A shorter text may leave the caret past its end, which would break the slicing in
        // TypeText and PlaceCaret.
        caret = Math.Clamp(caret, 0, value.Length);
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    void IFocusTarget.TypeText(string typed)
    {
        if (!IsFocused)
        {
            return;
        }

        // Characters are applied one by one, so "ab" followed by a backspace leaves "a" and raises
        // three change events.
        foreach (char ch in typed)
        {
            switch (ch)
            {
                case '\b':
                    if (caret > 0)
                    {
                        int from = caret - 1;
                        // A character stored as a surrogate pair is removed whole: with the caret
                        // at 2 after such a pair, from drops to 0.
                        if (from > 0 && char.IsLowSurrogate(value[from]) && char.IsHighSurrogate(value[from - 1]))
                        {
                            from--;
                        }

                        // The tail is taken before the caret moves, and the caret moves before Set
                        // so listeners see it in place. For "abc" with the caret at 2, the result
                        // is "ac" with the caret at 1.
                        var rest = value[caret..];
                        caret = from;
                        Set(value[..from] + rest, true);
                    }

                    break;
                case '\r' or '\n':
                    Submit();
                    // Anything after Enter in the same string is dropped.
                    return;
                default:
                    if (char.IsControl(ch))
                    {
                        break;
                    }

                    // Tested here because Set cuts from the end: with limit 3, typing x after the
                    // a of "abc" would otherwise give "axb" and lose the c.
                    if (CharacterLimit > 0 && value.Length >= CharacterLimit)
                    {
                        break;
                    }

                    var next = value[..caret] + ch + value[caret..];
                    caret++;
                    Set(next, true);
                    break;
            }
        }
    }

    /// <summary>
    /// Backspace is not handled here, as it arrives as a character in TypeText.
    /// </summary>
    void IFocusTarget.Key(Keys key)
    {
        if (!IsFocused)
        {
            return;
        }

        switch (key)
        {
            case Keys.Left:
                caret = Math.Max(0, caret - 1);
                break;
            case Keys.Right:
                caret = Math.Min(value.Length, caret + 1);
                break;
            case Keys.Home:
                caret = 0;
                break;
            case Keys.End:
                caret = value.Length;
                break;
            // At the end of the text the guard fails and the key does nothing; otherwise the caret
            // stays where it is.
            case Keys.Delete when caret < value.Length:
                Set(value[..caret] + value[(caret + 1)..], true);
                break;
            case Keys.Escape:
                // Leaves the edit without OnSubmit and keeps the typed text.
                UISystem.For(Scene).SetFocus(null);
                break;
        }
    }

    void IFocusTarget.LoseFocus()
    {
        if (!IsFocused)
        {
            return;
        }

        // Cleared before the event, so a repeated call from a listener returns early and OnEndEdit
        // is not raised twice for one edit.
        IsFocused = false;
        OnEndEdit.Invoke(value);
    }

    private void Submit()
    {
        // Raised while the field still has the focus, which puts OnSubmit ahead of OnEndEdit.
        OnSubmit.Invoke(value);
        UISystem.For(Scene).SetFocus(null);
    }

    private protected override void Pressed(PointerEvent e) => Focus();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        if (IsFocused)
        {
            UISystem.For(Scene).SetFocus(null);
        }
    }

    internal override void ApplyTint()
    {
        base.ApplyTint();
        if (TextComponent is not null)
        {
            TextComponent.RichText = false;
            TextComponent.Value = value;
        }

        if (Placeholder is not null)
        {
            // Hidden during editing as well, even while the text is empty.
            Placeholder.Enabled = value.Length == 0 && !IsFocused;
        }

        PlaceCaret();
    }

    /// <summary>
    /// Creates the caret image on first use, or again if it was destroyed, as a child of the text
    /// object, so its position is in that object's space.
    /// </summary>
    private void PlaceCaret()
    {
        if (TextComponent?.RectTransform is not { } trt)
        {
            return;
        }

        if (caretImage is null || !Component.Exists(caretImage))
        {
            var obj = Scene.CreateObject("Caret", TextComponent.SceneObject);
            obj.AddComponent<RectTransform>();
            caretImage = obj.AddComponent<Image>();
            // Keeps the caret from catching presses meant for the field.
            caretImage.RaycastTarget = false;
        }

        // Lit for the first half of each clock second: on at 3.2, off at 3.7.
        bool blinkOn = IsFocused && (Clock.Time % 1.0) < 0.5;
        caretImage.Enabled = blinkOn;
        if (!IsFocused)
        {
            return;
        }

        // Measured without rich text to match how the text is displayed; otherwise typed tags
        // would shift the caret.
        var style = TextComponent.Style with { RichText = false };
        var metrics = TextComponent.Metrics ?? (IGlyphMetrics?)TextComponent.Chain;
        if (metrics is null)
        {
            return;
        }

        float full = TextLayout.PreferredSize(value, style, metrics).X;
        float before = TextLayout.PreferredSize(value[..caret], style, metrics).X;
        var box = trt.Rect;
        // The remainder picks the column: 0 left, 1 centre, otherwise right. In a centred box from
        // -100 to 100, a text 80 wide starts at -40, and with 30 of it before the caret, the caret
        // goes to -10.
        int column = (int)TextComponent.Alignment % 3;
        float start = column switch { 0 => box.X, 1 => box.X + ((box.Width - full) / 2), _ => box.Right - full };
        float height = TextComponent.FontSize * 1.1f;
        var crt = caretImage.RectTransform!;
        crt.SizeDelta = new Vector2(3, height);
        caretImage.SceneObject.LocalPosition = new Vector3(start + before, box.Center.Y, 0);
        caretImage.Color = CaretColor;
    }
}
