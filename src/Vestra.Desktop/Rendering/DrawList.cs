using System.Numerics;
using Vestra.UI.Toolkit.Rendering;
using UiColor = Vestra.UI.Toolkit.Rendering.Color;

namespace Vestra.Desktop.Rendering;

/// <summary>A rectangle of whole window pixels.</summary>
internal readonly record struct PixelRect(int X, int Y, int W, int H)
{
    public int Right => X + W;
    public int Bottom => Y + H;
    public bool IsEmpty => W <= 0 || H <= 0;
    public long Area => IsEmpty ? 0 : (long)W * H;

    public PixelRect Intersect(PixelRect o)
    {
        var x0 = Math.Max(X, o.X);
        var y0 = Math.Max(Y, o.Y);
        var x1 = Math.Min(Right, o.Right);
        var y1 = Math.Min(Bottom, o.Bottom);
        return x1 > x0 && y1 > y0 ? new PixelRect(x0, y0, x1 - x0, y1 - y0) : default;
    }

    public PixelRect Union(PixelRect o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        var x0 = Math.Min(X, o.X);
        var y0 = Math.Min(Y, o.Y);
        return new PixelRect(x0, y0, Math.Max(Right, o.Right) - x0, Math.Max(Bottom, o.Bottom) - y0);
    }

    public bool Overlaps(PixelRect o) => !Intersect(o).IsEmpty;

    /// <summary>The smallest pixel rectangle around a box of fractional pixels, grown by <paramref name="pad"/>.</summary>
    public static PixelRect Around(float minX, float minY, float maxX, float maxY, int pad)
    {
        if (!(minX <= maxX) || !(minY <= maxY)) return default;
        var x0 = (int)MathF.Floor(Math.Clamp(minX, -1e6f, 1e6f)) - pad;
        var y0 = (int)MathF.Floor(Math.Clamp(minY, -1e6f, 1e6f)) - pad;
        var x1 = (int)MathF.Ceiling(Math.Clamp(maxX, -1e6f, 1e6f)) + pad;
        var y1 = (int)MathF.Ceiling(Math.Clamp(maxY, -1e6f, 1e6f)) + pad;
        return new PixelRect(x0, y0, x1 - x0, y1 - y0);
    }
}

internal enum DrawOp : byte { FillRect, StrokeRect, FillCircle, Line, Polyline, Area, Image, Text }

/// <summary>
/// One recorded draw call with everything that decides its pixels: the transform and clip it was
/// made under, its arguments, and the window pixels it can touch (<see cref="Bounds"/>, already
/// clipped). Point lists live in the owning <see cref="DrawList"/>.
/// </summary>
internal struct DrawCommand
{
    public DrawOp Kind;
    public FontWeight Weight;
    public bool HasSource;
    public UiColor Color;
    public Matrix3x2 Transform;
    public PixelRect Clip;
    public PixelRect Bounds;
    /// <summary>The shape's box, the image's destination, the text's position (X, Y); the line's ends (X, Y to Width, Height).</summary>
    public Rect Rect;
    public Rect Source;
    /// <summary>Corner radius, circle radius, line thickness, font size or the area's baseline.</summary>
    public float A;
    /// <summary>Stroke thickness beside a corner radius.</summary>
    public float B;
    public int PointStart;
    public int PointCount;
    /// <summary>The sprite name or the text.</summary>
    public string? Text;
}

/// <summary>
/// The draw calls of one frame, in painting order. Comparing a frame's list with the previous
/// frame's gives the window areas whose pixels may differ (<see cref="Diff"/>): only those are
/// painted again, from the commands that touch them, over the kept picture of the last frame.
/// A command that is equal in both lists (same arguments, transform and clip) paints the same
/// pixels in both frames, so every pixel outside the changed commands' bounds stays right.
/// </summary>
internal sealed class DrawList
{
    private readonly List<DrawCommand> _commands = new(512);
    private readonly List<Vector2> _points = new(1024);

    public int Count => _commands.Count;

    public DrawCommand this[int index] => _commands[index];

    public ReadOnlySpan<Vector2> Points(in DrawCommand c) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_points).Slice(c.PointStart, c.PointCount);

    public void Clear()
    {
        _commands.Clear();
        _points.Clear();
    }

    /// <summary>Adds a command unless it paints nothing (empty bounds after its clip).</summary>
    public void Add(DrawCommand c, ReadOnlySpan<Vector2> points = default)
    {
        c.Bounds = c.Bounds.Intersect(c.Clip);
        if (c.Bounds.IsEmpty) return;
        c.PointStart = _points.Count;
        c.PointCount = points.Length;
        foreach (var p in points) _points.Add(p);
        _commands.Add(c);
    }

    /// <summary>True when the two commands paint the same pixels.</summary>
    public static bool Same(DrawList a, in DrawCommand x, DrawList b, in DrawCommand y) =>
        x.Kind == y.Kind && x.Weight == y.Weight && x.HasSource == y.HasSource && x.Color == y.Color
        && x.Transform == y.Transform && x.Clip == y.Clip && x.Bounds == y.Bounds && x.Rect == y.Rect
        && x.Source == y.Source && x.A.Equals(y.A) && x.B.Equals(y.B)
        && string.Equals(x.Text, y.Text, StringComparison.Ordinal)
        && a.Points(x).SequenceEqual(b.Points(y));

    /// <summary>
    /// The areas that must be painted again to turn <paramref name="previous"/>'s picture into
    /// <paramref name="current"/>'s: the bounds of every command that is not matched in the other
    /// list. Commands are matched by position from the start and from the end, so a change, an
    /// insertion or a removal in the middle leaves the commands around it matched. The areas are
    /// merged until at most <paramref name="maxAreas"/> remain.
    /// </summary>
    public static List<PixelRect> Diff(DrawList previous, DrawList current, int maxAreas = 6)
    {
        var dirty = new List<PixelRect>();
        int n = previous.Count, m = current.Count;
        var head = 0;
        while (head < n && head < m && Same(previous, previous._commands[head], current, current._commands[head])) head++;
        var tail = 0;
        while (tail < n - head && tail < m - head
               && Same(previous, previous._commands[n - 1 - tail], current, current._commands[m - 1 - tail])) tail++;
        var oldMiddle = n - head - tail;
        var newMiddle = m - head - tail;
        if (oldMiddle == newMiddle)
        {
            // Same count in between: most often a few commands changed in place (a text, a moving icon).
            for (var i = head; i < head + oldMiddle; i++)
            {
                if (Same(previous, previous._commands[i], current, current._commands[i])) continue;
                Add(dirty, previous._commands[i].Bounds);
                Add(dirty, current._commands[i].Bounds);
            }
        }
        else
        {
            for (var i = head; i < n - tail; i++) Add(dirty, previous._commands[i].Bounds);
            for (var i = head; i < m - tail; i++) Add(dirty, current._commands[i].Bounds);
        }
        Merge(dirty, maxAreas);
        return dirty;
    }

    private static void Add(List<PixelRect> dirty, PixelRect r)
    {
        if (r.IsEmpty) return;
        for (var i = 0; i < dirty.Count; i++)
        {
            // Inside an area already listed, or touching one: grow that one.
            if (dirty[i].Intersect(r) == r) return;
            if (dirty[i].Overlaps(r))
            {
                dirty[i] = dirty[i].Union(r);
                return;
            }
        }
        dirty.Add(r);
    }

    /// <summary>Joins overlapping areas, then the pairs whose union wastes the least, until few enough remain.</summary>
    private static void Merge(List<PixelRect> dirty, int maxAreas)
    {
        var joined = true;
        while (joined)
        {
            joined = false;
            for (var i = 0; i < dirty.Count && !joined; i++)
                for (var j = i + 1; j < dirty.Count && !joined; j++)
                {
                    if (!dirty[i].Overlaps(dirty[j])) continue;
                    dirty[i] = dirty[i].Union(dirty[j]);
                    dirty.RemoveAt(j);
                    joined = true;
                }
        }
        while (dirty.Count > Math.Max(1, maxAreas))
        {
            var (bi, bj, best) = (0, 1, long.MaxValue);
            for (var i = 0; i < dirty.Count; i++)
                for (var j = i + 1; j < dirty.Count; j++)
                {
                    var waste = dirty[i].Union(dirty[j]).Area - dirty[i].Area - dirty[j].Area;
                    if (waste < best) (bi, bj, best) = (i, j, waste);
                }
            dirty[bi] = dirty[bi].Union(dirty[bj]);
            dirty.RemoveAt(bj);
            Merge(dirty, int.MaxValue);
        }
    }
}
