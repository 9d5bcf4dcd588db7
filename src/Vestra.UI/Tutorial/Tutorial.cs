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

    /// <summary>Forgets the stored tutorial step (a game reset).</summary>
    public virtual void Reset() => Vestra.Game.Platform.GameServices.Current.Preferences.DeleteKey(StepKey);

    /// <summary>Preference key of the stored step.</summary>
    public const string StepKey = "tutorial_step";
}
