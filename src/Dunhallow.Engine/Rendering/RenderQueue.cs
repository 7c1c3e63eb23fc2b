using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Dunhallow.Engine;

/// <summary>Where a drawable draws: in world units through the camera, or in screen pixels on top of the world.</summary>
public enum DrawSpace
{
    World,
    Screen,
}

/// <summary>
/// Something the renderer draws each frame. Components register themselves with
/// <see cref="RenderQueue.Add"/> in OnEnable and remove themselves in OnDisable.
/// <para>Order: all <see cref="DrawSpace.World"/> drawables first (by <see cref="SortingOrder"/>, then farther z first,
/// then registration order), then all <see cref="DrawSpace.Screen"/> drawables (by <see cref="SortingOrder"/>, then
/// registration order). A screen canvas registers once and draws its whole widget tree in its
/// <see cref="Draw"/>; a world-space canvas registers in world space.</para>
/// </summary>
public interface IDrawable2D
{
    DrawSpace Space { get; }

    int SortingOrder { get; }

    /// <summary>World z of the drawable (ignored in screen space).</summary>
    float Depth { get; }

    void Draw(DrawContext context);
}

/// <summary>
/// The drawables of a scene, kept in registration order. Drawables are told apart by their own equality (a
/// component by reference; a value wrapper by its value), so removing an equal value removes the registered one.
/// </summary>
public sealed class RenderQueue
{
    private readonly Dictionary<IDrawable2D, long> _items = [];
    private long _sequence;

    private readonly List<(IDrawable2D D, int Order, float Depth, long Seq)> _worldScratch = [];
    private readonly List<(IDrawable2D D, int Order, long Seq)> _screenScratch = [];

    public int Count => _items.Count;

    public void Add(IDrawable2D drawable) => _items.TryAdd(drawable, ++_sequence);

    public void Remove(IDrawable2D drawable) => _items.Remove(drawable);

    /// <summary>Fills <paramref name="world"/> and <paramref name="screen"/> in drawing order.</summary>
    public void Sorted(List<IDrawable2D> world, List<IDrawable2D> screen)
    {
        world.Clear();
        screen.Clear();
        var w = _worldScratch;
        var s = _screenScratch;
        w.Clear();
        s.Clear();
        foreach (var (d, seq) in _items)
        {
            if (d.Space == DrawSpace.World)
            {
                w.Add((d, d.SortingOrder, d.Depth, seq));
            }
            else
            {
                s.Add((d, d.SortingOrder, seq));
            }
        }
        w.Sort(static (a, b) =>
        {
            var c = a.Order.CompareTo(b.Order);
            if (c != 0)
            {
                return c;
            }
            c = b.Depth.CompareTo(a.Depth);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        });
        s.Sort(static (a, b) =>
        {
            var c = a.Order.CompareTo(b.Order);
            return c != 0 ? c : a.Seq.CompareTo(b.Seq);
        });
        foreach (var x in w)
        {
            world.Add(x.D);
        }
        foreach (var x in s)
        {
            screen.Add(x.D);
        }
    }
}

/// <summary>
/// What a drawable gets to draw with: the device, one shared <see cref="SpriteBatch"/> (already begun, premultiplied
/// alpha blending), the camera mapping for world space, and the global light colour.
/// </summary>
public sealed class DrawContext
{
    private Rectangle? _clip;

    internal DrawContext(GraphicsDevice device, SpriteBatch batch)
    {
        Device = device;
        Batch = batch;
        White = Sprite.White.Texture.GetTexture(device);
    }

    public GraphicsDevice Device { get; }

    public SpriteBatch Batch { get; }

    /// <summary>A white texture for plain rectangles.</summary>
    public Texture2D White { get; }

    private BasicEffect? _triangles;

    /// <summary>The effect that draws textured triangles outside the batch (radial fills), made on first use.</summary>
    internal BasicEffect TriangleEffect =>
        _triangles is { IsDisposed: false } made
            ? made
            : _triangles = new BasicEffect(Device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };

    public int ScreenWidth { get; internal set; }

    public int ScreenHeight { get; internal set; }

    /// <summary>The colour the world is tinted with (the scene's global 2D light); white without one.</summary>
    public Color LightColor { get; internal set; } = Color.White;

    /// <summary>Camera centre in world units, and screen pixels per world unit.</summary>
    public Vector2 CameraPosition { get; internal set; }

    public float PixelsPerWorldUnit { get; internal set; } = 72f;

    public Vector2 WorldToScreen(Vector2 world) => new(
        (world.X - CameraPosition.X) * PixelsPerWorldUnit + ScreenWidth / 2f,
        ScreenHeight / 2f - (world.Y - CameraPosition.Y) * PixelsPerWorldUnit);

    public Texture2D TextureOf(Sprite sprite) => sprite.Texture.GetTexture(Device);

    /// <summary>Straight-alpha colour to the premultiplied form the batch blends with.</summary>
    public static Color Premultiply(Color c) => Color.FromNonPremultiplied(c.R, c.G, c.B, c.A);

    /// <summary>Colour tinted by the light (for world drawables).</summary>
    public Color Lit(Color c) => new(
        (byte)(c.R * LightColor.R / 255),
        (byte)(c.G * LightColor.G / 255),
        (byte)(c.B * LightColor.B / 255),
        c.A);

    /// <summary>
    /// Draws <paramref name="sprite"/> in world space: <paramref name="world"/> places the sprite's pivot,
    /// <paramref name="size"/> (world units) stretches it; <paramref name="color"/> is straight alpha, tinted by the
    /// light when <paramref name="lit"/>.
    /// </summary>
    public void DrawWorldSprite(Sprite sprite, in Affine2D world, Color color, Vector2 size, bool lit = true)
    {
        var rect = sprite.Rect;
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }
        var texture = TextureOf(sprite);
        var screen = WorldToScreen(new Vector2(world.Tx, world.Ty));
        var ws = world.Scale;
        var scale = new Vector2(
            ws.X * size.X / rect.Width * PixelsPerWorldUnit,
            ws.Y * size.Y / rect.Height * PixelsPerWorldUnit);
        var rotation = -MathF.Atan2(world.B, world.A);
        var origin = new Vector2(sprite.Pivot.X * rect.Width, (1f - sprite.Pivot.Y) * rect.Height);
        var effects = SpriteEffects.None;
        if (scale.X < 0)
        {
            scale.X = -scale.X;
            effects |= SpriteEffects.FlipHorizontally;
            origin.X = rect.Width - origin.X;
        }
        if (scale.Y < 0)
        {
            scale.Y = -scale.Y;
            effects |= SpriteEffects.FlipVertically;
            origin.Y = rect.Height - origin.Y;
        }
        Batch.Draw(texture, screen, rect, Premultiply(lit ? Lit(color) : color), rotation, origin, scale, effects, 0f);
    }

    /// <summary>
    /// Ends the shared batch, runs <paramref name="draw"/> with the device and batch free for its own
    /// Begin/End (or raw triangles), then begins the shared batch again.
    /// </summary>
    public void RunOutsideBatch(Action<GraphicsDevice, SpriteBatch> draw)
    {
        Batch.End();
        try
        {
            draw(Device, Batch);
        }
        finally
        {
            Begin();
        }
    }

    /// <summary>Limits drawing to <paramref name="clip"/> (screen pixels) until changed; null draws everywhere.</summary>
    public void SetClip(Rectangle? clip)
    {
        if (clip == _clip)
        {
            return;
        }
        Batch.End();
        _clip = clip;
        Begin();
    }

    internal void Begin()
    {
        if (_clip is { } c)
        {
            Device.ScissorRectangle = c;
            Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, ScissorRaster);
        }
        else
        {
            Batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        }
    }

    internal void ResetClip() => _clip = null;

    private static readonly RasterizerState ScissorRaster = new() { CullMode = CullMode.None, ScissorTestEnable = true };
}
