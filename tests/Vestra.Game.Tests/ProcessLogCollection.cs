namespace Vestra.Game.Tests;

/// <summary>
/// Tests that replace or listen to the process-wide log (its sink, its <c>MessageLogged</c> event) run here,
/// one at a time; every other test runs in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessLogCollection
{
    public const string Name = "Process-wide log";
}
