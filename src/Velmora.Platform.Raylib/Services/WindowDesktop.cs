using System.Diagnostics;
using System.Net.NetworkInformation;
using Microsoft.Extensions.Logging;
using Velmora.Platform.Services;

namespace Velmora.Platform.Raylib.Services;

/// <summary>
/// The desktop of a window: the system clipboard, the browser through <c>xdg-open</c> (https only), reachability from
/// the network interfaces, notices drawn over the game, and quitting by ending the window's loop.
/// </summary>
/// <remarks>Main thread only. The clipboard needs the window; before it opens, text is held in memory.</remarks>
public sealed class WindowDesktop(ILogger log, bool offline) : IDesktop
{
    /// <summary>How long a notice stays up.</summary>
    public const double NoticeSeconds = 3.5;

    // Looking at the interfaces allocates, so the answer is kept for a few seconds.
    private const double ReachabilityRefreshSeconds = 5;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _reachabilityCheckedAt = double.NegativeInfinity;
    private bool _reachable;
    private string _heldClipboard = string.Empty;
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _unopened = new();

    /// <summary>True once the window is open and the system clipboard can be used.</summary>
    internal bool WindowOpen { get; set; }

    /// <inheritdoc />
    public int ScreenSleepTimeout { get; set; } = 60;

    /// <inheritdoc />
    public bool IsInternetReachable
    {
        get
        {
            if (offline)
                return false;
            double now = _clock.Elapsed.TotalSeconds;
            if (now - _reachabilityCheckedAt >= ReachabilityRefreshSeconds)
            {
                _reachable = HasUpNetworkInterface();
                _reachabilityCheckedAt = now;
            }
            return _reachable;
        }
    }

    /// <summary>The notice on screen now, or null; it changes only through <see cref="ShowNotice"/>.</summary>
    public string? Notice => _clock.Elapsed.TotalSeconds < NoticeUntil ? NoticeText : null;

    /// <summary>The last notice's text, kept after it has faded.</summary>
    internal string? NoticeText { get; private set; }

    /// <summary>Grows by one with each notice, so the drawing re-encodes only then.</summary>
    internal int NoticeVersion { get; private set; }

    private double NoticeUntil { get; set; }

    /// <inheritdoc />
    public bool QuitRequested { get; private set; }

    /// <inheritdoc />
    public void OpenUrl(string address)
    {
        if (!WebAddress.IsHttps(address))
        {
            log.LogWarning("Refused to open '{Address}': only https addresses are opened.", address);
            return;
        }
        // The address is one argument of its own and no shell sees it, so nothing in it can run as a command.
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address);
        try
        {
            Process? process = Process.Start(start);
            if (process is null)
            {
                NoBrowserFor(address, "xdg-open did not start");
                return;
            }
            // xdg-open says by its exit status whether it found a browser; it is told on a pool thread and taken
            // up by the next frame's drawing, on the main thread.
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                if (process.ExitCode != 0)
                    _unopened.Enqueue(address);
                process.Dispose();
            };
            log.LogInformation("Opened {Address} in the browser.", address);
        }
        catch (System.ComponentModel.Win32Exception failure)
        {
            NoBrowserFor(address, $"xdg-open is not available ({failure.Message})");
        }
    }

    /// <summary>Copies to the clipboard, with a notice, each address that xdg-open found no browser for since the last call. Main thread, once a frame.</summary>
    internal void TakeUnopenedAddresses()
    {
        while (_unopened.TryDequeue(out string? address))
            NoBrowserFor(address, "xdg-open found no browser");
    }

    private void NoBrowserFor(string address, string reason)
    {
        log.LogWarning("Could not open {Address}: {Reason}; it is copied to the clipboard.", address, reason);
        BrowserFallback.Offer(this, address);
    }

    /// <inheritdoc />
    public void SetClipboardText(string text)
    {
        _heldClipboard = text;
        if (WindowOpen)
            Rl.SetClipboardText(text);
    }

    /// <inheritdoc />
    public string GetClipboardText() => WindowOpen ? Rl.GetClipboardText_() ?? string.Empty : _heldClipboard;

    /// <inheritdoc />
    public void ShowNotice(string text)
    {
        NoticeText = text;
        NoticeVersion++;
        NoticeUntil = _clock.Elapsed.TotalSeconds + NoticeSeconds;
        log.LogInformation("Notice: {Notice}", text);
    }

    /// <inheritdoc />
    public void Quit() => QuitRequested = true;

    private static bool HasUpNetworkInterface()
    {
        foreach (NetworkInterface network in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (network.OperationalStatus == OperationalStatus.Up && network.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                return true;
        }
        return false;
    }
}
