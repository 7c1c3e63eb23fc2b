using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.UI;

/// <summary>A widget part that draws into its rectangle and can catch presses.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether presses over it are caught (by it or the nearest widget above it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour tint a selectable widget puts on its target graphic.</summary>
    internal Color Tint { get; set; } = Color.White;

    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Colour times tint times alpha, premultiplied for drawing.</summary>
    internal Color DrawColor(Color color, float alpha)
    {
        var v = color.ToVector4() * Tint.ToVector4();
        float a = v.W * alpha;
        return new Color(v.X * a, v.Y * a, v.Z * a, a);
    }

    internal abstract void Draw(UIDrawContext context, UIRect rect, float alpha);
}
