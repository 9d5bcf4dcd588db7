using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Common;

/// <summary>
/// Puts the scroll view it sits in back at its top two frames after it is shown again (or on
/// <see cref="ScrollToTop"/>), once the list has been laid out. Add it as a child of the scroll view.
/// </summary>
public class ScrollAutoScroller : Node
{
    private readonly List<Node> _watched = new();
    private UiTimers.Timer? _pending;

    public ScrollAutoScroller(string? name = null) : base(name)
    {
        IgnoreLayout = true;
    }

    public ScrollView? ScrollView => Parent as ScrollView;

    public void ScrollToTop()
    {
        if (Root is null) return;
        _pending?.Cancel();
        _pending = Root.Timers.AfterFrames(2, () =>
        {
            _pending = null;
            if (!IsDestroyed && ScrollView is { } sv) sv.VerticalNormalizedPosition = 1f;
        });
    }

    protected override void OnAttached()
    {
        Unwatch();
        for (var n = Parent; n is not null; n = n.Parent)
        {
            n.VisibleChanged += OnAncestorVisibleChanged;
            _watched.Add(n);
        }
    }

    private void OnAncestorVisibleChanged(Node _)
    {
        if (IsVisibleInHierarchy) ScrollToTop();
    }

    private void Unwatch()
    {
        foreach (var n in _watched) n.VisibleChanged -= OnAncestorVisibleChanged;
        _watched.Clear();
    }

    protected override void OnDestroyed()
    {
        _pending?.Cancel();
        Unwatch();
    }
}

/// <summary>A vertical layout that stacks its children bottom-up (the first child lowest) without reordering them.</summary>
public class ReverseVerticalLayoutGroup : VerticalLayout
{
    public ReverseVerticalLayoutGroup(string? name = null) : base(name)
    {
        Reverse = true;
    }
}

/// <summary>
/// A label that shortens a text too wide for its box to its first characters followed by "..."
/// (at most the text's length − 4 characters are kept); texts that fit are left alone.
/// </summary>
public class TextTruncExt : Label
{
    public TextTruncExt(string text = "", string? name = null) : base(text, name)
    {
        Truncate = true;
    }

    /// <summary>The shortened text last drawn, or empty when the text fits.</summary>
    public string updatedText
    {
        get
        {
            var shown = DisplayedText;
            return shown.Length > 0 && !string.Equals(shown, Text, StringComparison.Ordinal) ? shown : "";
        }
    }
}

/// <summary>Runs actions each time a toggle turns on; turning off does nothing.</summary>
public sealed class ToggleListener : IDisposable
{
    private readonly Toggle _toggle;
    private readonly List<Action> _actionsOnTurnOn;

    public ToggleListener(Toggle toggle, params Action[] actionsOnTurnOn)
    {
        _toggle = toggle;
        _actionsOnTurnOn = new List<Action>(actionsOnTurnOn);
        _toggle.ValueChanged += OnValueChanged;
    }

    private void OnValueChanged(bool isOn)
    {
        if (!isOn) return;
        foreach (var a in _actionsOnTurnOn) a();
    }

    public void Dispose() => _toggle.ValueChanged -= OnValueChanged;
}
