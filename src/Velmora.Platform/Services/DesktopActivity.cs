namespace Velmora.Platform.Services;

/// <summary>
/// The bridge's current activity on a desktop: <c>startActivity</c> with a plain-text send intent puts its subject
/// and text on the clipboard and shows "Copied: …"; any other intent finds no activity to handle it, as on a phone.
/// </summary>
public sealed class DesktopActivity : JavaObject
{
    private readonly IDesktop _desktop;
    private readonly List<SendIntent> _started = new();

    internal DesktopActivity(IDesktop desktop) : base("android.app.Activity") => _desktop = desktop;

    /// <summary>The intents started so far, in order.</summary>
    public IReadOnlyList<SendIntent> Started => _started;

    private protected override bool TryCall(string method, object?[] arguments, out object? result)
    {
        result = null;
        if (method != "startActivity" || !Takes(arguments, out SendIntent intent))
            return false;
        StartActivity(intent);
        return true;
    }

    private void StartActivity(SendIntent intent)
    {
        if (intent.Action != SendIntent.ActionSend || intent.Type != "text/plain" || !intent.Extras.TryGetValue(SendIntent.ExtraText, out string? text))
        {
            throw new JavaBridgeException("android.content.ActivityNotFoundException",
                $"No Activity found to handle Intent {{ act={intent.Action ?? "null"} typ={intent.Type ?? "null"} }}");
        }
        string shared = intent.Extras.TryGetValue(SendIntent.ExtraSubject, out string? subject) ? subject + "\n" + text : text;
        _desktop.SetClipboardText(shared);
        _desktop.ShowNotice("Copied: " + shared.Replace('\n', ' '));
        _started.Add(intent);
    }
}
