using Microsoft.Extensions.Logging;

namespace Dunhallow.Server.Hosting;

/// <summary>A logger that hands every line of <paramref name="minimum"/> or above to a delegate (tests keep the lines).</summary>
public sealed class LineLogger(Action<string> write, LogLevel minimum = LogLevel.Debug) : ILogger
{
    public IDisposable? BeginScope<TState>(TState state)
        where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => logLevel >= minimum && logLevel != LogLevel.None;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (IsEnabled(logLevel))
        {
            write(exception is null ? formatter(state, exception) : formatter(state, exception) + Environment.NewLine + exception);
        }
    }
}
