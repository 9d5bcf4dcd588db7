using System.Numerics;
using Vestra.UI.Toolkit;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.MenuBar;

/// <summary>
/// The menu bar at the bottom of the screen: the status bar (money, day costs, coins, ingots) on top,
/// and under it the four screen tabs with the turn button in the middle.
/// </summary>
public class MenuButtonsGroup : Panel
{
    private readonly UiContext Ctx;

    public const float BarHeight = 330f;
    public const float StatusHeight = 104f;
    public const float TurnSlotWidth = 232f;

    public readonly TurnButton _turnButton;
    public readonly StatusBar _statisticsButton;
    public readonly ToggleMenuButton _news;
    public readonly ToggleMenuButton _products;
    public readonly ToggleMenuButton _missions;
    public readonly ToggleMenuButton _evolution;

    private IDisposable? _language;

    public MenuButtonsGroup(UiContext ctx) : base(PanelStyle.Panel, "MenuBar")
    {

        Ctx = ctx;
        CornerRadius = 0;
        SetAnchors(Anchor.BottomLeft, Anchor.BottomRight, new Vector2(0, -BarHeight), Vector2.Zero);

        var topLine = Add(new Panel(PanelStyle.Transparent, "TopLine") { Color = Theme.Default.Border, CornerRadius = 0 });
        topLine.StretchHorizontally(0, 2);

        _statisticsButton = Add(new StatusBar(Ctx));
        _statisticsButton.StretchHorizontally(12, StatusHeight - 12, 24, 24);

        var tabs = Add(new HorizontalLayout("Tabs") { ControlChildHeight = true, Padding = new Insets(12, 0, 12, 16) });
        tabs.SetAnchors(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, StatusHeight), Vector2.Zero);

        _products = tabs.Add(new ToggleMenuButton(Ctx, "ProductsTab", "ui/tab_products", "tabProducts"));
        _news = tabs.Add(new ToggleMenuButton(Ctx, "NewsTab", "ui/tab_news", "tabNews"));
        _turnButton = tabs.Add(new TurnButton(Ctx));
        _missions = tabs.Add(new ToggleMenuButton(Ctx, "MissionsTab", "ui/tab_missions", "tabMissions"));
        _evolution = tabs.Add(new ToggleMenuButton(Ctx, "EvolutionTab", "ui/tab_evolution", "tabEvolution"));
    }

    /// <summary>In a column narrower than the design's, the tabs and the turn button narrow in proportion.</summary>
    protected internal override void PerformLayout(Vector2 size)
    {
        var share = Math.Clamp(size.X / UiRoot.DefaultCanvasWidth, 0f, 1f);
        var turn = TurnSlotWidth * share;
        var tab = (MathF.Min(size.X, UiRoot.DefaultCanvasWidth) - 24 - turn) / 4f;
        foreach (var t in Tabs) t.Width = tab;
        _turnButton.Width = turn;
    }

    /// <summary>The four tabs, in bar order.</summary>
    public IEnumerable<ToggleMenuButton> Tabs => new[] { _products, _news, _missions, _evolution };

    /// <summary>Turn button first, then the status bar; the tabs follow language changes.</summary>
    public void Initialize()
    {
        _turnButton.Initialize();
        _statisticsButton.Initialize();
        _language?.Dispose();
        _language = Ctx.OnLanguageChanged(UpdateLabels);
    }

    public void UpdateLabels()
    {
        foreach (var tab in Tabs) tab.UpdateLabels();
        _turnButton.UpdateLabels();
    }

    protected override void OnDestroyed()
    {
        _language?.Dispose();
        base.OnDestroyed();
    }
}
