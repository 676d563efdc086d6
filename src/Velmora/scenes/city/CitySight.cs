using System.Numerics;

namespace Velmora.Scenes.City;

/// <summary>
/// What a still camera can see of the city on the ground: a wedge from <paramref name="Eye"/> along
/// <paramref name="Forward"/>, <paramref name="HalfAngleDegrees"/> either side, out to <paramref name="Reach"/> metres,
/// and everything within <paramref name="Around"/> metres of the eye whatever the way (what casts a shadow into view,
/// what stands at the picture's edge). A city built for such a view leaves out what lies wholly outside.
/// </summary>
internal sealed record CitySight(Vector2 Eye, Vector2 Forward, float HalfAngleDegrees, float Reach, float Around = 40f)
{
    /// <summary>True when some of <paramref name="area"/> may be seen: its circle reaches into the wedge or near the eye.</summary>
    public bool Sees(GroundRect area)
    {
        if (area.Contains(Eye))
            return true;
        Vector2 centre = area.Centre, towards = centre - Eye;
        float radius = new Vector2(area.Width, area.Depth).Length() * 0.5f, distance = towards.Length();
        if (distance - radius <= Around)
            return true;
        if (distance - radius > Reach)
            return false;
        float cosine = Vector2.Dot(towards / distance, Vector2.Normalize(Forward));
        float angle = MathF.Acos(Math.Clamp(cosine, -1f, 1f)), widening = MathF.Asin(MathF.Min(1f, radius / distance));
        return angle <= HalfAngleDegrees * MathF.PI / 180f + widening;
    }

    /// <summary>True when the wedge reaches out of <paramref name="inner"/> (so what stands round it may show).</summary>
    public bool ReachesOutOf(GroundRect inner)
    {
        Vector2 forward = Vector2.Normalize(Forward);
        float half = HalfAngleDegrees * MathF.PI / 180f;
        foreach (float turn in (ReadOnlySpan<float>)[-half, 0f, half])
        {
            Vector2 way = Vector2.Transform(forward, Matrix3x2.CreateRotation(turn));
            if (!inner.Contains(Eye + way * Reach))
                return true;
        }
        return false;
    }
}
