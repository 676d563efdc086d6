using Velmora.Platform.Core;

namespace Velmora.State;

/// <summary>
/// What the screens hand each other, for one engine: the music and sound switches, the replay request, the level
/// selection's panel mode and the paint chosen in the showroom. Never saved: a new process starts with music and sound
/// on and everything else 0.
/// </summary>
/// <remarks>Main thread only. The screens' own names for these (<c>mainmenu.GameMusic</c> and the rest) forward here.</remarks>
public sealed class MenuChoices : IEngineState
{
    /// <summary>1 while music is on (<c>mainmenu.GameMusic</c>).</summary>
    public int Music { get; set; } = 1;

    /// <summary>1 while sounds are on (<c>mainmenu.Sounds</c>).</summary>
    public int Sounds { get; set; } = 1;

    /// <summary>1 when the level selection is to replay the stored level at once (<c>levelselection.restart</c>).</summary>
    public int ReplayRequest { get; set; }

    /// <summary>The panel the level selection opens on: 0 none, 1 easy, 2 difficult, 3 medium (<c>levelselection.getmod</c>).</summary>
    public int PanelMode { get; set; }

    /// <summary>The paint chosen in the showroom, 0 white to 4 yellow (<c>selectcar.SelectedColor</c>).</summary>
    public int SelectedPaint { get; set; }

    /// <summary>The choices of <paramref name="engine"/>.</summary>
    public static MenuChoices Of(Engine engine) => PerEngine<MenuChoices>.Of(engine);

    /// <inheritdoc />
    public void Reset()
    {
        Music = 1;
        Sounds = 1;
        ReplayRequest = 0;
        PanelMode = 0;
        SelectedPaint = 0;
    }
}
