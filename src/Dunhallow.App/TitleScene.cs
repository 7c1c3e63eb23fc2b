/*
 * Builds a still landscape from coloured boxes, a camera and a light, and writes the game's title
 * over it. Build creates the objects; TitleText puts itself in the scene's render queue while
 * enabled and draws in screen space, apart from the world-space boxes.
 */
using Dunhallow.Engine;
using Dunhallow.Engine.Typesetting;
using Microsoft.Xna.Framework;

namespace Dunhallow.App;

/// <summary>The window's first picture until the game's start scene takes over: a small landscape and the title.</summary>
internal static class TitleScene
{
    public static readonly Color Sky = new(20, 30, 60);
    public static readonly Color Ground = new(60, 140, 60);
    public static readonly Color Sun = new(240, 200, 40);
    public static readonly Color Tower = new(150, 60, 50);

    public static void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>().BackgroundColor = Sky;
        scene.CreateObject("Light").AddComponent<GlobalLight2D>();
        Box(scene, "Ground", new Vector2(0, -4), new Vector2(40, 2), Ground, 0);
        Box(scene, "Sun", new Vector2(5, 2.5f), new Vector2(1.5f, 1.5f), Sun, 0);
        for (var i = 0; i < 3; i++)
        {
            // For i = 0, 1, 2 the towers stand at x -5, -3.5 and -2 with heights 1, 1.5 and 2.
            // Their sorting order is 1, against 0 for the ground and the sun.
            Box(scene, "Tower" + i, new Vector2(-5 + i * 1.5f, -2.5f), new Vector2(1, 1 + i * 0.5f), Tower, 1);
        }
        scene.CreateObject("Title").AddComponent<TitleText>().Text = Dunhallow.Game.GameInfo.Title;
    }

    private static void Box(Scene scene, string name, Vector2 at, Vector2 size, Color color, int order)
    {
        var obj = scene.CreateObject(name);
        obj.LocalPosition = new Vector3(at, 0);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Size = size;
        r.Color = color;
        r.SortingOrder = order;
    }
}

/// <summary>The title, drawn on screen centred a third of the way down.</summary>
internal sealed class TitleText : Component, IDrawable2D
{
    /// <summary>
    /// Set by the first drawing error and not cleared again, so a failing font is logged once and
    /// not on every frame.
    /// </summary>
    private bool _failed;

    public string Text { get; set; } = "";

    public DrawSpace Space => DrawSpace.Screen;

    public int SortingOrder => 0;

    public float Depth => 0;

    public void Draw(DrawContext context)
    {
        if (_failed || Text.Length == 0)
        {
            return;
        }
        try
        {
            // The font size follows the window height: 720 gives 96.
            var size = context.ScreenHeight / 7.5f;
            var font = FontChain.Shared.Font(size);
            var measure = font.MeasureString(Text);
            // Half the measured size is taken off to centre the text on its point. At 1280 by 720
            // that point is (640, 240).
            var at = new Vector2((context.ScreenWidth - measure.X) / 2f, context.ScreenHeight / 3f - measure.Y / 2f);
            font.DrawText(context.Batch, Text, at, Color.White);
        }
        catch (Exception e)
        {
            _failed = true;
            Log.Error($"The title cannot be drawn: {e.Message}");
        }
    }

    /// <summary>
    /// Adding and removing must stay paired, or a disabled title would remain in the queue.
    /// </summary>
    protected override void OnEnable() => Scene.RenderQueue.Add(this);

    protected override void OnDisable() => Scene.RenderQueue.Remove(this);
}
