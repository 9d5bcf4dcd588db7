using System.Globalization;
using System.Numerics;
using Vestra.Game.Platform;
using Vestra.Game.Services;
using Vestra.UI.Gui;
using Vestra.UI.Hosting;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Popups;

/// <summary>
/// Asks the player to rate the game with one to five stars (a new copy each time). "rate" counts the
/// day turns down to the next request; stars end the requests, "later" puts the next one far off.
/// </summary>
public class RateGamePopup : PopupController
{
    public const string RateKey = "rate";
    public const int Rated = 100000;
    public const int Later = 1000;
    public const int FirstCountdown = 200;

    private readonly Label _text;
    private readonly Button[] _stars = new Button[5];
    private readonly Button _later;

    public RateGamePopup() : base("RateGamePopup", new Vector2(960, 780))
    {
        _text = Content.Add(new Label("", "Text") { Wrap = true, Align = TextAlign.Center, FontSize = 38, Color = Theme.Default.TextSecondary });
        _text.StretchHorizontally(0, 150);
        var row = Content.Add(new Node("Stars") { BlocksRaycasts = false });
        row.Place(Anchor.TopCenter, new Vector2(5 * 150, 150), new Vector2(0, 170));
        for (int i = 0; i < 5; i++)
        {
            int number = i + 1;
            var star = row.Add(new Button("", ButtonStyle.Ghost, "Star" + number) { CornerRadius = 24 });
            star.Place(Anchor.CenterLeft, new Vector2(140, 140), new Vector2(i * 150 + 5, 0));
            star.Add(new Image("ui/star_empty", "Picture") { PreserveAspect = true, BlocksRaycasts = false }).Stretch(14, 14, 14, 14);
            star.Clicked += () => StarClick(number);
            _stars[i] = star;
        }
        _later = Content.Add(new Button("", ButtonStyle.Secondary, "Later"));
        _later.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -Theme.Default.ButtonHeight), Vector2.Zero);
        _later.Clicked += LaterClick;
    }

    private static IPreferences Prefs => GameServices.Current.Preferences;

    /// <summary>Counts one day turn down; true (and the count set to 2) once it has run below 0.</summary>
    public static bool ReadyToShow()
    {
        var rate = Prefs.GetInt(RateKey, FirstCountdown);
        if (rate >= 0)
        {
            Prefs.SetInt(RateKey, rate - 1);
            return false;
        }
        Prefs.SetInt(RateKey, 2);
        return true;
    }

    /// <summary>Whether the settings offer the rating: until the player has given stars ("rate" below 100000).</summary>
    public static bool ShowSettingsButton() => Prefs.GetInt(RateKey, Rated) < Rated;

    /// <summary>Ends the requests; 4 or 5 stars open the store's rating page. Sends "Rate".</summary>
    public void StarClick(int starNumber)
    {
        if (starNumber < 1 || starNumber > 5) return;
        Prefs.SetInt(RateKey, Rated);
        for (int i = 0; i < 5; i++)
            if (_stars[i].Find("Picture") is Image picture) picture.Sprite = i < starNumber ? "ui/star" : "ui/star_empty";
        // Without a rating page in the settings there is nothing to open.
        if (starNumber >= 4 && HostSettings.Links.CanOpen(HostSettings.Links.GoogleStoreRateLink))
            SettingsPopup.OpenLink(HostSettings.Links.GoogleStoreRateLink);
        AnalyticsManager.instance.LogEvent("Rate", "stars", starNumber.ToString(CultureInfo.InvariantCulture));
        Close();
    }

    /// <summary>Asks again 1001 day turns later.</summary>
    public void LaterClick()
    {
        Prefs.SetInt(RateKey, Later);
        Close();
    }

    public override void UpdateLabels()
    {
        Title.Text = LocalizationManager.Translate("rateGameTitle");
        _text.Text = LocalizationManager.Translate("rateGameText");
        _later.Text = LocalizationManager.Translate("rateGameLater");
    }
}
