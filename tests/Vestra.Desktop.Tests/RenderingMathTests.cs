/*
 * Checks the rendering helpers that can be worked out without a window: the fit of the canvas to a
 * window, the tessellator's outlines and soft-edged fills, font size buckets, font coverage and
 * frame-time percentiles. The tests call the helpers directly and compare numbers, with a small
 * tolerance where floats are rounded. They share no state and can run in any order; where a
 * Tessellator is needed the test makes its own, because vertices gather in its Triangles list. The
 * font test is the one that reads the disk, from the assets next to the executable.
 */
using System.Numerics;
using Vestra.Desktop.Hosting;
using Vestra.Desktop.Rendering;

namespace Vestra.Desktop.Tests;

public class RenderingMathTests
{
    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)]      // the portrait window of old: the same canvas
    [InlineData(1280, 720, 0.5f, 2560, 1440)]     // wide: the same scale, a wider canvas (more shows, nothing grows)
    [InlineData(1920, 1080, 0.5f, 3840, 2160)]
    [InlineData(540, 1200, 0.5f, 1080, 2400)]     // tall: the canvas is taller
    [InlineData(1080, 1920, 0.5f, 2160, 3840)]
    [InlineData(600, 450, 0.375f, 1600, 1200)]    // under the smallest canvas: everything scales down evenly
    [InlineData(300, 1200, 0.4167f, 720, 2880)]
    public void The_canvas_is_scaled_uniformly_and_fills_the_window(int w, int h, float scale, float cw, float ch)
    {
        // Scale is pixels per canvas unit, so the canvas is the window divided by it: 600 / 0.375
        // gives 1600 and 450 / 0.375 gives 1200.
        var layout = CanvasLayout.Fit(w, h);
        Assert.Equal(scale, layout.Scale, 4);
        Assert.Equal(cw, layout.CanvasSize.X, 0);
        Assert.Equal(ch, layout.CanvasSize.Y, 0);
        // The canvas's far corner must land on the window's far corner; a gap here would mean bars
        // at the edge or content cut off.
        var corner = Vector2.Transform(layout.CanvasSize, layout.CanvasToPixels);
        Assert.Equal(w, corner.X, 2);
        Assert.Equal(h, corner.Y, 2);
    }

    [Fact]
    public void Rounded_outlines_get_more_segments_when_larger_on_screen_and_stay_inside_their_box()
    {
        // The comparisons are strict, so the count must still be growing between 40 and 400; a
        // limit already reached at 40 would fail.
        Assert.True(Tessellator.QuarterSegments(4) < Tessellator.QuarterSegments(40));
        Assert.True(Tessellator.QuarterSegments(40) < Tessellator.QuarterSegments(400));

        var t = new Tessellator();
        // The box starts at (10, 20) and measures 200 by 100, hence the ranges 10 to 210 and 20 to
        // 120 below; 1e-3 allows for rounding on the arcs.
        var outline = t.RoundedRectOutline(10, 20, 200, 100, 30, 2f);
        Assert.All(outline, p =>
        {
            Assert.InRange(p.X, 10 - 1e-3f, 210 + 1e-3f);
            Assert.InRange(p.Y, 20 - 1e-3f, 120 + 1e-3f);
        });
        // A radius larger than half the short side becomes a pill, never a broken shape.
        Assert.All(t.RoundedRectOutline(0, 0, 100, 40, 500, 1f), p => Assert.InRange(p.Y, -1e-3f, 40 + 1e-3f));
    }

    [Fact]
    public void A_filled_shape_fades_out_across_its_edge()
    {
        var t = new Tessellator();
        var square = new List<Vector2> { new(0, 0), new(10, 0), new(10, 10), new(0, 10) };
        t.FillConvex(square, new Vector4(255, 0, 0, 255));
        Assert.Equal(0, t.Triangles.Count % 3);
        Assert.Contains(t.Triangles, v => v.A == 0);
        Assert.Contains(t.Triangles, v => v.A == 255);
        // Opaque vertices lie half a pixel inside, transparent ones half a pixel outside.
        Assert.All(t.Triangles.Where(v => v.A == 255), v => Assert.InRange(v.Position.X, 0.49f, 9.51f));
        // Being outside on one axis is enough: a fringe vertex beyond the left side has X below 0
        // while its Y may lie between 0 and 10.
        Assert.All(t.Triangles.Where(v => v.A == 0), v => Assert.True(v.Position.X < 0 || v.Position.X > 10 || v.Position.Y < 0 || v.Position.Y > 10));
    }

    [Theory]
    [InlineData(200, 46, 23)]   // a pill: the arcs meet with no straight side between them
    [InlineData(46, 46, 23)]    // a circle made as a rounded square
    [InlineData(200, 46, 8)]
    public void The_edge_fringe_never_reaches_further_than_a_pixel_out(float w, float h, float r)
    {
        var t = new Tessellator();
        // The outline is copied first, so the fill does not depend on what the same tessellator
        // does with the result it handed out.
        var outline = new List<Vector2>(t.RoundedRectOutline(100, 100, w, h, r, 1f));
        t.FillConvex(outline, new Vector4(255, 255, 255, 255));
        Assert.All(t.Triangles, v =>
        {
            // One pixel of fringe plus 0.01 for rounding: with a width of 200, X must stay between
            // 98.99 and 301.01.
            Assert.InRange(v.Position.X, 100 - 1.01f, 100 + w + 1.01f);
            Assert.InRange(v.Position.Y, 100 - 1.01f, 100 + h + 1.01f);
        });
    }

    /// <summary>
    /// The rows show the steps widening with size: 17.4 goes to 17, 49 to 50, 97 to 96 and 99 to
    /// 100. Below and above, 1 is raised to 6 and 500 is held at 160.
    /// </summary>
    [Theory]
    [InlineData(1f, 6)]
    [InlineData(17.4f, 17)]
    [InlineData(48f, 48)]
    [InlineData(49f, 50)]
    [InlineData(97f, 96)]
    [InlineData(99f, 100)]
    [InlineData(500f, 160)]
    public void Font_sizes_share_atlases_in_buckets(float pixels, int bucket) =>
        Assert.Equal(bucket, FontCache.Bucket(pixels));

    [Fact]
    public void The_shipped_fonts_cover_every_character_of_the_glyph_set_between_them()
    {
        var fonts = AssetPaths.NextToExecutable().Fonts;
        var noto = TrueTypeCoverage.Read(File.ReadAllBytes(Path.Combine(fonts, "NotoSans-Regular.ttf")));
        var dejavu = TrueTypeCoverage.Read(File.ReadAllBytes(Path.Combine(fonts, "DejaVuSans.ttf")));
        Assert.Contains('Я', noto);
        Assert.Contains('ñ', noto);
        Assert.Contains('€', noto);
        Assert.DoesNotContain('▲', noto);
        // A code point fails here when both fonts lack it; one font is enough to cover it.
        Assert.DoesNotContain(GlyphSet.Codepoints, c => !noto.Contains(c) && !dejavu.Contains(c));
        // Bytes that are no font give an empty set instead of an exception.
        Assert.Empty(TrueTypeCoverage.Read("definitely not a font"u8));
    }

    [Fact]
    public void Percentiles_interpolate_between_samples()
    {
        var sorted = new List<double> { 1, 2, 3, 4, 5 };
        Assert.Equal(3, FrameStats.Percentile(sorted, 50));
        Assert.Equal(5, FrameStats.Percentile(sorted, 100));
        // The 90th percentile sits at 0.9 * (5 - 1) = 3.6, six tenths of the way from 4 to 5. An
        // empty list, below, gives 0.
        Assert.Equal(4.6, FrameStats.Percentile(sorted, 90), 6);
        Assert.Equal(0, FrameStats.Percentile(new List<double>(), 50));
    }
}
