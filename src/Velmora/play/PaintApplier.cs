using Velmora.State;
using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Play;

/// <summary>
/// Dresses one material slot of the renderer on its own object in the paint chosen on the car selection screen, on
/// every frame, so a new choice shows on the next one.
/// </summary>
public abstract class PaintApplier : Component
{
    private const int PaintCount = 5;

    /// <summary>One material per paint index: 0 white, 1 red, 2 black, 3 blue, 4 yellow.</summary>
    public Material[] Tex = [];

    /// <summary>The working copy of the renderer's materials, overwritten on every application.</summary>
    public Material[] mats = [];

    /// <summary>The material slot this applier owns.</summary>
    protected abstract int Slot { get; }

    protected override void OnUpdate()
    {
        int selected = MenuChoices.Of(Engine).SelectedPaint;
        for (int paint = 0; paint < PaintCount; paint++)
        {
            if (selected == paint)
                Apply(paint);
        }
    }

    private void Apply(int paint)
    {
        MeshRenderer renderer = GameObject.RequireComponent<MeshRenderer>();
        // A copy of the renderer's materials, written back whole; a renderer with too few slots or a missing paint
        // fails here, every frame, and keeps the materials it has. The working copy is reused, so a frame allocates nothing.
        renderer.CopyMaterialsTo(ref mats);
        mats[Slot] = Tex[paint];
        renderer.SetMaterials(mats);
    }
}
