namespace Silkfall.Engine.Tests;

/// <summary>
/// Tests that count the bytes a thread allocates run alone, after the rest: the runtime's own one-off work
/// for the other tests running beside them (loading types, binding calls) sometimes lands in their count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietCollection
{
    public const string Name = "quiet process";
}
