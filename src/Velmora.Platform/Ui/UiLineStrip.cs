namespace Velmora.Platform.Ui;

/// <summary>
/// One line strip of a <see cref="UiShapes"/>: <paramref name="PointCount"/> of its points from
/// <paramref name="FirstPoint"/> on, joined in order by lines <paramref name="Width"/> canvas units wide with round joins.
/// </summary>
public readonly record struct UiLineStrip(int FirstPoint, int PointCount, float Width, UiColour Colour);
