using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Services;
using Vestra.UI.Settings;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Tutorial;
using Vestra.UI.Common;

namespace Vestra.UI;

/// <summary>
/// What a view of the game needs, handed to it through its constructor: the game, the localization,
/// the sprites, the popup host, the game shell, the tweens and the services around them. The game
/// scene (the composition root) makes one per build; a reset makes a new one over a new game.
/// </summary>
public sealed class UiContext
{
    public UiContext(TradingGame game, ILocalization localization, SpriteHolder sprites, TweenEngine tweens, IHostSettings hostSettings,
        AppLinks? links = null, AdsManager? ads = null, string? version = null)
    {
        Game = game ?? throw new ArgumentNullException(nameof(game));
        Localization = localization ?? throw new ArgumentNullException(nameof(localization));
        Sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        Tweens = tweens ?? throw new ArgumentNullException(nameof(tweens));
        HostSettings = hostSettings ?? throw new ArgumentNullException(nameof(hostSettings));
        Links = links ?? AppLinks.Default;
        Ads = ads;
        Version = version;
        Popups = new PopupHost(new PopupContainer("Popups"));
    }

    public TradingGame Game { get; }

    /// <summary>The game's platform services (preferences, clock, random source).</summary>
    public PlatformServices Services => Game.services;

    public IClock Clock => Game.services.Clock;

    public ILocalization Localization { get; }

    public SpriteHolder Sprites { get; }

    /// <summary>The engine this scene's animations run on.</summary>
    public TweenEngine Tweens { get; }

    /// <summary>The window and display choices of the host.</summary>
    public IHostSettings HostSettings { get; }

    /// <summary>The outside addresses the app may open, with the host's opener.</summary>
    public AppLinks Links { get; }

    /// <summary>The rewarded adverts; null where the host offers none.</summary>
    public AdsManager? Ads { get; }

    /// <summary>The app's version for the settings popup; null leaves the line empty.</summary>
    public string? Version { get; }

    /// <summary>The interface's root: screens, tabs, menu bar, notify panel and the docking. Set when it is built.</summary>
    public GameShell Gui { get; internal set; } = null!;

    /// <summary>Where every popup opens (<c>Popups.Open(new XPopup(ctx, data))</c>); the shell puts its layer on screen.</summary>
    public PopupHost Popups { get; }

    /// <summary>The tutorial of this scene; null until it is built.</summary>
    public TutorialGuide? Tutorial { get; internal set; }

    /// <summary>The sounds of this scene (the mute key, the cues a view asks for itself); null for a view built on its own.</summary>
    public Sound.SoundCues? Sounds { get; internal set; }

    /// <summary>The scene that owns this context (a reset goes through it); null for a view built on its own.</summary>
    public GameScene? Scene { get; internal set; }

    public string Translate(string key) => Localization.Translate(key);

    public string Translate(string key, params object?[] args) => Localization.Translate(key, args);

    /// <summary>
    /// Runs <paramref name="handler"/> on every language change until the result is disposed. Views
    /// subscribe when built and dispose when destroyed.
    /// </summary>
    public IDisposable OnLanguageChanged(Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        Localization.LanguageChanged += handler;
        return new Subscription(Localization, handler);
    }

    private sealed class Subscription(ILocalization? service, Action handler) : IDisposable
    {
        public void Dispose()
        {
            if (service is null) return;
            service.LanguageChanged -= handler;
            service = null;
        }
    }
}
