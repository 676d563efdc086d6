namespace Velmora.Platform.Services;

/// <summary>What the operating system offers the game: screen sleep, reachability, web addresses, clipboard, quit.</summary>
/// <remarks>Main thread only unless an implementation says otherwise.</remarks>
public interface IDesktop
{
    /// <summary>Seconds before the screen may sleep; -1 means never.</summary>
    int ScreenSleepTimeout { get; set; }

    /// <summary>True when an internet connection is reachable.</summary>
    bool IsInternetReachable { get; }

    /// <summary>
    /// Opens an https address in the browser; anything else is refused with a log line. With no browser to open it, the
    /// address is copied to the clipboard and a notice says so (<see cref="BrowserFallback"/>).
    /// </summary>
    void OpenUrl(string address);

    /// <summary>Puts text on the clipboard.</summary>
    void SetClipboardText(string text);

    /// <summary>The clipboard's text, or an empty string.</summary>
    string GetClipboardText();

    /// <summary>Shows a short notice over the game for a few seconds.</summary>
    void ShowNotice(string text);

    /// <summary>Asks the host to close the store and end the process after this frame.</summary>
    void Quit();

    /// <summary>True once <see cref="Quit"/> has been asked for.</summary>
    bool QuitRequested { get; }
}
