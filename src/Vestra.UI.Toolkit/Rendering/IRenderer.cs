using System.Numerics;

namespace Vestra.UI.Toolkit.Rendering;

/// <summary>
/// Everything the UI draws goes through this interface. All coordinates and sizes are in
/// design units of the portrait canvas (1080 × 1920); the renderer maps them to pixels.
/// The desktop host implements it with raylib; tests use a recording renderer.
///
/// A transform stack (<see cref="PushTransform"/>) carries node scale and rotation; a clip stack
/// (<see cref="PushClip"/>) nests: each clip is intersected with the one below it, in canvas space.
/// </summary>
public interface IRenderer
{
    /// <summary>Filled rectangle, optionally with rounded corners (radius in design units).</summary>
    void FillRect(Rect rect, Color color, float cornerRadius = 0f);

    /// <summary>Rectangle outline.</summary>
    void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0f);

    /// <summary>Filled circle.</summary>
    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>A straight line.</summary>
    void DrawLine(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>Connected line segments through the points (a chart line).</summary>
    void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Color color);

    /// <summary>
    /// Fills the area between a polyline and a horizontal baseline (a chart's filled area):
    /// for each consecutive pair of points the quad down to <paramref name="baselineY"/>.
    /// </summary>
    void FillArea(ReadOnlySpan<Vector2> points, float baselineY, Color color);

    /// <summary>
    /// Draws a sprite by name into <paramref name="dest"/>. <paramref name="source"/> is the part
    /// of the sprite to draw in normalised coordinates (0..1; null = whole sprite), which serves
    /// filled bars. Unknown sprites draw nothing (hosts log them once).
    /// </summary>
    void DrawImage(string sprite, Rect dest, Color tint, Rect? source = null);

    /// <summary>Pixel size of a sprite, or null when the sprite is unknown.</summary>
    Vector2? GetImageSize(string sprite);

    /// <summary>Single-line text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float fontSize, Color color, FontWeight weight = FontWeight.Regular);

    /// <summary>Size of a single line of text as <see cref="DrawText"/> would draw it.</summary>
    Vector2 MeasureText(string text, float fontSize, FontWeight weight = FontWeight.Regular);

    /// <summary>
    /// Multiplies a transform onto the current one (for node scale and rotation): points are mapped by the
    /// pushed transform first, then by the one in effect (System.Numerics row-vector order: pushed × current).
    /// </summary>
    void PushTransform(Matrix3x2 transform);

    void PopTransform();

    /// <summary>Restricts drawing to <paramref name="rect"/> (current transform applied, then bounded) intersected with the current clip.</summary>
    void PushClip(Rect rect);

    void PopClip();
}
