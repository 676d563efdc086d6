namespace Velmora.Platform.Services;

/// <summary>
/// What a desktop does with an address it has no browser for: the address goes on the clipboard and a notice says
/// so, so that the player can still paste it where they like.
/// </summary>
public static class BrowserFallback
{
    /// <summary>The notice shown when no browser could open a page.</summary>
    public const string Notice = "No browser could open the page: its address is copied to the clipboard.";

    /// <summary>Copies <paramref name="address"/> to <paramref name="desktop"/>'s clipboard and says so. Main thread.</summary>
    public static void Offer(IDesktop desktop, string address)
    {
        ArgumentNullException.ThrowIfNull(desktop);
        desktop.SetClipboardText(address);
        desktop.ShowNotice(Notice);
    }
}
