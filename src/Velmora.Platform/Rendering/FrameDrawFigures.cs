namespace Velmora.Platform.Rendering;

/// <summary>What drawing one frame of the scene took.</summary>
/// <param name="DrawCalls">Draw calls sent to the GPU, shadow pass included.</param>
/// <param name="Triangles">Triangles in those calls (an instanced call counts every copy).</param>
/// <param name="Visible">Renderers drawn in the camera's view.</param>
/// <param name="Culled">Renderers left out because they were out of view or too small to see.</param>
/// <param name="CullMicroseconds">Processor time of picking and sorting what the camera sees, in microseconds.</param>
public readonly record struct FrameDrawFigures(int DrawCalls, int Triangles, int Visible, int Culled, int CullMicroseconds = 0);
