/*
 * Paints the vector content of a UiShapes widget with raylib calls, in window pixels. DrawWidget
 * reaches DrawShapes only when covers are not being collected, and the shape helpers below it are
 * static, taking origin, scale and dimming as arguments. Later shapes paint over earlier ones, so
 * list order decides what stays visible.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Ui;

namespace Velmora.Platform.Raylib.Interface;

internal sealed partial class CanvasRenderer
{
    private const int DotSegments = 24;

    private void DrawShapes(UiShapes shapes, Rectangle area, bool dimmed)
    {
        if (shapes.ClipToRect)
            Rl.BeginScissorMode((int)MathF.Floor(area.X), (int)MathF.Floor(area.Y), (int)MathF.Ceiling(area.Width), (int)MathF.Ceiling(area.Height));
        // DrawObject sets _unit for this widget just before drawing it, so points scale with the
        // window and the widget's own placement.
        DrawShapeList(shapes.Shapes, new Vector2(area.X, area.Y), _unit, dimmed);
        if (shapes.ClipToRect)
            Rl.EndScissorMode();
    }

    // Strips, then dots, then triangles, each point at origin + point * scale.
    private static void DrawShapeList(UiShapeList shapes, Vector2 origin, float scale, bool dimmed)
    {
        DrawStrips(shapes, origin, scale, dimmed);
        ReadOnlySpan<UiDot> dots = shapes.Dots;
        for (int i = 0; i < dots.Length; i++)
            DrawDot(in dots[i], origin, scale, dimmed);
        ReadOnlySpan<UiTriangle> triangles = shapes.Triangles;
        for (int i = 0; i < triangles.Length; i++)
        {
            ref readonly UiTriangle triangle = ref triangles[i];
            FillTriangle(origin + triangle.A * scale, origin + triangle.B * scale, origin + triangle.C * scale, Tint(triangle.Colour, dimmed));
        }
    }

    private static void DrawStrips(UiShapeList shapes, Vector2 origin, float scale, bool dimmed)
    {
        ReadOnlySpan<Vector2> points = shapes.Points;
        ReadOnlySpan<UiLineStrip> strips = shapes.Strips;
        for (int s = 0; s < strips.Length; s++)
        {
            UiLineStrip strip = strips[s];
            Color colour = Tint(strip.Colour, dimmed);
            // An empty strip must be skipped here because line[0] is read below.
            if (colour.A == 0 || strip.PointCount == 0)
                continue;
            // Thin lines stay at least one pixel wide: width 2 at scale 0.3 gives 0.6, raised to
            // 1.
            float width = MathF.Max(1f, strip.Width * scale);
            ReadOnlySpan<Vector2> line = points.Slice(strip.FirstPoint, strip.PointCount);
            Vector2 previous = origin + line[0] * scale;
            // Round caps, and round joins where the strip turns: a disc there hides the notch between two pieces.
            Rl.DrawCircleV(previous, width / 2f, colour);
            for (int i = 1; i < line.Length; i++)
            {
                Vector2 next = origin + line[i] * scale;
                Rl.DrawLineEx(previous, next, width, colour);
                // The last-point test comes first, so line[i + 1] is never read past the end.
                if (i == line.Length - 1 || Turns(line[i - 1], line[i], line[i + 1]))
                    Rl.DrawCircleV(next, width / 2f, colour);
                previous = next;
            }
        }
    }

    /// <summary>
    /// Compares the cosine of the bend with 0.999, so bends over roughly 2.6 degrees count. Steps
    /// (10,0) then (10,1) give dot 100 against about 100.4: a turn. A repeated point has no
    /// direction and counts too.
    /// </summary>
    private static bool Turns(Vector2 before, Vector2 at, Vector2 after)
    {
        Vector2 inward = at - before, outward = after - at;
        float lengths = inward.Length() * outward.Length();
        return lengths <= 0f || Vector2.Dot(inward, outward) < 0.999f * lengths;
    }

    private static void DrawDot(in UiDot dot, Vector2 origin, float scale, bool dimmed)
    {
        Vector2 centre = origin + dot.Centre * scale;
        float radius = dot.Radius * scale;
        // The outline is a larger disc under the fill: radius 10, outline 2 and scale 1.5 give
        // discs of 18 and 15, leaving a 3-pixel ring.
        if (dot.OutlineWidth > 0f && dot.Outline.A > 0)
            Rl.DrawCircleSector(centre, radius + dot.OutlineWidth * scale, 0f, 360f, DotSegments, Tint(dot.Outline, dimmed));
        Rl.DrawCircleSector(centre, radius, 0f, 360f, DotSegments, Tint(dot.Colour, dimmed));
    }
}
