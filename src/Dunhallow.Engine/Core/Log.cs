using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Dunhallow.Engine;

/// <summary>
/// The game's log lines, written through <c>Microsoft.Extensions.Logging</c>. The running program builds the
/// logger factory (console and file), installs it with <see cref="Use"/> and disposes it on every exit path;
/// without one, lines go nowhere. A line's category is its subsystem, taken from the folder
/// (and partial-file room) of the calling source file: "Dunhallow.Game.Battle", "Dunhallow.Game.Manage.Link",
/// "Dunhallow.Engine.Assets". Messages are written as they are, never read as templates.
/// <see cref="Scope"/> gives the code started in one async flow a factory of its own (a test's, with the test's
/// provider), so parallel runs in one process do not see each other's lines.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<ILoggerFactory?> FlowFactory = new();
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

    /// <summary>
    /// Sends the lines of the current async flow, and of the threads and tasks it starts from now on, to
    /// <paramref name="factory"/> instead of the installed one, until the returned scope is disposed. The caller
    /// owns the factory.
    /// </summary>
    public static IDisposable Scope(ILoggerFactory factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        var previous = FlowFactory.Value;
        FlowFactory.Value = factory;
        return new EndScope(factory, previous);
    }

    /// <summary>The logger of a category, from the flow's factory or the installed one.</summary>
    public static ILogger For(string category) => (FlowFactory.Value ?? _factory).CreateLogger(category);

    public static void Debug(string message, [CallerFilePath] string file = "") => Write(LogLevel.Debug, message, null, file);

    public static void Info(string message, [CallerFilePath] string file = "") => Write(LogLevel.Information, message, null, file);

    public static void Warn(string message, [CallerFilePath] string file = "") => Write(LogLevel.Warning, message, null, file);

    public static void Error(string message, [CallerFilePath] string file = "") => Write(LogLevel.Error, message, null, file);

    public static void Error(string message, Exception exception, [CallerFilePath] string file = "") =>
        Write(LogLevel.Error, message, exception, file);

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
        // A factory caches its loggers by category; the installed one's are also kept by file here.
        var logger = FlowFactory.Value is { } flow
            ? flow.CreateLogger(CategoryOf(file))
            : ByFile.GetOrAdd(file, static f => _factory.CreateLogger(CategoryOf(f)));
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

    private sealed class EndScope(ILoggerFactory factory, ILoggerFactory? previous) : IDisposable
    {
        public void Dispose()
        {
            if (ReferenceEquals(FlowFactory.Value, factory))
            {
                FlowFactory.Value = previous;
            }
        }
    }
}
