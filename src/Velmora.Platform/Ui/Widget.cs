using Velmora.Platform.Core;

namespace Velmora.Platform.Ui;

/// <summary>
/// Something drawn on the canvas. Its <see cref="Rect"/> is relative to the nearest parent widget (or the canvas);
/// showing or hiding it is activating or deactivating its object, which takes everything under it along.
/// </summary>
public abstract class Widget : Component
{
    /// <summary>Place and size relative to the parent widget, in reference units.</summary>
    public UiRect Rect { get; set; }

    /// <summary>Fill or tint colour.</summary>
    public UiColor Color { get; set; } = UiColor.White;

    /// <summary>The rectangle on the 1280x720 reference canvas, found by adding the parents' offsets.</summary>
    public UiRect CanvasRect
    {
        get
        {
            float x = Rect.X, y = Rect.Y;
            for (Transform? parent = Transform.Parent; parent is not null; parent = parent.Parent)
            {
                Widget? owner = parent.GameObject.GetComponent<Widget>();
                if (owner is null)
                    continue;
                x += owner.Rect.X;
                y += owner.Rect.Y;
            }
            return new UiRect(x, y, Rect.Width, Rect.Height);
        }
    }

    /// <summary>True when the widget is shown: enabled on an active object.</summary>
    public bool IsShown => IsActiveAndEnabled;
}
