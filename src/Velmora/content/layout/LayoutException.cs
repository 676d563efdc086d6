namespace Velmora.Content.Layout;

/// <summary>
/// A fault in a layout file: what is wrong, and where: the file, the line, the level (when inside one) and the field.
/// </summary>
public sealed class LayoutException(string path, int line, int? level, string field, string problem)
    : Exception(Describe(path, line, level, field, problem))
{
    /// <summary>The layout file.</summary>
    public string FilePath { get; } = path;

    /// <summary>The line of the file, counted from 1; 0 when the fault is the file as a whole.</summary>
    public int FileLine { get; } = line;

    /// <summary>The level the fault is in, or null outside the levels.</summary>
    public int? Level { get; } = level;

    /// <summary>The field at fault, as the file names it (a dotted path such as "levels.pickup.to").</summary>
    public string Field { get; } = field;

    /// <summary>What is wrong, in a sentence.</summary>
    public string Problem { get; } = problem;

    private static string Describe(string path, int line, int? level, string field, string problem)
    {
        string where = line > 0 ? $"{path}:{line}" : path;
        string inLevel = level is int n ? $"level {n}, " : "";
        return $"{where}: {inLevel}field '{field}': {problem}";
    }
}
