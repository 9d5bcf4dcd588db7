namespace Vestra.UI.Tests.Gui;

/// <summary>
/// Tests that replace or listen to the process-wide log run here, one at a time; every other test runs
/// in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";
}
