using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Localization;
using Vestra.Game.Platform;
using Vestra.Game.Services;
using Vestra.UI.Settings;
using Vestra.UI.Sound;
using Vestra.UI.Toolkit.Hosting;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Toolkit;
using Vestra.UI.Tutorial;
using Vestra.UI.Adverts;
using Vestra.UI.Common;

namespace Vestra.UI;

/// <summary>
/// The game scene, the composition root of a game with its interface: it builds the game and every
/// service around it and hands them to the views through one <see cref="UiContext"/>.
///
/// Building, in order: the game (<see cref="TradingGame.Create"/>, which restores or starts it, over the
/// scene's analytics manager), the advert break (both advert services, drawn on this scene's root)
/// with the advert manager over it, the context, the game shell, the tutorial and the reminder
/// manager. The first frame (<see cref="Start"/>) starts analytics, adverts, the interface, the game,
/// the tutorial and the reminder, in that order; every frame steps the UI, the tweens, then the
/// advert manager's main-thread queue. The game is saved when the app is paused or quits and after
/// every day turn; a save that fails is told to the player once and tried again at the next of these.
/// A reset rebuilds everything (<see cref="Rebuild"/>); the analytics manager, the localization
/// service, the sprite atlas and the host's settings outlive it.
/// </summary>
public sealed class GameScene : IUiApplication, IResizableApplication, IFontSizeHints, ISpriteHints
{
    private readonly PlatformServices _services;
    private readonly AnalyticsManager _analytics;
    private readonly SpriteHolder _sprites;
    private readonly AppLinks _links;
    private bool _started;
    private bool _updating;
    private bool _rebuildRequested;
    private bool _loadProblemTold;
    private bool _crashTold;
    private bool _saveFailureTold;

    /// <param name="services">The platform services of the host.</param>
    /// <param name="localization">The texts; a service over the preferences when null.</param>
    /// <param name="sprites">The sprite atlas; the one under <c>assets/sprites</c> when null.</param>
    /// <param name="hostSettings">The host's window and display choices; kept in the preferences when null.</param>
    /// <param name="adServices">The advert services of each build; the scene's own advert break when null.</param>
    public GameScene(PlatformServices services, ILocalization? localization = null, SpriteHolder? sprites = null,
        IHostSettings? hostSettings = null, Func<GameScene, (IPrimaryAdService Primary, ISecondaryAdService Secondary)>? adServices = null)
    {
        _services = services ?? throw new ArgumentNullException(nameof(services));
        Localization = localization ?? new LocalizationService(services.Preferences, log: services.Log);
        _links = AppLinks.FromSettings(services.ServiceSettings.links, services.Links);
        _sprites = sprites ?? SpriteHolder.FromFolder(SpriteHolder.FindSpritesFolder());
        HostSettings = hostSettings ?? new PreferencesHostSettings(services.Preferences, services.Log);
        _adServices = adServices;
        _analytics = AnalyticsManager.For(services);
        Build();
    }

    /// <summary>The host's window and display choices the settings popup changes.</summary>
    public IHostSettings HostSettings { get; }

    /// <summary>What the views of the current build are given.</summary>
    public UiContext Context { get; private set; } = null!;

    /// <summary>The rewarded adverts of the current build.</summary>
    public AdsManager Ads { get; private set; } = null!;

    public AnalyticsManager Analytics => _analytics;

    private readonly Func<GameScene, (IPrimaryAdService Primary, ISecondaryAdService Secondary)>? _adServices;
    private NotificationsManager? _notifications;

    public ILocalization Localization { get; }

    public UiRoot Root { get; private set; } = null!;

    public TradingGame Game { get; private set; } = null!;

    public GameShell Gui { get; private set; } = null!;

    /// <summary>The sounds of the current build.</summary>
    public SoundCues Sounds { get; private set; } = null!;

    public TutorialGuide Tutorial { get; private set; } = null!;

    /// <summary>The engine the scene's animations run on (replaced by a rebuild).</summary>
    public TweenEngine Tweens { get; private set; } = null!;

    /// <summary>How many times the scene was rebuilt (0 for the first build).</summary>
    public int Generation { get; private set; }

    public bool IsAnimating => Tweens.IsAnimating || Root.IsAnimating;

    public bool IsDecorating => Tweens.IsDecorating;

    /// <summary>
    /// Set by a host whose preferences file was unreadable and moved aside: the stored game is gone, and
    /// the first frame tells the player that a new game started (as for a stored game that cannot be read).
    /// </summary>
    public bool PreferencesWereReset { get; init; }

    /// <summary>
    /// Whether the developers' debug menu may be revealed (F12); the desktop sets it only for "--debug".
    /// Off, the menu's money, coins and ingots buttons cannot be reached in play.
    /// </summary>
    public bool DebugTools { get; init; }

    /// <summary>
    /// Set by a host whose last run ended on an unexpected error: where that run's crash report is.
    /// The first frame tells the player that the game closed unexpectedly and where the report is.
    /// </summary>
    public string? CrashReport { get; init; }

    /// <summary>The desktop stand-in for the advert services, on this scene's root.</summary>
    public RewardedBreak AdBreak { get; private set; } = null!;

    /// <summary>
    /// The text sizes of the first screen (product rows, header, status bar, menu bar) and of the theme,
    /// so a host can prepare those fonts while the window opens.
    /// </summary>
    public IEnumerable<(float DesignSize, FontWeight Weight)> FontSizes => FontHints(Localization).FontSizes;

    /// <summary>Every character the texts of all languages can show.</summary>
    public IReadOnlyCollection<int>? Codepoints => FontHints(Localization).Codepoints;

    /// <summary>
    /// The fonts a scene over this localization and theme draws first (see <see cref="FontSizes"/> and
    /// <see cref="Codepoints"/>), known before the scene is built: a host can start on them sooner.
    /// </summary>
    public static IFontSizeHints FontHints(ILocalization localization) => new FirstFonts(localization, Theme.Default);

    private sealed class FirstFonts(ILocalization localization, Theme theme) : IFontSizeHints
    {
        public IEnumerable<(float DesignSize, FontWeight Weight)> FontSizes =>
            FirstScreenFontSizes.Concat(new[] { theme.FontSmall, theme.FontBody, theme.FontTitle }.Select(size => (size, FontWeight.Regular))).Distinct();

        public IReadOnlyCollection<int>? Codepoints => (localization as LocalizationService)?.UsedCodepoints().ToArray();
    }

    private static readonly (float, FontWeight)[] FirstScreenFontSizes =
    {
        (60, FontWeight.Bold), (46, FontWeight.Bold), (44, FontWeight.Bold), (42, FontWeight.Bold), (40, FontWeight.Bold),
        (36, FontWeight.Bold), (32, FontWeight.Bold), (28, FontWeight.Bold), (30, FontWeight.Regular), (28, FontWeight.Regular),
        (26, FontWeight.Regular),
    };

    /// <summary>The sprites the product screen, the status bar and the menu bar draw: the UI icons and the products.</summary>
    public IEnumerable<string> FirstFrameSprites
    {
        get
        {
            var folder = SpriteHolder.FindSpritesFolder();
            if (folder is null) yield break;
            foreach (var sub in new[] { "ui", "products" })
            {
                var dir = Path.Combine(folder, sub);
                if (!Directory.Exists(dir)) continue;
                foreach (var file in Directory.EnumerateFiles(dir, "*.png"))
                    yield return sub + "/" + Path.GetFileNameWithoutExtension(file);
            }
        }
    }

    private void Build()
    {
        Tweens = new TweenEngine();
        Root = new UiRoot(Theme.Default); // the game has one theme; the views read it too
        if (_canvasSize is { } canvas) Root.Resize(canvas);
        // The canvas can be wider than the game's column: a backdrop fills the sides.
        Root.Canvas.Add(new Toolkit.Widgets.Panel(PanelStyle.Background, "Backdrop") { CornerRadius = 0 }).Stretch();

        Game = TradingGame.Create(_services, _analytics);
        // The advert break draws on this root.
        AdBreak = new RewardedBreak(Root, _services.ServiceSettings.ads, Localization);
        var (primary, secondary) = _adServices?.Invoke(this) ?? (AdBreak, AdBreak);
        Ads = new AdsManager(_services.ServiceSettings.ads, primary, secondary, _services.Log, _analytics);
        Context = new UiContext(Game, Localization, _sprites.ForCountries(Game.GetBalance().GetDefCountries()), Tweens, HostSettings, _links, Ads, AppVersion.Text) { Scene = this };
        Sounds = new SoundCues(Game, HostSettings, _services.Sound, Root);
        Context.Sounds = Sounds;
        Gui = Root.Canvas.Add(new GameShell(Context));
        Ads.NotReady += () => Gui.AddLocalizedMessage(AdsManager.NOT_READY_MESSAGE);
        Ads.RewardBooked += Game.RewardBooked;
        PlaceColumn(Gui);
        Tutorial = Root.Canvas.Add(new TutorialGuide(Context));
        PlaceColumn(Tutorial);
        Context.Tutorial = Tutorial;
        _notifications ??= new NotificationsManager(Localization, _services);

        _dayWatch = Game.Day.Watch(_ => SaveAfterTurn());
        Game.RewardBookedEvent += SaveAfterTurn;
        _started = false;
    }

    /// <summary>
    /// The first frame: analytics, adverts, the controller's first-frame steps and the reminder, then a
    /// word to the player if the stored game (or the whole preferences file) could not be read.
    /// </summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        _analytics.Start();
        Ads.Start();
        Gui.Initialize();
        Game.Start();
        Tutorial.Initialize();
        _notifications?.Start();
        if ((Game.loadFailed || Game.legacyConversionFailed || PreferencesWereReset) && !_loadProblemTold)
        {
            _loadProblemTold = true;
            Gui.notifyPanel.AddMessage(Localization.Translate("loadFailedMessage"));
        }
        if (CrashReport is not null && !_crashTold)
        {
            _crashTold = true;
            Gui.notifyPanel.AddMessage(Localization.Translate("crashReportMessage", CrashReport));
        }
    }

    public void Update(InputSnapshot input, float deltaSeconds)
    {
        if (_rebuildRequested) RebuildNow();
        if (!_started) Start();
        _updating = true;
        try
        {
            ChooseLayout();
            Root.Update(input, deltaSeconds);
            Tweens.HoldLoopingTweens = HostSettings.ReduceMotion;
            Tweens.Update(deltaSeconds);
            Ads.Update();
        }
        finally
        {
            _updating = false;
        }
        if (_rebuildRequested) RebuildNow();
    }

    /// <summary>Draws the scene; with the colour-blind palette chosen, rises and falls in its colours.</summary>
    public void Draw(IRenderer renderer)
    {
        if (!HostSettings.ColorBlind)
        {
            Root.Draw(renderer);
            return;
        }
        var theme = Root.Theme;
        _colorBlind ??= new PaletteRenderer(new[] { (theme.UpColor, theme.ColorBlindUp), (theme.DownColor, theme.ColorBlindDown), (theme.MiddleColor, theme.ColorBlindMiddle) });
        // The same wrapper every frame for the same renderer, so the root keeps its measured layout.
        if (!ReferenceEquals(_colorBlind.Inner, renderer)) _colorBlind.Inner = renderer;
        Root.Draw(_colorBlind);
    }

    private PaletteRenderer? _colorBlind;

    private (bool Wide, float Column, TutorialPanelPlace Place, GameShell Gui)? _layoutChosen;

    private Vector2? _canvasSize;

    /// <summary>The window's canvas (design units); the game's column stays centred in it, full height.</summary>
    public void Resize(Vector2 canvasSize)
    {
        _canvasSize = canvasSize;
        Root.Resize(canvasSize);
    }

    UiRoot IResizableApplication.LayoutRoot => Root;

    /// <summary>
    /// The landscape layout where the canvas has room for a pane beside the column, the portrait column
    /// otherwise. The tutorial covers what the game covers.
    /// </summary>
    private void ChooseLayout()
    {
        var wide = Root.CanvasSize.X >= CanvasFit.ColumnWidth + GameShell.PaneMinWidth;
        // In landscape the mentor speaks from the empty pane, or from the column's foot while a popup
        // (what the mentor talks about) is docked there.
        var place = !wide ? TutorialPanelPlace.Column : Gui.TopmostPopup is null ? TutorialPanelPlace.Pane : TutorialPanelPlace.ColumnBesidePane;
        // Runs every frame: only a change (or a rebuilt shell) places anything.
        var column = wide ? GameShell.LandscapeColumnFor(Root.CanvasSize.X) : CanvasFit.ColumnFor(Root.CanvasSize.X);
        var chosen = (wide, column, place, Gui);
        if (_layoutChosen == chosen) return;
        _layoutChosen = chosen;
        Tutorial.PlacePanel(place, wide ? column : CanvasFit.ColumnWidth);
        if (wide)
        {
            Gui.Stretch();
            Tutorial.Stretch();
        }
        else
        {
            // The column follows a canvas narrower than the screens' width (a large interface size in a narrow window).
            PlaceColumn(Gui);
            PlaceColumn(Tutorial);
        }
        Gui.SetLandscape(wide, column);
    }

    /// <summary>
    /// A node of the game's column: centred, the canvas's full height, <see cref="CanvasFit.ColumnWidth"/>
    /// wide or, on a narrower canvas, as wide as the canvas (<see cref="CanvasFit.ColumnFor"/>).
    /// </summary>
    private void PlaceColumn(Node node)
    {
        var half = CanvasFit.ColumnFor(Root.CanvasSize.X) / 2f;
        node.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(-half, 0f), new Vector2(half, 0f));
    }

    public void OnPause(bool paused)
    {
        _analytics.OnApplicationPause(paused);
        Gui.OnApplicationPause(paused);
        if (paused) Save();
    }

    public void OnQuit()
    {
        _analytics.OnApplicationQuit();
        Save();
    }

    /// <summary>
    /// Throws the whole scene away and builds it again over the stored state (after a reset). Called during
    /// a frame (from a button), it happens at the end of that frame; the new scene starts on the next one.
    /// </summary>
    public void Rebuild()
    {
        if (_updating)
        {
            _rebuildRequested = true;
            return;
        }
        RebuildNow();
    }

    private void RebuildNow()
    {
        _rebuildRequested = false;
        Unload();
        Generation++;
        Build();
    }

    private IDisposable? _dayWatch;

    /// <summary>Tears the scene down: animations stopped, every view destroyed (releasing its subscriptions).</summary>
    public void Unload()
    {
        _dayWatch?.Dispose();
        Game.RewardBookedEvent -= SaveAfterTurn;
        Sounds.Dispose();
        Tweens.KillAll();
        Root.Canvas.DestroyChildren();
    }

    /// <summary>After every completed day turn and every booked reward.</summary>
    private void SaveAfterTurn() => Save();

    /// <summary>
    /// Saves the game. The first failure is told to the player (the game keeps running and the next
    /// pause, quit or day turn tries again); after a save that works, a later failure is told again.
    /// </summary>
    private void Save()
    {
        if (Game.SaveGame())
        {
            _saveFailureTold = false;
            Gui.MenuButtons?.StatisticsButton.ShowSaved();
            return;
        }
        if (_saveFailureTold) return;
        _saveFailureTold = true;
        Gui.notifyPanel.AddMessage(Localization.Translate("saveFailedMessage"));
    }
}
