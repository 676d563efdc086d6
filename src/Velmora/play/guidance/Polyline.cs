using System.Numerics;

namespace Velmora.Play.Guidance;

/// <summary>Measures on a ground polyline (x, z): the nearest point to a place, and the point some metres further on.</summary>
internal static class Polyline
{
    /// <summary>
    /// The point of <paramref name="points"/> nearest to <paramref name="at"/>: the index of the piece it lies on (from
    /// point <c>piece</c> to <c>piece + 1</c>), the metres from the line's start to it, and its distance from
    /// <paramref name="at"/>. Only the pieces from <paramref name="firstPiece"/> on that start within
    /// <paramref name="maxAlong"/> metres of the line's start are looked at, so a line that comes back past the same
    /// place (round a block) is not mistaken for its earlier stretch. A line of one point is that point.
    /// </summary>
    public static (int Piece, float Along, float Distance) Nearest(IReadOnlyList<Vector2> points, Vector2 at, int firstPiece = 0, float maxAlong = float.PositiveInfinity)
    {
        int bestPiece = 0;
        float bestAlong = 0f, bestSquared = float.PositiveInfinity, walked = 0f;
        for (int i = 0; i + 1 < points.Count && walked <= maxAlong; i++)
        {
            Vector2 a = points[i], b = points[i + 1];
            Vector2 piece = b - a;
            float length = piece.Length();
            if (i >= firstPiece)
            {
                float t = length > 0f ? Math.Clamp(Vector2.Dot(at - a, piece) / (length * length), 0f, 1f) : 0f;
                float squared = Vector2.DistanceSquared(a + piece * t, at);
                if (squared < bestSquared)
                {
                    bestSquared = squared;
                    bestPiece = i;
                    bestAlong = walked + t * length;
                }
            }
            walked += length;
        }
        if (float.IsPositiveInfinity(bestSquared))
            return (0, 0f, Vector2.Distance(points[0], at));
        return (bestPiece, bestAlong, MathF.Sqrt(bestSquared));
    }

    /// <summary>The whole length of <paramref name="points"/> in metres.</summary>
    public static float Length(IReadOnlyList<Vector2> points)
    {
        float length = 0f;
        for (int i = 0; i + 1 < points.Count; i++)
            length += Vector2.Distance(points[i], points[i + 1]);
        return length;
    }

    /// <summary>
    /// The point <paramref name="along"/> metres from the line's start and the unit direction of the piece it lies on,
    /// looking from piece <paramref name="piece"/> on, which starts <paramref name="pieceStart"/> metres along (both
    /// are moved on to where the point lies, so a walk down the line costs one pass). False past the line's end.
    /// </summary>
    public static bool TryPointAt(IReadOnlyList<Vector2> points, float along, ref int piece, ref float pieceStart, out Vector2 point, out Vector2 direction)
    {
        for (; piece + 1 < points.Count; piece++)
        {
            Vector2 a = points[piece], b = points[piece + 1];
            float length = Vector2.Distance(a, b);
            if (along <= pieceStart + length && length > 0f)
            {
                direction = (b - a) / length;
                point = a + direction * MathF.Max(0f, along - pieceStart);
                return true;
            }
            pieceStart += length;
        }
        point = default;
        direction = default;
        return false;
    }
}
