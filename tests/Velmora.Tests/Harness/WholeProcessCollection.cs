namespace Velmora.Tests.Harness;

/// <summary>
/// Tests that measure the whole process (its managed memory, open handles and threads) run alone, since any test
/// beside them would move those figures.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcessCollection
{
    public const string Name = "Whole process";
}
