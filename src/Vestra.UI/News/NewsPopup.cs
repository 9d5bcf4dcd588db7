/*
 * Builds a popup for one news item and, below it, the flag-and-name button it uses for countries.
 * The constructor lays out empty widgets and keeps the news; SetData fills them, reached from
 * OnShown, from Update when an open popup is reused, and from SwitchClick when the arrows step to
 * another news. SetData stores the news in _data first, because SetSectorBar, UpdateLabels and the
 * click handlers read it from there. UpdateLabels writes the translated texts and can run again
 * without refilling pictures or bars. PerformLayout only switches the top and bottom rows between
 * a wide and a narrow arrangement.
 */
using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Services;
using Vestra.UI.Common;
using Vestra.UI.Market;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.News;

/// <summary>
/// One running news in detail: its picture, day and expected duration, the direction it moves prices,
/// the countries it happens in (each opens the country popup), strength bars (agriculture and industry for
/// a news of all products; the product's bar, which opens the product popup, for a one-product news),
/// arrows that step through the running news, and a button that removes the news after a rewarded advert.
/// </summary>
public class NewsPopup : PopupController
{
    public const string REMOVE_NEWS_TAG = "REWARD_REMOVE_NEWS";
    /// <summary>
    /// How long the remove button stays disabled after a tap, so a quick second tap does not
    /// request another advert.
    /// </summary>
    public const float RemoveButtonDisableSeconds = 2f;

    private readonly Image _icon;
    /// <summary>
    /// Sprite key for the industry sector bar; SetSectorBar passes the key itself on when no sprite
    /// is found for it.
    /// </summary>
    private readonly string _industry = "products/aluminium";
    private readonly string _agriculture = "products/wheat";
    private readonly Label _day;
    private readonly Label _period;
    /// <summary>
    /// Not a label of its own: the constructor points it at the inherited Title, so the news title
    /// is written into the popup's heading.
    /// </summary>
    private readonly Label _description;
    private readonly Image _impactImage;
    private readonly Label _impactText;
    private readonly Panel _impactBack;
    private readonly string _upSprite = "ui/arrow_up";
    private readonly string _downSprite = "ui/arrow_down";
    public readonly NewsCountryButton Country1;
    public readonly NewsCountryButton Country2;
    public readonly BarButton Bar1;
    public readonly BarButton Bar2;
    public readonly Button removeNewsButton;
    public readonly Button leftButton;
    public readonly Button rightButton;
    private readonly Label _removeLabel;

    /// <summary>
    /// The news on show, replaced by SetData whenever the arrows or Update bring another; the
    /// handlers read it at the time of the tap.
    /// </summary>
    private NewsData? _data;
    /// <summary>The product the first bar opens; null while it shows a sector.</summary>
    private string? _bar1Product;

    public NewsPopup(UiContext ctx, NewsData data) : base(ctx, "NewsPopup", new Vector2(960, 1320))
    {
        // Only stored here; pictures, bars and texts stay empty until OnShown passes it to
        // SetData.
        _data = data ?? throw new ArgumentNullException(nameof(data));
        _description = Title;

        // Picture with day, duration and direction beside it.
        var iconBack = _iconBack = Content.Add(new Panel(PanelStyle.Raised, "IconBack") { CornerRadius = 40, BlocksRaycasts = false });
        iconBack.Place(Anchor.TopLeft, new Vector2(260, 260), new Vector2(0, 8));
        _icon = iconBack.Add(new Image(null, "Icon") { PreserveAspect = true });
        _icon.Stretch(26, 26, 26, 26);

        _day = Content.Add(new Label("", "Day") { FontSize = 38, Weight = FontWeight.Bold, Truncate = true });
        _day.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(296, 18), new Vector2(0, 78));
        _period = Content.Add(new Label("", "Period") { FontSize = 34, Color = Theme.Default.TextSecondary, Truncate = true });
        _period.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(296, 92), new Vector2(0, 148));

        _impactBack = Content.Add(new Panel(PanelStyle.Raised, "Impact") { CornerRadius = 999, BlocksRaycasts = false });
        _impactBack.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(296, 178), new Vector2(0, 266));
        _impactImage = _impactBack.Add(new Image(_upSprite, "ImpactImage") { PreserveAspect = true });
        _impactImage.Place(Anchor.CenterLeft, new Vector2(52, 52), new Vector2(22, 0));
        _impactText = _impactBack.Add(new Label("", "ImpactText") { FontSize = 36, Weight = FontWeight.Bold, Truncate = true });
        _impactText.Stretch(90, 0, 24, 0);

        // Countries.
        Country1 = Content.Add(new NewsCountryButton(Ctx, "Country1"));
        Country1.SetAnchors(new Vector2(0, 0), new Vector2(0.5f, 0), new Vector2(0, 304), new Vector2(-10, 416));
        // The key is read when the button is tapped, not when the handler is attached, so the tap
        // opens the country of whichever news is shown by then.
        Country1.Clicked += () => ShowCountry(Country1.CountryKey);
        Country2 = Content.Add(new NewsCountryButton(Ctx, "Country2"));
        Country2.SetAnchors(new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(10, 304), new Vector2(0, 416));
        Country2.Clicked += () => ShowCountry(Country2.CountryKey);

        // Strength bars.
        Bar1 = Content.Add(new BarButton(Ctx, "Bar1"));
        Bar1.StretchHorizontally(446, 132);
        Bar1.Clicked += Bar1Click;
        Bar2 = Content.Add(new BarButton(Ctx, "Bar2"));
        // Bar2 gets no click handler because it only ever shows the industry sector, which has no
        // single product to open.
        Bar2.StretchHorizontally(598, 132);

        // Arrows and the remove button along the bottom.
        Moves = Content.Add(new Label("", "Moves") { FontSize = 30, Wrap = true, Truncate = true, VerticalAlign = VerticalAlign.Top, Color = Theme.Default.TextSecondary });
        Moves.StretchHorizontally(748, 124);

        leftButton = Content.Add(new Button(null, ButtonStyle.Secondary, "Left") { Icon = LineIcon.ChevronLeft, CornerRadius = 32 });
        leftButton.Place(Anchor.BottomLeft, new Vector2(140, 120), Vector2.Zero);
        leftButton.Clicked += () => SwitchClick(false);
        rightButton = Content.Add(new Button(null, ButtonStyle.Secondary, "Right") { Icon = LineIcon.ChevronRight, CornerRadius = 32 });
        rightButton.Place(Anchor.BottomRight, new Vector2(140, 120), Vector2.Zero);
        rightButton.Clicked += () => SwitchClick(true);

        removeNewsButton = Content.Add(new Button(null, ButtonStyle.Primary, "RemoveNews") { CornerRadius = 32 });
        // The side insets of 164 are the arrow width of 140 plus a gap of 24; PerformLayout
        // repeats the sum with its own arrow width.
        removeNewsButton.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(164, -120), new Vector2(-164, 0));
        removeNewsButton.Clicked += RemoveNews;
        var ad = removeNewsButton.Add(new Image("ui/ad", "AdIcon") { PreserveAspect = true });
        ad.Place(Anchor.CenterLeft, new Vector2(56, 56), new Vector2(30, 0));
        _removeLabel = removeNewsButton.Add(new Label("", "Text") { FontSize = 36, Weight = FontWeight.Bold, Align = TextAlign.Center, Truncate = true, Color = Theme.Default.TextOnAccent });
        // The text starts at 96 to clear the advert icon, which ends at 30 + 56 = 86.
        _removeLabel.Stretch(96, 0, 24, 0);
    }

    /// <summary>
    /// Kept as a field so that PerformLayout can resize the picture after construction.
    /// </summary>
    private readonly Panel _iconBack;
    /// <summary>The products the news moves, each with its direction.</summary>
    public readonly Label Moves;
    /// <summary>
    /// Starts false to match the wide placement made in the constructor; the two must agree, or the
    /// first layout pass would skip a needed change.
    /// </summary>
    private bool _narrow;

    /// <summary>Content narrower than this (a large interface size in a narrow window) gets a smaller picture and arrows.</summary>
    private const float NarrowBelow = 800f;

    /// <summary>
    /// Re-places the top row and the bottom row when the window crosses the narrow limit. The wide
    /// numbers here repeat those of the constructor, so a change to one must be made in the other.
    /// </summary>
    protected internal override void PerformLayout(Vector2 size)
    {
        // 112 is taken off the window width before comparing: a width of 911 gives 799 and is
        // narrow, while 912 gives 800 and is not.
        var narrow = WindowSize.X - 112f < NarrowBelow;
        // Nothing moves unless the mode flips, so repeated layout passes at a similar width cost
        // only this comparison.
        if (narrow == _narrow) return;
        _narrow = narrow;
        var picture = narrow ? 180f : 260f;
        // Left edge of the texts beside the picture: 260 + 36 = 296 when wide, as in the
        // constructor, and 180 + 36 = 216 when narrow.
        var left = picture + 36f;
        var arrow = narrow ? 104f : 140f;
        _iconBack.Place(Anchor.TopLeft, new Vector2(picture, picture), new Vector2(0, 8));
        _day.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(left, 18), new Vector2(0, 78));
        _period.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(left, 92), new Vector2(0, 148));
        // Narrow, the impact badge goes under the picture, across the width.
        if (narrow) _impactBack.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 204), new Vector2(0, 284));
        else _impactBack.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(left, 178), new Vector2(0, 266));
        leftButton.Place(Anchor.BottomLeft, new Vector2(arrow, 120), Vector2.Zero);
        rightButton.Place(Anchor.BottomRight, new Vector2(arrow, 120), Vector2.Zero);
        // Keeps the gap of 24 beside the arrows: insets of 164 when wide and 128 when narrow.
        removeNewsButton.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(arrow + 24, -120), new Vector2(-arrow - 24, 0));
    }

    /// <summary>The news shown.</summary>
    public NewsData? Data => _data;

    public string? IconSprite => _icon.Sprite;

    public Color ImpactColor => _impactText.Color ?? Theme.Default.TextPrimary;

    public string? ImpactSprite => _impactImage.Sprite;

    /// <summary>The open copy shows another news item and stays open.</summary>
    public NewsPopup Update(NewsData data)
    {
        // Comes before Show because OnShown refills from _data, which must already hold the new
        // news.
        SetData(data);
        Show();
        // The non-null result lets callers write Find()?.Update(data) ?? Open(...), so a new popup
        // is opened only when none was found.
        return this;
    }

    protected override void OnShown()
    {
        if (_data is not null) SetData(_data);
    }

    /// <summary>Fills the popup with <paramref name="data"/>.</summary>
    private void SetData(NewsData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Must precede the sector bars and UpdateLabels, which take the news from this field and
        // not from the parameter.
        _data = data;
        var news = Ctx.Game.newsManager;
        var sprites = Ctx.Sprites;
        float fill;
        if (data.ForAllProducts())
        {
            if (sprites?.HasSprite(data.GetKey()) == true) _icon.Sprite = sprites.GetSprite(data.GetKey());
            var f1 = SetSectorBar(Bar1, NewsManager.AGRICULTURE_PRODUCT, "agriculture", _agriculture);
            var f2 = SetSectorBar(Bar2, NewsManager.INDUSTRY_PRODUCT, "industry", _industry);
            // The stronger sector sets the impact colour. A hidden bar returns 0, so levels of 0
            // and 0.45 give 0.45, the medium colour.
            fill = MathF.Max(f1, f2);
            // Clears the product left by an earlier one-product news, so Bar1Click does nothing
            // while a sector is shown.
            _bar1Product = null;
        }
        else
        {
            var product = data.GetProductKey();
            // The picture of the news kind comes first and the product's own is the fallback.
            if (sprites?.HasSprite(data.GetKey()) == true) _icon.Sprite = sprites.GetSprite(data.GetKey());
            else if (sprites?.HasSprite(product) == true) _icon.Sprite = sprites.GetSprite(product);
            fill = news.StrengthToPercent(news.GetNewsStrengthLevel(data, product));
            Bar1.Visible = true;
            Bar1.SetData(product, sprites?.GetSprite(product), fill);
            // Needed when stepping here from a news of all products, since SetSectorBar turned
            // this bar's interaction off.
            Bar1.SetInteractable(true);
            _bar1Product = product;
            // May still be visible from a previous news of all products.
            Bar2.Visible = false;
        }

        var countries = data.GetCountries();
        // The popup has room for two countries: with none both buttons hide, with one only the
        // first shows, and from a third on the names are not listed.
        Country1.Visible = countries.Count > 0;
        if (countries.Count > 0) Country1.SetData(countries[0]);
        Country2.Visible = countries.Count > 1;
        if (countries.Count > 1) Country2.SetData(countries[1]);
        // One country takes the whole row.
        Country1.AnchorMax = new Vector2(countries.Count > 1 ? 0.5f : 1f, 0);
        // With two countries the -10 here and the +10 on the second button leave a gap of 20; with
        // one, the right edge reaches the full width. Both values are set on every fill because
        // the previous news may have had another count.
        Country1.OffsetMax = new Vector2(countries.Count > 1 ? -10 : 0, 416);

        // A past news (opened from a price chart) is no longer running: nothing to remove or step through.
        var running = news.GetAll().Contains(data);
        removeNewsButton.Visible = running;
        leftButton.Visible = rightButton.Visible = running;

        // Runs after the bars' visibility is settled, because it refreshes only visible bars.
        UpdateLabels();
        // The colour tells strength, not direction: above 0.6 is strong, above 0.3 medium,
        // otherwise weak. Direction appears only in the arrow and the word set by UpdateLabels.
        var color = NewsListView.StrengthColor(fill);
        _impactImage.Tint = color;
        _impactText.Color = color;
    }

    /// <summary>Shows and fills a sector bar from the news's level on <paramref name="product"/>, or hides it at 0; returns the level.</summary>
    private float SetSectorBar(BarButton bar, string product, string nameTag, string sprite)
    {
        var news = Ctx.Game.newsManager;
        // Relies on SetData having stored the news already, hence the null-forgiving operator.
        var f = news.StrengthToPercent(news.GetNewsStrengthLevel(_data!, product));
        if (f != 0)
        {
            bar.Visible = true;
            bar.SetData(nameTag, Ctx.Sprites?.GetSprite(sprite) ?? sprite, f);
            // A sector stands for many products, so there is no product popup for a tap to open.
            bar.SetInteractable(false);
            return f;
        }
        bar.Visible = false;
        return 0f;
    }

    /// <summary>
    /// Rewrites the translated texts, the arrow sprite and the moved products from _data; colours,
    /// pictures and bar levels stay as SetData left them.
    /// </summary>
    public override void UpdateLabels()
    {
        _removeLabel.Text = Ctx.Translate("newsRemove");
        // The remove caption above does not depend on a news; everything below does.
        if (_data is null) return;
        var news = Ctx.Game.newsManager;
        _day.Text = Ctx.Translate("day") + " " + _data.GetTurn().ToString(CultureInfo.InvariantCulture);
        _period.Text = Ctx.Translate("duration") + ": " + _data.GetNewsDurationShortString(Ctx.Game.newsManager.GetMaxNewsDuration()) + " " + Ctx.Translate("days");
        _description.Text = Ctx.Translate(_data.GetKey());
        // Only a raise above 0 counts as rising; 0 itself takes the down arrow and the "decrease"
        // text.
        var rising = news.GetNewsRaise(_data) > 0;
        _impactImage.Sprite = rising ? _upSprite : _downSprite;
        _impactText.Text = Ctx.Translate(rising ? "increase" : "decrease");
        Country1.UpdateLabels();
        Country2.UpdateLabels();
        if (Bar1.Visible) Bar1.UpdateLabels();
        if (Bar2.Visible) Bar2.UpdateLabels();
        Moves.Text = MovesText(Ctx, _data.GetKey(), _data.GetProductKey());
    }

    /// <summary>"Moves: ▲ Wheat (up), ▼ Coffee (down) …": the products a news of this kind moves and which way.</summary>
    public static string MovesText(UiContext ctx, string newsKey, string? productKey)
    {
        var moved = ctx.Game.newsManager.GetMovedProducts(newsKey, productKey);
        // A direction above 0 gives the up mark and word, anything else the down pair, so
        // directions 1 and -1 yield one "▲" entry and one "▼" entry, joined by a comma in the
        // order the manager returns them.
        var parts = moved.Select(m => (m.direction > 0 ? "▲ " : "▼ ") + ctx.Translate(m.productKey) + " (" + ctx.Translate(m.direction > 0 ? "newsMovesUp" : "newsMovesDown") + ")");
        return ctx.Translate("newsMovesHeader") + ": " + string.Join(", ", parts);
    }

    /// <summary>Shows the next running news (<paramref name="toRight"/>) or the previous one, wrapping at both ends.</summary>
    public void SwitchClick(bool toRight)
    {
        if (_data is null) return;
        var next = Ctx.Game.newsManager.GetNextNews(_data, toRight);
        // With no news to step to, the popup keeps showing the current one.
        if (next is not null) SetData(next);
    }

    /// <summary>Asks for a rewarded advert; when it pays, the news shown at the request is removed and the popup closes.</summary>
    public void RemoveNews()
    {
        if (_data is null) return;
        removeNewsButton.DisableFor(RemoveButtonDisableSeconds);
        // Held in a local because the arrows can change _data before the advert pays; the callback
        // then still removes the news the player asked about.
        var data = _data;
        // Without an advert service nothing is requested and the news stays.
        Ctx.Ads?.ShowRewardedAd(REMOVE_NEWS_TAG, () =>
        {
            Ctx.Game.newsManager.RemoveNews(data);
            // The popup may have been closed while the advert ran; the news is removed all the
            // same and only the closing is skipped.
            if (!IsDestroyed) Close();
        });
    }

    private void Bar1Click()
    {
        // Null means a sector is on show, or that nothing has been filled in yet.
        if (_bar1Product is not { } product) return;
        ProductListView.OpenProduct(Ctx, product);
        Close();
    }

    private void ShowCountry(string? countryKey)
    {
        // Reuses an open country popup if there is one, otherwise opens a new one. Unlike
        // Bar1Click, it leaves this popup open.
        if (countryKey is not null) _ = Ctx.Popups.Find<CountryPopup>()?.Update(countryKey) ?? Ctx.Popups.Open(new CountryPopup(Ctx, countryKey));
    }
}

/// <summary>A button with a country's flag and name (the news popup's country buttons).</summary>
public class NewsCountryButton : Button
{
    private readonly UiContext Ctx;

    private readonly Image _flag;
    private readonly Label _name;

    public NewsCountryButton(UiContext ctx, string name) : base(null, ButtonStyle.Secondary, name)
    {

        Ctx = ctx;
        CornerRadius = 28;
        _flag = Add(new Image(null, "Flag") { PreserveAspect = true });
        _flag.Place(Anchor.CenterLeft, new Vector2(76, 57), new Vector2(24, 0));
        _name = Add(new Label("", "Name") { FontSize = 34, Weight = FontWeight.Bold, Truncate = true });
        // The left inset of 116 clears the flag (24 + 76) with 16 to spare; the right inset of 56
        // matches the chevron's 36 plus its margin of 20.
        _name.Stretch(116, 0, 56, 0);
        var chevron = Add(new Image("ui/arrow_right", "Chevron") { PreserveAspect = true, Tint = Theme.Default.TextMuted });
        chevron.Place(Anchor.CenterRight, new Vector2(36, 36), new Vector2(-20, 0));
    }

    /// <summary>
    /// Null until the first SetData; the popup ignores taps while it is null.
    /// </summary>
    public string? CountryKey { get; private set; }

    public string NameText => _name.Text;

    public void SetData(string countryKey)
    {
        CountryKey = countryKey;
        // Tries the country sprite first, then the plain sprite under "flags/" with the same key.
        _flag.Sprite = Ctx.Sprites?.GetCountrySprite(countryKey) ?? Ctx.Sprites?.GetSprite("flags/" + countryKey);
        UpdateLabels();
    }

    public void UpdateLabels()
    {
        // The key is kept, not the translated name, so the name can be translated afresh at each
        // call.
        if (CountryKey is not null) _name.Text = Ctx.Translate(CountryKey);
    }
}
