namespace Vestra.UI;

/// <summary>
/// Where every popup opens (<see cref="UiContext.Popups"/>). A popup is made with its data and handed to
/// <see cref="Open"/>: <c>ctx.Popups.Open(new XPopup(ctx, data))</c>. The host places it, shows it, destroys
/// it when it has closed and, when it has an owner screen, lets that screen close it when the screen is hidden.
///
/// The screens' popups (product, order, option, the mission popups, news, statistics, credit, country,
/// boosts, upgrades, trading upgrade) keep one copy per kind (<see cref="KeepOneCopy{T}"/>), each with
/// the screen that owns it; a new copy takes its kind's place among them, and every popup comes to the
/// front of the layer as it opens. A copy that is still there takes new
/// data through its own <c>Update(data)</c>, which leaves it open without replaying the opening:
/// <c>ctx.Popups.Find&lt;XPopup&gt;()?.Update(data) ?? ctx.Popups.Open(new XPopup(ctx, data))</c>.
/// Every other popup opens as a new copy above them (<see cref="PerUse"/>).
/// </summary>
public sealed class PopupHost
{
    private readonly PopupContainer _layer;
    private readonly List<(Type Kind, ScreenController? Owner)> _oneCopyKinds = new();
    private readonly Dictionary<Type, PopupController> _current = new();

    public PopupHost(PopupContainer layer)
    {
        _layer = layer ?? throw new ArgumentNullException(nameof(layer));
        PerUse = _layer.Add(new PopupContainer("DynamicPopups"));
    }

    /// <summary>The layer that holds every popup.</summary>
    public PopupContainer Layer => _layer;

    /// <summary>Where the popups that open as new copies each time are placed.</summary>
    public PopupContainer PerUse { get; }

    /// <summary>The topmost popup that is open and not closing, or null.</summary>
    public PopupController? Topmost => _layer.TopmostOpen();

    /// <summary>
    /// Makes <typeparamref name="T"/> a kind with one copy at a time, placed after the kinds registered
    /// before it, closed when <paramref name="owner"/> (if any) is hidden.
    /// </summary>
    public void KeepOneCopy<T>(ScreenController? owner) where T : PopupController
    {
        if (_oneCopyKinds.Exists(k => k.Kind == typeof(T))) throw new InvalidOperationException($"{typeof(T).Name} is registered already.");
        _oneCopyKinds.Add((typeof(T), owner));
    }

    /// <summary>The copy of a one-copy kind still in the tree (open, opening or closing), or null.</summary>
    public T? Find<T>() where T : PopupController =>
        _current.TryGetValue(OneCopyKind<T>(), out var popup) && !popup.IsDestroyed ? (T)popup : null;

    /// <summary>The copy of a one-copy kind opened last, which may be closing or gone already; null before the first.</summary>
    public T? Last<T>() where T : PopupController =>
        _current.TryGetValue(OneCopyKind<T>(), out var popup) ? (T)popup : null;

    // Only a one-copy kind is remembered: asking for another kind would always find nothing.
    private Type OneCopyKind<T>()
    {
        foreach (var (kind, _) in _oneCopyKinds)
            if (kind == typeof(T)) return kind;
        throw new InvalidOperationException($"{typeof(T).Name} is not a kind with one copy (KeepOneCopy); its copies are not remembered.");
    }

    /// <summary>
    /// Opens a new popup: places it (a one-copy kind in its kind's slot, closing a copy of the kind that is
    /// still there; any other above them), shows it and destroys it once it has closed. It closes when
    /// <paramref name="owner"/>, or for a one-copy kind the screen it was registered with, is hidden.
    /// </summary>
    public T Open<T>(T popup, ScreenController? owner = null) where T : PopupController
    {
        ArgumentNullException.ThrowIfNull(popup);
        if (popup.Parent is not null || popup.IsDestroyed) throw new InvalidOperationException("A popup opens once, as a new copy.");
        popup.DestroyOnHide = true;
        var order = _oneCopyKinds.FindIndex(k => k.Kind == popup.GetType());
        if (order < 0)
        {
            PerUse.Add(popup);
        }
        else
        {
            var kind = popup.GetType();
            if (_current.TryGetValue(kind, out var old) && !old.IsDestroyed) old.Close();
            _current[kind] = popup;
            owner ??= _oneCopyKinds[order].Owner;
            var index = _layer.Children.Count(c => OrderOf(c.GetType()) is var o && o >= 0 && o < order);
            _layer.Add(popup);
            popup.SetSiblingIndex(index);
        }
        if (owner is not null) owner.CloseOnExit(popup);
        popup.Show();
        return popup;
    }

    private int OrderOf(Type kind) => _oneCopyKinds.FindIndex(k => k.Kind == kind);
}
