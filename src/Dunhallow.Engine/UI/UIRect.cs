/*
 * Stores a bottom-left corner and a size, and derives the far edges, the centre, the point test
 * and the overlap from them on demand.
 */
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas units, y up: (X, Y) is the bottom-left corner.</summary>
public readonly record struct UIRect(float X, float Y, float Width, float Height)
{
    public static readonly UIRect Infinite = new(-1e9f, -1e9f, 2e9f, 2e9f);

    public float Right => X + Width;

    public float Top => Y + Height;

    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(Right, Top);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width / 2), Y + (Height / 2));

    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Top;

    public UIRect Intersect(UIRect o)
    {
        float x = MathF.Max(X, o.X);
        float y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right);
        float t = MathF.Min(Top, o.Top);
        // A gap gives size zero, not a negative one: spans 0 to 10 and 20 to 30 give x 20, r 10
        // and width 0.
        return new UIRect(x, y, MathF.Max(0, r - x), MathF.Max(0, t - y));
    }
}
