using Microsoft.Extensions.Logging;

namespace Velmora.Tests.Harness;

/// <summary>A logger that keeps every line, so tests can look for what the engine and game wrote.</summary>
public sealed class RecordingLogger : ILogger
{
    private readonly List<string> _lines = new();
    private readonly List<string> _errors = new();
    private readonly object _gate = new();

    /// <summary>The lines so far, with the exception text appended where there was one.</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_gate) return _lines.ToArray(); }
    }

    /// <summary>The lines logged as errors or worse (a callback that threw, a scene that is not known), so far.</summary>
    public IReadOnlyList<string> Errors
    {
        get { lock (_gate) return _errors.ToArray(); }
    }

    public bool Contains(string fragment) => Lines.Any(line => line.Contains(fragment, StringComparison.Ordinal));

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        string line = formatter(state, exception);
        if (exception is not null)
            line += Environment.NewLine + exception;
        lock (_gate)
        {
            _lines.Add(line);
            if (logLevel >= LogLevel.Error)
                _errors.Add(line);
        }
    }
}
