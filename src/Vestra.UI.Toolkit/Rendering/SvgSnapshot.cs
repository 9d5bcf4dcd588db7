/*
 * Turns the draw calls recorded for one frame into the text of an SVG document. ToSvg walks the
 * calls in recorded order, which is also SVG paint order, so later shapes cover earlier ones.
 * Bounds and points were already transformed to canvas space when recorded, so no SVG transforms
 * are written. The small helpers format numbers, point lists and paint attributes, and no state is
 * kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Vestra.UI.Toolkit.Rendering;

/// <summary>
/// Writes the calls of a <see cref="RecordingRenderer"/> frame as an SVG picture, so that a headless
/// screen can be looked at without a window (text uses the UI font by name; sprites show as outlines).
/// </summary>
public static class SvgSnapshot
{
    public static string ToSvg(RecordingRenderer renderer, float width = UiRoot.DefaultCanvasWidth, float height = UiRoot.DefaultCanvasHeight)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" viewBox=\"0 0 {width} {height}\">\n");
        int clipId = 0;
        foreach (var c in renderer.Calls)
        {
            if (!c.IsVisible) continue;
            string clipAttr = "";
            // SVG needs a named clipPath element to refer to, so each clipped call writes its own
            // just before its shape; the running number keeps ids unique within the document.
            if (c.Clip is { } clip)
            {
                clipId++;
                sb.Append(CultureInfo.InvariantCulture, $"<clipPath id=\"c{clipId}\"><rect x=\"{F(clip.X)}\" y=\"{F(clip.Y)}\" width=\"{F(clip.Width)}\" height=\"{F(clip.Height)}\"/></clipPath>\n");
                clipAttr = $" clip-path=\"url(#c{clipId})\"";
            }
            // The full bounds are drawn, not VisibleBounds, so a partly clipped shape keeps its
            // true geometry and the clipPath does the cutting.
            var b = c.Bounds;
            switch (c.Kind)
            {
                case DrawKind.FillRect:
                    sb.Append(CultureInfo.InvariantCulture, $"<rect x=\"{F(b.X)}\" y=\"{F(b.Y)}\" width=\"{F(b.Width)}\" height=\"{F(b.Height)}\" rx=\"{F(c.CornerRadius)}\" {Fill(c.Color)}{clipAttr}/>\n");
                    break;
                case DrawKind.StrokeRect:
                    sb.Append(CultureInfo.InvariantCulture, $"<rect x=\"{F(b.X)}\" y=\"{F(b.Y)}\" width=\"{F(b.Width)}\" height=\"{F(b.Height)}\" rx=\"{F(c.CornerRadius)}\" fill=\"none\" {Stroke(c.Color, c.Thickness)}{clipAttr}/>\n");
                    break;
                case DrawKind.Circle:
                    // The box was recorded as centre ± radius, so half its width gives the radius
                    // back: a box from 40 to 60 yields centre 50 and radius 10.
                    sb.Append(CultureInfo.InvariantCulture, $"<circle cx=\"{F(b.X + b.Width / 2)}\" cy=\"{F(b.Y + b.Height / 2)}\" r=\"{F(b.Width / 2)}\" {Fill(c.Color)}{clipAttr}/>\n");
                    break;
                case DrawKind.Line:
                case DrawKind.Polyline:
                    // Points is filled for the Line, Polyline and Area kinds only; the other kinds
                    // leave it null.
                    sb.Append(CultureInfo.InvariantCulture, $"<polyline points=\"{Points(c.Points!)}\" fill=\"none\" stroke-linecap=\"round\" stroke-linejoin=\"round\" {Stroke(c.Color, c.Thickness)}{clipAttr}/>\n");
                    break;
                case DrawKind.Area:
                    sb.Append(CultureInfo.InvariantCulture, $"<polygon points=\"{Points(c.Points!)}\" {Fill(c.Color)}{clipAttr}/>\n");
                    break;
                case DrawKind.Image:
                    sb.Append(CultureInfo.InvariantCulture, $"<rect x=\"{F(b.X)}\" y=\"{F(b.Y)}\" width=\"{F(b.Width)}\" height=\"{F(b.Height)}\" fill=\"none\" stroke=\"#888\" stroke-dasharray=\"6 4\"{clipAttr}/>\n");
                    break;
                case DrawKind.Text:
                    var weight = c.Weight == FontWeight.Bold ? "bold" : "normal";
                    var text = System.Security.SecurityElement.Escape(c.Text) ?? "";
                    // SVG places text by its baseline while the bounds start at the top, so y
                    // moves down by 0.95 of the font size: top 100 at size 40 gives 138.
                    sb.Append(CultureInfo.InvariantCulture, $"<text x=\"{F(b.X)}\" y=\"{F(b.Y + c.FontSize * 0.95f)}\" font-family=\"Noto Sans, sans-serif\" font-size=\"{F(c.FontSize)}\" font-weight=\"{weight}\" {Fill(c.Color)}{clipAttr}>{text}</text>\n");
                    break;
            }
        }
        sb.Append("</svg>\n");
        return sb.ToString();
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator a point; a comma would break attributes
    /// and point lists.
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static string Points(Vector2[] pts)
    {
        var sb = new StringBuilder();
        foreach (var p in pts) sb.Append(F(p.X)).Append(',').Append(F(p.Y)).Append(' ');
        return sb.ToString();
    }

    private static string Rgb(Color c) => $"#{c.R:X2}{c.G:X2}{c.B:X2}";

    /// <summary>
    /// The hex colour carries no alpha, so it goes out as an opacity from 0 to 1: alpha 128 becomes
    /// 0.5.
    /// </summary>
    private static string Fill(Color c) => $"fill=\"{Rgb(c)}\" fill-opacity=\"{F(c.A / 255f)}\"";

    private static string Stroke(Color c, float t) => $"stroke=\"{Rgb(c)}\" stroke-opacity=\"{F(c.A / 255f)}\" stroke-width=\"{F(t)}\"";
}
