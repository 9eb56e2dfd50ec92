namespace Vu.Velmora.Tests;

/// <summary>
/// Tests that touch process-wide state (framework singletons, pools, physics settings, the engine host)
/// run in this one collection, never in parallel with each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Process-wide state";
}
