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

    public static CanvasLayout Fit(int windowWidth, int windowHeight)
    {
        var w = Math.Max(1, windowWidth);
        var h = Math.Max(1, windowHeight);
        var scale = MathF.Min(w / DesignWidth, h / DesignHeight);
        var offset = new Vector2(MathF.Round((w - DesignWidth * scale) / 2f), MathF.Round((h - DesignHeight * scale) / 2f));
        return new CanvasLayout(scale, offset, w, h);
    }

    /// <summary>Design units to window pixels.</summary>
    public Matrix3x2 CanvasToPixels => Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateTranslation(Offset);

    /// <summary>The canvas in window pixels.</summary>
    public Rect PixelBounds => new(Offset.X, Offset.Y, DesignWidth * Scale, DesignHeight * Scale);

    public Vector2 ToCanvas(Vector2 pixel) => (pixel - Offset) / Scale;
}
