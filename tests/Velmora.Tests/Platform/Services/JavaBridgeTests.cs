/*
 * Runs the Java bridge against a headless desktop and checks both what a share intent does there
 * and how unsupported calls fail. Tests look up the intent class by its Java name, create an
 * object, fill it through Call and hand it to the current activity's startActivity. The effects
 * are then read from the desktop's clipboard and last notice, and from the activity's list of
 * started intents.
 */
using Velmora.Platform.Services;
using Velmora.Tests.Harness;

namespace Velmora.Tests.Platform.Services;

public sealed class JavaBridgeTests
{
    private static (JavaBridge Bridge, HeadlessDesktop Desktop) NewBridge()
    {
        var desktop = new HeadlessDesktop(new RecordingLogger());
        return (new JavaBridge(desktop), desktop);
    }

    /// <summary>
    /// A row holds a label for the assertion message, the Java exception name expected, and the
    /// call that must raise it.
    /// </summary>
    public static TheoryData<string, string, Action<JavaBridge>> Failures => new()
    {
        { "unknown class", "java.lang.ClassNotFoundException", b => b.FindClass("android.content.Intents") },
        { "unknown static field", "java.lang.NoSuchFieldError", b => b.FindClass(SendIntent.JavaClassName).GetStatic<string>("ACTION_SHARE") },
        { "field read as the wrong type", "java.lang.NoSuchFieldError", b => b.FindClass(SendIntent.JavaClassName).GetStatic<int>("ACTION_SEND") },
        { "unknown method", "java.lang.NoSuchMethodError", b => b.FindClass(SendIntent.JavaClassName).New().Call("setData", "x") },
        { "wrong arguments", "java.lang.NoSuchMethodError", b => b.FindClass(SendIntent.JavaClassName).New().Call("putExtra", "only a key") },
        { "an activity method it lacks", "java.lang.NoSuchMethodError", b => b.CurrentActivity.Call("finish") },
        { "start with no action", "android.content.ActivityNotFoundException", b => b.CurrentActivity.Call("startActivity", b.FindClass(SendIntent.JavaClassName).New()) },
        { "start of another type", "android.content.ActivityNotFoundException", b =>
            {
                // Action and text are both set, which leaves the image type as the reason for the
                // refusal.
                JavaObject intent = b.FindClass(SendIntent.JavaClassName).New();
                intent.Call("setAction", SendIntent.ActionSend);
                intent.Call("setType", "image/png");
                intent.Call("putExtra", SendIntent.ExtraText, "x");
                b.CurrentActivity.Call("startActivity", intent);
            }
        },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void What_the_runtime_does_not_offer_fails_as_the_runtime_would_and_leaves_the_clipboard_alone(string what, string javaException, Action<JavaBridge> call)
    {
        (JavaBridge bridge, HeadlessDesktop desktop) = NewBridge();
        // Text placed beforehand makes an unwanted copy visible, as it would replace "kept".
        desktop.SetClipboardText("kept");

        var failure = Assert.Throws<JavaBridgeException>(() => call(bridge));

        Assert.True(failure.JavaException == javaException, what);
        Assert.Equal("kept", desktop.GetClipboardText());
        Assert.Null(desktop.LastNotice);
        Assert.Empty(bridge.CurrentActivity.Started);
    }

    [Fact]
    public void The_intents_setters_return_the_intent_itself_and_a_text_without_subject_is_copied_alone()
    {
        (JavaBridge bridge, HeadlessDesktop desktop) = NewBridge();
        JavaClass intentClass = bridge.FindClass(SendIntent.JavaClassName);
        JavaObject intent = intentClass.New();

        // Same compares references, so a setter that returned an equal copy would fail; callers
        // can therefore chain these calls.
        Assert.Same(intent, intent.Call("setAction", intentClass.GetStatic<string>("ACTION_SEND")));
        Assert.Same(intent, intent.Call("setType", "text/plain"));
        Assert.Same(intent, intent.Call("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), "https://example.org"));
        // startActivity has no result to hand back, which the bridge expresses as null.
        Assert.Null(bridge.CurrentActivity.Call("startActivity", intent));

        Assert.Equal("https://example.org", desktop.GetClipboardText());
        Assert.Equal("Copied: https://example.org", desktop.LastNotice);
    }
}
