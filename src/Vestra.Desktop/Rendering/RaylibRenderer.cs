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
/// </summary>
internal sealed class RaylibRenderer : IRenderer
{
    /// <summary>Vertices per submitted batch; well below raylib's default batch size.</summary>
    private const int MaxVerticesPerBatch = 3 * 1024;

    private readonly FontCache _fonts;
    private readonly SpriteCache _sprites;
    private readonly Tessellator _tess = new();
    private readonly Stack<Matrix3x2> _transforms = new();
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();
    private readonly List<Vector2> _points = new(256);
    private Matrix3x2 _current = Matrix3x2.Identity;
    private CanvasLayout _layout = CanvasLayout.Fit(1080, 1920);
    private bool _unbalancedLogged;

    public RaylibRenderer(FontCache fonts, SpriteCache sprites)
    {
        _fonts = fonts;
        _sprites = sprites;
    }

    /// <summary>Starts a frame: the canvas transform and the canvas clip (nothing spills into the bars).</summary>
    public void BeginFrame(CanvasLayout layout)
    {
        _layout = layout;
        if ((_transforms.Count != 0 || _clips.Count > 1) && !_unbalancedLogged)
        {
            _unbalancedLogged = true;
            Log.Warning("Renderer: a frame ended with unbalanced PushTransform/PushClip calls.");
        }
        _transforms.Clear();
        _clips.Clear();
        _fonts.BeginFrame();
        // Tessellated shapes mix windings; a 2D canvas has no back faces to cull.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _current = layout.CanvasToPixels;
        var b = layout.PixelBounds;
        var x0 = (int)MathF.Floor(b.X);
        var y0 = (int)MathF.Floor(b.Y);
        ApplyClip((x0, y0, (int)MathF.Ceiling(b.Right) - x0, (int)MathF.Ceiling(b.Bottom) - y0));
    }

    public void EndFrame()
    {
        Raylib.EndScissorMode();
    }

    public void FillRect(Rect rect, UiColor color, float cornerRadius = 0f)
    {
        if (color.A == 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var outline = _tess.RoundedRectOutline(rect.X, rect.Y, rect.Width, rect.Height, cornerRadius, PixelsPerUnit());
        _tess.FillConvex(ToPixels(outline), V(color));
        Submit();
    }

    public void StrokeRect(Rect rect, UiColor color, float thickness, float cornerRadius = 0f)
    {
        if (color.A == 0 || thickness <= 0 || rect.Width <= 0 || rect.Height <= 0) return;
        var ppu = PixelsPerUnit();
        var outline = _tess.RoundedRectOutline(rect.X, rect.Y, rect.Width, rect.Height, cornerRadius, ppu);
        _tess.StrokeClosed(ToPixels(outline), thickness * ppu, V(color));
        Submit();
    }

    public void FillCircle(Vector2 center, float radius, UiColor color)
    {
        if (color.A == 0 || radius <= 0) return;
        _tess.FillConvex(ToPixels(_tess.CircleOutline(center, radius, PixelsPerUnit())), V(color));
        Submit();
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, UiColor color)
    {
        if (color.A == 0 || thickness <= 0) return;
        _tess.Line(Vector2.Transform(from, _current), Vector2.Transform(to, _current), thickness * PixelsPerUnit(), V(color));
        Submit();
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, UiColor color)
    {
        if (color.A == 0 || thickness <= 0 || points.Length < 2) return;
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

    public void FillArea(ReadOnlySpan<Vector2> points, float baselineY, UiColor color)
    {
        if (color.A == 0 || points.Length < 2) return;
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

    public void DrawImage(string sprite, Rect dest, UiColor tint, Rect? source = null)
    {
        if (tint.A == 0 || dest.Width <= 0 || dest.Height <= 0) return;
        if (_sprites.Get(sprite) is not { } texture) return;
        var s = source ?? new Rect(0, 0, 1, 1);
        var src = new Rectangle(s.X * texture.Width, s.Y * texture.Height, s.Width * texture.Width, s.Height * texture.Height);
        var (sx, sy, rotation) = Decompose(_current);
        var p = Vector2.Transform(dest.Position, _current);
        var dst = new Rectangle(p.X, p.Y, dest.Width * sx, dest.Height * sy);
        Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, rotation, Rl(tint));
    }

    public Vector2? GetImageSize(string sprite) =>
        _sprites.Get(sprite) is { } t ? new Vector2(t.Width, t.Height) : null;

    public void DrawText(string text, Vector2 position, float fontSize, UiColor color, FontWeight weight = FontWeight.Regular)
    {
        if (string.IsNullOrEmpty(text) || color.A == 0 || fontSize <= 0) return;
        var (sx, _, rotation) = Decompose(_current);
        var (font, size) = FontFor(weight, fontSize * sx);
        var p = Vector2.Transform(position, _current);
        if (MathF.Abs(rotation) < 0.01f)
            Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(p.X), MathF.Round(p.Y)), size, 0f, Rl(color));
        else
            Raylib.DrawTextPro(font, text, p, Vector2.Zero, rotation, size, 0f, Rl(color));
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
        var top = _clips.Peek();
        Raylib.BeginScissorMode(top.X, top.Y, top.W, top.H);
    }

    /// <summary>The clip in window pixels (for tests and diagnostics).</summary>
    public (int X, int Y, int W, int H) CurrentClip => _clips.Peek();

    private void ApplyClip((int X, int Y, int W, int H) clip)
    {
        _clips.Push(clip);
        Raylib.BeginScissorMode(clip.X, clip.Y, clip.W, clip.H);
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

    private void Submit()
    {
        var tris = _tess.Triangles;
        if (tris.Count == 0) return;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (var start = 0; start < tris.Count; start += MaxVerticesPerBatch)
        {
            var count = Math.Min(MaxVerticesPerBatch, tris.Count - start);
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
        _tess.Clear();
    }

    private static Vector4 V(UiColor c) => new(c.R, c.G, c.B, c.A);

    private static RlColor Rl(UiColor c) => new(c.R, c.G, c.B, c.A);
}
