using System.Numerics;

namespace Velmora.Autopilot;

// Going round what stands in the way (a failure zone, a traffic car that does not move): a hazard whose grown ground
// plan lies across the line ahead pushes the aim point sideways until the line from the car to it passes the plan's
// corners.
public sealed partial class AutopilotDriver
{
    private const float HazardLookMetres = 10f;
    private const float HazardLookSecondsOfTravel = 1.6f;
    // Corners closer ahead than this are beside the car: steering cannot do anything about them any more.
    private const float NearestCornerAheadMetres = 0.5f;
    // At most this far sideways per metre ahead (about 63 degrees off the way).
    private const float SteepestDodge = 2f;

    // Going round something, the car slows to this.
    private const float DodgeMetresPerSecond = 6f;

    /// <summary>Whether the driver was going round something in the last physics step.</summary>
    public bool IsDodging { get; private set; }

    private Vector2 SteerClearOfHazards(Vector2 at, Vector2 aim, Vector2 goal, float halfWidthMetres, float speed)
    {
        IsDodging = false;
        float toGoal = Vector2.Distance(at, goal);
        if (toGoal < 1e-3f)
            return aim;
        Vector2 towardsGoal = (goal - at) / toGoal;
        Vector2 lookEnd = at + towardsGoal * MathF.Min(toGoal, HazardLookMetres + HazardLookSecondsOfTravel * MathF.Abs(speed));
        for (int i = 0; i < _hazards.Count; i++)
        {
            Hazard hazard = _hazards[i];
            var plan = AutopilotFootprint.Of(hazard.Box, halfWidthMetres + hazard.ClearanceMetres);
            // Moving traffic is yielded to and followed, not dodged; so is traffic holding back for a while.
            bool moving = hazard.Mover is { } mover && !IsStanding(mover);
            if (moving || IsQueued(hazard.Driver) || !hazard.Box.IsActiveAndEnabled || !plan.IsCrossedBy(at, lookEnd))
                continue;
            // Always by the left, towards the inner lane, as one overtakes: on the right the kerb is close.
            aim = PastTheSide(plan, at, aim, side: -1);
            IsDodging = true;
        }
        return aim;
    }

    // Moves the aim sideways until the line from the car to it passes every corner ahead on the chosen side.
    private static Vector2 PastTheSide(in AutopilotFootprint plan, Vector2 at, Vector2 aim, int side)
    {
        Vector2 toAim = aim - at;
        float aimMetres = toAim.Length();
        if (aimMetres < 1e-3f)
            return aim;
        Vector2 along = toAim / aimMetres;
        (float mostLeft, float mostRight) = CornerSlopes(plan, at, along);
        if (mostLeft == float.MaxValue)
            return aim;
        float slope = side > 0 ? MathF.Max(mostRight, 0f) : MathF.Min(mostLeft, 0f);
        slope = Math.Clamp(slope, -SteepestDodge, SteepestDodge);
        return at + (along + Rightward(along) * slope) * aimMetres;
    }

    // The sideways slope (metres right per metre ahead) of the leftmost and rightmost corners ahead of the car.
    private static (float MostLeft, float MostRight) CornerSlopes(in AutopilotFootprint plan, Vector2 at, Vector2 along)
    {
        Vector2 rightward = Rightward(along);
        float mostLeft = float.MaxValue;
        float mostRight = float.MinValue;
        for (int corner = 0; corner < 4; corner++)
        {
            Vector2 offset = plan.Corner(corner) - at;
            float ahead = Vector2.Dot(offset, along);
            if (ahead < NearestCornerAheadMetres)
                continue;
            float slope = Vector2.Dot(offset, rightward) / ahead;
            mostLeft = MathF.Min(mostLeft, slope);
            mostRight = MathF.Max(mostRight, slope);
        }
        return (mostLeft, mostRight);
    }

    private static Vector2 Rightward(Vector2 along) => new(-along.Y, along.X);

    private bool InWrongWayStretch(Vector2 at)
    {
        for (int i = 0; i < _wrongWays.Count; i++)
        {
            if (_wrongWays[i].IsActiveAndEnabled && AutopilotFootprint.Of(_wrongWays[i], 0f).Contains(at))
                return true;
        }
        return false;
    }
}
