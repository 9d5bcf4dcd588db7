/*
 * Exercises a scroll view through a headless host: how it measures its content, limits its
 * position and tells a tap from a drag. Most tests start from List20, which lays out one frame so
 * that sizes are known before the test scrolls, drags or clicks. ScrollY counts units down from
 * the top, while the normalized position runs the other way, from 1 at the top to 0 at the end.
 */
using System.Numerics;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Tests.Toolkit;

public class ScrollViewTests
{
    /// <summary>A 500-unit viewport over 20 rows of 100 units: 1,500 units of scroll.</summary>
    private static (HeadlessHost host, ScrollView scroll, List<string> clicks) List20()
    {
        var root = new UiRoot();
        var scroll = root.Canvas.Add(new ScrollView(name: "List"));
        scroll.SetRect(0, 0, 600, 500);
        var clicks = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            var row = scroll.Content.Add(new Button($"Row {i}", ButtonStyle.Ghost, $"Row{i}"));
            row.Height = 100;
            // The name is copied into a local of this iteration, so the handler records the row it
            // belongs to.
            var name = row.Name;
            row.Clicked += () => clicks.Add(name);
        }
        var host = new HeadlessHost(root);
        host.Frame();
        return (host, scroll, clicks);
    }

    [Fact]
    public void A_scaled_child_counts_as_tall_as_it_is_drawn()
    {
        var root = new UiRoot();
        var scroll = root.Canvas.Add(new ScrollView(new Node("Body"), "List"));
        scroll.SetRect(0, 0, 600, 500);
        // The pivot on the top edge keeps the scaled wall starting at 100; with a pivot in its
        // centre it would end at 850 instead of 600.
        var wall = scroll.Content.Add(new Node("Wall") { Pivot = new Vector2(0.5f, 0f), Scale = new Vector2(0.5f) });
        wall.SetRect(0, 100, 600, 1000);
        new HeadlessHost(root).Frame();
        Assert.Equal(600, scroll.ContentHeight); // from 100, half of its 1,000 units
    }

    [Fact]
    public void Content_size_comes_from_the_rows_and_scrolling_is_clamped_at_both_ends()
    {
        var (host, scroll, _) = List20();
        Assert.Equal(2000, scroll.ContentHeight);
        Assert.Equal(1500, scroll.MaxScroll);
        scroll.ScrollY = 99999;
        Assert.Equal(1500, scroll.ScrollY);
        Assert.Equal(0, scroll.VerticalNormalizedPosition);
        host.Wheel("List", 3);                       // wheel up: towards the top
        Assert.Equal(1500 - 3 * scroll.WheelStep, scroll.ScrollY);
        scroll.ScrollY = -50;
        Assert.Equal(0, scroll.ScrollY);

        // Removing rows shrinks the content; the position stays inside the new end.
        scroll.ScrollY = 1500;
        // Going from the last row down keeps the remaining indexes valid while rows leave the
        // list.
        for (int i = 19; i >= 5; i--) scroll.Content.Children[i].Destroy();
        host.Frame();
        // Five rows of 100 units just fill the viewport, so the furthest position is now 0.
        Assert.Equal(0, scroll.ScrollY);
        Assert.Equal(new[] { "Row 0", "Row 1", "Row 2", "Row 3", "Row 4" }, host.Texts());
    }

    [Fact]
    public void A_tap_on_a_row_clicks_it_but_a_drag_past_the_dead_zone_scrolls_instead()
    {
        var (host, scroll, clicks) = List20();
        host.Drag("Row1", new Vector2(0, -10), frames: 2);   // inside the dead zone
        Assert.Equal(new[] { "Row1" }, clicks);
        Assert.Equal(0, scroll.ScrollY);

        // Without inertia the content stops where the pointer lets go, which makes the exact 200
        // below possible.
        scroll.Inertia = false;
        host.Drag("Row1", new Vector2(0, -200), frames: 5);
        Assert.Single(clicks);
        Assert.Equal(200, scroll.ScrollY, 3);
        // At 200 the viewport covers 200 to 700: row 6 is the last one in it, and row 0 ended at
        // 100.
        Assert.Contains("Row 6", host.Texts());
        Assert.DoesNotContain("Row 0", host.Texts());
    }

    [Fact]
    public void A_flick_glides_on_and_settles_inside_the_ends()
    {
        var (host, scroll, _) = List20();
        host.Drag("Row2", new Vector2(0, -300), frames: 3);
        var afterDrag = scroll.ScrollY;
        Assert.True(host.Root.IsAnimating || scroll.IsMoving);
        host.Step(0.2f);
        Assert.True(scroll.ScrollY > afterDrag);
        host.Step(10f);
        Assert.False(scroll.IsMoving);
        // The glide may only add to the drag, and it must not come to rest beyond the last row.
        Assert.InRange(scroll.ScrollY, afterDrag, scroll.MaxScroll);
    }

    [Fact]
    public void A_row_scrolled_out_of_view_cannot_be_clicked_until_it_is_scrolled_back()
    {
        var (host, scroll, clicks) = List20();
        // Row 12 starts at 1200, far below the 500-unit viewport, and the host refuses the click
        // with an exception instead of letting it go unnoticed.
        var ex = Assert.Throws<InvalidOperationException>(() => host.Click("Row12"));
        Assert.Contains("outside the visible part of ScrollView", ex.Message);
        scroll.ScrollTo(scroll.Content.Children[12]);
        host.Click("Row12");
        Assert.Equal(new[] { "Row12" }, clicks);
    }

    [Fact]
    public void Scroll_to_top_and_to_a_row()
    {
        var (host, scroll, _) = List20();
        scroll.ScrollTo(scroll.Content.Children[10], 0.5f);
        // Row 10 spans 1000 to 1100, so its centre is 1050; half of the viewport is 250, which
        // gives 800.
        Assert.Equal(1050 - 250, scroll.ScrollY);   // the row's centre in the middle of the viewport
        scroll.ScrollToTop();
        Assert.Equal(0, scroll.ScrollY);
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
        host.Frame();
        Assert.Equal("Row 0", host.Texts()[0]);
    }
}
