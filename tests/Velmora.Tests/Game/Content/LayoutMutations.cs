using System.Text.RegularExpressions;

namespace Velmora.Tests.Game.Content;

/// <summary>One seeded change to a layout file's text, as a careless or hostile level designer might make it.</summary>
/// <param name="Description">What was changed, to name in a failing test.</param>
/// <param name="Text">The changed text.</param>
/// <param name="Level">The level whose lines were changed, or null for the city's.</param>
/// <param name="Kind">The sort of change.</param>
internal sealed record LayoutMutation(string Description, string Text, int? Level, MutationKind Kind);

/// <summary>The sorts of change <see cref="LayoutMutations"/> makes.</summary>
public enum MutationKind
{
    /// <summary>A number replaced by another, from the ordinary to the absurd (0, -1, 1e308, nan, inf).</summary>
    Number,

    /// <summary>A quoted name or word replaced by another intersection's name, a block kind, a landmark or nonsense.</summary>
    Word,

    /// <summary>A line deleted.</summary>
    DeletedLine,

    /// <summary>A line written twice.</summary>
    DuplicatedLine,

    /// <summary>Two lines swapped.</summary>
    SwappedLines,

    /// <summary>A block's kind, height or landmark changed to another valid one: nothing a driver meets on the road.</summary>
    BlockLook,
}

/// <summary>Seeded mutations of a layout's text (or any TOML file's), one line (or two) at a time.</summary>
internal static partial class LayoutMutations
{
    private static readonly string[] Numbers =
        ["0", "-1", "1", "0.5", "2", "3", "7", "12", "15", "40", "99", "250", "1000", "-1000", "1e308", "-1e308", "nan", "inf", "-inf", "1e9", "2147483648", "0.0001", "3.5"];

    private static readonly string[] Words =
        ["buildings", "park", "plaza", "river", "construction", "station", "glass tower", "clock tower", "fountain", "Z9", "", " ", "a1", "E5",
         "mph", "km/h", "near", "far", "RT", "D-pad up", "-", "None", "Space", "always", "\\u0000", "true"];

    private static readonly string[] Kinds = ["buildings", "park", "plaza", "construction"];

    private static readonly string[] Landmarks = ["station", "glass tower", "clock tower", "fountain"];

    /// <summary>A random change to <paramref name="text"/>, drawn from <paramref name="random"/>.</summary>
    public static LayoutMutation Next(string text, Random random, MutationKind? only = null)
    {
        string[] lines = text.Split('\n');
        string[] names = IntersectionName().Matches(text).Select(m => m.Groups[1].Value).Distinct().ToArray();
        MutationKind kind = only ?? (MutationKind)random.Next(5);
        for (int attempt = 0; ; attempt++)
        {
            int index = random.Next(lines.Length);
            string line = lines[index];
            if (line.TrimStart().StartsWith('#') || line.Trim().Length == 0)
                continue;
            string[] changed = (string[])lines.Clone();
            string? description = kind switch
            {
                MutationKind.Number => ReplaceOne(NumberToken(), line, Numbers[random.Next(Numbers.Length)], random, out changed[index]),
                MutationKind.Word => ReplaceOne(QuotedWord(), line, "\"" + PickWord(names, random) + "\"", random, out changed[index]),
                MutationKind.DeletedLine => Delete(changed, index),
                MutationKind.DuplicatedLine => Duplicate(ref changed, index),
                MutationKind.SwappedLines => Swap(changed, index, random.Next(lines.Length)),
                _ => ChangeLook(line, random, out changed[index]),
            };
            if (description is null)
                continue;
            return new LayoutMutation($"line {index + 1}: {description}", string.Join('\n', changed), LevelAt(lines, index), kind);
        }
    }

    private static string PickWord(string[] names, Random random) =>
        names.Length == 0 || random.Next(3) == 0 ? Words[random.Next(Words.Length)] : names[random.Next(names.Length)];

    private static string? ReplaceOne(Regex pattern, string line, string replacement, Random random, out string changed)
    {
        MatchCollection found = pattern.Matches(line);
        changed = line;
        if (found.Count == 0)
            return null;
        Match match = found[random.Next(found.Count)];
        changed = line[..match.Index] + replacement + line[(match.Index + match.Length)..];
        return $"'{match.Value}' became '{replacement}'";
    }

    private static string Delete(string[] lines, int index)
    {
        string removed = lines[index];
        lines[index] = "";
        return $"deleted '{removed.Trim()}'";
    }

    private static string Duplicate(ref string[] lines, int index)
    {
        var list = lines.ToList();
        list.Insert(index, lines[index]);
        lines = list.ToArray();
        return $"wrote '{lines[index].Trim()}' twice";
    }

    private static string? Swap(string[] lines, int index, int other)
    {
        if (other == index || lines[other].Trim().Length == 0)
            return null;
        (lines[index], lines[other]) = (lines[other], lines[index]);
        return $"swapped with line {other + 1}";
    }

    // A building block's heights, a kind other than the river, or a landmark: the streets stay as they were.
    private static string? ChangeLook(string line, Random random, out string changed)
    {
        changed = line;
        if (!line.Contains("between", StringComparison.Ordinal) || line.Contains("\"river\"", StringComparison.Ordinal))
            return null;
        int low = random.Next(3, 60);
        string look = random.Next(3) switch
        {
            0 => $"kind = \"buildings\", height = [{low}, {low + random.Next(0, 120)}]",
            1 => $"kind = \"{Kinds[random.Next(Kinds.Length)]}\"",
            _ => $"kind = \"{Kinds[random.Next(Kinds.Length)]}\", landmark = \"{Landmarks[random.Next(Landmarks.Length)]}\"",
        };
        changed = BlockLook().Replace(line, look);
        return changed == line ? null : $"the block became {look}";
    }

    private static int? LevelAt(string[] lines, int index)
    {
        for (int i = index; i >= 0; i--)
        {
            if (lines[i].StartsWith("number = ", StringComparison.Ordinal) && i > 0 && lines[i - 1].StartsWith("[[levels]]", StringComparison.Ordinal)
                && int.TryParse(lines[i]["number = ".Length..], out int number))
                return number;
            if (lines[i].StartsWith("[[levels]]", StringComparison.Ordinal) && i + 1 < lines.Length && lines[i + 1].StartsWith("number = ", StringComparison.Ordinal)
                && int.TryParse(lines[i + 1]["number = ".Length..], out int next))
                return next;
            if (lines[i].StartsWith("[city]", StringComparison.Ordinal))
                return null;
        }
        return null;
    }

    [GeneratedRegex(@"(?<![\w.""])-?\d+(\.\d+)?(e-?\d+)?(?![\w""])")]
    private static partial Regex NumberToken();

    [GeneratedRegex(@"""[^""]*""")]
    private static partial Regex QuotedWord();

    [GeneratedRegex(@"name = ""([A-Z]\d)""")]
    private static partial Regex IntersectionName();

    [GeneratedRegex(@"kind = ""[^""]*""(, height = \[[^\]]*\])?(, landmark = ""[^""]*"")?")]
    private static partial Regex BlockLook();
}
