namespace Vestra.UI.Tests.Views;

/// <summary>View tests that build a game (and so set <c>Logic.instance</c>) run here, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ViewSingletonCollection
{
    public const string Name = "View singletons";
}
