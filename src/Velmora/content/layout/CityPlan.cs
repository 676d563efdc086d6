namespace Velmora.Content.Layout;

/// <summary>
/// The city as the game builds it: the layout read and checked, its street graph, and each level planned over it.
/// Loading stops at the first fault with a <see cref="LayoutException"/>. Immutable.
/// </summary>
public sealed class CityPlan
{
    private static readonly Lazy<CityPlan> ShippedOnce = new(() => Load(ShippedPath));

    private CityPlan(CityLayout layout, StreetGraph graph, IReadOnlyList<LevelPlan> levels)
    {
        Layout = layout;
        Graph = graph;
        Levels = levels;
    }

    /// <summary>The layout file that ships with the game.</summary>
    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "content", "downtown.toml");

    /// <summary>The shipped city, loaded on first use.</summary>
    public static CityPlan Shipped => ShippedOnce.Value;

    /// <summary>The layout as read.</summary>
    public CityLayout Layout { get; }

    /// <summary>The street graph.</summary>
    public StreetGraph Graph { get; }

    /// <summary>Levels 1 to 20, in order.</summary>
    public IReadOnlyList<LevelPlan> Levels { get; }

    /// <summary>The plan of level <paramref name="level"/> (1 to 20).</summary>
    public LevelPlan Level(int level) => Levels[level - 1];

    /// <summary>Reads, checks and plans the layout file at <paramref name="path"/>.</summary>
    public static CityPlan Load(string path) => From(LayoutReader.ReadFile(path));

    /// <summary>Reads, checks and plans layout <paramref name="text"/>, named <paramref name="path"/> in messages.</summary>
    public static CityPlan Read(string text, string path) => From(LayoutReader.Read(text, path));

    private static CityPlan From(CityLayout layout)
    {
        StreetGraph graph = LayoutChecks.Check(layout);
        var levels = layout.Levels.Select(level => LevelPlanner.Plan(graph, level, layout.SourcePath)).ToList();
        return new CityPlan(layout, graph, levels);
    }
}
