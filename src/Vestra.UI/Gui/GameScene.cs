using Vestra.Game.Core;
using Vestra.Game.Localization;
using Vestra.Game.Platform;
using Vestra.UI.Hosting;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Tutorials;
using Vestra.UI.Widgets;

namespace Vestra.UI.Gui;

/// <summary>
/// The game scene: one object that builds a whole game and its interface and runs them for a host.
///
/// Building, in order: the analytics manager and the game controller (<see cref="Logic.Create"/>, which
/// restores or starts the game), the GUI manager (set as the model's UI), the tutorial. The first frame
/// (<see cref="Start"/>) runs the controller's first-frame steps; every frame steps the UI, then the
/// tweens. The game is saved when the app is paused or quits and after every day turn. A reset rebuilds
/// everything (<see cref="Rebuild"/>); the localization service, the theme and the sprite atlas outlive it.
/// </summary>
public sealed class GameScene : IUiApplication
{
    private readonly PlatformServices _services;
    private readonly Theme _theme;
    private bool _started;
    private bool _updating;
    private bool _rebuildRequested;

    public GameScene(PlatformServices services, ILocalization? localization = null, Theme? theme = null, SpriteHolder? sprites = null)
    {
        _services = services ?? throw new ArgumentNullException(nameof(services));
        _theme = theme ?? Theme.Default;
        Localization = localization ?? new LocalizationService(services.Preferences);
        LocalizationManager.instance = Localization;
        SpriteHolder.instance = sprites ?? SpriteHolder.instance ?? SpriteHolder.FromFolder(SpriteHolder.FindSpritesFolder());
        // One scene is live at a time: a new one replaces the previous one whole.
        instance?.Unload();
        instance = this;
        Build();
    }

    /// <summary>The running scene.</summary>
    public static GameScene? instance { get; private set; }

    public ILocalization Localization { get; }

    public UiRoot Root { get; private set; } = null!;

    public Logic Logic { get; private set; } = null!;

    public GUIManager Gui { get; private set; } = null!;

    public Tutorial Tutorial { get; private set; } = null!;

    /// <summary>The engine the scene's animations run on (replaced by a rebuild).</summary>
    public TweenEngine Tweens { get; private set; } = null!;

    /// <summary>How many times the scene was rebuilt (0 for the first build).</summary>
    public int Generation { get; private set; }

    public bool IsAnimating => Tweens.IsAnimating || Root.IsAnimating;

    private void Build()
    {
        Tweens = new TweenEngine();
        NodeTweens.Engine = Tweens;
        Root = new UiRoot(_theme);

        Logic = Logic.Create(_services);
        Gui = Root.Canvas.Add(new GUIManager());
        _services.Ui = Gui;
        Tutorial = Root.Canvas.Add(new Tutorial());

        Logic.TurnEvent += SaveAfterTurn;
        _started = false;
    }

    /// <summary>The first frame: the controller's first-frame steps, then a word to the player if the stored game was unreadable.</summary>
    public void Start()
    {
        if (_started) return;
        _started = true;
        Logic.Start();
        if (Logic.loadFailed) Gui.notifyPanel.AddMessage(LocalizationManager.Translate("loadFailedMessage"));
    }

    public void Update(InputSnapshot input, float deltaSeconds)
    {
        if (_rebuildRequested) RebuildNow();
        if (!_started) Start();
        _updating = true;
        try
        {
            Root.Update(input, deltaSeconds);
            Tweens.Update(deltaSeconds);
        }
        finally
        {
            _updating = false;
        }
        if (_rebuildRequested) RebuildNow();
    }

    public void Draw(IRenderer renderer) => Root.Draw(renderer);

    public void OnPause(bool paused) => Logic.OnApplicationPause(paused);

    public void OnQuit() => Logic.OnApplicationQuit();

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

    /// <summary>Tears the scene down: animations stopped, every view destroyed (releasing its subscriptions).</summary>
    public void Unload()
    {
        Logic.TurnEvent -= SaveAfterTurn;
        Tweens.KillAll();
        Root.Canvas.DestroyChildren();
    }

    private void SaveAfterTurn() => Logic.SaveGame();
}
