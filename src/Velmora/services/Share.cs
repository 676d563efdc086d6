using Velmora.Platform.Core;
using Velmora.Platform.Services;

namespace Velmora.Services;

/// <summary>
/// The share action: hands the game's title and its store address to the phone's share mechanism as a plain-text send
/// intent, started without a chooser. Bound to a button; no code calls it.
/// </summary>
/// <remarks>Catches nothing: a failing bridge call ends the operation at that step.</remarks>
public sealed class Share : Component
{
    private string subject = "Velmora";
    private string body = HouseAdCatalog.StoreListing;

    /// <summary>Builds a fresh send intent with the subject and body and starts it from the current activity.</summary>
    public void shareText()
    {
        JavaClass intentClass = Engine.Bridge.FindClass("android.content.Intent");
        JavaObject intent = intentClass.New();
        intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call("setType", "text/plain");
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), subject);
        intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), body);
        JavaObject currentActivity = Engine.Bridge.CurrentActivity;
        currentActivity.Call("startActivity", intent);
    }
}
