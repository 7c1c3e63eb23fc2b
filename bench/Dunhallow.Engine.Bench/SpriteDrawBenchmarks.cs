/*
 * Compares the cost of the engine's renderer with a plain sprite batch over one seeded random
 * layout. Setup builds the scene, steps it once, then converts each sprite's world transform to
 * pixels for the bare list. Both benchmarks hand their drawing to the graphics thread and wait, so
 * the hand-off and the present are part of both timings.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Dunhallow.Engine.Bench;

/// <summary>
/// 500 sprites drawn through the engine's renderer against the same sprites drawn with a bare sprite batch
/// (target: within 1.5 times). Needs a display (run under Xvfb). Each frame is cleared, drawn and presented.
/// MonoGame's device belongs to the thread that made the first game, and the in-process runner starts each case on
/// a thread of its own, so all graphics work runs on one <see cref="GraphicsThread"/> (the same hand-off for both).
/// </summary>
[InProcess]
public class SpriteDrawBenchmarks
{
    private const int Count = 500;
    private DeviceGame _game = null!;
    private Scene _scene = null!;
    private Renderer2D _renderer = null!;
    private SpriteBatch _batch = null!;
    private Texture2D _texture = null!;
    private (Vector2 Position, float Rotation, Vector2 Scale, Color Color)[] _bare = null!;

    [GlobalSetup]
    public void Setup()
    {
        if (Hosting.WindowHost.DisplayProblem() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }
        GraphicsThread.Invoke(SetupOnGraphicsThread);
    }

    /// <summary>
    /// Static because setup runs anew for each benchmark case, while the game and its device have
    /// to be kept for the whole process.
    /// </summary>
    private static DeviceGame? _shared;

    private void SetupOnGraphicsThread()
    {
        if (_shared == null)
        {
            _shared = new DeviceGame();
            // Running one frame initialises the game, so its GraphicsDevice exists when it is read
            // below.
            _shared.RunOneFrame();
        }
        _game = _shared;
        var device = _game.GraphicsDevice;
        _scene = new Scene(new FrameClock(1f / 60f), new GameRandom(1));
        var camera = _scene.CreateObject("Camera");
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        _scene.CreateObject("Light").AddComponent<GlobalLight2D>().Color = new Color(230, 220, 255);
        var texture = SpriteTexture.Solid(32, 32, Color.White);
        var sprite = Sprite.FromTexture("tile", texture);
        _texture = texture.GetTexture(device);
        _batch = new SpriteBatch(device);
        _bare = new (Vector2, float, Vector2, Color)[Count];
        // The fixed seed gives both cases the same positions, rotations and colours, although each
        // runs its own setup.
        var random = new Random(1);
        for (var i = 0; i < Count; i++)
        {
            var o = _scene.CreateObject("Sprite" + i);
            o.LocalPosition = new Vector3(random.NextSingle() * 16 - 8, random.NextSingle() * 9 - 4.5f, 0);
            o.LocalRotation = random.NextSingle() * 360;
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.Color = new Color(random.Next(256), random.Next(256), random.Next(256));
            r.SortingOrder = i % 3;
        }
        _scene.StepFrames(1);
        // The size must match the back buffer, because the bare positions below are centred on
        // (640, 360).
        _scene.Screen.Width = 1280;
        _scene.Screen.Height = 720;
        // Ten world units span the 720 pixel height, so one unit is 72 pixels.
        var ppu = 720 / 10f;
        for (var i = 0; i < Count; i++)
        {
            // Roots 0 and 1 are the camera and the light, so sprite i is root i + 2. Another root
            // created before the sprites would shift this offset.
            var o = _scene.Roots[i + 2];
            var p = o.Position;
            // Screen Y grows downwards, so both Y and the rotation change sign: world (1, 2) lands
            // at pixel (712, 216). The scale is 0.32 * 72 / 32 = 0.72, which draws the 32 pixel
            // tile about 23 pixels wide.
            _bare[i] = (new Vector2(640 + p.X * ppu, 360 - p.Y * ppu), -MathHelper.ToRadians(o.LocalRotation),
                new Vector2(0.32f * ppu / 32f), o.GetComponent<SpriteRenderer>()!.Color);
        }
        _renderer = new Renderer2D(device);
    }

    [Benchmark(Baseline = true)]
    public void BareSpriteBatch() => GraphicsThread.Invoke(DrawBare);

    [Benchmark]
    public void EngineRenderer() => GraphicsThread.Invoke(DrawEngine);

    private void DrawBare()
    {
        var device = _game.GraphicsDevice;
        device.Clear(Color.Black);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        // The centre of the 32 x 32 tile, so position and rotation apply to its middle.
        var origin = new Vector2(16, 16);
        foreach (var (position, rotation, scale, color) in _bare)
        {
            _batch.Draw(_texture, position, null, color, rotation, origin, scale, SpriteEffects.None, 0f);
        }
        _batch.End();
        device.Present();
    }

    private void DrawEngine()
    {
        _renderer.Draw(_scene);
        _game.GraphicsDevice.Present();
    }
}
