using Microsoft.Extensions.Logging;

namespace Velmora.Platform.Services;

/// <summary>
/// The desktop without a window: the clipboard is held in memory, notices and web addresses go to the log, and
/// reachability is a setting (off for tests and <c>--offline</c>).
/// </summary>
public sealed class HeadlessDesktop(ILogger log, bool internetReachable = false) : IDesktop
{
    private string _clipboard = string.Empty;

    /// <inheritdoc />
    public int ScreenSleepTimeout { get; set; } = 60;

    /// <inheritdoc />
    public bool IsInternetReachable { get; set; } = internetReachable;

    /// <summary>The last notice shown, or null.</summary>
    public string? LastNotice { get; private set; }

    /// <summary>Whether a browser stands ready; without one, addresses go to the clipboard with a notice. True unless a test says otherwise.</summary>
    public bool HasBrowser { get; set; } = true;

    /// <summary>Addresses that would have been opened.</summary>
    public List<string> OpenedAddresses { get; } = new();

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
        if (!HasBrowser)
        {
            log.LogWarning("No browser to open {Address}; it is copied to the clipboard.", address);
            BrowserFallback.Offer(this, address);
            return;
        }
        OpenedAddresses.Add(address);
        log.LogInformation("Would open {Address} in the browser.", address);
    }

    /// <inheritdoc />
    public void SetClipboardText(string text) => _clipboard = text;

    /// <inheritdoc />
    public string GetClipboardText() => _clipboard;

    /// <inheritdoc />
    public void ShowNotice(string text)
    {
        LastNotice = text;
        log.LogInformation("Notice: {Notice}", text);
    }

    /// <inheritdoc />
    public void Quit() => QuitRequested = true;
}
