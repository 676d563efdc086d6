using Velmora.Platform.Core;
using Velmora.Platform.Input;
using Velmora.Platform.Ui;
using Velmora.Platform.Vehicles;
using Velmora.State;

namespace Velmora.Menus;

/// <summary>
/// The settings panel, on the main menu and over the level's pause panel: six pages (audio, display, graphics, keys,
/// steering, access) chosen by tabs, each line changing the settings at once. In the level it opens and closes itself; on the
/// main menu the menu's own operations show and hide it.
/// </summary>
public sealed class SettingsPanel : Component
{
    /// <summary>The pages, in the order of their tabs: audio, display, graphics, keys, steering, access.</summary>
    public const int AudioPage = 0, DisplayPage = 1, GraphicsPage = 2, KeysPage = 3, SteeringPage = 4, AccessPage = 5;

    /// <summary>The settings changed.</summary>
    public GameSettings? settings;

    /// <summary>The panel's full-screen layer, shown while the panel is open.</summary>
    public GameObject? layer;

    /// <summary>The pages' objects, one shown at a time.</summary>
    public GameObject?[] pages = [];

    /// <summary>The tabs, one per page.</summary>
    public Button?[] tabs = [];

    /// <summary>The keys page's message line (what a key or pad binding did).</summary>
    public Label? keysMessage;

    /// <summary>The colour of the tab of the page shown, and of the others.</summary>
    public UiColour shownTab, otherTab;

    /// <summary>The page shown now.</summary>
    public int ShownPage { get; private set; }

    /// <summary>Opens the panel on its first page (from the level's pause panel).</summary>
    public void open()
    {
        Required(layer).SetActive(true);
        ShowPage(AudioPage);
    }

    /// <summary>Closes the panel (in the level; the pause panel under it stays).</summary>
    public void close() => Required(layer).SetActive(false);

    /// <summary>Shows the audio page.</summary>
    public void showaudio() => ShowPage(AudioPage);

    /// <summary>Shows the display page.</summary>
    public void showdisplay() => ShowPage(DisplayPage);

    /// <summary>Shows the graphics page (the preset and what it sets).</summary>
    public void showgraphics() => ShowPage(GraphicsPage);

    /// <summary>Shows the key bindings.</summary>
    public void showkeys() => ShowPage(KeysPage);

    /// <summary>Shows the steering page.</summary>
    public void showsteering() => ShowPage(SteeringPage);

    /// <summary>Shows the accessibility and units page.</summary>
    public void showaccess() => ShowPage(AccessPage);

    /// <summary>Puts every driving key and gamepad button back to its default.</summary>
    public void resetkeys()
    {
        GameSettings changed = Required(settings);
        PlayerSettings current = changed.Current;
        changed.Change(current with { Controls = current.Controls with { Keys = DrivingKeys.Defaults, Pad = DrivingPad.Defaults } });
        if (keysMessage is not null)
            keysMessage.Show(UiText.Keyed("settings.keys_reset"));
    }

    private void ShowPage(int page)
    {
        ShownPage = page;
        for (int i = 0; i < pages.Length; i++)
            Required(pages[i]).SetActive(i == page);
        for (int i = 0; i < tabs.Length; i++)
        {
            Button tab = Required(tabs[i]);
            UiColour look = i == page ? shownTab : otherTab;
            tab.Colour = look;
            tab.HoverColour = look.Shade(1.08f);
        }
    }
}
