using Velmora.Content.Layout;
using Velmora.Play;
using Velmora.Scenes;
using Velmora.State;
using Velmora.Tests.Harness;
using Velmora.Tests.Platform.Storage;

namespace Velmora.Tests.Game.Content;

/// <summary>
/// Seeded mutations of the shipped layout, read as <c>--layout</c> reads a file: each is refused with a fault (exit 3)
/// or builds the level it touches without a fault of the builders'; none escapes as a crash.
/// </summary>
public sealed class LayoutFuzzTests : IDisposable
{
    private readonly TemporaryFolder _folder = new();

    public LayoutFuzzTests() => SharedFlags.ResetToProcessStart();

    public void Dispose()
    {
        SharedFlags.ResetToProcessStart();
        _folder.Dispose();
    }

    private static string Shipped => File.ReadAllText(CityPlan.ShippedPath);

    [Theory]
    [InlineData(MutationKind.Number, 2301, 80)]
    [InlineData(MutationKind.Word, 2302, 80)]
    [InlineData(MutationKind.DeletedLine, 2303, 50)]
    [InlineData(MutationKind.DuplicatedLine, 2304, 50)]
    [InlineData(MutationKind.SwappedLines, 2305, 40)]
    public void A_mutated_layout_is_refused_with_its_fault_or_builds_its_level(MutationKind kind, int seed, int rounds)
    {
        var random = new Random(seed);
        string shipped = Shipped;
        int refused = 0;
        for (int round = 0; round < rounds; round++)
        {
            LayoutMutation mutation = LayoutMutations.Next(shipped, random, kind);
            CityPlan? plan = Load(mutation, out int exitCode, out string message);
            if (plan is null)
            {
                Assert.True(exitCode == StartUp.LayoutError, $"{mutation.Description}: exit {exitCode}, '{message}'");
                Assert.Matches(@"^velmora: the layout cannot be used: .*mutated\.toml(:\d+)?: (level \d+, )?field '[^']+': ", message);
                refused++;
                continue;
            }
            BuildLevel(plan, mutation.Level ?? 1 + random.Next(LayoutReader.LevelCount), mutation.Description);
        }
        // Each kind of change breaks the file now and then; a run that refused nothing would have tried nothing.
        Assert.InRange(refused, 1, rounds);
    }

    // Block looks only (heights, kinds, landmarks): every mutation is checked, and the few that pass are built.
    [Fact]
    public void A_block_that_only_looks_different_is_refused_or_builds_its_city()
    {
        var random = new Random(2306);
        string shipped = Shipped;
        for (int round = 0; round < 30; round++)
        {
            LayoutMutation mutation = LayoutMutations.Next(shipped, random, MutationKind.BlockLook);
            if (Load(mutation, out int exitCode, out string message) is CityPlan plan)
                BuildLevel(plan, 1 + random.Next(LayoutReader.LevelCount), mutation.Description);
            else
                Assert.True(exitCode == StartUp.LayoutError, $"{mutation.Description}: exit {exitCode}, '{message}'");
        }
    }

    // As the game's start-up reads --layout: a fault is one line and exit 3; anything thrown past it would be a crash.
    private CityPlan? Load(LayoutMutation mutation, out int exitCode, out string message)
    {
        string path = _folder.File("mutated.toml");
        File.WriteAllText(path, mutation.Text);
        var error = new StringWriter();
        CityPlan? plan;
        try
        {
            plan = StartUp.LoadCity(path, error, out exitCode);
        }
        catch (Exception crash)
        {
            Assert.Fail($"{mutation.Description}: the layout's reading crashed: {crash}");
            throw;
        }
        message = error.ToString().Trim();
        return plan;
    }

    private static void BuildLevel(CityPlan plan, int level, string description)
    {
        SharedFlags.ResetToProcessStart();
        var game = new TestEngine();
        game.Store.Set(StoredKeys.Level, level);
        SceneCatalog.RegisterAll(game.Engine, plan);
        game.Engine.Scenes.Load(SceneNames.Downtown);
        try
        {
            game.Frames(3);
        }
        catch (Exception crash)
        {
            Assert.Fail($"{description}: level {level} passed the checks, then its scene failed to build: {crash}");
        }
        Assert.True(game.Log.Errors.Count == 0, $"{description}: level {level} passed the checks, then logged: {string.Join(" | ", game.Log.Errors)}");
        Assert.Single(game.Engine.All<gamemanager>());
    }
}
