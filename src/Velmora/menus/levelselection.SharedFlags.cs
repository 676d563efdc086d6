using Velmora.Platform.Core;
using Velmora.State;

namespace Velmora.Menus;

// The hand-over values by the names the screens know; they are the current engine's MenuChoices.
public sealed partial class levelselection
{
    /// <summary>1 when the screen is to replay the stored level at once, set by the level's restart button (<see cref="MenuChoices.ReplayRequest"/>).</summary>
    public static int restart
    {
        get => PerEngine<MenuChoices>.Current.ReplayRequest;
        set => PerEngine<MenuChoices>.Current.ReplayRequest = value;
    }

    /// <summary>The difficulty panel the screen opens with: 0 the mode choice, 1 easy, 2 difficult, 3 medium (<see cref="MenuChoices.PanelMode"/>).</summary>
    public static int getmod
    {
        get => PerEngine<MenuChoices>.Current.PanelMode;
        set => PerEngine<MenuChoices>.Current.PanelMode = value;
    }
}
