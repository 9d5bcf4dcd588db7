namespace Vestra.UI.Toolkit.Tweens;

/// <summary>
/// An action run once after a number of seconds of real time: the engine's time scale and
/// pause do not slow it. <see cref="Cancel"/> stops it before it runs.
/// </summary>
public sealed class DelayedCall
{
    private readonly Action _action;

    internal DelayedCall(float seconds, Action action)
    {
        Remaining = seconds;
        _action = action;
    }

    /// <summary>Seconds until the action runs.</summary>
    public double Remaining { get; private set; }

    /// <summary>True until the action has run or the call was cancelled.</summary>
    public bool IsActive { get; private set; } = true;

    public void Cancel() => IsActive = false;

    internal void Step(double dt)
    {
        if (!IsActive) return;
        Remaining -= dt;
        if (Remaining > Tween.Epsilon) return;
        IsActive = false;
        _action();
    }
}
