using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>
/// The pause panel's list of keys: each driving control with the keys bound to it now, then the keys the level answers
/// itself. Follows the bindings: a key rebound on the settings panel over it shows at once.
/// </summary>
/// <remarks>Compares the settings' version each frame and rewrites its labels only on a change. Main thread only.</remarks>
public sealed class KeyList : Component
{
    /// <summary>The keys the level answers itself, after the driving controls, with what they do there.</summary>
    public static readonly (string Action, Key Key)[] LevelKeys =
    [
        ("driving.pause", Key.Escape),
        ("driving.steering_mode", Key.C),
        ("driving.restart", Key.R),
        ("driving.home", Key.H),
    ];

    private int _shownVersion = -1;

    /// <summary>The settings whose bindings are listed.</summary>
    public GameSettings? settings;

    /// <summary>One label per row for what a key does: the driving controls in order, then <see cref="LevelKeys"/>.</summary>
    public Label?[] actions = [];

    /// <summary>One label per row for the keys, beside <see cref="actions"/>.</summary>
    public Label?[] keys = [];

    /// <summary>How many rows the list has: every driving control and every key of the level.</summary>
    public static int RowCount => DrivingKeys.ControlCount + LevelKeys.Length;

    protected override void OnEnabled() => _shownVersion = -1;

    protected override void OnUpdate()
    {
        GameSettings followed = Required(settings);
        if (followed.Version == _shownVersion)
            return;
        _shownVersion = followed.Version;
        Show(followed.Current.Controls.Keys);
    }

    private void Show(DrivingKeys bindings)
    {
        DrivingControl[] controls = Enum.GetValues<DrivingControl>();
        for (int row = 0; row < controls.Length; row++)
            ShowRow(row, KeyNames.Of(controls[row]), KeysOf(bindings, controls[row]));
        for (int i = 0; i < LevelKeys.Length; i++)
            ShowRow(controls.Length + i, UiText.Keyed(LevelKeys[i].Action), KeyNames.Of(LevelKeys[i].Key));
    }

    private void ShowRow(int row, UiText action, UiText key)
    {
        Required(actions[row]).Show(action);
        Required(keys[row]).Show(key);
    }

    /// <summary>The keys bound to <paramref name="control"/>, as the list shows them ("Up, W"); a dash when none is.</summary>
    public static UiText KeysOf(DrivingKeys bindings, DrivingControl control)
    {
        ArgumentNullException.ThrowIfNull(bindings);
        Key first = Key.None, second = Key.None;
        for (int slot = 0; slot < DrivingKeys.SlotsPerControl; slot++)
        {
            Key key = bindings.KeyFor(control, slot);
            if (key == Key.None)
                continue;
            if (first == Key.None)
                first = key;
            else
                second = key;
        }
        if (first == Key.None)
            return KeyNames.Of(Key.None);
        return second == Key.None ? KeyNames.Of(first) : UiText.Keyed("keys.list", KeyNames.Arg("first", first), KeyNames.Arg("second", second));
    }
}
