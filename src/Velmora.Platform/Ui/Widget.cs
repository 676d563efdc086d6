using System.Numerics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

/// <summary>
/// Something drawn on the canvas. Its <see cref="Rect"/> is relative to the nearest parent widget (or the canvas);
/// showing or hiding it is activating or deactivating its object, which takes everything under it along.
/// </summary>
/// <remarks>
/// The first widget of an object places the object: the other widgets on it, and everything under it, are laid out
/// from its corner and drawn at its <see cref="Scale"/>.
/// </remarks>
public abstract class Widget : Component
{
    /// <summary>Place and size relative to the parent widget, in reference units.</summary>
    public UiRect Rect { get; set; }

    /// <summary>Fill or tint colour.</summary>
    public UiColour Colour { get; set; } = UiColour.White;

    /// <summary>
    /// How much larger the widget and everything under it are drawn than laid out (1 as laid out), growing away from
    /// <see cref="ScaleAnchor"/>; a HUD corner scales about its corner of the screen.
    /// </summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The point that stays put when <see cref="Scale"/> is not 1, in the same units as <see cref="Rect"/>'s corner.</summary>
    public Vector2 ScaleAnchor { get; set; }

    /// <summary>
    /// True for a HUD element: it keeps to the window's real edges rather than to the reference canvas's, moving with
    /// its <see cref="ScaleAnchor"/> (see <see cref="InterfaceOptions.EdgeShift"/>). For widgets at the canvas's root or
    /// in a full-canvas panel at its origin, whose units are canvas units.
    /// </summary>
    public bool KeepsToWindowEdge { get; set; }

    /// <summary>How far <see cref="KeepsToWindowEdge"/> moves the widget in this window, in its parent's units; zero when it does not.</summary>
    public Vector2 EdgeShift => KeepsToWindowEdge ? Engine.Interface.EdgeShift(ScaleAnchor) : Vector2.Zero;

    // What a walk up the tree found, and the tree's version when it looked: a new parent anywhere, or a component
    // added, makes the next read look again.
    private Canvas? _canvas;
    private Widget? _parentWidget;
    private int _treeVersionSeen = -1;

    /// <summary>The canvas the widget is drawn on: the first one on its own object or above it; null outside any canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            RefreshTreeLinks();
            return _canvas;
        }
    }

    /// <summary>The rectangle on the 1280x720 reference canvas, after the parents' offsets and every scale on the way.</summary>
    public UiRect CanvasRect
    {
        get
        {
            UiPlacement placed = PlacementIn(PlacementOfParent());
            return new UiRect(placed.X, placed.Y, Rect.Width * placed.Scale, Rect.Height * placed.Scale);
        }
    }

    /// <summary>True when the widget is shown: enabled on an active object.</summary>
    public bool IsShown => IsActiveAndEnabled;

    /// <summary>Where <paramref name="rect"/>, in this widget's parent's units, lands once this widget's own scale applies.</summary>
    public UiRect Scaled(UiRect rect) => new(
        ScaleAnchor.X + (rect.X - ScaleAnchor.X) * Scale, ScaleAnchor.Y + (rect.Y - ScaleAnchor.Y) * Scale, rect.Width * Scale, rect.Height * Scale);

    /// <summary>The placement of this widget's object inside a parent placed at <paramref name="parent"/>.</summary>
    public UiPlacement PlacementIn(UiPlacement parent)
    {
        UiRect shown = Scaled(Rect);
        Vector2 shift = EdgeShift;
        return new UiPlacement(parent.X + (shown.X + shift.X) * parent.Scale, parent.Y + (shown.Y + shift.Y) * parent.Scale, parent.Scale * Scale);
    }

    // The nearest parent object with a widget places everything under it (through its first widget); the canvas is
    // at (0, 0) and scale 1.
    private UiPlacement PlacementOfParent()
    {
        RefreshTreeLinks();
        return _parentWidget is null ? UiPlacement.Canvas : _parentWidget.PlacementIn(_parentWidget.PlacementOfParent());
    }

    private void RefreshTreeLinks()
    {
        int version = GameObject.Engine.HierarchyVersion;
        if (version == _treeVersionSeen)
            return;
        _treeVersionSeen = version;
        _canvas = null;
        _parentWidget = null;
        for (Transform? node = Transform; node is not null; node = node.Parent)
        {
            if (_canvas is null)
                _canvas = node.GameObject.GetComponent<Canvas>();
            if (_parentWidget is null && node != Transform)
                _parentWidget = node.GameObject.GetComponent<Widget>();
            if (_canvas is not null && _parentWidget is not null)
                break;
        }
    }
}
