using Velmora.Play;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Autopilot;

// The level's actors as the driver knows them: the stops, the traffic, the failure zones and the wrong-way stretches.
public sealed partial class AutopilotDriver
{
    // Keep this much further from a failure zone than from its edge, and from a car standing in the way a little less,
    // so that the car passes it in the inner lane and stays out of the oncoming one.
    private const float FailureZoneClearanceMetres = 0.8f;
    private const float StandingCarClearanceMetres = 0.6f;

    private const int ActorKinds = 5;

    private readonly List<BoxCollider> _pickUps = new();
    private readonly List<BoxCollider> _dropOffs = new();
    private readonly List<BoxCollider> _wrongWays = new();
    private readonly List<Hazard> _hazards = new();
    private readonly List<TrafficCar> _traffic = new();
    private readonly int[] _actorCounts = new int[ActorKinds];

    /// <summary>
    /// Something to keep clear of: its box and how far to keep from it; a traffic car counts only while it stands.
    /// </summary>
    private readonly record struct Hazard(BoxCollider Box, float ClearanceMetres, BezierMover? Mover, TrafficDriver? Driver = null);

    /// <summary>
    /// A traffic car: its box, the mover that takes it round its loop, and the caution that sets its speed, if any; and
    /// half its length, for vehicles of every size.
    /// </summary>
    private const float LongVehicleMarginMetres = 1f;

    private readonly record struct TrafficCar(BoxCollider Box, BezierMover Mover, TrafficDriver? Driver)
    {
        public float HalfLength => Box.Size.Z / 2f;

        // How much further its nose and tail reach from its centre than a saloon's; a van's few centimetres more lie
        // within the margin the meeting distances already keep, so only a long vehicle (a bus) is looked at whole.
        public float Reach => HalfLength - TrafficHalfLengthMetres > LongVehicleMarginMetres ? HalfLength - TrafficHalfLengthMetres : 0f;
    }

    // The scene's actors of every level, active or not; the active level's are picked out each step.
    private void GatherActorsIfChanged()
    {
        if (!ActorCountsChanged())
            return;
        GatherVolumes(Engine.All<PickUpPoint>(), _pickUps);
        GatherVolumes(Engine.All<levelcomplete>(), _dropOffs);
        GatherVolumes(Engine.All<wringway>(), _wrongWays);
        _hazards.Clear();
        IReadOnlyList<levalfail> zones = Engine.All<levalfail>();
        for (int i = 0; i < zones.Count; i++)
        {
            if (!zones[i].IsDestroyed && zones[i].GetComponent<BoxCollider>() is { } box)
                AddHazard(new Hazard(box, FailureZoneClearanceMetres, null));
        }
        GatherTraffic();
    }

    private void GatherTraffic()
    {
        _traffic.Clear();
        IReadOnlyList<TrafficHit> cars = Engine.All<TrafficHit>();
        for (int i = 0; i < cars.Count; i++)
        {
            TrafficHit car = cars[i];
            if (car.IsDestroyed || car.GetComponent<BoxCollider>() is not { } box || car.GetComponent<BezierMover>() is not { } mover)
                continue;
            TrafficDriver? driver = car.GetComponent<TrafficDriver>();
            _traffic.Add(new TrafficCar(box, mover, driver));
            AddHazard(new Hazard(box, StandingCarClearanceMetres, mover, driver));
        }
    }

    private void AddHazard(Hazard hazard) => _hazards.Add(hazard);

    private bool ActorCountsChanged()
    {
        bool changed = false;
        changed |= CountChanged(0, Engine.All<PickUpPoint>().Count);
        changed |= CountChanged(1, Engine.All<levelcomplete>().Count);
        changed |= CountChanged(2, Engine.All<levalfail>().Count);
        changed |= CountChanged(3, Engine.All<TrafficHit>().Count);
        changed |= CountChanged(4, Engine.All<wringway>().Count);
        return changed;
    }

    private bool CountChanged(int kind, int count)
    {
        if (_actorCounts[kind] == count + 1)
            return false;
        // Stored one up, so that a fresh driver (all zeros) counts every kind as changed.
        _actorCounts[kind] = count + 1;
        return true;
    }

    private static void GatherVolumes<T>(IReadOnlyList<T> actors, List<BoxCollider> into) where T : Component
    {
        into.Clear();
        for (int i = 0; i < actors.Count; i++)
        {
            if (!actors[i].IsDestroyed && actors[i].GetComponent<BoxCollider>() is { } box)
                into.Add(box);
        }
    }

    /// <summary>
    /// The pick-up point until the passenger has boarded (its volume switches off then), then the drop-off point once
    /// it has come out.
    /// </summary>
    private AutopilotGoal ChooseGoal()
    {
        if (AnyLive(_pickUps))
            return AutopilotGoal.PickUp;
        return AnyLive(_dropOffs) ? AutopilotGoal.DropOff : AutopilotGoal.None;
    }

    private static bool AnyLive(List<BoxCollider> volumes)
    {
        for (int i = 0; i < volumes.Count; i++)
        {
            if (volumes[i].IsActiveAndEnabled)
                return true;
        }
        return false;
    }

    // A traffic car that does not move is something to go round, not to follow.
    private static bool IsStanding(BezierMover mover) => !mover.IsActiveAndEnabled || mover.CurrentSpeed < 0.1f;

    // A traffic car holding back (at a light, behind another, for the player's car) stands only for a while: it is
    // traffic to wait behind, not something to go round.
    private static bool IsQueued(TrafficDriver? driver) => driver is { IsActiveAndEnabled: true, Waiting: not TrafficWait.None };
}
