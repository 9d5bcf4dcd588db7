/*
 * Pins down a renderer that records draw calls, so that tests can ask what a frame shows. The
 * tests either push clips and transforms by hand or let a UiRoot draw itself, then read the
 * recorded calls back as visible texts, bounds or an SVG string. Pushes and pops must pair up: a
 * pop too many, or a frame begun while a transform is still pushed, throws.
 */
using System.Numerics;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Tests.Toolkit;

public class RecordingRendererTests
{
    [Fact]
    public void Clips_nest_by_intersection_in_canvas_space_and_texts_outside_are_not_visible()
    {
        var r = new RecordingRenderer();
        r.PushClip(new Rect(0, 0, 500, 500));
        r.PushTransform(Matrix3x2.CreateTranslation(100, 100));
        r.PushClip(new Rect(300, 300, 400, 400)); // canvas (400,400)-(800,800)
        // The translation makes the second clip start at 400 and the first one ends at 500, so an
        // area of 100 by 100 units is left.
        Assert.Equal(new Rect(400, 400, 100, 100), r.CurrentClip);
        r.DrawText("in", new Vector2(320, 320), 20, Color.White);   // canvas (420, 420)
        r.DrawText("out", new Vector2(0, 0), 20, Color.White);      // canvas (100, 100): outside the inner clip
        r.PopClip();
        Assert.Equal(new Rect(0, 0, 500, 500), r.CurrentClip);
        r.PopTransform();
        r.PopClip();

        Assert.Equal(new[] { "in" }, r.Texts());
        Assert.Equal(new[] { "in" }, r.TextsIn(new Rect(400, 400, 100, 100)));
        Assert.Throws<InvalidOperationException>(() => r.PopClip());
    }

    [Fact]
    public void Measures_text_deterministically_and_refuses_an_unbalanced_frame()
    {
        var r = new RecordingRenderer();
        // Width is characters × 0.55 × size and height is 1.2 × size: four characters at size 40
        // measure 88 by 48.
        Assert.Equal(new Vector2(4 * 0.55f * 40, 1.2f * 40), r.MeasureText("abcd", 40));
        r.PushTransform(Matrix3x2.Identity);
        Assert.Throws<InvalidOperationException>(() => r.BeginFrame());
    }

    [Fact]
    public void A_scroll_view_clips_its_rows_and_draw_leaves_the_stacks_balanced()
    {
        var root = new UiRoot();
        var scroll = root.Canvas.Add(new ScrollView(name: "List"));
        scroll.SetRect(0, 100, 500, 300);
        // The view is 300 units high, so rows 0 to 2 fill it; row 3 would start exactly at its
        // lower edge and must not be reported.
        for (int i = 0; i < 10; i++) scroll.Content.Add(new Label($"row {i}")).Height = 100;
        var popup = root.Canvas.Add(new Node("Popup") { Scale = new Vector2(0.5f, 0.5f) });
        popup.SetRect(0, 1000, 400, 400);
        popup.Add(new Label("scaled")).Stretch();
        var r = new RecordingRenderer();

        r.BeginFrame();
        root.Draw(r);

        Assert.Equal(0, r.ClipDepth);
        Assert.Equal(0, r.TransformDepth);
        Assert.Equal(new[] { "row 0", "row 1", "row 2", "scaled" }, r.Texts());
        var scaled = r.Calls.Single(c => c.Text == "scaled");
        Assert.Equal(100, scaled.Bounds.X, 2);                 // halved about the popup's centre (200, 1200)
        // Six characters at size 38 measure 125.4 units, which the popup's scale halves to 62.7.
        Assert.Equal(0.5f * 6 * 0.55f * 38, scaled.Bounds.Width, 2);
    }

    [Fact]
    public void A_frame_can_be_written_as_an_svg_picture()
    {
        var r = new RecordingRenderer();
        r.PushClip(new Rect(0, 0, 100, 100));
        r.FillRect(new Rect(10, 10, 50, 50), new Color(255, 0, 0), 8);
        r.DrawText("a < b", new System.Numerics.Vector2(10, 10), 20, Color.White, FontWeight.Bold);
        r.PopClip();
        var svg = SvgSnapshot.ToSvg(r);
        Assert.StartsWith("<svg", svg);
        Assert.Contains("fill=\"#FF0000\"", svg);
        Assert.Contains(">a &lt; b</text>", svg);
        Assert.Contains("clip-path=\"url(#c1)\"", svg);
    }
}
