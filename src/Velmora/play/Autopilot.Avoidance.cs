using System.Numerics;

namespace Velmora.Play;

// Keeping clear of failure zones, traffic and wrong-way stretches: a hazard whose grown ground plan lies across the
// line ahead pushes the aim point sideways until the line from the car to it passes the plan's corners.
public sealed partial class Autopilot
{
    private const float HazardLookMetres = 10f;
    private const float HazardLookSecondsOfTravel = 1.6f;
    // Corners closer ahead than this are beside the car: steering cannot do anything about them any more.
    private const float NearestCornerAheadMetres = 0.5f;
    // At most this far sideways per metre ahead (about 63 degrees off the way).
    private const float SteepestDodge = 2f;

    private Vector2 SteerClearOfHazards(Vector2 at, Vector2 aim, Vector2 goal, float halfWidthMetres, float speed)
    {
        float lookMetres = HazardLookMetres + HazardLookSecondsOfTravel * MathF.Abs(speed);
        float toGoal = Vector2.Distance(at, goal);
        for (int i = 0; i < _hazards.Count; i++)
        {
            Hazard hazard = _hazards[i];
            if (!hazard.Box.IsActiveAndEnabled)
                continue;
            var plan = AutopilotFootprint.Of(hazard.Box, halfWidthMetres + hazard.ClearanceMetres);
            // A target that stands in a hazard is driven into all the same.
            if (plan.Contains(goal))
                continue;
            Vector2 toAim = aim - at;
            float aimMetres = toAim.Length();
            if (aimMetres < 1e-3f)
                continue;
            Vector2 along = toAim / aimMetres;
            float range = MathF.Min(toGoal, MathF.Max(aimMetres, lookMetres));
            if (plan.IsCrossedBy(at, at + along * range))
                aim = PastTheSide(plan, at, along, aimMetres);
        }
        return aim;
    }

    // Of the two aim points, left and right, whose lines from the car just pass every corner ahead, the one nearer the
    // way; a hazard dead ahead is passed on the right.
    private static Vector2 PastTheSide(in AutopilotFootprint plan, Vector2 at, Vector2 along, float aimMetres)
    {
        var rightward = new Vector2(-along.Y, along.X);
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
        if (mostLeft == float.MaxValue)
            return at + along * aimMetres;
        float slopeTaken = MathF.Abs(mostRight) <= MathF.Abs(mostLeft) ? mostRight : mostLeft;
        slopeTaken = Math.Clamp(slopeTaken, -SteepestDodge, SteepestDodge);
        return at + (along + rightward * slopeTaken) * aimMetres;
    }

    private bool InWrongWayStretch(Vector2 at)
    {
        for (int i = 0; i < _hazards.Count; i++)
        {
            Hazard hazard = _hazards[i];
            if (hazard.IsWrongWay && hazard.Box.IsActiveAndEnabled && AutopilotFootprint.Of(hazard.Box, 0f).Contains(at))
                return true;
        }
        return false;
    }
}
