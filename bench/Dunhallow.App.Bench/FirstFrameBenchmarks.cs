using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Dunhallow.App.Bench;

/// <summary>
/// The real app, cold, in a window: from launching its process (a fresh data folder holding the consent, the
/// embedded server on a free port) to the picture of its first frame (<c>--frames 1 --screenshot</c>; the file
/// appears once the first frame is drawn and read back). Each iteration is a process of its own, so every one
/// pays the JIT and the first loads; the process's exit (the server's stop) is not counted. Needs a display.
/// </summary>
[Config(typeof(ProcessPerIteration))]
public class FirstFrameBenchmarks
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "dunhallow-first-frame-bench-" + Environment.ProcessId);
    private Process? _app;
    private string _shot = "";
    private int _run;

    internal sealed class ProcessPerIteration : ManualConfig
    {
        public ProcessPerIteration() => AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithStrategy(RunStrategy.Monitoring)
            .WithInvocationCount(1)
            .WithUnrollFactor(1)
            .WithWarmupCount(1)
            .WithIterationCount(15));
    }

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("No X display: run this benchmark under Xvfb (see bench/README.md).");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [IterationSetup]
    public void Prepare()
    {
        var data = Path.Combine(_folder, "data" + ++_run);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "yszc"), "True");
        _shot = Path.Combine(_folder, $"shot{_run}.png");
        var start = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Dunhallow.App.dll"), "--frames", "1", "--screenshot", _shot, "--data-dir", data })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["ALSOFT_DRIVERS"] = "null";
        _app = new Process { StartInfo = start };
    }

    [Benchmark]
    public void LaunchToFirstFrame()
    {
        var app = _app!;
        app.Start();
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        var deadline = Stopwatch.StartNew();
        while (!File.Exists(_shot))
        {
            if (app.HasExited || deadline.Elapsed > TimeSpan.FromSeconds(60))
            {
                throw new InvalidOperationException($"The app drew no first frame (exit {(app.HasExited ? app.ExitCode : "none")}).");
            }
            Thread.Sleep(1);
        }
    }

    [IterationCleanup]
    public void Finish()
    {
        var app = _app!;
        if (!app.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            app.Kill(entireProcessTree: true);
            throw new InvalidOperationException("The app did not exit after its first frame.");
        }
        var code = app.ExitCode;
        app.Dispose();
        if (code != 0)
        {
            throw new InvalidOperationException($"The app exited with {code}.");
        }
    }
}
