namespace Vestra.Desktop.Tests;

/// <summary>
/// Tests that touch process-wide state (environment variables, mounts, raylib's one window and its
/// GL context, other copies of the program) run here, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";
}
