namespace Velmora.Play.Guidance;

/// <summary>
/// How far the minimap sees round the car: <paramref name="NearMetres"/> from its centre to its rim at a standstill,
/// growing with speed to <paramref name="FarMetres"/> at <paramref name="FullSpeedKmh"/> and beyond, and easing towards
/// that reach over about <paramref name="EaseSeconds"/>, so the map never jumps when the car brakes or speeds up.
/// </summary>
public sealed record MinimapZoom(float NearMetres = 110f, float FarMetres = 300f, float FullSpeedKmh = 90f, float EaseSeconds = 0.8f)
{
    /// <summary>The reach the minimap settles at for a car at <paramref name="speedKmh"/>.</summary>
    public float ReachFor(float speedKmh)
    {
        float share = float.IsFinite(speedKmh) && FullSpeedKmh > 0f ? Math.Clamp(MathF.Abs(speedKmh) / FullSpeedKmh, 0f, 1f) : 0f;
        // Eased at both ends: little change while creeping, none past full speed.
        share = share * share * (3f - 2f * share);
        // Never a reach of nothing, whatever the tuning says.
        return MathF.Max(1f, NearMetres + (FarMetres - NearMetres) * share);
    }

    /// <summary>The reach shown after <paramref name="seconds"/> more at <paramref name="speedKmh"/>, from <paramref name="shown"/>.</summary>
    public float Eased(float shown, float speedKmh, float seconds)
    {
        float target = ReachFor(speedKmh);
        if (!float.IsFinite(shown) || shown <= 0f)
            return target;
        if (!(seconds > 0f))
            return shown;
        float follow = EaseSeconds > 0f ? 1f - MathF.Exp(-seconds / EaseSeconds) : 1f;
        return shown + (target - shown) * follow;
    }
}
