/*
 * Checks the rectangles that vertical, horizontal and grid layouts and the FitBox give to their
 * children. Tests build a small tree, call EnsureLayout and compare LocalRect, which is relative
 * to the parent, or WorldRect where scaling matters. After a change to the tree EnsureLayout has
 * to run again before the rectangles are read. One test counts layout passes instead, to prove
 * that a settled tree is not laid out again.
 */
using System.Numerics;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Tests.Toolkit;

public class LayoutTests
{
    private static Node Box(float w, float h, string name) => new Node(name).SetRect(0, 0, w, h);

    [Fact]
    public void Vertical_layout_stacks_with_padding_and_spacing_skips_hidden_children_and_fits_nested_blocks()
    {
        var root = new UiRoot();
        var list = root.Canvas.Add(new VerticalLayout("List") { FitHeight = true, Spacing = 10, Padding = new Insets(5, 20, 5, 20) });
        list.SetRect(0, 0, 400, 0);
        var block = list.Add(new VerticalLayout("Block") { FitHeight = true });
        block.Add(Box(50, 30, "Header"));
        var row = block.Add(Box(50, 100, "Row"));
        var hidden = list.Add(Box(50, 999, "Hidden"));
        hidden.Visible = false;
        var last = list.Add(Box(50, 40, "Last"));

        root.EnsureLayout();
        // The width is 400 less 5 on both sides, and the height is 30 + 100. Last then starts at
        // 20 + 130 + 10 = 160 and the list ends at 160 + 40 + 20 = 220, so the hidden child adds
        // neither its height nor a second gap.
        Assert.Equal(new Rect(5, 20, 390, 130), block.LocalRect);
        Assert.Equal(new Rect(0, 30, 390, 100), row.LocalRect);
        Assert.Equal(new Rect(5, 160, 390, 40), last.LocalRect);
        Assert.Equal(220, list.LocalRect.Height);

        // A row appearing in a block grows the block and pushes what follows.
        block.Add(Box(50, 100, "Row2"));
        root.EnsureLayout();
        Assert.Equal(260, last.LocalRect.Y);
        Assert.Equal(320, list.LocalRect.Height);
    }

    [Fact]
    public void Reversed_layout_places_the_last_child_first_without_changing_draw_order()
    {
        var root = new UiRoot();
        var list = root.Canvas.Add(new VerticalLayout("List") { Reverse = true });
        list.SetRect(0, 0, 100, 500);
        var a = list.Add(Box(10, 50, "A"));
        var b = list.Add(Box(10, 70, "B"));
        root.EnsureLayout();
        // B comes first at 0 and A follows at B's height, 70. Only the placement is reversed; the
        // order of Children, which decides drawing, stays as added.
        Assert.Equal(0, b.LocalRect.Y);
        Assert.Equal(70, a.LocalRect.Y);
        Assert.Same(a, list.Children[0]);
    }

    [Fact]
    public void Horizontal_layout_shares_the_width_or_centres_fixed_children()
    {
        var root = new UiRoot();
        var tabs = root.Canvas.Add(new HorizontalLayout("Tabs") { ControlChildWidth = true, Spacing = 20 });
        tabs.SetRect(0, 0, 1080, 150);
        for (int i = 0; i < 4; i++) tabs.Add(Box(1, 1, $"Tab{i}"));
        root.EnsureLayout();
        // Three gaps of 20 leave 1020 units, or 255 a tab, so tabs start 275 apart. The boxes' own
        // 1 by 1 size is overridden in both directions.
        Assert.Equal(new Rect(3 * 275, 0, 255, 150), tabs.Children[3].LocalRect);

        var bar = root.Canvas.Add(new HorizontalLayout("Bar") { ControlChildHeight = false, Alignment = LayoutAlign.Center, Spacing = 10 });
        bar.SetRect(0, 200, 500, 100);
        bar.Add(Box(100, 40, "L"));
        var r = bar.Add(Box(100, 60, "R"));
        root.EnsureLayout();
        // The two boxes and their gap take 210 of 500 units, so the row starts at 145 and R at 145
        // + 100 + 10 = 255. Its height is kept, and (100 - 60) / 2 centres it at 20.
        Assert.Equal(new Rect(255, 20, 100, 60), r.LocalRect);
    }

    /// <summary>A box that counts the layout passes that reach it.</summary>
    private sealed class CountingBox : Node
    {
        public int Passes;

        public CountingBox() : base("Counted") => SetRect(0, 0, 1, 1);

        /// <summary>
        /// Runs when a layout pass reaches this node, so a count that stays the same shows the pass
        /// was skipped.
        /// </summary>
        protected internal override void PerformLayout(Vector2 size) => Passes++;
    }

    // Shares that floats cannot hold exactly (a third of 832), placed away from 0, where (x + w) - x is not w.
    [Theory]
    [InlineData(false, 832f, 3, 0f)]
    [InlineData(false, 1000f, 3, 14f)]
    [InlineData(false, 1080f, 7, 13.7f)]
    [InlineData(true, 1640f, 3, 0f)]
    [InlineData(true, 1000f, 6, 11.3f)]
    public void A_shared_size_that_rounds_settles_after_one_layout(bool vertical, float length, int children, float spacing)
    {
        var root = new UiRoot();
        LayoutGroup group = vertical
            ? new VerticalLayout("Column") { ControlChildHeight = true, Spacing = spacing }
            : new HorizontalLayout("Row") { ControlChildWidth = true, Spacing = spacing };
        root.Canvas.Add(group).SetRect(123.4f, 567.8f, vertical ? 300 : length, vertical ? length : 300);
        var boxes = Enumerable.Range(0, children).Select(_ => group.Add(new CountingBox())).ToList();
        root.EnsureLayout();
        // Only a baseline: the first layout may take more than one pass. The last box is watched
        // because its position adds up the shares and gaps before it.
        var passes = boxes[^1].Passes;

        // Nothing has changed since the first call. If a rounded size were taken for a new one,
        // these calls would lay the boxes out again and raise the count.
        root.EnsureLayout();
        root.EnsureLayout();

        Assert.Equal(passes, boxes[^1].Passes);
        var share = (length - spacing * (children - 1)) / children;
        var last = boxes[^1].LocalRect;
        Assert.Equal(share, vertical ? last.Height : last.Width, 3);
    }

    [Theory]
    [InlineData(0, 1000, 4, 3)]   // as many 200-unit columns as fit 1000 units with 40 gaps: 4
    [InlineData(3, 1000, 3, 4)]
    public void Grid_fills_rows_of_cells_and_fits_its_height(int columns, float width, int expectedColumns, int expectedRows)
    {
        var root = new UiRoot();
        var grid = root.Canvas.Add(new GridLayout("Grid") { CellSize = new Vector2(200, 100), Spacing = 40, RowSpacing = 10, Columns = columns, FitHeight = true });
        grid.SetRect(0, 0, width, 0);
        for (int i = 0; i < 10; i++) grid.Add(new Node($"C{i}"));
        root.EnsureLayout();
        Assert.Equal(expectedColumns, grid.ColumnsFor(width));
        // Ten cells in 4 columns need 3 rows, 3 * 100 + 2 * 10 = 320 high; in 3 columns they need
        // 4 rows, 430 high.
        Assert.Equal(expectedRows * 100 + (expectedRows - 1) * 10, grid.LocalRect.Height);
        var fifth = grid.Children[expectedColumns].LocalRect;   // first cell of the second row
        Assert.Equal(new Rect(0, 110, 200, 100), fifth);
    }

    [Theory]
    [InlineData(1000f, 200f)] // room for four full cells: they keep their width
    [InlineData(520f, 100f)]  // four columns in 520 units with 3 gaps of 40: 100-unit cells
    public void A_grid_with_a_fixed_column_count_keeps_its_columns_in_a_narrow_width(float width, float cellWidth)
    {
        var root = new UiRoot();
        var grid = root.Canvas.Add(new GridLayout("Grid") { CellSize = new Vector2(200, 100), Spacing = 40, Columns = 4, FitHeight = true });
        grid.SetRect(0, 0, width, 0);
        for (int i = 0; i < 8; i++) grid.Add(new Node($"C{i}"));
        root.EnsureLayout();
        // At 520 units the cells shrink to (520 - 120) / 4 = 100, so the fourth starts at 420 and
        // ends exactly at the grid's edge. At 1000 it starts at 720 and ends at 920.
        Assert.Equal(new Rect(3 * (cellWidth + 40), 0, cellWidth, 100), grid.Children[3].LocalRect);
        Assert.True(grid.Children[3].LocalRect.Right <= width);
    }

    [Fact]
    public void A_fit_box_shrinks_its_drawing_to_a_narrow_box_and_never_enlarges_it()
    {
        var root = new UiRoot();
        var box = root.Canvas.Add(new FitBox(new Vector2(750, 150), "Stars"));
        // The scale is the smaller of 500 / 750 and 200 / 150, so here the width decides.
        box.SetRect(0, 0, 500, 200);
        var star = box.Content.Add(new Node("Star5"));
        star.SetRect(600, 0, 150, 150);
        root.EnsureLayout();
        // The drawing is two thirds of its size, centred: its last star ends at the box's edge.
        Assert.Equal(500f, star.WorldRect.Right, 2);
        Assert.Equal(100f, star.WorldRect.Width, 2);
        // Both directions would now allow a scale of about 2.67, but it stops at 1 and the star
        // keeps its 150 units.
        box.SetRect(0, 0, 2000, 400);
        root.EnsureLayout();
        Assert.Equal(150f, star.WorldRect.Width, 2);
    }
}
