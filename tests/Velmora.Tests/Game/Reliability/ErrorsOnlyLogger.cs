using Microsoft.Extensions.Logging;

namespace Velmora.Tests.Game.Reliability;

/// <summary>
/// A logger for long runs: it keeps the errors and the last line, and only counts the rest, so that the run's own
/// memory stays flat however long it plays.
/// </summary>
internal sealed class ErrorsOnlyLogger : ILogger
{
    private readonly List<string> _errors = new();

    /// <summary>The lines logged as errors or worse.</summary>
    public IReadOnlyList<string> Errors => _errors;

    /// <summary>How many lines were logged in all.</summary>
    public long LineCount { get; private set; }

    /// <summary>The latest line that mentions the built-in driver, for a failure's message.</summary>
    public string LastDriverLine { get; private set; } = string.Empty;

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        LineCount++;
        if (logLevel >= LogLevel.Error)
        {
            _errors.Add(formatter(state, exception) + (exception is null ? string.Empty : Environment.NewLine + exception));
            return;
        }
        if (logLevel >= LogLevel.Information)
        {
            string line = formatter(state, exception);
            if (line.StartsWith("Autoplay", StringComparison.Ordinal))
                LastDriverLine = line;
        }
    }
}
