using Velmora.Platform.Core;

namespace Velmora.Menus;

/// <summary>The main menu. For now it only owns the music and sound switches, which every scene reads when it starts.</summary>
public sealed class mainmenu : Component
{
    /// <summary>The music switch: 1 on, 0 off. On at every start of the process; never saved.</summary>
    public static int GameMusic = 1;

    /// <summary>The sound switch: 1 on, 0 off. On at every start of the process; never saved.</summary>
    public static int Sounds = 1;
}
