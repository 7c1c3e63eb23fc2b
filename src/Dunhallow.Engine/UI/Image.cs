using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Dunhallow.Engine.UI;

public enum ImageType
{
    Simple,
    Filled,
}

public enum FillMethod
{
    Horizontal,
    Vertical,

    /// <summary>A clock hand sweeping round the centre (countdowns).</summary>
    Radial360,
}

/// <summary>
/// A sprite (or plain colour without one) stretched over the rectangle, optionally keeping the sprite's aspect,
/// optionally filled in part: horizontally (origin 0 left, 1 right), vertically (0 bottom, 1 top) or radially
/// (origin 0 bottom, 1 right, 2 top, 3 left; clockwise by default).
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = Math.Clamp(value, 0, 1);
    }

    public bool PreserveAspect { get; set; }

    /// <summary>The sprite's size in pixels (its natural canvas size), or zero without a sprite.</summary>
    public Vector2 NativeSize => Sprite is null ? Vector2.Zero : new Vector2(Sprite.Rect.Width, Sprite.Rect.Height);

    /// <summary>The part of the rectangle drawn: the whole, or the sprite's aspect fitted and centred.</summary>
    internal UIRect DrawRect(UIRect rect)
    {
        if (!PreserveAspect || Sprite is null || Sprite.Rect.Width == 0 || Sprite.Rect.Height == 0 || rect.Height <= 0)
        {
            return rect;
        }

        float aspect = Sprite.Rect.Width / (float)Sprite.Rect.Height;
        if (rect.Width / rect.Height > aspect)
        {
            float w = rect.Height * aspect;
            return new UIRect(rect.X + ((rect.Width - w) / 2), rect.Y, w, rect.Height);
        }

        float h = rect.Width / aspect;
        return new UIRect(rect.X, rect.Y + ((rect.Height - h) / 2), rect.Width, h);
    }

    /// <summary>For a linear fill, the kept part as fractions of the rectangle (x, y, width, height; y up).</summary>
    internal (float X, float Y, float W, float H) LinearFill()
    {
        if (Type != ImageType.Filled)
        {
            return (0, 0, 1, 1);
        }

        float f = FillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillOrigin == 1 ? (1 - f, 0, f, 1) : (0, 0, f, 1),
            FillMethod.Vertical => FillOrigin == 1 ? (0, 1 - f, 1, f) : (0, 0, 1, f),
            _ => (0, 0, 1, 1),
        };
    }

    /// <summary>
    /// The radial fill as a fan of triangles in unit-square coordinates (0..1, y up): each three points one
    /// triangle. Empty when nothing is filled.
    /// </summary>
    internal static List<Vector2> RadialFan(float amount, int origin, bool clockwise)
    {
        var points = new List<Vector2>();
        if (amount <= 0)
        {
            return points;
        }

        float start = (origin switch { 1 => 0f, 2 => 90f, 3 => 180f, _ => -90f }) * MathF.PI / 180f;
        float sweep = amount * MathF.Tau * (clockwise ? -1 : 1);
        var angles = new List<float> { start };
        for (int k = -8; k <= 8; k++)
        {
            float corner = (MathF.PI / 4) + (k * MathF.PI / 2);
            float along = (corner - start) / sweep;
            if (along > 0 && along < 1)
            {
                angles.Add(corner);
            }
        }

        angles.Add(start + sweep);
        angles.Sort((a, b) => ((a - start) / sweep).CompareTo((b - start) / sweep));
        var center = new Vector2(0.5f, 0.5f);
        for (int i = 0; i + 1 < angles.Count; i++)
        {
            points.Add(center);
            points.Add(OnSquare(angles[i]));
            points.Add(OnSquare(angles[i + 1]));
        }

        return points;
    }

    private static Vector2 OnSquare(float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        var p = new Vector2(0.5f, 0.5f) + (d * t);
        return new Vector2(Math.Clamp(p.X, 0, 1), Math.Clamp(p.Y, 0, 1));
    }

    internal override void Draw(UIDrawContext context, UIRect rect, float alpha)
    {
        var color = DrawColor(Color, alpha);
        if (color.A == 0 && color.R == 0 && color.G == 0 && color.B == 0)
        {
            return;
        }

        rect = DrawRect(rect);
        var texture = Sprite?.Texture.GetTexture(context.Device) ?? context.White;
        var src = Sprite?.Rect ?? new Rectangle(0, 0, 1, 1);
        if (Type == ImageType.Filled && FillMethod == FillMethod.Radial360)
        {
            DrawRadial(context, texture, src, rect, color);
            return;
        }

        var (fx, fy, fw, fh) = LinearFill();
        if (fw <= 0 || fh <= 0)
        {
            return;
        }

        var part = new UIRect(rect.X + (fx * rect.Width), rect.Y + (fy * rect.Height), fw * rect.Width, fh * rect.Height);
        var source = new Rectangle(
            src.X + (int)MathF.Round(fx * src.Width),
            src.Y + (int)MathF.Round((1 - fy - fh) * src.Height),
            Math.Max(1, (int)MathF.Round(fw * src.Width)),
            Math.Max(1, (int)MathF.Round(fh * src.Height)));
        var topLeft = context.ToScreen(new Vector2(part.X, part.Top));
        var scale = new Vector2(part.Width * context.Scale / source.Width, part.Height * context.Scale / source.Height);
        context.Batch.Draw(texture, topLeft, source, color, 0, Vector2.Zero, scale, SpriteEffects.None, 0);
    }

    private void DrawRadial(UIDrawContext context, Texture2D texture, Rectangle src, UIRect rect, Color color)
    {
        var fan = RadialFan(FillAmount, FillOrigin, FillClockwise);
        var vertices = new VertexPositionColorTexture[fan.Count];
        for (int i = 0; i < fan.Count; i++)
        {
            var p = fan[i];
            var screen = context.ToScreen(new Vector2(rect.X + (p.X * rect.Width), rect.Y + (p.Y * rect.Height)));
            var uv = new Vector2(
                (src.X + (p.X * src.Width)) / texture.Width,
                (src.Y + ((1 - p.Y) * src.Height)) / texture.Height);
            vertices[i] = new VertexPositionColorTexture(new Vector3(screen, 0), color, uv);
        }

        context.DrawTriangles(texture, vertices);
    }
}
