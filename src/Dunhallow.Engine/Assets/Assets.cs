using System.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Dunhallow.Engine;

/// <summary>A text or binary asset (JSON data sets, word lists).</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    private string? _text;

    public string Name { get; } = name;

    public byte[] Bytes { get; } = bytes;

    /// <summary>The bytes as UTF-8, without a byte order mark.</summary>
    public string Text => _text ??= new UTF8Encoding(false).GetString(Bytes).TrimStart('\uFEFF');

    public static TextAsset FromText(string name, string text) => new(name, Encoding.UTF8.GetBytes(text));
}

/// <summary>
/// Pixels of an image: width, height and premultiplied RGBA bytes, decoded without a graphics device. The GPU texture
/// is made on first use by the renderer (<see cref="GetTexture"/>), on the main thread.
/// </summary>
public sealed class SpriteTexture
{
    private Texture2D? _texture;

    public SpriteTexture(int width, int height, byte[] premultipliedRgba)
    {
        if (premultipliedRgba.Length != width * height * 4)
        {
            throw new ArgumentException("The pixel data does not match the size.", nameof(premultipliedRgba));
        }
        Width = width;
        Height = height;
        Pixels = premultipliedRgba;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Premultiplied RGBA, row by row from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>Decodes PNG or JPEG bytes.</summary>
    public static SpriteTexture Decode(byte[] data)
    {
        var image = StbImageSharp.ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        var pixels = image.Data;
        for (var i = 0; i < pixels.Length; i += 4)
        {
            var a = pixels[i + 3];
            if (a != 255)
            {
                pixels[i] = (byte)((pixels[i] * a + 127) / 255);
                pixels[i + 1] = (byte)((pixels[i + 1] * a + 127) / 255);
                pixels[i + 2] = (byte)((pixels[i + 2] * a + 127) / 255);
            }
        }
        return new SpriteTexture(image.Width, image.Height, pixels);
    }

    /// <summary>A texture of one colour.</summary>
    public static SpriteTexture Solid(int width, int height, Color color)
    {
        var pixels = new byte[width * height * 4];
        var p = Color.FromNonPremultiplied(color.R, color.G, color.B, color.A);
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = p.R;
            pixels[i + 1] = p.G;
            pixels[i + 2] = p.B;
            pixels[i + 3] = p.A;
        }
        return new SpriteTexture(width, height, pixels);
    }

    /// <summary>The GPU texture on <paramref name="device"/>, made on first call.</summary>
    public Texture2D GetTexture(GraphicsDevice device)
    {
        if (_texture == null || _texture.IsDisposed || _texture.GraphicsDevice != device)
        {
            var texture = new Texture2D(device, Width, Height, false, SurfaceFormat.Color);
            texture.SetData(Pixels);
            _texture = texture;
        }
        return _texture;
    }

    /// <summary>The premultiplied colour of one pixel (x right, y down from the top left).</summary>
    public Color GetPixel(int x, int y)
    {
        var i = (y * Width + x) * 4;
        return new Color(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }
}

/// <summary>
/// A picture: a rectangle of a <see cref="SpriteTexture"/>, a pivot (0..1 from the bottom left; centre by default) and
/// pixels per world unit (100). Its natural size in world units is <see cref="Size"/>.
/// </summary>
public sealed class Sprite
{
    private static readonly Lazy<Sprite> WhiteSprite = new(() => new Sprite("White", SpriteTexture.Solid(4, 4, Color.White), new Rectangle(0, 0, 4, 4), 4f));

    public Sprite(string name, SpriteTexture texture, Rectangle rect, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        Name = name;
        Texture = texture;
        Rect = rect;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>A 1 x 1 world-unit white sprite: a plain colour when tinted.</summary>
    public static Sprite White => WhiteSprite.Value;

    public string Name { get; }

    public SpriteTexture Texture { get; }

    /// <summary>Pixel rectangle in the texture (y down from the top).</summary>
    public Rectangle Rect { get; }

    public float PixelsPerUnit { get; }

    public Vector2 Pivot { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    public override string ToString() => Name;

    public static Sprite FromTexture(string name, SpriteTexture texture, float pixelsPerUnit = 100f) =>
        new(name, texture, new Rectangle(0, 0, texture.Width, texture.Height), pixelsPerUnit);
}

/// <summary>A named set of sprites cut from one or more sheets (a ".spriteatlas" index over PNG sheets).</summary>
public sealed class SpriteAtlas
{
    private readonly List<Sprite> _sprites;
    private readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, IEnumerable<Sprite> sprites)
    {
        Name = name;
        _sprites = [.. sprites];
        foreach (var s in _sprites)
        {
            _byName.TryAdd(s.Name, s);
        }
    }

    public string Name { get; }

    public int SpriteCount => _sprites.Count;

    /// <summary>All sprites, in the order of the index.</summary>
    public IReadOnlyList<Sprite> GetSprites() => _sprites;

    /// <summary>The sprite of this name, or null.</summary>
    public Sprite? GetSprite(string name) => _byName.GetValueOrDefault(name);
}
