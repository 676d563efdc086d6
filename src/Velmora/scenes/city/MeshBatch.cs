using Velmora.Platform.Core;
using Velmora.Platform.Rendering;

namespace Velmora.Scenes.City;

/// <summary>
/// The static geometry of one part of the city (a block, the streets, the river), gathered per material and turned
/// into one renderer per material used, so that a city frame costs a draw call per part and material, not per shape.
/// </summary>
/// <remarks>
/// A part that lies flat on the ground (<paramref name="castsShadows"/> false: the land, the streets) casts no shadow,
/// nor does any flat material (asphalt, grass, water) of another part: it would only fill the shadow map. A part of
/// small things (<paramref name="isDetail"/>: benches, trees, street lights) is detail that a cheaper picture leaves
/// out with distance; a part's own detail goes into <see cref="Detail"/>, flushed with it. A part that spreads over
/// the whole city (<paramref name="tileMetres"/> above 0: the streets, their lights, the river, the city's edge) is cut
/// into square tiles of that side, a renderer each, so that what is behind the camera or beyond the view's reach is
/// left out rather than drawn with the rest.
/// </remarks>
internal sealed class MeshBatch(string name, bool castsShadows = true, bool isDetail = false, float tileMetres = 0f)
{
    private readonly MeshBuilder?[] _builders = new MeshBuilder?[Enum.GetValues<CityMaterial>().Length];
    private MeshBatch? _detail;

    public string Name { get; } = name;

    /// <summary>
    /// The part's small things, kept apart so that they can be left out with distance (made on first use); those of a
    /// tiled part are cut into tiles of the same side.
    /// </summary>
    public MeshBatch Detail => _detail ??= new MeshBatch(Name + " detail", castsShadows, isDetail: true, tileMetres);

    /// <summary>The builder collecting <paramref name="material"/>'s shapes, made on first use.</summary>
    public MeshBuilder this[CityMaterial material] =>
        _builders[(int)material] ??= new MeshBuilder { UvMetresPerTile = CityMaterials.MetresPerTile(material) };

    /// <summary>
    /// Makes one object with one renderer for each material that got shapes, under <paramref name="parent"/>, and
    /// returns the part's object.
    /// </summary>
    public GameObject Flush(Engine engine, Transform parent, CityMaterials materials)
    {
        GameObject part = engine.CreateObject(Name, parent);
        for (int i = 0; i < _builders.Length; i++)
        {
            if (_builders[i] is not { VertexCount: > 0 } builder)
                continue;
            var material = (CityMaterial)i;
            Mesh whole = builder.Build($"{Name} {material}");
            IReadOnlyList<Mesh> meshes = tileMetres > 0f ? MeshTiles.Split(whole, tileMetres) : [whole];
            foreach (Mesh mesh in meshes)
            {
                MeshRenderer renderer = engine.CreateObject(mesh.Name, part.Transform).AddComponent<MeshRenderer>();
                renderer.Mesh = mesh;
                renderer.Material = materials[material];
                renderer.CastsShadows = castsShadows && material is not (CityMaterial.Asphalt or CityMaterial.Grass or CityMaterial.Water);
                renderer.IsDetail = isDetail;
                MarkStatic(renderer);
            }
        }
        _detail?.Flush(engine, part.Transform, materials);
        return part;
    }

    /// <summary>
    /// The one place where the city's merged renderers are told they never move, so that the renderer keeps them in
    /// its static index and their world matrices once.
    /// </summary>
    internal static void MarkStatic(MeshRenderer renderer) => renderer.IsStatic = true;
}
