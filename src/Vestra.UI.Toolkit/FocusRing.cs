using System.Numerics;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Toolkit;

/// <summary>
/// Keyboard focus over the controls the pointer can reach: Tab moves to the next one, Shift+Tab to the
/// previous one, and Enter or Space press the focused control (arrow keys go to it first, so a focused
/// slider moves). A control counts when it is visible, interactable and not covered at its centre by
/// anything drawn above it, so the focus stays on the topmost layer: an open popup's controls, or the one
/// control a tutorial leaves uncovered. Controls scrolled out of a list count too while the list itself is
/// reachable; focusing one scrolls it into view. The ring is drawn after keyboard use and hidden again by a
/// pointer press.
/// <para>
/// The stops are grouped by scope (<see cref="Node.IsFocusScope"/>): the topmost scope first, then the
/// ones under it, the controls outside every scope last, each group in reading order (top to bottom, then
/// left to right). Where a layer does not cover what is under it (a popup docked beside the screen), Tab
/// thus walks the layer and then the rest, and F6 jumps from one group to the next
/// (<see cref="MoveScope"/>). When a new scope opens over the focused control, the next Tab starts in it;
/// when it closes, the focus goes back to the control it came from.
/// </para>
/// </summary>
public sealed class FocusRing
{
    private readonly UiRoot _root;

    /// <summary>Where the focus was before it went into something that opened over or beside it, the latest last.</summary>
    private readonly List<Node> _returnTo = new();

    /// <summary>The topmost scope when the focus was last set (null: the controls outside every scope).</summary>
    private Node? _topWhenSet;

    internal FocusRing(UiRoot root) => _root = root;

    /// <summary>The focused control, or null.</summary>
    public Node? Focused { get; private set; }

    /// <summary>True while the ring is drawn (after Tab, until the next pointer press).</summary>
    public bool RingVisible { get; private set; }

    /// <summary>The controls the focus can reach now: by scope, the topmost first, each in reading order.</summary>
    public List<Node> Candidates() => Collect().Select(s => s.Node).ToList();

    private readonly record struct Stop(Node Node, Node? Scope, int ScopeOrder);

    private List<Stop> Collect()
    {
        var list = new List<Stop>();
        var order = 0;
        Collect(_root.RootNode, null, 0, ref order, list);
        list.Sort((a, b) =>
        {
            if (a.ScopeOrder != b.ScopeOrder) return b.ScopeOrder.CompareTo(a.ScopeOrder);
            return CompareReading(a.Node, b.Node);
        });
        return list;
    }

    /// <summary>
    /// Reading order that scrolling does not change: a control inside a scrolled list sorts where the list
    /// is against the controls outside it, and by its place in the list against its neighbours.
    /// </summary>
    private static int CompareReading(Node a, Node b)
    {
        var pa = Blocks(a);
        var pb = Blocks(b);
        for (var k = 0; k < Math.Min(pa.Count, pb.Count); k++)
        {
            if (pa[k] == pb[k]) continue;
            var ra = pa[k].WorldRect;
            var rb = pb[k].WorldRect;
            // Controls whose tops are within a few units count as one row.
            if (MathF.Abs(ra.Y - rb.Y) > 24f) return ra.Y.CompareTo(rb.Y);
            if (ra.X != rb.X) return ra.X.CompareTo(rb.X);
        }
        return pa.Count.CompareTo(pb.Count);
    }

    /// <summary>The scroll views around a node, outermost first, then the node itself.</summary>
    private static List<Node> Blocks(Node node)
    {
        var list = new List<Node> { node };
        for (var p = node.FindScrollParent(); p is not null; p = p.FindScrollParent()) list.Insert(0, p);
        return list;
    }

    private void Collect(Node node, Node? scope, int scopeOrder, ref int order, List<Stop> list)
    {
        if (!node.Visible || !node.Interactable) return;
        if (node.IsFocusScope)
        {
            // Scopes later in the tree are drawn above the earlier ones.
            scope = node;
            scopeOrder = ++order;
        }
        if (node.IsFocusable && Reachable(node)) list.Add(new Stop(node, scope, scopeOrder));
        foreach (var child in node.Children) Collect(child, scope, scopeOrder, ref order, list);
    }

    /// <summary>Whether a press at the control's centre reaches it, or, for a control scrolled out of view, reaches its list.</summary>
    internal bool Reachable(Node node)
    {
        var rect = node.WorldRect;
        if (rect.Width <= 0 || rect.Height <= 0) return false;
        Node? clip = null;
        for (var p = node.Parent; p is not null; p = p.Parent)
            if (p.ClipChildren && !p.WorldRect.Contains(rect.Center)) clip = p;
        if (clip is not null)
        {
            // Hidden in a scrolled list: reachable when the list is.
            var hit = _root.HitTest(clip.WorldRect.Center);
            return hit is not null && hit.IsSelfOrDescendantOf(clip) && node.FindScrollParent() is not null;
        }
        var at = _root.HitTest(rect.Center);
        return at is not null && (at.IsSelfOrDescendantOf(node) || at.PassesPressTo(node));
    }

    /// <summary>The stops a key moves over, with the ring shown; null (and nothing focused) when there is none.</summary>
    private List<Stop>? StopsForMove()
    {
        var stops = Collect();
        RingVisible = true;
        if (stops.Count > 0) return stops;
        Focused = null;
        return null;
    }

    /// <summary>Moves the focus by one control (backwards with <paramref name="back"/>) and shows the ring.</summary>
    public void Move(bool back)
    {
        if (StopsForMove() is not { } stops) return;
        var top = stops[0].Scope;
        var i = Focused is null ? -1 : stops.FindIndex(s => s.Node == Focused);
        if (i >= 0 && top is not null && top != _topWhenSet && stops[i].Scope != top)
        {
            // A scope opened beside the focused control: start in it, and come back here when it closes.
            Remember(Focused!);
            Set(back ? stops.FindLast(s => s.Scope == top).Node : stops[0].Node, stops);
            return;
        }
        if (i < 0 && Focused is { IsDestroyed: false } covered && covered.Root == _root && covered.IsVisibleInHierarchy)
        {
            // Something opened over the focused control: come back to it when that closes.
            Remember(covered);
        }
        else if (i < 0 && ReturnTarget(stops) is { } previous)
        {
            Set(previous, stops);
            return;
        }
        if (i < 0) i = back ? stops.Count : -1;
        i = back ? (i - 1 + stops.Count) % stops.Count : (i + 1) % stops.Count;
        Set(stops[i].Node, stops);
    }

    /// <summary>Moves the focus to the first control of the next group of stops (the previous one with <paramref name="back"/>).</summary>
    public void MoveScope(bool back)
    {
        if (StopsForMove() is not { } stops) return;
        var firsts = new List<int>();
        for (var k = 0; k < stops.Count; k++)
            if (k == 0 || stops[k].ScopeOrder != stops[k - 1].ScopeOrder) firsts.Add(k);
        var i = Focused is null ? -1 : stops.FindIndex(s => s.Node == Focused);
        var group = i < 0 ? (back ? 0 : -1) : firsts.FindLastIndex(f => f <= i);
        group = back ? (group - 1 + firsts.Count) % firsts.Count : (group + 1) % firsts.Count;
        Set(stops[firsts[group]].Node, stops);
    }

    /// <summary>Keeps where to come back to; only the latest few count (a popup left by F6 and closed leaves its entry behind).</summary>
    private void Remember(Node node)
    {
        _returnTo.Remove(node);
        _returnTo.Add(node);
        if (_returnTo.Count > 8) _returnTo.RemoveAt(0);
    }

    /// <summary>
    /// The latest control the focus left for something that has closed since, when it can take the focus
    /// again (null while that is still covered, say by a closing popup).
    /// </summary>
    private Node? ReturnTarget(List<Stop> stops)
    {
        while (_returnTo.Count > 0)
        {
            var node = _returnTo[^1];
            if (node.IsDestroyed || node.Root != _root)
            {
                _returnTo.RemoveAt(_returnTo.Count - 1);
                continue;
            }
            if (!stops.Any(s => s.Node == node)) return null;
            _returnTo.RemoveAt(_returnTo.Count - 1);
            return node;
        }
        return null;
    }

    /// <summary>Focuses a control of something that just opened over the focused one, coming back to that one when it closes.</summary>
    internal void EnterFrom(Node node)
    {
        if (Focused is { } from && from != node) Remember(from);
        Set(node);
    }

    /// <summary>Focuses a control (scrolling it into view) and shows the ring.</summary>
    public void Set(Node? node) => Set(node, node is null ? null : Collect());

    /// <summary><see cref="Set(Node?)"/> with the stops already collected for this key.</summary>
    private void Set(Node? node, List<Stop>? stops)
    {
        Focused = node;
        RingVisible = node is not null;
        // The scope of the first stop (null when the first stop is outside every scope, or there is none).
        _topWhenSet = node is null || stops is not { Count: > 0 } ? null : stops[0].Scope;
        node?.FindScrollParent()?.ScrollIntoView(node);
    }

    internal void HideRing() => RingVisible = false;

    /// <summary>Lets go of a focused control that is gone, keeping where to come back to.</summary>
    private void Drop()
    {
        Focused = null;
        RingVisible = false;
    }

    /// <summary>Tab, Shift+Tab, and the focused control's own keys; true when the key was used here.</summary>
    internal bool HandleKey(KeyEvent key)
    {
        if (key.Key == UiKey.Tab && !key.Ctrl && !key.Alt)
        {
            Move(key.Shift);
            return true;
        }
        if (key.Key == UiKey.F6 && !key.Ctrl && !key.Alt)
        {
            MoveScope(key.Shift);
            return true;
        }
        var focused = Focused;
        if (focused is null) return false;
        if (focused.IsDestroyed || focused.Root != _root)
        {
            Drop();
            return false;
        }
        // Covered by something that opened over it: keys go elsewhere, and Tab comes back to it later.
        if (!IsLive(focused)) return false;
        // A pointer press hid the ring: the focused control no longer takes keys (a slider left by the mouse
        // would move unseen), until Tab shows the ring again.
        if (!RingVisible) return false;
        return focused.OnFocusKey(key);
    }

    private bool IsLive(Node node) =>
        !node.IsDestroyed && node.Root == _root && node.IsVisibleInHierarchy && node.IsInteractableInHierarchy && Reachable(node);

    internal void DrawRing(IRenderer renderer, Theme theme)
    {
        if (!RingVisible || Focused is not { } node) return;
        if (node.IsDestroyed || node.Root != _root || !node.IsVisibleInHierarchy)
        {
            Drop();
            return;
        }
        // Under a popup that opened over it the ring waits, as the control's keys do.
        if (!Reachable(node)) return;
        var r = node.WorldRect;
        const float gap = 6f;
        renderer.StrokeRect(new Rect(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap), theme.FocusRing, 5f, theme.CornerRadius);
    }
}
