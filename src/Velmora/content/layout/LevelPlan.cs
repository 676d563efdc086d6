using System.Numerics;

namespace Velmora.Content.Layout;

/// <summary>
/// One level worked out over the street graph: its places, the routes between them, where its coins lie, which
/// streets its road works close, where its wrong-way zones are and the paths of its traffic. Immutable.
/// </summary>
/// <param name="Layout">The level as the file gives it.</param>
/// <param name="Start">Where the car starts, facing along the way.</param>
/// <param name="PickUp">Where the car stops for the passenger.</param>
/// <param name="DropOff">Where the passenger leaves.</param>
/// <param name="RouteToPickUp">The shortest legal route from the start to the pick-up.</param>
/// <param name="RouteToDropOff">The shortest legal route from the pick-up to the drop-off.</param>
/// <param name="PathToDropOff">The kerb-lane line of <paramref name="RouteToDropOff"/>, on which the coins lie.</param>
/// <param name="Coins">The coins, each on the kerb lane of the route to the drop-off and facing along it.</param>
/// <param name="ClosedSegments">The segments that the road works close, in both directions.</param>
/// <param name="WrongWays">The one-way stretches next to the route that lead against their direction from it.</param>
/// <param name="Traffic">The traffic paths, one per loop.</param>
public sealed record LevelPlan(
    LevelLayout Layout,
    StreetPosition Start,
    StreetPosition PickUp,
    StreetPosition DropOff,
    IReadOnlyList<DirectedStreet> RouteToPickUp,
    IReadOnlyList<DirectedStreet> RouteToDropOff,
    IReadOnlyList<Vector2> PathToDropOff,
    IReadOnlyList<GroundMark> Coins,
    IReadOnlySet<int> ClosedSegments,
    IReadOnlyList<WrongWayStretch> WrongWays,
    IReadOnlyList<TrafficPath> Traffic)
{
    /// <summary>The level's number, 1 to 20.</summary>
    public int Number => Layout.Number;

    /// <summary>Metres of the route from the start through the pick-up to the drop-off.</summary>
    public float RouteMetres { get; init; }
}

/// <summary>A ground point and the unit ground direction something there faces.</summary>
public readonly record struct GroundMark(Vector2 Position, Vector2 Facing);

/// <summary>
/// A stretch of a one-way segment, from <paramref name="FromAlong"/> to <paramref name="ToAlong"/> metres along its legal
/// way <paramref name="Legal"/>, which a car from the route would enter against the street's direction.
/// </summary>
public sealed record WrongWayStretch(DirectedStreet Legal, float FromAlong, float ToAlong);

/// <summary>
/// A closed traffic path: ground <paramref name="Waypoints"/> along the centre of the inner lanes in travel order, for
/// <paramref name="Cars"/> cars spread evenly round it at <paramref name="Speed"/> metres a second.
/// </summary>
public sealed record TrafficPath(IReadOnlyList<Vector2> Waypoints, int Cars, float Speed);
