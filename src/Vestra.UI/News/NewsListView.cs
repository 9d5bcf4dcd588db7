using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Tweens;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.News;

/// <summary>
/// One row of the news screen: the picture of the news kind (or of its product), the title coloured by
/// strength, the countries with their flags, the days the news has run, its expected duration and the
/// direction it moves prices. Tapping it opens the news popup. When its news expires the row tells its
/// owner (<see cref="SetData"/>'s callback) and destroys itself.
/// </summary>
public class NewsListView : Node
{
    private readonly UiContext Ctx;

    public const float ItemHeight = 216f;
    public const float AppearSeconds = 0.5f;
    /// <summary>Titles longer than this are cut and end in "...".</summary>
    public const int MaxTitleLength = 25;

    private readonly Button _button;
    /// <summary>Highlight of one-product news.</summary>
    private readonly Panel _bg;
    private readonly Image _icon;
    private readonly Label _description;
    private readonly Label _period;
    private readonly Label _turn;
    private readonly Image _directionImage;
    private readonly Panel _directionBack;
    private readonly HorizontalLayout _countriesParent;
    private readonly string _upSprite = "ui/arrow_up";
    private readonly string _downSprite = "ui/arrow_down";

    private NewsData? _data;
    private readonly Label _strength;
    private float _strengthLevel;
    private Action<NewsListView>? _expiredAction;
    private NewsManager? _newsManager;
    private IDisposable? _language;

    public NewsListView(UiContext ctx, string? name = null) : base(name ?? "NewsItem")
    {

        Ctx = ctx;
        Height = ItemHeight;
        _button = Add(new Button(null, ButtonStyle.Ghost, "Button") { CornerRadius = 36 });
        _button.Stretch();
        _button.Clicked += ShowNewsPopup;

        var card = _button.Add(new Panel(PanelStyle.Panel, "Card") { CornerRadius = 36, BlocksRaycasts = false });
        card.Stretch();
        _bg = _button.Add(new Panel(PanelStyle.Raised, "ProductBg") { CornerRadius = 36, BlocksRaycasts = false, BorderColor = Theme.Default.Accent.WithAlpha(0.55f) });
        _bg.Stretch();
        _bg.Visible = false;

        var iconBack = _button.Add(new Panel(PanelStyle.Raised, "IconBack") { CornerRadius = 30, BlocksRaycasts = false });
        iconBack.Place(Anchor.CenterLeft, new Vector2(136, 136), new Vector2(26, 0));
        _icon = iconBack.Add(new Image(null, "Icon") { PreserveAspect = true });
        _icon.Stretch(14, 14, 14, 14);

        _description = _button.Add(new Label("", "Description") { FontSize = 42, Weight = FontWeight.Bold, Truncate = true });
        _description.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(188, 18), new Vector2(-124, 78));

        _countriesParent = _button.Add(new HorizontalLayout("Countries") { Spacing = 22, ControlChildHeight = true, CrossAlignment = LayoutAlign.Center });
        _countriesParent.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(188, -134), new Vector2(-30, -86));

        _directionBack = _button.Add(new Panel(PanelStyle.Raised, "DirectionBack") { CornerRadius = 999, BlocksRaycasts = false });
        _directionBack.Place(Anchor.TopRight, new Vector2(76, 76), new Vector2(-28, 22));
        _directionImage = _directionBack.Add(new Image(_upSprite, "Direction") { PreserveAspect = true });
        _directionImage.Stretch(16, 16, 16, 16);

        // Bottom line: days run (clock), expected duration (calendar).
        var stats = _button.Add(new HorizontalLayout("Stats") { Spacing = 10, ControlChildHeight = true, CrossAlignment = LayoutAlign.Center });
        stats.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(188, -74), new Vector2(-30, -24));
        var clock = stats.Add(new Image("ui/clock", "TurnIcon") { PreserveAspect = true, Tint = Theme.Default.TextSecondary });
        clock.Width = 34;
        _turn = stats.Add(new Label("", "Turn") { FontSize = 32, Color = Theme.Default.TextSecondary, Align = TextAlign.Left });
        _turn.Width = 80;
        var calendar = stats.Add(new Image("ui/calendar", "PeriodIcon") { PreserveAspect = true, Tint = Theme.Default.TextSecondary });
        calendar.Width = 34;
        _period = stats.Add(new Label("", "Period") { FontSize = 32, Color = Theme.Default.TextSecondary, Align = TextAlign.Left });
        _period.Width = 140;
        // The strength in words as well as in the title's colour.
        _strength = stats.Add(new Label("", "Strength") { FontSize = 32, Weight = FontWeight.Bold, Align = TextAlign.Left, Truncate = true });
        _strength.Width = 260;

        _language = Ctx.OnLanguageChanged(UpdateLabels);
    }

    /// <summary>The row's button (the tutorial points at it).</summary>
    public Button GetButton() => _button;

    public NewsData? GetData() => _data;

    public string DescriptionText => _description.Text;

    public Color DescriptionColor => _description.Color ?? Theme.Default.TextPrimary;

    public bool ProductBackgroundVisible => _bg.Visible;

    public string? IconSprite => _icon.Sprite;

    public string? DirectionSprite => _directionImage.Sprite;

    public string PeriodText => _period.Text;

    public string TurnText => _turn.Text;

    /// <summary>The country names in the strip, in order.</summary>
    public IEnumerable<string> CountryNames => _countriesParent.Children.Select(c => c.Find<Label>("Name")?.Text ?? "");

    /// <summary>Shows <paramref name="data"/>; <paramref name="expiredAction"/> is called with this row when the news expires.</summary>
    public void SetData(NewsData data, Action<NewsListView>? expiredAction)
    {
        ArgumentNullException.ThrowIfNull(data);
        _data = data;
        _expiredAction = expiredAction;
        Subscribe();

        var sprites = Ctx.Sprites;
        var key = data.ForAllProducts() ? data.GetKey() : data.GetProductKey();
        if (sprites?.HasSprite(key) == true) _icon.Sprite = sprites.GetSprite(key);
        _bg.Visible = !data.ForAllProducts();

        UpdateLabels();
        UpdateData();
        if (!IsDestroyed) PlayAppear();
    }

    /// <summary>Refreshes the row from its news; an expired news removes the row.</summary>
    public void UpdateData()
    {
        if (_data is null || IsDestroyed) return;
        if (_data.IsExpired())
        {
            _expiredAction?.Invoke(this);
            Unsubscribe();
            Destroy();
            return;
        }
        var news = Ctx.Game.newsManager;
        _period.Text = _data.GetNewsDurationShortString(Ctx.Game.newsManager.GetMaxNewsDuration());
        _turn.Text = _data.GetTurn().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var rising = news.GetNewsRaise(_data) > 0;
        _directionImage.Sprite = rising ? _upSprite : _downSprite;
        var gui = Ctx.Gui;
        var theme = Root?.Theme ?? Theme.Default;
        var directionColor = rising ? gui?.UpColor ?? theme.UpColor : gui?.DownColor ?? theme.DownColor;
        _directionImage.Tint = directionColor;
        _directionBack.Color = directionColor.WithAlpha(0.18f);
        _strengthLevel = news.StrengthToPercent(news.GetNewsMaxStrength(_data));
        _description.Color = StrengthColor(_strengthLevel);
        _strength.Color = _description.Color;
        UpdateLabels();
    }

    /// <summary>The title (cut to <see cref="MaxTitleLength"/> characters) and the country strip.</summary>
    public void UpdateLabels()
    {
        if (_data is null || IsDestroyed) return;
        _description.Text = CutTitle(Ctx.Translate(_data.GetKey()));
        _strength.Text = Ctx.Translate(StrengthKey(_strengthLevel));
        _countriesParent.DestroyChildren();
        var countries = _data.GetCountries();
        var width = countries.Count > 1 ? 390f : 600f;
        foreach (var country in countries)
        {
            var entry = _countriesParent.Add(CreateCountryFlag(country));
            entry.Width = width;
        }
    }

    /// <summary>Plays the appear animation again when the news is new (or the row has none yet); the screen calls it when shown.</summary>
    public void Animate()
    {
        if (_data is null || _data.IsLastNews()) PlayAppear();
    }

    public void ShowNewsPopup()
    {
        if (_data is not null) _ = Ctx.Popups.Find<NewsPopup>()?.Update(_data) ?? Ctx.Popups.Open(new NewsPopup(Ctx, _data));
    }

    /// <summary>A title of more than <see cref="MaxTitleLength"/> characters: its first ones and "...".</summary>
    public static string CutTitle(string title) =>
        title.Length > MaxTitleLength ? title[..MaxTitleLength] + "..." : title;

    /// <summary>The strength word's key of a level in [0, 1) (the levels of <see cref="StrengthColor"/>).</summary>
    public static string StrengthKey(float percent) =>
        percent > 0.6f ? "newsStrengthStrong" : percent > 0.3f ? "newsStrengthMedium" : "newsStrengthWeak";

    /// <summary>The strength shown in words.</summary>
    public string StrengthText => _strength.Text;

    /// <summary>The strength colour of a level in [0, 1): above 0.6 strong, above 0.3 medium, else weak.</summary>
    public static Color StrengthColor(float percent)
    {
        var theme = Theme.Default;
        return percent > 0.6f ? theme.DownColor
            : percent > 0.3f ? theme.MiddleColor
            : theme.UpColor;
    }

    private void PlayAppear()
    {
        Ctx.Tweens.KillTweens(this);
        if (Ctx.HostSettings.ReduceMotion)
        {
            Scale = Vector2.One;
            return;
        }
        Ctx.Tweens.ScaleTo(this, Vector2.One, AppearSeconds, Ease.OutBounce).From(Vector2.Zero);
    }

    /// <summary>One entry of the country strip: the flag and the country's name.</summary>
    private Node CreateCountryFlag(string countryKey)
    {
        var entry = new Node("Country_" + countryKey);
        var flag = entry.Add(new Image(Ctx.Sprites?.GetCountrySprite(countryKey), "Flag") { PreserveAspect = true });
        flag.Place(Anchor.CenterLeft, new Vector2(56, 42), Vector2.Zero);
        var name = entry.Add(new Label(Ctx.Translate(countryKey), "Name") { FontSize = 30, Truncate = true, Color = Theme.Default.TextSecondary });
        name.Stretch(68, 0, 0, 0);
        return entry;
    }

    private void Subscribe()
    {
        if (_newsManager is not null) return;
        _newsManager = Ctx.Game.newsManager;
        _newsManager.ChangeNewsEvent += UpdateData;
    }

    private void Unsubscribe()
    {
        if (_newsManager is null) return;
        _newsManager.ChangeNewsEvent -= UpdateData;
        _newsManager = null;
    }

    protected override void OnDestroyed()
    {
        Unsubscribe();
        _language?.Dispose();
        _language = null;
        Ctx.Tweens.KillTweens(this);
        base.OnDestroyed();
    }
}
