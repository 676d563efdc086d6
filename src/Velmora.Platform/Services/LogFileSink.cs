using System.Globalization;
using System.Text;
using Serilog.Core;
using Serilog.Events;
using Serilog.Formatting.Display;
using Velmora.Platform.Storage;

namespace Velmora.Platform.Services;

/// <summary>
/// Writes the log's lines to <c>velmora.log</c> through an <see cref="AppendOnlyFile"/>. Until the file is started
/// the lines are held, so a run that ends before it has its data folder (no display, say) writes nothing there, while
/// a run that goes on finds its first lines in the file too. A write that fails (a full disk) loses that line from
/// the file only; standard error has every line.
/// </summary>
/// <remarks>Thread-safe: Serilog may emit from any thread.</remarks>
internal sealed class LogFileSink : ILogEventSink, IDisposable
{
    private const int MostHeldLines = 500;
    private const string Template = "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Message:lj}{NewLine}{Exception}";

    private readonly MessageTemplateTextFormatter _formatter = new(Template, CultureInfo.InvariantCulture);
    private readonly StringWriter _text = new(CultureInfo.InvariantCulture);
    private readonly Queue<string> _held = new();
    private readonly object _gate = new();
    private AppendOnlyFile? _file;
    private bool _stopped;
    private bool _failing;

    /// <summary>Starts writing to <paramref name="file"/>, first the lines held so far.</summary>
    public void Start(AppendOnlyFile file)
    {
        lock (_gate)
        {
            _file = file;
            while (_held.Count > 0)
                Write(_held.Dequeue());
        }
    }

    /// <summary>No file will come: the held lines are dropped and no more are kept.</summary>
    public void Stop()
    {
        lock (_gate)
        {
            _stopped = true;
            _held.Clear();
        }
    }

    public void Emit(LogEvent logEvent)
    {
        lock (_gate)
        {
            if (_stopped)
                return;
            _text.GetStringBuilder().Clear();
            _formatter.Format(logEvent, _text);
            string line = _text.ToString().TrimEnd('\r', '\n');
            if (_file is not null)
                Write(line);
            else if (_held.Count < MostHeldLines)
                _held.Enqueue(line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopped = true;
            _file?.Dispose();
            _file = null;
        }
    }

    private void Write(string line)
    {
        try
        {
            _file!.AppendLine(Encoding.UTF8.GetBytes(line), flushToDisk: false);
            _failing = false;
        }
        catch (IOException failure)
        {
            // Said once per spell of failures, on standard error, which still has every line: the log cannot log that
            // it cannot write.
            if (!_failing)
#pragma warning disable RS0030
                Console.Error.WriteLine($"The log file '{_file!.FilePath}' cannot be written ({failure.Message}); its lines go to standard error only until it can.");
#pragma warning restore RS0030
            _failing = true;
        }
    }
}
