namespace Vestra.Desktop.Tests;

/// <summary>
/// Tests that touch process-wide state (the static log sink, environment variables, raylib's one
/// window and its GL context) run here, one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideCollection
{
    public const string Name = "Process-wide state";
}
