using CsCheck;
using Velmora.Scenes;
using Velmora.State;

namespace Velmora.Tests.Game.Reliability;

/// <summary>
/// Random presses, keys and pointer moves over every screen: nothing escapes a frame or reaches the log as an error,
/// and from wherever the moves lead, Esc and the screen's buttons get back to the main menu or into a level.
/// </summary>
public sealed class MonkeyTests
{
    private const int MovesPerScene = 2_500;
    private const int MovesBetweenWayOutChecks = 250;

    // A bank that buys a paint or two, and the first levels of each panel done, so the monkey finds locked and open buttons.
    private static readonly (string Key, int Value)[] Progress =
    [
        (StoredKeys.CoinScore, 1_500),
        (StoredKeys.LevelCompleted(1), 1),
        (StoredKeys.LevelCompleted(2), 1),
        (StoredKeys.LevelCompleted(11), 1),
    ];

    [Theory]
    [InlineData(SceneCatalog.MainMenu, 1, 0x5EED_0001UL)]
    [InlineData(SceneCatalog.CarSelection, 1, 0x5EED_0002UL)]
    [InlineData(SceneCatalog.LevelSelection, 1, 0x5EED_0003UL)]
    [InlineData(SceneCatalog.Downtown, 12, 0x5EED_0004UL)]
    public void Random_moves_never_fail_and_always_leave_a_way_out(string firstScene, int level, ulong seed)
    {
        MonkeyAction[] moves = MonkeyAction.Any.Array[MovesPerScene].Generate(new PCG(1, seed), null, out _);
        MonkeyRun run = MonkeyRun.Open(firstScene, [.. Progress, (StoredKeys.Level, level)]);

        for (int i = 0; i < moves.Length; i++)
        {
            run.Do(moves[i]);
            if ((i + 1) % MovesBetweenWayOutChecks == 0)
                Assert.True(run.FindWayOut(), $"No way out: {run.Describe()}");
        }

        Assert.True(run.FindWayOut(), $"No way out: {run.Describe()}");
        // Each run wanders through every screen, whichever it starts on.
        Assert.True(run.ScenesSeen.IsSupersetOf(SceneCatalog.Names), $"The moves only saw {string.Join(", ", run.ScenesSeen)}.");
    }
}
