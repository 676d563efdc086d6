using Velmora.Platform.Physics;

namespace Velmora.Platform.Core;

public sealed partial class Engine
{
    /// <summary>
    /// Tells every live component of <paramref name="owner"/> that handles triggers about <paramref name="other"/>.
    /// Called by the physics world after a step; failures are logged per component.
    /// </summary>
    internal void DeliverTrigger(GameObject owner, TriggerPhase phase, Collider other)
    {
        var components = owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if ((component.Callbacks & CallbackSet.Trigger) == 0 || !component.IsLive)
                continue;
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: component.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: component.OnTriggerStay(other); break;
                    case TriggerPhase.Exit: component.OnTriggerExit(other); break;
                }
            }
            catch (Exception failure)
            {
                ReportFailure(component, phase == TriggerPhase.Enter ? "trigger enter" : phase == TriggerPhase.Stay ? "trigger stay" : "trigger exit", failure);
            }
        }
    }

    /// <summary>Tells every live component of <paramref name="owner"/> that handles collisions that a contact began.</summary>
    internal void DeliverCollision(GameObject owner, Collision collision)
    {
        var components = owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component component = components[i];
            if ((component.Callbacks & CallbackSet.Collision) == 0 || !component.IsLive)
                continue;
            try
            {
                component.OnCollisionEnter(collision);
            }
            catch (Exception failure)
            {
                ReportFailure(component, "collision enter", failure);
            }
        }
    }
}
