using Velmora.Platform.Core;
using Velmora.Platform.Ui;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>
/// One line of the settings panel: a caption, the value, and a back and a forward button that step it. Every change
/// goes to the settings at once, and so to <c>settings.toml</c>.
/// </summary>
/// <remarks>Rewrites its value only when the settings changed since it last looked.</remarks>
public sealed class SettingRow : Component
{
    private int _shownVersion = -1;

    /// <summary>The settings changed.</summary>
    public GameSettings? settings;

    /// <summary>What the line shows and how it steps.</summary>
    public SettingChoice? choice;

    /// <summary>The label that shows the value.</summary>
    public Label? value;

    /// <summary>One step back.</summary>
    public void previous() => Step(-1);

    /// <summary>One step forward.</summary>
    public void next() => Step(1);

    protected override void OnUpdate()
    {
        if (Required(settings).Version != _shownVersion)
            ShowValue();
    }

    private void Step(int step)
    {
        GameSettings changed = Required(settings);
        changed.ChangeInForce(Required(choice).Step(changed.InForce, step));
        ShowValue();
    }

    private void ShowValue()
    {
        GameSettings shown = Required(settings);
        _shownVersion = shown.Version;
        Required(value).Show(Required(choice).Show(shown.InForce));
    }
}
