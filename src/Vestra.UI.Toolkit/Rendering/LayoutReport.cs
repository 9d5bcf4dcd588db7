using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Vestra.UI.Toolkit.Rendering;

/// <summary>One drawn text in window pixels: <see cref="Px"/> is its font size on screen.</summary>
public readonly record struct LayoutText(string Text, float Px, Rect Box);

/// <summary>One control that takes input, in window pixels; <see cref="Covered"/> when a press at its centre would not reach it.</summary>
public readonly record struct LayoutControl(string Name, Rect Box, bool Covered);

/// <summary>
/// What one frame put on screen, for checking the layout at a window size: every drawn text with its
/// on-screen size and box, and every visible control with whether something drawn above it takes the
/// click. Built from the frame's <see cref="RecordingRenderer"/> and the tree it drew; the host writes
/// it as JSON (<see cref="ToJson"/>) for <c>--layout-report</c>.
/// </summary>
public sealed class LayoutReport
{
    public int WindowWidth { get; init; }
    public int WindowHeight { get; init; }
    public IReadOnlyList<LayoutText> Texts { get; init; } = Array.Empty<LayoutText>();
    public IReadOnlyList<LayoutControl> Controls { get; init; } = Array.Empty<LayoutControl>();

    /// <param name="root">The tree that was drawn.</param>
    /// <param name="frame">What the frame drew, in canvas units.</param>
    /// <param name="windowWidth">The window in pixels.</param>
    /// <param name="windowHeight">The window in pixels.</param>
    /// <param name="canvasToPixels">Canvas units to window pixels (a uniform scale and an offset).</param>
    public static LayoutReport Build(UiRoot root, RecordingRenderer frame, int windowWidth, int windowHeight, Matrix3x2 canvasToPixels)
    {
        var scale = new Vector2(canvasToPixels.M11, canvasToPixels.M21).Length();
        var texts = new List<LayoutText>();
        foreach (var call in frame.Calls)
        {
            if (call.Kind != DrawKind.Text || !call.IsVisible || string.IsNullOrWhiteSpace(call.Text) || call.Color.A == 0) continue;
            var px = call.Bounds.Height / RecordingRenderer.LineHeight * scale;
            texts.Add(new LayoutText(call.Text!, px, Node.Bounds(canvasToPixels, call.VisibleBounds)));
        }
        var controls = new List<LayoutControl>();
        CollectControls(root, root.RootNode, canvasToPixels, controls);
        return new LayoutReport { WindowWidth = windowWidth, WindowHeight = windowHeight, Texts = texts, Controls = controls };
    }

    private static void CollectControls(UiRoot root, Node node, Matrix3x2 toPixels, List<LayoutControl> list)
    {
        if (!node.Visible || !node.Interactable || node.EffectiveAlpha <= 0.002f) return;
        if (node.HandlesPointer || node.HandlesWheel || node.HandlesDrag)
        {
            var visible = VisiblePart(node);
            if (visible is { Width: > 0, Height: > 0 } v)
            {
                var hit = root.HitTest(v.Center);
                var covered = hit is null || !hit.IsSelfOrDescendantOf(node);
                list.Add(new LayoutControl(node.Path, Node.Bounds(toPixels, v), covered));
            }
        }
        foreach (var child in node.Children) CollectControls(root, child, toPixels, list);
    }

    /// <summary>The node's canvas rect cut by every clipping ancestor; null when nothing of it shows.</summary>
    private static Rect? VisiblePart(Node node)
    {
        var r = node.WorldRect;
        for (var p = node.Parent; p is not null; p = p.Parent)
            if (p.ClipChildren) r = r.Intersect(p.WorldRect);
        return r.Width > 0 && r.Height > 0 ? r : null;
    }

    /// <summary>The smallest drawn text in pixels (0 when nothing was drawn).</summary>
    public float SmallestTextPx => Texts.Count == 0 ? 0f : Texts.Min(t => t.Px);

    /// <summary>
    /// The report as a JSON object: <c>{"window": {"w", "h"}, "texts": [{"text", "px", "x", "y", "w", "h"}],
    /// "controls": [{"name", "x", "y", "w", "h", "covered"}]}</c>, in pixels.
    /// </summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("window");
            w.WriteNumber("w", WindowWidth);
            w.WriteNumber("h", WindowHeight);
            w.WriteEndObject();
            w.WriteStartArray("texts");
            foreach (var t in Texts)
            {
                w.WriteStartObject();
                w.WriteString("text", t.Text);
                w.WriteNumber("px", MathF.Round(t.Px, 2));
                WriteBox(w, t.Box);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("controls");
            foreach (var c in Controls)
            {
                w.WriteStartObject();
                w.WriteString("name", c.Name);
                WriteBox(w, c.Box);
                w.WriteBoolean("covered", c.Covered);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteBox(Utf8JsonWriter w, Rect r)
    {
        w.WriteNumber("x", MathF.Round(r.X, 1));
        w.WriteNumber("y", MathF.Round(r.Y, 1));
        w.WriteNumber("w", MathF.Round(r.Width, 1));
        w.WriteNumber("h", MathF.Round(r.Height, 1));
    }
}
