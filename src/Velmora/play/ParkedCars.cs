using Velmora.Content.Layout;
using Velmora.Platform.Core;

namespace Velmora.Play;

/// <summary>
/// The cars parked along the kerbs of a level: where each stands. They are still scenery with a static collider each, so
/// driving into one is a knock like a kerb's, never a traffic collision.
/// </summary>
/// <remarks>Set by the scene before the first frame; does nothing per frame.</remarks>
public sealed class ParkedCars : Component
{
    /// <summary>Where the parked cars stand.</summary>
    public IReadOnlyList<ParkingSpot> spots = [];

    /// <summary>Number of parked cars.</summary>
    public int Count => spots.Count;

    /// <summary>The scene's parked cars, or null in a scene without any.</summary>
    public static ParkedCars? In(Engine engine)
    {
        IReadOnlyList<ParkedCars> all = engine.All<ParkedCars>();
        return all.Count > 0 ? all[0] : null;
    }
}
