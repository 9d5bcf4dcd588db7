using Vestra.UI.Toolkit;

namespace Vestra.UI.Shell;

/// <summary>Anything a control of the scene can close. The base closes nothing.</summary>
public class ClosableView : Node
{
    public ClosableView(string? name = null) : base(name) { }

    public virtual void BaseClose() { }
}
