using System.Numerics;

namespace Velmora.Platform.Ui;

/// <summary>A filled triangle of a <see cref="UiShapes"/>, its corners in canvas units from the element's top-left, in any winding.</summary>
public readonly record struct UiTriangle(Vector2 A, Vector2 B, Vector2 C, UiColour Colour);
