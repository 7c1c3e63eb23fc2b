using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Dunhallow.Engine;

/// <summary>
/// The game's log lines, written through <c>Microsoft.Extensions.Logging</c>. The running program builds the
/// logger factory (console and file), installs it with <see cref="Use"/> and disposes it on every exit path;
/// without one, lines reach only the open captures. A line's category is its subsystem, taken from the folder
/// (and partial-file room) of the calling source file: "Dunhallow.Game.Battle", "Dunhallow.Game.Manage.Link",
/// "Dunhallow.Engine.Assets". Messages are written as they are, never read as templates.
/// Tests observe lines with <see cref="Capture"/>, which sees only the lines written by the current async
/// flow, so parallel tests do not see each other's lines.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private static readonly ConcurrentDictionary<string, ILogger> ByFile = new(StringComparer.Ordinal);
    private static ILoggerFactory _factory = NullLoggerFactory.Instance;

    /// <summary>
    /// Sends every further line to <paramref name="factory"/> until the returned scope is disposed, which puts
    /// back the previous factory. The caller owns the factory and disposes it after the scope.
    /// </summary>
    public static IDisposable Use(ILoggerFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var previous = Interlocked.Exchange(ref _factory, factory);
        ByFile.Clear();
        return new Restore(previous);
    }

    /// <summary>The logger of a category, from the installed factory.</summary>
    public static ILogger For(string category) => _factory.CreateLogger(category);

    public static void Debug(string message, [CallerFilePath] string file = "") => Write(LogLevel.Debug, message, null, file);

    public static void Info(string message, [CallerFilePath] string file = "") => Write(LogLevel.Information, message, null, file);

    public static void Warn(string message, [CallerFilePath] string file = "") => Write(LogLevel.Warning, message, null, file);

    public static void Error(string message, [CallerFilePath] string file = "") => Write(LogLevel.Error, message, null, file);

    public static void Error(string message, Exception exception, [CallerFilePath] string file = "") =>
        Write(LogLevel.Error, message, exception, file);

    /// <summary>Collects the lines written by the current async flow until disposed.</summary>
    public static LogCapture Capture()
    {
        var capture = new LogCapture(CurrentCapture.Value);
        CurrentCapture.Value = capture;
        return capture;
    }

    internal static void EndCapture(LogCapture capture)
    {
        if (CurrentCapture.Value == capture)
        {
            CurrentCapture.Value = capture.Previous;
        }
    }

    /// <summary>
    /// The category of a source file: its project, then its folders below the project (without "Script"),
    /// then the room of a partial file ("Manage.Link.cs" gives "Manage.Link").
    /// </summary>
    public static string CategoryOf(string file)
    {
        var parts = file.Replace('\\', '/').Split('/', StringSplitOptions.RemoveEmptyEntries);
        int project = Array.FindLastIndex(parts, p => p.StartsWith("Dunhallow.", StringComparison.Ordinal) && !p.EndsWith(".cs", StringComparison.Ordinal));
        if (project < 0 || project == parts.Length - 1)
        {
            return "Dunhallow";
        }
        var names = new List<string> { parts[project] };
        names.AddRange(parts[(project + 1)..^1].Where(p => p != "Script"));
        var fileName = Path.GetFileNameWithoutExtension(parts[^1]);
        if (fileName.Contains('.', StringComparison.Ordinal))
        {
            names.Add(fileName);
        }
        return string.Join('.', names);
    }

    private static void Write(LogLevel level, string message, Exception? exception, string file)
    {
        CurrentCapture.Value?.Add(level, exception is null ? message : message + Environment.NewLine + exception);
        var logger = ByFile.GetOrAdd(file, static f => _factory.CreateLogger(CategoryOf(f)));
        if (logger.IsEnabled(level))
        {
            logger.Log(level, default, message, exception, static (m, _) => m);
        }
    }

    private sealed class Restore(ILoggerFactory previous) : IDisposable
    {
        private int _done;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _done, 1) == 0)
            {
                Interlocked.Exchange(ref _factory, previous);
                ByFile.Clear();
            }
        }
    }
}

/// <summary>The lines written while a <see cref="Log.Capture"/> was open.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly Lock _gate = new();
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    internal LogCapture(LogCapture? previous) => Previous = previous;

    internal LogCapture? Previous { get; }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_gate)
            {
                return [.. _lines];
            }
        }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Information).Select(l => l.Message);

    internal void Add(LogLevel level, string message)
    {
        lock (_gate)
        {
            _lines.Add((level, message));
        }
        Previous?.Add(level, message);
    }

    public void Dispose() => Log.EndCapture(this);
}
