using Dunhallow.Engine.Typesetting;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Dunhallow.Engine.Hosting;

/// <summary>
/// The frame loop in a MonoGame (DesktopGL) window: 1280 x 720 by default, resizable, titled "Dunhallow". Each
/// MonoGame update feeds mouse and keys into <see cref="HostBase.Input"/> and runs one frame; each draw runs
/// <see cref="Renderer2D"/>. <see cref="FramesToRun"/> with <see cref="ScreenshotPath"/> saves the window after that
/// many frames and closes it. Without an X display on Linux it refuses to start (MonoGame would draw off-screen,
/// wrongly, instead of failing).
/// <para>The scene's frames wait for the window's drawing surface: MonoGame opens its window at a default size and
/// resizes it to the back buffer's when it makes the device, and the surface follows a size change only after a
/// present, so a frame drawn at once would be cut to the old size. After the device is made and after every change
/// of the back buffer, each update first checks that the surface covers the whole back buffer (it clears to a
/// marker colour and reads the far corner back); until it does, no scene frame runs or counts and each draw
/// presents the scene as it stands (at most <see cref="MaxSettleFrames"/> such draws a change).</para>
/// </summary>
public sealed class WindowHost : HostBase, IDisposable
{
    private readonly EngineGame _game;

    private readonly FontSource? _ownFonts;

    /// <summary>
    /// A window whose scenes draw text with <paramref name="fonts"/>; without it the host finds the system's fonts
    /// on first use and disposes them with itself.
    /// </summary>
    public WindowHost(IAssetStore assets, FrameClock? clock = null, GameRandom? random = null, AudioSystem? audio = null,
        int width = 1280, int height = 720, string title = "Dunhallow", FontSource? fonts = null)
        : this(assets, clock, random, audio, width, height, title, fonts, fonts is null ? FontSource.System() : null)
    {
    }

    private WindowHost(IAssetStore assets, FrameClock? clock, GameRandom? random, AudioSystem? audio,
        int width, int height, string title, FontSource? fonts, FontSource? ownFonts)
        : base(clock ?? new FrameClock(), random ?? new GameRandom(), assets, audio ?? AudioSystem.Open(), fonts ?? ownFonts)
    {
        _ownFonts = ownFonts;
        if (DisplayProblem() is { } problem)
        {
            throw new InvalidOperationException(problem);
        }
        _game = new EngineGame(this, width, height, title);
    }

    /// <summary>Null when a window can be opened here, else why not.</summary>
    public static string? DisplayProblem() =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "No X display: the DISPLAY environment variable is not set. Start an X server (for example \"Xvfb :99 -screen 0 1280x720x24 &\" and \"export DISPLAY=:99\") and try again."
            : null;

    /// <summary>Close after this many frames (0: run until the window is closed).</summary>
    public int FramesToRun { get; set; }

    /// <summary>
    /// With <see cref="FramesToRun"/>: after that many frames the run goes on until this holds (at most
    /// <see cref="MaxHoldFrames"/> frames more), so that a picture is taken once what it shows has arrived.
    /// </summary>
    public Func<bool>? Until { get; set; }

    /// <summary>The most frames that <see cref="Until"/> may add to a run.</summary>
    public const int MaxHoldFrames = 3600;

    /// <summary>The most draws that wait for the drawing surface to take a new size before the frames go on anyway.</summary>
    public const int MaxSettleFrames = 60;

    /// <summary>PNG file written with the window's content at the end of a run of <see cref="FramesToRun"/> frames.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Close the window when Escape is pressed.</summary>
    public bool ExitOnEscape { get; set; }

    public GraphicsDevice? GraphicsDevice => _game.GraphicsDevice;

    /// <summary>Runs after the renderer drew the scene, inside the same frame (overlays).</summary>
    public event Action<GraphicsDevice, SpriteBatch>? AfterDraw;

    /// <summary>Runs once, when the graphics device exists and before the first frame.</summary>
    public event Action<WindowHost>? Loaded;

    public void Run() => _game.Run();

    public void Exit() => _game.Exit();

    public void Dispose()
    {
        _game.Dispose();
        _ownFonts?.Dispose();
    }

    private sealed class EngineGame : Game
    {
        private readonly WindowHost _host;
        private readonly GraphicsDeviceManager _graphics;
        private Renderer2D? _renderer;
        private long _updates;
        private bool _finished;
        private int? _wheel;
        private int? _settling = 0;
        private readonly Color[] _corner = new Color[1];

        // What the check clears to and reads back: a colour that an undefined pixel is unlikely to have.
        private static readonly Color SettleMarker = new(3, 141, 77);

        public EngineGame(WindowHost host, int width, int height, string title)
        {
            _host = host;
            _graphics = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = width,
                PreferredBackBufferHeight = height,
                SynchronizeWithVerticalRetrace = false,
                GraphicsProfile = GraphicsProfile.HiDef,
            };
            Window.Title = title;
            Window.AllowUserResizing = true;
            Window.TextInput += (_, e) => UI.UIInputFeed.For(_host.Input).Type(e.Character);
            IsMouseVisible = true;
            IsFixedTimeStep = true;
            Window.ClientSizeChanged += (_, _) => Resize(Window.ClientBounds.Width, Window.ClientBounds.Height);
        }

        private void Resize(int width, int height)
        {
            if (width > 0 && height > 0 && (width != _graphics.PreferredBackBufferWidth || height != _graphics.PreferredBackBufferHeight))
            {
                _graphics.PreferredBackBufferWidth = width;
                _graphics.PreferredBackBufferHeight = height;
                _graphics.ApplyChanges();
                _settling = 0;
            }
        }

        /// <summary>Whether the drawing surface covers the back buffer (see the class notes); counts the waits.</summary>
        private bool Settled()
        {
            if (_settling is not { } waited)
            {
                return true;
            }
            var pp = GraphicsDevice.PresentationParameters;
            GraphicsDevice.Clear(SettleMarker);
            GraphicsDevice.GetBackBufferData(new Rectangle(pp.BackBufferWidth - 1, 0, 1, 1), _corner, 0, 1);
            var c = _corner[0];
            if (c.R == SettleMarker.R && c.G == SettleMarker.G && c.B == SettleMarker.B)
            {
                _settling = null;
                return true;
            }
            if (waited >= MaxSettleFrames)
            {
                Log.Warn($"The window's drawing surface did not take the size {pp.BackBufferWidth} x {pp.BackBufferHeight} within {MaxSettleFrames} frames; drawing on.");
                _settling = null;
                return true;
            }
            return false;
        }

        protected override void LoadContent()
        {
            _renderer = new Renderer2D(GraphicsDevice);
            _host.Loaded?.Invoke(_host);
        }

        protected override void Update(GameTime gameTime)
        {
            var clock = _host.Clock;
            TargetElapsedTime = TimeSpan.FromSeconds(1.0 / Math.Max(1, clock.TargetFrameRate));
            InactiveSleepTime = clock.RunInBackground ? TimeSpan.Zero : TimeSpan.FromMilliseconds(20);
            if (_finished)
            {
                return;
            }
            var mouse = Mouse.GetState();
            if (_wheel is { } lastWheel && mouse.ScrollWheelValue != lastWheel)
            {
                UI.UIInputFeed.For(_host.Input).Wheel((mouse.ScrollWheelValue - lastWheel) / 120f);
            }
            _wheel = mouse.ScrollWheelValue;
            _host.Input.SetPointer(new Vector2(mouse.X, mouse.Y), mouse.LeftButton == ButtonState.Pressed);
            var keys = Keyboard.GetState().GetPressedKeys();
            _host.Input.SetKeys(keys);
            if (_host.Script?.NextResize is var (w, h))
            {
                Resize(w, h);
            }
            if (!Settled())
            {
                return;
            }
            var pp = GraphicsDevice.PresentationParameters;
            _host.Scene.Screen.Width = pp.BackBufferWidth;
            _host.Scene.Screen.Height = pp.BackBufferHeight;
            _host.Frame((float)gameTime.ElapsedGameTime.TotalSeconds);
            _updates++;
            if (_host.FramesToRun > 0 && _updates >= _host.FramesToRun
                && (_host.Until is null || _updates >= _host.FramesToRun + MaxHoldFrames || _host.Until()))
            {
                _finished = true;
            }
            if (_host.ExitOnEscape && _host.Input.GetKeyDown(Keys.Escape))
            {
                Exit();
            }
        }

        protected override void Draw(GameTime gameTime)
        {
            if (_settling is { } waited)
            {
                // A present lets the surface follow the window; the scene has not stepped at this size yet.
                _settling = waited + 1;
                _renderer!.Draw(_host.Scene);
                return;
            }
            _renderer!.Draw(_host.Scene);
            _host.AfterDraw?.Invoke(GraphicsDevice, _renderer.Batch);
            if (_finished)
            {
                if (_host.ScreenshotPath != null)
                {
                    SaveScreenshot(GraphicsDevice, _host.ScreenshotPath);
                }
                Exit();
            }
        }
    }

    /// <summary>Writes what the back buffer holds now as a PNG file.</summary>
    public static void SaveScreenshot(GraphicsDevice device, string path)
    {
        var pp = device.PresentationParameters;
        var pixels = new Color[pp.BackBufferWidth * pp.BackBufferHeight];
        device.GetBackBufferData(pixels);
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i].A = 255;
        }
        using var texture = new Texture2D(device, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color);
        texture.SetData(pixels);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        using var file = File.Create(path);
        texture.SaveAsPng(file, pp.BackBufferWidth, pp.BackBufferHeight);
    }
}
