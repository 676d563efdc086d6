using Velmora.Play;
using System.Numerics;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Autopilot;

// The level's actors as the driver knows them, and the choice of where to go next.
public sealed partial class AutopilotDriver
{
    // A coin is worth this much more road than the straight way from the car to the drop-off.
    private const float CoinDetourMetres = 25f;

    // Keep this much further from a failure zone than from its edge, from traffic more, since it moves, and from a
    // wrong-way stretch less, since touching one costs nothing.
    private const float FailureZoneClearanceMetres = 2f;
    private const float TrafficClearanceMetres = 2.5f;
    private const float WrongWayClearanceMetres = 1.5f;

    private const int ActorKinds = 6;

    private readonly List<BoxCollider> _pickUps = new();
    private readonly List<BoxCollider> _coins = new();
    private readonly List<BoxCollider> _dropOffs = new();
    private readonly List<Hazard> _hazards = new();
    // Per hazard: the side the car passes it on while it is in the way (+1 right, -1 left), 0 while it is not.
    private readonly List<int> _dodgeSides = new();
    private readonly int[] _actorCounts = [-1, -1, -1, -1, -1, -1];

    /// <summary>Something to keep clear of: its box, how far to keep from it, and whether it is a wrong-way stretch.</summary>
    private readonly record struct Hazard(BoxCollider Box, float ClearanceMetres, bool IsWrongWay);

    // The scene's actors of every level, active or not; the active level's are picked out each step.
    private void GatherActorsIfChanged()
    {
        if (!ActorCountsChanged())
            return;
        GatherVolumes(Engine.All<passenegersitting>(), _pickUps);
        GatherVolumes(Engine.All<coinrotator>(), _coins);
        GatherVolumes(Engine.All<levelcomplete>(), _dropOffs);
        _hazards.Clear();
        _dodgeSides.Clear();
        GatherHazards(Engine.All<levalfail>(), FailureZoneClearanceMetres, isWrongWay: false);
        GatherHazards(Engine.All<TrafficHit>(), TrafficClearanceMetres, isWrongWay: false);
        GatherHazards(Engine.All<wringway>(), WrongWayClearanceMetres, isWrongWay: true);
    }

    private bool ActorCountsChanged()
    {
        bool changed = false;
        changed |= CountChanged(0, Engine.All<passenegersitting>().Count);
        changed |= CountChanged(1, Engine.All<coinrotator>().Count);
        changed |= CountChanged(2, Engine.All<levelcomplete>().Count);
        changed |= CountChanged(3, Engine.All<levalfail>().Count);
        changed |= CountChanged(4, Engine.All<TrafficHit>().Count);
        changed |= CountChanged(5, Engine.All<wringway>().Count);
        return changed;
    }

    private bool CountChanged(int kind, int count)
    {
        if (_actorCounts[kind] == count)
            return false;
        _actorCounts[kind] = count;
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

    private void GatherHazards<T>(IReadOnlyList<T> actors, float clearanceMetres, bool isWrongWay) where T : Component
    {
        for (int i = 0; i < actors.Count; i++)
        {
            T actor = actors[i];
            if (actor.IsDestroyed)
                continue;
            BoxCollider? box = actor.GetComponent<BoxCollider>() ?? actor.GameObject.GetComponentInChildren<BoxCollider>();
            if (box is not null)
            {
                _hazards.Add(new Hazard(box, clearanceMetres, isWrongWay));
                _dodgeSides.Add(0);
            }
        }
    }

    /// <summary>
    /// The pick-up point until the passenger has boarded (its volume switches off then), then the nearest coin still to
    /// be had that lies ahead and on the way, then the drop-off point. Sets <see cref="Goal"/>.
    /// </summary>
    private BoxCollider? ChooseTarget(Vector2 carAt, Vector2 heading)
    {
        if (NearestLive(_pickUps, carAt) is { } pickUp)
        {
            Goal = AutopilotGoal.PickUp;
            return pickUp;
        }
        BoxCollider? dropOff = NearestLive(_dropOffs, carAt);
        if (NearestCoinOnTheWay(carAt, heading, dropOff) is { } coin)
        {
            Goal = AutopilotGoal.Coin;
            return coin;
        }
        Goal = dropOff is null ? AutopilotGoal.None : AutopilotGoal.DropOff;
        return dropOff;
    }

    private static BoxCollider? NearestLive(List<BoxCollider> volumes, Vector2 carAt)
    {
        BoxCollider? nearest = null;
        float nearestSquared = float.MaxValue;
        for (int i = 0; i < volumes.Count; i++)
        {
            BoxCollider volume = volumes[i];
            if (!volume.IsActiveAndEnabled)
                continue;
            float squared = Vector2.DistanceSquared(carAt, CenterOf(volume));
            if (squared < nearestSquared)
            {
                nearest = volume;
                nearestSquared = squared;
            }
        }
        return nearest;
    }

    private BoxCollider? NearestCoinOnTheWay(Vector2 carAt, Vector2 heading, BoxCollider? dropOff)
    {
        BoxCollider? nearest = null;
        float nearestDistance = float.MaxValue;
        Vector2 end = dropOff is null ? carAt : CenterOf(dropOff);
        float direct = Vector2.Distance(carAt, end);
        for (int i = 0; i < _coins.Count; i++)
        {
            // A collected coin switches its volume off at once and its object once the car has left it.
            BoxCollider coin = _coins[i];
            if (!coin.IsActiveAndEnabled)
                continue;
            Vector2 at = CenterOf(coin);
            // A coin behind the car would cost a turn in the road; one that is only reachable the long way round is left.
            if (Vector2.Dot(at - carAt, heading) <= 0f)
                continue;
            float distance = Vector2.Distance(carAt, at);
            bool onTheWay = dropOff is null || distance + Vector2.Distance(at, end) - direct <= CoinDetourMetres;
            if (onTheWay && distance < nearestDistance)
            {
                nearest = coin;
                nearestDistance = distance;
            }
        }
        return nearest;
    }

    private static Vector2 CenterOf(BoxCollider volume) => AutopilotFootprint.Ground(volume.Transform.TransformPoint(volume.Center));
}
