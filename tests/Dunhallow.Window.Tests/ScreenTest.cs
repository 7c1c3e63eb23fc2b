using System.Runtime.CompilerServices;
using Dunhallow.Server.Tables;

namespace Dunhallow.Window.Tests;

/// <summary>
/// What every window test stands on: a folder of its own, the real app run as a child with its built-in server
/// from a fresh data folder, and a window in this process whose scene holds a manager, the load canvas and a boot
/// routine that opens a screen, run until what it shows has arrived. Pictures are copied to the temporary folder
/// as "dunhallow-{prefix}-{name}.png" to be looked at.
/// Canvas 1920 x 1080 into 1280 x 720: window pixel = (640 + x * 2/3, 360 - y * 2/3) for canvas point (x, y).
/// </summary>
public abstract class ScreenTest(string prefix) : IDisposable
{
    // Start button at canvas (0, -120), the privacy panel's agree button at (220, -290).
    public const string StartButtonTap = "640 440";
    public const string AgreeTap = "787 553";

    /// <summary>The frame at which a script from <see cref="Script"/> waits for the field to be up and free.</summary>
    public const int HudFrame = 71;

    protected string Folder { get; } = Directory.CreateTempSubdirectory("dunhallow-" + prefix + "-").FullName;

    public void Dispose()
    {
        Directory.Delete(Folder, recursive: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>The content pack of the repository.</summary>
    public static string ContentRoot { get; } = FindContent();

    private static string FindContent([CallerFilePath] string source = "") =>
        ContentAssetStore.FindContentRoot(Path.GetDirectoryName(source)) ?? throw new DirectoryNotFoundException("content");

    // ---- colours ----

    public static bool Near(Color a, Color b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>Each channel above <paramref name="level"/>: white text.</summary>
    public static bool Above(Color c, int level) => c.R > level && c.G > level && c.B > level;

    // ---- the app as a child process ----

    /// <summary>
    /// A fresh data folder; with <paramref name="port"/> its settings pin the built-in server there, else the server
    /// takes a free port itself (a port probed here and let go could go to another test's server meanwhile).
    /// </summary>
    public static string DataFolder(string parent, int? port = null)
    {
        var data = Path.Combine(parent, "data");
        Directory.CreateDirectory(data);
        if (port != null)
        {
            File.WriteAllText(Path.Combine(data, "client.json"), $"{{ \"serverPort\": {port} }}");
        }
        return data;
    }

    /// <summary>
    /// An input script for a run of <paramref name="frames"/>: start, agree, start, a wait for the field, then
    /// <paramref name="events"/> ("FRAME verb ...", frames after <see cref="HudFrame"/>), each fed once nothing loads
    /// and no request awaits the server; the last frame waits the same way, so the picture shows what has arrived.
    /// </summary>
    public static string Script(int frames, params string[] events)
    {
        var lines = new List<string> { "29 wait idle", $"30 tap {StartButtonTap}", $"50 tap {AgreeTap}", $"70 tap {StartButtonTap}", $"{HudFrame} wait hud" };
        foreach (var e in events)
        {
            var frame = long.Parse(e[..e.IndexOf(' ', StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
            lines.Add($"{frame - 1} wait idle");
            lines.Add(e);
        }
        lines.Add($"{frames - 1} wait idle");
        return string.Join('\n', lines) + "\n";
    }

    /// <summary>A finished run of the app: its data folder, its log and (when asked for) its picture.</summary>
    public sealed record AppRun(string Data, string? ShotPath, AppProcess.Outcome Process)
    {
        public string Log => File.ReadAllText(System.IO.Path.Combine(Data, "dunhallow.log"));

        public AppProcess.Picture Shot => AppProcess.Picture.Load(ShotPath ?? throw new InvalidOperationException("the run took no picture"));
    }

    /// <summary>
    /// Runs the app for <paramref name="frames"/> frames with <paramref name="script"/> from <paramref name="data"/>
    /// (a fresh data folder under <paramref name="name"/> by default), taking the picture "<paramref name="name"/>.png"
    /// unless <paramref name="picture"/> is false; fails on an exit code other than 0.
    /// </summary>
    protected AppRun RunApp(string name, int frames, string script, IEnumerable<string>? options = null, string? data = null, bool picture = true)
    {
        Display.Require();
        data ??= DataFolder(Path.Combine(Folder, name));
        var scriptPath = Path.Combine(Folder, name + ".txt");
        File.WriteAllText(scriptPath, script);
        var shot = picture ? Path.Combine(Folder, name + ".png") : null;
        List<string> args = ["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--input", scriptPath, "--data-dir", data];
        if (shot is not null)
        {
            args.AddRange(["--screenshot", shot]);
        }
        args.AddRange(options ?? []);

        var run = AppProcess.Run(args);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        if (shot is not null)
        {
            Keep(shot, name);
        }
        return new AppRun(data, shot, run);
    }

    /// <summary>Runs the app from a fresh start to the field, then feeds <paramref name="taps"/> (see <see cref="Script"/>).</summary>
    protected AppRun RunFromHud(string name, int frames, params string[] taps) => RunApp(name, frames, Script(frames, taps));

    /// <summary>Copies a picture to the temporary folder for a person to look at.</summary>
    protected void Keep(string shot, string name) =>
        File.Copy(shot, Path.Combine(Path.GetTempPath(), $"dunhallow-{prefix}-{name}.png"), overwrite: true);

    // ---- a window in this process ----

    /// <summary>
    /// True in the child process where a test that opens a window itself runs its body (see <see cref="Isolated"/>);
    /// in the parent it runs the test there and returns false. Skips or fails without a display first.
    /// </summary>
    protected bool InOwnProcess([CallerMemberName] string method = "")
    {
        Display.Require();
        return Isolated.Here(GetType(), method);
    }

    /// <summary>The manager with its load canvas (drawn at <paramref name="canvasOrder"/>), its data in <paramref name="data"/> when given.</summary>
    public static Manage NewManager(Scene scene, string? data = null, int canvasOrder = 0)
    {
        var m = scene.CreateObject("Manage").AddComponent<Manage>();
        if (data is not null)
        {
            m.datapath = data;
            m.DataFolder = data;
        }
        var canvas = scene.CreateObject("LoadCanvas");
        canvas.AddComponent<Canvas>().SortOrder = canvasOrder;
        m.LoadCanvasTra = canvas;
        return m;
    }

    /// <summary>Runs a routine from the scene's first frame on; <see cref="Done"/> once it has ended.</summary>
    public sealed class Boot : Component
    {
        public Func<IEnumerator> Body = () => Array.Empty<object>().GetEnumerator();

        public bool Done { get; private set; }

        protected override void Start() => StartRoutine(Run());

        private IEnumerator Run()
        {
            yield return Body();
            Done = true;
        }
    }

    /// <summary>Adds a <see cref="Boot"/> that runs <paramref name="body"/>.</summary>
    public static Boot StartBoot(Scene scene, Func<IEnumerator> body)
    {
        var boot = scene.CreateObject("Boot").AddComponent<Boot>();
        boot.Body = body;
        return boot;
    }

    /// <summary>
    /// Opens a window over the content pack, lets <paramref name="build"/> fill its first scene, and runs
    /// <paramref name="frames"/> frames, then on until the condition that <paramref name="build"/> returns holds
    /// and no asset is loading; the picture is then saved to <paramref name="shot"/> (when given) and kept.
    /// </summary>
    protected void RunWindow(int frames, string? shot, Func<WindowHost, ContentAssetStore, Func<bool>?> build, int seed = 3)
    {
        var store = new ContentAssetStore(ContentRoot);
        using (var host = new WindowHost(store, new FrameClock(1f / 60f), new GameRandom(seed), AudioSystem.Silent)
        {
            FramesToRun = frames,
            ScreenshotPath = shot is null ? null : Path.Combine(Folder, shot + ".png"),
        })
        {
            if (build(host, store) is { } until)
            {
                host.Until = () => until() && store.InFlight == 0;
            }
            host.Run();
        }
        if (shot is not null)
        {
            Keep(Path.Combine(Folder, shot + ".png"), shot);
        }
    }

    /// <summary>As <see cref="RunWindow"/> with a picture, which is returned.</summary>
    protected AppProcess.Picture Picture(string shot, int frames, Func<WindowHost, ContentAssetStore, Func<bool>?> build, int seed = 3)
    {
        RunWindow(frames, shot, build, seed);
        return AppProcess.Picture.Load(Path.Combine(Folder, shot + ".png"));
    }

    /// <summary>Saves what the window shows now as "<paramref name="name"/>.png" in the folder and keeps it.</summary>
    protected string SaveNow(Microsoft.Xna.Framework.Graphics.GraphicsDevice device, string name)
    {
        var path = Path.Combine(Folder, name + ".png");
        WindowHost.SaveScreenshot(device, path);
        Keep(path, name);
        return path;
    }

    // ---- a record and the server's tables ----

    /// <summary>A record with the lineup <paramref name="lineup"/> and <paramref name="rows"/> counter rows of <paramref name="width"/> zeros.</summary>
    public static PlayerData Record(int rows, int width, params int[] lineup)
    {
        var gd = new GameData { BRl = new Int32Array { Vl = { lineup } } };
        for (int r = 0; r < rows; r++)
        {
            gd.OtherData.Add(new Int32Array { Vl = { new int[width] } });
        }
        return new PlayerData { GD = gd, RL = new RoleList(), EL = new EuipList() };
    }

    /// <summary>Loads the content and the server's tables as a login would (level cap 30).</summary>
    public static IEnumerator LoadContentAndTables(Manage m)
    {
        yield return m.LoadContentSteps();
        var tables = ServerTables.Load(Path.Combine(ContentRoot, "Server"));
        for (int i = 0; i < tables.All.Count; i++)
        {
            m.SaveDataTable(i, tables.All[i].Message.ToByteString());
        }
        m.MaxLevel = 30;
    }

    /// <summary>Makes <paramref name="record"/> the player's, opens the roster and waits until it is down; then hands it over.</summary>
    public static IEnumerator OpenRoster(Manage m, PlayerData record, Action<RoleListUI> opened)
    {
        m.playerData = record;
        m.BaseRoleList = record.RL.Rl.Select((r, i) => new SoloRole(r, i)).ToList();
        m.SoloRoleList = [.. m.BaseRoleList];
        m.player_state = 0;
        m.OpenRoleList();
        RoleListUI? roster;
        while ((roster = Screen<RoleListUI>(m)) is not { IsDown: true })
        {
            yield return null;
        }
        opened(roster);
    }

    /// <summary>The first screen under the load canvas that carries a <typeparamref name="T"/>.</summary>
    public static T? Screen<T>(Manage m) where T : Component =>
        m.LoadCanvasTra!.Children.Select(c => c.GetComponent<T>()).FirstOrDefault(x => x is not null);

    /// <summary>Loads the template <paramref name="key"/>, puts it under the load canvas and hands it over.</summary>
    public static IEnumerator OpenTemplate(Scene scene, Manage m, string key, Action<SceneObject> opened)
    {
        var load = scene.Assets.Load<LayoutTemplate>(key);
        yield return load;
        opened(scene.Instantiate(load.Result!, m.LoadCanvasTra));
    }
}
