using Microsoft.Extensions.Logging;
using ZLogger;

namespace Dunhallow.Server.Hosting;

/// <summary>
/// The logger factory of a program (the game or the standalone server): ZLogger writes to the console (errors
/// to standard error) and, when a file is named, to a size-capped rolling file. Lines read
/// "yyyy-MM-dd HH:mm:ss.fff [LEVEL] message". Dispose the factory on every exit path: that writes out what
/// is still buffered and closes the file.
/// </summary>
public static class ProgramLogging
{
    /// <summary>Size from which the log file is rolled over.</summary>
    public const long FileCap = 4 * 1024 * 1024;

    /// <summary>Rolled-over files kept beside the current one.</summary>
    public const int KeptFiles = 3;

    /// <param name="minimum">The lowest level written (Information unless <c>--log-level</c> says otherwise).</param>
    /// <param name="file">The current log file, or null for the console only.</param>
    /// <param name="console">Whether lines go to the console too.</param>
    public static ILoggerFactory Create(LogLevel minimum, string? file, bool console = true) =>
        LoggerFactory.Create(builder =>
        {
            builder.ClearProviders();
            builder.SetMinimumLevel(minimum);
            if (console)
            {
                builder.AddZLoggerConsole(options =>
                {
                    options.LogToStandardErrorThreshold = LogLevel.Error;
                    Format(options);
                });
            }
            if (file is not null)
            {
                builder.AddZLoggerStream(new RollingLogStream(file, FileCap, KeptFiles), Format);
            }
        });

    /// <summary>The level names of <c>--log-level</c>, lowest first.</summary>
    public static IReadOnlyList<string> LevelNames { get; } = ["debug", "info", "warning", "error"];

    /// <summary>The level of a <c>--log-level</c> name; null for a name that is not one.</summary>
    public static LogLevel? ParseLevel(string name) => name.ToLowerInvariant() switch
    {
        "debug" => LogLevel.Debug,
        "info" or "information" => LogLevel.Information,
        "warning" or "warn" => LogLevel.Warning,
        "error" => LogLevel.Error,
        _ => null,
    };

    private static void Format(ZLoggerOptions options) =>
        options.UsePlainTextFormatter(formatter => formatter.SetPrefixFormatter(
            $"{0} [{1}] ",
            (in MessageTemplate template, in LogInfo info) =>
                template.Format(info.Timestamp.Local.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture), LevelName(info.LogLevel))));

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Trace => "TRACE",
        LogLevel.Debug => "DEBUG",
        LogLevel.Information => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => "CRITICAL",
    };
}
