using System.Numerics;

namespace Vestra.Desktop.Rendering;

/// <summary>A vertex with its colour, in window pixels.</summary>
internal readonly record struct ColoredVertex(Vector2 Position, byte R, byte G, byte B, byte A);

/// <summary>
/// Turns shapes into triangles with a one-pixel anti-aliased fringe (the colour fades to
/// transparent across the edge), so rounded corners, circles and chart lines look smooth at any
/// scale without multisampling. Outlines are built in design units with as many segments as the
/// on-screen radius needs, then mapped to pixels. The output buffer is reused between shapes.
/// </summary>
internal sealed class Tessellator
{
    /// <summary>The largest distance, in pixels, between a true arc and its chords.</summary>
    private const float ArcTolerancePixels = 0.2f;
    private const float FringePixels = 1f;

    private readonly List<Vector2> _outline = new(256);
    private readonly List<Vector2> _normals = new(256);

    public List<ColoredVertex> Triangles { get; } = new(1024);

    /// <summary>Number of chords for a quarter circle of <paramref name="radiusPixels"/>.</summary>
    public static int QuarterSegments(float radiusPixels)
    {
        if (radiusPixels <= 0.5f) return 1;
        var step = 2f * MathF.Acos(MathF.Max(0f, 1f - ArcTolerancePixels / radiusPixels));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2f / step), 2, 64);
    }

    /// <summary>Clockwise (on screen) outline of a rounded rectangle in design units.</summary>
    public List<Vector2> RoundedRectOutline(float x, float y, float w, float h, float radius, float pixelsPerUnit)
    {
        _outline.Clear();
        var r = Math.Clamp(radius, 0f, MathF.Min(w, h) / 2f);
        if (r * pixelsPerUnit < 0.5f)
        {
            _outline.Add(new Vector2(x, y));
            _outline.Add(new Vector2(x + w, y));
            _outline.Add(new Vector2(x + w, y + h));
            _outline.Add(new Vector2(x, y + h));
            return _outline;
        }
        var n = QuarterSegments(r * pixelsPerUnit);
        AddArc(new Vector2(x + w - r, y + r), r, -MathF.PI / 2f, n);
        AddArc(new Vector2(x + w - r, y + h - r), r, 0f, n);
        AddArc(new Vector2(x + r, y + h - r), r, MathF.PI / 2f, n);
        AddArc(new Vector2(x + r, y + r), r, MathF.PI, n);
        return _outline;
    }

    /// <summary>Clockwise (on screen) outline of a circle in design units.</summary>
    public List<Vector2> CircleOutline(Vector2 center, float radius, float pixelsPerUnit)
    {
        _outline.Clear();
        var n = QuarterSegments(radius * pixelsPerUnit) * 4;
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            _outline.Add(center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
        }
        return _outline;
    }

    private void AddArc(Vector2 c, float r, float start, int n)
    {
        for (var i = 0; i <= n; i++)
        {
            var a = start + i * (MathF.PI / 2f) / n;
            _outline.Add(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }
    }

    /// <summary>Fills a convex polygon given in window pixels, with an anti-aliased edge.</summary>
    public void FillConvex(List<Vector2> points, Vector4 color)
    {
        ComputeNormals(points);
        var n = points.Count;
        if (n < 3) return;
        var (r, g, b, a) = Bytes(color);
        var half = FringePixels / 2f;

        // Inner fan.
        var c0 = points[0] - _normals[0] * half;
        for (var i = 1; i < n - 1; i++)
        {
            Add(c0, r, g, b, a);
            Add(points[i] - _normals[i] * half, r, g, b, a);
            Add(points[i + 1] - _normals[i + 1] * half, r, g, b, a);
        }
        // Fringe: from full colour inside to transparent outside.
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            var i0 = points[i] - _normals[i] * half;
            var j0 = points[j] - _normals[j] * half;
            var i1 = points[i] + _normals[i] * half;
            var j1 = points[j] + _normals[j] * half;
            Quad(i0, j0, j1, i1, (r, g, b, a), (r, g, b, 0));
        }
    }

    /// <summary>Strokes a closed convex outline (window pixels) with a line of <paramref name="thickness"/> pixels centred on it.</summary>
    public void StrokeClosed(List<Vector2> points, float thickness, Vector4 color)
    {
        ComputeNormals(points);
        var n = points.Count;
        if (n < 2) return;
        var (r, g, b, a) = Bytes(color);
        // A line thinner than a pixel is drawn one pixel wide and fainter.
        if (thickness < FringePixels)
        {
            a = (byte)(a * thickness / FringePixels);
            thickness = FringePixels;
        }
        var core = (thickness - FringePixels) / 2f;
        var outer = core + FringePixels;
        for (var i = 0; i < n; i++)
        {
            var j = (i + 1) % n;
            Vector2 P(int k, float d) => points[k] + _normals[k] * d;
            Quad(P(i, -core), P(j, -core), P(j, core), P(i, core), (r, g, b, a), (r, g, b, a));
            Quad(P(i, core), P(j, core), P(j, outer), P(i, outer), (r, g, b, a), (r, g, b, 0));
            Quad(P(i, -core), P(j, -core), P(j, -outer), P(i, -outer), (r, g, b, a), (r, g, b, 0));
        }
    }

    /// <summary>A straight line segment in window pixels with anti-aliased sides and butt ends.</summary>
    public void Line(Vector2 from, Vector2 to, float thickness, Vector4 color)
    {
        var d = to - from;
        var len = d.Length();
        if (len < 1e-4f) return;
        var (r, g, b, a) = Bytes(color);
        if (thickness < FringePixels)
        {
            a = (byte)(a * thickness / FringePixels);
            thickness = FringePixels;
        }
        var n = new Vector2(-d.Y, d.X) / len;
        var core = (thickness - FringePixels) / 2f;
        var outer = core + FringePixels;
        Quad(from - n * core, to - n * core, to + n * core, from + n * core, (r, g, b, a), (r, g, b, a));
        Quad(from + n * core, to + n * core, to + n * outer, from + n * outer, (r, g, b, a), (r, g, b, 0));
        Quad(from - n * core, to - n * core, to - n * outer, from - n * outer, (r, g, b, a), (r, g, b, 0));
    }

    /// <summary>A solid quad without fringe (a chart's filled area is built from these so neighbours meet without seams).</summary>
    public void SolidQuad(Vector2 a0, Vector2 a1, Vector2 b1, Vector2 b0, Vector4 color)
    {
        var c = Bytes(color);
        Quad(a0, a1, b1, b0, c, c);
    }

    public void Clear() => Triangles.Clear();

    /// <summary>Drops points that repeat their predecessor (where arcs meet a zero-length side), which would spoil the normals.</summary>
    private static void RemoveRepeats(List<Vector2> p)
    {
        const float epsilon = 1e-3f;
        for (var i = p.Count - 1; i >= 1; i--)
            if (Vector2.DistanceSquared(p[i], p[i - 1]) < epsilon * epsilon) p.RemoveAt(i);
        if (p.Count > 1 && Vector2.DistanceSquared(p[^1], p[0]) < epsilon * epsilon) p.RemoveAt(p.Count - 1);
    }

    private void ComputeNormals(List<Vector2> p)
    {
        RemoveRepeats(p);
        _normals.Clear();
        var n = p.Count;
        // Orientation decides which side is "outside".
        var area = 0f;
        for (var i = 0; i < n; i++)
        {
            var q = p[(i + 1) % n];
            area += p[i].X * q.Y - q.X * p[i].Y;
        }
        var sign = area >= 0 ? 1f : -1f;
        for (var i = 0; i < n; i++)
        {
            var prev = p[(i - 1 + n) % n];
            var next = p[(i + 1) % n];
            var e0 = EdgeNormal(prev, p[i], sign);
            var e1 = EdgeNormal(p[i], next, sign);
            if (e0 == Vector2.Zero || e1 == Vector2.Zero)
            {
                _normals.Add(e0 == Vector2.Zero ? e1 : e0);
                continue;
            }
            var m = e0 + e1;
            var len = m.Length();
            if (len < 1e-4f)
            {
                _normals.Add(e1);
                continue;
            }
            m /= len;
            // Miter length keeps the fringe one pixel wide at corners; limited for sharp corners.
            var cos = MathF.Max(0.25f, Vector2.Dot(m, e1));
            _normals.Add(m / cos);
        }
    }

    private static Vector2 EdgeNormal(Vector2 a, Vector2 b, float sign)
    {
        var d = b - a;
        var len = d.Length();
        if (len < 1e-6f) return Vector2.Zero;
        // Screen y points down; for a clockwise-on-screen outline (positive area) the outside is to the left of travel.
        return new Vector2(d.Y, -d.X) / len * sign;
    }

    private void Quad(Vector2 a0, Vector2 a1, Vector2 b1, Vector2 b0, (byte R, byte G, byte B, byte A) ca, (byte R, byte G, byte B, byte A) cb)
    {
        Add(a0, ca.R, ca.G, ca.B, ca.A);
        Add(b0, cb.R, cb.G, cb.B, cb.A);
        Add(b1, cb.R, cb.G, cb.B, cb.A);
        Add(a0, ca.R, ca.G, ca.B, ca.A);
        Add(b1, cb.R, cb.G, cb.B, cb.A);
        Add(a1, ca.R, ca.G, ca.B, ca.A);
    }

    private void Add(Vector2 p, byte r, byte g, byte b, byte a) => Triangles.Add(new ColoredVertex(p, r, g, b, a));

    private static (byte, byte, byte, byte) Bytes(Vector4 c) => ((byte)c.X, (byte)c.Y, (byte)c.Z, (byte)c.W);
}
