using System.Numerics;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Toolkit;

/// <summary>
/// One element of the retained UI tree.
///
/// Geometry: a node's rectangle is expressed in its parent's frame (origin at the parent's top-left,
/// y down, design units) through anchors and offsets. <see cref="AnchorMin"/> and <see cref="AnchorMax"/>
/// are points of the parent's rectangle (0..1); <see cref="OffsetMin"/> is the top-left corner's distance
/// from the AnchorMin point, <see cref="OffsetMax"/> the bottom-right corner's distance from the AnchorMax
/// point. Equal anchors give a fixed-size box; anchors (0,0)-(1,1) stretch with the parent. The helpers
/// <see cref="SetRect"/>, <see cref="Stretch"/> and <see cref="Place"/> cover the usual cases.
///
/// Scale and rotation turn about <see cref="Pivot"/> and apply to the whole subtree; they never change
/// layout. Alpha multiplies down the tree.
/// </summary>
public class Node
{
    private readonly List<Node> _children = new();
    private Vector2 _anchorMin, _anchorMax, _offsetMin, _offsetMax;
    private bool _visible = true;
    private float _alpha = 1f;
    private Vector2 _scale = Vector2.One;
    private float _rotation;
    internal UiRoot? _root;

    public Node(string? name = null)
    {
        Name = name ?? GetType().Name;
    }

    /// <summary>Name used by <see cref="Find"/>, tests and diagnostics; need not be unique.</summary>
    public string Name { get; set; }

    public Node? Parent { get; private set; }

    /// <summary>Children in draw order: the last one is drawn on top and hit first.</summary>
    public IReadOnlyList<Node> Children => _children;

    /// <summary>The root this node is attached to, or null while it is outside any tree.</summary>
    public UiRoot? Root => _root;

    public bool IsDestroyed { get; private set; }

    /// <summary>Raised when <see cref="Visible"/> of this node changes (not when an ancestor's does).</summary>
    public event Action<Node>? VisibleChanged;

    /// <summary>Raised once when the node is destroyed (after it left its parent).</summary>
    public event Action<Node>? Destroyed;

    // ---- geometry -------------------------------------------------------------------------

    public Vector2 AnchorMin { get => _anchorMin; set => SetGeometry(value, _anchorMax, _offsetMin, _offsetMax); }
    public Vector2 AnchorMax { get => _anchorMax; set => SetGeometry(_anchorMin, value, _offsetMin, _offsetMax); }
    public Vector2 OffsetMin { get => _offsetMin; set => SetGeometry(_anchorMin, _anchorMax, value, _offsetMax); }
    public Vector2 OffsetMax { get => _offsetMax; set => SetGeometry(_anchorMin, _anchorMax, _offsetMin, value); }

    /// <summary>
    /// The top-left corner's offset from the AnchorMin point. Setting it moves the node without
    /// resizing it (this is what move tweens animate); layouts overwrite it for their children.
    /// </summary>
    public Vector2 Position
    {
        get => _offsetMin;
        set
        {
            var d = value - _offsetMin;
            SetGeometry(_anchorMin, _anchorMax, value, _offsetMax + d);
        }
    }

    /// <summary>Current size. Setting it keeps the top-left corner; on a stretched axis it changes the far margin.</summary>
    public Vector2 Size
    {
        get => LocalRect.Size;
        set
        {
            var parentSize = ParentSize;
            var max = _offsetMin + value - (_anchorMax - _anchorMin) * parentSize;
            SetGeometry(_anchorMin, _anchorMax, _offsetMin, max);
        }
    }

    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }
    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    /// <summary>The rectangle in the parent's frame (design units), before scale and rotation.</summary>
    public Rect LocalRect => RectIn(ParentSize);

    /// <summary>Fixed box at (x, y) from the parent's top-left corner.</summary>
    public Node SetRect(float x, float y, float width, float height)
    {
        SetGeometry(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(x + width, y + height));
        return this;
    }

    /// <summary>Fills the parent, keeping the given margins.</summary>
    public Node Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        SetGeometry(Vector2.Zero, Vector2.One, new Vector2(left, top), new Vector2(-right, -bottom));
        return this;
    }

    /// <summary>Stretches across the parent's width at a fixed top and height.</summary>
    public Node StretchHorizontally(float top, float height, float left = 0, float right = 0)
    {
        SetGeometry(Vector2.Zero, new Vector2(1, 0), new Vector2(left, top), new Vector2(-right, top + height));
        return this;
    }

    /// <summary>
    /// A fixed-size box aligned to a point of the parent: <paramref name="anchor"/> (0..1, see <see cref="Anchor"/>)
    /// is both the parent's point and the box's own point that meet, moved by <paramref name="offset"/>.
    /// Place(Anchor.BottomRight, size, (-20, -20)) puts the box 20 units in from the parent's bottom-right corner.
    /// </summary>
    public Node Place(Vector2 anchor, Vector2 size, Vector2 offset = default)
    {
        var min = offset - anchor * size;
        SetGeometry(anchor, anchor, min, min + size);
        return this;
    }

    /// <summary>Anchors and offsets in one call (see the class summary for their meaning).</summary>
    public Node SetAnchors(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        SetGeometry(anchorMin, anchorMax, offsetMin, offsetMax);
        return this;
    }

    /// <summary>Sets every geometry field at once; only a change of size invalidates layout.</summary>
    internal void SetGeometry(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        bool sizeChanged = anchorMin != _anchorMin || anchorMax != _anchorMax || !SameSize(offsetMin, offsetMax, _offsetMin, _offsetMax);
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _offsetMin = offsetMin;
        _offsetMax = offsetMax;
        if (sizeChanged) InvalidateLayout();
    }

    /// <summary>
    /// True when two boxes have the same size but for float rounding: a box of width w placed at x
    /// keeps (x + w) - x, which is not always w. A layout measures a child at 0 and then places it;
    /// taking that rounding for a resize would make it lay out again on every frame.
    /// </summary>
    private static bool SameSize(Vector2 min, Vector2 max, Vector2 oldMin, Vector2 oldMax)
    {
        var a = max - min;
        var b = oldMax - oldMin;
        if (a == b) return true;
        // A few units in the last place of the largest offset involved.
        var magnitude = MathF.Max(MathF.Max(Largest(min), Largest(max)), MathF.Max(Largest(oldMin), Largest(oldMax)));
        var tolerance = magnitude * 1e-6f;
        return MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance;

        static float Largest(Vector2 v) => MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y));
    }

    /// <summary>Used by layouts: a fixed box in the parent's frame.</summary>
    internal void SetLayoutRect(float x, float y, float width, float height)
        => SetGeometry(Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(x + width, y + height));

    internal Rect RectIn(Vector2 parentSize)
    {
        var min = _anchorMin * parentSize + _offsetMin;
        var max = _anchorMax * parentSize + _offsetMax;
        return new Rect(min.X, min.Y, MathF.Max(0, max.X - min.X), MathF.Max(0, max.Y - min.Y));
    }

    private Vector2 ParentSize => Parent is null ? (_root is not null && _root.RootNode == this ? _root.CanvasSize : Vector2.Zero) : Parent.LocalRect.Size;

    // ---- appearance -----------------------------------------------------------------------

    public bool Visible
    {
        get => _visible;
        set
        {
            if (_visible == value) return;
            _visible = value;
            InvalidateLayout();
            OnVisibleChanged();
            VisibleChanged?.Invoke(this);
        }
    }

    /// <summary>Opacity 0..1, multiplied into every descendant.</summary>
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }

    public Vector2 Scale { get => _scale; set => _scale = value; }

    /// <summary>Rotation in degrees, clockwise on screen.</summary>
    public float Rotation { get => _rotation; set => _rotation = value; }

    /// <summary>The point of the node's rectangle (0..1) that scale and rotation turn about; centre by default.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>When false the node and its subtree ignore input (they still block the pointer).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether the node's own rectangle catches the pointer.</summary>
    public bool BlocksRaycasts { get; set; }

    /// <summary>A visible modal node swallows every pointer event that none of its descendants takes, wherever it lands.</summary>
    public bool IsModal { get; set; }

    /// <summary>Layouts skip this node (a background or badge inside a layout group keeps its own rect).</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Clips descendants to this node's rectangle (scroll views); pointer events outside it skip the descendants.</summary>
    public bool ClipChildren { get; set; }

    public bool IsVisibleInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
                if (!n._visible) return false;
            return true;
        }
    }

    public bool IsInteractableInHierarchy
    {
        get
        {
            for (var n = this; n is not null; n = n.Parent)
                if (!n.Interactable) return false;
            return true;
        }
    }

    /// <summary>Alpha after multiplying all ancestors' alpha.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = 1f;
            for (var n = this; n is not null; n = n.Parent) a *= n._alpha;
            return a;
        }
    }

    /// <summary>True while the pointer is over this node or one of its descendants.</summary>
    public bool IsPointerOver => _root?.HoveredNode is { } h && h.IsSelfOrDescendantOf(this);

    /// <summary>The theme in effect: the root's, or the default one while detached.</summary>
    protected Theme Theme => _root?.Theme ?? Theme.Default;

    // ---- tree -----------------------------------------------------------------------------

    /// <summary>Appends a child (drawn on top of the existing ones) and returns it.</summary>
    public T Add<T>(T child) where T : Node => Insert(_children.Count, child);

    public T Insert<T>(int index, T child) where T : Node
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.IsDestroyed) throw new InvalidOperationException($"Cannot add destroyed node '{child.Name}'.");
        if (child == this || IsSelfOrDescendantOf(child)) throw new InvalidOperationException($"Adding '{child.Name}' under '{Name}' would make a cycle.");
        if (child.Parent == this)
        {
            var old = _children.IndexOf(child);
            if (old < index) index--;
            _children.RemoveAt(old);
            _children.Insert(Math.Clamp(index, 0, _children.Count), child);
            InvalidateLayout();
            return child;
        }
        child.Parent?.Remove(child);
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
        child.Parent = this;
        child.SetRootRecursive(_root);
        InvalidateLayout();
        return child;
    }

    /// <summary>Detaches a child (it is not destroyed). Returns false when it is not a child of this node.</summary>
    public bool Remove(Node child)
    {
        if (child.Parent != this) return false;
        _children.Remove(child);
        child.Parent = null;
        _root?.OnDetached(child);
        child.SetRootRecursive(null);
        InvalidateLayout();
        return true;
    }

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>Moves this node to <paramref name="index"/> among its siblings (draw order).</summary>
    public void SetSiblingIndex(int index) => Parent?.Insert(index, this);

    public void BringToFront() => SetSiblingIndex(int.MaxValue);

    public void SendToBack() => SetSiblingIndex(0);

    /// <summary>Detaches the node and destroys it with its whole subtree.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        Parent?.Remove(this);
        DestroyRecursive();
    }

    public void DestroyChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].Destroy();
    }

    private void DestroyRecursive()
    {
        for (int i = _children.Count - 1; i >= 0; i--)
        {
            var c = _children[i];
            c.Parent = null;
            c.DestroyRecursive();
        }
        _children.Clear();
        IsDestroyed = true;
        OnDestroyed();
        Destroyed?.Invoke(this);
        Destroyed = null;
        VisibleChanged = null;
    }

    private void SetRootRecursive(UiRoot? root)
    {
        if (_root == root) return;
        _root = root;
        for (int i = 0; i < _children.Count; i++) _children[i].SetRootRecursive(root);
        if (root is not null) OnAttached();
    }

    public bool IsSelfOrDescendantOf(Node ancestor)
    {
        for (var n = this; n is not null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    /// <summary>
    /// A descendant by name (depth-first, in draw order), or, when <paramref name="nameOrPath"/> holds '/',
    /// by a path: the first name is searched at any depth, each following one among the previous node's
    /// children ("OrderPopup/Buy"). Null when nothing matches.
    /// </summary>
    public Node? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) return null;
            var cur = Find(parts[0]);
            for (int p = 1; p < parts.Length && cur is not null; p++)
            {
                Node? next = null;
                for (int i = 0; i < cur._children.Count && next is null; i++)
                    if (cur._children[i].Name == parts[p]) next = cur._children[i];
                cur = next;
            }
            return cur;
        }
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.Name == nameOrPath) return c;
            var deep = c.Find(nameOrPath);
            if (deep is not null) return deep;
        }
        return null;
    }

    public T? Find<T>(string nameOrPath) where T : Node => Find(nameOrPath) as T;

    /// <summary>Names from the top of the tree down to this node, for messages.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public override string ToString() => $"{GetType().Name} '{Path}'";

    // ---- transforms -----------------------------------------------------------------------

    private bool HasTransform => _scale != Vector2.One || _rotation != 0f;

    /// <summary>Scale and rotation about the pivot, for a node drawn at <paramref name="rect"/> in the current frame.</summary>
    private Matrix3x2 TransformFor(Rect rect)
    {
        var p = new Vector2(rect.X + Pivot.X * rect.Width, rect.Y + Pivot.Y * rect.Height);
        return Matrix3x2.CreateTranslation(-p) * Matrix3x2.CreateScale(_scale) *
               Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(p);
    }

    /// <summary>Maps this node's own frame (its top-left at 0,0) to the canvas.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            _root?.EnsureLayout();
            var rect = LocalRect;
            var m = Matrix3x2.CreateTranslation(rect.X, rect.Y);
            if (HasTransform) m = TransformFor(new Rect(0, 0, rect.Width, rect.Height)) * m;
            return Parent is null ? m : m * Parent.WorldMatrix;
        }
    }

    /// <summary>The canvas-space bounds of the node after every ancestor's scale and rotation.</summary>
    public Rect WorldRect
    {
        get
        {
            var m = WorldMatrix;
            var s = LocalRect.Size;
            return Bounds(m, new Rect(0, 0, s.X, s.Y));
        }
    }

    /// <summary>A canvas point in this node's own frame (0,0 = its top-left).</summary>
    public Vector2 WorldToLocal(Vector2 canvasPoint)
        => Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(canvasPoint, inv) : new Vector2(float.NaN);

    public Vector2 LocalToWorld(Vector2 localPoint) => Vector2.Transform(localPoint, WorldMatrix);

    internal static Rect Bounds(Matrix3x2 m, Rect r)
    {
        var a = Vector2.Transform(new Vector2(r.X, r.Y), m);
        var b = Vector2.Transform(new Vector2(r.Right, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.Bottom), m);
        var d = Vector2.Transform(new Vector2(r.Right, r.Bottom), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new Rect(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    // ---- layout ---------------------------------------------------------------------------

    /// <summary>Asks for a layout pass before the next hit test or draw.</summary>
    protected void InvalidateLayout() => _root?.InvalidateLayout();

    /// <summary>Places children; layouts override it. Runs in the layout pass, parents before children.</summary>
    protected internal virtual void PerformLayout(Vector2 size) { }

    /// <summary>True when <see cref="PerformLayout"/> already ran the layout pass on the visible children.</summary>
    protected internal virtual bool LaysOutChildren => false;

    /// <summary>Runs after the children were laid out (content-sized containers measure here).</summary>
    protected internal virtual void AfterChildrenLayout(Vector2 size) { }

    internal void LayoutPass(Vector2 parentSize)
    {
        if (!_visible) return;
        var size = RectIn(parentSize).Size;
        PerformLayout(size);
        size = RectIn(parentSize).Size;
        if (!LaysOutChildren)
            for (int i = 0; i < _children.Count; i++) _children[i].LayoutPass(size);
        AfterChildrenLayout(size);
    }

    // ---- per-frame update -----------------------------------------------------------------

    /// <summary>Called once a frame on visible nodes, after input was dispatched.</summary>
    protected virtual void OnUpdate(float deltaSeconds) { }

    internal void UpdateTree(float dt)
    {
        if (!_visible) return;
        OnUpdate(dt);
        for (int i = 0; i < _children.Count; i++) _children[i].UpdateTree(dt);
    }

    // ---- drawing --------------------------------------------------------------------------

    /// <summary>Draws the node itself, under its children. <paramref name="ctx"/> holds its rect in the renderer's current frame.</summary>
    protected virtual void OnDraw(IRenderer renderer, in DrawContext ctx) { }

    /// <summary>Draws over the children (borders, scroll indicators).</summary>
    protected virtual void OnDrawOver(IRenderer renderer, in DrawContext ctx) { }

    internal void DrawTree(IRenderer r, Vector2 origin, Vector2 parentSize, float parentAlpha, Rect? cull, Theme theme)
    {
        if (!_visible) return;
        float alpha = parentAlpha * _alpha;
        if (alpha <= 0.002f || _scale.X == 0f || _scale.Y == 0f) return;
        var local = RectIn(parentSize);
        var rect = new Rect(local.X + origin.X, local.Y + origin.Y, local.Width, local.Height);
        bool transformed = HasTransform;
        if (transformed)
        {
            r.PushTransform(TransformFor(rect));
            cull = null;
        }
        else if (cull is { } c && (rect.Right < c.X || rect.X > c.Right || rect.Bottom < c.Y || rect.Y > c.Bottom))
        {
            return;
        }

        var ctx = new DrawContext(rect, alpha, theme);
        OnDraw(r, ctx);
        if (_children.Count > 0)
        {
            if (ClipChildren)
            {
                r.PushClip(rect);
                cull = cull is { } cc ? cc.Intersect(rect) : rect;
            }
            for (int i = 0; i < _children.Count; i++) _children[i].DrawTree(r, rect.Position, rect.Size, alpha, cull, theme);
            if (ClipChildren) r.PopClip();
        }
        OnDrawOver(r, ctx);
        if (transformed) r.PopTransform();
    }

    // ---- hit testing and input ------------------------------------------------------------

    /// <summary>Whether a point in the node's own frame (0,0 = top-left) hits the node itself. Override for odd shapes.</summary>
    protected virtual bool HitSelf(Vector2 localPoint, Vector2 size)
        => localPoint.X >= 0 && localPoint.Y >= 0 && localPoint.X < size.X && localPoint.Y < size.Y;

    internal Node? HitTest(Vector2 point, Vector2 parentSize)
    {
        if (!_visible || _scale.X == 0f || _scale.Y == 0f) return null;
        var rect = RectIn(parentSize);
        if (HasTransform)
        {
            if (!Matrix3x2.Invert(TransformFor(rect), out var inv)) return null;
            point = Vector2.Transform(point, inv);
        }
        var local = point - rect.Position;
        bool inside = local.X >= 0 && local.Y >= 0 && local.X < rect.Width && local.Y < rect.Height;
        if (!ClipChildren || inside)
        {
            for (int i = _children.Count - 1; i >= 0; i--)
            {
                var hit = _children[i].HitTest(local, rect.Size);
                if (hit is not null) return hit;
            }
        }
        if (BlocksRaycasts && HitSelf(local, rect.Size)) return this;
        return IsModal ? this : null;
    }

    /// <summary>Press, release and click go to the nearest node (from the one hit, upwards) that handles the pointer.</summary>
    protected internal virtual bool HandlesPointer => false;

    /// <summary>Drags go to the nearest node that handles drags; starting one cancels the press of another node.</summary>
    protected internal virtual bool HandlesDrag => false;

    protected internal virtual bool HandlesWheel => false;

    /// <summary>How far (design units) the pointer must move before a drag starts; null uses the root's dead zone.</summary>
    protected internal virtual float? DragThreshold => null;

    protected internal virtual void OnPointerDown(PointerEvent e) { }

    /// <summary>The press ended: released (<paramref name="cancelled"/> false) or taken over by a drag or by the node leaving the tree.</summary>
    protected internal virtual void OnPointerUp(PointerEvent e, bool cancelled) { }

    /// <summary>Press and release both landed on this node, without a drag in between.</summary>
    protected internal virtual void OnClick(PointerEvent e) { }

    protected internal virtual void OnBeginDrag(PointerEvent e) { }

    protected internal virtual void OnDrag(PointerEvent e) { }

    protected internal virtual void OnEndDrag(PointerEvent e) { }

    /// <summary>Wheel movement; positive moves content towards its top.</summary>
    protected internal virtual void OnWheel(float delta, Vector2 position) { }

    /// <summary>Whether the wheel would move this node now (false passes it to the wheel handler around it).</summary>
    protected internal virtual bool TakesWheel(float delta) => true;

    /// <summary>A short text the pointer brings up when it rests on this node (a control's name and key); null: none.</summary>
    public string? Tooltip { get; set; }

    /// <summary>Whether Tab can put the keyboard focus here: by default every control that takes clicks.</summary>
    public virtual bool IsFocusable => HandlesPointer;

    /// <summary>
    /// Whether this node groups the focus stops inside it (a popup): Tab walks the topmost group before the
    /// ones under it, and F6 jumps between groups.
    /// </summary>
    public virtual bool IsFocusScope => false;

    /// <summary>Whether a press that lands on this node goes on to <paramref name="control"/> (an overlay that hands clicks through).</summary>
    protected internal virtual bool PassesPressTo(Node control) => false;

    /// <summary>
    /// A key while this node has the keyboard focus; true when it was used. By default Enter and Space
    /// click the node, as a tap on its centre would.
    /// </summary>
    protected internal virtual bool OnFocusKey(KeyEvent key)
    {
        if (key.Key is not (UiKey.Enter or UiKey.Space)) return false;
        var centre = WorldRect.Center;
        var e = new PointerEvent(centre, Vector2.Zero, centre, 0f);
        OnPointerDown(e);
        OnPointerUp(e, cancelled: false);
        if (!IsDestroyed && IsInteractableInHierarchy) OnClick(e);
        return true;
    }

    /// <summary>The nearest scroll view above this node, or null.</summary>
    internal Widgets.ScrollView? FindScrollParent()
    {
        for (var n = Parent; n is not null; n = n.Parent)
            if (n is Widgets.ScrollView view) return view;
        return null;
    }

    // ---- lifecycle hooks ------------------------------------------------------------------

    protected virtual void OnVisibleChanged() { }

    /// <summary>Called when the node (or an ancestor) joins a root.</summary>
    protected virtual void OnAttached() { }

    protected virtual void OnDestroyed() { }
}

/// <summary>What a node needs to draw itself: its rect in the renderer's current frame, inherited alpha and the theme.</summary>
public readonly struct DrawContext
{
    public DrawContext(Rect rect, float alpha, Theme theme)
    {
        Rect = rect;
        Alpha = alpha;
        Theme = theme;
    }

    public Rect Rect { get; }
    public float Alpha { get; }
    public Theme Theme { get; }

    /// <summary>A colour with the inherited alpha applied.</summary>
    public Color Fade(Color c) => Alpha >= 1f ? c : c.WithAlpha(Alpha);
}

/// <summary>A pointer event in canvas coordinates.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 Delta, Vector2 PressPosition, float DeltaSeconds);

/// <summary>Common anchor points of a parent's rectangle, for <see cref="Node.Place"/>.</summary>
public static class Anchor
{
    public static readonly Vector2 TopLeft = new(0, 0);
    public static readonly Vector2 TopCenter = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 0);
    public static readonly Vector2 CenterLeft = new(0, 0.5f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 CenterRight = new(1, 0.5f);
    public static readonly Vector2 BottomLeft = new(0, 1);
    public static readonly Vector2 BottomCenter = new(0.5f, 1);
    public static readonly Vector2 BottomRight = new(1, 1);
}

/// <summary>Padding or margins: left, top, right, bottom.</summary>
public readonly record struct Insets(float Left, float Top, float Right, float Bottom)
{
    public static readonly Insets Zero = default;

    public static Insets All(float v) => new(v, v, v, v);

    public static Insets Symmetric(float horizontal, float vertical) => new(horizontal, vertical, horizontal, vertical);

    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}
