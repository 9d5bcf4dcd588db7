using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Trade;
using Vestra.UI.Common;
using Vestra.UI.Toolkit.Layout;
using Vestra.UI.Toolkit.Rendering;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Toolkit;

namespace Vestra.UI.News;

/// <summary>
/// The running news in two groups: those that appeared in the last day turn ("new") and the older ones.
/// On every news change the running list is sorted by age (oldest first), new news get a row in the new
/// group, rows whose news aged move to the top of the older group, and the news tab's alert mark takes
/// the colour of the strongest new news. Each empty group shows a placeholder.
/// </summary>
public class NewsScreen : ScreenController
{
    private readonly UiContext Ctx;

    private readonly ScrollView _list;
    /// <summary>Rows of the news of the last day turn.</summary>
    public readonly VerticalLayout NewNewsParent;
    /// <summary>Rows of the older news, the most recently aged on top.</summary>
    public readonly VerticalLayout OldNewsParent;
    public readonly Label NewHeader;
    public readonly Label OldHeader;
    public readonly Node NewNoNews;
    public readonly Node OldNoNews;
    private readonly Label _newNoNewsText;
    private readonly Label _oldNoNewsText;
    /// <summary>The news that have a row.</summary>
    public readonly List<NewsData> ShownNews = new();

    private NewsManager? _newsManager;
    private IDisposable? _language;

    public NewsScreen(UiContext ctx) : base("NewsScreen")
    {

        Ctx = ctx;
        Header = Add(new SimpleHeader(Ctx, "tabNews", new[] { "infoNewsTitle", "infoNewsText" }));
        _list = Add(new ScrollView(name: "NewsList"));
        _list.Stretch(0, SimpleHeader.HeaderHeight, 0, 0);
        var content = (VerticalLayout)_list.Content;
        content.Spacing = 20;
        content.Padding = new Insets(28, 0, 28, 48);

        NewHeader = content.Add(GroupHeader("NewHeader"));
        NewNoNews = content.Add(Placeholder("NewNoNews", out _newNoNewsText));
        NewNewsParent = content.Add(new VerticalLayout("NewNews") { FitHeight = true, Spacing = 20 });
        OldHeader = content.Add(GroupHeader("OldHeader"));
        OldNoNews = content.Add(Placeholder("OldNoNews", out _oldNoNewsText));
        OldNewsParent = content.Add(new VerticalLayout("OldNews") { FitHeight = true, Spacing = 20 });
        _list.Add(new ScrollAutoScroller());
        OnShowEvent += AnimateItems;
    }

    public SimpleHeader Header { get; }

    public ScrollView List => _list;

    /// <summary>The rows of the new group, top first.</summary>
    public IEnumerable<NewsListView> NewItems => NewNewsParent.Children.OfType<NewsListView>();

    /// <summary>The rows of the older group, top first.</summary>
    public IEnumerable<NewsListView> OldItems => OldNewsParent.Children.OfType<NewsListView>();

    public override void Initialize()
    {
        NewNewsParent.DestroyChildren();
        OldNewsParent.DestroyChildren();
        ShownNews.Clear();
        if (_newsManager is null)
        {
            _newsManager = Ctx.Game.newsManager;
            _newsManager.ChangeNewsEvent += UpdateData;
        }
        UpdateLabels();
        _language ??= Ctx.OnLanguageChanged(UpdateLabels);
        UpdatePlaceholders();
    }

    /// <summary>Sorts the running news by age, adds rows for new ones, moves aged rows to the older group and sets the tab's mark.</summary>
    public void UpdateData()
    {
        var news = Ctx.Game.newsManager;
        var all = news.GetAll();
        // Highest turn first; List.Sort is unstable, which is fine: equal ages have no defined order.
        all.Sort((a, b) => b.turn.CompareTo(a.turn));

        var strongest = 0f;
        foreach (var data in all)
        {
            if (!ShownNews.Contains(data))
            {
                var item = NewNewsParent.Add(new NewsListView(Ctx));
                ShownNews.Add(data);
                item.SetData(data, RemoveOldNews);
            }
            if (data.turn == 0) strongest = MathF.Max(strongest, news.StrengthToPercent(news.GetNewsMaxStrength(data)));
        }

        var aged = NewNewsParent.Children.OfType<NewsListView>().Where(i => i.GetData() is { turn: not 0 }).ToList();
        foreach (var item in aged) OldNewsParent.Insert(0, item);

        ToggleButton?.SetState(strongest > 0.6f ? AlertMarkState.Red
            : strongest > 0.3f ? AlertMarkState.Yellow
            : strongest > 0f ? AlertMarkState.Green
            : AlertMarkState.None);
        UpdatePlaceholders();
    }

    /// <summary>A row whose news expired: the news no longer has a row.</summary>
    public void RemoveOldNews(NewsListView item)
    {
        if (item.GetData() is { } data) ShownNews.Remove(data);
        UpdatePlaceholders(item);
    }

    /// <summary>The first row of the new group, or null (the tutorial points at it).</summary>
    public NewsListView? GetFirst() => NewItems.FirstOrDefault();

    public void UpdateLabels()
    {
        NewHeader.Text = Ctx.Translate("newsNewHeader").ToUpperInvariant();
        OldHeader.Text = Ctx.Translate("newsOldHeader").ToUpperInvariant();
        _newNoNewsText.Text = Ctx.Translate("newsNoNew");
        _oldNoNewsText.Text = Ctx.Translate("newsNoOld");
    }

    /// <summary>Each placeholder is shown exactly when its group holds no row (<paramref name="leaving"/> counts as gone).</summary>
    private void UpdatePlaceholders(NewsListView? leaving = null)
    {
        NewNoNews.Visible = !HasItems(NewNewsParent, leaving);
        OldNoNews.Visible = !HasItems(OldNewsParent, leaving);
    }

    private static bool HasItems(Node parent, NewsListView? leaving) =>
        parent.Children.Any(c => c is NewsListView item && item != leaving && !item.IsDestroyed);

    private void AnimateItems()
    {
        foreach (var item in NewItems) item.Animate();
        foreach (var item in OldItems) item.Animate();
    }

    private static Label GroupHeader(string name)
    {
        var label = new Label("", name) { FontSize = 32, Weight = FontWeight.Bold, Color = Theme.Default.TextSecondary, VerticalAlign = VerticalAlign.Bottom };
        label.Height = 84;
        return label;
    }

    private static Node Placeholder(string name, out Label text)
    {
        var card = new Panel(PanelStyle.Panel, name) { CornerRadius = 36, BorderColor = Theme.Default.Border };
        card.Height = 150;
        var icon = card.Add(new Image("ui/tab_news", "Icon") { PreserveAspect = true, Tint = Theme.Default.TextMuted });
        icon.Place(Anchor.CenterLeft, new Vector2(72, 72), new Vector2(40, 0));
        text = card.Add(new Label("", "Text") { FontSize = 34, Color = Theme.Default.TextSecondary, Wrap = true, Truncate = true });
        text.Stretch(140, 16, 40, 16);
        return card;
    }

    protected override void OnDestroyed()
    {
        if (_newsManager is not null) _newsManager.ChangeNewsEvent -= UpdateData;
        _newsManager = null;
        _language?.Dispose();
        base.OnDestroyed();
    }
}
