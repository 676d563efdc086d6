using System.Numerics;

namespace Velmora.Platform.Ui;

/// <summary>
/// A filled circle of a <see cref="UiShapes"/>, centred <paramref name="Centre"/> canvas units from the element's
/// top-left, with an optional ring round it (<paramref name="OutlineWidth"/> 0 draws none).
/// </summary>
public readonly record struct UiDot(Vector2 Centre, float Radius, UiColour Colour, float OutlineWidth = 0f, UiColour Outline = default);
