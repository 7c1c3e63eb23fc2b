using Dunhallow.Engine;
using Microsoft.Extensions.Logging;

namespace Dunhallow.Testing;

/// <summary>
/// A test's own log provider: <see cref="Attach"/> gives the code run from here on (and the threads it starts) a
/// logger factory with this provider, and the lines it writes are read back here. Attach before the code under
/// test starts its threads, so their lines are seen too.
/// </summary>
public sealed class TestLogs : ILoggerProvider
{
    private readonly Lock _gate = new();
    private readonly List<(LogLevel Level, string Message)> _lines = [];
    private IDisposable? _scope;

    public static TestLogs Attach()
    {
        var logs = new TestLogs();
        var factory = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Trace).AddProvider(logs));
        logs._scope = Log.Scope(factory);
        return logs;
    }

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

    public ILogger CreateLogger(string categoryName) => new Line(this);

    /// <summary>
    /// Ends the scope: this flow's further lines go to the installed factory again. The factory itself stays
    /// open, since threads the test started may still write a late line to it.
    /// </summary>
    public void Dispose()
    {
        _scope?.Dispose();
        _scope = null;
    }

    private void Add(LogLevel level, string message)
    {
        lock (_gate)
        {
            _lines.Add((level, message));
        }
    }

    private sealed class Line(TestLogs owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            owner.Add(logLevel, exception is null ? formatter(state, exception) : formatter(state, exception) + Environment.NewLine + exception);
    }
}
