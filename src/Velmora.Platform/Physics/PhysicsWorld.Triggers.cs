using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<BoxCollider> _triggers = new(64);
    private readonly List<TriggerCandidate> _candidates = new(64);
    private readonly List<TriggerEvent> _triggerEvents = new(64);

    /// <summary>
    /// Compares each trigger volume's overlaps now with last step's: Enter for a newcomer, Stay for one still inside,
    /// Exit for one that left. Only colliders of live rigid bodies count; a collider that stopped taking part
    /// (its object deactivated, destroyed or disabled) drops out without an event. A disabled trigger reports no
    /// Enter or Stay, but what was inside still reports its Exit when it leaves.
    /// </summary>
    private void FindTriggerEvents()
    {
        _triggerEvents.Clear();
        if (_triggers.Count == 0)
            return;
        CollectCandidates();
        int write = 0;
        for (int i = 0; i < _triggers.Count; i++)
        {
            BoxCollider trigger = _triggers[i];
            if (UpdateTrigger(trigger))
                _triggers[write++] = trigger;
            else
                trigger.Overlaps!.Listed = false;
        }
        _triggers.RemoveRange(write, _triggers.Count - write);
    }

    private void CollectCandidates()
    {
        _candidates.Clear();
        for (int i = 0; i < _bodies.Count; i++)
        {
            PhysicsBody body = _bodies[i];
            if (body.RigidBody is null)
                continue;
            AddCandidates(body, body.Colliders);
            AddCandidates(body, body.Triggers);
        }
    }

    private void AddCandidates(PhysicsBody body, List<BoxCollider> colliders)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            BoxCollider collider = colliders[i];
            collider.CandidateStep = _stepIndex;
            collider.CandidateIndex = _candidates.Count;
            _candidates.Add(new TriggerCandidate(collider, body, collider.WorldBox()));
        }
    }

    /// <summary>Updates one volume's overlap set and queues its events; false when it can leave the trigger list.</summary>
    private bool UpdateTrigger(BoxCollider trigger)
    {
        TriggerOverlaps overlaps = trigger.Overlaps!;
        List<Collider> current = overlaps.Current;
        List<Collider> next = overlaps.Next;
        next.Clear();
        if (trigger.IsDestroyed || !trigger.GameObject.ActiveInHierarchy || !trigger.IsTrigger)
        {
            // Colliders of inactive objects report nothing.
            current.Clear();
            return false;
        }
        OrientedBox volume = trigger.WorldBox();
        bool live = trigger.IsLive;
        if (live)
            AddInsideNow(trigger, volume, current, next);
        else
            KeepStillInside(volume, current, next);
        for (int i = 0; i < current.Count; i++)
        {
            Collider other = current[i];
            if (!next.Contains(other) && other.CandidateStep == _stepIndex)
                _triggerEvents.Add(new TriggerEvent(trigger, TriggerPhase.Exit, other));
        }
        overlaps.Swap();
        return live || overlaps.Current.Count > 0;
    }

    private void AddInsideNow(BoxCollider trigger, in OrientedBox volume, List<Collider> current, List<Collider> next)
    {
        for (int c = 0; c < _candidates.Count; c++)
        {
            TriggerCandidate candidate = _candidates[c];
            // A volume riding on a body does not report that body's own boxes.
            if (candidate.Collider == trigger || candidate.Body == trigger.Body)
                continue;
            if (!volume.Overlaps(candidate.Box))
                continue;
            next.Add(candidate.Collider);
            TriggerPhase phase = current.Contains(candidate.Collider) ? TriggerPhase.Stay : TriggerPhase.Enter;
            _triggerEvents.Add(new TriggerEvent(trigger, phase, candidate.Collider));
        }
    }

    private void KeepStillInside(in OrientedBox volume, List<Collider> current, List<Collider> next)
    {
        for (int i = 0; i < current.Count; i++)
        {
            Collider other = current[i];
            if (other.CandidateStep == _stepIndex && volume.Overlaps(_candidates[other.CandidateIndex].Box))
                next.Add(other);
        }
    }

    private void DeliverTriggerEvents()
    {
        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            TriggerEvent e = _triggerEvents[i];
            if (!e.Trigger.IsDestroyed)
                _engine.DeliverTrigger(e.Trigger.GameObject, e.Phase, e.Other);
        }
        _triggerEvents.Clear();
    }

    private readonly record struct TriggerCandidate(BoxCollider Collider, PhysicsBody Body, OrientedBox Box);

    private readonly record struct TriggerEvent(BoxCollider Trigger, TriggerPhase Phase, Collider Other);
}
