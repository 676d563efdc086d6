using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<BoxCollider> _triggers = new(64);
    private readonly List<TriggerEvent> _triggerEvents = new(64);
    private readonly TriggerGrid _triggerGrid = new();
    private int _overlapMark;
    // Goes up whenever a volume is filed anew, moves, changes or leaves the grid: a collider that has not moved since a
    // look that found it inside no volume, in the same generation, is inside none still.
    private int _volumeGeneration;
    private int _candidatesGeneration = -1;
    // The bodies with a box inside a volume at the last look (and those found at this one), which the next look visits.
    private readonly List<PhysicsBody> _insideBefore = new(16);
    private readonly List<PhysicsBody> _insideNow = new(16);
    // The bodies the visits before the step left for the trigger pass to look at.
    private readonly List<PhysicsBody> _triggerCandidates = new(256);

    /// <summary>
    /// Compares each trigger volume's overlaps now with last step's: Enter for a newcomer, Stay for one still inside,
    /// Exit for one that left. Only colliders of live rigid bodies count; a collider that stopped taking part
    /// (its object deactivated, destroyed or disabled) drops out without an event. A disabled trigger reports no
    /// Enter or Stay, but what was inside still reports its Exit when it leaves.
    /// </summary>
    /// <remarks>
    /// Each body's boxes look only at the volumes filed in the grid cells they cover, so the cost grows with the
    /// bodies and what is near them, not with bodies times volumes; a box that was inside no volume and has not moved
    /// or changed since, while no volume moved or changed either, is not looked at again. Events come volume by volume
    /// in the trigger list's order, and within a volume in body order, then the exits.
    /// </remarks>
    private void FindTriggerEvents()
    {
        _triggerEvents.Clear();
        if (_triggers.Count == 0)
            return;
        FileTriggers();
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

    /// <summary>Brings the grid in line with the listed volumes: live ones filed where they stand now, others out.</summary>
    private void FileTriggers()
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            BoxCollider trigger = _triggers[i];
            trigger.Overlaps!.Next.Clear();
            TriggerOverlaps overlaps = trigger.Overlaps;
            if (TakesNoPart(trigger) || !trigger.IsLive)
            {
                if (overlaps.InGrid)
                    _volumeGeneration++;
                _triggerGrid.Remove(trigger);
                continue;
            }
            OrientedBox volume = trigger.WorldBox();
            if (!overlaps.InGrid || !overlaps.FiledBox.SamePlace(volume))
            {
                _volumeGeneration++;
                overlaps.FiledBox = volume;
            }
            _triggerGrid.Place(trigger, TriggerGrid.RangeOf(volume.Centre, volume.AlignedHalfExtents));
        }
    }

    private static bool TakesNoPart(BoxCollider trigger) =>
        trigger.IsDestroyed || !trigger.GameObject.ActiveInHierarchy || !trigger.IsTrigger;

    /// <summary>
    /// Offers the bodies that can have come into or gone out of a volume since the last step: those the step visited
    /// or Jitter had awake, and those inside a volume at the last look. After a volume moved or changed, every body.
    /// </summary>
    private void CollectCandidates()
    {
        if (_candidatesGeneration != _volumeGeneration)
        {
            _candidatesGeneration = _volumeGeneration;
            for (int i = 0; i < _bodies.Count; i++)
                OfferBody(_bodies[i]);
        }
        else
        {
            for (int i = 0; i < _triggerCandidates.Count; i++)
                OfferBody(_triggerCandidates[i]);
            for (int i = 0; i < _awakeAfterStep.Count; i++)
                OfferBody(_awakeAfterStep[i]);
            for (int i = 0; i < _insideBefore.Count; i++)
                OfferBody(_insideBefore[i]);
        }
        _triggerCandidates.Clear();
        _insideBefore.Clear();
        _insideBefore.AddRange(_insideNow);
        _insideNow.Clear();
    }

    /// <summary>
    /// Called by the visit of a kinematic body, while its transform was just read: a body still clear of every volume
    /// by the margin it was found clear of is left out of this step's trigger pass, any other is offered to it.
    /// </summary>
    internal void OfferToTriggersLater(PhysicsBody body, System.Numerics.Vector3 position)
    {
        if (body.StaysClearOfTriggers(position, _volumeGeneration))
        {
            body.ClearOfTriggersStep = _stepIndex;
            return;
        }
        _triggerCandidates.Add(body);
    }

    private void OfferBody(PhysicsBody body)
    {
        if (body.RigidBody is null || body.IsRemoved || body.TriggerStep == _stepIndex)
            return;
        body.TriggerStep = _stepIndex;
        // Found clear at its visit, and no volume has changed since (else every body is offered, this one too).
        if (body.ClearOfTriggersStep == _stepIndex && body.StaysClearOfTriggers(body.LastPosition, _volumeGeneration))
            return;
        bool inside = AddCandidates(body, body.Colliders) | AddCandidates(body, body.Triggers);
        if (inside)
            _insideNow.Add(body);
        if (!inside && AllClearOnOwner(body, body.Colliders) && AllClearOnOwner(body, body.Triggers))
            body.NoteClearOfTriggers(body.Owner.Position, body.Owner.LossyScale, _volumeGeneration);
        else
            body.ForgetClearOfTriggers();
    }

    /// <summary>Called by the visit of a dynamic body: the step moves it, so the trigger pass looks at it after.</summary>
    internal void OfferToTriggers(PhysicsBody body) => _triggerCandidates.Add(body);

    // Every box sits on the body's own object and was just found clear of every volume by the margin, where it stands.
    private bool AllClearOnOwner(PhysicsBody body, List<BoxCollider> colliders)
    {
        Transform owner = body.Owner;
        for (int i = 0; i < colliders.Count; i++)
        {
            BoxCollider collider = colliders[i];
            TriggerVisit last = collider.LastVisit;
            if (collider.Transform != owner || last.Inside || !last.ClearAround || last.Generation != _volumeGeneration
                || last.ShapeVersion != collider.ShapeVersion || last.PoseVersion != owner.PoseVersion)
                return false;
        }
        return true;
    }

    /// <summary>Offers the body's boxes to the volumes near them; true when any of them is inside one.</summary>
    private bool AddCandidates(PhysicsBody body, List<BoxCollider> colliders)
    {
        bool anyInside = false;
        bool oversized = _triggerGrid.Oversized.Count > 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            BoxCollider collider = colliders[i];
            Transform transform = collider.Transform;
            TriggerVisit last = collider.LastVisit;
            // Inside nothing at the last look, and nothing but the box's own position has changed since: inside nothing
            // still if it has not moved, or not as far as the clear margin found round it then. Such a box was a
            // candidate in no volume's sets, so it need not be marked as one for their exits either.
            if (!last.Inside && last.ShapeVersion == collider.ShapeVersion && last.Generation == _volumeGeneration
                && (last.PoseVersion == transform.PoseVersion || last.ClearAround && StaysClear(transform, in last)))
                continue;
            collider.CandidateStep = _stepIndex;
            bool inside = false;
            bool clearAround = false;
            // A box whose reach covers no cell with a volume in it is inside none: its oriented box is not worked out.
            if (oversized || _triggerGrid.AnyIn(collider.ReachCells()))
            {
                var candidate = new TriggerCandidate(collider, body, collider.WorldBox());
                inside = OfferToVolumes(in candidate);
            }
            else
            {
                clearAround = !_triggerGrid.AnyIn(collider.ReachCells(TriggerGrid.ClearMarginMetres));
            }
            // Read after the look, which brought the pose up to date: any move from here on counts.
            collider.LastVisit = new TriggerVisit(transform.PoseVersion, collider.ShapeVersion, _volumeGeneration, inside, clearAround,
                transform.Position, transform.LossyScale);
            anyInside |= inside;
        }
        return anyInside;
    }

    // Its reach, a square about its position, has stayed inside the square the clear margin was found in.
    private static bool StaysClear(Transform transform, in TriggerVisit last)
    {
        System.Numerics.Vector3 offset = transform.Position - last.At;
        return MathF.Abs(offset.X) <= TriggerGrid.ClearMarginMetres && MathF.Abs(offset.Z) <= TriggerGrid.ClearMarginMetres
            && transform.LossyScale == last.Scale;
    }

    /// <summary>Adds the candidate to the next set of every live volume it overlaps, looking only in its cells; true when it is in any.</summary>
    private bool OfferToVolumes(in TriggerCandidate candidate)
    {
        bool inside = false;
        CellRange range = TriggerGrid.RangeOf(candidate.Box.Centre, candidate.Box.AlignedHalfExtents);
        for (int x = range.MinX; x <= range.MaxX; x++)
        {
            for (int z = range.MinZ; z <= range.MaxZ; z++)
            {
                List<BoxCollider>? cell = _triggerGrid.At(x, z);
                if (cell is null)
                    continue;
                for (int i = 0; i < cell.Count; i++)
                {
                    CellRange cells = cell[i].Overlaps!.Cells;
                    // A pair whose footprints share several cells is tested in the first of them only; a volume of
                    // another cell that shares the bucket fails the last two tests.
                    if (x == Math.Max(range.MinX, cells.MinX) && z == Math.Max(range.MinZ, cells.MinZ) && x <= cells.MaxX && z <= cells.MaxZ)
                        inside |= OfferTo(cell[i], in candidate);
                }
            }
        }
        List<BoxCollider> oversized = _triggerGrid.Oversized;
        for (int i = 0; i < oversized.Count; i++)
            inside |= OfferTo(oversized[i], in candidate);
        return inside;
    }

    private static bool OfferTo(BoxCollider trigger, in TriggerCandidate candidate)
    {
        // A volume riding on a body does not report that body's own boxes.
        if (candidate.Collider == trigger || candidate.Body == trigger.Body)
            return false;
        if (!trigger.WorldBox().Overlaps(candidate.Box))
            return false;
        trigger.Overlaps!.Next.Add(candidate.Collider);
        return true;
    }

    /// <summary>Queues one volume's events and swaps its sets; false when it can leave the trigger list.</summary>
    private bool UpdateTrigger(BoxCollider trigger)
    {
        TriggerOverlaps overlaps = trigger.Overlaps!;
        List<Collider> current = overlaps.Current;
        List<Collider> next = overlaps.Next;
        if (TakesNoPart(trigger))
        {
            // Colliders of inactive objects report nothing.
            current.Clear();
            next.Clear();
            return false;
        }
        bool live = trigger.IsLive;
        int wasInside = MarkAll(current);
        if (live)
        {
            for (int i = 0; i < next.Count; i++)
            {
                TriggerPhase phase = next[i].OverlapMark == wasInside ? TriggerPhase.Stay : TriggerPhase.Enter;
                _triggerEvents.Add(new TriggerEvent(trigger, phase, next[i]));
            }
        }
        else
        {
            KeepStillInside(trigger.WorldBox(), current, next);
        }
        int isInside = MarkAll(next);
        for (int i = 0; i < current.Count; i++)
        {
            Collider other = current[i];
            if (other.OverlapMark != isInside && other.CandidateStep == _stepIndex)
                _triggerEvents.Add(new TriggerEvent(trigger, TriggerPhase.Exit, other));
        }
        overlaps.Swap();
        return live || overlaps.Current.Count > 0;
    }

    /// <summary>Gives every collider of the set a fresh mark and returns it; the marks last until the next call.</summary>
    private int MarkAll(List<Collider> colliders)
    {
        int mark = ++_overlapMark;
        for (int i = 0; i < colliders.Count; i++)
            colliders[i].OverlapMark = mark;
        return mark;
    }

    private void KeepStillInside(in OrientedBox volume, List<Collider> current, List<Collider> next)
    {
        for (int i = 0; i < current.Count; i++)
        {
            Collider other = current[i];
            // Only boxes take part, and a candidate's box was worked out for this step already.
            if (other.CandidateStep == _stepIndex && volume.Overlaps(((BoxCollider)other).WorldBox()))
            {
                next.Add(other);
                // Still inside this volume, if in no live one: it must be looked at again next step.
                other.LastVisit = other.LastVisit with { Inside = true };
                if (other.Body is { } body && body.TriggerStep == _stepIndex)
                {
                    body.ForgetClearOfTriggers();
                    _insideBefore.Add(body);
                }
            }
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
