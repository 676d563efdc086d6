using System.Numerics;

namespace Velmora.Platform.Ui;

/// <summary>
/// A vector picture: line strips, dots and triangles, drawn in that order (each kind in the order added), in canvas
/// units from the element's top-left corner, and clipped to its rectangle when <see cref="ClipToRect"/> is set. For
/// maps, plots and gauges that a fixed picture cannot show.
/// </summary>
/// <remarks>
/// The shapes are kept in lists that <see cref="Clear"/> empties without giving back their room, so a picture redrawn
/// every frame allocates nothing once the lists have grown to its size. Main thread only; the spans handed out are
/// valid until the next change.
/// </remarks>
public sealed class UiShapes : Widget
{
    /// <summary>Whether nothing is drawn outside the element's rectangle. On by default.</summary>
    public bool ClipToRect { get; set; } = true;

    /// <summary>The picture's shapes.</summary>
    public UiShapeList Shapes { get; } = new();

    /// <summary>Every point of every strip, strip after strip.</summary>
    public ReadOnlySpan<Vector2> Points => Shapes.Points;

    /// <summary>The line strips, in drawing order.</summary>
    public ReadOnlySpan<UiLineStrip> Strips => Shapes.Strips;

    /// <summary>The dots, in drawing order (over the strips).</summary>
    public ReadOnlySpan<UiDot> Dots => Shapes.Dots;

    /// <summary>The triangles, in drawing order (over the dots).</summary>
    public ReadOnlySpan<UiTriangle> Triangles => Shapes.Triangles;

    /// <summary>Removes every shape, keeping the lists' room for the next picture.</summary>
    public void Clear() => Shapes.Clear();

    /// <summary>Starts a line strip; the points added next, until another strip starts, belong to it.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="width"/> is not a positive, finite number.</exception>
    public void BeginStrip(float width, UiColour colour) => Shapes.BeginStrip(width, colour);

    /// <summary>Adds a point to the strip begun last.</summary>
    /// <exception cref="InvalidOperationException">No strip has been begun since the last <see cref="Clear"/>.</exception>
    public void AddPoint(Vector2 point)
    {
        if (!Shapes.TryAddPoint(point))
            throw new InvalidOperationException($"'{GameObject.Name}' has no line strip to add a point to; call BeginStrip first.");
    }

    /// <summary>Adds a dot.</summary>
    public void AddDot(UiDot dot) => Shapes.AddDot(dot);

    /// <summary>Adds a triangle.</summary>
    public void AddTriangle(UiTriangle triangle) => Shapes.AddTriangle(triangle);
}
