using System.Globalization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;
using Vestra.UI.Finance;

namespace Vestra.UI.Upgrades;

/// <summary>
/// The player's level and upgrades: a level card (level, progress bar, "experience / level end"), the trophy
/// wall of every upgrade kind at its level (<see cref="UpgradeImage"/>) and the button that opens the upgrade
/// list. The level card is refreshed when the screen is built and shown, after every day turn and on a
/// language change.
/// </summary>
public class UpgradesScreen : ScreenController
{
    private readonly UiContext Ctx;

    private const float Margin = 24f;
    /// <summary>The level card's top in the scrolled body under the header.</summary>
    private const float CardTop = 8f;
    private const float CardHeight = 196f;

    public readonly UpgradeImage UpgradeImage;
    public readonly Label LevelText;
    public readonly Label ExpText;
    /// <summary>The progress bar through the current level (its fill amount).</summary>
    public readonly Panel ExpFill;
    private readonly Label _expCaption;
    private readonly Label _hint;
    private readonly Button _listButton;
    private IDisposable? _language;
    private TradingGame? _game;
    private IDisposable? _day;

    public UpgradesScreen(UiContext ctx) : base("UpgradesScreen")
    {

        Ctx = ctx;
        Header = Add(new SimpleHeader(Ctx, "tabEvolution", new[] { "infoEvolutionTitle", "infoEvolutionText" }));
        Header.AddAction("ui/trophy", "RichList", () => Ctx.Popups.Open(new RichListPopup(Ctx))).WithTooltip(Ctx, "tooltipRichList");

        // Card, wall and button scroll together where the screen is shorter than they are (a short window).
        var wall = Add(new ScrollView(new Node("Body"), "Wall"));
        wall.Stretch(0, SimpleHeader.HeaderHeight, 0, 0);
        var body = wall.Content;

        var card = body.Add(new Panel(PanelStyle.Panel, "LevelCard") { CornerRadius = 36, BorderColor = Theme.Default.Border });
        card.StretchHorizontally(CardTop, CardHeight, Margin, Margin);
        var levelIcon = card.Add(new Image("ui/level", "LevelIcon") { PreserveAspect = true, Tint = Theme.Default.MiddleColor });
        levelIcon.Place(Anchor.TopLeft, new Vector2(64, 64), new Vector2(32, 26));
        LevelText = card.Add(new Label("", "LevelText") { FontSize = 52, Weight = FontWeight.Bold, Truncate = true });
        LevelText.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(110, 20), new Vector2(-320, 96));
        _expCaption = card.Add(new Label("", "ExpCaption") { FontSize = 26, Align = TextAlign.Right, Color = Theme.Default.TextMuted, Truncate = true });
        _expCaption.SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-320, 18), new Vector2(-32, 52));
        ExpText = card.Add(new Label("", "ExpText") { FontSize = 38, Weight = FontWeight.Bold, Align = TextAlign.Right, Truncate = true });
        ExpText.SetAnchors(new Vector2(1, 0), new Vector2(1, 0), new Vector2(-320, 50), new Vector2(-32, 98));

        var track = card.Add(new Panel(PanelStyle.Transparent, "ExpTrack") { Color = Theme.Default.Track, CornerRadius = 14, BlocksRaycasts = false });
        track.StretchHorizontally(112, 28, 32, 32);
        ExpFill = track.Add(new Panel(PanelStyle.Middle, "ExpFill") { CornerRadius = 14, FillAmount = 0f, BlocksRaycasts = false });
        ExpFill.Stretch();

        _hint = card.Add(new Label("", "Hint") { FontSize = 28, Color = Theme.Default.TextSecondary, Truncate = true });
        _hint.StretchHorizontally(148, 36, 32, 32);

        UpgradeImage = body.Add(new UpgradeImage(Ctx));
        UpgradeImage.StretchHorizontally(CardTop + CardHeight + 20f, UpgradeImage.PreferredHeight, Margin, Margin);
        UpgradeImage.ItemClicked += type => OpenList().ScrollTo(type);

        _listButton = body.Add(new Button("", ButtonStyle.Primary, "EvoListButton") { CornerRadius = 36 });
        _listButton.StretchHorizontally(CardTop + CardHeight + 20f + UpgradeImage.PreferredHeight + 24f, Theme.Default.ButtonHeight, Margin, Margin);
        _listButton.Clicked += ListClick;
        _end = body.Add(new Node("End"));
        var upgradeIcon = _listButton.Add(new Image("ui/upgrade", "Icon") { PreserveAspect = true });
        upgradeIcon.Place(Anchor.CenterLeft, new Vector2(56, 56), new Vector2(40, 0));
    }

    public SimpleHeader Header { get; }

    private readonly Node _end;

    /// <summary>
    /// The wall keeps its drawing and shrinks as a whole where the screen is narrower than it needs (a large
    /// interface size in a narrow window), so that all of it stays in view; the list button follows it.
    /// </summary>
    protected internal override void PerformLayout(Vector2 size)
    {
        const float top = CardTop + CardHeight + 20f;
        var width = MathF.Max(1f, size.X - 2 * Margin);
        var scale = Math.Clamp(width / UpgradeImage.PreferredWidth, 0.5f, 1f);
        UpgradeImage.Pivot = new Vector2(0.5f, 0f);
        UpgradeImage.Scale = new Vector2(scale);
        var half = width / scale / 2f;
        UpgradeImage.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-half, top), new Vector2(half, top + UpgradeImage.PreferredHeight));
        _listButton.StretchHorizontally(top + UpgradeImage.PreferredHeight * scale + 24f, Theme.Default.ButtonHeight, Margin, Margin);
        // A margin under the button ends the body.
        _end.StretchHorizontally(top + UpgradeImage.PreferredHeight * scale + 24f + Theme.Default.ButtonHeight + 24f, 0);
    }

    /// <summary>Builds the picture, follows the day turn and the language, and refreshes when shown.</summary>
    public override void Initialize()
    {
        _game = Ctx.Game;
        UpgradeImage.Initialize();
        _day?.Dispose();
        _day = _game.Day.Watch(_ => UpdateValues());
        OnShowEvent = UpdateValues;
        _language?.Dispose();
        _language = Ctx.OnLanguageChanged(UpdateLabels);
        UpdateLabels();
    }

    /// <summary>Level text, progress bar and "experience/level end" from the experience manager.</summary>
    public void UpdateValues()
    {
        var evolution = (_game ?? Ctx.Game).upgradeManager;
        var level = evolution.GetPlayerLevel();
        LevelText.Text = Ctx.Translate("evoLevel", level);
        ExpFill.FillAmount = evolution.GetExpPercent();
        ExpText.Text = evolution.GetExp().ToString(CultureInfo.InvariantCulture) + "/" + evolution.GetExpByLevel(level).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Opens the upgrade list.</summary>
    public void ListClick() => OpenList();

    /// <summary>Opens the upgrade list, or refreshes the open one.</summary>
    private UpgradeListPopup OpenList() => Ctx.Popups.Find<UpgradeListPopup>()?.Update() ?? Ctx.Popups.Open(new UpgradeListPopup(Ctx));

    public void UpdateLabels()
    {
        _expCaption.Text = Ctx.Translate("evoExpCaption");
        _hint.Text = Ctx.Translate("evoHint");
        _listButton.Text = Ctx.Translate("evoListButton");
        if (_game is not null) UpdateValues();
    }

    protected override void OnDestroyed()
    {
        _day?.Dispose();
        _language?.Dispose();
        base.OnDestroyed();
    }
}
