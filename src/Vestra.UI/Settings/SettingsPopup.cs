using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Services;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Settings;

/// <summary>
/// Settings (a new copy each time, destroyed when closed): the language, the window and display
/// choices of the host (applied and stored at once), the way to the rating popup (late in the game,
/// until the player has rated), starting over, and the two outside links.
/// </summary>
public class SettingsPopup : PopupController
{
    private const float RowHeight = 116f;
    private const float ControlWidth = 320f;

    public readonly ScrollView scrollRect;
    public readonly VerticalLayout contentPanel;
    /// <summary>The languages, by their own names; the options follow the service's language list.</summary>
    public readonly Dropdown languageButton;
    public readonly Dropdown WindowSizeDropdown;
    public readonly Toggle Fullscreen;
    public readonly Dropdown UiScale;
    public readonly Dropdown FrameRate;
    public readonly Toggle ReduceMotion;
    public readonly Toggle ColorBlind;
    public readonly Toggle Mute;
    public readonly Slider Volume;
    public readonly Slider CueVolume;
    public readonly Toggle Background;
    public readonly Slider BackgroundVolume;
    public readonly Button RateGameButton;
    public readonly Button ResetButton;
    public readonly Label DataFolder;
    public readonly Button OpenDataFolder;
    public readonly Button Telegram;
    public readonly Button Flaticon;
    public readonly Label Version;
    private readonly Dictionary<string, Label> _captions = new();
    private readonly Label _languageHeader, _displayHeader, _soundHeader, _aboutHeader;
    private readonly List<string> _codes = new();
    private bool init = true;

    /// <summary>The content scrolls by itself (its settings list): on a short canvas the window shrinks to fit.</summary>
    protected override float MinWindowHeight => 900f;

    public SettingsPopup(UiContext ctx) : base(ctx, "SettingsPopup", new Vector2(960, 1500))
    {
        var theme = Theme.Default;
        scrollRect = Content.Add(new ScrollView(name: "Scroll"));
        scrollRect.Stretch();
        contentPanel = (VerticalLayout)scrollRect.Content;
        contentPanel.Spacing = theme.Spacing;

        _languageHeader = Section("LanguageHeader");
        languageButton = contentPanel.Add(new Dropdown(name: "Language"));
        languageButton.Height = theme.ButtonHeight;
        languageButton.SelectionChanged += _ => ChangeLocale();

        _aboutHeader = Section("AboutHeader");
        RateGameButton = AddButton("Rate", ButtonStyle.Secondary, RateGameClick);
        ResetButton = AddButton("Reset", ButtonStyle.Secondary, ResetGameClick);
        ResetButton.TextColor = theme.DownColor;
        DataFolder = contentPanel.Add(new Label("", "DataFolder") { FontSize = 30, Color = theme.TextMuted, Truncate = true });
        DataFolder.Height = 90;
        OpenDataFolder = AddButton("OpenDataFolder", ButtonStyle.Secondary, OpenDataFolderClick);

        _displayHeader = Section("DisplayHeader");
        WindowSizeDropdown = Row("WindowSize", new Dropdown(name: "Value"));
        Fullscreen = Row("Fullscreen", new Toggle(name: "Value"));
        UiScale = Row("UiScale", new Dropdown(name: "Value"));
        FrameRate = Row("FrameRate", new Dropdown(name: "Value"));
        ReduceMotion = Row("ReduceMotion", new Toggle(name: "Value"));
        ColorBlind = Row("ColorBlind", new Toggle(name: "Value"));
        WindowSizeDropdown.SelectionChanged += i => Ctx.HostSettings.WindowSizeIndex = i;
        // The size already chosen, picked again, sets it again: the window may have been resized since.
        WindowSizeDropdown.Repicked += i => Ctx.HostSettings.WindowSizeIndex = i;
        Fullscreen.ValueChanged += on => Ctx.HostSettings.Fullscreen = on;
        UiScale.SelectionChanged += i => Ctx.HostSettings.UiScale = Ctx.HostSettings.UiScales[i];
        FrameRate.SelectionChanged += i => Ctx.HostSettings.FrameRate = Ctx.HostSettings.FrameRates[i];
        ReduceMotion.ValueChanged += on => Ctx.HostSettings.ReduceMotion = on;
        ColorBlind.ValueChanged += on => Ctx.HostSettings.ColorBlind = on;

        _soundHeader = Section("SoundHeader");
        Mute = Row("Mute", new Toggle(name: "Value"));
        Volume = Row("Volume", VolumeSlider());
        CueVolume = Row("CueVolume", VolumeSlider());
        Background = Row("Background", new Toggle(name: "Value"));
        BackgroundVolume = Row("BackgroundVolume", VolumeSlider());
        Mute.ValueChanged += on => SetSound(l => l with { Muted = on });
        Volume.ValueChanged += v => SetSound(l => l with { Master = v });
        CueVolume.ValueChanged += v => SetSound(l => l with { Cues = v });
        Background.ValueChanged += on => SetSound(l => l with { BackgroundOn = on });
        BackgroundVolume.ValueChanged += v => SetSound(l => l with { Background = v });

        Telegram = AddButton("Telegram", ButtonStyle.Secondary, TelegramClick);
        Flaticon = AddButton("Flaticon", ButtonStyle.Ghost, FlaticonClick);
        Version = contentPanel.Add(new Label("", "Version") { Align = TextAlign.Center, FontSize = 30, Color = theme.TextMuted });
        Version.Height = 70;
    }

    /// <summary>A volume from 0 to 1 in tenths (the arrow keys step by a tenth).</summary>
    private static Slider VolumeSlider() => new(0f, 1f, 0f, "Value") { KeyStep = 0.1f };

    private void SetSound(Func<SoundLevels, SoundLevels> change)
    {
        if (init) return;
        Ctx.HostSettings.Sound = change(Ctx.HostSettings.Sound);
    }

    private Label Section(string name)
    {
        var label = contentPanel.Add(new Label("", name) { FontSize = 32, Weight = FontWeight.Bold, Color = Theme.Default.TextSecondary });
        label.Height = 64;
        return label;
    }

    private T Row<T>(string name, T control) where T : Node
    {
        var row = contentPanel.Add(new Node(name) { BlocksRaycasts = false });
        row.Height = RowHeight;
        // A switch is a small pill at the right end; a drop-down takes the full control width. The
        // caption has the rest of the row, so a long caption beside a switch is not cut short.
        var size = control is Toggle ? new Vector2(150, 76) : new Vector2(ControlWidth, Theme.Default.ButtonHeight);
        var caption = row.Add(new Label("", "Caption") { FontSize = 38, Truncate = true });
        caption.Stretch(0, 0, size.X + 24, 0);
        _captions[name] = caption;
        row.Add(control);
        control.Place(Anchor.CenterRight, size);
        return control;
    }

    private Button AddButton(string name, ButtonStyle style, Action click)
    {
        var button = contentPanel.Add(new Button("", style, name));
        button.Height = Theme.Default.ButtonHeight;
        button.Clicked += click;
        return button;
    }

    /// <summary>The rate button shows only after day 300 and while the player has not rated; the choices show their current values.</summary>
    private void SetData()
    {
        init = true;
        RateGameButton.Visible = Ctx.Game.GetDay() > 300 && Ctx.Game.ratingCountdown.CanStillRate();
        var l10n = Ctx.Localization;
        _codes.Clear();
        if (l10n is not null) _codes.AddRange(l10n.AvailableLanguages);
        languageButton.SetOptions(_codes.Select(c => l10n?.LanguageName(c) ?? c));
        languageButton.SetValueWithoutNotify(Math.Max(0, _codes.IndexOf(l10n?.CurrentLanguage ?? "")));

        var host = Ctx.HostSettings;
        WindowSizeDropdown.SetOptions(host.WindowSizes.Select(s => s.ToString()));
        WindowSizeDropdown.SetValueWithoutNotify(host.WindowSizeIndex);
        // The caption says the window's real size (the player may have resized it since choosing a size),
        // and the list marks that size when it is one of the choices.
        if (host.CurrentWindowSize is { Width: > 0, Height: > 0 } now)
        {
            var shown = host.WindowSizes.ToList().FindIndex(s => s.Width == now.Width && s.Height == now.Height);
            if (shown >= 0) WindowSizeDropdown.SetValueWithoutNotify(shown);
            WindowSizeDropdown.Caption.Text = new WindowSizePreset("", now.Width, now.Height).ToString();
        }
        Fullscreen.SetIsOnWithoutNotify(host.Fullscreen);
        UiScale.SetOptions(host.UiScales.Select(s => (s * 100).ToString("0", CultureInfo.InvariantCulture) + "%"));
        UiScale.SetValueWithoutNotify(IndexOf(host.UiScales, host.UiScale));
        FrameRate.SetOptions(host.FrameRates.Select(f => f.ToString(CultureInfo.InvariantCulture)));
        FrameRate.SetValueWithoutNotify(Math.Max(0, host.FrameRates.ToList().IndexOf(host.FrameRate)));
        ReduceMotion.SetIsOnWithoutNotify(host.ReduceMotion);
        ColorBlind.SetIsOnWithoutNotify(host.ColorBlind);
        ShowSound(host.Sound);
        var folder = Ctx.Services.DataFolder.Path;
        DataFolder.Visible = OpenDataFolder.Visible = folder is not null;
        Telegram.Visible = Ctx.Links.CanOpen(Ctx.Links.TelegramUrl);
        Flaticon.Visible = Ctx.Links.CanOpen(Ctx.Links.FlaticonUrl);
        init = false;
        UpdateLabels();
    }

    private IHostSettings? _watched;

    /// <summary>Shown: the choices show their current values; while open, the switch follows a fullscreen change made elsewhere (F11).</summary>
    protected override void OnShown()
    {
        SetData();
        _watched = Ctx.HostSettings;
        _watched.Changed += OnHostSettingChanged;
    }

    protected override void OnHidden()
    {
        if (_watched is not null) _watched.Changed -= OnHostSettingChanged;
        _watched = null;
    }

    protected override void OnDestroyed()
    {
        OnHidden();
        base.OnDestroyed();
    }

    private void OnHostSettingChanged(string name)
    {
        if (name == nameof(IHostSettings.Fullscreen) && _watched is not null) Fullscreen.SetIsOnWithoutNotify(_watched.Fullscreen);
        // The mute key works while the settings are open.
        if (name == nameof(IHostSettings.Sound) && _watched is not null) ShowSound(_watched.Sound);
    }

    private void ShowSound(SoundLevels sound)
    {
        Mute.SetIsOnWithoutNotify(sound.Muted);
        Volume.SetValueWithoutNotify(sound.Master);
        CueVolume.SetValueWithoutNotify(sound.Cues);
        Background.SetIsOnWithoutNotify(sound.BackgroundOn);
        BackgroundVolume.SetValueWithoutNotify(sound.Background);
    }

    private static int IndexOf(IReadOnlyList<float> values, float value)
    {
        for (int i = 0; i < values.Count; i++)
            if (Math.Abs(values[i] - value) < 0.001f) return i;
        return 0;
    }

    /// <summary>Switches to the chosen language (reported as "MyLocale"); the settings stay open, in the new language.</summary>
    public void ChangeLocale()
    {
        if (init || languageButton.SelectedIndex < 0 || languageButton.SelectedIndex >= _codes.Count) return;
        var code = _codes[languageButton.SelectedIndex];
        Ctx.Game.analytics.LogEvent("MyLocale", "locale", code);
        Ctx.Localization?.SetLanguage(code);
        UpdateLabels();
    }

    /// <summary>Opens the data folder in the file manager; when the system cannot, the player is told.</summary>
    public void OpenDataFolderClick()
    {
        if (Ctx.Services.DataFolder.Open()) return;
        Ctx.Gui?.notifyPanel.AddMessage(Ctx.Translate(FolderFailedKey));
    }

    /// <summary>The notify panel's text when the data folder could not be opened.</summary>
    public const string FolderFailedKey = "dataFolderOpenFailed";

    public void ResetGameClick() => Ctx.Popups.Open(new ResetGamePopup(Ctx));

    public void RateGameClick() => Ctx.Popups.Open(new RateGamePopup(Ctx));

    /// <summary>Opens the game's messenger channel (a fixed address of the app's settings).</summary>
    public void TelegramClick() => OpenLink(Ctx.Links.TelegramUrl);

    /// <summary>Opens the icon provider's page, the icons' attribution (a fixed address of the app's settings).</summary>
    public void FlaticonClick() => OpenLink(Ctx.Links.FlaticonUrl);

    /// <summary>Opens an address of the app's settings; when the system cannot, the player is told.</summary>
    private void OpenLink(string address) => OpenLink(Ctx, address);

    /// <summary>Opens an address of the app's settings; when the system cannot, the player is told.</summary>
    internal static void OpenLink(UiContext ctx, string address)
    {
        if (ctx.Links.TryOpen(address)) return;
        ctx.Game.Log.Warning("The link could not be opened: " + address);
        ctx.Gui?.notifyPanel.AddMessage(ctx.Translate(LinkFailedKey));
    }

    /// <summary>The notify panel's text when a link could not be opened.</summary>
    public const string LinkFailedKey = "linkOpenFailed";

    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("settingsTitle");
        _languageHeader.Text = Ctx.Translate("settingsLanguage");
        _displayHeader.Text = Ctx.Translate("settingsDisplay");
        _aboutHeader.Text = Ctx.Translate("settingsGame");
        _captions["WindowSize"].Text = Ctx.Translate("settingsWindowSize");
        _captions["Fullscreen"].Text = Ctx.Translate("settingsFullscreen");
        _captions["UiScale"].Text = Ctx.Translate("settingsUiScale");
        _captions["FrameRate"].Text = Ctx.Translate("settingsFrameRate");
        _captions["ReduceMotion"].Text = Ctx.Translate("settingsReduceMotion");
        _captions["ColorBlind"].Text = Ctx.Translate("settingsColorBlind");
        _soundHeader.Text = Ctx.Translate("settingsSound");
        _captions["Mute"].Text = Ctx.Translate("settingsMute");
        _captions["Volume"].Text = Ctx.Translate("settingsVolume");
        _captions["CueVolume"].Text = Ctx.Translate("settingsCueVolume");
        _captions["Background"].Text = Ctx.Translate("settingsBackground");
        _captions["BackgroundVolume"].Text = Ctx.Translate("settingsBackgroundVolume");
        RateGameButton.Text = Ctx.Translate("rateGameTitle");
        Telegram.Text = Ctx.Translate("settingsTelegram");
        Flaticon.Text = Ctx.Translate("settingsFlaticon");
        ResetButton.Text = Ctx.Translate("resetGameTitle");
        DataFolder.Text = Ctx.Services.DataFolder.Path is { } folder ? Ctx.Translate("settingsDataFolder", folder) : "";
        OpenDataFolder.Text = Ctx.Translate("settingsOpenDataFolder");
        Version.Text = Ctx.Version is { } v ? Ctx.Translate("settingsVersion", v) : "";
    }
}
