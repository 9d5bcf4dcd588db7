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

    public readonly TurnButton TurnButton;
    public readonly StatusBar StatisticsButton;
    public readonly ToggleMenuButton News;
    public readonly ToggleMenuButton Products;
    public readonly ToggleMenuButton Missions;
    public readonly ToggleMenuButton Evolution;

    private IDisposable? _language;

    public MenuButtonsGroup(UiContext ctx) : base(PanelStyle.Panel, "MenuBar")
    {

        Ctx = ctx;
        CornerRadius = 0;
        SetAnchors(Anchor.BottomLeft, Anchor.BottomRight, new Vector2(0, -BarHeight), Vector2.Zero);

        var topLine = Add(new Panel(PanelStyle.Transparent, "TopLine") { Color = Theme.Default.Border, CornerRadius = 0 });
        topLine.StretchHorizontally(0, 2);

        StatisticsButton = Add(new StatusBar(Ctx));
        StatisticsButton.StretchHorizontally(12, StatusHeight - 12, 24, 24);

        var tabs = Add(new HorizontalLayout("Tabs") { ControlChildHeight = true, Padding = new Insets(12, 0, 12, 16) });
        tabs.SetAnchors(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0, StatusHeight), Vector2.Zero);

        Products = tabs.Add(new ToggleMenuButton(Ctx, "ProductsTab", "ui/tab_products", "tabProducts"));
        News = tabs.Add(new ToggleMenuButton(Ctx, "NewsTab", "ui/tab_news", "tabNews"));
        TurnButton = tabs.Add(new TurnButton(Ctx));
        Missions = tabs.Add(new ToggleMenuButton(Ctx, "MissionsTab", "ui/tab_missions", "tabMissions"));
        Evolution = tabs.Add(new ToggleMenuButton(Ctx, "EvolutionTab", "ui/tab_evolution", "tabEvolution"));
    }

    /// <summary>In a column narrower than the design's, the tabs and the turn button narrow in proportion.</summary>
    protected internal override void PerformLayout(Vector2 size)
    {
        var share = Math.Clamp(size.X / UiRoot.DefaultCanvasWidth, 0f, 1f);
        var turn = TurnSlotWidth * share;
        var tab = (MathF.Min(size.X, UiRoot.DefaultCanvasWidth) - 24 - turn) / 4f;
        foreach (var t in Tabs) t.Width = tab;
        TurnButton.Width = turn;
    }

    /// <summary>The four tabs, in bar order.</summary>
    public IEnumerable<ToggleMenuButton> Tabs => new[] { Products, News, Missions, Evolution };

    /// <summary>Turn button first, then the status bar; the tabs follow language changes.</summary>
    public void Initialize()
    {
        TurnButton.Initialize();
        StatisticsButton.Initialize();
        _language?.Dispose();
        _language = Ctx.OnLanguageChanged(UpdateLabels);
    }

    public void UpdateLabels()
    {
        foreach (var tab in Tabs) tab.UpdateLabels();
        TurnButton.UpdateLabels();
    }

    protected override void OnDestroyed()
    {
        _language?.Dispose();
        base.OnDestroyed();
    }
}
