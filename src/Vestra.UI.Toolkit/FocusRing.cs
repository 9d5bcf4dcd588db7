using System.Numerics;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Toolkit;

/// <summary>
/// Keyboard focus over the controls the pointer can reach: Tab moves to the next one in reading order
/// (top to bottom, then left to right), Shift+Tab to the previous one, and Enter or Space press the
/// focused control (arrow keys go to it first, so a focused slider moves). A control counts when it is
/// visible, interactable and not covered at its centre by anything drawn above it, so the focus stays
/// on the topmost layer: an open popup's controls, or the one control a tutorial leaves uncovered.
/// Controls scrolled out of a list count too while the list itself is reachable; focusing one scrolls
/// it into view. The ring is drawn after keyboard use and hidden again by a pointer press.
/// </summary>
public sealed class FocusRing
{
    private readonly UiRoot _root;

    internal FocusRing(UiRoot root) => _root = root;

    /// <summary>The focused control, or null.</summary>
    public Node? Focused { get; private set; }

    /// <summary>True while the ring is drawn (after Tab, until the next pointer press).</summary>
    public bool RingVisible { get; private set; }

    /// <summary>The controls the focus can reach now, in reading order.</summary>
    public List<Node> Candidates()
    {
        var list = new List<Node>();
        Collect(_root.RootNode, list);
        list.Sort((a, b) =>
        {
            var ra = a.WorldRect;
            var rb = b.WorldRect;
            // Controls whose tops are within a few units count as one row.
            if (MathF.Abs(ra.Y - rb.Y) > 24f) return ra.Y.CompareTo(rb.Y);
            return ra.X.CompareTo(rb.X);
        });
        return list;
    }

    private void Collect(Node node, List<Node> list)
    {
        if (!node.Visible || !node.Interactable) return;
        if (node.IsFocusable && Reachable(node)) list.Add(node);
        foreach (var child in node.Children) Collect(child, list);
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
        return at is not null && at.IsSelfOrDescendantOf(node);
    }

    /// <summary>Moves the focus by one control (backwards with <paramref name="back"/>) and shows the ring.</summary>
    public void Move(bool back)
    {
        var list = Candidates();
        RingVisible = true;
        if (list.Count == 0)
        {
            Focused = null;
            return;
        }
        var i = Focused is null ? -1 : list.IndexOf(Focused);
        if (i < 0) i = back ? list.Count : -1;
        i = back ? (i - 1 + list.Count) % list.Count : (i + 1) % list.Count;
        Set(list[i]);
    }

    /// <summary>Focuses a control (scrolling it into view) and shows the ring.</summary>
    public void Set(Node? node)
    {
        Focused = node;
        RingVisible = node is not null;
        node?.FindScrollParent()?.ScrollIntoView(node);
    }

    public void Clear()
    {
        Focused = null;
        RingVisible = false;
    }

    internal void HideRing() => RingVisible = false;

    /// <summary>Tab, Shift+Tab, and the focused control's own keys; true when the key was used here.</summary>
    internal bool HandleKey(KeyEvent key)
    {
        if (key.Key == UiKey.Tab && !key.Ctrl && !key.Alt)
        {
            Move(key.Shift);
            return true;
        }
        var focused = Focused;
        if (focused is null) return false;
        if (!IsLive(focused))
        {
            Clear();
            return false;
        }
        if (!RingVisible && key.Key is UiKey.Enter or UiKey.Space) return false;
        return focused.OnFocusKey(key);
    }

    private bool IsLive(Node node) =>
        !node.IsDestroyed && node.Root == _root && node.IsVisibleInHierarchy && node.IsInteractableInHierarchy && Reachable(node);

    internal void DrawRing(IRenderer renderer, Theme theme)
    {
        if (!RingVisible || Focused is not { } node) return;
        if (node.IsDestroyed || node.Root != _root || !node.IsVisibleInHierarchy)
        {
            Clear();
            return;
        }
        var r = node.WorldRect;
        const float gap = 6f;
        renderer.StrokeRect(new Rect(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap), theme.FocusRing, 5f, theme.CornerRadius);
    }
}
