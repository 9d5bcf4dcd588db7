using System.Numerics;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;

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

    private sealed class CountingNode(string name) : Node(name)
    {
        public int Passes { get; private set; }

        protected internal override void PerformLayout(Vector2 size) => Passes++;
    }

    [Fact]
    public void A_row_of_cells_at_fractional_positions_settles_in_one_layout()
    {
        // 848 / 3 cells: a cell's size from its offsets (565.3333 + w - 565.3333) rounds away from w.
        var root = new UiRoot();
        var row = root.Canvas.Add(new HorizontalLayout("Row") { ControlChildWidth = true });
        row.SetRect(0, 0, 848, 84);
        var cells = Enumerable.Range(0, 3).Select(i => row.Add(new CountingNode($"Cell{i}"))).ToList();
        root.EnsureLayout();
        var passes = cells[2].Passes;
        root.EnsureLayout();
        _ = cells[2].WorldRect;
        Assert.Equal(passes, cells[2].Passes);
        Assert.Equal(848f / 3f, cells[2].LocalRect.Width, 3);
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
        Assert.Equal(new Rect(3 * 275, 0, 255, 150), tabs.Children[3].LocalRect);

        var bar = root.Canvas.Add(new HorizontalLayout("Bar") { ControlChildHeight = false, Alignment = LayoutAlign.Center, Spacing = 10 });
        bar.SetRect(0, 200, 500, 100);
        bar.Add(Box(100, 40, "L"));
        var r = bar.Add(Box(100, 60, "R"));
        root.EnsureLayout();
        Assert.Equal(new Rect(255, 20, 100, 60), r.LocalRect);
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
        Assert.Equal(expectedRows * 100 + (expectedRows - 1) * 10, grid.LocalRect.Height);
        var fifth = grid.Children[expectedColumns].LocalRect;   // first cell of the second row
        Assert.Equal(new Rect(0, 110, 200, 100), fifth);
    }
}
