/*
 * Paints a UI image out of raylib's plain shapes, without a texture. DrawImage picks the way by
 * the image's fill method: the whole picture, the picture cut off at the right, or a pie that
 * opens clockwise. The first two go through DrawPicture, while the pie has simpler shapes of its
 * own in DrawRadial. Angles are measured on a y-down screen, so they grow clockwise, and hand-made
 * triangles pass through FillTriangle, which puts their corners in the order raylib draws. Nothing
 * is kept between calls, but each scissor cut must be ended before the next shape is drawn.
 */
using System.Numerics;
using Raylib_cs;
using Velmora.Platform.Ui;

namespace Velmora.Platform.Raylib.Interface;

internal sealed unsafe partial class CanvasRenderer
{
    /// <summary>
    /// For a full turn this makes steps of 7.5 degrees. A partial pie is given the same number, so
    /// its steps are finer.
    /// </summary>
    private const int RoundSegments = 48;

    private void DrawImage(UiImage image, Rectangle area, Color colour)
    {
        if (colour.A == 0)
            return;
        float fill = image.FillAmount;
        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                // Left before the scissor begins, so an empty bar never opens a cut that nobody
                // ends.
                if (fill <= 0f)
                    return;
                // The picture keeps its full size and is only cut, so a half-full bar is not a
                // squeezed one: 200 wide at a fill of 0.25 shows its left 50 pixels. The extra row
                // makes up for rounding the top edge down.
                Rl.BeginScissorMode((int)MathF.Floor(area.X), (int)MathF.Floor(area.Y), (int)MathF.Ceiling(area.Width * fill), (int)MathF.Ceiling(area.Height) + 1);
                DrawPicture(image.Picture, area, colour, image.RotationDegrees);
                Rl.EndScissorMode();
                break;
            case FillMethod.Radial:
                // The image's rotation is not passed on, so a pie starts at twelve o'clock however
                // the image is turned.
                if (fill > 0f)
                    DrawRadial(image.Picture, area, colour, fill);
                break;
            default:
                DrawPicture(image.Picture, area, colour, image.RotationDegrees);
                break;
        }
    }

    /// <summary>A pie of the picture from twelve o'clock, clockwise, over <paramref name="fill"/> of a turn.</summary>
    private static void DrawRadial(UiPicture picture, Rectangle area, Color colour, float fill)
    {
        Vector2 centre = new(area.X + area.Width / 2f, area.Y + area.Height / 2f);
        float radius = MathF.Min(area.Width, area.Height) / 2f;
        // Screen y points down, so raylib's angles grow clockwise; -90 degrees is straight up.
        const float start = -90f;
        // A fill of 0.25 ends at 0 degrees, three o'clock, and a fill of 1 at 270, straight up
        // again.
        float end = start + 360f * fill;
        switch (picture)
        {
            case UiPicture.Ring:
            case UiPicture.RingedDisc:
                Rl.DrawRing(centre, radius * 0.78f, radius, start, end, RoundSegments, colour);
                break;
            case UiPicture.Circle:
                Rl.DrawCircleSector(centre, radius, start, end, RoundSegments, colour);
                break;
            // Arrows, stars, locks and the other remaining pictures land here too, and fill as
            // their bounding rectangle and not in their own outline. The pie's radius is half the
            // diagonal plus a pixel, so it reaches the corners: 51 for an area of 60 by 80.
            default:
                // Rectangles fill as a pie cut to their edges.
                float reach = MathF.Sqrt(area.Width * area.Width + area.Height * area.Height) / 2f + 1f;
                Rl.BeginScissorMode((int)area.X, (int)area.Y, (int)MathF.Ceiling(area.Width), (int)MathF.Ceiling(area.Height));
                Rl.DrawCircleSector(centre, reach, start, end, RoundSegments, colour);
                Rl.EndScissorMode();
                break;
        }
    }

    private static void DrawPicture(UiPicture picture, Rectangle area, Color colour, float rotationDegrees)
    {
        Vector2 centre = new(area.X + area.Width / 2f, area.Y + area.Height / 2f);
        float radius = MathF.Min(area.Width, area.Height) / 2f;
        // Only the rectangle, arrows, star and steering wheel turn with the rotation; the others
        // stay upright. A picture without a case draws nothing.
        switch (picture)
        {
            case UiPicture.Rectangle:
                // DrawRectanglePro puts the origin point at the given position, so the centre with
                // half the size as origin turns the rectangle about its middle.
                if (rotationDegrees == 0f)
                    Rl.DrawRectangleRec(area, colour);
                else
                    Rl.DrawRectanglePro(new Rectangle(centre.X, centre.Y, area.Width, area.Height), new Vector2(area.Width / 2f, area.Height / 2f), rotationDegrees, colour);
                break;
            case UiPicture.Rounded:
                Rl.DrawRectangleRounded(area, 0.35f, 12, colour);
                break;
            case UiPicture.Circle:
                // Stretches to both sides of the area, whereas the ring and the radial circle keep
                // to the shorter one.
                Rl.DrawEllipse((int)centre.X, (int)centre.Y, area.Width / 2f, area.Height / 2f, colour);
                break;
            case UiPicture.Ring:
                Rl.DrawRing(centre, radius * 0.78f, radius, 0f, 360f, RoundSegments, colour);
                break;
            case UiPicture.ArrowLeft:
                Triangle(centre, rotationDegrees, new(-0.5f, 0f), new(0.5f, 0.5f), new(0.5f, -0.5f), area, colour);
                break;
            case UiPicture.ArrowRight:
                Triangle(centre, rotationDegrees, new(0.5f, 0f), new(-0.5f, -0.5f), new(-0.5f, 0.5f), area, colour);
                break;
            case UiPicture.ArrowUp:
                Triangle(centre, rotationDegrees, new(0f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), area, colour);
                break;
            case UiPicture.ArrowDown:
                Triangle(centre, rotationDegrees, new(0f, 0.5f), new(0.5f, -0.5f), new(-0.5f, -0.5f), area, colour);
                break;
            case UiPicture.Pause:
                Rl.DrawRectangleRec(new Rectangle(area.X + area.Width * 0.15f, area.Y, area.Width * 0.25f, area.Height), colour);
                Rl.DrawRectangleRec(new Rectangle(area.X + area.Width * 0.6f, area.Y, area.Width * 0.25f, area.Height), colour);
                break;
            case UiPicture.Lock:
                DrawLock(area, colour);
                break;
            case UiPicture.Star:
                DrawStar(centre, radius, rotationDegrees, colour);
                break;
            case UiPicture.RingedDisc:
                // Painted back to front: the darker disc stays visible only as a rim outside 0.8
                // of the radius.
                Rl.DrawCircleV(centre, radius, Shade(colour, 0.72f));
                Rl.DrawCircleV(centre, radius * 0.8f, colour);
                Rl.DrawRing(centre, radius * 0.52f, radius * 0.62f, 0f, 360f, RoundSegments, Shade(colour, 0.8f));
                break;
            case UiPicture.SteeringWheel:
                DrawSteeringWheel(centre, radius, rotationDegrees, colour);
                break;
        }
    }

    private static void DrawLock(Rectangle area, Color colour)
    {
        var body = new Rectangle(area.X + area.Width * 0.1f, area.Y + area.Height * 0.45f, area.Width * 0.8f, area.Height * 0.55f);
        Rl.DrawRectangleRounded(body, 0.25f, 8, colour);
        var shackleCentre = new Vector2(area.X + area.Width / 2f, area.Y + area.Height * 0.45f);
        float outer = area.Width * 0.32f;
        // From 180 to 360 degrees is the upper half, standing on the body's top edge.
        Rl.DrawRing(shackleCentre, outer * 0.68f, outer, 180f, 360f, 24, colour);
        // The legs are as wide as the ring is thick (1 - 0.68 = 0.32 of its radius). They start a
        // pixel above its cut ends and run into the body, so no gap shows.
        Rl.DrawRectangleRec(new Rectangle(shackleCentre.X - outer, shackleCentre.Y - 1f, outer * 0.32f, area.Height * 0.05f + 1f), colour);
        Rl.DrawRectangleRec(new Rectangle(shackleCentre.X + outer * 0.68f, shackleCentre.Y - 1f, outer * 0.32f, area.Height * 0.05f + 1f), colour);
    }

    private static void DrawStar(Vector2 centre, float radius, float rotationDegrees, Color colour)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Ten points 36 degrees apart, the first straight up; even ones are tips, odd ones
            // notches.
            float angle = (rotationDegrees - 90f + i * 36f) * MathF.PI / 180f;
            float reach = i % 2 == 0 ? radius : radius * 0.45f;
            points[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
        }
        // Fanned from the centre because the outline is concave; the remainder joins the last
        // point to the first.
        for (int i = 0; i < 10; i++)
            FillTriangle(centre, points[i], points[(i + 1) % 10], colour);
    }

    private static void DrawSteeringWheel(Vector2 centre, float radius, float rotationDegrees, Color colour)
    {
        Rl.DrawRing(centre, radius * 0.78f, radius, 0f, 360f, RoundSegments, colour);
        Rl.DrawCircleV(centre, radius * 0.22f, colour);
        float thickness = radius * 0.16f;
        // Spokes at three, six and nine o'clock (raylib's angles run clockwise from three), turned with the wheel.
        for (int spoke = 0; spoke < 3; spoke++)
        {
            float angle = (rotationDegrees + spoke * 90f) * MathF.PI / 180f;
            // Slightly past the rim's inner edge at 0.78, so spoke and rim overlap.
            Vector2 tip = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius * 0.8f;
            Rl.DrawLineEx(centre, tip, thickness, colour);
        }
    }

    /// <summary>A triangle given in unit offsets of the area (turned about its centre), drawn whatever its winding.</summary>
    private static void Triangle(Vector2 centre, float rotationDegrees, Vector2 a, Vector2 b, Vector2 c, Rectangle area, Color colour)
    {
        var size = new Vector2(area.Width, area.Height);
        float turn = rotationDegrees * MathF.PI / 180f;
        // Scaled first, then turned, so the shape keeps its proportions. In an area of 40 by 20
        // the left arrow's tip is at (-20, 0); a quarter turn takes it to (0, -20), beyond the
        // area's top edge.
        FillTriangle(centre + Rotate(a * size, turn), centre + Rotate(b * size, turn), centre + Rotate(c * size, turn), colour);
    }

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        float cos = MathF.Cos(radians), sin = MathF.Sin(radians);
        // Positive angles turn clockwise on screen, as raylib's do: (1, 0) by 90 degrees becomes
        // (0, 1), which is down.
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    private static void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        // raylib culls triangles that are not counter-clockwise as seen on screen (y down).
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        // Positive means clockwise on screen: (0, 0), (1, 0), (0, 1) gives 1, so the last two
        // corners are swapped.
        if (cross > 0f)
            Rl.DrawTriangle(a, c, b, colour);
        else
            Rl.DrawTriangle(a, b, c, colour);
    }

    /// <summary>
    /// Keeps the alpha and rounds down: 255 at 0.72 becomes 183. The factor must lie between 0 and
    /// 1 for the channels to fit a byte.
    /// </summary>
    private static Color Shade(Color colour, float factor) =>
        new((int)(colour.R * factor), (int)(colour.G * factor), (int)(colour.B * factor), colour.A);
}
