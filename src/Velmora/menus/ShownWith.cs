using Velmora.Platform.Core;

namespace Velmora.Menus;

/// <summary>Shows the widgets under its object only while another object is active (a car's name beside the car).</summary>
public sealed class ShownWith : Component
{
    /// <summary>The object whose active state this one follows.</summary>
    public GameObject? Target;

    /// <summary>The child that is shown or hidden.</summary>
    public GameObject? Shown;

    protected override void OnUpdate()
    {
        if (Target is null || Shown is null)
            return;
        bool active = Target.ActiveInHierarchy;
        if (Shown.ActiveSelf != active)
            Shown.SetActive(active);
    }
}
