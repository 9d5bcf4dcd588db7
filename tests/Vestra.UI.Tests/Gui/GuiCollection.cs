namespace Vestra.UI.Tests.Gui;

/// <summary>Tests that build a game or touch process-wide singletons (Logic, GUIManager, the tween engine, the log) run here, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GuiCollection
{
    public const string Name = "Singletons";
}
