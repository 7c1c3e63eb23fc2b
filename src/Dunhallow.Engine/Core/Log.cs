using System.Globalization;

namespace Dunhallow.Engine;

/// <summary>Level of a log line.</summary>
public enum LogLevel
{
    Info,
    Error,
}

/// <summary>
/// The engine log: thread-safe, two levels (<see cref="Info"/>, <see cref="Error"/>), written to the console and,
/// once <see cref="OpenFile"/> has been called, to a file (the host opens one in the data folder).
/// Tests observe lines with <see cref="Capture"/>, which sees only the lines written by the current async flow,
/// so parallel tests do not see each other's lines.
/// </summary>
public static class Log
{
    private static readonly Lock Gate = new();
    private static readonly AsyncLocal<LogCapture?> CurrentCapture = new();
    private static StreamWriter? _file;

    /// <summary>When false nothing is written to the console (tests and benchmarks turn it off).</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Raised for every line, on the writing thread, after it was written.</summary>
    public static event Action<LogLevel, string>? Written;

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Error(string message, Exception exception) =>
        Write(LogLevel.Error, message + Environment.NewLine + exception);

    /// <summary>Appends every further line to <paramref name="path"/> (created with its folder when missing).</summary>
    public static void OpenFile(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
        {
            AutoFlush = true,
        };
        lock (Gate)
        {
            _file?.Dispose();
            _file = writer;
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
        }
    }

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

    private static void Write(LogLevel level, string message)
    {
        var line = string.Create(CultureInfo.InvariantCulture,
            $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{(level == LogLevel.Error ? "ERROR" : "INFO")}] {message}");
        CurrentCapture.Value?.Add(level, message);
        lock (Gate)
        {
            if (ConsoleEnabled)
            {
                (level == LogLevel.Error ? Console.Error : Console.Out).WriteLine(line);
            }
            _file?.WriteLine(line);
        }
        Written?.Invoke(level, message);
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

    public IEnumerable<string> Infos => Lines.Where(l => l.Level == LogLevel.Info).Select(l => l.Message);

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
