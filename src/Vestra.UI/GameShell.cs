using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.Game.Services;
using Vestra.Game.Trade;
using Vestra.UI.Finance;
using Vestra.UI.Market;
using Vestra.UI.Missions;
using Vestra.UI.News;
using Vestra.UI.Settings;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Trading;
using Vestra.UI.Tutorial;
using Vestra.UI.Upgrades;
using Vestra.UI.Debug;
using Vestra.UI.MenuBar;

namespace Vestra.UI;

/// <summary>
/// The shell of the game's interface: the four main screens and their tabs, the menu bar, the notify
/// panel, the popups' layer (<see cref="UiContext.Popups"/>) and the landscape docking. Views reach it through
/// their <see cref="UiContext"/>. It turns what the game tells the player (<see cref="TradingGame.Happened"/>)
/// into notify lines and popups. It never changes game state itself.
///
/// Tree: Background, Screens (the four screens above the menu bar), MenuBar, Popups (the screens' popups,
/// one copy per kind, and DynamicPopups where the others are made), NotifyPanel,
/// DebugButton. Escape closes the topmost open popup, unless it holds Esc back
/// (<see cref="PopupController.ClosesOnEscape"/>).
/// </summary>
public class GameShell : Node
{
    private readonly UiContext Ctx;

    private readonly PopupContainer _popups;
    private readonly Node _screens;

    public readonly ProductScreen productScreen;
    public readonly NewsScreen newsScreen;
    public readonly MissionsScreen missionsScreen;
    public readonly UpgradesScreen upgradesScreen;

    public readonly NotifyPanel notifyPanel;
    public readonly Button DebugButton;

    private MenuButtonsGroup? menuButtons;
    private readonly MenuButtonsGroup _menu;
    private readonly Label _paneHint;
    private readonly IDisposable _paneHintLanguage;
    private ScreenController? _currentScreen;
    private IDisposable? _escapeHandler;
    private bool _initialized;

    /// <summary>The developers' panel behind the debug button.</summary>
    public readonly DebugMenu debugMenu;

    private readonly Node _debugLayer;

    public GameShell(UiContext ctx) : base("GameShell")
    {
        Ctx = ctx ?? throw new ArgumentNullException(nameof(ctx));
        ctx.Gui = this;
        Stretch();

        Add(new Panel(PanelStyle.Background, "Background") { CornerRadius = 0 }).Stretch();

        _screens = Add(new Node("Screens"));
        _screens.Stretch(0, 0, 0, MenuButtonsGroup.BarHeight);
        productScreen = _screens.Add(new ProductScreen(Ctx));
        newsScreen = _screens.Add(new NewsScreen(Ctx));
        missionsScreen = _screens.Add(new MissionsScreen(Ctx));
        upgradesScreen = _screens.Add(new UpgradesScreen(Ctx));

        var menu = _menu = Add(new MenuButtonsGroup(Ctx));
        BindTab(menu.Products, productScreen);
        BindTab(menu.News, newsScreen);
        BindTab(menu.Missions, missionsScreen);
        BindTab(menu.Evolution, upgradesScreen);

        // What the empty pane of the landscape layout says until a popup docks there.
        _paneHint = Add(new Label("", "PaneHint") { FontSize = 38, Wrap = true, Align = TextAlign.Center, Color = Theme.Default.TextMuted, Visible = false });
        _paneHint.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(Toolkit.Hosting.CanvasFit.ColumnWidth + 120, -80), new Vector2(-120, 80));
        _paneHint.Text = Ctx.Translate("paneHint");
        _paneHintLanguage = Ctx.OnLanguageChanged(() => _paneHint.Text = Ctx.Translate("paneHint"));
        _popups = Add(Ctx.Popups.Layer);
        KeepOneCopyOfTheScreensPopups();

        notifyPanel = Add(new NotifyPanel(Theme, Ctx.Tweens, Ctx.Localization) { ReduceMotion = () => Ctx.HostSettings.ReduceMotion });
        notifyPanel.ControlBelow = ControlBelowNotifyPanel;

        // The developers' layer sits above everything, popups, notify panel and tutorial included
        // (moved to the root's overlay once attached), so its toggle and its own close button always work.
        _debugLayer = Add(new Node("DebugLayer"));
        _debugLayer.Stretch();
        DebugButton = _debugLayer.Add(new Button("Debug", ButtonStyle.Secondary, "DebugButton") { Visible = false });
        DebugButton.Place(Anchor.TopLeft, new Vector2(200, 80), new Vector2(24, 160));
        debugMenu = _debugLayer.Add(new DebugMenu(Ctx));
        DebugButton.Clicked += debugMenu.DebugButtonClick;
        Ctx.Game.Happened += Tell;
    }

    // ---- the shared marking colours ----------------------------------------------------------

    /// <summary>Rise, gain, buy.</summary>
    public Color UpColor => Theme.UpColor;
    /// <summary>Fall, loss, sell, high level.</summary>
    public Color DownColor => Theme.DownColor;
    /// <summary>Middle level; secondary texts of product rows.</summary>
    public Color MiddleColor => Theme.MiddleColor;
    /// <summary>Neutral graph fill, low level.</summary>
    public Color NormalColor => Theme.NormalColor;

    /// <summary>The screen now shown; null until the first <see cref="ShowScreen"/>.</summary>
    public ScreenController? CurrentScreen => _currentScreen;

    public MenuButtonsGroup? MenuButtons => menuButtons;

    /// <summary>The topmost popup that is open and not closing, or null.</summary>
    public PopupController? TopmostPopup => Ctx.Popups.Topmost;

    /// <summary>Where the popups open (the same host as <see cref="UiContext.Popups"/>).</summary>
    public PopupHost Popups => Ctx.Popups;

    /// <summary>The context the shell was built with.</summary>
    internal UiContext Context => Ctx;

    // ---- layout ------------------------------------------------------------------------------

    /// <summary>The narrowest pane beside the game's column that a popup can dock in.</summary>
    public const float PaneMinWidth = 960f;

    /// <summary>What the docked popups need beside the column: their 960 units and a margin each side.</summary>
    public const float DockWidth = 960f + 2 * PopupController.SideMargin;

    /// <summary>The widest the landscape layout's column gets (the market table's room; the other screens keep their look).</summary>
    public const float MaxLandscapeColumn = 1640f;

    /// <summary>
    /// The width of the landscape layout's column on a canvas: what the dock leaves, between the screens'
    /// own width and <see cref="MaxLandscapeColumn"/>, so a wider window gives the table more room first.
    /// </summary>
    public static float LandscapeColumnFor(float canvasWidth) =>
        float.IsFinite(canvasWidth) ? Math.Clamp(canvasWidth - DockWidth, Toolkit.Hosting.CanvasFit.ColumnWidth, MaxLandscapeColumn) : Toolkit.Hosting.CanvasFit.ColumnWidth;

    /// <summary>
    /// True in the landscape layout: the current screen and the menu bar in a column on the left, the
    /// popups docked in a pane on the right, the screen beside them still usable; false in the portrait
    /// column, where a popup dims everything under it.
    /// </summary>
    public bool Landscape { get; private set; }

    /// <summary>The width of the landscape layout's column (the screens and the menu bar), in design units.</summary>
    public float Column { get; private set; } = Toolkit.Hosting.CanvasFit.ColumnWidth;

    /// <summary>
    /// Switches between the portrait column and the landscape layout with a column <paramref name="column"/>
    /// wide (the scene decides both from the canvas, <see cref="LandscapeColumnFor"/>).
    /// </summary>
    public void SetLandscape(bool landscape, float column = Toolkit.Hosting.CanvasFit.ColumnWidth)
    {
        if (Landscape == landscape && (!landscape || Column == column)) return;
        Landscape = landscape;
        Column = landscape ? column : Toolkit.Hosting.CanvasFit.ColumnWidth;
        var bar = MenuButtonsGroup.BarHeight;
        if (landscape)
        {
            _screens.SetAnchors(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(column, -bar));
            _menu.SetAnchors(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, -bar), new Vector2(column, 0));
            _popups.SetAnchors(Vector2.Zero, Vector2.One, new Vector2(column, 0), Vector2.Zero);
            _paneHint.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(column + 120, -80), new Vector2(-120, 80));
        }
        else
        {
            _screens.Stretch(0, 0, 0, bar);
            _menu.SetAnchors(Anchor.BottomLeft, Anchor.BottomRight, new Vector2(0, -bar), Vector2.Zero);
            _popups.Stretch();
        }
        productScreen.SetWide(landscape);
        PlaceNotifyPanel();
    }

    protected override void OnUpdate(float deltaSeconds)
    {
        PlaceNotifyPanel();
        var hint = Landscape && TopmostPopup is null;
        _paneHint.Visible = hint;
    }

    /// <summary>
    /// Keeps the notify panel off the topmost popup and off the top of the screen: in the landscape
    /// layout at the top of the empty pane, or below or above a docked popup's window, or else at the
    /// foot of the screen column above the menu bar; in the portrait one below or above the popup's
    /// window. Where none has room it lets clicks through to the controls under it
    /// (<see cref="NotifyPanel.ControlBelow"/>).
    /// </summary>
    private void PlaceNotifyPanel()
    {
        var column = Column;
        if (Landscape)
        {
            var pane = LocalRect.Width - column;
            var paneLeft = column + (pane - NotifyPanel.WidthIn(pane)) / 2f;
            if (TopmostPopup is not { } docked)
            {
                notifyPanel.MoveTo(NotifyPanel.RestingTop, paneLeft, pane);
                return;
            }
            const float margin = 16f;
            var top = WorldRect.Y;
            var dock = docked.window.WorldRect;
            var tall = notifyPanel.Height;
            if (dock.Bottom - top + margin + tall <= LocalRect.Height) notifyPanel.MoveTo(dock.Bottom - top + margin, paneLeft, pane);
            else if (dock.Y - top - margin - tall >= 0) notifyPanel.MoveTo(dock.Y - top - margin - tall, paneLeft, pane);
            else notifyPanel.MoveTo(LocalRect.Height - MenuButtonsGroup.BarHeight - margin - tall, (column - NotifyPanel.WidthIn(column)) / 2f, column);
            return;
        }
        if (TopmostPopup is not { } popup)
        {
            notifyPanel.MoveTo(NotifyPanel.RestingTop);
            return;
        }
        const float gap = 16f;
        var origin = WorldRect.Y;
        var window = popup.window.WorldRect;
        var height = notifyPanel.Height;
        var below = window.Bottom - origin + gap;
        var above = window.Y - origin - gap - height;
        if (below + height <= LocalRect.Height) notifyPanel.MoveTo(below);
        else if (above >= 0) notifyPanel.MoveTo(above);
        else notifyPanel.MoveTo(NotifyPanel.RestingTop);
    }

    /// <summary>
    /// Whether a control the player can reach lies under the notify panel at a canvas point: one of the
    /// topmost popup's, or, with no popup over them (or beside them, in landscape), one of the screen's
    /// or the menu bar's.
    /// </summary>
    private bool ControlBelowNotifyPanel(Vector2 point)
    {
        var popup = TopmostPopup;
        if (popup is not null && HasControlAt(popup.window, point)) return true;
        return (popup is null || Landscape) && (HasControlAt(_screens, point) || HasControlAt(_menu, point));
    }

    /// <summary>Whether a control (something the focus can reach) of <paramref name="node"/>'s subtree lies at a canvas point.</summary>
    private static bool HasControlAt(Node node, Vector2 point)
    {
        if (!node.Visible) return false;
        if (node.IsFocusable && node.WorldRect.Contains(point)) return true;
        foreach (var child in node.Children)
            if (HasControlAt(child, point)) return true;
        return false;
    }

    // ---- start -------------------------------------------------------------------------------

    /// <summary>
    /// First frame, before any other UI operation: menu bar (turn button, then status bar), the four
    /// screens, the product screen shown, the notify panel, the daily bonus when due. Runs once.
    /// </summary>
    public void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        menuButtons = FindFirst<MenuButtonsGroup>(this);
        menuButtons?.Initialize();
        productScreen.Initialize();
        newsScreen.Initialize();
        missionsScreen.Initialize();
        upgradesScreen.Initialize();
        ShowScreen(productScreen);
        notifyPanel.Visible = true;
        if (DailyBonusPopup.IsReadyToShow(Ctx.Game)) Ctx.Popups.Open(new DailyBonusPopup(Ctx));
    }

    /// <summary>Hides the current screen when it is another one, then shows <paramref name="screen"/>.</summary>
    public void ShowScreen(ScreenController screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        if (_currentScreen is not null && _currentScreen != screen) _currentScreen.Hide();
        _currentScreen = screen;
        screen.Show();
    }

    /// <summary>Hides and shows the product screen again (closing its popups), keeping the current-screen record.</summary>
    public void ShowForceProductScreen()
    {
        productScreen.Hide();
        productScreen.Show();
    }

    /// <summary>The app went to the background or came back: animations that only invite input rest meanwhile.</summary>
    public void OnApplicationPause(bool paused) => menuButtons?.TurnButton.OnApplicationPause(paused);

    /// <summary>Reveals the debug button, only in a game started for developers (<see cref="GameScene.DebugTools"/>).</summary>
    public void ShowDebugButton()
    {
        if (Ctx.Scene?.DebugTools != true) return;
        DebugButton.Visible = true;
        Ctx.Game.analytics.LogEvent("Debug");
    }

    // ---- popups ------------------------------------------------------------------------------

    /// <summary>
    /// The screens' popups keep one copy per kind, each closed when its screen is hidden (the order here is
    /// their order in the layer until one opens over the others).
    /// </summary>
    private void KeepOneCopyOfTheScreensPopups()
    {
        var popups = Ctx.Popups;
        popups.KeepOneCopy<ProductPopup>(productScreen);
        popups.KeepOneCopy<OrderPopup>(productScreen);
        popups.KeepOneCopy<OrderResultPopup>(null);
        popups.KeepOneCopy<OptionPopup>(productScreen);
        popups.KeepOneCopy<MissionInsidePopup>(missionsScreen);
        popups.KeepOneCopy<MissionInvestingPopup>(missionsScreen);
        popups.KeepOneCopy<MissionOrderPopup>(missionsScreen);
        popups.KeepOneCopy<MissionCoinForMoneyPopup>(missionsScreen);
        popups.KeepOneCopy<NewsPopup>(newsScreen);
        popups.KeepOneCopy<StatisticsPopup>(null);
        popups.KeepOneCopy<CreditPopup>(null);
        popups.KeepOneCopy<JournalPopup>(null);
        popups.KeepOneCopy<CountryPopup>(productScreen);
        popups.KeepOneCopy<BoostsPopup>(productScreen);
        popups.KeepOneCopy<UpgradeListPopup>(upgradesScreen);
        popups.KeepOneCopy<TradeUpgradePopup>(null);
    }

    // ---- what the game tells the player ------------------------------------------------------

    public void AddMessage(string message) => notifyPanel.AddMessage(message);

    public void AddLocalizedMessage(string key, params object?[] args) => notifyPanel.AddLocalizedMessage(key, args);

    /// <summary>Turns one event of the game into its notify line or popup.</summary>
    private void Tell(GameEvent e)
    {
        switch (e)
        {
            case MoneyNotice n: notifyPanel.AddMoney(n.Value); break;
            case CoinsNotice n: notifyPanel.AddCoins(n.Value); break;
            case IngotsNotice n: notifyPanel.AddIngots(n.Value); break;
            case ExpNotice n: notifyPanel.AddExp(n.Item); break;
            case MessageNotice n: notifyPanel.AddLocalizedMessage(n.Key, n.Args); break;
            case LevelReached n: notifyPanel.AddLocalizedMessage(UpgradeManager.NEW_LEVEL_MESSAGE, n.Level); break;
            case OptionSettled n: Ctx.Popups.Open(new OptionResultPopup(Ctx, n.Option)); break;
            case MissionGraded n: Ctx.Popups.Open(new MissionResultPopup(Ctx, n.Mission, n.Success, n.Bonus)); break;
            case DailyBonusDue n when n.Force || DailyBonusPopup.IsReadyToShow(Ctx.Game): Ctx.Popups.Open(new DailyBonusPopup(Ctx)); break;
            case RateGameDue n when n.Force || Ctx.Game.ratingCountdown.ReadyToShow(): Ctx.Popups.Open(new RateGamePopup(Ctx)); break;
            case PriceAlertReached n:
                notifyPanel.AddMessage(Ctx.Translate(n.Alert.above ? PriceAlertReached.ABOVE_KEY : PriceAlertReached.BELOW_KEY,
                    Ctx.Translate(n.Alert.productKey), Formats.FormatMoney(n.Alert.price)));
                break;
        }
    }

    // ---- keys and lifetime -------------------------------------------------------------------

    private void BindTab(ToggleMenuButton tab, ScreenController screen)
    {
        screen.ToggleButton = tab;
        tab.Clicked += () => ShowScreen(screen);
    }

    private bool OnKey(KeyEvent key)
    {
        if (key.Key == UiKey.Escape && TopmostPopup is { } popup)
        {
            if (popup.ClosesOnEscape) popup.Close();
            return true;
        }
        // Up and Down scroll a popup taller than the window.
        if (key.Key is UiKey.Up or UiKey.Down && TopmostPopup is { } tall && tall.ScrollBy(key.Key == UiKey.Up ? 1f : -1f)) return true;
        // 1-4 switch the tabs, like a click on them (closing the popups a screen closes when it is left).
        if (key.Key is >= UiKey.D1 and <= UiKey.D4 && !key.Ctrl && !key.Alt && menuButtons is { } menu)
        {
            var tab = (key.Key - UiKey.D1) switch { 0 => menu.Products, 1 => menu.News, 2 => menu.Missions, _ => menu.Evolution };
            // Not behind a popup that dims the screen; a popup docked beside it closes as a click on the tab closes it.
            if (!tab.IsVisibleInHierarchy || TopmostPopup is { background.IsModal: true } || Ctx.Game.tutorialRunning) return false;
            tab.PerformClick();
            return true;
        }
        // D runs the day, as a click on the day button does, unless a slider has the keys or a popup dims the bar;
        // held, its repeats run days one after another; Shift+D is the button's "×10".
        if (key.Key == UiKey.D && !key.Ctrl && !key.Alt && menuButtons?.TurnButton is { } turn && turn.GetButton() is { } day)
        {
            if (Root?.Focus.Focused is Slider || !day.IsVisibleInHierarchy || TopmostPopup is { background.IsModal: true } || Ctx.Game.tutorialRunning) return false;
            if (key.Shift) turn.TenDaysClick();
            else day.PerformClick();
            return true;
        }
        // J opens the trade journal (or closes it when it is the topmost popup).
        if (key.Key == UiKey.J && !key.Ctrl && !key.Alt)
        {
            if (Ctx.Game.tutorialRunning || Root?.Focus.Focused is Slider) return false;
            if (TopmostPopup is JournalPopup journal) journal.Close();
            else if (TopmostPopup is not { background.IsModal: true } or StatisticsPopup) StatisticsPopup.OpenJournal(Ctx);
            else return false;
            return true;
        }
        if (key.Key == UiKey.M && !key.Ctrl && !key.Alt && Ctx.Sounds is { } sounds)
        {
            sounds.ToggleMute();
            return true;
        }
        // F12 reveals the debug button; Ctrl+Shift+F12 also opens or closes its panel (a developers' game only).
        if (key.Key == UiKey.F12 && Ctx.Scene?.DebugTools != true) return false;
        if (key.Key == UiKey.F12 && key.Ctrl && key.Shift)
        {
            if (!DebugButton.Visible) ShowDebugButton();
            debugMenu.DebugButtonClick();
            return true;
        }
        if (key.Key == UiKey.F12 && !DebugButton.Visible)
        {
            ShowDebugButton();
            return true;
        }
        return false;
    }

    protected override void OnAttached()
    {
        _escapeHandler?.Dispose();
        _escapeHandler = Root?.AddKeyHandler(OnKey);
        if (Root is { } root && _debugLayer.Parent != root.Overlay && !_debugLayer.IsDestroyed) root.Overlay.Insert(0, _debugLayer);
    }

    protected override void OnDestroyed()
    {
        _paneHintLanguage.Dispose();
        _debugLayer.Destroy();
        _escapeHandler?.Dispose();
        _escapeHandler = null;
        Ctx.Game.Happened -= Tell;
        base.OnDestroyed();
    }

    private static T? FindFirst<T>(Node node) where T : Node
    {
        foreach (var child in node.Children)
        {
            if (child is T t) return t;
            if (FindFirst<T>(child) is { } deep) return deep;
        }
        return null;
    }
}
