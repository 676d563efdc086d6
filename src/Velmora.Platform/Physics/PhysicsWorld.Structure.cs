using Velmora.Platform.Core;

namespace Velmora.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Brings the Jitter world in line with the components that changed since the last call: bodies in and out,
    /// boxes onto the right body, shapes and mass rebuilt. Runs before each step, before a ray cast and after destroys.
    /// </summary>
    private void SyncStructure()
    {
        if (!_structureDirty)
            return;
        _structureDirty = false;
        // Bodies first, so that the boxes below find the body they belong to.
        for (int i = 0; i < _dirtyRigidBodies.Count; i++)
            SyncRigidBody(_dirtyRigidBodies[i]);
        _dirtyRigidBodies.Clear();
        // Index, don't enumerate: a body that came in appends the boxes under it.
        for (int i = 0; i < _dirtyColliders.Count; i++)
            SyncCollider(_dirtyColliders[i]);
        _dirtyColliders.Clear();
        // Index, don't enumerate: nothing below adds to the list, but it is the world's own.
        for (int i = 0; i < _reshapedBodies.Count; i++)
        {
            PhysicsBody body = _reshapedBodies[i];
            if (body.IsRemoved)
                continue;
            if (body.RigidBody is null && body.Colliders.Count == 0)
                RemoveStaticBody(body);
            else if (body.ShapesChanged)
                body.RebuildShapes(_makeShape, _shapeReplaced);
        }
        _reshapedBodies.Clear();
    }

    private PhysicsBody StaticBodyFor(Transform owner)
    {
        if (!_staticBodies.TryGetValue(owner, out PhysicsBody? body))
        {
            body = new PhysicsBody(this, _world, _nextBodyId++, owner, null, _bodyReshaped, _staticMoved);
            _staticBodies.Add(owner, body);
        }
        return body;
    }

    private void RemoveStaticBody(PhysicsBody body)
    {
        body.Remove();
        _staticBodies.Remove(body.Owner);
        if (body.InStepLoops)
        {
            _bodies.Remove(body);
            _movedStaticCount--;
        }
    }

    private void SyncRigidBody(RigidBody rigidBody)
    {
        rigidBody.NeedsSync = false;
        PhysicsBody? body = rigidBody.Body;
        if (rigidBody.IsLive && body is null)
        {
            body = new PhysicsBody(this, _world, _nextBodyId++, rigidBody.Transform, rigidBody, _bodyReshaped);
            rigidBody.Body = body;
            _bodies.Add(body);
            var (linear, angular) = rigidBody.TakeStoredVelocity();
            if (!rigidBody.IsKinematic && (linear != default || angular != default))
            {
                body.Velocity = linear;
                body.AngularVelocity = angular;
            }
            MarkCollidersBelow(rigidBody.Transform, rigidBody);
        }
        else if (!rigidBody.IsLive && body is not null)
        {
            for (int i = body.Colliders.Count - 1; i >= 0; i--)
            {
                BoxCollider collider = body.Colliders[i];
                body.RemoveCollider(collider, _colliderByShape);
                ColliderChanged(collider);
            }
            for (int i = body.Triggers.Count - 1; i >= 0; i--)
            {
                BoxCollider trigger = body.Triggers[i];
                trigger.Body = null;
                ColliderChanged(trigger);
            }
            body.Triggers.Clear();
            body.Remove();
            _bodies.Remove(body);
            rigidBody.Body = null;
        }
        else if (body is not null)
        {
            // Mass, centre of mass or inertia changed.
            body.MarkShapesChanged();
        }
    }

    /// <summary>Marks every live box on this object and below it for a new place, down to children with a rigid body of their own.</summary>
    private void MarkCollidersBelow(Transform transform, RigidBody owner)
    {
        var components = transform.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is RigidBody other && other != owner)
                return;
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider { IsLive: true } collider)
                ColliderChanged(collider);
        }
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            MarkCollidersBelow(children[i], owner);
    }

    private void SyncCollider(Collider collider)
    {
        collider.NeedsSync = false;
        if (collider is not BoxCollider box)
            throw new NotSupportedException($"{collider} is not a box; only box colliders take part in physics.");
        DetachSolid(box);
        DetachTrigger(box);
        if (!box.IsLive)
        {
            if (box.Overlaps is { Listed: false, Current.Count: > 0 } && !box.IsDestroyed && box.GameObject.ActiveInHierarchy)
                ListTrigger(box); // a disabled trigger still reports the exits of what is inside it
            return;
        }
        RigidBody? rigidBody = box.AttachedRigidBody;
        PhysicsBody? target = rigidBody is null ? null : rigidBody.IsLive ? rigidBody.Body : null;
        if (box.IsTrigger)
        {
            if (target is not null)
            {
                box.Body = target;
                target.Triggers.Add(box);
                target.ForgetClearOfTriggers();
                Queue(target);
            }
            box.Overlaps ??= new TriggerOverlaps();
            ListTrigger(box);
            return;
        }
        if (rigidBody is null)
            target = StaticBodyFor(box.Transform);
        target?.AddCollider(box);
    }

    private void DetachSolid(BoxCollider box)
    {
        if (box.Body is null || box.Shape is null && !box.Body.Colliders.Contains(box))
            return;
        box.Body.RemoveCollider(box, _colliderByShape);
    }

    private static void DetachTrigger(BoxCollider box)
    {
        if (box.Body is null)
            return;
        box.Body.Triggers.Remove(box);
        box.Body.ForgetClearOfTriggers();
        box.Body = null;
    }

    private void ListTrigger(BoxCollider box)
    {
        if (box.Overlaps!.Listed)
            return;
        box.Overlaps.Listed = true;
        _triggers.Add(box);
    }
}
