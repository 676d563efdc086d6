namespace Velmora.Content.Layout;

/// <summary>
/// The city and its 20 levels as the layout file gives them, checked for consistency: every name it refers to exists,
/// every place lies on a street, every level's targets are reachable. Immutable.
/// </summary>
/// <param name="SourcePath">The file it was read from, for messages.</param>
/// <param name="City">City-wide measures.</param>
/// <param name="Intersections">The street graph's nodes.</param>
/// <param name="Streets">The street graph's edges, each a run through two or more intersections.</param>
/// <param name="Blocks">What fills the cells between the streets.</param>
/// <param name="Levels">Levels 1 to 20, in order.</param>
public sealed record CityLayout(
    string SourcePath,
    CityMeasures City,
    IReadOnlyList<IntersectionLayout> Intersections,
    IReadOnlyList<StreetLayout> Streets,
    IReadOnlyList<BlockLayout> Blocks,
    IReadOnlyList<LevelLayout> Levels)
{
    /// <summary>The layout of level <paramref name="level"/> (1 to 20).</summary>
    public LevelLayout Level(int level) => Levels[level - 1];

    /// <summary>A hash of the file's text (<see cref="LayoutReader.FingerprintOf"/>), which a replay carries.</summary>
    public ulong Fingerprint { get; init; }
}

/// <summary>City-wide measures in metres.</summary>
/// <param name="LaneWidth">Width of one lane.</param>
/// <param name="SidewalkWidth">Width of the sidewalk between the kerb and the building line.</param>
/// <param name="Seed">Seed of the city's varied details (building heights within a block's range, colours, trees).</param>
public sealed record CityMeasures(float LaneWidth, float SidewalkWidth, int Seed);

/// <summary>A node of the street graph: a named crossing at ground position (x, z).</summary>
public sealed record IntersectionLayout(string Name, float X, float Z, int Line);

/// <summary>
/// A named street through <paramref name="Through"/>, two or more intersections in order. A one-way street is
/// driven only in that order; <paramref name="Lanes"/> counts the lanes of each direction.
/// </summary>
public sealed record StreetLayout(string Name, IReadOnlyList<string> Through, bool OneWay, int Lanes, int Line);

/// <summary>What a block holds.</summary>
public enum BlockKind
{
    /// <summary>Buildings on lots of varied footprint, height and colour, with lit windows.</summary>
    Buildings,

    /// <summary>Grass, paths and trees.</summary>
    Park,

    /// <summary>A paved square with a landmark or a fountain.</summary>
    Plaza,

    /// <summary>The river's edge: water below a quay, crossed by the streets as bridges.</summary>
    River,

    /// <summary>A building site behind fences, with cranes and heaps.</summary>
    Construction,
}

/// <summary>
/// The cell between the streets with opposite corners <paramref name="CornerA"/> and <paramref name="CornerB"/>, and
/// what fills it. <paramref name="MinHeight"/> and <paramref name="MaxHeight"/> bound its buildings' heights;
/// <paramref name="Landmark"/> names a landmark that stands in it, if any.
/// </summary>
public sealed record BlockLayout(string CornerA, string CornerB, BlockKind Kind, float MinHeight, float MaxHeight, string? Landmark, int Line)
{
    /// <summary>The landmarks the city knows how to build.</summary>
    public static IReadOnlyList<string> LandmarkNames { get; } = ["station", "glass tower", "clock tower", "fountain"];
}

/// <summary>
/// A place on the street from intersection <paramref name="From"/> to its neighbour <paramref name="To"/>, the fraction
/// <paramref name="At"/> of the way along it, facing from <paramref name="From"/> to <paramref name="To"/>.
/// </summary>
public sealed record StreetPlace(string From, string To, float At, int Line);

/// <summary>The street from <paramref name="From"/> to its neighbour <paramref name="To"/>, in both directions.</summary>
public sealed record StreetStretch(string From, string To, int Line);

/// <summary>
/// <paramref name="Cars"/> traffic cars at <paramref name="Speed"/> metres a second round the closed loop
/// <paramref name="Loop"/>: intersections in travel order, the last joining the first again.
/// </summary>
public sealed record TrafficLoop(IReadOnlyList<string> Loop, int Cars, float Speed, int Line);

/// <summary>
/// One level: where the car starts, where the passenger waits and where they leave, how many coins lie on the way
/// between, which streets are closed by road works (the failure zones) and the traffic. Wrong-way zones and the route
/// come from the street graph.
/// </summary>
/// <param name="Dusk">The level plays at dusk, with lit windows and street lights.</param>
/// <param name="ParSeconds">Game seconds from the start to the completion within which the level earns two stars.</param>
public sealed record LevelLayout(
    int Number,
    StreetPlace Start,
    StreetPlace PickUp,
    StreetPlace DropOff,
    int Coins,
    IReadOnlyList<StreetStretch> RoadWorks,
    IReadOnlyList<TrafficLoop> Traffic,
    bool Dusk,
    float ParSeconds,
    int Line);
