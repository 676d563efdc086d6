using Microsoft.Extensions.Logging;
using Serilog;
using Serilog.Events;
using Serilog.Extensions.Logging;

namespace Velmora.Platform.Services;

/// <summary>The one debug log of a run: lines go to standard error and to <c>velmora.log</c> in the data folder.</summary>
public sealed class DebugLog : IDisposable
{
    /// <summary>The log file's name inside the data folder.</summary>
    public const string FileName = "velmora.log";

    private readonly Serilog.Core.Logger _serilog;
    private readonly SerilogLoggerFactory _factory;

    private DebugLog(Serilog.Core.Logger serilog)
    {
        _serilog = serilog;
        _factory = new SerilogLoggerFactory(serilog);
        Logger = _factory.CreateLogger("Velmora");
    }

    /// <summary>The logger to hand to the engine. Thread-safe.</summary>
    public Microsoft.Extensions.Logging.ILogger Logger { get; }

    /// <summary>
    /// Opens the log. With a folder, lines also go to its <see cref="FileName"/>; a folder that cannot be written
    /// leaves the log on standard error only, and says so there.
    /// </summary>
    public static DebugLog Open(string? folder)
    {
        var configuration = new LoggerConfiguration()
            .MinimumLevel.Debug()
            .WriteTo.Console(standardErrorFromLevel: LogEventLevel.Verbose,
                outputTemplate: "[{Timestamp:HH:mm:ss} {Level:u3}] {Message:lj}{NewLine}{Exception}");
        string? problem = null;
        if (folder is not null)
        {
            try
            {
                Directory.CreateDirectory(folder);
                string path = Path.Combine(folder, FileName);
                // Opening once proves the folder takes writes before the sink swallows errors silently.
                using (File.Open(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
                configuration = configuration.WriteTo.File(path, shared: true, flushToDiskInterval: TimeSpan.FromSeconds(1),
                    outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Message:lj}{NewLine}{Exception}");
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                problem = $"The log file in '{folder}' cannot be written ({failure.Message}); logging to standard error only.";
            }
        }
        var log = new DebugLog(configuration.CreateLogger());
        if (problem is not null)
            log.Logger.LogWarning("{Problem}", problem);
        return log;
    }

    /// <summary>Flushes and closes the file.</summary>
    public void Dispose()
    {
        _factory.Dispose();
        _serilog.Dispose();
    }
}
