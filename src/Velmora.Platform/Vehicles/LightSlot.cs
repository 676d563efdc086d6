using Velmora.Platform.Rendering;

namespace Velmora.Platform.Vehicles;

/// <summary>A material slot of a renderer that shows a lamp: <paramref name="On"/> while lit, <paramref name="Off"/> otherwise.</summary>
/// <param name="Renderer">The renderer that draws the lamp.</param>
/// <param name="Slot">The lamp's material slot.</param>
/// <param name="On">The material while the lamp is lit (usually emissive).</param>
/// <param name="Off">The material while it is dark.</param>
public sealed record LightSlot(MeshRenderer Renderer, int Slot, Material On, Material Off);
