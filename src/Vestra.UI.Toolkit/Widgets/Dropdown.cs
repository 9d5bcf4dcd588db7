using System.Numerics;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.UI.Toolkit.Widgets;

/// <summary>
/// A caption with a chevron; tapping it opens the list of options above everything else (in the
/// root's overlay), below the control or above it when there is no room. Picking an option closes the
/// list and, when the choice changed, raises <see cref="SelectionChanged"/> (the current option picked
/// again raises <see cref="Repicked"/>). A tap outside the list or
/// Escape closes it without a change. List rows are buttons named "Option0", "Option1", ...
/// </summary>
public class Dropdown : Node
{
    private readonly List<string> _options = new();
    private int _selected = -1;
    private Node? _listLayer;
    private IDisposable? _escape;

    public Dropdown(IEnumerable<string>? options = null, string? name = null) : base(name)
    {
        BlocksRaycasts = true;
        Caption = Add(new Label("", "Caption") { Truncate = true });
        Caption.Stretch(28, 0, 90, 0);
        if (options is not null) SetOptions(options);
    }

    public event Action<int>? SelectionChanged;

    /// <summary>The option already chosen was picked again from the list (no <see cref="SelectionChanged"/> then).</summary>
    public event Action<int>? Repicked;

    public Label Caption { get; }

    public IReadOnlyList<string> Options => _options;

    /// <summary>Height of one row of the open list; null uses the theme's button height.</summary>
    public float? ItemHeight { get; set; }

    /// <summary>Rows shown before the list scrolls.</summary>
    public int MaxVisibleItems { get; set; } = 6;

    public bool IsOpen => _listLayer is not null;

    /// <summary>Index of the chosen option, or −1 with no options.</summary>
    public int SelectedIndex
    {
        get => _selected;
        set
        {
            var v = Clamp(value);
            if (v == _selected) return;
            SetValueWithoutNotify(v);
            SelectionChanged?.Invoke(v);
        }
    }

    /// <summary>The chosen option's text ("" with none).</summary>
    public string CaptionText => _selected >= 0 ? _options[_selected] : "";

    public void SetValueWithoutNotify(int index)
    {
        _selected = Clamp(index);
        Caption.Text = CaptionText;
    }

    /// <summary>Replaces the options; the selection stays on the same index when it still exists, else the first.</summary>
    public void SetOptions(IEnumerable<string> options)
    {
        Close();
        _options.Clear();
        _options.AddRange(options);
        SetValueWithoutNotify(_selected < 0 ? 0 : _selected);
    }

    private int Clamp(int i) => _options.Count == 0 ? -1 : Math.Clamp(i, 0, _options.Count - 1);

    protected internal override bool HandlesPointer => true;

    protected internal override void OnClick(PointerEvent e)
    {
        if (!IsInteractableInHierarchy) return;
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (IsOpen || Root is null || _options.Count == 0) return;
        var root = Root;
        var theme = root.Theme;
        var world = WorldRect;
        var rowH = ItemHeight ?? theme.ButtonHeight;
        var visibleRows = Math.Min(_options.Count, Math.Max(1, MaxVisibleItems));
        var listH = rowH * visibleRows + 2 * theme.SpacingSmall;

        var layer = new ListLayer(this, $"{Name}.List");
        root.Overlay.Add(layer).Stretch();
        var backdrop = layer.Add(new ClickArea("Backdrop") { IsModal = true, TakesFocus = false });
        backdrop.Stretch();
        backdrop.Clicked += Close;

        var below = world.Bottom + theme.SpacingSmall;
        var y = below + listH <= root.CanvasSize.Y ? below : MathF.Max(0, world.Y - theme.SpacingSmall - listH);
        var panel = layer.Add(new Panel(PanelStyle.Raised, "ListPanel") { BorderColor = theme.Border });
        panel.SetRect(world.X, y, world.Width, listH);
        var scroll = panel.Add(new ScrollView(name: "ListScroll"));
        scroll.Stretch(0, theme.SpacingSmall, 0, theme.SpacingSmall);
        for (int i = 0; i < _options.Count; i++)
        {
            int index = i;
            var row = scroll.Content.Add(new Button(_options[i], ButtonStyle.Ghost, $"Option{i}") { CornerRadius = 0 });
            row.Height = rowH;
            if (row.Label is not null)
            {
                row.Label.Align = TextAlign.Left;
                row.Label.Weight = i == _selected ? FontWeight.Bold : FontWeight.Regular;
            }
            if (i == _selected) row.TextColor = theme.Accent;
            row.Clicked += () => Choose(index);
        }
        _listLayer = layer;
        _escape = root.AddKeyHandler(k =>
        {
            if (!IsOpen) return false;
            switch (k.Key)
            {
                case UiKey.Escape:
                    Close();
                    return true;
                case UiKey.Up or UiKey.Down:
                    // Up and Down walk the open list (and never scroll what lies under it).
                    root.Focus.Move(back: k.Key == UiKey.Up);
                    return true;
                default:
                    return false;
            }
        }, priority: 1000);
        if (_selected > 0)
        {
            root.EnsureLayout();
            scroll.ScrollTo(scroll.Content.Children[_selected]);
        }
        // Opened from the keyboard: the focus starts on the current choice, Enter keeps it.
        if (root.Focus.RingVisible && _selected >= 0) root.Focus.EnterFrom(scroll.Content.Children[_selected]);
    }

    public void Close()
    {
        _escape?.Dispose();
        _escape = null;
        var layer = _listLayer;
        _listLayer = null;
        layer?.Destroy();
    }

    private void Choose(int index)
    {
        Close();
        if (Clamp(index) == _selected) Repicked?.Invoke(_selected);
        else SelectedIndex = index;
    }

    protected override void OnDestroyed() => Close();

    protected override void OnVisibleChanged()
    {
        if (!Visible) Close();
    }

    /// <summary>The open list's layer; closes the list when its drop-down is hidden, detached or made non-interactable.</summary>
    private sealed class ListLayer(Dropdown owner, string name) : Node(name)
    {
        protected override void OnUpdate(float deltaSeconds)
        {
            if (owner.Root is null || !owner.IsVisibleInHierarchy || !owner.IsInteractableInHierarchy) owner.Close();
        }
    }

    protected override void OnDraw(IRenderer renderer, in DrawContext ctx)
    {
        var theme = ctx.Theme;
        var r = ctx.Rect;
        bool enabled = IsInteractableInHierarchy;
        var fill = enabled ? theme.ButtonSecondary : theme.ButtonDisabled;
        if (enabled && IsPointerOver) fill = Theme.Lighten(fill, theme.HoverLighten);
        var radius = Panel.ClampRadius(theme.CornerRadius, r);
        renderer.FillRect(r, ctx.Fade(fill), radius);
        renderer.StrokeRect(r, ctx.Fade(IsOpen ? theme.Accent : theme.Border), theme.BorderThickness, radius);
        Caption.Color = enabled ? theme.TextPrimary : theme.TextDisabled;

        // Chevron, pointing down when closed and up when open.
        var iconBox = new Rect(r.Right - 90f, r.Y, 90f, r.Height);
        Button.DrawIcon(renderer, IsOpen ? LineIcon.ChevronUp : LineIcon.ChevronDown, iconBox, MathF.Min(r.Height * 0.3f, 32f),
            ctx.Fade(enabled ? theme.TextSecondary : theme.TextDisabled));
    }
}
