using System.Numerics;
using System.Runtime.InteropServices;

namespace Velmora.Platform.Ui;

/// <summary>
/// The shapes of a vector picture: line strips, dots and triangles, drawn in that order (each kind in the order
/// added), in the units of whatever holds the list.
/// </summary>
/// <remarks>
/// <see cref="Clear"/> empties the lists without giving back their room, so a picture redrawn every frame allocates
/// nothing once the lists have grown to its size. Main thread only; the spans handed out are valid until the next change.
/// </remarks>
public sealed class UiShapeList
{
    private readonly List<Vector2> _points = new();
    private readonly List<UiLineStrip> _strips = new();
    private readonly List<UiDot> _dots = new();
    private readonly List<UiTriangle> _triangles = new();
    private int _openStrip = -1;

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
            throw new ArgumentOutOfRangeException(nameof(width), width, "A line strip needs a positive, finite width.");
        _openStrip = _strips.Count;
        _strips.Add(new UiLineStrip(_points.Count, 0, width, colour));
    }

    /// <summary>Adds a point to the strip begun last; false when no strip has been begun since the last <see cref="Clear"/>.</summary>
    public bool TryAddPoint(Vector2 point)
    {
        if (_openStrip < 0)
            return false;
        _points.Add(point);
        UiLineStrip strip = _strips[_openStrip];
        _strips[_openStrip] = strip with { PointCount = strip.PointCount + 1 };
        return true;
    }

    /// <summary>Adds a dot.</summary>
    public void AddDot(UiDot dot) => _dots.Add(dot);

    /// <summary>Adds a triangle.</summary>
    public void AddTriangle(UiTriangle triangle) => _triangles.Add(triangle);

    /// <summary>Adds a filled rectangle from <paramref name="min"/> to <paramref name="max"/>, as two triangles.</summary>
    public void AddRectangle(Vector2 min, Vector2 max, UiColour colour)
    {
        Vector2 topRight = new(max.X, min.Y), bottomLeft = new(min.X, max.Y);
        _triangles.Add(new UiTriangle(min, topRight, max, colour));
        _triangles.Add(new UiTriangle(max, bottomLeft, min, colour));
    }
}
