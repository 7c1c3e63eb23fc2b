/*
 * Holds a number within two limits and lets the pointer choose it along the widget's rectangle.
 * Presses and drags become a 0..1 share in SetFromPointer, which goes through NormalizedValue and
 * Value to Set, where limits, rounding and the change event are handled. The layout pass calls
 * ApplyTint, which turns the stored value back into anchors for the fill and handle.
 */
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.UI;

public enum SliderDirection
{
    LeftToRight,
    BottomToTop,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers optionally, rounded half to even),
/// chosen by pressing or dragging along the widget. Any change of <see cref="Value"/>, from code or the pointer, fires
/// <see cref="OnValueChanged"/>; setting the value it already has does not. The fill and handle follow the value.
/// </summary>
public sealed class Slider : Selectable, IDragTarget
{
    private float minValue;
    private float maxValue = 1;
    private float value;
    private bool wholeNumbers;

    public PersistentEvent<float> OnValueChanged { get; } = new();

    /// <summary>Stretched from the left (or bottom) to the value.</summary>
    public RectTransform? FillRect { get; set; }

    /// <summary>Anchored at the value.</summary>
    public RectTransform? HandleRect { get; set; }

    public SliderDirection Direction { get; set; }

    public float MinValue
    {
        get => minValue;
        // Runs the current value through Set again, so moving a limit past it changes the value
        // and fires the event.
        set
        {
            minValue = value;
            Set(this.value, true);
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = value;
            Set(this.value, true);
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal limits give 0 instead of a division by zero.
        get => maxValue == minValue ? 0 : (value - minValue) / (maxValue - minValue);
        set => Value = MathHelper.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // Math.Clamp throws when its limits are reversed, which happens if the minimum is raised
        // above the old maximum before the maximum is set; ordering them first avoids that.
        float lo = MathF.Min(minValue, maxValue);
        float hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers)
        {
            v = MathF.Round(v, MidpointRounding.ToEven);
        }

        if (v == value)
        {
            return;
        }

        // Stored before the event, so a listener reading Value sees the new number.
        value = v;
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>
    /// Rewrites the anchors on every call, so anchors set elsewhere on the fill or handle do not
    /// last.
    /// </summary>
    internal override void ApplyTint()
    {
        base.ApplyTint();
        float n = Math.Clamp(NormalizedValue, 0, 1);
        bool horizontal = Direction == SliderDirection.LeftToRight;
        if (FillRect is not null)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = horizontal ? new Vector2(n, 1) : new Vector2(1, n);
        }

        if (HandleRect is not null)
        {
            // Both anchors share the value's coordinate, so the handle's length along the slider
            // comes from its SizeDelta alone.
            var a = horizontal ? new Vector2(n, 0) : new Vector2(0, n);
            var b = horizontal ? new Vector2(n, 1) : new Vector2(1, n);
            HandleRect.AnchorMin = a;
            HandleRect.AnchorMax = b;
        }
    }

    private void SetFromPointer(Vector2 canvasPoint)
    {
        // PointerDown does not check interactability, and a widget can be disabled in the middle
        // of a drag, so the check is made here.
        if (!IsInteractable() || GetComponent<RectTransform>() is not { } rt)
        {
            return;
        }

        var r = rt.CanvasRect;
        // A rectangle starting at 100 and 200 wide turns a press at 150 into 0.25; points beyond
        // the ends are clamped below.
        float n = Direction == SliderDirection.LeftToRight
            ? (r.Width > 0 ? (canvasPoint.X - r.X) / r.Width : 0)
            : (r.Height > 0 ? (canvasPoint.Y - r.Y) / r.Height : 0);
        NormalizedValue = Math.Clamp(n, 0, 1);
    }

    private protected override void Pressed(PointerEvent e) => SetFromPointer(e.Position);

    void IDragTarget.BeginDrag(PointerEvent e) => SetFromPointer(e.Position);

    void IDragTarget.Drag(PointerEvent e) => SetFromPointer(e.Position);

    void IDragTarget.EndDrag(PointerEvent e)
    {
    }
}
