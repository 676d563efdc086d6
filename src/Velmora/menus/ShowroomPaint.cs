using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Menus;

/// <summary>
/// Carries the paint that the car selection screen puts on a body's slot 0 over to the body's other painted slots
/// (doors and nose), so that the car on show wears the paint all over, as the level's paint appliers will put it on.
/// </summary>
public sealed class ShowroomPaint : Component
{
    /// <summary>The slots that follow slot 0.</summary>
    public int[] FollowingSlots = [];

    protected override void OnUpdate()
    {
        if (GetComponent<MeshRenderer>() is not MeshRenderer renderer || renderer.MaterialCount == 0)
            return;
        Material paint = renderer.MaterialAt(0);
        for (int k = 0; k < FollowingSlots.Length; k++)
        {
            int slot = FollowingSlots[k];
            if (slot < renderer.MaterialCount && renderer.MaterialAt(slot) != paint)
                renderer.SetMaterial(slot, paint);
        }
    }
}
