using System.Numerics;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Toolkit;

/// <summary>A key press with the modifiers held during its frame.</summary>
public readonly record struct KeyEvent(UiKey Key, bool Ctrl, bool Shift, bool Alt);

/// <summary>
/// The top of a UI tree and its event system. Each frame <see cref="Update"/> lays out what changed,
/// dispatches the frame's input (hover, press, release, click, drag, wheel, keys), steps the real-time
/// timers and updates the visible nodes; <see cref="Draw"/> draws the tree.
///
/// The tree has two layers under <see cref="RootNode"/>: <see cref="Canvas"/>, where the app builds its
/// screens and popups, and <see cref="Overlay"/>, which is always drawn and hit above it (open drop-down
/// lists live there).
/// </summary>
public sealed class UiRoot : IUiApplication, IResizableApplication
{
    public const float DefaultCanvasWidth = 1080f;
    public const float DefaultCanvasHeight = 1920f;

    private readonly List<KeyRegistration> _keyHandlers = new();
    private KeyRegistration[] _keyHandlerSnapshot = Array.Empty<KeyRegistration>();
    private bool _keyHandlersChanged;
    private bool _layoutDirty = true;
    private bool _animatingThisFrame;

    // Pointer state of the current press.
    private Node? _pressHandler;
    private Node? _dragHandler;
    private bool _dragging;
    private bool _pressActive;
    private Vector2 _pressPosition;
    private Vector2 _lastPointer;

    /// <summary>Where the pointer was last seen, in canvas units.</summary>
    public Vector2 PointerPosition => _lastPointer;

    public UiRoot(Theme? theme = null, float canvasWidth = DefaultCanvasWidth, float canvasHeight = DefaultCanvasHeight)
    {
        Theme = theme ?? Theme.Default;
        CanvasSize = new Vector2(canvasWidth, canvasHeight);
        RootNode = new Node("Root") { _root = this };
        RootNode.Stretch();
        Canvas = RootNode.Add(new Node("Canvas"));
        Canvas.Stretch();
        Overlay = RootNode.Add(new Node("Overlay"));
        Overlay.Stretch();
    }

    public Theme Theme { get; set; }

    /// <summary>Raised before any button's own click runs (by pointer, key or code): the press sound listens here.</summary>
    public event Action<Widgets.Button>? ButtonClicked;

    internal void OnButtonClicked(Widgets.Button button) => ButtonClicked?.Invoke(button);

    /// <summary>The canvas in design units; the host sets it from the window (<see cref="Resize"/>).</summary>
    public Vector2 CanvasSize { get; private set; }

    /// <summary>Gives the canvas a new size in design units (the window or the interface size changed).</summary>
    public void Resize(Vector2 canvasSize)
    {
        var size = new Vector2(MathF.Max(1f, canvasSize.X), MathF.Max(1f, canvasSize.Y));
        if (!float.IsFinite(size.X) || !float.IsFinite(size.Y) || size == CanvasSize) return;
        CanvasSize = size;
        InvalidateLayout();
    }

    UiRoot IResizableApplication.LayoutRoot => this;

    public Node RootNode { get; }

    /// <summary>The app's layer: screens, menu bar, popups.</summary>
    public Node Canvas { get; }

    /// <summary>Always above <see cref="Canvas"/>: drop-down lists and other transient layers.</summary>
    public Node Overlay { get; }

    public UiTimers Timers { get; } = new();

    /// <summary>
    /// Measures text for layout (labels with <c>FitHeight</c>): the renderer of the last <see cref="Draw"/>,
    /// or, before the first one, the recording renderer's fixed metrics.
    /// </summary>
    public IRenderer? TextMeasurer { get; set; }

    internal IRenderer Measurer => TextMeasurer ?? FallbackMeasurer;

    private static readonly RecordingRenderer FallbackMeasurer = new();

    /// <summary>How far the pointer must travel with the button down before a drag starts (clicks inside it still count).</summary>
    public float DragDeadZone { get; set; } = 16f;

    /// <summary>The topmost node under the pointer after the last update, or null.</summary>
    public Node? HoveredNode { get; private set; }

    /// <summary>The node that took the current press (a button being held), or null.</summary>
    public Node? PressedNode => _pressActive ? _pressHandler : null;

    public bool IsDragging => _dragging;

    /// <summary>Real seconds since the root was created (sum of the update deltas).</summary>
    public double Time => Timers.Time;

    /// <summary>True while timers are pending or a node asked for frames (scroll inertia).</summary>
    public bool IsAnimating => _animatingThisFrame || Timers.HasPending;

    /// <summary>Nodes call this during their update while they move on their own, so an idle host keeps drawing.</summary>
    public void RequestAnimationFrame() => _animatingThisFrame = true;

    public Node? Find(string nameOrPath) => RootNode.Find(nameOrPath);

    public T? Find<T>(string nameOrPath) where T : Node => RootNode.Find(nameOrPath) as T;

    /// <summary>The topmost node that takes the pointer at a canvas point (a modal layer counts), or null.</summary>
    public Node? HitTest(Vector2 canvasPoint)
    {
        EnsureLayout();
        return RootNode.HitTest(canvasPoint, CanvasSize);
    }

    // ---- keys -----------------------------------------------------------------------------

    /// <summary>
    /// Registers a key handler. Handlers run from the highest priority down (the most recent first among
    /// equals) until one returns true. Dispose the result to remove it. The popup layer closes its topmost
    /// popup on Escape this way; an open drop-down list registers above it.
    /// </summary>
    public IDisposable AddKeyHandler(Func<KeyEvent, bool> handler, int priority = 0)
    {
        var reg = new KeyRegistration(this, handler, priority);
        int i = 0;
        while (i < _keyHandlers.Count && _keyHandlers[i].Priority > priority) i++;
        _keyHandlers.Insert(i, reg);
        _keyHandlersChanged = true;
        return reg;
    }

    /// <summary>Sends a key through the handlers; true when one consumed it.</summary>
    public bool DispatchKey(KeyEvent key)
    {
        if (_keyHandlersChanged)
        {
            _keyHandlerSnapshot = _keyHandlers.ToArray();
            _keyHandlersChanged = false;
        }
        var handlers = _keyHandlerSnapshot;
        for (int i = 0; i < handlers.Length; i++)
        {
            var h = handlers[i];
            if (!h.Removed && h.Handler(key)) return true;
        }
        return false;
    }

    private sealed class KeyRegistration(UiRoot owner, Func<KeyEvent, bool> handler, int priority) : IDisposable
    {
        public Func<KeyEvent, bool> Handler { get; } = handler;
        public int Priority { get; } = priority;
        public bool Removed { get; private set; }

        public void Dispose()
        {
            if (Removed) return;
            Removed = true;
            owner._keyHandlers.Remove(this);
            owner._keyHandlersChanged = true;
        }
    }

    // ---- frame ----------------------------------------------------------------------------

    void IUiApplication.Start() { }

    void IUiApplication.OnPause(bool paused) { }

    void IUiApplication.OnQuit() { }

    public void Update(InputSnapshot input, float deltaSeconds)
    {
        _clock += Math.Max(0f, deltaSeconds);
        _animatingThisFrame = false;
        EnsureLayout();
        DispatchPointer(input, deltaSeconds);
        var keys = input.KeysPressed;
        for (int i = 0; i < keys.Count; i++)
        {
            var key = new KeyEvent(keys[i], input.Ctrl, input.Shift, input.Alt);
            if (!Focus.HandleKey(key)) DispatchKey(key);
        }
        Timers.Step(deltaSeconds);
        EnsureLayout();
        RootNode.UpdateTree(deltaSeconds);
        EnsureLayout();
    }

    public void Draw(IRenderer renderer)
    {
        if (!ReferenceEquals(TextMeasurer, renderer))
        {
            // Labels that size themselves to their text measure with the renderer that draws them.
            TextMeasurer = renderer;
            InvalidateLayout();
        }
        EnsureLayout();
        RootNode.DrawTree(renderer, Vector2.Zero, CanvasSize, 1f, null, Theme);
        Focus.DrawRing(renderer, Theme);
        DrawTooltip(renderer);
    }

    // ---- tooltips -------------------------------------------------------------------------

    /// <summary>How long the pointer rests on a control before its <see cref="Node.Tooltip"/> shows.</summary>
    public const float TooltipDelay = 0.6f;

    public const float TooltipFontSize = 26f;

    private Node? _tooltipNode;
    private float _tooltipRest;

    /// <summary>The tooltip shown now (its node's text), or null.</summary>
    public string? ShownTooltip => _tooltipNode is { } n && _tooltipRest >= TooltipDelay && !_pressActive ? n.Tooltip : null;

    private void TrackTooltip(Vector2? pointer, Vector2 delta, float dt)
    {
        Node? owner = null;
        for (var n = HoveredNode; n is not null && owner is null; n = n.Parent)
            if (!string.IsNullOrEmpty(n.Tooltip)) owner = n;
        if (pointer is null || !ReferenceEquals(owner, _tooltipNode))
        {
            _tooltipNode = pointer is null ? null : owner;
            _tooltipRest = 0f;
            return;
        }
        // Resting (small tremors allowed) brings it up; it stays while the pointer stays on the control.
        if (_tooltipRest < TooltipDelay && delta.Length() > 4f) _tooltipRest = 0f;
        else _tooltipRest += dt;
    }

    private void DrawTooltip(IRenderer renderer)
    {
        if (ShownTooltip is not { } text || _tooltipNode is not { } node) return;
        if (node.IsDestroyed || !node.IsVisibleInHierarchy) return;
        var size = renderer.MeasureText(text, TooltipFontSize);
        const float pad = 14f;
        var box = new Vector2(size.X + 2 * pad, size.Y + 2 * pad * 0.7f);
        // Below the pointer, kept inside the canvas (above it where there is no room below).
        var at = _lastPointer + new Vector2(16f, 36f);
        if (at.Y + box.Y > CanvasSize.Y) at.Y = _lastPointer.Y - 16f - box.Y;
        at.X = Math.Clamp(at.X, 0f, MathF.Max(0f, CanvasSize.X - box.X));
        at.Y = MathF.Max(0f, at.Y);
        var rect = new Rect(at.X, at.Y, box.X, box.Y);
        renderer.FillRect(rect, Theme.PanelRaised, 12f);
        renderer.StrokeRect(rect, Theme.Border, 2f, 12f);
        renderer.DrawText(text, new Vector2(at.X + pad, at.Y + pad * 0.7f), TooltipFontSize, Theme.TextPrimary);
    }

    /// <summary>The keyboard focus: Tab and Shift+Tab move it, Enter and Space press the focused control.</summary>
    public FocusRing Focus => _focus ??= new FocusRing(this);

    private FocusRing? _focus;

    // ---- layout ---------------------------------------------------------------------------

    internal void InvalidateLayout() => _layoutDirty = true;

    /// <summary>Runs a layout pass when anything changed size, visibility or children since the last one.</summary>
    public void EnsureLayout()
    {
        // A pass may resize content (layouts that fit their children); a second pass settles dependants.
        for (int i = 0; i < 3 && _layoutDirty; i++)
        {
            _layoutDirty = false;
            RootNode.LayoutPass(CanvasSize);
        }
    }

    // ---- pointer --------------------------------------------------------------------------

    private void DispatchPointer(InputSnapshot input, float dt)
    {
        var pos = input.Pointer ?? _lastPointer;
        var delta = pos - _lastPointer;
        HoveredNode = input.Pointer is { } p ? HitTest(p) : null;
        TrackAppearing(input, delta);
        TrackTooltip(input.Pointer, delta, dt);
        if (input.PointerPressed) _tooltipRest = 0f;

        if (input.PointerPressed && input.Pointer is not null)
        {
            _focus?.HideRing();
            if (_pressActive) CancelPress(pos);
            _lastPointer = pos;
            delta = Vector2.Zero;
            BeginPress(pos, dt);
        }
        else if (_pressActive && (input.PointerDown || input.PointerReleased))
        {
            MovePress(pos, delta, dt);
        }
        _lastPointer = pos;

        if (input.PointerReleased && _pressActive) EndPress(pos, dt);

        if (input.Wheel != 0f && HoveredNode is not null)
        {
            // The innermost area under the pointer that can still move that way takes the wheel; at its
            // end the one around it does (an inner list at its bottom lets the popup or page scroll on).
            var wheelTarget = FindUp(HoveredNode, Role.Wheel);
            while (wheelTarget is not null && !(wheelTarget.IsInteractableInHierarchy && wheelTarget.TakesWheel(input.Wheel)))
                wheelTarget = FindUp(wheelTarget.Parent, Role.Wheel);
            wheelTarget?.OnWheel(input.Wheel, pos);
        }
    }

    // ---- controls that appear under the pointer --------------------------------------------

    /// <summary>
    /// How long a control that appeared under a resting pointer (a popup opening there, a button that took
    /// another's place) ignores presses: the second click of a double-click never lands on it.
    /// </summary>
    public const float AppearGuardSeconds = 0.4f;

    private double _clock;
    private Node? _appeared;
    private double _appearedAt;
    private Node? _underPointer;
    private bool _hadPointer;

    private void TrackAppearing(InputSnapshot input, Vector2 delta)
    {
        var under = input.Pointer is null ? null : FindUp(HoveredNode, Role.Pointer);
        if (!ReferenceEquals(under, _underPointer))
        {
            // The pointer stayed (within a tremor) and the wheel did not move the content: the control came to it.
            var rested = _hadPointer && input.Pointer is not null && delta.Length() < 6f && input.Wheel == 0f;
            _appeared = rested ? under : null;
            _appearedAt = _clock;
            _underPointer = under;
        }
        _hadPointer = input.Pointer is not null;
    }

    /// <summary>Whether a press on <paramref name="handler"/> now comes too soon after it appeared under the pointer.</summary>
    private bool TooSoonAfterAppearing(Node? handler) =>
        handler is not null && ReferenceEquals(handler, _appeared) && _clock - _appearedAt < AppearGuardSeconds;

    private enum Role { Pointer, Drag, Wheel }

    private static Node? FindUp(Node? from, Role role)
    {
        for (var n = from; n is not null; n = n.Parent)
        {
            bool ok = role switch
            {
                Role.Pointer => n.HandlesPointer,
                Role.Drag => n.HandlesDrag,
                _ => n.HandlesWheel,
            };
            if (ok) return n;
        }
        return null;
    }

    private void BeginPress(Vector2 pos, float dt)
    {
        var hit = HoveredNode;
        _pressActive = true;
        _pressPosition = pos;
        _dragging = false;
        _pressHandler = FindUp(hit, Role.Pointer);
        if (TooSoonAfterAppearing(_pressHandler)) _pressHandler = null;
        // A disabled drag handler (a locked slider) passes the drag on to the next one up (its scroll view).
        _dragHandler = FindUp(hit, Role.Drag);
        while (_dragHandler is not null && !_dragHandler.IsInteractableInHierarchy) _dragHandler = FindUp(_dragHandler.Parent, Role.Drag);
        _pressHandler?.OnPointerDown(new PointerEvent(pos, Vector2.Zero, pos, dt));
    }

    private void MovePress(Vector2 pos, Vector2 delta, float dt)
    {
        if (_dragHandler is null) return;
        var e = new PointerEvent(pos, delta, _pressPosition, dt);
        if (!_dragging)
        {
            var threshold = _dragHandler.DragThreshold ?? DragDeadZone;
            var distance = Vector2.Distance(pos, _pressPosition);
            if (distance < threshold || distance == 0f) return;
            _dragging = true;
            if (_pressHandler is not null && _pressHandler != _dragHandler)
            {
                _pressHandler.OnPointerUp(e, cancelled: true);
                _pressHandler = null;
            }
            // The whole movement since the press counts towards the first drag step.
            _dragHandler.OnBeginDrag(e);
            _dragHandler.OnDrag(e with { Delta = pos - _pressPosition });
            return;
        }
        if (delta != Vector2.Zero) _dragHandler.OnDrag(e);
    }

    private void EndPress(Vector2 pos, float dt)
    {
        var e = new PointerEvent(pos, Vector2.Zero, _pressPosition, dt);
        bool dragged = _dragging;
        if (_dragging) _dragHandler?.OnEndDrag(e);
        var handler = _pressHandler;
        ResetPress();
        if (handler is null) return;
        handler.OnPointerUp(e, cancelled: false);
        if (dragged || handler.IsDestroyed || handler.Root != this || !handler.IsVisibleInHierarchy) return;
        var releaseHandler = FindUp(HitTest(pos), Role.Pointer);
        if (releaseHandler == handler) handler.OnClick(e);
    }

    private void CancelPress(Vector2 pos)
    {
        var e = new PointerEvent(pos, Vector2.Zero, _pressPosition, 0f);
        if (_dragging) _dragHandler?.OnEndDrag(e);
        _pressHandler?.OnPointerUp(e, cancelled: true);
        ResetPress();
    }

    private void ResetPress()
    {
        _pressActive = false;
        _dragging = false;
        _pressHandler = null;
        _dragHandler = null;
    }

    /// <summary>A subtree left the tree: forget any press or drag that belongs to it.</summary>
    internal void OnDetached(Node subtreeTop)
    {
        if (HoveredNode is not null && HoveredNode.IsSelfOrDescendantOf(subtreeTop)) HoveredNode = null;
        bool pressGone = _pressHandler is not null && _pressHandler.IsSelfOrDescendantOf(subtreeTop);
        bool dragGone = _dragHandler is not null && _dragHandler.IsSelfOrDescendantOf(subtreeTop);
        if (!pressGone && !dragGone) return;
        var e = new PointerEvent(_lastPointer, Vector2.Zero, _pressPosition, 0f);
        if (pressGone)
        {
            _pressHandler!.OnPointerUp(e, cancelled: true);
            _pressHandler = null;
        }
        if (dragGone)
        {
            if (_dragging) _dragHandler!.OnEndDrag(e);
            _dragHandler = null;
            _dragging = false;
        }
    }
}
