/*
 * Turns the physics callbacks on its object into text lines that tests compare in order, and keeps
 * the Collision objects for their details.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Physics;

namespace Velmora.Tests.Platform.Physics;

/// <summary>Keeps every trigger and collision event its object receives, as "Enter:name" lines.</summary>
internal sealed class EventRecorder : Component
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// Grows only with "Hit:" lines, so its indexes differ from those of Events once triggers are
    /// recorded. Clearing one list leaves the other as it was.
    /// </summary>
    public List<Collision> Collisions { get; } = new();

    public int Count(string line) => Events.Count(e => e == line);

    public BoxCollider Box => GameObject.RequireComponent<BoxCollider>();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("Enter:" + other.GameObject.Name);

    protected internal override void OnTriggerStay(Collider other) => Events.Add("Stay:" + other.GameObject.Name);

    protected internal override void OnTriggerExit(Collider other) => Events.Add("Exit:" + other.GameObject.Name);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        // Names the other party, which is the body's object even if a child holds the collider;
        // the trigger lines name the collider's own object.
        Events.Add("Hit:" + collision.Other.Name);
    }
}
