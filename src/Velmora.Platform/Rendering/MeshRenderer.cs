using Velmora.Platform.Core;

namespace Velmora.Platform.Rendering;

/// <summary>Draws a mesh at its object's transform, each sub-mesh with the material of its slot.</summary>
/// <remarks>
/// Drawn while the component is enabled and its object active. The materials are held in an array of the renderer's
/// own: <see cref="Materials"/> hands out a copy and replaces the whole array when set, so changing a returned array
/// changes nothing until it is set back. A slot past the end of the array draws with slot 0's material (or
/// <see cref="Material.Default"/> when there is none). Main thread only.
/// </remarks>
public sealed class MeshRenderer : Component
{
    private Material[] _materials = [];

    /// <summary>The mesh to draw; null draws nothing.</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>
    /// True for geometry that never moves (buildings, roads, merged city blocks). Set it, with the mesh, before the
    /// first frame that draws the renderer: the window then files the renderer once in a spatial index by its world
    /// box of that moment, so culling a city does not visit every building. Moving a static renderer afterwards is not
    /// seen; switching its object on and off is. False by default.
    /// </summary>
    public bool IsStatic { get; set; }

    /// <summary>
    /// True for a renderer that moves without its picture changing: a round platform turning about its own upright
    /// axis. A still view (<see cref="Camera.StillBackdrop"/>) draws it into its backdrop with what stands still, and
    /// each frame again only where the things that move shade it. False by default.
    /// </summary>
    public bool TurnsInPlace { get; set; }

    /// <summary>Whether the mesh casts a shadow from the sun (true by default; ground and markings can turn it off).</summary>
    public bool CastsShadows { get; set; } = true;

    /// <summary>
    /// Detail that a cheaper picture may leave out with distance (street furniture, trees): a view with a detail
    /// distance drops it beyond that. False by default.
    /// </summary>
    public bool IsDetail { get; set; }

    /// <summary>A copy of the materials, one per slot; setting it replaces them all with a copy of the given array.</summary>
    public Material[] Materials
    {
        get => (Material[])_materials.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _materials = (Material[])value.Clone();
        }
    }

    /// <summary>
    /// Copies the materials into <paramref name="buffer"/>, making it a new array only when its length differs: the
    /// same copy as <see cref="Materials"/> without allocating every frame.
    /// </summary>
    public void CopyMaterialsTo(ref Material[] buffer)
    {
        if (buffer.Length != _materials.Length)
            buffer = new Material[_materials.Length];
        Array.Copy(_materials, buffer, _materials.Length);
    }

    /// <summary>
    /// Replaces all the materials with those of <paramref name="materials"/>, as setting <see cref="Materials"/> does;
    /// the renderer's own array is reused when the count is unchanged, so this allocates nothing then.
    /// </summary>
    public void SetMaterials(ReadOnlySpan<Material> materials)
    {
        if (materials.Length != _materials.Length)
            _materials = new Material[materials.Length];
        materials.CopyTo(_materials);
    }

    /// <summary>Puts <paramref name="material"/> into one slot and leaves the others; allocates nothing.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The renderer has no such slot.</exception>
    public void SetMaterial(int slot, Material material)
    {
        if ((uint)slot >= (uint)_materials.Length)
            throw new ArgumentOutOfRangeException(nameof(slot), slot, $"'{GameObject.Name}' has {_materials.Length} material slots.");
        _materials[slot] = material;
    }

    /// <summary>The material of slot 0; setting it makes it the only material.</summary>
    public Material Material
    {
        get => MaterialAt(0);
        set => _materials = [value];
    }

    /// <summary>Number of materials held.</summary>
    public int MaterialCount => _materials.Length;

    /// <summary>The material that draws sub-mesh <paramref name="slot"/>. Allocates nothing; for the drawing loop.</summary>
    public Material MaterialAt(int slot)
    {
        Material[] materials = _materials;
        if ((uint)slot < (uint)materials.Length && materials[slot] is { } own)
            return own;
        return materials.Length > 0 && materials[0] is { } first ? first : Material.Default;
    }
}
