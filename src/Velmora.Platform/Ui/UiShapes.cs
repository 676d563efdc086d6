using System.Numerics;
using System.Runtime.InteropServices;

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
    private readonly List<Vector2> _points = new();
    private readonly List<UiLineStrip> _strips = new();
    private readonly List<UiDot> _dots = new();
    private readonly List<UiTriangle> _triangles = new();
    private int _openStrip = -1;

    /// <summary>Whether nothing is drawn outside the element's rectangle. On by default.</summary>
    public bool ClipToRect { get; set; } = true;

    /// <summary>Every point of every strip, strip after strip.</summary>
    public ReadOnlySpan<Vector2> Points => CollectionsMarshal.AsSpan(_points);

    /// <summary>The line strips, in drawing order.</summary>
    public ReadOnlySpan<UiLineStrip> Strips => CollectionsMarshal.AsSpan(_strips);

    /// <summary>The dots, in drawing order (over the strips).</summary>
    public ReadOnlySpan<UiDot> Dots => CollectionsMarshal.AsSpan(_dots);

    /// <summary>The triangles, in drawing order (over the dots).</summary>
    public ReadOnlySpan<UiTriangle> Triangles => CollectionsMarshal.AsSpan(_triangles);

    /// <summary>Removes every shape, keeping the lists' room for the next picture.</summary>
    public void Clear()
    {
        _points.Clear();
        _strips.Clear();
        _dots.Clear();
        _triangles.Clear();
        _openStrip = -1;
    }

    /// <summary>Starts a line strip; the points added next, until another strip starts, belong to it.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="width"/> is not a positive, finite number.</exception>
    public void BeginStrip(float width, UiColour colour)
    {
        if (!(width > 0f) || float.IsInfinity(width))
            throw new ArgumentOutOfRangeException(nameof(width), width, "A line strip needs a positive, finite width in canvas units.");
        _openStrip = _strips.Count;
        _strips.Add(new UiLineStrip(_points.Count, 0, width, colour));
    }

    /// <summary>Adds a point to the strip begun last.</summary>
    /// <exception cref="InvalidOperationException">No strip has been begun since the last <see cref="Clear"/>.</exception>
    public void AddPoint(Vector2 point)
    {
        if (_openStrip < 0)
            throw new InvalidOperationException($"'{GameObject.Name}' has no line strip to add a point to; call BeginStrip first.");
        _points.Add(point);
        UiLineStrip strip = _strips[_openStrip];
        _strips[_openStrip] = strip with { PointCount = strip.PointCount + 1 };
    }

    /// <summary>Adds a dot.</summary>
    public void AddDot(UiDot dot) => _dots.Add(dot);

    /// <summary>Adds a triangle.</summary>
    public void AddTriangle(UiTriangle triangle) => _triangles.Add(triangle);
}
