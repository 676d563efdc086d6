using Microsoft.Extensions.Logging;
using Serilog;
using Serilog.Events;
using Serilog.Extensions.Logging;
using Velmora.Platform.Storage;

namespace Velmora.Platform.Services;

/// <summary>The one debug log of a run: lines go to standard error and to <c>velmora.log</c> in the data folder.</summary>
public sealed class DebugLog : IDisposable
{
    /// <summary>The log file's name inside the data folder.</summary>
    public const string FileName = "velmora.log";

    private readonly Serilog.Core.Logger _serilog;
    private readonly SerilogLoggerFactory _factory;
    private readonly LogFileSink _file;

    private DebugLog(Serilog.Core.Logger serilog, LogFileSink file)
    {
        _serilog = serilog;
        _file = file;
        _factory = new SerilogLoggerFactory(serilog);
        Logger = _factory.CreateLogger("Velmora");
    }

    /// <summary>The logger to hand to the engine. Thread-safe.</summary>
    public Microsoft.Extensions.Logging.ILogger Logger { get; }

    /// <summary>
    /// Opens the log on standard error, showing lines from <paramref name="consoleFrom"/> up there (warnings and errors
    /// unless told otherwise); the file keeps every line from Debug up. Lines are also held for the file until
    /// <see cref="StartFile"/> gives it a folder, so nothing is written to a data folder before the run knows it will use it.
    /// </summary>
    public static DebugLog Open(LogEventLevel consoleFrom = LogEventLevel.Warning)
    {
        var file = new LogFileSink();
        Serilog.Core.Logger serilog = new LoggerConfiguration()
            .MinimumLevel.Debug()
            .WriteTo.Console(restrictedToMinimumLevel: consoleFrom, standardErrorFromLevel: LogEventLevel.Verbose,
                outputTemplate: "[{Timestamp:HH:mm:ss} {Level:u3}] {Message:lj}{NewLine}{Exception}")
            .WriteTo.Sink(file)
            .CreateLogger();
        return new DebugLog(serilog, file);
    }

    /// <summary>Opens the log on standard error and, with a folder, its <see cref="FileName"/> at once.</summary>
    public static DebugLog Open(string? folder)
    {
        DebugLog log = Open();
        if (folder is not null)
            log.StartFile(folder);
        else
            log._file.Stop();
        return log;
    }

    /// <summary>
    /// Starts the file <see cref="FileName"/> in <paramref name="folder"/>, appending to it and writing the lines held so
    /// far first. A folder that cannot be written, or a symbolic link in the file's place (never followed), leaves
    /// the log on standard error only, and says so there; returns false then.
    /// </summary>
    public bool StartFile(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            _file.Start(AppendOnlyFile.Open(path));
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            _file.Stop();
            Logger.LogWarning("The log file '{Path}' cannot be written ({Reason}); logging to standard error only.", path, failure.Message);
            return false;
        }
    }

    /// <summary>Flushes and closes the file.</summary>
    public void Dispose()
    {
        _factory.Dispose();
        _serilog.Dispose();
        _file.Dispose();
    }
}
