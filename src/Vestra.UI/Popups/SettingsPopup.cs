using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Services;
using Vestra.UI.Gui;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Popups;

/// <summary>
/// Settings (a new copy each time, destroyed when closed): the language, the way to the rating popup
/// (late in the game, until the player has rated) and the way to start over.
/// </summary>
public class SettingsPopup : PopupController
{
    private readonly Label _languageLabel;
    /// <summary>The languages, by their own names; the options follow the service's language list.</summary>
    public readonly Dropdown languageButton;
    public readonly Button _rateGameButton;
    private readonly Button _resetButton;
    private readonly List<string> _codes = new();
    private bool init = true;

    public SettingsPopup() : base("SettingsPopup", new Vector2(960, 820))
    {
        _languageLabel = Content.Add(new Label("", "LanguageLabel") { Color = Theme.Default.TextSecondary, FontSize = 34 });
        _languageLabel.StretchHorizontally(10, 60);
        languageButton = Content.Add(new Dropdown(name: "Language") { });
        languageButton.StretchHorizontally(76, Theme.Default.ButtonHeight);
        languageButton.SelectionChanged += _ => ChangeLocale();

        _rateGameButton = Content.Add(new Button("", ButtonStyle.Secondary, "Rate"));
        _rateGameButton.StretchHorizontally(240, Theme.Default.ButtonHeight);
        _rateGameButton.Clicked += RateGameClick;
        _resetButton = Content.Add(new Button("", ButtonStyle.Secondary, "Reset") { TextColor = Theme.Default.DownColor });
        _resetButton.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -Theme.Default.ButtonHeight), Vector2.Zero);
        _resetButton.Clicked += ResetGameClick;
    }

    /// <summary>The rate button shows only after day 300 and while the player has not rated.</summary>
    public void SetData()
    {
        _rateGameButton.Visible = Logic.instance.GetDay() > 300 && RateGamePopup.ShowSettingsButton();
        window.Place(Anchor.Center, new Vector2(960, _rateGameButton.Visible ? 820 : 690), new Vector2(0, -40));
        var l10n = LocalizationManager.instance;
        _codes.Clear();
        if (l10n is not null) _codes.AddRange(l10n.AvailableLanguages);
        languageButton.SetOptions(_codes.Select(c => l10n?.LanguageName(c) ?? c));
        languageButton.SetValueWithoutNotify(Math.Max(0, _codes.IndexOf(l10n?.CurrentLanguage ?? "")));
        init = false;
        UpdateLabels();
    }

    /// <summary>Switches to the chosen language (reported as "MyLocale") and closes.</summary>
    public void ChangeLocale()
    {
        // Besides the filling phase, this rejects an index without a code, such as -1 for no
        // selection or any index while the code list is empty.
        if (init || languageButton.SelectedIndex < 0 || languageButton.SelectedIndex >= _codes.Count) return;
        var code = _codes[languageButton.SelectedIndex];
        AnalyticsManager.instance.LogEvent("MyLocale", "locale", code);
        LocalizationManager.instance?.SetLanguage(code);
        Close();
    }

    public void ResetGameClick() => GUIManager.instance?.ShowResetGame();

    public void RateGameClick() => GUIManager.instance?.ShowRateGamePopup(true);

    public override void UpdateLabels()
    {
        Title.Text = LocalizationManager.Translate("settingsTitle");
        _languageLabel.Text = LocalizationManager.Translate("settingsLanguage");
        _rateGameButton.Text = LocalizationManager.Translate("rateGameTitle");
        _resetButton.Text = LocalizationManager.Translate("resetGameTitle");
    }
}
