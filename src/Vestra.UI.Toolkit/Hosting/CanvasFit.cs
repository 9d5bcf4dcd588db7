using System.Numerics;

namespace Vestra.UI.Toolkit.Hosting;

/// <summary>
/// How a window shows the canvas: window pixels per design unit, and the canvas size in design units
/// that fills the window exactly (no bars: the app lays itself out on whatever canvas it gets).
///
/// The scale follows the interface size (85–150 %) and the monitor's scale, never the window's size:
/// at 100 % on a monitor at scale 1 a design unit is <see cref="BaseScale"/> pixels (body text of 30
/// units is 15 px), so a bigger window gets a bigger canvas and shows more, not the same things bigger.
/// Only a window too small for <see cref="MinCanvas"/> at that scale scales the whole canvas down
/// evenly until it fits, so nothing overlaps; <see cref="MinWindowSize"/> is as small as a window may
/// get before the smallest text (<see cref="SmallestText"/>) would fall under <see cref="SmallestPixels"/>.
/// Where the canvas gets narrower than <see cref="ColumnWidth"/>, the app's column narrows with it
/// (<see cref="ColumnFor"/>), never under <see cref="MinColumnWidth"/>. The window itself is not touched.
/// </summary>
public static class CanvasFit
{
    /// <summary>The width the app's screens are made for, and the widest their column gets.</summary>
    public const float ColumnWidth = 1080f;

    /// <summary>The narrowest column: <see cref="ColumnWidth"/> at the largest interface size in a window that fits it at 100 %.</summary>
    public const float MinColumnWidth = ColumnWidth / MaxInterfaceSize;

    /// <summary>Window pixels per design unit at an interface size of 100 % on a monitor at scale 1.</summary>
    public const float BaseScale = 0.5f;

    /// <summary>
    /// The smallest canvas the layouts are made for, the narrowest column by the height of an 800 × 600
    /// window at 100 %: a window smaller than this at its scale (under 360 × 600 px at 100 %) has its
    /// whole canvas scaled down to fit.
    /// </summary>
    public static readonly Vector2 MinCanvas = new(MinColumnWidth, 1200f);

    /// <summary>The smallest text size the views draw (a label that shrinks to fit stops there), in design units.</summary>
    public const float SmallestText = 24f;

    /// <summary>The pixel size the smallest text keeps in the smallest window.</summary>
    public const float SmallestPixels = 9f;

    public const float MinInterfaceSize = 0.85f;
    public const float MaxInterfaceSize = 1.5f;

    /// <summary>The size of a window (pixels) under which the smallest text would be drawn under <see cref="SmallestPixels"/>.</summary>
    public static (int Width, int Height) MinWindowSize(float monitorScale = 1f)
    {
        var scale = SmallestPixels / SmallestText * Monitor(monitorScale);
        return ((int)MathF.Ceiling(MinCanvas.X * scale), (int)MathF.Ceiling(MinCanvas.Y * scale));
    }

    /// <summary>
    /// Pixels per design unit and the canvas size for a window at an interface size (clamped to 85–150 %)
    /// on a monitor at a scale (1 = 96 dpi; its window pixels per logical pixel).
    /// </summary>
    public static (float Scale, Vector2 Canvas) For(int windowWidth, int windowHeight, float interfaceSize = 1f, float monitorScale = 1f)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var size = float.IsFinite(interfaceSize) ? Math.Clamp(interfaceSize, MinInterfaceSize, MaxInterfaceSize) : 1f;
        var wanted = BaseScale * size * Monitor(monitorScale);
        // A window too small for the smallest canvas at that scale scales everything down evenly.
        var scale = MathF.Min(wanted, MathF.Min(w / MinCanvas.X, h / MinCanvas.Y));
        return (scale, new Vector2(w / scale, h / scale));
    }

    private static float Monitor(float monitorScale) =>
        float.IsFinite(monitorScale) && monitorScale > 0f ? Math.Clamp(monitorScale, 0.5f, 4f) : 1f;

    /// <summary>The width of the app's column on a canvas: the canvas's width, between <see cref="MinColumnWidth"/> and <see cref="ColumnWidth"/>.</summary>
    public static float ColumnFor(float canvasWidth) =>
        float.IsFinite(canvasWidth) ? Math.Clamp(canvasWidth, MinColumnWidth, ColumnWidth) : ColumnWidth;
}
