using Vestra.UI.Toolkit;
using Vestra.UI.MenuBar;

namespace Vestra.UI;

/// <summary>
/// The base of the four main screens. Showing a screen marks its tab and runs <see cref="_onShowEvent"/>;
/// hiding runs <see cref="_onHideEvent"/>, unmarks the tab and closes the popups of
/// it owns (<see cref="CloseOnExit"/>) in order. Subclasses build their view in the constructor and subscribe
/// to the model in <see cref="Initialize"/>.
/// </summary>
public class ScreenController : Node
{
    /// <summary>The screen's tab in the menu bar.</summary>
    public ToggleMenuButton? ToggleButton;

    /// <summary>Runs each time the screen is shown; may be empty.</summary>
    public Action? OnShowEvent;

    /// <summary>Runs each time the screen is hidden; may be empty.</summary>
    public Action? OnHideEvent;

    private readonly List<PopupController> _toCloseOnExit = new();

    /// <summary>The popups the screen closes when it is hidden (those still there, and some already gone).</summary>
    internal IReadOnlyList<PopupController> ToCloseOnExit => _toCloseOnExit;

    /// <summary>Closes <paramref name="popup"/> when the screen is hidden (the popup host registers the popups a screen owns).</summary>
    public void CloseOnExit(PopupController popup)
    {
        _toCloseOnExit.RemoveAll(p => p.IsDestroyed);
        _toCloseOnExit.Add(popup);
    }

    public ScreenController(string? name = null) : base(name)
    {
        Stretch();
        Visible = false;
    }

    /// <summary>Called once by <see cref="GameShell.Initialize"/>: subscribe to the model here.</summary>
    public virtual void Initialize() { }

    public virtual void Show()
    {
        Visible = true;
        ToggleButton?.SetSelected(true);
        OnShowEvent?.Invoke();
    }

    public virtual void Hide()
    {
        OnHideEvent?.Invoke();
        Visible = false;
        ToggleButton?.SetSelected(false);
        _toCloseOnExit.RemoveAll(p => p.IsDestroyed);
        foreach (var popup in _toCloseOnExit.ToArray()) popup.Close();
    }
}
