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
/// the engine's renderer, glyphs already cached. Target: within 2 ms of CPU per frame. Needs a display (Xvfb).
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

    [GlobalSetup]
    public void Setup()
    {
        GraphicsThread.Invoke(() =>
        {
            var device = UiScreen.Device();
            var fonts = FontChain.Shared;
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
                UiScreen.Label(scene, b, Vector2.Zero, new Vector2(170, 50), Take(10), fonts, 16);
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
            }

            ui = UISystem.For(scene);
            scene.StepFrames(1);
            renderer = new Renderer2D(device);
            renderer.Draw(scene); // rasterises the glyphs once
            device.Present();
            batch = new SpriteBatch(device);
            white = new Texture2D(device, 1, 1);
            white.SetData([Color.White]);
            // The same number of quads at glyph size (and the 300 widget backgrounds) for the bare baseline.
            var random = new Random(1);
            quads = [.. Enumerable.Range(0, 5300).Select(i => i < 300
                ? new Rectangle(random.Next(1180), random.Next(690), 110, 30)
                : new Rectangle(random.Next(1260), random.Next(700), 13, 15))];
        });
    }

    /// <summary>What the software renderer alone costs for as many quads: one bare batch, no layout, no text code.</summary>
    [Benchmark(Baseline = true)]
    public void BareQuads() => GraphicsThread.Invoke(() =>
    {
        batch.GraphicsDevice.Clear(Color.Black);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        foreach (var q in quads)
        {
            batch.Draw(white, q, Color.White);
        }

        batch.End();
    });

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
