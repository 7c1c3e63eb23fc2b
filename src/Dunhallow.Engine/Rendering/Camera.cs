using Microsoft.Xna.Framework;

namespace Dunhallow.Engine;

/// <summary>
/// Orthographic camera: its object's x, y is the centre of the view, <see cref="OrthographicSize"/> is half the view
/// height in world units. Screen points are window pixels (origin top left, y down); world y is up.
/// <see cref="ScreenToWorld"/> gives z = camera z + depth, like a camera looking down +z.
/// </summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;

    public Color BackgroundColor { get; set; } = new(25, 25, 35);

    /// <summary>Screen pixels per world unit at the current screen height.</summary>
    public float PixelsPerUnit => Scene.Screen.Height / (2f * OrthographicSize);

    public Vector3 ScreenToWorld(Vector2 screen, float depth = 0f)
    {
        var p = Position;
        var ppu = PixelsPerUnit;
        return new Vector3(
            p.X + (screen.X - Scene.Screen.Width / 2f) / ppu,
            p.Y - (screen.Y - Scene.Screen.Height / 2f) / ppu,
            p.Z + depth);
    }

    public Vector2 WorldToScreen(Vector3 world)
    {
        var p = Position;
        var ppu = PixelsPerUnit;
        return new Vector2(
            (world.X - p.X) * ppu + Scene.Screen.Width / 2f,
            Scene.Screen.Height / 2f - (world.Y - p.Y) * ppu);
    }

    protected internal override void OnEnable() => Scene.Cameras.Add(this);

    protected internal override void OnDisable() => Scene.Cameras.Remove(this);
}

/// <summary>The scene's one global 2D light: its colour (times intensity) tints every lit world drawable.</summary>
public sealed class GlobalLight2D : Component
{
    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The tint: colour times intensity, clamped.</summary>
    public Color Tint => new(
        Math.Clamp(Color.R / 255f * Intensity, 0f, 1f),
        Math.Clamp(Color.G / 255f * Intensity, 0f, 1f),
        Math.Clamp(Color.B / 255f * Intensity, 0f, 1f),
        1f);

    /// <summary>The light of <paramref name="scene"/>: the first enabled one, or none.</summary>
    public static GlobalLight2D? Of(Scene scene) => scene.Lights.FirstOrDefault(l => l.IsActiveAndEnabled);

    protected internal override void OnEnable() => Scene.Lights.Add(this);

    protected internal override void OnDisable() => Scene.Lights.Remove(this);
}

/// <summary>
/// Draws a sprite at its object's transform: <see cref="Sprite"/> (a plain white square when null),
/// <see cref="Color"/> (straight alpha), <see cref="Size"/> in world units (the sprite's own size when null),
/// <see cref="SortingOrder"/>; among equal orders a larger z is farther and drawn first. Tinted by the global light.
/// </summary>
public class SpriteRenderer : Component, IDrawable2D
{
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    public Vector2? Size { get; set; }

    public int SortingOrder { get; set; }

    DrawSpace IDrawable2D.Space => DrawSpace.World;

    float IDrawable2D.Depth => Position.Z;

    /// <summary>The drawn size in world units before the object's scale.</summary>
    public Vector2 DrawnSize => Size ?? Sprite?.Size ?? Vector2.One;

    public void Draw(DrawContext context)
    {
        if (Color.A == 0)
        {
            return;
        }
        context.DrawWorldSprite(Sprite ?? Sprite.White, SceneObject.WorldTransform, Color, DrawnSize);
    }

    protected internal override void OnEnable() => Scene.RenderQueue.Add(this);

    protected internal override void OnDisable() => Scene.RenderQueue.Remove(this);
}
