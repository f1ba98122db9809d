/*
 * Collects log output in memory: loggers made by the factory append to the one list the factory
 * owns, and a test reads it back as a copy. Writers and readers take the same lock, so lines may
 * arrive from other threads while a test looks.
 */
using Microsoft.Extensions.Logging;

namespace Quarn.Tests.App;

/// <summary>Keeps every log line (with its level and any exception text) for the test to read.</summary>
internal sealed class LogCapture : ILoggerFactory
{
    private readonly List<(LogLevel Level, string Text)> _lines = [];

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        // Copied under the lock, so the caller can enumerate the result while logging goes on;
        // lines added later need a fresh read.
        get
        {
            lock (_lines)
                return _lines.ToList();
        }
    }

    public ILogger CreateLogger(string categoryName) => new Logger(this);

    public void AddProvider(ILoggerProvider provider)
    {
    }

    public void Dispose()
    {
    }

    private sealed class Logger(LogCapture owner) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            string text = formatter(state, exception) + (exception is null ? "" : " " + exception);
            lock (owner._lines)
                owner._lines.Add((logLevel, text));
        }
    }
}
