namespace Vestra.UI.Toolkit.Hosting;

/// <summary>
/// The frame rate a host holds in the foreground (vertical sync off) when nothing else is chosen. The
/// host reads its current target every frame (the desktop: its display settings), so a change takes
/// effect on the next frame.
/// </summary>
public static class FPSTarget
{
    public const int DEFAULT_TARGET = 30;

    /// <summary>A usable target: values below 1 count as 1.</summary>
    public static int Clamp(int fps) => Math.Max(1, fps);
}
