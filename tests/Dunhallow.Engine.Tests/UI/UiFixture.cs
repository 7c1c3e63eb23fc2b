using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;

namespace Dunhallow.Engine.Tests.UI;

/// <summary>A scene with one screen canvas (1920 x 1080 into the default 1280 x 720 window: 2/3 pixel per unit).</summary>
internal sealed class UiFixture
{
    public UiFixture()
    {
        Scene = new Scene(new FrameClock(1f / 60f));
        Root = Scene.CreateObject("Canvas");
        Root.AddComponent<RectTransform>();
        Canvas = Root.AddComponent<Canvas>();
        Ui = UISystem.For(Scene);
    }

    public Scene Scene { get; }

    public SceneObject Root { get; }

    public Canvas Canvas { get; }

    public UISystem Ui { get; }

    /// <summary>A widget object with a rectangle of <paramref name="size"/> whose centre is at canvas point <paramref name="at"/>.</summary>
    public SceneObject Rect(string name, Vector2 at, Vector2 size, SceneObject? parent = null)
    {
        var o = Scene.CreateObject(name, parent ?? Root);
        var rt = o.AddComponent<RectTransform>();
        rt.SizeDelta = size;
        o.LocalPosition = new Vector3(at, 0);
        return o;
    }

    public Button Button(string name, Vector2 at, Vector2 size, List<string> clicks, SceneObject? parent = null)
    {
        var o = Rect(name, at, size, parent);
        o.AddComponent<Image>();
        var b = o.AddComponent<Button>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    /// <summary>The window pixel of a canvas point (y up from the centre).</summary>
    public static Vector2 Screen(Vector2 canvas) => new(640 + (canvas.X * 2 / 3f), 360 - (canvas.Y * 2 / 3f));

    public void Frames(int n = 1) => Scene.StepFrames(n);

    public void Tap(Vector2 canvas)
    {
        Frames();
        Scene.Input.Tap(Screen(canvas));
        Frames(3);
    }

    /// <summary>Press at one canvas point, drag in steps to another, release.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Frames();
        Scene.Input.PressPointer(Screen(from));
        Frames();
        for (int i = 1; i <= steps; i++)
        {
            Scene.Input.PressPointer(Screen(Vector2.Lerp(from, to, i / (float)steps)));
            Frames();
        }

        Scene.Input.ReleasePointer();
        Frames();
    }
}
