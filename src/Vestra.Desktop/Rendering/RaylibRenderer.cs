using System.Numerics;
using Raylib_cs;
using Vestra.Game.Platform;
using Vestra.UI.Toolkit.Rendering;
using RlColor = Raylib_cs.Color;
using UiColor = Vestra.UI.Toolkit.Rendering.Color;

namespace Vestra.Desktop.Rendering;

/// <summary>
/// <see cref="IRenderer"/> over raylib. Design units are mapped to window pixels through the
/// canvas layout and the transform stack; shapes are tessellated with anti-aliased edges, text is
/// drawn from an atlas of the size it appears on screen at whole-pixel positions, and clipping is
/// a stack of scissor rectangles in window pixels (raylib's scissor does not nest by itself).
///
/// The calls of a frame are recorded (<see cref="DrawList"/>), not drawn at once. At the end of the
/// frame the list is compared with the previous frame's, and only the window areas whose commands
/// changed are painted again, into a picture kept in a render texture; that picture is then copied
/// to the window. A frame in which nothing changed paints nothing (<see cref="EndFrame"/> says so).
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    /// <summary>Vertices per submitted batch; well below raylib's default batch size.</summary>
    private const int MaxVerticesPerBatch = 3 * 1024;
    /// <summary>Pixels added around every command's box: the anti-aliased fringe, rounding, bilinear filtering.</summary>
    private const int BoundsPad = 2;
    /// <summary>When the changed areas cover more than this share of the window, the whole picture is painted again.</summary>
    private const float FullRepaintShare = 0.6f;

    private readonly FontCache _fonts;
    private readonly SpriteCache _sprites;
    private readonly Tessellator _tess = new();

    /// <summary>
    /// The triangles of recently painted rectangles and circles, by everything they depend on: a
    /// repaint of an unchanged shape (every partial repaint replays the shapes under its area)
    /// submits them again instead of tessellating the outline and its fringe once more. A shape is
    /// kept from its second paint on (<see cref="_paintedOnce"/>), so shapes that move every frame
    /// (a scrolling list) allocate nothing.
    /// </summary>
    private readonly Dictionary<ShapeKey, ColoredVertex[]> _shapes = new();
    private readonly HashSet<ShapeKey> _paintedOnce = new();

    /// <summary>Above this many kept shapes the cache starts afresh (the shapes noted once: above four times as many).</summary>
    internal const int MaxCachedShapes = 1024;

    private readonly record struct ShapeKey(DrawOp Kind, Rect Rect, float A, float B, Matrix3x2 Transform, UiColor Color);

    /// <summary>The kept picture's storage is in the window's byte order, so showing it is a plain copy (for tests).</summary>
    internal bool PictureInWindowOrder => _picture?.WindowByteOrder == true;

    /// <summary>How many shapes are kept tessellated (for tests).</summary>
    internal int CachedShapeCount => _shapes.Count;
    private readonly Stack<Matrix3x2> _transforms = new();
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    private readonly List<Vector2> _points = new(256);
    private Matrix3x2 _current = Matrix3x2.Identity;
    private CanvasLayout _layout = CanvasLayout.Fit(1080, 1920);
    private bool _unbalancedLogged;
    private DrawList _frame = new();
    private DrawList _shown = new();
    private KeptPicture? _picture;
    private bool _pictureValid;
    /// <summary>glTexImage2D for the kept picture's storage (<see cref="KeptPicture.FindTexImage"/>), looked up with the first picture.</summary>
    private nint? _texImage;
    private bool _paintingPicture;
    private PixelRect _scissor;
    private bool _startedDrawing;

    /// <summary>The colour of the window outside the canvas (and under everything).</summary>
    public RlColor ClearColor { get; init; } = new(8, 10, 14, 255);

    /// <summary>The areas painted by the last <see cref="EndFrame"/> (the whole window for a full repaint); for tests and diagnostics.</summary>
    public IReadOnlyList<PixelRect> LastPainted => _lastPainted;

    private List<PixelRect> _lastPainted = new();

    private readonly Log _log;

    public RaylibRenderer(FontCache fonts, SpriteCache sprites, Log log)
    {
        _fonts = fonts;
        _sprites = sprites;
        _log = log;
    }

    /// <summary>Starts a frame: the canvas transform and the canvas clip (nothing spills into the bars).</summary>
    public void BeginFrame(CanvasLayout layout)
    {
        _layout = layout;
        if ((_transforms.Count != 0 || _clips.Count > 1) && !_unbalancedLogged)
        {
            _unbalancedLogged = true;
            _log.Warning("Renderer: a frame ended with unbalanced PushTransform/PushClip calls.");
        }
        _transforms.Clear();
        _clips.Clear();
        _frame.Clear();
        _fonts.BeginFrame();
        _current = layout.CanvasToPixels;
        var b = layout.PixelBounds;
        var x0 = (int)MathF.Floor(b.X);
        var y0 = (int)MathF.Floor(b.Y);
        _clips.Push((x0, y0, (int)MathF.Ceiling(b.Right) - x0, (int)MathF.Ceiling(b.Bottom) - y0));
    }

    /// <summary>
    /// Ends the frame: paints what changed since the last frame into the kept picture and copies it to
    /// the window (call between raylib's BeginDrawing and EndDrawing). <paramref name="present"/> false
    /// leaves the window alone when nothing changed. Returns true when the window was drawn to.
    /// </summary>
    public bool EndFrame(bool present = true)
    {
        var (w, h) = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var full = new PixelRect(0, 0, w, h);
        if (!_startedDrawing)
        {
            // The first frame goes straight to the window, as fast as the driver's warmed-up path allows;
            // the kept picture is made by the next one.
            _startedDrawing = true;
            (_shown, _frame) = (_frame, _shown);
            _lastPainted = [full];
            PaintWindow(full);
            return true;
        }
        if (!_pictureValid || _picture is null || _picture.Width != w || _picture.Height != h)
        {
            _picture?.Dispose();
            var first = _texImage == null;
            _texImage ??= KeptPicture.FindTexImage();
            _picture = KeptPicture.Create(w, h, _texImage.Value);
            _pictureValid = _picture != null;
            if (first)
                _log.Info(_picture == null ? "Renderer: no render texture; every frame is painted whole, straight to the window."
                    : _picture.WindowByteOrder ? "Renderer: the kept picture is in the window's byte order (shown by a plain copy)."
                    : "Renderer: the kept picture is in RGBA order (raylib's glTexImage2D was not found); the copy to the window converts it.");
            _lastPainted = [full];
        }
        else
        {
            _lastPainted = DrawList.Diff(_shown, _frame);
            long area = 0;
            foreach (var r in _lastPainted) area += r.Intersect(full).Area;
            if (area > FullRepaintShare * full.Area) _lastPainted = [full];
        }
        (_shown, _frame) = (_frame, _shown);
        var changed = _lastPainted.Count > 0;

        if (!_pictureValid || _picture is null)
        {
            // No render texture (out of memory): draw straight to the window, all of it.
            PaintWindow(full);
            return true;
        }
        if (changed)
        {
            _picture.Begin();
            _paintingPicture = true;
            NoCulling();
            foreach (var r in _lastPainted) Paint(r.Intersect(full));
            _paintingPicture = false;
            KeptPicture.End();
        }
        if (!changed && !present) return false;
        _picture.CopyToWindow();
        return true;
    }

    /// <summary>Paints the whole frame straight to the window's back buffer.</summary>
    private void PaintWindow(PixelRect full)
    {
        NoCulling();
        Raylib.ClearBackground(ClearColor);
        Paint(full);
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Every triangle is drawn whichever way it winds: the tessellator's outlines run either way, and the
    /// picture's rows run top down, which turns the winding over again. (raylib culls back faces by default,
    /// which dropped the first frame's filled shapes.)
    /// </summary>
    private static void NoCulling()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Drops the kept picture: the next frame paints the whole window.</summary>
    public void Invalidate() => _pictureValid = false;

    public void Dispose()
    {
        _picture?.Dispose();
        _picture = null;
        _pictureValid = false;
    }

    private void Paint(PixelRect area)
    {
        if (area.IsEmpty) return;
        SetScissor(area, force: true);
        Raylib.ClearBackground(ClearColor);
        for (var i = 0; i < _shown.Count; i++)
        {
            var c = _shown[i];
            if (!c.Bounds.Overlaps(area)) continue;
            var clip = c.Clip.Intersect(area);
            if (clip.IsEmpty) continue;
            SetScissor(clip, force: false);
            Paint(c);
        }
    }

    private void SetScissor(PixelRect r, bool force)
    {
        if (!force && r == _scissor) return;
        _scissor = r;
        if (_paintingPicture) KeptPicture.Scissor(r);
        else Raylib.BeginScissorMode(r.X, r.Y, r.W, r.H);
    }

    private void Record(DrawCommand c, ReadOnlySpan<Vector2> points = default)
    {
        c.Transform = _current;
        var (x, y, cw, ch) = _clips.Peek();
        c.Clip = new PixelRect(x, y, cw, ch);
        _frame.Add(c, points);
    }

    /// <summary>Window pixels a box (in design units, under the current transform) can touch, grown by <paramref name="grow"/> design units.</summary>
    private PixelRect BoxBounds(Rect r, float grow)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var corner in (ReadOnlySpan<Vector2>)[new(r.X - grow, r.Y - grow), new(r.Right + grow, r.Y - grow), new(r.Right + grow, r.Bottom + grow), new(r.X - grow, r.Bottom + grow)])
        {
            var p = Vector2.Transform(corner, _current);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        return PixelRect.Around(minX, minY, maxX, maxY, BoundsPad);
    }

    /// <summary>Window pixels a line through these points (design units) of this thickness can touch.</summary>
    private PixelRect PointBounds(ReadOnlySpan<Vector2> points, float thickness)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var point in points)
        {
            var p = Vector2.Transform(point, _current);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        var grow = (int)MathF.Ceiling(thickness * PixelsPerUnit() / 2f);
        return PixelRect.Around(minX, minY, maxX, maxY, BoundsPad + grow);
    }

    /// <summary>Draws one recorded command under its own transform (the scissor is already set).</summary>
    private void Paint(in DrawCommand c)
    {
        _current = c.Transform;
        switch (c.Kind)
        {
            case DrawOp.FillRect:
            case DrawOp.StrokeRect:
            case DrawOp.FillCircle:
                PaintShape(c);
                break;
            case DrawOp.Line:
            {
                var ends = _shown.Points(c);
                _tess.Line(Vector2.Transform(ends[0], _current), Vector2.Transform(ends[1], _current), c.A * PixelsPerUnit(), V(c.Color));
                Submit();
                break;
            }
            case DrawOp.Polyline:
                PaintPolyline(_shown.Points(c), c.A, c.Color);
                break;
            case DrawOp.Area:
                PaintArea(_shown.Points(c), c.A, c.Color);
                break;
            case DrawOp.Image:
                PaintImage(c);
                break;
            case DrawOp.Text:
                PaintText(c);
                break;
        }
    }

    public void FillRect(Rect rect, UiColor color, float cornerRadius = 0f)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        Record(new DrawCommand { Kind = DrawOp.FillRect, Rect = rect, Color = color, A = cornerRadius, Bounds = BoxBounds(rect, 0f) });
    }

    public void StrokeRect(Rect rect, UiColor color, float thickness, float cornerRadius = 0f)
    {
        if (color.A == 0 || thickness <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        Record(new DrawCommand { Kind = DrawOp.StrokeRect, Rect = rect, Color = color, A = cornerRadius, B = thickness, Bounds = BoxBounds(rect, thickness) });
    }

    public void FillCircle(Vector2 center, float radius, UiColor color)
    {
        if (color.A == 0 || radius <= 0) return;
        var box = new Rect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius);
        Record(new DrawCommand { Kind = DrawOp.FillCircle, Rect = box, Color = color, A = radius, Bounds = BoxBounds(box, 0f) });
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, UiColor color)
    {
        if (color.A == 0 || thickness <= 0) return;
        ReadOnlySpan<Vector2> ends = [from, to];
        Record(new DrawCommand { Kind = DrawOp.Line, Color = color, A = thickness, Bounds = PointBounds(ends, thickness) }, ends);
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, UiColor color)
    {
        if (color.A == 0 || thickness <= 0 || points.Length < 2) return;
        Record(new DrawCommand { Kind = DrawOp.Polyline, Color = color, A = thickness, Bounds = PointBounds(points, thickness) }, points);
    }

    public void FillArea(ReadOnlySpan<Vector2> points, float baselineY, UiColor color)
    {
        if (color.A == 0 || points.Length < 2) return;
        var bounds = PointBounds(points, 0f)
            .Union(PointBounds([new Vector2(points[0].X, baselineY), new Vector2(points[^1].X, baselineY)], 0f));
        Record(new DrawCommand { Kind = DrawOp.Area, Color = color, A = baselineY, Bounds = bounds }, points);
    }

    public void DrawImage(string sprite, Rect dest, UiColor tint, Rect? source = null)
    {
        if (tint.A == 0 || dest.Width <= 0 || dest.Height <= 0) return;
        if (_sprites.Get(sprite) is null) return;
        Record(new DrawCommand
        {
            Kind = DrawOp.Image, Text = sprite, Rect = dest, Color = tint, HasSource = source.HasValue,
            Source = source ?? default, Bounds = BoxBounds(dest, 0f),
        });
    }

    public Vector2? GetImageSize(string sprite) =>
        _sprites.Get(sprite) is { } t ? new Vector2(t.Width, t.Height) : null;

    public void DrawText(string text, Vector2 position, float fontSize, UiColor color, FontWeight weight = FontWeight.Regular)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0 || fontSize <= 0) return;
        var (sx, _, _) = Decompose(_current);
        var (font, size) = FontFor(weight, fontSize * sx);
        var px = Raylib.MeasureTextEx(font, text, size, 0f);
        // The text's box in design units under the current transform (rotation included), with room
        // for glyphs that reach past their advance and for the rounding to whole pixels.
        var box = new Rect(position.X, position.Y, px.X / sx, px.Y / sx);
        var bounds = BoxBounds(box, fontSize * 0.2f);
        Record(new DrawCommand { Kind = DrawOp.Text, Text = text, Rect = new Rect(position.X, position.Y, 0, 0), A = fontSize, Weight = weight, Color = color, Bounds = bounds });
    }

    public Vector2 MeasureText(string text, float fontSize, FontWeight weight = FontWeight.Regular)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return new Vector2(0, MathF.Max(0, fontSize));
        var (font, size) = FontFor(weight, fontSize * _layout.Scale);
        var px = Raylib.MeasureTextEx(font, text, size, 0f);
        return px / _layout.Scale;
    }

    public void PushTransform(Matrix3x2 transform)
    {
        _transforms.Push(_current);
        _current = transform * _current;
    }

    public void PopTransform()
    {
        if (_transforms.Count > 0) _current = _transforms.Pop();
    }

    public void PushClip(Rect rect)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var corner in stackalloc Vector2[] { rect.Position, new(rect.Right, rect.Y), new(rect.Right, rect.Bottom), new(rect.X, rect.Bottom) })
        {
            var p = Vector2.Transform(corner, _current);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        var top = _clips.Peek();
        var x0 = Math.Max(top.X, (int)MathF.Floor(minX));
        var y0 = Math.Max(top.Y, (int)MathF.Floor(minY));
        var x1 = Math.Min(top.X + top.W, (int)MathF.Ceiling(maxX));
        var y1 = Math.Min(top.Y + top.H, (int)MathF.Ceiling(maxY));
        ApplyClip((x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)));
    }

    public void PopClip()
    {
        // The canvas clip at the bottom of the stack stays until the frame ends.
        if (_clips.Count <= 1) return;
        _clips.Pop();
    }

    /// <summary>The clip in window pixels (for tests and diagnostics).</summary>
    public (int X, int Y, int W, int H) CurrentClip => _clips.Peek();

    private void ApplyClip((int X, int Y, int W, int H) clip) => _clips.Push(clip);

    private void PaintPolyline(ReadOnlySpan<Vector2> points, float thickness, UiColor color)
    {
        var ppu = PixelsPerUnit();
        var px = thickness * ppu;
        var c = V(color);
        for (var i = 0; i + 1 < points.Length; i++)
            _tess.Line(Vector2.Transform(points[i], _current), Vector2.Transform(points[i + 1], _current), px, c);
        Submit();
        // Round joins close the gaps between segments of thick lines.
        if (px >= 2f)
        {
            for (var i = 1; i + 1 < points.Length; i++)
            {
                _tess.FillConvex(ToPixels(_tess.CircleOutline(points[i], thickness / 2f, ppu)), c);
                if (_tess.Triangles.Count > MaxVerticesPerBatch) Submit();
            }
            Submit();
        }
    }

    private void PaintArea(ReadOnlySpan<Vector2> points, float baselineY, UiColor color)
    {
        var c = V(color);
        for (var i = 0; i + 1 < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1];
            _tess.SolidQuad(
                Vector2.Transform(a, _current), Vector2.Transform(b, _current),
                Vector2.Transform(new Vector2(b.X, baselineY), _current), Vector2.Transform(new Vector2(a.X, baselineY), _current), c);
        }
        Submit();
    }

    private void PaintImage(in DrawCommand c)
    {
        if (_sprites.Get(c.Text!) is not { } texture) return;
        var s = c.HasSource ? c.Source : new Rect(0, 0, 1, 1);
        var src = new Rectangle(s.X * texture.Width, s.Y * texture.Height, s.Width * texture.Width, s.Height * texture.Height);
        var (sx, sy, rotation) = Decompose(_current);
        var p = Vector2.Transform(c.Rect.Position, _current);
        var dst = new Rectangle(p.X, p.Y, c.Rect.Width * sx, c.Rect.Height * sy);
        Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, rotation, Rl(c.Color));
    }

    private void PaintText(in DrawCommand c)
    {
        var (sx, _, rotation) = Decompose(_current);
        var (font, size) = FontFor(c.Weight, c.A * sx);
        var p = Vector2.Transform(c.Rect.Position, _current);
        if (MathF.Abs(rotation) < 0.01f)
            Raylib.DrawTextEx(font, c.Text!, new Vector2(MathF.Round(p.X), MathF.Round(p.Y)), size, 0f, Rl(c.Color));
        else
            Raylib.DrawTextPro(font, c.Text!, p, Vector2.Zero, rotation, size, 0f, Rl(c.Color));
    }

    private (Font Font, float Size) FontFor(FontWeight weight, float pixelSize)
    {
        var font = _fonts.Get(weight, pixelSize);
        var bucket = FontCache.Bucket(pixelSize);
        // Up to 48 px the atlas is exactly the rounded size: draw 1:1 for the crispest glyphs.
        var size = bucket <= 48 ? bucket : pixelSize;
        return (font, size);
    }

    private float PixelsPerUnit()
    {
        var (sx, sy, _) = Decompose(_current);
        return MathF.Max(sx, sy);
    }

    private static (float Sx, float Sy, float RotationDegrees) Decompose(Matrix3x2 m)
    {
        var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        var rotation = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        return (sx, sy, rotation);
    }

    private List<Vector2> ToPixels(List<Vector2> design)
    {
        _points.Clear();
        foreach (var p in design) _points.Add(Vector2.Transform(p, _current));
        return _points;
    }

    /// <summary>A rectangle, rounded rectangle or circle, tessellated once while it stays the same (<see cref="_shapes"/>).</summary>
    private void PaintShape(in DrawCommand c)
    {
        var key = new ShapeKey(c.Kind, c.Rect, c.A, c.B, c.Transform, c.Color);
        if (_shapes.TryGetValue(key, out var cached))
        {
            Submit(cached);
            return;
        }
        var ppu = PixelsPerUnit();
        if (c.Kind == DrawOp.FillCircle)
        {
            _tess.FillConvex(ToPixels(_tess.CircleOutline(c.Rect.Center, c.A, ppu)), V(c.Color));
        }
        else
        {
            var outline = ToPixels(_tess.RoundedRectOutline(c.Rect.X, c.Rect.Y, c.Rect.Width, c.Rect.Height, c.A, ppu));
            if (c.Kind == DrawOp.FillRect) _tess.FillConvex(outline, V(c.Color));
            else _tess.StrokeClosed(outline, c.B * ppu, V(c.Color));
        }
        if (!_paintedOnce.Add(key))
        {
            if (_shapes.Count >= MaxCachedShapes) _shapes.Clear();
            _shapes[key] = _tess.Triangles.ToArray();
        }
        else if (_paintedOnce.Count > 4 * MaxCachedShapes)
        {
            _paintedOnce.Clear();
        }
        Submit();
    }

    private void Submit()
    {
        Submit(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_tess.Triangles));
        _tess.Clear();
    }

    private static void Submit(ReadOnlySpan<ColoredVertex> tris)
    {
        if (tris.Length == 0) return;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (var start = 0; start < tris.Length; start += MaxVerticesPerBatch)
        {
            var count = Math.Min(MaxVerticesPerBatch, tris.Length - start);
            Rlgl.CheckRenderBatchLimit(count);
            Rlgl.Begin(DrawMode.Triangles);
            for (var i = start; i < start + count; i++)
            {
                var v = tris[i];
                Rlgl.Color4ub(v.R, v.G, v.B, v.A);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private static Vector4 V(UiColor c) => new(c.R, c.G, c.B, c.A);

    private static RlColor Rl(UiColor c) => new(c.R, c.G, c.B, c.A);
}
