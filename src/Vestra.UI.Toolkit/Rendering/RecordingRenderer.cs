using System.Numerics;

namespace Vestra.UI.Toolkit.Rendering;

/// <summary>Kinds of draw calls a <see cref="RecordingRenderer"/> records.</summary>
public enum DrawKind
{
    FillRect,
    StrokeRect,
    Circle,
    Line,
    Polyline,
    Area,
    Image,
    Text,
}

/// <summary>
/// One recorded draw call. <see cref="Bounds"/> is its canvas-space bounding box after the transform
/// stack; <see cref="VisibleBounds"/> is that box cut by the clip in effect (empty when clipped away).
/// </summary>
public sealed record DrawCall(
    DrawKind Kind,
    Rect Bounds,
    Rect VisibleBounds,
    Color Color,
    string? Text = null,
    string? Sprite = null,
    float FontSize = 0f,
    FontWeight Weight = FontWeight.Regular,
    Rect? Source = null,
    float Thickness = 0f,
    float CornerRadius = 0f,
    Rect? Clip = null,
    Vector2[]? Points = null)
{
    public bool IsVisible => VisibleBounds.Width > 0 && VisibleBounds.Height > 0;
}

/// <summary>
/// An <see cref="IRenderer"/> that draws nothing and records every call, for tests and the headless
/// host. Text is measured deterministically: each character is <see cref="CharWidth"/> × size wide and a
/// line is <see cref="LineHeight"/> × size tall, whatever the weight. Transforms and clips are tracked
/// exactly as a real renderer applies them, so recorded bounds are canvas coordinates.
/// </summary>
public sealed class RecordingRenderer : IRenderer
{
    public const float CharWidth = 0.55f;
    public const float LineHeight = 1.2f;

    private readonly List<DrawCall> _calls = new();
    private readonly Stack<Matrix3x2> _transforms = new();
    private readonly Stack<Rect> _clips = new();
    private readonly Dictionary<string, Vector2> _sprites = new(StringComparer.Ordinal);
    private Matrix3x2 _current = Matrix3x2.Identity;

    /// <summary>Calls since the last <see cref="BeginFrame"/>.</summary>
    public IReadOnlyList<DrawCall> Calls => _calls;

    /// <summary>How many frames were begun.</summary>
    public int Frame { get; private set; }

    public Matrix3x2 CurrentTransform => _current;

    /// <summary>The clip in effect (canvas space), or null when nothing clips.</summary>
    public Rect? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    public int ClipDepth => _clips.Count;

    public int TransformDepth => _transforms.Count;

    /// <summary>Makes a sprite known with its pixel size (unknown sprites are still recorded when drawn).</summary>
    public void AddSprite(string name, Vector2 pixelSize) => _sprites[name] = pixelSize;

    /// <summary>Starts a new frame: forgets the previous calls. Fails when the last frame left a transform or clip pushed.</summary>
    public void BeginFrame()
    {
        if (_transforms.Count != 0 || _clips.Count != 0)
            throw new InvalidOperationException($"Unbalanced frame: {_transforms.Count} transform(s) and {_clips.Count} clip(s) still pushed.");
        _calls.Clear();
        Frame++;
    }

    // ---- queries ------------------------------------------------------------------------------

    /// <summary>Texts drawn this frame and not clipped away, in draw order.</summary>
    public List<string> Texts()
    {
        var list = new List<string>();
        foreach (var c in _calls)
            if (c.Kind == DrawKind.Text && c.IsVisible) list.Add(c.Text!);
        return list;
    }

    /// <summary>Visible texts whose visible part has its centre inside <paramref name="area"/> (canvas space).</summary>
    public List<string> TextsIn(Rect area)
    {
        var list = new List<string>();
        foreach (var c in _calls)
            if (c.Kind == DrawKind.Text && c.IsVisible && area.Contains(c.VisibleBounds.Center)) list.Add(c.Text!);
        return list;
    }

    public bool HasText(string text)
    {
        foreach (var c in _calls)
            if (c.Kind == DrawKind.Text && c.IsVisible && c.Text == text) return true;
        return false;
    }

    /// <summary>Visible calls of a kind.</summary>
    public List<DrawCall> CallsOf(DrawKind kind)
    {
        var list = new List<DrawCall>();
        foreach (var c in _calls)
            if (c.Kind == kind && c.IsVisible) list.Add(c);
        return list;
    }

    // ---- IRenderer ----------------------------------------------------------------------------

    public void FillRect(Rect rect, Color color, float cornerRadius = 0f)
        => Record(DrawKind.FillRect, rect, color, cornerRadius: cornerRadius);

    public void StrokeRect(Rect rect, Color color, float thickness, float cornerRadius = 0f)
        => Record(DrawKind.StrokeRect, rect, color, thickness: thickness, cornerRadius: cornerRadius);

    public void FillCircle(Vector2 center, float radius, Color color)
        => Record(DrawKind.Circle, new Rect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color);

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color)
    {
        Span<Vector2> pts = stackalloc Vector2[] { from, to };
        RecordPoints(DrawKind.Line, pts, color, thickness);
    }

    public void DrawPolyline(ReadOnlySpan<Vector2> points, float thickness, Color color)
        => RecordPoints(DrawKind.Polyline, points, color, thickness);

    public void FillArea(ReadOnlySpan<Vector2> points, float baselineY, Color color)
    {
        if (points.Length == 0) return;
        var all = new Vector2[points.Length + 2];
        points.CopyTo(all);
        all[points.Length] = new Vector2(points[^1].X, baselineY);
        all[points.Length + 1] = new Vector2(points[0].X, baselineY);
        RecordPoints(DrawKind.Area, all, color, 0f);
    }

    public void DrawImage(string sprite, Rect dest, Color tint, Rect? source = null)
        => Record(DrawKind.Image, dest, tint, sprite: sprite, source: source);

    public Vector2? GetImageSize(string sprite) => _sprites.TryGetValue(sprite, out var s) ? s : null;

    public void DrawText(string text, Vector2 position, float fontSize, Color color, FontWeight weight = FontWeight.Regular)
    {
        var size = MeasureText(text, fontSize, weight);
        Record(DrawKind.Text, new Rect(position.X, position.Y, size.X, size.Y), color, text: text, fontSize: fontSize, weight: weight);
    }

    public Vector2 MeasureText(string text, float fontSize, FontWeight weight = FontWeight.Regular)
        => new(text.Length * CharWidth * fontSize, LineHeight * fontSize);

    /// <summary>The pushed transform applies first, then the one in effect (row-vector order: transform × current).</summary>
    public void PushTransform(Matrix3x2 transform)
    {
        _transforms.Push(_current);
        _current = transform * _current;
    }

    public void PopTransform()
    {
        if (_transforms.Count == 0) throw new InvalidOperationException("PopTransform without PushTransform.");
        _current = _transforms.Pop();
    }

    public void PushClip(Rect rect)
    {
        var r = Node.Bounds(_current, rect);
        if (_clips.Count > 0) r = _clips.Peek().Intersect(r);
        _clips.Push(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) throw new InvalidOperationException("PopClip without PushClip.");
        _clips.Pop();
    }

    // ---- recording ----------------------------------------------------------------------------

    private void Record(DrawKind kind, Rect rect, Color color, string? text = null, string? sprite = null, float fontSize = 0f,
        FontWeight weight = FontWeight.Regular, Rect? source = null, float thickness = 0f, float cornerRadius = 0f)
    {
        var bounds = Node.Bounds(_current, rect);
        var clip = CurrentClip;
        var visible = clip is { } c ? c.Intersect(bounds) : bounds;
        _calls.Add(new DrawCall(kind, bounds, visible, color, text, sprite, fontSize, weight, source, thickness, cornerRadius, clip));
    }

    private void RecordPoints(DrawKind kind, ReadOnlySpan<Vector2> points, Color color, float thickness)
    {
        var pts = new Vector2[points.Length];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < points.Length; i++)
        {
            var p = Vector2.Transform(points[i], _current);
            pts[i] = p;
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        // Lines have no area: widen the box by half the thickness so that visibility tests work.
        var half = MathF.Max(thickness / 2f, 0.5f);
        var bounds = points.Length == 0 ? default : new Rect(minX - half, minY - half, maxX - minX + 2 * half, maxY - minY + 2 * half);
        var clip = CurrentClip;
        var visible = clip is { } c ? c.Intersect(bounds) : bounds;
        _calls.Add(new DrawCall(kind, bounds, visible, color, Thickness: thickness, Clip: clip, Points: pts));
    }
}
