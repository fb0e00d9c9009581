namespace Silkfall.Game.Tests;

/// <summary>
/// Tests that count the bytes a thread allocates run alone, after the rest: the runtime's own one-off work
/// for the other tests running beside them (loading types, binding calls) sometimes lands in their count.
/// The process also collects without background collections (see the project file), which otherwise can
/// add the unused rest of the thread's allocation block to its count in the middle of a frame.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class QuietCollection
{
    public const string Name = "quiet process";
}
