using Vestra.Game.Core;
using Vestra.Game.Localization;
using Vestra.Game.Platform;
using Vestra.UI.Settings;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Tweens;

namespace Vestra.UI.Tests.Gui;

/// <summary>What a view built on its own (outside a scene) is given: a fresh game over test services.</summary>
public static class TestContexts
{
    private static readonly Lazy<SpriteHolder> Sprites = new(() => SpriteHolder.FromFolder(SpriteHolder.FindSpritesFolder()));

    /// <summary>The shipped sprite atlas (read once; it never changes).</summary>
    public static SpriteHolder ShippedSprites => Sprites.Value;

    public static UiContext Create(TweenEngine? tweens = null, ILocalization? localization = null, PlatformServices? services = null, TradingGame? game = null)
    {
        services ??= game?.services ?? PlatformServices.ForTests();
        game ??= TradingGame.Create(services);
        return new UiContext(game, localization ?? new LocalizationService(services.Preferences, "en-US"),
            ShippedSprites.ForCountries(game.GetBalance().GetDefCountries()),
            tweens ?? new TweenEngine(), new PreferencesHostSettings(services.Preferences));
    }
}
