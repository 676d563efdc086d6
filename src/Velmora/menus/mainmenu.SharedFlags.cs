using Velmora.Platform.Core;
using Velmora.State;

namespace Velmora.Menus;

// The switches by the names every screen knows; they are the current engine's MenuChoices.
public sealed partial class mainmenu
{
    /// <summary>The music switch: 1 on, 0 off. On at every start of the process; never saved (<see cref="MenuChoices.Music"/>).</summary>
    public static int GameMusic
    {
        get => PerEngine<MenuChoices>.Current.Music;
        set => PerEngine<MenuChoices>.Current.Music = value;
    }

    /// <summary>The sound switch: 1 on, 0 off. On at every start of the process; never saved (<see cref="MenuChoices.Sounds"/>).</summary>
    public static int Sounds
    {
        get => PerEngine<MenuChoices>.Current.Sounds;
        set => PerEngine<MenuChoices>.Current.Sounds = value;
    }
}
