using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.UI;

/// <summary>A pointer event in canvas units (y up) of the canvas the widget is on.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 PressPosition, Vector2 Delta);

/// <summary>A widget that takes presses: press, release, and a click when released over it.</summary>
internal interface IPointerTarget
{
    void PointerDown(PointerEvent e);

    void PointerUp(PointerEvent e);

    void Click(PointerEvent e);
}

/// <summary>A widget that follows a drag (scroll views, sliders).</summary>
internal interface IDragTarget
{
    void BeginDrag(PointerEvent e);

    void Drag(PointerEvent e);

    void EndDrag(PointerEvent e);
}

/// <summary>A widget that takes the mouse wheel (scroll views).</summary>
internal interface IScrollTarget
{
    void Scroll(float notches);
}

/// <summary>A widget that takes typed text while it has the focus (input fields).</summary>
internal interface IFocusTarget
{
    void TypeText(string text);

    void Key(Microsoft.Xna.Framework.Input.Keys key);

    void LoseFocus();
}
