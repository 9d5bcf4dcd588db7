/*
 * Fans one stream of draw calls out to two renderers, the primary first and then the secondary.
 * Drawing, transform and clip calls go to both, so their stacks move in step; size queries are
 * answered by the primary alone, so layout follows what is really drawn. Per-frame work outside
 * IRenderer, such as RecordingRenderer.BeginFrame, is not forwarded and stays with whoever owns
 * that renderer.
 */
using System.Numerics;

namespace Vestra.UI.Toolkit.Rendering;

/// <summary>
/// Sends every call to two renderers: the one that draws (<see cref="Primary"/>, which also measures and
/// knows the sprites) and a second that watches, such as a <see cref="RecordingRenderer"/> for the layout report.
/// </summary>
public sealed class TeeRenderer(IRenderer primary, IRenderer secondary) : IRenderer
{
    public IRenderer Primary { get; } = primary;
    public IRenderer Secondary { get; } = secondary;

    public void FillRect(Rect rect, Color color, float cornerRadius = 0f) { Primary.FillRect(rect, color, cornerRadius); Secondary.FillRect(rect, color, cornerRadius); }
    public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0f) { Primary.StrokeRect(rect, color, thickness, cornerRadius); Secondary.StrokeRect(rect, color, thickness, cornerRadius); }
    public void FillCircle(Vector2 center, float radius, Color color) { Primary.FillCircle(center, radius, color); Secondary.FillCircle(center, radius, color); }
    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) { Primary.DrawLine(from, to, thickness, color); Secondary.DrawLine(from, to, thickness, color); }
    public void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Color color) { Primary.DrawPolyline(points, thickness, color); Secondary.DrawPolyline(points, thickness, color); }
    public void FillArea(ReadOnlySpan<Vector2> points, float baselineY, Color color) { Primary.FillArea(points, baselineY, color); Secondary.FillArea(points, baselineY, color); }
    public void DrawImage(string sprite, Rect dest, Color tint, Rect? source = null) { Primary.DrawImage(sprite, dest, tint, source); Secondary.DrawImage(sprite, dest, tint, source); }
    /// <summary>
    /// A sprite known only to the secondary still comes back as null here.
    /// </summary>
    public Vector2? GetImageSize(string sprite) => Primary.GetImageSize(sprite);
    /// <summary>
    /// Each renderer sizes the text its own way: a RecordingRenderer as secondary records a box of
    /// 0.55 × size per character, which can differ from the width MeasureText returns from the
    /// primary.
    /// </summary>
    public void DrawText(string text, Vector2 position, float fontSize, Color color, FontWeight weight = FontWeight.Regular) { Primary.DrawText(text, position, fontSize, color, weight); Secondary.DrawText(text, position, fontSize, color, weight); }
    public Vector2 MeasureText(string text, float fontSize, FontWeight weight = FontWeight.Regular) => Primary.MeasureText(text, fontSize, weight);
    /// <summary>
    /// Pushes and pops must reach both sides; if one were skipped, later calls would land in
    /// different places, and a RecordingRenderer would throw on the unmatched pop or at its next
    /// BeginFrame.
    /// </summary>
    public void PushTransform(Matrix3x2 transform) { Primary.PushTransform(transform); Secondary.PushTransform(transform); }
    public void PopTransform() { Primary.PopTransform(); Secondary.PopTransform(); }
    public void PushClip(Rect rect) { Primary.PushClip(rect); Secondary.PushClip(rect); }
    public void PopClip() { Primary.PopClip(); Secondary.PopClip(); }
}
