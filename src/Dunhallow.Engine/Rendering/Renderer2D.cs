/*
 * Draws one frame of a scene onto the device. Draw copies the viewport size, camera and light into
 * a single reused DrawContext, lets the scene's queue fill two reused lists, then hands the
 * context to each drawable in turn. The context has to be filled before the loops, because
 * drawables read it while they draw.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Dunhallow.Engine;

/// <summary>
/// Draws a scene: clears to the main camera's background, then one sprite batch with every world drawable (camera
/// mapping, tinted by the global light) followed by every screen drawable (UI canvases), as ordered by
/// <see cref="RenderQueue"/>.
/// </summary>
public sealed class Renderer2D
{
    private readonly List<IDrawable2D> _world = [];
    private readonly List<IDrawable2D> _screen = [];
    private readonly DrawContext _context;

    public Renderer2D(GraphicsDevice device)
    {
        Device = device;
        Batch = new SpriteBatch(device);
        _context = new DrawContext(device, Batch);
    }

    public GraphicsDevice Device { get; }

    public SpriteBatch Batch { get; }

    public void Draw(Scene scene)
    {
        var viewport = Device.Viewport;
        scene.Screen.Width = viewport.Width;
        scene.Screen.Height = viewport.Height;
        var camera = scene.MainCamera;
        Device.Clear(camera?.BackgroundColor ?? Color.Black);
        _context.ScreenWidth = viewport.Width;
        _context.ScreenHeight = viewport.Height;
        if (camera != null)
        {
            var p = camera.Position;
            _context.CameraPosition = new Vector2(p.X, p.Y);
            _context.PixelsPerWorldUnit = camera.PixelsPerUnit;
        }
        else
        {
            _context.CameraPosition = Vector2.Zero;
            // Without a camera the view is ten world units high: a 720-pixel viewport gives 72
            // pixels per unit.
            _context.PixelsPerWorldUnit = viewport.Height / 10f;
        }
        _context.LightColor = GlobalLight2D.Of(scene)?.Tint ?? Color.White;
        scene.RenderQueue.Sorted(_world, _screen);
        // Only forgets the stored clip; SetClip could call End here on a batch that has not begun.
        _context.ResetClip();
        _context.Begin();
        foreach (var d in _world)
        {
            DrawOne(d);
        }
        // Drops a clip left set by a world drawable, which would otherwise cut off the screen
        // drawables.
        _context.SetClip(null);
        foreach (var d in _screen)
        {
            DrawOne(d);
        }
        _context.SetClip(null);
        Batch.End();
    }

    private void DrawOne(IDrawable2D d)
    {
        // Caught per drawable, so one that throws is logged and the rest still draw.
        try
        {
            d.Draw(_context);
        }
        catch (Exception e)
        {
            Log.Error($"Drawing {d} failed: {e.Message}", e);
        }
    }
}
