using Velmora.Platform.Core;

namespace Velmora.Menus;

/// <summary>
/// Whether the next main menu skips its opening: a run started with <c>--scene mainmenu</c> asks for the menu itself,
/// so the first menu opens as it stands after the opening's five seconds. Every later visit has its opening as ever.
/// </summary>
/// <remarks>Main thread only.</remarks>
public sealed class MenuOpening
{
    private bool _skipNext;

    /// <summary>Makes the next main menu built in <paramref name="engine"/> open without its opening.</summary>
    public static void SkipNext(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!engine.Services.TryGet(out MenuOpening? opening))
        {
            opening = new MenuOpening();
            engine.Services.Add(opening);
        }
        opening._skipNext = true;
    }

    /// <summary>True once after <see cref="SkipNext"/>: the menu being built skips its opening.</summary>
    public static bool TakeSkip(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!engine.Services.TryGet(out MenuOpening? opening) || !opening._skipNext)
            return false;
        opening._skipNext = false;
        return true;
    }
}
