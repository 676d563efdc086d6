using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>
/// A binding of a driving control on the settings panel, a key slot or a pad button: shows what is bound, and when
/// pressed waits for the next key or button, which it binds. A binding another control also uses shows in the warning
/// colour. The kinds differ only in what they wait for and how they name and store it.
/// </summary>
public abstract class BindingButton : Component
{
    /// <summary>The caption's colour for a binding of its own, and for one that another control shares.</summary>
    internal static readonly UiColour Normal = UiColour.FromHex(0x1B1F27), Conflict = UiColour.FromHex(0xB34700);

    private int _shownVersion = -1;

    /// <summary>The settings changed.</summary>
    public GameSettings? settings;

    /// <summary>The focus that hands over the next key or button.</summary>
    public MenuFocus? focus;

    /// <summary>The control bound.</summary>
    public DrivingControl control;

    /// <summary>The button's caption, showing the binding.</summary>
    public Label? caption;

    /// <summary>The panel's line for what the last press did ("press a key", a refusal, a conflict); optional.</summary>
    public Label? message;

    /// <summary>True while waiting for the key or button.</summary>
    public bool IsListening { get; private set; }

    /// <summary>The caption while waiting: "Press a key".</summary>
    protected abstract UiText WaitingCaption { get; }

    /// <summary>The name of what is bound now.</summary>
    protected abstract UiText BoundName { get; }

    /// <summary>True when another control shares what is bound now.</summary>
    protected abstract bool IsShared { get; }

    /// <summary>What the panel's line asks for while waiting.</summary>
    protected abstract UiText Prompt { get; }

    /// <summary>Waits for the next key or button and binds it.</summary>
    public void listen()
    {
        IsListening = true;
        Required(caption).Show(WaitingCaption);
        Say(Prompt);
        StartCatching(Required(focus));
    }

    /// <summary>Asks <paramref name="catcher"/> for the next key or button.</summary>
    protected abstract void StartCatching(MenuFocus catcher);

    protected override void OnUpdate()
    {
        if (!IsListening && Required(settings).Version != _shownVersion)
            ShowBinding();
    }

    protected override void OnDisabled()
    {
        if (!IsListening)
            return;
        IsListening = false;
        focus?.StopCatching();
        _shownVersion = -1;
    }

    /// <summary>Ends the wait: the catch came in (or was cancelled) and the caption shows the binding again.</summary>
    protected void StopListening() => IsListening = false;

    /// <summary>Saves <paramref name="changed"/>, and says so when another control, <paramref name="sharing"/>, now shares <paramref name="name"/>.</summary>
    protected void Save(PlayerSettings changed, DrivingControl? sharing, TextArg name)
    {
        Required(settings).Change(changed);
        Say(sharing is DrivingControl other ? UiText.Keyed("keys.shared", name, KeyNames.Arg("control", other)) : UiText.Plain(""));
        ShowBinding();
    }

    /// <summary>Shows what is bound now, in the warning colour when another control shares it.</summary>
    protected void ShowBinding()
    {
        _shownVersion = Required(settings).Version;
        Required(caption).Show(BoundName);
        caption!.Colour = IsShared ? Conflict : Normal;
    }

    /// <summary>Writes <paramref name="text"/> on the panel's line, when there is one.</summary>
    protected void Say(UiText text)
    {
        if (message is not null)
            message.Show(text);
    }
}
