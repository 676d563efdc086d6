using Tomlyn.Parsing;
using Tomlyn.Syntax;
using Velmora.Platform.Storage;

namespace Velmora.Content.Layout;

/// <summary>
/// Reads a layout file into a <see cref="CityLayout"/>, field by field: a syntax error, an unknown or missing field or a
/// value of the wrong kind stops the reading with a <see cref="LayoutException"/> naming the file, the line, the level
/// and the field. Whether the names it refers to exist is <see cref="LayoutChecks"/>' part.
/// </summary>
public static class LayoutReader
{
    /// <summary>Levels a layout must hold: exactly 1 to this, in any order.</summary>
    public const int LevelCount = 20;

    /// <summary>The most a layout file may hold; the shipped one holds a tenth of a megabyte at most.</summary>
    public const long LargestFileBytes = 4 * 1024 * 1024;

    /// <summary>Reads the layout file at <paramref name="path"/>.</summary>
    /// <exception cref="UnusableFileException">It is not a regular file, or it is larger than <see cref="LargestFileBytes"/>.</exception>
    /// <exception cref="LayoutException">It cannot be read, or holds a fault.</exception>
    public static CityLayout ReadFile(string path) => Read(ReadText(path), path);

    /// <summary>
    /// The text of the layout file at <paramref name="path"/>: only a regular file is read (a pipe is not waited on, a
    /// device not read for ever), and only up to <see cref="LargestFileBytes"/>.
    /// </summary>
    /// <exception cref="UnusableFileException">It is not a regular file, or it is larger than <see cref="LargestFileBytes"/>.</exception>
    /// <exception cref="LayoutException">It is missing or cannot be read.</exception>
    public static string ReadText(string path)
    {
        try
        {
            return RegularFile.ReadAllText(path, LargestFileBytes);
        }
        catch (UnusableFileException)
        {
            throw;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LayoutException(path, 0, null, "(file)", $"cannot be read: {e.Message}");
        }
    }

    /// <summary>Reads layout <paramref name="text"/>; <paramref name="path"/> names it in messages.</summary>
    public static CityLayout Read(string text, string path)
    {
        DocumentSyntax document = SyntaxParser.Parse(text, path);
        foreach (DiagnosticMessage message in document.Diagnostics)
        {
            if (message.Kind == DiagnosticMessageKind.Error)
                throw new LayoutException(path, message.Span.Start.Line + 1, null, "(syntax)", message.Message);
        }
        return ReadDocument(document, path) with { Fingerprint = FingerprintOf(text) };
    }

    /// <summary>
    /// The first eight bytes of the SHA-256 of <paramref name="text"/> as UTF-8: a replay made in one layout is told
    /// apart from another by it.
    /// </summary>
    public static ulong FingerprintOf(string text) =>
        System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text)));

    private static CityLayout ReadDocument(DocumentSyntax document, string path)
    {
        TomlFields top = TomlFields.Of(path, "", document, document.KeyValues, level: null);
        top.Expect();
        TomlFields? city = null;
        var levels = new List<LevelLayout>();
        foreach (TableSyntaxBase table in document.Tables)
        {
            string name = TomlFields.KeyName(table.Name);
            switch ((name, table))
            {
                case ("city", TableSyntax) when city is null:
                    city = TomlFields.Of(path, "city", table, table.Items, level: null);
                    break;
                case ("levels", TableArraySyntax):
                    levels.Add(ReadLevel(TomlFields.Of(path, "levels", table, table.Items, level: null)));
                    break;
                default:
                    throw new LayoutException(path, TomlFields.LineOf(table), null, name,
                        "is not a section of a layout file (the sections are [city] and [[levels]], each [city] once)");
            }
        }
        if (city is null)
            throw new LayoutException(path, 0, null, "city", "is missing: the file needs a [city] section");
        return ReadCity(city, path, levels);
    }

    private static CityLayout ReadCity(TomlFields city, string path, List<LevelLayout> levels)
    {
        city.Expect("lane_width", "sidewalk_width", "seed", "intersections", "streets", "blocks");
        var measures = new CityMeasures(city.Number("lane_width", 3.5f), city.Number("sidewalk_width", 3f), city.Whole("seed", 1));
        var intersections = city.Tables("intersections").Select(ReadIntersection).ToList();
        var streets = city.Tables("streets").Select(ReadStreet).ToList();
        var blocks = city.Has("blocks") ? city.Tables("blocks").Select(ReadBlock).ToList() : [];
        levels.Sort((a, b) => a.Number.CompareTo(b.Number));
        return new CityLayout(path, measures, intersections, streets, blocks, levels);
    }

    private static IntersectionLayout ReadIntersection(TomlFields fields)
    {
        fields.Expect("name", "x", "z");
        var intersection = new IntersectionLayout(fields.String("name"), fields.Number("x"), fields.Number("z"), fields.Line);
        return intersection;
    }

    private static StreetLayout ReadStreet(TomlFields fields)
    {
        fields.Expect("name", "through", "one_way", "lanes");
        var street = new StreetLayout(fields.String("name"), fields.Strings("through"), fields.Flag("one_way", false), fields.Whole("lanes", 2), fields.Line);
        return street;
    }

    private static BlockLayout ReadBlock(TomlFields fields)
    {
        fields.Expect("between", "kind", "height", "landmark");
        IReadOnlyList<string> between = fields.Strings("between");
        if (between.Count != 2)
            throw fields.Fault("between", "must name two opposite corners, such as [\"C3\", \"D4\"]");
        BlockKind kind = ReadKind(fields);
        (float low, float high) = fields.Has("height") ? ReadHeights(fields) : (10f, 24f);
        var block = new BlockLayout(between[0], between[1], kind, low, high, fields.OptionalString("landmark"), fields.Line);
        return block;
    }

    private static BlockKind ReadKind(TomlFields fields)
    {
        string kind = fields.String("kind");
        return kind switch
        {
            "buildings" => BlockKind.Buildings,
            "park" => BlockKind.Park,
            "plaza" => BlockKind.Plaza,
            "river" => BlockKind.River,
            "construction" => BlockKind.Construction,
            _ => throw fields.Fault("kind", $"'{kind}' is not a kind of block (buildings, park, plaza, river or construction)"),
        };
    }

    private static (float Low, float High) ReadHeights(TomlFields fields)
    {
        IReadOnlyList<float> heights = fields.Numbers("height");
        if (heights.Count != 2 || heights[0] <= 0f || heights[1] < heights[0])
            throw fields.Fault("height", "must be [lowest, highest] in metres, with 0 < lowest <= highest");
        return (heights[0], heights[1]);
    }

    private static LevelLayout ReadLevel(TomlFields fields)
    {
        // The number first, so that even a misspelt field's message names its level; a number that is no level's
        // names none.
        if (fields.Has("number") && fields.Whole("number") is >= 1 and <= LevelCount)
            fields.Level = fields.Whole("number");
        fields.Expect("number", "par_time", "start", "pickup", "dropoff", "coins", "road_works", "traffic", "dusk");
        int number = fields.Whole("number");
        if (number is < 1 or > LevelCount)
            throw fields.Fault("number", $"must be from 1 to {LevelCount}, not {number}");
        fields.Level = number;
        var level = new LevelLayout(
            number,
            ReadPlace(fields.Table("start")),
            ReadPlace(fields.Table("pickup")),
            ReadPlace(fields.Table("dropoff")),
            fields.Whole("coins"),
            fields.Has("road_works") ? fields.Tables("road_works").Select(ReadStretch).ToList() : [],
            fields.Tables("traffic").Select(ReadTraffic).ToList(),
            fields.Flag("dusk", false),
            fields.Number("par_time"),
            fields.Line);
        return level;
    }

    private static StreetPlace ReadPlace(TomlFields fields)
    {
        fields.Expect("from", "to", "at");
        var place = new StreetPlace(fields.String("from"), fields.String("to"), fields.Number("at", 0.5f), fields.Line);
        if (place.At is < 0f or > 1f)
            throw fields.Fault("at", $"must be a fraction of the street from 0 to 1, not {TomlFields.Invariant(place.At)}");
        return place;
    }

    private static StreetStretch ReadStretch(TomlFields fields)
    {
        fields.Expect("from", "to");
        var stretch = new StreetStretch(fields.String("from"), fields.String("to"), fields.Line);
        return stretch;
    }

    private static TrafficLoop ReadTraffic(TomlFields fields)
    {
        fields.Expect("loop", "cars", "speed");
        var loop = new TrafficLoop(fields.Strings("loop"), fields.Whole("cars", 1), fields.Number("speed", 7f), fields.Line);
        return loop;
    }
}
