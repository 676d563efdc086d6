using System.Numerics;

namespace Velmora.Play.Guidance;

/// <summary>Cuts lines to a disc, so that a round view draws nothing past its rim.</summary>
internal static class DiscClip
{
    /// <summary>
    /// The part of the segment from <paramref name="a"/> to <paramref name="b"/> that lies inside the disc of
    /// <paramref name="radius"/> round <paramref name="centre"/>, as fractions of the way from a to b; false when no part does.
    /// </summary>
    public static bool Segment(Vector2 a, Vector2 b, Vector2 centre, float radius, out float enter, out float leave)
    {
        enter = 0f;
        leave = 0f;
        Vector2 d = b - a, f = a - centre;
        float qa = Vector2.Dot(d, d), qb = 2f * Vector2.Dot(f, d), qc = Vector2.Dot(f, f) - radius * radius;
        if (qa <= 1e-12f)
        {
            leave = 1f;
            return qc <= 0f;
        }
        float discriminant = qb * qb - 4f * qa * qc;
        if (discriminant < 0f)
            return false;
        float root = MathF.Sqrt(discriminant);
        float first = (-qb - root) / (2f * qa), second = (-qb + root) / (2f * qa);
        enter = MathF.Max(first, 0f);
        leave = MathF.Min(second, 1f);
        return enter < leave;
    }
}
