using System.Numerics;

namespace Vestra.UI.Toolkit.Rendering;

/// <summary>
/// Draws through another renderer with some colours swapped for others (matched on red, green and blue;
/// the drawn alpha is kept), so a whole palette changes at once, in every view, without rebuilding
/// anything: the colour-blind palette swaps the rise and fall colours this way.
/// </summary>
public sealed class PaletteRenderer : IRenderer
{
    private readonly Dictionary<(byte, byte, byte), Color> _swaps = new();

    /// <param name="swaps">Each colour to replace and its replacement.</param>
    public PaletteRenderer(IEnumerable<(Color From, Color To)> swaps)
    {
        foreach (var (from, to) in swaps) _swaps[(from.R, from.G, from.B)] = to;
    }

    /// <summary>The renderer drawn into; set before each frame.</summary>
    public IRenderer? Inner { get; set; }

    private IRenderer R => Inner ?? throw new InvalidOperationException("PaletteRenderer has no inner renderer.");

    /// <summary>The colour as drawn: its swap with the original alpha, or itself.</summary>
    public Color Map(Color c) => _swaps.TryGetValue((c.R, c.G, c.B), out var to) ? to with { A = c.A } : c;

    public void FillRect(Rect rect, Color color, float cornerRadius = 0f) => R.FillRect(rect, Map(color), cornerRadius);
    public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0f) => R.StrokeRect(rect, Map(color), thickness, cornerRadius);
    public void FillCircle(Vector2 center, float radius, Color color) => R.FillCircle(center, radius, Map(color));
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => R.DrawLine(from, to, thickness, Map(color));
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Color color) => R.DrawPolyline(points, thickness, Map(color));
    public void FillArea(ReadOnlySpan<Vector2> points, float baselineY, Color color) => R.FillArea(points, baselineY, Map(color));
    public void DrawImage(string sprite, Rect dest, Color tint, Rect? source = null) => R.DrawImage(sprite, dest, Map(tint), source);
    public Vector2? GetImageSize(string sprite) => R.GetImageSize(sprite);
    public void DrawText(string text, Vector2 position, float fontSize, Color color, FontWeight weight = FontWeight.Regular) => R.DrawText(text, position, fontSize, Map(color), weight);
    public Vector2 MeasureText(string text, float fontSize, FontWeight weight = FontWeight.Regular) => R.MeasureText(text, fontSize, weight);
    public void PushTransform(Matrix3x2 transform) => R.PushTransform(transform);
    public void PopTransform() => R.PopTransform();
    public void PushClip(Rect rect) => R.PushClip(rect);
    public void PopClip() => R.PopClip();
}
