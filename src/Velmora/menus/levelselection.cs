using Velmora.Platform.Core;

namespace Velmora.Menus;

/// <summary>The level selection screen. For now it only owns the replay request and the panel mode.</summary>
public sealed class levelselection : Component
{
    /// <summary>1 when the screen is to replay the stored level at once (set by the level's restart button).</summary>
    public static int restart;

    /// <summary>The difficulty panel the screen opens with: 0 the mode choice, 1 easy, 2 difficult, 3 medium.</summary>
    public static int getmod;
}
