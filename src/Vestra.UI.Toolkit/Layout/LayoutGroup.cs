using System.Numerics;

namespace Vestra.UI.Toolkit.Layout;

/// <summary>Where children sit along an axis when they do not fill it.</summary>
public enum LayoutAlign
{
    Start,
    Center,
    End,
}

/// <summary>
/// A node that places its visible children (those without <see cref="Node.IgnoreLayout"/>) in the
/// layout pass. Layouts run only when something changed size, visibility or children, and never
/// allocate. A layout that fits its content measures each child after giving it its cross size, so
/// nested fitting layouts (a list of blocks of rows) settle in one pass.
/// </summary>
public abstract class LayoutGroup : Node
{
    private Insets _padding;
    private float _spacing;
    private bool _reverse;

    protected LayoutGroup(string? name) : base(name) { }

    public Insets Padding { get => _padding; set { _padding = value; InvalidateLayout(); } }

    /// <summary>Gap between neighbouring children.</summary>
    public float Spacing { get => _spacing; set { _spacing = value; InvalidateLayout(); } }

    /// <summary>Lays the children out last-first, leaving their draw order alone.</summary>
    public bool Reverse { get => _reverse; set { _reverse = value; InvalidateLayout(); } }

    protected internal override bool LaysOutChildren => true;

    /// <summary>Children in layout order, visible and not ignored, written into a reused list.</summary>
    protected List<Node> LayoutChildren()
    {
        _scratch.Clear();
        var children = Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[_reverse ? children.Count - 1 - i : i];
            if (c.Visible && !c.IgnoreLayout) _scratch.Add(c);
        }
        return _scratch;
    }

    private readonly List<Node> _scratch = new();

    /// <summary>Children the layout does not place still get their own layout pass.</summary>
    protected void LayoutOthers(Vector2 size)
    {
        var children = Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].IgnoreLayout) children[i].LayoutPass(size);
    }

    protected static float AlignOffset(LayoutAlign align, float free) => align switch
    {
        LayoutAlign.Center => free / 2f,
        LayoutAlign.End => free,
        _ => 0f,
    };
}

/// <summary>
/// Children stacked top to bottom. <see cref="ControlChildWidth"/> stretches them to the inner width;
/// <see cref="ControlChildHeight"/> shares the inner height out equally; <see cref="FitHeight"/> makes
/// the layout exactly as tall as its children (lists inside scroll views).
/// </summary>
public class VerticalLayout : LayoutGroup
{
    public VerticalLayout(string? name = null) : base(name) { }

    public bool ControlChildWidth { get; set; } = true;
    public bool ControlChildHeight { get; set; }
    public bool FitHeight { get; set; }
    /// <summary>Vertical placement of the stack when it does not fill the layout.</summary>
    public LayoutAlign Alignment { get; set; } = LayoutAlign.Start;
    /// <summary>Horizontal placement of children that keep their own width.</summary>
    public LayoutAlign CrossAlignment { get; set; } = LayoutAlign.Start;

    protected internal override void PerformLayout(Vector2 size)
    {
        var items = LayoutChildren();
        var p = Padding;
        var innerW = MathF.Max(0, size.X - p.Horizontal);
        var innerH = MathF.Max(0, size.Y - p.Vertical);
        var shared = items.Count > 0 ? MathF.Max(0, (innerH - Spacing * (items.Count - 1)) / items.Count) : 0;

        float total = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            var cs = c.LocalRect.Size;
            var w = ControlChildWidth ? innerW : cs.X;
            var h = ControlChildHeight ? shared : cs.Y;
            c.SetLayoutRect(0, 0, w, h);
            c.LayoutPass(size);
            total += c.LocalRect.Height + (i > 0 ? Spacing : 0);
        }

        if (FitHeight)
        {
            var fitted = total + p.Vertical;
            if (fitted != size.Y) Height = fitted;
            size.Y = fitted;
        }

        float y = p.Top + (FitHeight ? 0 : AlignOffset(Alignment, innerH - total));
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            var cs = c.LocalRect.Size;
            var x = p.Left + (ControlChildWidth ? 0 : AlignOffset(CrossAlignment, innerW - cs.X));
            c.SetLayoutRect(x, y, cs.X, cs.Y);
            y += cs.Y + Spacing;
        }
        LayoutOthers(size);
    }
}

/// <summary>
/// Children side by side, left to right. <see cref="ControlChildHeight"/> stretches them to the inner
/// height; <see cref="ControlChildWidth"/> shares the inner width out equally (tab bars);
/// <see cref="FitWidth"/> makes the layout exactly as wide as its children.
/// </summary>
public class HorizontalLayout : LayoutGroup
{
    public HorizontalLayout(string? name = null) : base(name) { }

    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; } = true;
    public bool FitWidth { get; set; }
    public LayoutAlign Alignment { get; set; } = LayoutAlign.Start;
    public LayoutAlign CrossAlignment { get; set; } = LayoutAlign.Center;

    protected internal override void PerformLayout(Vector2 size)
    {
        var items = LayoutChildren();
        var p = Padding;
        var innerW = MathF.Max(0, size.X - p.Horizontal);
        var innerH = MathF.Max(0, size.Y - p.Vertical);
        var shared = items.Count > 0 ? MathF.Max(0, (innerW - Spacing * (items.Count - 1)) / items.Count) : 0;

        float total = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            var cs = c.LocalRect.Size;
            c.SetLayoutRect(0, 0, ControlChildWidth ? shared : cs.X, ControlChildHeight ? innerH : cs.Y);
            c.LayoutPass(size);
            total += c.LocalRect.Width + (i > 0 ? Spacing : 0);
        }

        if (FitWidth)
        {
            var fitted = total + p.Horizontal;
            if (fitted != size.X) Width = fitted;
            size.X = fitted;
        }

        float x = p.Left + (FitWidth ? 0 : AlignOffset(Alignment, innerW - total));
        for (int i = 0; i < items.Count; i++)
        {
            var c = items[i];
            var cs = c.LocalRect.Size;
            var y = p.Top + (ControlChildHeight ? 0 : AlignOffset(CrossAlignment, innerH - cs.Y));
            c.SetLayoutRect(x, y, cs.X, cs.Y);
            x += cs.X + Spacing;
        }
        LayoutOthers(size);
    }
}

/// <summary>
/// Children in fixed-size cells, row by row. <see cref="Columns"/> fixes the column count; 0 fits as
/// many columns as the width allows. <see cref="FitHeight"/> makes the layout as tall as its rows.
/// </summary>
public class GridLayout : LayoutGroup
{
    public GridLayout(string? name = null) : base(name) { }

    public Vector2 CellSize { get; set; } = new(200, 200);

    /// <summary>Gap between rows; <see cref="LayoutGroup.Spacing"/> is the gap between columns.</summary>
    public float RowSpacing { get; set; }

    public int Columns { get; set; }

    public bool FitHeight { get; set; }

    /// <summary>Horizontal placement of the columns when they do not fill the width.</summary>
    public LayoutAlign Alignment { get; set; } = LayoutAlign.Start;

    /// <summary>The column count in effect for a given width.</summary>
    public int ColumnsFor(float width)
    {
        if (Columns > 0) return Columns;
        var inner = width - Padding.Horizontal;
        return Math.Max(1, (int)MathF.Floor((inner + Spacing) / (CellSize.X + Spacing)));
    }

    protected internal override void PerformLayout(Vector2 size)
    {
        var items = LayoutChildren();
        var p = Padding;
        int cols = ColumnsFor(size.X);
        int rows = (items.Count + cols - 1) / cols;
        var cellW = CellSize.X;
        // A fixed column count keeps its columns inside the width: the cells narrow where it is too small for them.
        if (Columns > 0) cellW = MathF.Max(1f, MathF.Min(cellW, (size.X - p.Horizontal - (cols - 1) * Spacing) / cols));
        var usedW = cols * cellW + (cols - 1) * Spacing;
        var x0 = p.Left + AlignOffset(Alignment, MathF.Max(0, size.X - p.Horizontal - usedW));

        if (FitHeight)
        {
            var fitted = p.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * RowSpacing;
            if (fitted != size.Y) Height = fitted;
            size.Y = fitted;
        }

        for (int i = 0; i < items.Count; i++)
        {
            int col = i % cols, row = i / cols;
            var c = items[i];
            c.SetLayoutRect(x0 + col * (cellW + Spacing), p.Top + row * (CellSize.Y + RowSpacing), cellW, CellSize.Y);
            c.LayoutPass(size);
        }
        LayoutOthers(size);
    }
}
