using Dunhallow.Engine.Typesetting;
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.UI;

/// <summary>
/// A text in its rectangle: font size, colour, alignment, wrapping, line spacing and overflow, with the
/// rich-text tags of <see cref="RichText"/> (on unless <see cref="RichText"/> is false). Glyphs come from
/// the scene's <see cref="Scene.Fonts"/> unless <see cref="Fonts"/> names another chain. Texts do not catch presses
/// unless <see cref="Graphic.RaycastTarget"/> is set, so a caption never hides the button under it.
/// </summary>
public sealed class Text : Graphic
{
    private LayoutCache? cache;

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>The text, tags included.</summary>
    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 30;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;

    public float LineSpacing { get; set; } = 1;

    public bool RichText { get; set; } = true;

    /// <summary>Colour of a drop shadow drawn under the glyphs; none while its alpha is 0.</summary>
    public Color ShadowColor { get; set; } = Color.Transparent;

    /// <summary>Offset of the drop shadow in canvas units (x right, y down).</summary>
    public Vector2 ShadowOffset { get; set; } = new(2, 2);

    /// <summary>The font chain; the scene's when null.</summary>
    public FontChain? Fonts { get; set; }

    /// <summary>Measures used for layout; the font chain's when null (tests give fixed measures).</summary>
    public IGlyphMetrics? Metrics { get; set; }

    /// <summary>Width of the text on one line per line break.</summary>
    public float PreferredWidth => TextLayout.PreferredSize(Value, Style, ActiveMetrics).X;

    /// <summary>Height of the text wrapped at the current width.</summary>
    public float PreferredHeight
    {
        get
        {
            float width = RectTransform?.Size.X ?? float.PositiveInfinity;
            var style = Style with { VerticalOverflow = VerticalWrapMode.Overflow };
            return TextLayout.Layout(Value, style, new Vector2(width, float.PositiveInfinity), ActiveMetrics).ContentSize.Y;
        }
    }

    internal TextStyle Style => new(FontSize, Color, Alignment, HorizontalOverflow, VerticalOverflow, LineSpacing, RichText);

    /// <summary>The chain this text draws with: its own, else the scene's; null when there are no fonts.</summary>
    internal FontChain? Chain => Fonts ?? Scene.Fonts?.Chain;

    private IGlyphMetrics ActiveMetrics => Metrics ?? (IGlyphMetrics?)Chain ?? NoGlyphs.Instance;

    /// <summary>The text set into a box of <paramref name="size"/> canvas units at <paramref name="scale"/> pixels per unit.</summary>
    public TextLayoutResult Layout(Vector2 size, float scale = 1)
    {
        var style = Style;
        var c = cache;
        if (c is null || c.Text != Value || c.Style != style || c.Size != size || c.Scale != scale || c.Metrics != ActiveMetrics)
        {
            c = new LayoutCache(Value, style, size, scale, ActiveMetrics, TextLayout.Layout(Value, style, size, ActiveMetrics, scale));
            cache = c;
        }

        return c.Result;
    }

    internal override void Draw(UIDrawContext context, UIRect rect, float alpha)
    {
        if (string.IsNullOrEmpty(Value))
        {
            return;
        }

        if (Chain is not { } chain)
        {
            return;
        }

        var layout = Layout(rect.Size, context.Scale);
        var topLeft = context.ToScreen(new Vector2(rect.X, rect.Top));
        if (ShadowColor.A > 0)
        {
            var offset = ShadowOffset * context.Scale;
            foreach (var run in layout.Runs)
            {
                var at = topLeft + (run.Position * context.Scale) + offset;
                chain.Draw(context.Batch, run.Text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), run.Size * context.Scale, DrawColor(ShadowColor, alpha));
            }
        }
        foreach (var run in layout.Runs)
        {
            var at = topLeft + (run.Position * context.Scale);
            chain.Draw(context.Batch, run.Text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), run.Size * context.Scale, DrawColor(run.Color, alpha));
        }

        context.GlyphsDrawn += layout.GlyphCount;
    }

    /// <summary>Measures without fonts: nothing has a size.</summary>
    private sealed class NoGlyphs : IGlyphMetrics
    {
        public static readonly NoGlyphs Instance = new();

        public float Advance(int codepoint, float size) => 0;

        public float LineHeight(float size) => 0;
    }

    private sealed record LayoutCache(string Text, TextStyle Style, Vector2 Size, float Scale, IGlyphMetrics Metrics, TextLayoutResult Result);
}
