using System.Globalization;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Services;
using Vestra.UI.Toolkit.Hosting;

namespace Vestra.UI.Settings;

/// <summary>A window size the settings offer, in pixels.</summary>
public readonly record struct WindowSizePreset(string Key, int Width, int Height)
{
    public override string ToString() => Width.ToString(CultureInfo.InvariantCulture) + " × " + Height.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// The window and display choices of the desktop app, changed from the settings popup. Every setter
/// applies the value at once and persists it; <see cref="Changed"/> tells the host to act on it.
/// </summary>
public interface IHostSettings
{
    IReadOnlyList<WindowSizePreset> WindowSizes { get; }
    /// <summary>Index into <see cref="WindowSizes"/>.</summary>
    int WindowSizeIndex { get; set; }
    bool Fullscreen { get; set; }
    IReadOnlyList<float> UiScales { get; }
    /// <summary>The interface size: how large the content is drawn in the window (the window keeps its size); one of <see cref="UiScales"/>.</summary>
    float UiScale { get; set; }
    IReadOnlyList<int> FrameRates { get; }
    /// <summary>Frames per second in the foreground; one of <see cref="FrameRates"/>.</summary>
    int FrameRate { get; set; }
    /// <summary>
    /// No looping or decorative animation (idle wiggles, bounces, shines, rolling digits); popups fade in
    /// and out quickly instead of scaling.
    /// </summary>
    bool ReduceMotion { get; set; }
    /// <summary>Rises and falls in blue and orange, with signs, instead of green and red.</summary>
    bool ColorBlind { get; set; }
    /// <summary>
    /// The sounds: overall, cue and background volumes (0 to 1, in tenths), mute, and whether the
    /// background loop plays (off for a new player).
    /// </summary>
    SoundLevels Sound { get; set; }

    /// <summary>The window's real size in pixels now, where the host knows it (the settings show it); null otherwise.</summary>
    (int Width, int Height)? CurrentWindowSize => null;

    /// <summary>Raised after any value changed, with the name of the property.</summary>
    event Action<string>? Changed;
}

/// <summary>
/// The outside addresses the app may open (fixed at start-up from the app's settings, never from input)
/// and the opener that launches them. Null opener: links are not available on this host.
/// </summary>
public sealed record AppLinks(string TelegramUrl, string FlaticonUrl, string RateLink)
{
    /// <summary>The addresses of the default service settings, with no opener.</summary>
    public static readonly AppLinks Default = FromSettings(new LinkSettings(), null);

    public ILinkOpener? Opener { get; init; }

    /// <summary>Whether <paramref name="address"/> can be offered: there is an opener and the address is a set http(s) address.</summary>
    public bool CanOpen(string address) => Opener is not null && LinkSettings.IsWebAddress(address);

    /// <summary>
    /// Opens <paramref name="address"/> when it can be offered; false when it cannot or the system
    /// could not open it (the caller tells the player).
    /// </summary>
    public bool TryOpen(string address) => CanOpen(address) && Opener!.Open(address);

    /// <summary>The app's configured addresses (<c>services.json</c>) and the host's opener; a host that opens nothing gives null.</summary>
    public static AppLinks FromSettings(LinkSettings links, ILinkOpener? opener) =>
        new(links.telegramChannel, links.iconCredits, links.rateLink)
        {
            Opener = opener is null or NoLinkOpener ? null : opener,
        };
}

/// <summary>
/// <see cref="IHostSettings"/> kept in the key-value preferences ("host.windowSize", "host.fullscreen",
/// "host.uiScale", "host.frameRate", "host.reduceMotion", "host.colorBlind", and the sound's "host.volume",
/// "host.cueVolume", "host.backgroundVolume", "host.muted", "host.background"). The host reads the frame rate every frame;
/// the window values wait for the host, which listens to <see cref="Changed"/>.
/// </summary>
public sealed class PreferencesHostSettings : IHostSettings
{
    private readonly IPreferences _prefs;
    private readonly Log _log;

    /// <param name="log">Where a failed write is reported; nowhere when null.</param>
    public PreferencesHostSettings(IPreferences preferences, Log? log = null)
    {
        _prefs = preferences ?? throw new ArgumentNullException(nameof(preferences));
        _log = log ?? new Log();
    }

    public IPreferences Preferences => _prefs;

    public IReadOnlyList<WindowSizePreset> WindowSizes { get; } = new[]
    {
        new WindowSizePreset("small", 405, 720),
        new WindowSizePreset("medium", 540, 960),
        new WindowSizePreset("large", 720, 1280),
        // Landscape ones after the portrait ones, so a stored index keeps its size.
        new WindowSizePreset("hd", 1280, 720),
        new WindowSizePreset("hdPlus", 1600, 900),
        new WindowSizePreset("fullHd", 1920, 1080),
    };

    /// <summary>Where the host reads the window's real size (set by the desktop host); null: not known.</summary>
    public Func<(int Width, int Height)>? WindowSizeSource { get; set; }

    public (int Width, int Height)? CurrentWindowSize => WindowSizeSource?.Invoke();
    public IReadOnlyList<float> UiScales { get; } = new[] { 0.85f, 1f, 1.15f, 1.3f, 1.5f };
    public IReadOnlyList<int> FrameRates { get; } = new[] { 30, 60, 120 };

    public event Action<string>? Changed;

    public int WindowSizeIndex
    {
        get => Math.Clamp(_prefs.GetInt("host.windowSize", 1), 0, WindowSizes.Count - 1);
        set => Store(nameof(WindowSizeIndex), () => _prefs.SetInt("host.windowSize", Math.Clamp(value, 0, WindowSizes.Count - 1)));
    }

    public bool Fullscreen
    {
        get => _prefs.GetInt("host.fullscreen", 0) != 0;
        set => Store(nameof(Fullscreen), () => _prefs.SetInt("host.fullscreen", value ? 1 : 0));
    }

    public float UiScale
    {
        get => Nearest(UiScales, _prefs.GetFloat("host.uiScale", 1f));
        set => Store(nameof(UiScale), () => _prefs.SetFloat("host.uiScale", Nearest(UiScales, value)));
    }

    public int FrameRate
    {
        get
        {
            var stored = _prefs.GetInt("host.frameRate", FPSTarget.DEFAULT_TARGET);
            return FrameRates.Contains(stored) ? stored : FPSTarget.DEFAULT_TARGET;
        }
        set => Store(nameof(FrameRate), () =>
        {
            var fps = FrameRates.Contains(value) ? value : FPSTarget.DEFAULT_TARGET;
            _prefs.SetInt("host.frameRate", fps);
        });
    }

    public bool ReduceMotion
    {
        get => _prefs.GetInt("host.reduceMotion", 0) != 0;
        set => Store(nameof(ReduceMotion), () => _prefs.SetInt("host.reduceMotion", value ? 1 : 0));
    }

    public bool ColorBlind
    {
        get => _prefs.GetInt("host.colorBlind", 0) != 0;
        set => Store(nameof(ColorBlind), () => _prefs.SetInt("host.colorBlind", value ? 1 : 0));
    }

    public SoundLevels Sound
    {
        get
        {
            var d = SoundLevels.Default;
            return new SoundLevels(
                Volume("host.volume", d.Master), Volume("host.cueVolume", d.Cues), Volume("host.backgroundVolume", d.Background),
                _prefs.GetInt("host.muted", 0) != 0, _prefs.GetInt("host.background", d.BackgroundOn ? 1 : 0) != 0);
        }
        set => Store(nameof(Sound), () =>
        {
            _prefs.SetFloat("host.volume", Tenths(value.Master));
            _prefs.SetFloat("host.cueVolume", Tenths(value.Cues));
            _prefs.SetFloat("host.backgroundVolume", Tenths(value.Background));
            _prefs.SetInt("host.muted", value.Muted ? 1 : 0);
            _prefs.SetInt("host.background", value.BackgroundOn ? 1 : 0);
        });
    }

    private float Volume(string key, float fallback) => Tenths(_prefs.GetFloat(key, fallback));

    /// <summary>A volume between 0 and 1 in steps of a tenth; anything else stored reads as the nearest such step.</summary>
    private static float Tenths(float v) => float.IsFinite(v) ? MathF.Round(Math.Clamp(v, 0f, 1f) * 10f) / 10f : 0f;

    private void Store(string name, Action write)
    {
        write();
        try { _prefs.Save(); }
        catch (IOException e) { _log.Warning("The display settings could not be written: " + e.Message); }
        Changed?.Invoke(name);
    }

    private static float Nearest(IReadOnlyList<float> values, float value) =>
        float.IsFinite(value) ? values.MinBy(v => Math.Abs(v - value)) : 1f;
}
