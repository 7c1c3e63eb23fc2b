using BenchmarkDotNet.Attributes;
using Dunhallow.Engine;
using Dunhallow.Engine.Bench;
using Dunhallow.Engine.Typesetting;
using Dunhallow.Engine.UI;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Dunhallow.Ui.Bench;

/// <summary>
/// One frame of a full screen: 300 widgets (100 buttons with an image and a 10-character caption, 100 images,
/// 100 texts of 40 characters: 5,000 Chinese glyphs in all, some in rich-text colours) laid out and drawn through
/// the engine's renderer, glyphs already cached, against the same strings drawn through FontStashSharp in a bare
/// batch. Target: within 2 ms of CPU per frame. Needs a display (Xvfb).
/// All graphics work runs on one thread (MonoGame's device belongs to the thread that made it).
/// </summary>
[InProcess]
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private Scene scene = null!;
    private UISystem ui = null!;
    private Renderer2D renderer = null!;
    private SpriteBatch batch = null!;
    private Texture2D white = null!;
    private Rectangle[] quads = null!;
    private FontChain fonts = null!;
    private readonly List<(string Text, Vector2 At, float Size)> strings = [];

    [GlobalSetup]
    public void Setup()
    {
        GraphicsThread.Invoke(() =>
        {
            var device = UiScreen.Device();
            fonts = new FontChain(FontLocator.Locate());
            scene = UiScreen.NewScene(out var root);
            var glyphs = UiScreen.Distinct(600);
            int g = 0;
            string Take(int n)
            {
                var s = string.Concat(Enumerable.Range(0, n).Select(i => glyphs[(g + i) % glyphs.Length]));
                g += n;
                return s;
            }

            for (int i = 0; i < 100; i++)
            {
                var at = new Vector2(-900 + ((i % 10) * 180), 480 - ((i / 10) * 60));
                var b = UiScreen.Rect(scene, root, at, new Vector2(170, 50));
                b.AddComponent<Image>().Color = new Color(60, 90, 150);
                b.AddComponent<Button>();
                var caption = Take(10);
                UiScreen.Label(scene, b, Vector2.Zero, new Vector2(170, 50), caption, fonts, 16);
                strings.Add((caption, Screen(at), 16));
            }

            for (int i = 0; i < 100; i++)
            {
                var at = new Vector2(-900 + ((i % 10) * 180), -100 - ((i / 10) * 40));
                UiScreen.Rect(scene, root, at, new Vector2(30, 30)).AddComponent<Image>().Color = new Color(200, 160, 40);
            }

            for (int i = 0; i < 100; i++)
            {
                var at = new Vector2(-480 + ((i % 2) * 960), -120 - ((i / 2) * 8));
                var body = Take(40);
                UiScreen.Label(scene, root, at, new Vector2(940, 30), i % 4 == 0 ? $"<color=red>{body[..10]}</color>{body[10..]}" : body, fonts, 20);
                strings.Add((body, Screen(at), 20));
            }

            ui = UISystem.For(scene);
            scene.StepFrames(1);
            renderer = new Renderer2D(device);
            renderer.Draw(scene); // rasterises the glyphs once
            device.Present();
            batch = new SpriteBatch(device);
            white = new Texture2D(device, 1, 1);
            white.SetData([Color.White]);
            // The 200 widget backgrounds for the bare baseline.
            var random = new Random(1);
            quads = [.. Enumerable.Range(0, 200).Select(_ => new Rectangle(random.Next(1180), random.Next(690), 110, 30))];
        });
    }

    /// <summary>
    /// The same strings drawn through FontStashSharp in one bare batch, with the widget backgrounds: no layout, no
    /// rich text, no wrapping; what the engine's text and widget code adds is the difference.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void BareText() => GraphicsThread.Invoke(() =>
    {
        batch.GraphicsDevice.Clear(Color.Black);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var q in quads)
        {
            batch.Draw(white, q, Color.White);
        }

        foreach (var (text, at, size) in strings)
        {
            fonts.Draw(batch, text, at, size, Color.White);
        }

        batch.End();
    });

    /// <summary>Window pixels (1280 x 720) of a point of the 1920 x 1080 reference canvas, centre at (0, 0).</summary>
    private static Vector2 Screen(Vector2 at) => new((at.X + 960) * (1280f / 1920), (540 - at.Y) * (720f / 1080));

    [Benchmark]
    public void Layout() => GraphicsThread.Invoke(ui.Layout);

    [Benchmark]
    public void LayoutAndDraw() => GraphicsThread.Invoke(() =>
    {
        ui.Layout();
        renderer.Draw(scene);
    });

    [GlobalCleanup]
    public void Report() => Console.WriteLine($"Glyphs drawn per frame: {ui.GlyphsDrawn}");
}

/// <summary>
/// The first draw of 3,000 Chinese glyphs never drawn before (30 texts of 100 distinct characters) with a fresh
/// font chain: the cost of rasterising glyphs into the atlas on first use.
/// </summary>
[InProcess]
public class FirstGlyphBenchmarks
{
    private Scene scene = null!;
    private Renderer2D renderer = null!;
    private IReadOnlyList<FontFace> faces = null!;

    [GlobalSetup]
    public void Setup()
    {
        GraphicsThread.Invoke(() =>
        {
            renderer = new Renderer2D(UiScreen.Device());
            faces = FontLocator.Locate();
        });
    }

    [IterationSetup]
    public void Fresh() => GraphicsThread.Invoke(() =>
    {
        var fonts = new FontChain(faces);
        scene = UiScreen.NewScene(out var root);
        var glyphs = UiScreen.Distinct(3000);
        for (int i = 0; i < 30; i++)
        {
            UiScreen.Label(scene, root, new Vector2(0, 500 - (i * 34)), new Vector2(1900, 34), glyphs.Substring(i * 100, 100), fonts, 24);
        }

        scene.StepFrames(1);
    });

    [Benchmark]
    [InvocationCount(1)]
    public void FirstDraw3000Glyphs() => GraphicsThread.Invoke(() => renderer.Draw(scene));
}
