namespace Vestra.UI.Toolkit.Hosting;

/// <summary>
/// The frame rate the host holds while the app is in the foreground (vertical sync off). The host
/// reads it every frame, so a change takes effect on the next frame.
/// </summary>
public static class FPSTarget
{
    public const int DEFAULT_TARGET = 30;

    private static int _target = DEFAULT_TARGET;

    /// <summary>Frames per second; values below 1 are treated as 1.</summary>
    public static int target
    {
        get => _target;
        set => _target = Math.Max(1, value);
    }
}
