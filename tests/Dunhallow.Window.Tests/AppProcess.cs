/*
 * Starts the app's DLL under dotnet, waits for it with a time limit, and hands back its exit code
 * and both output streams. A screenshot the app wrote is read separately through Picture.Load,
 * whose indexer and Count let tests check colours at points or over areas.
 */
using System.Diagnostics;

namespace Dunhallow.Window.Tests;

/// <summary>Runs the real executable as a child process and reads its screenshot.</summary>
public static class AppProcess
{
    public sealed record Outcome(int ExitCode, string Output, string Errors);

    /// <summary>Runs Dunhallow.App with <paramref name="args"/>; <paramref name="environment"/> entries with a null value are removed.</summary>
    public static Outcome Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 120)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "Dunhallow.App.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(app);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        // The "null" driver lets OpenAL Soft run without a sound device; a value already inherited
        // from the parent process is kept.
        if (!start.Environment.ContainsKey("ALSOFT_DRIVERS"))
        {
            start.Environment["ALSOFT_DRIVERS"] = "null";
        }
        // Applied after the defaults, so a caller can also replace or remove ALSOFT_DRIVERS.
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            if (v == null)
            {
                start.Environment.Remove(k);
            }
            else
            {
                start.Environment[k] = v;
            }
        }
        using var process = Process.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        // Both reads start before the wait: a child that fills an undrained pipe would block and
        // never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            // The whole tree is killed so that no process started by the app outlives the failed
            // test.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Dunhallow.App did not finish within {timeoutSeconds} s.");
        }
        // Result blocks until each stream reaches its end, so output written just before the exit
        // is included.
        return new Outcome(process.ExitCode, output.Result, errors.Result);
    }

    /// <summary>A decoded PNG: width, height and a pixel reader.</summary>
    public sealed class Picture(int width, int height, byte[] rgba)
    {
        public int Width { get; } = width;

        public int Height { get; } = height;

        public Color this[int x, int y]
        {
            get
            {
                // Rows are stored top down, four bytes a pixel: at width 1280, pixel (10, 200)
                // starts at byte (200 * 1280 + 10) * 4 = 1024040. x must stay below Width, or the
                // index falls in a later row.
                var i = (y * Width + x) * 4;
                return new Color(rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
            }
        }

        /// <summary>The pixels of <paramref name="area"/> that <paramref name="match"/> accepts.</summary>
        public int Count(Rectangle area, Func<Color, bool> match)
        {
            int n = 0;
            // Bottom and Right are exclusive, and the area must lie inside the picture.
            for (int y = area.Top; y < area.Bottom; y++)
            {
                for (int x = area.Left; x < area.Right; x++)
                {
                    n += match(this[x, y]) ? 1 : 0;
                }
            }
            return n;
        }

        public static Picture Load(string path)
        {
            // Asking for RGBA gives four bytes a pixel whatever the PNG holds, as the indexer
            // expects.
            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return new Picture(image.Width, image.Height, image.Data);
        }
    }
}
