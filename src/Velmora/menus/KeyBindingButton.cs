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
public sealed class KeyBindingButton : BindingButton
{
    /// <summary>The slot, 0 or 1.</summary>
    public int slot;

    protected override UiText WaitingCaption => UiText.Keyed("keys.press_key");

    protected override UiText BoundName => KeyNames.Of(CurrentKey);

    protected override bool IsShared => Keys.ControlSharing(control, slot) is not null;

    protected override UiText Prompt => UiText.Keyed("keys.prompt_key", KeyNames.Arg("control", control), KeyNames.Arg("key", CurrentKey));

    private DrivingKeys Keys => Required(settings).Current.Controls.Keys;

    private Key CurrentKey => Keys.KeyFor(control, slot);

    /// <summary>Empties the slot.</summary>
    public void clear() => Bind(Key.None);

    protected override void StartCatching(MenuFocus catcher) => catcher.CatchNextKey(Caught);

    private void Caught(Key key)
    {
        StopListening();
        if (key == Key.None || key == Key.Escape)
            Say(UiText.Plain(""));
        else if (KeyNames.IsKeptByTheGame(key))
            Say(UiText.Keyed("keys.kept_key", KeyNames.Arg("key", key)));
        else
        {
            Bind(key);
            return;
        }
        ShowBinding();
    }

    private void Bind(Key key)
    {
        PlayerSettings current = Required(settings).Current;
        DrivingKeys keys = current.Controls.Keys.With(control, slot, key);
        Save(current with { Controls = current.Controls with { Keys = keys } }, keys.ControlSharing(control, slot), KeyNames.Arg("key", key));
    }
}
