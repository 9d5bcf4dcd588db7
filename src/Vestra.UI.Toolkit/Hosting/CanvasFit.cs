using System.Numerics;

namespace Vestra.UI.Toolkit.Hosting;

/// <summary>
/// How a window shows the canvas: window pixels per design unit, and the canvas size in design units
/// that fills the window exactly (no bars: the app lays itself out on whatever canvas it gets).
///
/// At an interface size of 100 % the scale is the one that fits a column <see cref="ColumnWidth"/> wide
/// and <see cref="BaseHeight"/> tall into the window, so a 540 × 960 window shows today's 1080 × 1920
/// canvas and a wide window gets a wide canvas of about the same height. The interface size multiplies
/// that scale (larger content, less of it in view) in every window: where the canvas gets narrower than
/// <see cref="ColumnWidth"/>, the app's column narrows with it (<see cref="ColumnFor"/>), down to
/// <see cref="MinColumnWidth"/> at the largest size, so the content is never cut off at the sides.
/// The window itself is not touched.
/// </summary>
public static class CanvasFit
{
    /// <summary>The width the app's screens are made for, and the widest their column gets.</summary>
    public const float ColumnWidth = 1080f;

    /// <summary>The narrowest column: <see cref="ColumnWidth"/> at the largest interface size in a window that fits it at 100 %.</summary>
    public const float MinColumnWidth = ColumnWidth / MaxInterfaceSize;

    /// <summary>The smallest canvas height that a 100 % interface size keeps in any window.</summary>
    public const float BaseHeight = 1280f;

    public const float MinInterfaceSize = 0.85f;
    public const float MaxInterfaceSize = 1.5f;

    /// <summary>Pixels per design unit and the canvas size for a window at an interface size (clamped to 85–150 %).</summary>
    public static (float Scale, Vector2 Canvas) For(int windowWidth, int windowHeight, float interfaceSize = 1f)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var size = float.IsFinite(interfaceSize) ? Math.Clamp(interfaceSize, MinInterfaceSize, MaxInterfaceSize) : 1f;
        var fit = MathF.Min(w / ColumnWidth, h / BaseHeight);
        // fit <= w / ColumnWidth, so the canvas is never narrower than MinColumnWidth.
        var scale = fit * size;
        return (scale, new Vector2(w / scale, h / scale));
    }

    /// <summary>The width of the app's column on a canvas: the canvas's width, between <see cref="MinColumnWidth"/> and <see cref="ColumnWidth"/>.</summary>
    public static float ColumnFor(float canvasWidth) =>
        float.IsFinite(canvasWidth) ? Math.Clamp(canvasWidth, MinColumnWidth, ColumnWidth) : ColumnWidth;
}
