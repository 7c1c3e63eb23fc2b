using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Dunhallow.Engine.Typesetting;

/// <summary>
/// The fonts of every text widget: one FontStashSharp system whose faces form the fallback
/// chain (a glyph comes from the first face that has it). Measures are cached per size.
/// </summary>
public sealed class FontChain : IGlyphMetrics, IDisposable
{
    private readonly FontSystem system;
    private readonly Dictionary<(int Codepoint, float Size), float> advances = [];
    private readonly Dictionary<float, DynamicSpriteFont> fonts = [];

    public FontChain(IEnumerable<byte[]> faces)
    {
        system = new FontSystem(new FontSystemSettings { TextureWidth = 2048, TextureHeight = 2048 });
        int count = 0;
        foreach (var face in faces)
        {
            system.AddFont(face);
            count++;
        }

        if (count == 0)
        {
            throw new FontUnavailableException(FontLocator.MissingCjkMessage);
        }
    }

    public FontChain(IEnumerable<FontFace> faces)
        : this(faces.Select(f => f.Load()))
    {
        Faces = faces.ToList();
    }

    /// <summary>The faces of the chain, when it was built from files.</summary>
    public IReadOnlyList<FontFace> Faces { get; } = [];

    public DynamicSpriteFont Font(float size)
    {
        size = MathF.Max(1, MathF.Round(size));
        if (!fonts.TryGetValue(size, out var font))
        {
            font = system.GetFont(size);
            fonts[size] = font;
        }

        return font;
    }

    public float Advance(int codepoint, float size)
    {
        size = MathF.Max(1, MathF.Round(size));
        if (!advances.TryGetValue((codepoint, size), out float a))
        {
            var glyphs = Font(size).GetGlyphs(char.ConvertFromUtf32(codepoint), Vector2.Zero, Vector2.Zero);
            a = glyphs.Count > 0 ? glyphs[0].XAdvance : 0;
            advances[(codepoint, size)] = a;
        }

        return a;
    }

    public float LineHeight(float size) => Font(size).LineHeight;

    public void Draw(SpriteBatch batch, string text, Vector2 position, float size, Color color) =>
        Font(size).DrawText(batch, text, position, color);

    public void Dispose() => system.Dispose();
}
