using System.Runtime.CompilerServices;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Dunhallow.Engine;
using Dunhallow.Engine.Hosting;
using Dunhallow.Engine.UI;
using Dunhallow.Game;
using Dunhallow.Server;
using Dunhallow.Game.Platform;

namespace Dunhallow.App.Bench;

/// <summary>
/// Start-up with the sample content pack, headless, against a local server on loopback.
/// <see cref="LaunchToLoginReply"/>: from an empty scene (a fresh data folder that only holds the consent) through the
/// start scene's template, the start button, the platform login, the main scene's template, the 34 loading steps and
/// the cache to the login reply (<c>Manage.online</c>). Target: within 1.5 s.
/// The time of each loading step: <see cref="ContentStepBenchmarks"/>.
/// </summary>
[Config(typeof(ShortInProcess))]
[MemoryDiagnoser]
public class StartupBenchmarks
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dunhallow-app-bench-" + Environment.ProcessId);
    private string _content = "";
    private GameServer _server = null!;
    private int _run;

    internal sealed class ShortInProcess : ManualConfig
    {
        public ShortInProcess() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

    internal static string ContentRoot([CallerFilePath] string source = "") =>
        ContentAssetStore.FindContentRoot(Path.GetDirectoryName(source)) ?? throw new InvalidOperationException("no content folder");

    [GlobalSetup]
    public void Setup()
    {
        _content = ContentRoot();
        _server = new GameServer(new ServerOptions
        {
            Port = 0,
            DataDir = Path.Combine(_folder, "server"),
            ContentDir = _content,
            TickInterval = TimeSpan.Zero,
        });
        _server.Start();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server.StopAsync().Wait(TimeSpan.FromSeconds(10));
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Runs frames of the host until <paramref name="done"/> holds; the link's threads run meanwhile.</summary>
    internal static void StepUntil(HeadlessHost host, Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!done())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("never happened: " + what);
            }
            host.RunFrames(1);
            Thread.Yield();
        }
    }

    [Benchmark]
    public int LaunchToLoginReply()
    {
        var data = Path.Combine(_folder, "client" + ++_run);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "yszc"), "True");
        var host = new HeadlessHost(new ContentAssetStore(_content));
        var link = new ClientSettings { ServerHost = "127.0.0.1", ServerPort = _server.Port };
        StartScene.Open(host.Scene, data, link, new LocalSessionTokens(), why => throw new InvalidOperationException(why));
        StepUntil(host, () => host.Scene.Find("Start") != null, "the start scene");
        host.RunFrames(1);
        host.Scene.Find("Start/A/BeginBTN")!.GetComponent<Button>()!.Press();
        Manage? manage = null;
        StepUntil(host, () => (manage = host.Scene.Find("Manage")?.GetComponent<Manage>()) is { online: true }, "the login reply");
        var roles = manage!.playerData.RL.Rl.Count;
        manage.socket?.Dispose();
        host.Scene.Unload();
        return roles;
    }
}

/// <summary>Each of the 34 loading steps alone, run to its end in a fresh scene over a fresh asset store.</summary>
[Config(typeof(StartupBenchmarks.ShortInProcess))]
[MemoryDiagnoser]
public class ContentStepBenchmarks
{
    private string _content = "";

    public static IEnumerable<int> Steps => Enumerable.Range(0, 34);

    [ParamsSource(nameof(Steps))]
    public int Step { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _content = StartupBenchmarks.ContentRoot();
    }

    [Benchmark]
    public int ContentStep()
    {
        var host = new HeadlessHost(new ContentAssetStore(_content));
        var manage = host.Scene.CreateObject("Manage").AddComponent<Manage>();
        var routine = manage.StartRoutine(manage.ContentSteps()[Step].Step());
        StartupBenchmarks.StepUntil(host, () => !routine.IsRunning, "step " + Step);
        host.Scene.Unload();
        return manage.CommonPreList.Count;
    }
}
