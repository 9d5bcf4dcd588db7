using Vestra.UI.Toolkit;

namespace Vestra.UI.Shell;

/// <summary>Anything a control of the scene can close. The base closes nothing.</summary>
public class GUIClosableObject : Node
{
    public GUIClosableObject(string? name = null) : base(name) { }

    public virtual void BaseClose() { }
}
