namespace Velmora.Tests.Game.Actors;

/// <summary>
/// The level's flags are statics of the game, so the tests that raise or read them never run beside other tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SharedFlagsCollection
{
    public const string Name = "Shared flags";
}
