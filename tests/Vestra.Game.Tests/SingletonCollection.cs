namespace Vestra.Game.Tests;

/// <summary>Tests that touch process-wide state (the log sink, the game's singletons) run here, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SingletonCollection
{
    public const string Name = "Singletons";
}
