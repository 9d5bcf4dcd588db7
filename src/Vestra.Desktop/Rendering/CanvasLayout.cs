using System.Numerics;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.Desktop.Rendering;

/// <summary>
/// Fits the portrait design canvas into the window: one uniform scale, centred, with bars
/// (letterbox or pillarbox) on the sides that do not fit.
/// </summary>
internal readonly record struct CanvasLayout(float Scale, Vector2 Offset, int WindowWidth, int WindowHeight)
{
    public const float DesignWidth = 1080f;
    public const float DesignHeight = 1920f;

    public static CanvasLayout Fit(int windowWidth, int windowHeight) => Fit(windowWidth, windowHeight, 1f);

    /// <summary>
    /// The fitted canvas shrunk by <paramref name="zoom"/> (a UI scale below 100 % in a window
    /// whose size the player does not choose, like fullscreen), still centred. The zoom is kept in
    /// (0, 1]: the canvas never grows past the window, so nothing of it is cut off.
    /// </summary>
    public static CanvasLayout Fit(int windowWidth, int windowHeight, float zoom)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var z = float.IsFinite(zoom) ? Math.Clamp(zoom, 0.25f, 1f) : 1f;
        var scale = MathF.Min(w / DesignWidth, h / DesignHeight) * z;
        var offset = new Vector2(MathF.Round((w - DesignWidth * scale) / 2f), MathF.Round((h - DesignHeight * scale) / 2f));
        return new CanvasLayout(scale, offset, w, h);
    }

    /// <summary>Design units to window pixels.</summary>
    public Matrix3x2 CanvasToPixels => Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(Offset);

    /// <summary>The canvas in window pixels.</summary>
    public Rect PixelBounds => new(Offset.X, Offset.Y, DesignWidth * Scale, DesignHeight * Scale);

    public Vector2 ToCanvas(Vector2 pixel) => (pixel - Offset) / Scale;
}
