using Vestra.Game.Core;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Common;

/// <summary>
/// A toolkit button as the model's <see cref="IDisableableButton"/>, for <c>Formats.DisableButton</c>:
/// <c>Formats.DisableButton(button.AsDisableable(), 2f)</c>. The wait runs on the root's real-time timers.
/// </summary>
public sealed class DisableableButton(Button button) : IDisableableButton
{
    public bool interactable
    {
        get => button.Interactable;
        set => button.Interactable = value;
    }

    public bool Exists => !button.IsDestroyed;

    public void RunAfterRealtime(float seconds, Action action)
    {
        if (button.Root is { } root) root.Timers.After(seconds, action);
        else action();
    }
}

public static class DisableableButtonExtensions
{
    public static IDisableableButton AsDisableable(this Button button) => new DisableableButton(button);
}
