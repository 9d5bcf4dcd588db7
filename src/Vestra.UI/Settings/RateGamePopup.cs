using System.Globalization;
using System.Numerics;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.Game.Services;
using Vestra.UI.Settings;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.Settings;

/// <summary>
/// Asks the player to rate the game with one to five stars (a new copy each time); when to ask is the
/// game's <see cref="RatingCountdown"/>.
/// </summary>
public class RateGamePopup : PopupController
{

    private readonly Label _text;
    private readonly Button[] _stars = new Button[5];
    private readonly Button _later;

    public RateGamePopup(UiContext ctx) : base(ctx, "RateGamePopup", new Vector2(960, 780))
    {
        _text = Content.Add(new Label("", "Text") { Wrap = true, Align = TextAlign.Center, FontSize = 38, Color = Theme.Default.TextSecondary });
        _text.StretchHorizontally(0, 150);
        // The stars shrink together in a narrow window.
        var box = Content.Add(new FitBox(new Vector2(5 * 150, 150), "Stars", "StarsBox"));
        box.StretchHorizontally(170, 150);
        var row = box.Content;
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

    /// <summary>Ends the requests; 4 or 5 stars open the store's rating page. Sends "Rate".</summary>
    public void StarClick(int starNumber)
    {
        if (starNumber < 1 || starNumber > 5) return;
        Ctx.Game.ratingCountdown.MarkRated();
        for (int i = 0; i < 5; i++)
            if (_stars[i].Find("Picture") is Image picture) picture.Sprite = i < starNumber ? "ui/star" : "ui/star_empty";
        // Without a rating page in the settings there is nothing to open.
        if (starNumber >= 4 && Ctx.Links.CanOpen(Ctx.Links.RateLink))
            SettingsPopup.OpenLink(Ctx, Ctx.Links.RateLink);
        Ctx.Game.analytics.LogEvent("Rate", "stars", starNumber.ToString(CultureInfo.InvariantCulture));
        Close();
    }

    /// <summary>Asks again 1001 day turns later.</summary>
    public void LaterClick()
    {
        Ctx.Game.ratingCountdown.AskLater();
        Close();
    }

    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("rateGameTitle");
        _text.Text = Ctx.Translate("rateGameText");
        _later.Text = Ctx.Translate("rateGameLater");
    }
}
