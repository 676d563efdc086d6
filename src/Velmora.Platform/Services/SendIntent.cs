namespace Velmora.Platform.Services;

/// <summary>
/// The bridge's <c>android.content.Intent</c>: an action, a type and text extras, set by <c>setAction</c>,
/// <c>setType</c> and <c>putExtra</c> (each returns the intent itself).
/// </summary>
public sealed class SendIntent : JavaObject
{
    /// <summary>The runtime's class name of an intent.</summary>
    public const string JavaClassName = "android.content.Intent";

    /// <summary>The action of sending data to another app.</summary>
    public const string ActionSend = "android.intent.action.SEND";

    /// <summary>The extra that carries a subject line.</summary>
    public const string ExtraSubject = "android.intent.extra.SUBJECT";

    /// <summary>The extra that carries the text.</summary>
    public const string ExtraText = "android.intent.extra.TEXT";

    private readonly Dictionary<string, string> _extras = new();

    internal SendIntent() : base(JavaClassName)
    {
    }

    /// <summary>The action, or null before <c>setAction</c>.</summary>
    public string? Action { get; private set; }

    /// <summary>The MIME type, or null before <c>setType</c>.</summary>
    public string? Type { get; private set; }

    /// <summary>The text extras by key.</summary>
    public IReadOnlyDictionary<string, string> Extras => _extras;

    internal static IReadOnlyDictionary<string, object> StaticFields { get; } = new Dictionary<string, object>
    {
        ["ACTION_SEND"] = ActionSend,
        ["EXTRA_SUBJECT"] = ExtraSubject,
        ["EXTRA_TEXT"] = ExtraText,
    };

    private protected override bool TryCall(string method, object?[] arguments, out object? result)
    {
        result = this;
        switch (method)
        {
            case "setAction" when Takes(arguments, out string action):
                Action = action;
                return true;
            case "setType" when Takes(arguments, out string type):
                Type = type;
                return true;
            case "putExtra" when Takes(arguments, out string key, out string value):
                _extras[key] = value;
                return true;
            default:
                result = null;
                return false;
        }
    }
}
