using System.Numerics;
using Jitter2.Dynamics;
using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<TouchingPair> _touching = new(64);
    private readonly List<TouchingPair> _touchingBefore = new(64);
    private readonly List<TouchingPair> _touchingNow = new(64);
    private readonly List<TouchingPair> _begun = new(16);

    /// <summary>
    /// Finds the pairs of bodies that touch after this step and keeps those that did not touch after the last one.
    /// Reading the contact lists after the step (rather than Jitter's begin events) keeps a pair that only had its
    /// contact points rebuilt, by a teleport or a wake-up, from counting as a new contact.
    /// </summary>
    /// <remarks>
    /// Only bodies Jitter has awake can have begun or ended a contact in the step, so only their contact lists are
    /// read; a pair of two bodies asleep since the last step touches as it did then and is carried over.
    /// </remarks>
    private void FindCollisionEvents()
    {
        _touching.Clear();
        _begun.Clear();
        for (int i = 0; i < _awakeAfterStep.Count; i++)
        {
            foreach (Arbiter arbiter in _awakeAfterStep[i].Jitter.Contacts)
            {
                if (arbiter.Body1.Tag is PhysicsBody first && arbiter.Body2.Tag is PhysicsBody second)
                    _touching.Add(new TouchingPair(PairKey(first, second), arbiter, first, second));
            }
        }
        for (int i = 0; i < _touchingBefore.Count; i++)
        {
            TouchingPair pair = _touchingBefore[i];
            if (!pair.First.IsRemoved && !pair.Second.IsRemoved && !pair.First.Jitter.IsActive && !pair.Second.Jitter.IsActive)
                _touching.Add(pair);
        }
        _touching.Sort(TouchingPairOrder.Instance);
        _touchingNow.Clear();
        int before = 0;
        for (int i = 0; i < _touching.Count; i++)
        {
            TouchingPair pair = _touching[i];
            if (_touchingNow.Count > 0 && _touchingNow[^1].Key == pair.Key)
                continue;
            _touchingNow.Add(pair);
            while (before < _touchingBefore.Count && _touchingBefore[before].Key < pair.Key)
                before++;
            if (before >= _touchingBefore.Count || _touchingBefore[before].Key != pair.Key)
                _begun.Add(pair);
        }
        _touchingBefore.Clear();
        _touchingBefore.AddRange(_touchingNow);
    }

    private void DeliverCollisionEvents()
    {
        for (int i = 0; i < _begun.Count; i++)
            DeliverBegun(_begun[i].Arbiter);
        _begun.Clear();
    }

    private void DeliverBegun(Arbiter arbiter)
    {
        var first = (PhysicsBody)arbiter.Body1.Tag!;
        var second = (PhysicsBody)arbiter.Body2.Tag!;
        ref ContactData data = ref arbiter.Handle.Data;
        _colliderByShape.TryGetValue(data.Key.Key1, out BoxCollider? colliderA);
        _colliderByShape.TryGetValue(data.Key.Key2, out BoxCollider? colliderB);
        if (colliderA is null || colliderB is null)
            return;
        if (colliderA.Body != first)
            (colliderA, colliderB) = (colliderB, colliderA);
        ref ContactData.Contact contact = ref data.Contact0;
        Vector3 normal = contact.Normal.ToNumerics();
        Vector3 point = arbiter.Body1.Position.ToNumerics() + contact.RelativePosition1.ToNumerics();
        float approach = MathF.Abs(Vector3.Dot(first.VelocityBeforeStep - second.VelocityBeforeStep, normal));
        // Jitter's normal points from the first body towards the second; each side is told the normal towards itself.
        Tell(first, colliderA, new Collision(second.Owner.GameObject, colliderB, point, -normal, approach));
        Tell(second, colliderB, new Collision(first.Owner.GameObject, colliderA, point, normal, approach));
    }

    /// <summary>Tells the object holding the body and, where the touching box sits on another object, that object too.</summary>
    private void Tell(PhysicsBody body, BoxCollider ownCollider, Collision collision)
    {
        GameObject owner = body.Owner.GameObject;
        if (!owner.IsDestroyed)
            _engine.DeliverCollision(owner, collision);
        GameObject colliderObject = ownCollider.GameObject;
        if (colliderObject != owner && !colliderObject.IsDestroyed)
            _engine.DeliverCollision(colliderObject, collision);
    }

    private static long PairKey(PhysicsBody a, PhysicsBody b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private readonly record struct TouchingPair(long Key, Arbiter Arbiter, PhysicsBody First, PhysicsBody Second);

    private sealed class TouchingPairOrder : IComparer<TouchingPair>
    {
        public static readonly TouchingPairOrder Instance = new();

        public int Compare(TouchingPair x, TouchingPair y) => x.Key.CompareTo(y.Key);
    }
}
