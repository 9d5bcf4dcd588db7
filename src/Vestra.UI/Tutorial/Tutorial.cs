namespace Vestra.UI.Tutorials;

/// <summary>
/// The scripted first minutes of play. For now it never runs: <see cref="InProgress"/> is false and
/// <see cref="Initialize"/> starts nothing.
/// </summary>
public class Tutorial
{
    public static Tutorial? instance { get; set; }

    public Tutorial()
    {
        instance = this;
    }

    public virtual bool InProgress() => false;

    public virtual void Initialize() { }
}
