using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Microsoft.Extensions.Logging;
using Raylib_cs;

namespace Velmora.Platform.Raylib;

/// <summary>
/// Routes what raylib and the ALSA sound library print into the game's log instead of the console: raylib's
/// information lines at Debug, its warnings at Information (a missing sound card is no fault of the player's), its
/// errors at Error; ALSA's complaints while it looks for a card at Debug.
/// </summary>
/// <remarks>
/// Both libraries keep one callback for the whole process, so the logger they write to is process-wide too: the last
/// one given by <see cref="RouteInto"/>. Their callbacks may come on any thread; the logger is thread-safe.
/// </remarks>
internal static unsafe partial class NativeLogs
{
    private static ILogger? _log;
    private static bool _routed;

    /// <summary>The GPU's name from the line raylib prints when its GL context starts; null until then.</summary>
    public static string? RendererName { get; private set; }

    /// <summary>Sends raylib's and ALSA's lines to <paramref name="log"/> from now on.</summary>
    public static void RouteInto(ILogger log)
    {
        _log = log;
        if (_routed)
            return;
        _routed = true;
        Rl.SetTraceLogLevel(TraceLogLevel.Info);
        Rl.SetTraceLogCallback(&OnRaylibLine);
        if (OperatingSystem.IsLinux())
            RouteAlsa();
    }

    private static void RouteAlsa()
    {
        try
        {
            snd_lib_error_set_handler(&OnAlsaLine);
        }
        catch (Exception missing) when (missing is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this system: then nothing of it can print either.
        }
    }

    [LibraryImport("libasound.so.2")]
    private static partial int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLine(int level, sbyte* format, sbyte* arguments)
    {
        if (_log is not ILogger log)
            return;
        string text = Logging.GetLogMessage(new IntPtr(format), new IntPtr(arguments));
        NoteRenderer(text);
        LogLevel ours = (TraceLogLevel)level switch
        {
            TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
            TraceLogLevel.Warning => LogLevel.Information,
            _ => LogLevel.Debug,
        };
        log.Log(ours, "raylib: {Line}", text);
    }

    // raylib names the GPU once, as "    > Renderer: llvmpipe (LLVM 15.0.6, 256 bits)".
    private static void NoteRenderer(string text)
    {
        const string Label = "> Renderer:";
        int at = text.IndexOf(Label, StringComparison.Ordinal);
        if (at >= 0)
            RendererName = text[(at + Label.Length)..].Trim();
    }

    // ALSA's handler is declared with "..." after the format; the fixed arguments arrive as in any call, and the
    // unformatted pattern says enough for the log.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnAlsaLine(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
        _log?.LogDebug("ALSA: {Pattern} ({Function} in {File}:{Line}, error {Error})",
            new string(format), new string(function), new string(file), line, error);
    }
}
