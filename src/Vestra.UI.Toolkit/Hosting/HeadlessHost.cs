using System.Numerics;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Toolkit.Hosting;

/// <summary>
/// Runs an <see cref="IUiApplication"/> without a window, for tests: a stepped clock, input injected at
/// named nodes, and a <see cref="RecordingRenderer"/> that holds what the last frame drew.
///
/// Time moves only through <see cref="Step"/> and the frames of <see cref="Drag"/>; clicks, keys and the
/// wheel run their frames with a zero delta so that timings stay exact. Every operation ends with a drawn
/// frame, so <see cref="Texts"/> reflects the state after it.
/// </summary>
public sealed class HeadlessHost
{
    private readonly IUiApplication _app;
    private readonly Func<UiRoot> _root;
    private bool _started;

    /// <param name="app">The application to drive.</param>
    /// <param name="root">Its current UI root (read on every use: a game reset may rebuild it).</param>
    public HeadlessHost(IUiApplication app, Func<UiRoot> root)
    {
        _app = app;
        _root = root;
    }

    /// <summary>Drives a bare UI root.</summary>
    public HeadlessHost(UiRoot root) : this(root, () => root) { }

    public RecordingRenderer Renderer { get; } = new();

    public UiRoot Root => _root();

    /// <summary>Length of one frame for <see cref="Step"/> and <see cref="Drag"/>; 1/30 s like the desktop.</summary>
    public float FrameSeconds { get; set; } = 1f / 30f;

    /// <summary>Seconds stepped so far.</summary>
    public double Time { get; private set; }

    /// <summary>Where the pointer rests between operations (off-canvas by default, so nothing is hovered).</summary>
    public Vector2? PointerPosition { get; private set; }

    /// <summary>The window the host pretends to be, in pixels (null: the canvas drawn at one pixel per unit).</summary>
    public (int Width, int Height)? Window { get; private set; }

    /// <summary>Pixels per design unit of <see cref="Window"/>.</summary>
    public float PixelScale { get; private set; } = 1f;

    /// <summary>
    /// Pretends the app runs in a window of this size at an interface size: the canvas gets the size that
    /// window would give it (<see cref="CanvasFit"/>), and a frame is drawn.
    /// </summary>
    public void SetWindow(int width, int height, float interfaceSize = 1f)
    {
        var (scale, canvas) = CanvasFit.For(width, height, interfaceSize);
        Window = (width, height);
        PixelScale = scale;
        if (_app is IResizableApplication app) app.Resize(canvas);
        else Root.Resize(canvas);
        Frame();
    }

    /// <summary>The layout report of the last drawn frame in the pixels of <see cref="Window"/>.</summary>
    public LayoutReport LayoutReport()
    {
        var (w, h) = Window ?? ((int)Root.CanvasSize.X, (int)Root.CanvasSize.Y);
        return Rendering.LayoutReport.Build(Root, Renderer, w, h, Matrix3x2.CreateScale(PixelScale));
    }

    /// <summary>Runs one frame: update with the input and delta, then draw.</summary>
    public void Frame(InputSnapshot? input = null, float deltaSeconds = 0f)
    {
        Update(input ?? InputSnapshot.None with { Pointer = PointerPosition }, deltaSeconds);
        Draw();
    }

    /// <summary>Advances the clock by <paramref name="seconds"/> in frames of <see cref="FrameSeconds"/> (the last one shorter).</summary>
    public void Step(float seconds)
    {
        var remaining = (double)seconds;
        if (remaining <= 0)
        {
            Frame();
            return;
        }
        while (remaining > 1e-7)
        {
            var dt = (float)Math.Min(FrameSeconds, remaining);
            Update(InputSnapshot.None with { Pointer = PointerPosition }, dt);
            remaining -= dt;
        }
        Draw();
    }

    /// <summary>
    /// Presses and releases at the centre of the named node. Fails with a clear message when there is no
    /// such node, or it is hidden, not interactable, or covered by another node at that point.
    /// </summary>
    public void Click(string nodeName)
    {
        var node = Require(nodeName);
        var at = TargetPoint(node);
        ClickAt(at);
    }

    /// <summary>Presses and releases at a canvas point.</summary>
    public void ClickAt(Vector2 point)
    {
        Frame(new InputSnapshot { Pointer = point, PointerDown = true, PointerPressed = true });
        Frame(new InputSnapshot { Pointer = point, PointerReleased = true });
        PointerPosition = point;
    }

    /// <summary>Moves the pointer over a node (for hover looks) without pressing.</summary>
    public void Hover(string nodeName)
    {
        var node = Require(nodeName);
        PointerPosition = node.WorldRect.Center;
        Frame();
    }

    /// <summary>
    /// Presses at the centre of the named node, moves by <paramref name="delta"/> over <paramref name="frames"/>
    /// frames of <see cref="FrameSeconds"/>, then releases (or keeps holding when <paramref name="release"/> is false).
    /// </summary>
    public void Drag(string nodeName, Vector2 delta, int frames = 10, bool release = true)
    {
        var node = Require(nodeName);
        DragAt(TargetPoint(node), delta, frames, release);
    }

    public void DragAt(Vector2 from, Vector2 delta, int frames = 10, bool release = true)
    {
        frames = Math.Max(1, frames);
        Update(new InputSnapshot { Pointer = from, PointerDown = true, PointerPressed = true }, 0f);
        var p = from;
        for (int i = 1; i <= frames; i++)
        {
            p = from + delta * (i / (float)frames);
            Update(new InputSnapshot { Pointer = p, PointerDown = true }, FrameSeconds);
        }
        if (release) Update(new InputSnapshot { Pointer = p, PointerReleased = true }, 0f);
        PointerPosition = p;
        Draw();
    }

    /// <summary>Turns the wheel over the named node (positive moves content towards its top).</summary>
    public void Wheel(string nodeName, float amount)
    {
        var node = Require(nodeName);
        var at = node.WorldRect.Center;
        Frame(new InputSnapshot { Pointer = at, Wheel = amount });
        PointerPosition = at;
    }

    public void Key(UiKey key, bool ctrl = false, bool shift = false, bool alt = false)
        => Frame(new InputSnapshot { Pointer = PointerPosition, KeysPressed = new[] { key }, Ctrl = ctrl, Shift = shift, Alt = alt });

    /// <summary>Texts the last frame drew (not clipped away), in draw order.</summary>
    public List<string> Texts() => Renderer.Texts();

    /// <summary>Texts the last frame drew inside the named node's rectangle.</summary>
    public List<string> TextsIn(string nodeName) => Renderer.TextsIn(Require(nodeName).WorldRect);

    public bool HasText(string text) => Renderer.HasText(text);

    /// <summary>
    /// The node of that name (or path): the first one shown when several have it (a view that two
    /// layouts both hold, one of them hidden), else the first one; fails when there is none.
    /// </summary>
    public Node Require(string nodeName)
        => FindShown(Root.Canvas.Parent ?? Root.Canvas, nodeName) ?? Root.Find(nodeName) ?? throw new InvalidOperationException($"No node named '{nodeName}' in the UI tree.");

    private static Node? FindShown(Node node, string nodeName)
    {
        if (!node.Visible) return null;
        var parts = nodeName.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length > 0 && node.Name == parts[^1] && EndsWithPath(node, parts)) return node;
        foreach (var child in node.Children)
            if (FindShown(child, nodeName) is { } found) return found;
        return null;
    }

    private static bool EndsWithPath(Node node, string[] parts)
    {
        var at = node;
        for (var i = parts.Length - 1; i >= 0; i--, at = at.Parent)
            if (at is null || at.Name != parts[i]) return false;
        return true;
    }

    public T Require<T>(string nodeName) where T : Node
        => Require(nodeName) as T ?? throw new InvalidOperationException($"Node '{nodeName}' is not a {typeof(T).Name}.");

    private Vector2 TargetPoint(Node node)
    {
        if (!node.IsVisibleInHierarchy)
        {
            var hidden = node;
            while (hidden.Visible && hidden.Parent is not null) hidden = hidden.Parent;
            throw new InvalidOperationException(hidden == node
                ? $"Cannot click {node}: it is hidden."
                : $"Cannot click {node}: its ancestor '{hidden.Name}' is hidden.");
        }
        if (!node.IsInteractableInHierarchy) throw new InvalidOperationException($"Cannot click {node}: it is not interactable.");
        var rect = node.WorldRect;
        if (rect.Width <= 0 || rect.Height <= 0) throw new InvalidOperationException($"Cannot click {node}: it has no area ({rect}).");
        var at = rect.Center;
        for (var clip = node.Parent; clip is not null; clip = clip.Parent)
            if (clip.ClipChildren && !clip.WorldRect.Contains(at))
                throw new InvalidOperationException($"Cannot click {node}: it is outside the visible part of {clip} (scroll it into view first).");
        var hit = Root.HitTest(at);
        if (hit is null) throw new InvalidOperationException($"Cannot click {node}: nothing takes the pointer at {at}.");
        if (!hit.IsSelfOrDescendantOf(node) && !node.IsSelfOrDescendantOf(hit))
            throw new InvalidOperationException($"Cannot click {node}: it is covered by {hit} at {at}.");
        return at;
    }

    private void Update(InputSnapshot input, float dt)
    {
        if (!_started)
        {
            _started = true;
            _app.Start();
        }
        _app.Update(input, dt);
        Time += dt;
    }

    private void Draw()
    {
        Renderer.BeginFrame();
        _app.Draw(Renderer);
    }
}
