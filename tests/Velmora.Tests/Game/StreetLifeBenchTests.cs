/*
 * Runs the game headless with --bench through GameProcess and checks the street counts in the JSON
 * line it prints. Both tests take the same path: a fresh data folder, 40 frames, a demand for exit
 * code 0, then a parse of the last output line that opens with a brace. The folder is deleted
 * whether or not the checks pass.
 */
using System.Text.Json;
using Velmora.Content.Layout;

namespace Velmora.Tests.Game;

/// <summary>What --bench reports of the streets of the level it ran.</summary>
public sealed class StreetLifeBenchTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(20)]
    public void The_bench_line_counts_the_levels_pedestrians_parked_cars_and_traffic_light_heads(int level)
    {
        string data = Directory.CreateTempSubdirectory("velmora-bench-").FullName;
        try
        {
            (int exit, string output) = GameProcess.Run(["--headless", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--frames", "40", "--bench", "--data-dir", data]);

            Assert.True(exit == 0, output);
            // The last such line is taken, so anything logged before it does not matter; when
            // there is none, Last throws and the test fails.
            string line = output.Split('\n').Last(l => l.TrimStart().StartsWith('{'));
            using JsonDocument bench = JsonDocument.Parse(line);
            JsonElement root = bench.RootElement;
            Assert.True(root.GetProperty("pedestrians").GetInt32() >= 40, line);
            Assert.True(root.GetProperty("parked_cars").GetInt32() >= 30, line);
            // A head on a pole at each of the four approaches of every signalled crossing.
            Assert.Equal(4 * TrafficSignals.SignalledNodes(CityPlan.Shipped.Graph).Count, root.GetProperty("traffic_lights").GetInt32());
            // Keeps the equality above from passing on 0 = 0; at four heads a crossing, 8 needs at
            // least two signalled crossings.
            Assert.True(root.GetProperty("traffic_lights").GetInt32() >= 8, line);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void Outside_a_level_the_counts_are_nought()
    {
        string data = Directory.CreateTempSubdirectory("velmora-bench-").FullName;
        try
        {
            (int exit, string output) = GameProcess.Run(["--headless", "--scene", "mainmenu", "--frames", "40", "--bench", "--data-dir", data]);

            Assert.True(exit == 0, output);
            string line = output.Split('\n').Last(l => l.TrimStart().StartsWith('{'));
            using JsonDocument bench = JsonDocument.Parse(line);
            // GetProperty throws on a missing name, so the counts must be present and zero, not
            // left out.
            Assert.Equal(0, bench.RootElement.GetProperty("pedestrians").GetInt32());
            Assert.Equal(0, bench.RootElement.GetProperty("parked_cars").GetInt32());
            Assert.Equal(0, bench.RootElement.GetProperty("traffic_lights").GetInt32());
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
