namespace Dunhallow.Engine.UI;

/// <summary>Clips everything under the object to its rectangle, for drawing and for presses (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
}
