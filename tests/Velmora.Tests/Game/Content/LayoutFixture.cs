using System.Text;

namespace Velmora.Tests.Game.Content;

/// <summary>
/// A small layout that is sound: three by three intersections 100 m apart, Middle Street one-way from west to east,
/// and the same short level twenty times over (but for <c>without</c>, when given). Tests break a copy of it and read the message.
/// </summary>
/// <remarks>
/// <code>
///   A1 --- B1 --- C1      North Street
///   |      |      |
///   A2 --> B2 --> C2      Middle Street (one-way)
///   |      |      |
///   A3 --- B3 --- C3      South Street
/// </code>
/// </remarks>
internal static class LayoutFixture
{
    public const string Path = "fixture.toml";

    public static string Text(int? without = null)
    {
        var text = new StringBuilder("""
            [city]
            lane_width = 3.5
            sidewalk_width = 3.0
            intersections = [
              { name = "A1", x = 0, z = 0 }, { name = "B1", x = 100, z = 0 }, { name = "C1", x = 200, z = 0 },
              { name = "A2", x = 0, z = 100 }, { name = "B2", x = 100, z = 100 }, { name = "C2", x = 200, z = 100 },
              { name = "A3", x = 0, z = 200 }, { name = "B3", x = 100, z = 200 }, { name = "C3", x = 200, z = 200 },
            ]
            streets = [
              { name = "North Street", through = ["A1", "B1", "C1"] },
              { name = "Middle Street", through = ["A2", "B2", "C2"], one_way = true },
              { name = "South Street", through = ["A3", "B3", "C3"] },
              { name = "West Avenue", through = ["A1", "A2", "A3"] },
              { name = "Centre Avenue", through = ["B1", "B2", "B3"] },
              { name = "East Avenue", through = ["C1", "C2", "C3"] },
            ]
            blocks = [
              { between = ["A1", "B2"], kind = "buildings", height = [10, 20] },
              { between = ["B2", "C3"], kind = "park" },
            ]

            """);
        for (int level = 1; level <= 20; level++)
        {
            if (level == without)
                continue;
            text.Append($$"""
                [[levels]]
                number = {{level}}
                par_time = 90
                start = { from = "A1", to = "B1", at = 0.2 }
                pickup = { from = "B1", to = "C1", at = 0.5 }
                dropoff = { from = "C3", to = "B3", at = 0.5 }
                coins = 5
                road_works = [{ from = "A3", to = "B3" }]
                traffic = [{ loop = ["A2", "B2", "B1", "A1"], cars = 3, speed = 6 }]


                """);
        }
        return text.ToString();
    }

    /// <summary>The line (counted from 1) of the first line of <paramref name="text"/> that contains <paramref name="part"/>.</summary>
    public static int LineOf(string text, string part)
    {
        string[] lines = text.Split('\n');
        return Array.FindIndex(lines, line => line.Contains(part, StringComparison.Ordinal)) + 1;
    }
}
