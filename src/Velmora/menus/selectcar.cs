using Velmora.Platform.Core;

namespace Velmora.Menus;

/// <summary>The car and paint selection screen. For now it only owns the chosen paint, which the level's paint appliers read.</summary>
public sealed class selectcar : Component
{
    /// <summary>The paint chosen on this screen: 0 white, 1 red, 2 black, 3 blue, 4 yellow.</summary>
    public static int SelectedColor;
}
