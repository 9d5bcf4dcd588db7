/*
 * Shows and sells production boosts for one product, keeping its nodes in step with the game's
 * boosts manager and wallet. The popup builds its nodes once in the constructor and fills them in
 * SetData, which runs from both OnShown and Update. A purchase starts in a CountryBoostView, goes
 * to BuyBoost and, on success, comes back through the row's callback so that the popup rebuilds
 * its list of BoostItemView nodes. The popup holds its ingots subscription from OnShown until it
 * is hidden or destroyed, while rows and items keep theirs until they are destroyed.
 */
using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Trade;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Adverts;

namespace Vestra.UI.Market;

/// <summary>
/// Production boosts for one product: its first five producing countries, each with its share of the
/// production as a bar, the boost bought there and a button that buys one more for 5, 4, 3, 2 or 1 ingots;
/// the running boosts of the product with their days left; and a button that grants 10 ingots after a
/// rewarded advert.
/// </summary>
public class BoostsPopup : PopupController
{
    public const int ROWS = BoostsManager.BOOSTABLE_COUNTRIES;
    /// <summary>
    /// Limits the items listed, not the boosts examined: boosts of other products are skipped
    /// without using up a place.
    /// </summary>
    public const int MAX_LISTED_BOOSTS = 16;

    private readonly Image _icon;
    private readonly Label _productName;
    private readonly TextMoney _totalIngots;
    private readonly Label _hint;
    private readonly Label _producersHeader;
    private readonly Label _runningHeader;
    private readonly Label _noBoosts;
    /// <summary>Container of the running-boost list.</summary>
    public readonly GridLayout BoostsParent;
    private readonly ScrollView _boostsScroll;
    /// <summary>The country rows, five.</summary>
    public readonly CountryBoostView[] countries = new CountryBoostView[ROWS];
    public readonly AddIngotsAdsButton adsIngotsButton;

    /// <summary>
    /// Null only until the constructor body assigns it: the constructor and SetData both reject
    /// null, and nothing clears the field later.
    /// </summary>
    private string? _productKey;
    /// <summary>
    /// The running watch on the wallet's ingots; null means that none is held, which OnShown relies
    /// on to avoid a second one.
    /// </summary>
    private IDisposable? _ingots;

    /// <summary>
    /// Must stay below the producers' header, which starts at 238 and is 50 high, so ends at 288.
    /// </summary>
    private const float ProducersTop = 300f;
    private const float RowHeight = 134f;
    /// <summary>
    /// Distance from the top of one row to the top of the next, so the gap is 148 - 134 = 14. Five
    /// rows need 4 * 148 + 134 = 726 units.
    /// </summary>
    private const float RowPitch = 148f;
    /// <summary>From the producers' list to the content's foot: the running boosts and the advert button.</summary>
    private const float BelowProducers = 370f;

    /// <summary>The producers' list scrolls by itself: a short window keeps about two rows of it, the rest of the popup in view.</summary>
    protected override float MinWindowHeight => 184 + 56 + ProducersTop + 2 * RowPitch + BelowProducers;

    /// <summary>
    /// Stores the key and builds the nodes only; product name, flags, shares and prices arrive with
    /// the first SetData, so until then the rows have no country.
    /// </summary>
    public BoostsPopup(UiContext ctx, string productKey) : base(ctx, "BoostsPopup", new Vector2(960, 1660))
    {
        _productKey = productKey ?? throw new ArgumentNullException(nameof(productKey));
        var top = Content.Add(new Node("Top"));
        top.StretchHorizontally(0, 120);
        var iconBack = top.Add(new Panel(PanelStyle.Raised, "IconBack") { CornerRadius = 30, BlocksRaycasts = false });
        iconBack.Place(Anchor.CenterLeft, new Vector2(116, 116), Vector2.Zero);
        _icon = iconBack.Add(new Image(null, "Icon") { PreserveAspect = true });
        _icon.Stretch(14, 14, 14, 14);
        _productName = top.Add(new Label("", "ProductName") { FontSize = 48, Weight = FontWeight.Bold, Truncate = true });
        _productName.Stretch(144, 0, 252, 0);
        var ingots = top.Add(new Panel(PanelStyle.Raised, "Ingots") { CornerRadius = 999, BlocksRaycasts = false });
        ingots.Place(Anchor.CenterRight, new Vector2(236, 88), Vector2.Zero);
        var ingotIcon = ingots.Add(new Image("ui/ingot", "IngotIcon") { PreserveAspect = true });
        ingotIcon.Place(Anchor.CenterLeft, new Vector2(56, 56), new Vector2(20, 0));
        _totalIngots = ingots.Add(new TextMoney(Ctx, "", "TotalIngots") { FontSize = 40, Weight = FontWeight.Bold, Align = TextAlign.Right });
        _totalIngots.Stretch(84, 0, 28, 0);

        _hint = Content.Add(new Label("", "Hint") { FontSize = 30, Color = Theme.Default.TextSecondary, Wrap = true, Truncate = true, VerticalAlign = VerticalAlign.Top });
        _hint.StretchHorizontally(140, 84);

        _producersHeader = Content.Add(SectionHeader("ProducersHeader"));
        _producersHeader.StretchHorizontally(238, 50);
        // The producers' rows: all five at the window's full height; a short window scrolls them.
        var producers = Content.Add(new ScrollView(name: "Producers"));
        producers.Stretch(0, ProducersTop, 0, BelowProducers);
        if (producers.Content is VerticalLayout list) list.Spacing = RowPitch - RowHeight;
        for (int i = 0; i < ROWS; i++)
        {
            var row = producers.Content.Add(new CountryBoostView(Ctx, "Country" + i));
            row.Height = RowHeight;
            // A purchase in a row adds a running boost, so the list below must be rebuilt;
            // OnDestroyed removes this handler again.
            row.callback += UpdateBoostsList;
            countries[i] = row;
        }

        // The running boosts and the advert button keep their places at the foot.
        _runningHeader = Content.Add(SectionHeader("RunningHeader"));
        // The foot is measured upwards from the content's bottom edge: this header spans 348 to
        // 298, the list 288 to 140 and the advert button 120 to 0. All of it must fit in
        // BelowProducers, or it would run into the producers' list.
        _runningHeader.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -BelowProducers + 22), new Vector2(0, -BelowProducers + 72));
        // Two cells and their gap make 414 + 20 + 414 = 848 across. The scroll view is 148 high,
        // which shows exactly two lines of 68 with the 12 between them; further boosts are reached
        // by scrolling.
        BoostsParent = new GridLayout("Boosts") { CellSize = new Vector2(414, 68), Spacing = 20, RowSpacing = 12, Columns = 2, FitHeight = true };
        _boostsScroll = Content.Add(new ScrollView(BoostsParent, "BoostsList"));
        _boostsScroll.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -BelowProducers + 82), new Vector2(0, -BelowProducers + 230));
        // Takes the same rectangle as the list, so it may be visible only while the list is empty;
        // UpdateBoostsList sees to that.
        _noBoosts = Content.Add(new Label("", "NoBoosts") { FontSize = 30, Color = Theme.Default.TextMuted, Align = TextAlign.Center, Wrap = true, Truncate = true });
        _noBoosts.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -BelowProducers + 82), new Vector2(0, -BelowProducers + 230));

        adsIngotsButton = Content.Add(new AddIngotsAdsButton(Ctx, "AdsIngots"));
        adsIngotsButton.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -120), Vector2.Zero);
    }

    public string? ProductKey => _productKey;

    public string TotalIngotsText => _totalIngots.TargetText;

    /// <summary>The running-boost items now listed.</summary>
    public IEnumerable<BoostItemView> Items => BoostsParent.Children.OfType<BoostItemView>();

    /// <summary>The open copy shows another product's boosts and stays open.</summary>
    public BoostsPopup Update(string productKey)
    {
        // Runs before Show, so that _productKey already holds the new product if OnShown reads it.
        SetData(productKey);
        Show();
        return this;
    }

    /// <summary>
    /// Refills everything that depends on the product. It can be repeated on the same popup,
    /// because rows are reused and the boost list is rebuilt from nothing.
    /// </summary>
    private void SetData(string productKey)
    {
        ArgumentNullException.ThrowIfNull(productKey);
        _productKey = productKey;
        _icon.Sprite = Ctx.Sprites?.GetSprite(productKey);
        var production = Ctx.Game.GetBalance().GetProduction(productKey);
        int filled = 0;
        foreach (var countryKey in production.Keys)
        {
            // Producers are taken in the order in which Keys yields them, and those after the
            // fifth are left out: with seven producers, the last two get no row.
            if (filled >= ROWS) break;
            // An earlier product with fewer producers may have hidden this row, so it has to be
            // shown again.
            countries[filled].Visible = true;
            countries[filled].SetData(countryKey, productKey, Ctx.Game.boostsManager.GetBoostCost(countryKey, productKey));
            filled++;
        }
        // A product with fewer producers leaves the remaining rows hidden.
        for (int i = filled; i < ROWS; i++) countries[i].Visible = false;
        _totalIngots.Text = Formats.FormatLongInt(Ctx.Game.walletManager.GetIngots());
        UpdateLabels();
        UpdateBoostsList();
    }

    /// <summary>Rebuilds the list of the product's running boosts (at most <see cref="MAX_LISTED_BOOSTS"/>).</summary>
    public void UpdateBoostsList()
    {
        // The old items must go first: the limit and the empty-list check below both count the
        // grid's children.
        BoostsParent.DestroyChildren();
        if (_productKey is null) return;
        foreach (var boost in Ctx.Game.boostsManager.GetBoosts())
        {
            if (BoostsParent.Children.Count >= MAX_LISTED_BOOSTS) break;
            if (boost.GetProductKey() != _productKey) continue;
            BoostsParent.Add(new BoostItemView(Ctx)).SetData(boost);
        }
        // Reached with no children both when nothing is running and when the running boosts all
        // belong to other products.
        _noBoosts.Visible = BoostsParent.Children.Count == 0;
        _boostsScroll.ScrollToTop();
    }

    public override void UpdateLabels()
    {
        Title.Text = Ctx.Translate("boostsTitle");
        _hint.Text = Ctx.Translate("boostsHint");
        _producersHeader.Text = Ctx.Translate("boostsProducers").ToUpperInvariant();
        _runningHeader.Text = Ctx.Translate("boostsRunning").ToUpperInvariant();
        _noBoosts.Text = Ctx.Translate("boostsNone");
        // The product key doubles as the translation key of its name.
        if (_productKey is not null) _productName.Text = Ctx.Translate(_productKey);
    }

    public void UpdateIngots(int value) => _totalIngots.UpdateMoney(Formats.FormatLongInt(value));

    /// <summary>The advert button: 10 ingots after a rewarded advert.</summary>
    public void AdsClick() => adsIngotsButton.AddIngotsClick();

    protected override void OnShown()
    {
        // Refilled on each showing, since boosts, shares and ingots may have changed while the
        // popup was hidden and not watching.
        if (_productKey is not null) SetData(_productKey);
        // The ??= keeps a single watch if OnShown runs again without OnHidden in between.
        _ingots ??= Ctx.Game.walletManager.Ingots.Watch(UpdateIngots);
    }

    protected override void OnHidden() => ReleaseWallet();

    protected override void OnDestroyed()
    {
        // Covers a popup destroyed while still shown; after OnHidden it finds null and does
        // nothing.
        ReleaseWallet();
        foreach (var row in countries) row.callback -= UpdateBoostsList;
        base.OnDestroyed();
    }

    private void ReleaseWallet()
    {
        _ingots?.Dispose();
        // Cleared so that the next OnShown subscribes anew instead of keeping a disposed watch.
        _ingots = null;
    }

    private static Label SectionHeader(string name) =>
        new("", name) { FontSize = 30, Weight = FontWeight.Bold, Color = Theme.Default.TextSecondary, Truncate = true, VerticalAlign = VerticalAlign.Bottom };
}

/// <summary>
/// A country row of the boosts popup: flag, name, the country's share of the product (with the boosted
/// share behind it), the running boost in percent and the button that buys one more boost.
/// </summary>
public class CountryBoostView : Node
{
    private readonly UiContext Ctx;

    /// <summary>
    /// Smallest part of the track that the share bar fills, so that a tiny producer still shows a
    /// visible sliver.
    /// </summary>
    public const float MIN_FILL = 0.02f;

    private readonly Image _flag;
    private readonly Label _countryName;
    private readonly Label _boostPercent;
    private readonly Label _boostButtonLabel;
    public readonly Button BoostButton;
    /// <summary>The share of production.</summary>
    public readonly Panel Fill;
    /// <summary>The share with the boost, drawn behind <see cref="_fill"/>.</summary>
    public readonly Panel BoostFill;

    private string? _countryKey;
    private string? _productKey;
    /// <summary>
    /// For display and the BoostCost property only; BuyBoost is given the two keys and not this
    /// price.
    /// </summary>
    private int _boostCost;
    /// <summary>
    /// The country's share as read in SetData; UpdateLabels reuses it, so a changed share appears
    /// only after the next SetData.
    /// </summary>
    private float _baseCountryForce;
    /// <summary>
    /// Set on the first SetData and kept, so that OnDestroyed unsubscribes from the same manager
    /// that was subscribed to.
    /// </summary>
    private BoostsManager? _boosts;
    private readonly IDisposable _language;

    /// <summary>Raised after a boost is bought.</summary>
    public event Action? callback;

    public CountryBoostView(UiContext ctx, string name) : base(name)
    {

        Ctx = ctx;
        var card = Add(new Panel(PanelStyle.Raised, "Card") { CornerRadius = 30 });
        card.Stretch();
        _flag = Add(new Image(null, "Flag") { PreserveAspect = true });
        _flag.Place(Anchor.CenterLeft, new Vector2(80, 60), new Vector2(24, 0));
        // Name, share and bar are placed by PerformLayout (by the row's width).
        _countryName = Add(new Label("", "CountryName") { FontSize = 36, Weight = FontWeight.Bold, Truncate = true });
        _boostPercent = Add(new Label("", "BoostPercent") { FontSize = 34, Weight = FontWeight.Bold, Align = TextAlign.Right });

        var track = _track = Add(new Panel(PanelStyle.Transparent, "Track") { CornerRadius = 9, Color = Theme.Default.Track, BlocksRaycasts = false });
        // Must be added before Fill: the plain share is drawn over it, and only the boosted part
        // beyond that share stays visible.
        BoostFill = track.Add(new Panel(PanelStyle.Up, "BoostFill") { CornerRadius = 9, FillAmount = 0f, BlocksRaycasts = false });
        BoostFill.Stretch();
        Fill = track.Add(new Panel(PanelStyle.Accent, "Fill") { CornerRadius = 9, FillAmount = 0f, BlocksRaycasts = false });
        Fill.Stretch();

        BoostButton = Add(new Button(null, ButtonStyle.Up, "Buy") { CornerRadius = 26 });
        BoostButton.Place(Anchor.CenterRight, new Vector2(192, 96), new Vector2(-20, 0));
        BoostButton.Clicked += BuyBoostClick;
        var plus = BoostButton.Add(new Image("ui/boost", "BoostIcon") { PreserveAspect = true, Tint = Theme.Default.TextOnAccent });
        plus.Place(Anchor.CenterLeft, new Vector2(40, 40), new Vector2(18, 0));
        _boostButtonLabel = BoostButton.Add(new Label("", "Price") { FontSize = 40, Weight = FontWeight.Bold, Align = TextAlign.Right, Color = Theme.Default.TextOnAccent });
        _boostButtonLabel.Stretch(60, 0, 78, 0);
        var ingot = BoostButton.Add(new Image("ui/ingot", "Ingot") { PreserveAspect = true });
        ingot.Place(Anchor.CenterRight, new Vector2(50, 50), new Vector2(-18, 0));

        // A language change may come before the row has a country; UpdateLabels then returns at
        // its null check.
        _language = Ctx.OnLanguageChanged(UpdateLabels);
    }

    private readonly Panel _track;

    /// <summary>The row's width in a full-width window.</summary>
    private const float DesignWidth = 848f;

    /// <summary>
    /// A narrower row (a large interface size in a narrow window) gives the name the whole top line and
    /// puts the share beside the bar under it; the full-width row has the share at the name's end.
    /// </summary>
    protected internal override void PerformLayout(Vector2 size)
    {
        // The one unit of slack lets a width just under 848, such as 847.5, still count as full
        // width.
        if (size.X >= DesignWidth - 1f)
        {
            // The button covers the last 212 units of the row, so share and track stop 236 from
            // the right edge, leaving 24 free. At 848 wide the name runs from 128 to 488 and the
            // share from 494 to 612.
            _countryName.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(128, 14), new Vector2(-360, 70));
            _boostPercent.SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-354, 14), new Vector2(-236, 70));
            _track.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(128, -48), new Vector2(-236, -30));
            return;
        }
        _countryName.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(128, 10), new Vector2(-232, 66));
        // In a row 134 high the share spans 70 to 120 and the track 86 to 104, so both are centred
        // on 95. The track ends 352 from the right, 12 before the share begins.
        _boostPercent.SetAnchors(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-340, -64), new Vector2(-236, -14));
        _track.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(128, -48), new Vector2(-352, -30));
    }

    public string? CountryKey => _countryKey;
    public int BoostCost => _boostCost;
    public string CountryNameText => _countryName.Text;
    public string BoostPercentText => _boostPercent.Text;
    public string PriceText => _boostButtonLabel.Text;

    public void SetData(string countryKey, string productKey, int boostCost)
    {
        // SetData runs many times on one row; without this check each run would add another
        // handler to the manager's event.
        if (_boosts is null)
        {
            _boosts = Ctx.Game.boostsManager;
            _boosts.UpdateBoostEvent += UpdateBoostEvent;
        }
        // Tries the country sprite first and falls back to the general sprite under "flags/" when
        // that gives null.
        _flag.Sprite = Ctx.Sprites?.GetCountrySprite(countryKey) ?? Ctx.Sprites?.GetSprite("flags/" + countryKey);
        _countryKey = countryKey;
        _productKey = productKey;
        _boostCost = boostCost;
        _boostButtonLabel.Text = boostCost.ToString(CultureInfo.InvariantCulture);
        // Must be read before UpdateLabels, which draws both bars from it.
        _baseCountryForce = Ctx.Game.productsManager.GetProductController(productKey).GetCountryForce(countryKey);
        UpdateLabels();
    }

    public void UpdateLabels()
    {
        if (_countryKey is null || _productKey is null) return;
        var boosts = Ctx.Game.boostsManager;
        _countryName.Text = Ctx.Translate(_countryKey);
        var boost = boosts.GetCountryBoost(_countryKey, _productKey);
        // The boost is a fraction: 0.15 is passed on as 15.
        _boostPercent.Text = Formats.ToBigPercentString(boost * 100);
        var gui = Ctx.Gui;
        var theme = Root?.Theme ?? Theme.Default;
        _boostPercent.Color = boost > 0 ? gui?.UpColor ?? theme.UpColor : theme.TextMuted;
        // A share of 0.005 is drawn as 0.02, while 0.3 stays 0.3.
        Fill.FillAmount = MathF.Max(_baseCountryForce, MIN_FILL);
        BoostFill.FillAmount = boosts.GetBarBoostPercent(boost, _baseCountryForce);
    }

    public void UpdateBoostEvent(string countryKey, string productKey)
    {
        // The event reaches every subscribed row, so each picks out its own country and product.
        // Hidden rows skip the work, as SetData refreshes them when the popup is shown again.
        if (IsVisibleInHierarchy && countryKey == _countryKey && productKey == _productKey) UpdateLabels();
    }

    public void BuyBoostClick()
    {
        if (_countryKey is null || _productKey is null) return;
        // On refusal the player gets the message and nothing is redrawn; the callback is raised
        // only after a successful purchase.
        if (!Ctx.Game.boostsManager.BuyBoost(_countryKey, _productKey))
        {
            Ctx.Gui?.AddMessage(Ctx.Translate("noIngots"));
            return;
        }
        UpdateLabels();
        callback?.Invoke();
    }

    protected override void OnDestroyed()
    {
        // The manager's event would otherwise keep the destroyed row referenced and go on calling
        // it.
        if (_boosts is not null) _boosts.UpdateBoostEvent -= UpdateBoostEvent;
        _boosts = null;
        _language.Dispose();
        base.OnDestroyed();
    }
}

/// <summary>A running boost: the country's flag and name and the days it has left.</summary>
public class BoostItemView : Node
{
    private readonly UiContext Ctx;

    private readonly Image _flag;
    private readonly Label _country;
    private readonly Label _daysLeft;
    private readonly IDisposable _language;
    private BoostProductionData? _boost;

    public BoostItemView(UiContext ctx) : base("BoostItem")
    {

        Ctx = ctx;
        var card = Add(new Panel(PanelStyle.Raised, "Card") { CornerRadius = 20, BlocksRaycasts = false });
        card.Stretch();
        _flag = Add(new Image(null, "Flag") { PreserveAspect = true });
        _flag.Place(Anchor.CenterLeft, new Vector2(56, 42), new Vector2(16, 0));
        _country = Add(new Label("", "Country") { FontSize = 30, Truncate = true });
        _country.Stretch(84, 0, 120, 0);
        var clock = Add(new Image("ui/clock", "Clock") { PreserveAspect = true, Tint = Theme.Default.TextSecondary });
        clock.Place(Anchor.CenterRight, new Vector2(32, 32), new Vector2(-76, 0));
        _daysLeft = Add(new Label("", "DaysLeft") { FontSize = 30, Weight = FontWeight.Bold, Align = TextAlign.Right });
        _daysLeft.SetAnchors(new Vector2(1, 0), new Vector2(1, 1), new Vector2(-70, 0), new Vector2(-16, 0));
        _language = Ctx.OnLanguageChanged(SetLabels);
        // No boost is set yet, so this returns at the null check and the texts stay empty until
        // SetData.
        SetLabels();
    }

    public BoostProductionData? Boost => _boost;
    public string CountryText => _country.Text;
    public string DaysLeftText => _daysLeft.Text;

    public void SetData(BoostProductionData boost)
    {
        _boost = boost ?? throw new ArgumentNullException(nameof(boost));
        _flag.Sprite = Ctx.Sprites?.GetCountrySprite(boost.GetCountryKey()) ?? Ctx.Sprites?.GetSprite("flags/" + boost.GetCountryKey());
        SetLabels();
    }

    public void SetLabels()
    {
        if (_boost is null) return;
        _country.Text = Ctx.Translate(_boost.GetCountryKey());
        // A boost with period 10 and turn 3 shows 7.
        _daysLeft.Text = (_boost.period - _boost.turn).ToString(CultureInfo.InvariantCulture);
    }

    protected override void OnDestroyed()
    {
        // Items are destroyed at every rebuild of the list, so handlers left behind would pile up
        // with each purchase.
        _language.Dispose();
        base.OnDestroyed();
    }
}
