using Velmora.Platform.Core;
using Velmora.State;

namespace Velmora.Menus;

// The paint choice by the name the screens know; it is the current engine's MenuChoices.
public sealed partial class selectcar
{
    /// <summary>The paint chosen on this screen: 0 white, 1 red, 2 black, 3 blue, 4 yellow (<see cref="MenuChoices.SelectedPaint"/>).</summary>
    public static int SelectedColor
    {
        get => PerEngine<MenuChoices>.Current.SelectedPaint;
        set => PerEngine<MenuChoices>.Current.SelectedPaint = value;
    }
}
