using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>
/// A key slot of a driving control on the settings panel: shows the bound key, and when pressed waits for the next key,
/// which it binds. Esc leaves the binding as it was; a key the game keeps for itself is refused. A key that another
/// control also uses shows in the warning colour.
/// </summary>
public sealed class KeyBindingButton : Component
{
    /// <summary>The caption's colour for a binding of its own, and for one that another control shares.</summary>
    internal static readonly UiColor Normal = UiColor.FromHex(0x1B1F27), Conflict = UiColor.FromHex(0xB34700);

    private int _shownVersion = -1;

    /// <summary>The settings changed.</summary>
    public GameSettings? settings;

    /// <summary>The focus that hands over the next key.</summary>
    public MenuFocus? focus;

    /// <summary>The control bound.</summary>
    public DrivingControl control;

    /// <summary>The slot, 0 or 1.</summary>
    public int slot;

    /// <summary>The button's caption, showing the key.</summary>
    public Label? caption;

    /// <summary>The panel's line for what the last press did ("press a key", a refusal); optional.</summary>
    public Label? message;

    /// <summary>True while waiting for the key.</summary>
    public bool IsListening { get; private set; }

    /// <summary>Waits for the next key press and binds it.</summary>
    public void listen()
    {
        IsListening = true;
        Required(caption).Text = "Press a key";
        Say($"Press the key for {KeyNames.Of(control)}; Esc keeps {KeyNames.Of(CurrentKey)}.");
        Required(focus).CatchNextKey(Caught);
    }

    /// <summary>Empties the slot.</summary>
    public void clear() => Bind(Key.None);

    protected override void OnUpdate()
    {
        if (!IsListening && Required(settings).Version != _shownVersion)
            ShowKey();
    }

    protected override void OnDisabled()
    {
        if (!IsListening)
            return;
        IsListening = false;
        focus?.StopCatching();
        _shownVersion = -1;
    }

    private Key CurrentKey => Required(settings).Current.Controls.Keys.KeyFor(control, slot);

    private void Caught(Key key)
    {
        IsListening = false;
        if (key == Key.None || key == Key.Escape)
            Say("");
        else if (KeyNames.IsKeptByTheGame(key))
            Say($"{KeyNames.Of(key)} is kept for the game; choose another key.");
        else
        {
            Bind(key);
            return;
        }
        ShowKey();
    }

    private void Bind(Key key)
    {
        GameSettings changed = Required(settings);
        PlayerSettings current = changed.Current;
        DrivingKeys keys = current.Controls.Keys.With(control, slot, key);
        changed.Change(current with { Controls = current.Controls with { Keys = keys } });
        DrivingControl? sharing = keys.ControlSharing(control, slot);
        Say(sharing is DrivingControl other ? $"{KeyNames.Of(key)} also drives {KeyNames.Of(other)}: change one of them." : "");
        ShowKey();
    }

    private void ShowKey()
    {
        GameSettings shown = Required(settings);
        _shownVersion = shown.Version;
        Required(caption).Text = KeyNames.Of(CurrentKey);
        caption!.Color = shown.Current.Controls.Keys.ControlSharing(control, slot) is null ? Normal : Conflict;
    }

    private void Say(string text)
    {
        if (message is not null)
            message.Text = text;
    }
}
