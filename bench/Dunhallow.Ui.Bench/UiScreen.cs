/*
 * Supplies UI benchmarks with a graphics device and with small scenes to lay out. Device starts
 * one hidden game on first use and hands out that game's device from then on. NewScene makes a
 * 1280 by 720 scene with a canvas root, and Rect and Label hang sized objects under that root or
 * under one another.
 */
using System.Text;
using Dunhallow.Engine;
using Dunhallow.Engine.Bench;
using Dunhallow.Engine.Typesetting;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Dunhallow.Ui.Bench;

/// <summary>A device of its own (hidden behind a one-frame game) and screens of widgets to lay out and draw.</summary>
internal static class UiScreen
{
    private static DeviceGame? game;

    public static GraphicsDevice Device()
    {
        if (Engine.Hosting.WindowHost.DisplayProblem() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }

        // Running one frame initialises the game, which creates its device. The static field keeps
        // the game, so later calls share that device.
        if (game is null)
        {
            game = new DeviceGame();
            game.RunOneFrame();
        }

        return game.GraphicsDevice;
    }

    /// <summary>CJK code points from U+4E00 on, <paramref name="count"/> of them, each once.</summary>
    public static string Distinct(int count, int from = 0x4E00)
    {
        var sb = new StringBuilder(count);
        for (int i = 0; i < count; i++)
        {
            // The cast keeps one UTF-16 unit, so the range must end below the surrogates at
            // 0xD800. Distinct(3) gives U+4E00, U+4E01 and U+4E02.
            sb.Append((char)(from + i));
        }

        return sb.ToString();
    }

    public static Scene NewScene(out SceneObject root)
    {
        var scene = new Scene(new FrameClock(1f / 60f));
        scene.Screen.Width = 1280;
        scene.Screen.Height = 720;
        root = scene.CreateObject("Canvas");
        root.AddComponent<Canvas>();
        return scene;
    }

    public static SceneObject Rect(Scene scene, SceneObject parent, Vector2 at, Vector2 size)
    {
        var o = scene.CreateObject("W", parent);
        o.AddComponent<RectTransform>().SizeDelta = size;
        o.LocalPosition = new Vector3(at, 0);
        return o;
    }

    public static Text Label(Scene scene, SceneObject parent, Vector2 at, Vector2 size, string value, FontChain fonts, float fontSize)
    {
        var t = Rect(scene, parent, at, size).AddComponent<Text>();
        t.Value = value;
        t.Fonts = fonts;
        t.FontSize = fontSize;
        return t;
    }
}
