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

namespace Vestra.UI.Shell;

/// <summary>
/// The root of the game's interface: the four main screens, the menu bar, the notify panel and every
/// popup, and the four shared marking colours. Views reach it through their <see cref="UiContext"/>. It
/// listens to what the game tells the player (<see cref="TradingGame.Happened"/>) and turns each event into
/// a notify line or a popup. It never changes game state itself.
///
/// Every popup is made when it opens and disposed when it closes. Tree: Background, Screens (the four
/// screens above the menu bar), MenuBar, Popups (the screens' popups, one copy per kind in a fixed
/// stacking order, then DynamicPopups where the others are made), NotifyPanel, DebugButton.
/// Escape closes the topmost open popup, unless it holds Esc back (<see cref="PopupController.ClosesOnEscape"/>).
/// </summary>
public class GameShell : Node
{
    private readonly UiContext Ctx;

    private readonly PopupContainer _popups;
    /// <summary>Where per-use popups are created.</summary>
    public readonly PopupContainer _dynamicPopupsParent;
    private readonly Node _screens;

    public readonly ProductScreen productScreen;
    public readonly NewsScreen newsScreen;
    public readonly MissionsScreen missionsScreen;
    public readonly EvoScreen evoScreen;

    /// <summary>
    /// The screens' popups, one copy per kind at a time: made when opened, disposed when closed. Each
    /// property is the copy opened last (it may be closing or gone); asking before the first opening is
    /// a mistake.
    /// </summary>
    public ProductPopup productPopup => Last<ProductPopup>();
    public OrderPopup orderPopup => Last<OrderPopup>();
    public OrderResultPopup orderResultPopup => Last<OrderResultPopup>();
    public OptionPopup optionPopup => Last<OptionPopup>();
    public MissionInsidePopup missionInsidePopup => Last<MissionInsidePopup>();
    public MissionInvestingPopup missionInvestingPopup => Last<MissionInvestingPopup>();
    public MissionOrderPopup missionOrderPopup => Last<MissionOrderPopup>();
    public MissionCoinForMoneyPopup missionCoinForMoneyPopup => Last<MissionCoinForMoneyPopup>();
    public NewsPopup newsPopup => Last<NewsPopup>();
    public StatisticsPopup statisticsPopup => Last<StatisticsPopup>();
    public CreditPopup creditPopup => Last<CreditPopup>();
    public CountryPopup countryPopup => Last<CountryPopup>();
    public BoostsPopup boostsPopup => Last<BoostsPopup>();
    public EvoListPopup evoListPopup => Last<EvoListPopup>();
    public TradeUpgradePopup tradeUpgradePopup => Last<TradeUpgradePopup>();

    public readonly NotifyPanel notifyPanel;
    public readonly Button _debugButton;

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
        evoScreen = _screens.Add(new EvoScreen(Ctx));

        var menu = _menu = Add(new MenuButtonsGroup(Ctx));
        BindTab(menu._products, productScreen);
        BindTab(menu._news, newsScreen);
        BindTab(menu._missions, missionsScreen);
        BindTab(menu._evolution, evoScreen);

        // What the empty pane of the landscape layout says until a popup docks there.
        _paneHint = Add(new Label("", "PaneHint") { FontSize = 38, Wrap = true, Align = TextAlign.Center, Color = Theme.Default.TextMuted, Visible = false });
        _paneHint.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(Toolkit.Hosting.CanvasFit.ColumnWidth + 120, -80), new Vector2(-120, 80));
        _paneHint.Text = Ctx.Translate("paneHint");
        _paneHintLanguage = Ctx.OnLanguageChanged(() => _paneHint.Text = Ctx.Translate("paneHint"));
        _popups = Add(new PopupContainer("Popups"));
        _dynamicPopupsParent = _popups.Add(new PopupContainer("DynamicPopups"));

        notifyPanel = Add(new NotifyPanel(Theme, Ctx.Tweens, Ctx.Localization) { ReduceMotion = () => Ctx.HostSettings.ReduceMotion });
        notifyPanel.ControlBelow = ControlBelowNotifyPanel;

        // The developers' layer sits above everything, popups, notify panel and tutorial included
        // (moved to the root's overlay once attached), so its toggle and its own close button always work.
        _debugLayer = Add(new Node("DebugLayer"));
        _debugLayer.Stretch();
        _debugButton = _debugLayer.Add(new Button("Debug", ButtonStyle.Secondary, "DebugButton") { Visible = false });
        _debugButton.Place(Anchor.TopLeft, new Vector2(200, 80), new Vector2(24, 160));
        debugMenu = _debugLayer.Add(new DebugMenu(Ctx));
        _debugButton.Clicked += debugMenu.DebugButtonClick;
        Ctx.Game.Happened += Show;
    }

    // ---- the shared marking colours ----------------------------------------------------------

    /// <summary>Rise, gain, buy.</summary>
    public Color _upColor => Theme.UpColor;
    /// <summary>Fall, loss, sell, high level.</summary>
    public Color _downColor => Theme.DownColor;
    /// <summary>Middle level; secondary texts of product rows.</summary>
    public Color _middleColor => Theme.MiddleColor;
    /// <summary>Neutral graph fill, low level.</summary>
    public Color _normalColor => Theme.NormalColor;

    /// <summary>The screen now shown; null until the first <see cref="ShowScreen"/>.</summary>
    public ScreenController? CurrentScreen => _currentScreen;

    public MenuButtonsGroup? MenuButtons => menuButtons;

    /// <summary>The layer that holds every popup.</summary>
    public PopupContainer PopupLayer => _popups;

    /// <summary>The topmost popup that is open and not closing, or null.</summary>
    public PopupController? TopmostPopup => _popups.TopmostOpen();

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
    /// Keeps the notify panel off the topmost popup: beside it in the landscape layout (over the screen
    /// column), below or above the popup's window in the portrait one, and where neither has room it
    /// lets clicks through to the popup's controls under it (<see cref="NotifyPanel.ControlBelow"/>).
    /// </summary>
    private void PlaceNotifyPanel()
    {
        var column = Column;
        if (Landscape)
        {
            notifyPanel.MoveTo(NotifyPanel.RestingTop, (column - NotifyPanel.WidthIn(column)) / 2f);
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
        evoScreen.Initialize();
        ShowScreen(productScreen);
        notifyPanel.Visible = true;
        ShowDailyBonusPopup(false);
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
    public void OnApplicationPause(bool paused) => menuButtons?._turnButton.OnApplicationPause(paused);

    public void ShowDebugButton()
    {
        _debugButton.Visible = true;
        Ctx.Game.analytics.LogEvent("Debug");
    }

    // ---- popups ------------------------------------------------------------------------------

    public void ShowProductPopup(string productKey)
    {
        Reopen<ProductPopup>(p => { p.SetData(productKey); });
    }

    public void ShowOrderPopup(string productKey)
    {
        Reopen<OrderPopup>(p => { p.SetData(productKey); });
    }

    public void ShowOrderResultPopup(OrderData orderData)
    {
        Reopen<OrderResultPopup>(p => { p.SetData(orderData); });
    }

    public void ShowOptionPopup(string productKey)
    {
        Reopen<OptionPopup>(p => { p.SetData(productKey); });
    }

    public void ShowOptionResultPopup(OptionData optionData)
    {
        Open(new OptionResultPopup(Ctx, optionData));
    }

    public void ShowMissionInsidePopup(MissionDataInside mission)
    {
        Reopen<MissionInsidePopup>(p => { p.mission = mission; p.UpdateData(); });
    }

    public void ShowMissionInvestingPopup(MissionDataInvesting mission)
    {
        Reopen<MissionInvestingPopup>(p => { p.mission = mission; p.UpdateData(); });
    }

    public void ShowMissionOrderPopup(MissionDataOrder mission)
    {
        Reopen<MissionOrderPopup>(p => { p.SetData(mission); });
    }

    public void ShowMissionCoinForMoneyPopup(MissionCoinForMoney mission)
    {
        Reopen<MissionCoinForMoneyPopup>(p => { p.SetData(mission); });
    }

    /// <summary>Opens the popup of the mission's exact kind; any other kind opens nothing.</summary>
    public void ShowMissionPopup(MissionData mission)
    {
        switch (mission)
        {
            case MissionDataInside inside: ShowMissionInsidePopup(inside); break;
            case MissionDataInvesting investing: ShowMissionInvestingPopup(investing); break;
            case MissionDataOrder order: ShowMissionOrderPopup(order); break;
            case MissionCoinForMoney coins: ShowMissionCoinForMoneyPopup(coins); break;
        }
    }

    public void ShowMissionResultPopup(MissionData mission, bool success, double missionResultValue)
    {
        Open(new MissionResultPopup(Ctx, mission, success, missionResultValue));
    }

    public void ShowStatistics()
    {
        Reopen<StatisticsPopup>(p => { p.SetData(); });
    }

    public void ShowCreditPopup()
    {
        Reopen<CreditPopup>(p => { p.SetData(); });
    }

    public void ShowNewsPopup(NewsData newsData)
    {
        Reopen<NewsPopup>(p => { p.SetData(newsData); });
    }

    public void ShowCountryPopup(string countryKey)
    {
        Reopen<CountryPopup>(p => { p.SetData(countryKey); });
    }

    public void ShowBoostsPopup(string productKey)
    {
        Reopen<BoostsPopup>(p => { p.SetData(productKey); });
    }

    public void ShowTradeUpgradePopup()
    {
        Reopen<TradeUpgradePopup>(p => { p.SetData(); });
    }

    public void ShowEvoListPopup()
    {
        Reopen<EvoListPopup>(p => { p.SetData(); });
    }

    /// <summary>Opens the upgrade list scrolled to one kind's row (a tap on the evolution screen's picture).</summary>
    public void ShowEvoListPopup(EvoType evoType)
    {
        ShowEvoListPopup();
        evoListPopup.ScrollTo(evoType);
    }

    public void ShowSettingsPopup()
    {
        Open(new SettingsPopup(Ctx));
    }

    /// <summary>Opens the rate popup when forced or when it is due.</summary>
    public void ShowRateGamePopup(bool force)
    {
        if (!force && !Ctx.Game.ratingCountdown.ReadyToShow()) return;
        Open(new RateGamePopup(Ctx));
    }

    /// <summary>Opens the daily bonus when forced or when it is due.</summary>
    public void ShowDailyBonusPopup(bool force)
    {
        if (!force && !DailyBonusPopup.IsReadyToShow(Ctx.Game)) return;
        Open(new DailyBonusPopup(Ctx));
    }

    public void ShowInfoPopup(string[] infos)
    {
        Open(new InfoPopup(Ctx, infos));
    }

    public void ShowResetGame() => Open(new ResetGamePopup(Ctx));

    public void ShowRichListPopup()
    {
        Open(new RichListPopup(Ctx));
        Ctx.Game.analytics.LogEvent("Billioneers");
    }

    public void ShowMoneyBlockerPopup()
    {
        Open(new MoneyBlockerPopup(Ctx));
    }

    /// <summary>
    /// The screens' popups by kind, in the order they stack (a later kind above an earlier one), with the
    /// screen whose hiding closes them.
    /// </summary>
    private (Type Kind, Func<PopupController> Make, ScreenController? Owner)[] ScreenPopups => _screenPopups ??= new (Type, Func<PopupController>, ScreenController?)[]
    {
        (typeof(ProductPopup), () => new ProductPopup(Ctx), productScreen),
        (typeof(OrderPopup), () => new OrderPopup(Ctx), productScreen),
        (typeof(OrderResultPopup), () => new OrderResultPopup(Ctx), null),
        (typeof(OptionPopup), () => new OptionPopup(Ctx), productScreen),
        (typeof(MissionInsidePopup), () => new MissionInsidePopup(Ctx), missionsScreen),
        (typeof(MissionInvestingPopup), () => new MissionInvestingPopup(Ctx), missionsScreen),
        (typeof(MissionOrderPopup), () => new MissionOrderPopup(Ctx), missionsScreen),
        (typeof(MissionCoinForMoneyPopup), () => new MissionCoinForMoneyPopup(Ctx), missionsScreen),
        (typeof(NewsPopup), () => new NewsPopup(Ctx), newsScreen),
        (typeof(StatisticsPopup), () => new StatisticsPopup(Ctx), null),
        (typeof(CreditPopup), () => new CreditPopup(Ctx), null),
        (typeof(CountryPopup), () => new CountryPopup(Ctx), productScreen),
        (typeof(BoostsPopup), () => new BoostsPopup(Ctx), productScreen),
        (typeof(EvoListPopup), () => new EvoListPopup(Ctx), evoScreen),
        (typeof(TradeUpgradePopup), () => new TradeUpgradePopup(Ctx), null),
    };

    private (Type Kind, Func<PopupController> Make, ScreenController? Owner)[]? _screenPopups;
    private readonly Dictionary<Type, PopupController> _current = new();

    /// <summary>
    /// The copy of a screen's popup now in use: the one on screen or opened last (it may be closing or
    /// gone); when none was made yet, a new hidden copy that the next opening shows.
    /// </summary>
    private T Last<T>() where T : PopupController =>
        _current.TryGetValue(typeof(T), out var popup) ? (T)popup : (T)Make(typeof(T));

    /// <summary>The copy of a screen's popup still in the tree, or null; unlike its property, never makes one.</summary>
    public T? LiveCopy<T>() where T : PopupController =>
        _current.TryGetValue(typeof(T), out var popup) && !popup.IsDestroyed ? (T)popup : null;

    /// <summary>Makes a copy of a screen's popup, placed among the others in its kind's order; it is disposed when closed.</summary>
    private PopupController Make(Type kind)
    {
        var order = Array.FindIndex(ScreenPopups, k => k.Kind == kind);
        var (_, make, owner) = ScreenPopups[order];
        var popup = make();
        _current[kind] = popup;
        popup.DestroyOnHide = true;
        var index = _popups.Children.Count(c => Array.FindIndex(ScreenPopups, k => k.Kind == c.GetType()) is var o && o >= 0 && o < order);
        _popups.Add(popup);
        popup.SetSiblingIndex(index);
        owner?._toCloseOnExit.Add(popup);
        return popup;
    }

    /// <summary>
    /// Opens a screen's popup with new data: the copy in use takes it when it is still there (on screen,
    /// opening, closing or not shown yet); otherwise a new copy is made. Either way it then shows (it comes
    /// to life as it shows, after its data) and is disposed when closed.
    /// </summary>
    private void Reopen<T>(Action<T> apply) where T : PopupController
    {
        var popup = LiveCopy<T>() ?? (T)Make(typeof(T));
        apply(popup);
        popup.Show();
    }

    /// <summary>
    /// The one way a per-use popup opens: the new copy (its data given to its constructor) is put under
    /// <see cref="_dynamicPopupsParent"/>, comes to life and opens; it destroys itself when closed, and
    /// closes when <paramref name="owner"/> is hidden.
    /// </summary>
    public T Open<T>(T popup, ScreenController? owner = null) where T : PopupController
    {
        ArgumentNullException.ThrowIfNull(popup);
        popup.DestroyOnHide = true;
        _dynamicPopupsParent.Add(popup);
        popup.Awake();
        owner?._toCloseOnExit.Add(popup);
        popup.Open();
        return popup;
    }

    // ---- what the game tells the player ------------------------------------------------------

    public void AddMessage(string message) => notifyPanel.AddMessage(message);

    public void AddLocalizedMessage(string key, params object?[] args) => notifyPanel.AddLocalizedMessage(key, args);

    /// <summary>Turns one event of the game into its notify line or popup.</summary>
    public void Show(GameEvent e)
    {
        switch (e)
        {
            case MoneyNotice n: notifyPanel.AddMoney(n.Value); break;
            case CoinsNotice n: notifyPanel.AddCoins(n.Value); break;
            case IngotsNotice n: notifyPanel.AddIngots(n.Value); break;
            case ExpNotice n: notifyPanel.AddExp(n.Item); break;
            case MessageNotice n: notifyPanel.AddLocalizedMessage(n.Key, n.Args); break;
            case LevelReached n: notifyPanel.AddLocalizedMessage(EvolutionManager.NEW_LEVEL_MESSAGE, n.Level); break;
            case OptionSettled n: ShowOptionResultPopup(n.Option); break;
            case MissionGraded n: ShowMissionResultPopup(n.Mission, n.Success, n.Bonus); break;
            case DailyBonusDue n: ShowDailyBonusPopup(n.Force); break;
            case RateGameDue n: ShowRateGamePopup(n.Force); break;
        }
    }

    // ---- keys and lifetime -------------------------------------------------------------------

    private void BindTab(ToggleMenuButton tab, ScreenController screen)
    {
        screen._toggleButton = tab;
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
            var tab = (key.Key - UiKey.D1) switch { 0 => menu._products, 1 => menu._news, 2 => menu._missions, _ => menu._evolution };
            // Not behind a popup that dims the screen; a popup docked beside it closes as a click on the tab closes it.
            if (!tab.IsVisibleInHierarchy || TopmostPopup is { background.IsModal: true } || Ctx.Game.tutorialRunning) return false;
            tab.PerformClick();
            return true;
        }
        // F12 reveals the debug button; Ctrl+Shift+F12 also opens or closes its panel.
        if (key.Key == UiKey.M && !key.Ctrl && !key.Alt && Ctx.Sounds is { } sounds)
        {
            sounds.ToggleMute();
            return true;
        }
        if (key.Key == UiKey.F12 && key.Ctrl && key.Shift)
        {
            if (!_debugButton.Visible) ShowDebugButton();
            debugMenu.DebugButtonClick();
            return true;
        }
        if (key.Key == UiKey.F12 && !_debugButton.Visible)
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
        Ctx.Game.Happened -= Show;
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
