using System.Numerics;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.Desktop.Rendering;

/// <summary>
/// The canvas over the whole window: one uniform scale (pixels per design unit) and the canvas size in
/// design units that fills the window (see <see cref="CanvasFit"/>). The app lays itself out on that
/// canvas, so there are no bars.
/// </summary>
internal readonly record struct CanvasLayout(float Scale, Vector2 Offset, int WindowWidth, int WindowHeight, Vector2 CanvasSize)
{
    /// <summary>The layout of a window at an interface size (1 = 100 %) on a monitor at a scale (its DPI scale).</summary>
    public static CanvasLayout Fit(int windowWidth, int windowHeight, float interfaceSize = 1f, float monitorScale = 1f)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var (scale, canvas) = CanvasFit.For(w, h, interfaceSize, monitorScale);
        return new CanvasLayout(scale, Vector2.Zero, w, h, canvas);
    }

    /// <summary>Design units to window pixels.</summary>
    public Matrix3x2 CanvasToPixels => Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(Offset);

    /// <summary>The canvas in window pixels.</summary>
    public Rect PixelBounds => new(Offset.X, Offset.Y, CanvasSize.X * Scale, CanvasSize.Y * Scale);

    public Vector2 ToCanvas(Vector2 pixel) => (pixel - Offset) / Scale;
}
