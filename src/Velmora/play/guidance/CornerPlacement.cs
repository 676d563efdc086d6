using Velmora.Platform.Core;
using Velmora.Platform.Ui;

namespace Velmora.Play.Guidance;

/// <summary>
/// Keeps a HUD element in its corner, lifted just clear of whichever of the on-screen driving controls beneath it are
/// shown (they come and go with the steering mode), so the two never overlap.
/// </summary>
/// <remarks>Runs after the controls have been shown or hidden for the frame; allocates nothing. Main thread only.</remarks>
public sealed class CornerPlacement : Component
{
    /// <summary>The element placed; a widget at the canvas's root, so its rectangle is in canvas units.</summary>
    public Widget? element;

    /// <summary>Where the element sits when nothing is in its way.</summary>
    public UiRect home;

    /// <summary>The widgets to keep clear of.</summary>
    public List<Widget> avoid = new();

    /// <summary>Canvas units left between the element and a widget under it.</summary>
    public float gap = 12f;

    protected override void OnLateUpdate() => Place();

    /// <summary>Puts the element where it belongs in this frame, at the size its own scale draws it.</summary>
    internal void Place()
    {
        Widget placed = Required(element);
        // Compared where they show: the element and what it avoids may both keep to the window's edges.
        float shiftY = placed.EdgeShift.Y;
        UiRect shownHome = placed.Scaled(home);
        shownHome = shownHome with { Y = shownHome.Y + shiftY };
        float bottom = shownHome.Bottom;
        for (int i = 0; i < avoid.Count; i++)
        {
            Widget other = avoid[i];
            if (!other.IsShown)
                continue;
            UiRect area = other.CanvasRect;
            bool sideBySide = area.X < shownHome.Right && area.Right > shownHome.X;
            if (sideBySide && area.Y - gap < bottom)
                bottom = area.Y - gap;
        }
        // Back from where it shows to where it is laid out: the scale pulls every point towards the anchor.
        float anchorY = placed.ScaleAnchor.Y;
        float laidOutBottom = anchorY + (bottom - shiftY - anchorY) / placed.Scale;
        placed.Rect = home with { Y = laidOutBottom - home.Height };
    }
}
