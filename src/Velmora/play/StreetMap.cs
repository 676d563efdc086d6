using Velmora.Content.Layout;
using Velmora.Platform.Core;

namespace Velmora.Play;

/// <summary>
/// The city's street graph and the plan of the level being played, for whatever in the level scene needs to find its
/// way: the route guide, the minimap and the built-in driver.
/// </summary>
/// <remarks>Set by the scene builder before the first frame; the plans are immutable, so readers may keep them.</remarks>
public sealed class StreetMap : Component
{
    /// <summary>The city and all its levels.</summary>
    public CityPlan? city;

    /// <summary>The level the scene was built for.</summary>
    public LevelPlan? level;

    /// <summary>The city; throws if the builder did not set it.</summary>
    public CityPlan City => Required(city);

    /// <summary>The level being played; throws if the builder did not set it.</summary>
    public LevelPlan Level => Required(level);

    /// <summary>The scene's one street map, or null in a scene without a city.</summary>
    public static StreetMap? In(Engine engine)
    {
        IReadOnlyList<StreetMap> maps = engine.All<StreetMap>();
        return maps.Count > 0 ? maps[0] : null;
    }
}
