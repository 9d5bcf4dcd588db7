/*
 * Tests drive the news model of a headless game and read the result back from the screen, its
 * rows, the menu tab and the popup. A test puts news straight into the manager's list, raises the
 * change event by hand, and the views refill themselves inside that event; stepping the host is
 * needed only for tweens and painted text. The constructor builds a scene with no news, and a test
 * that needs other services calls Build again before it adds anything. The helpers and properties
 * go through the current scene, so they follow such a replacement.
 */
using Vestra.Game.Localization;
using System.Numerics;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Platform;
using Vestra.Game.Services;
using Vestra.Game.Trade;
using Vestra.UI.News;
using Vestra.UI.Common;
using Vestra.UI.Tests.Gui;
using Vestra.UI.Market;

namespace Vestra.UI.Tests.Views;

/// <summary>The news screen, its rows and the news popup over a whole headless game.</summary>
public sealed class NewsViewsTests
{
    /// <summary>
    /// Set by Build, which the constructor calls and two tests call again. News, Screen and Popup
    /// read through it each time, so none of them may be cached across a second Build.
    /// </summary>
    private TestScene _t = null!;

    public NewsViewsTests() => Build(new TestScene());

    /// <summary>The news screen of <paramref name="scene"/>, shown with no news running.</summary>
    private void Build(TestScene scene)
    {
        _t = scene;
        // Clearing the list raises nothing by itself, so the event has to follow or the screen
        // would go on showing whatever the game started with.
        News.GetAll().Clear();
        News.RaiseChangeNewsEvent();
        _t.Gui.ShowScreen(Screen);
        _t.Host.Step(0.1f);
    }

    private NewsManager News => _t.Scene.Game.newsManager;
    private NewsScreen Screen => _t.Gui.newsScreen;
    /// <summary>
    /// Only meaningful once a test has opened the popup. It still finds the popup after closing,
    /// which lets tests assert that Visible has become false.
    /// </summary>
    private NewsPopup Popup => _t.Gui.Popups.Last<NewsPopup>()!;

    /// <summary>Appends a running news of strength level <paramref name="level"/> on its strongest product.</summary>
    private NewsData AddNews(string kind, string? product, float level = 2f, int period = 10, int turn = 0, params string[] countries)
    {
        // The modifier used to scale the level comes from the given product. A general news is
        // measured on agriculture, or on industry when agriculture has a modifier of zero.
        var probe = product ?? (News.GetModifier(kind, NewsManager.AGRICULTURE_PRODUCT) != 0 ? NewsManager.AGRICULTURE_PRODUCT : NewsManager.INDUSTRY_PRODUCT);
        // Dividing by the size of the modifier cancels it out later: with a modifier of -4 and
        // level 2 the strength is 0.5, and 0.5 times 4 is 2 again. The sign is dropped here, so
        // the direction stays that of the kind. A modifier of zero would give an infinite
        // strength, so the kind must affect the probed product.
        var news = new NewsData(kind, product, period, level / MathF.Abs(News.GetModifier(kind, probe))) { turn = turn };
        foreach (var c in countries.Length > 0 ? countries : ["china"]) news.AddCountry(c);
        // Appending raises no event. Nothing on screen changes until the caller raises it, so
        // several news can be added for one refresh.
        News.GetAll().Add(news);
        return news;
    }

    /// <summary>The news steps of a day turn: aging, then the new news, then the change event.</summary>
    private void DayTurn(params Func<NewsData>[] created)
    {
        // Aging must come before the additions, or the new news would be a day old at once and
        // land in the older group.
        News.MakeOldNewsTurn();
        foreach (var add in created) add();
        News.RaiseChangeNewsEvent();
        // Slightly longer than the half-second bounce, so rows stand at full size when the caller
        // looks at them.
        _t.Host.Step(0.6f);
    }

    private void ClickPopup(string button) => _t.Host.Click("NewsPopup/Window/Content/" + button);

    private List<NewsData?> Data(IEnumerable<NewsListView> items) => items.Select(i => i.GetData()).ToList();

    /// <summary>
    /// Follows two news through one day turn, then watches the entry animation of a third arrival
    /// frame by frame. Groups are compared as ordered lists, so a wrong row order fails as well as
    /// a wrong group.
    /// </summary>
    [Fact]
    public void Aged_rows_move_to_the_top_of_the_older_group_and_new_news_appear_with_the_bounce()
    {
        var a = AddNews("frost", null);
        var b = AddNews("war", null);
        News.RaiseChangeNewsEvent();
        _t.Host.Step(0.6f);
        Assert.Equal([a, b], Data(Screen.NewItems));
        Assert.Empty(Screen.OldItems);
        Assert.True(Screen.OldNoNews.Visible);
        Assert.False(Screen.NewNoNews.Visible);

        NewsData? c = null;
        DayTurn(() => c = AddNews("pipeline leak", "oil"));
        // The rows are moved in their order, each to the top: the last one moved stands first.
        Assert.Equal([c], Data(Screen.NewItems));
        // Starting from a, b: a is moved to the top, then b is moved above it, which reverses the
        // pair.
        Assert.Equal([b, a], Data(Screen.OldItems));
        Assert.Equal(c, News.GetAll()[^1]); // oldest first, the new news last
        Assert.False(Screen.OldNoNews.Visible);

        // The new row bounces in from nothing over half a second.
        News.MakeOldNewsTurn();
        // DayTurn is not used here because it steps the host, and the start of the bounce would be
        // over before it could be read.
        var d = AddNews("strike", null);
        News.RaiseChangeNewsEvent();
        var row = Screen.GetFirst()!;
        Assert.Same(d, row.GetData());
        // Read before any step: the event itself places the row at scale zero, so it cannot flash
        // at full size for a frame.
        Assert.Equal(Vector2.Zero, row.Scale);
        _t.Host.Step(0.25f);
        // Halfway through, any scale but zero passes, so the test does not depend on the exact
        // easing curve.
        Assert.NotEqual(Vector2.Zero, row.Scale);
        // 0.25 + 0.3 = 0.55 seconds, just past the end of the half-second bounce.
        _t.Host.Step(0.3f);
        Assert.Equal(Vector2.One, row.Scale);
        _t.Snapshot("news_screen_groups");
    }

    /// <summary>
    /// The news is strong enough for a red mark, so the later None proves that the mark was cleared
    /// and had not simply been missing from the start.
    /// </summary>
    [Fact]
    public void A_turn_without_news_empties_the_new_group_shows_its_placeholder_and_clears_the_mark()
    {
        AddNews("pipeline leak", "oil", level: 10f);
        News.RaiseChangeNewsEvent();
        Assert.Equal(AlertMarkState.Red, _t.Gui.MenuButtons!.News.AlertState);
        Assert.False(Screen.NewNoNews.Visible);

        DayTurn();
        Assert.Empty(Screen.NewItems);
        Assert.True(Screen.NewNoNews.Visible);
        Assert.False(Screen.OldNoNews.Visible);
        Assert.Equal(AlertMarkState.None, _t.Gui.MenuButtons.News.AlertState);
        Assert.False(_t.Gui.MenuButtons.News.AlertMark.Visible);
        // The aged news still has a row in the older group; the null shows that GetFirst looks at
        // the new group alone.
        Assert.Null(Screen.GetFirst());
    }

    /// <summary>
    /// Three news compete for the tab's colour: a very weak one, the one under test and a strong
    /// old one. The same strength must also colour the row's own description.
    /// </summary>
    [Theory]
    [InlineData(0.1f, AlertMarkState.Green)]   // StrengthToPercent about 0.13
    [InlineData(1f, AlertMarkState.Yellow)]    // 0.5
    [InlineData(10f, AlertMarkState.Red)]      // about 0.87
    public void The_news_tab_takes_the_colour_of_the_strongest_new_news(float level, AlertMarkState expected)
    {
        AddNews("pipeline leak", "oil", level: 0.01f);
        AddNews("frost", null, level: level);
        // At level 50 this would turn the tab red if it counted, and the green and yellow cases
        // would fail.
        AddNews("war", null, level: 50f, turn: 3); // older news do not count
        News.RaiseChangeNewsEvent();
        Assert.Equal(expected, _t.Gui.MenuButtons!.News.AlertState);
        var title = Screen.NewItems.Single(i => i.GetData()!.newsKey == "frost");
        var gui = _t.Gui;
        // The marks and the palette run in opposite senses: a strong news is red and uses the
        // colour for falling prices, a weak one is green and uses the colour for rising prices.
        var colour = expected switch { AlertMarkState.Red => gui.DownColor, AlertMarkState.Yellow => gui.MiddleColor, _ => gui.UpColor };
        Assert.Equal(colour, title.DescriptionColor);
    }

    /// <summary>
    /// Rows can leave in two ways, by age and by direct removal, and in both cases the screen's own
    /// ShownNews list must shrink with them.
    /// </summary>
    [Fact]
    public void A_row_whose_news_expired_leaves_and_its_news_leaves_the_shown_list()
    {
        var shortNews = AddNews("frost", null, period: 1);
        var longNews = AddNews("war", null, period: 20);
        News.RaiseChangeNewsEvent();
        // After this turn both news have age 1. That is not greater than the short period of 1, so
        // both rows are still there.
        DayTurn();
        Assert.Equal(2, Screen.OldItems.Count());

        DayTurn(); // turn 2 > period 1: aged out of the running list
        Assert.Equal([longNews], Data(Screen.OldItems));
        Assert.DoesNotContain(shortNews, Screen.ShownNews);
        Assert.Single(Screen.ShownNews);

        // No event is raised by hand and no frame is stepped: RemoveNews alone must bring the
        // screen up to date.
        News.RemoveNews(longNews);
        Assert.Empty(Screen.OldItems);
        Assert.Empty(Screen.ShownNews);
        Assert.True(Screen.OldNoNews.Visible);
        Assert.True(Screen.NewNoNews.Visible);
    }

    /// <summary>
    /// A general news shows the picture of its kind, while a news on one product shows that
    /// product's picture on a background.
    /// </summary>
    [Fact]
    public void A_row_shows_the_kind_or_the_product_its_countries_age_duration_and_direction()
    {
        var general = AddNews("frost", null, period: 12, countries: ["china", "great britain"]);
        var one = AddNews("new deposit", "gold", period: 9, countries: ["peru"]);
        News.RaiseChangeNewsEvent();
        var generalRow = Screen.NewItems.Single(i => i.GetData() == general);
        var oneRow = Screen.NewItems.Single(i => i.GetData() == one);

        Assert.Equal("news/frost", generalRow.IconSprite);
        Assert.False(generalRow.ProductBackgroundVisible);
        Assert.Equal("products/gold", oneRow.IconSprite);
        Assert.True(oneRow.ProductBackgroundVisible);
        Assert.Equal(["China", "Great Britain"], generalRow.CountryNames);
        Assert.Equal(["Peru"], oneRow.CountryNames);
        Assert.Equal("0", generalRow.TurnText);
        Assert.Equal(general.GetNewsDurationShortString(News.GetMaxNewsDuration()), generalRow.PeriodText);
        Assert.Equal("ui/arrow_up", generalRow.DirectionSprite);   // frost pushes up in its first half
        Assert.Equal("ui/arrow_down", oneRow.DirectionSprite);     // a new deposit pushes gold down

        // Past the middle of its life a rising news fades: the arrow turns.
        general.turn = 7;
        News.RaiseChangeNewsEvent();
        Assert.Equal("7", generalRow.TurnText);
        Assert.Equal("ui/arrow_down", generalRow.DirectionSprite);

        _t.Host.Step(0.6f);
        Assert.Contains("Great Britain", _t.Host.TextsIn("NewsScreen"));
    }

    /// <summary>
    /// The limit is inclusive: 25 characters stay whole, while 26 become the first 25 plus three
    /// dots, making a text of 28.
    /// </summary>
    [Theory]
    [InlineData("Frost", "Frost")]
    [InlineData("Exactly twenty-five chars", "Exactly twenty-five chars")]
    [InlineData("Twenty-six characters long", "Twenty-six characters lon...")]
    public void Row_titles_longer_than_25_characters_are_cut(string title, string shown) =>
        Assert.Equal(shown, NewsListView.CutTitle(title));

    /// <summary>
    /// Checks the cut on real rows, with a translated title that fits and one that does not.
    /// </summary>
    [Fact]
    public void A_long_translated_title_shows_its_first_25_characters_and_dots()
    {
        var services = PlatformServices.ForTests();
        // The wrapper supplies a title of known length, so the expected cut does not depend on the
        // wording of the language tables.
        Build(new TestScene(services, new LongTitleLocalization(new LocalizationService(services.Preferences, "en-US"))));
        _t.Localization.SetLanguage("ru");
        AddNews("pipeline leak", "oil"); // "Утечка из трубопровода": 22 characters, shown whole
        AddNews("tech breakthrough", null);
        News.RaiseChangeNewsEvent();
        Assert.Contains("Утечка из трубопровода", Screen.NewItems.Select(i => i.DescriptionText));
        _t.Localization.SetLanguage("en"); // the rows refill their labels through the scene's service
        Assert.Contains("A very long headline abou...", Screen.NewItems.Select(i => i.DescriptionText));
    }

    /// <summary>
    /// Bar1 stands for agriculture or for the single product, Bar2 for industry. A bar is hidden
    /// when the news has no effect there, and only a product bar can be clicked.
    /// </summary>
    [Fact]
    public void A_general_news_shows_its_sector_bars_and_a_one_product_news_its_product_bar()
    {
        var crisis = AddNews("economic crisis", null, level: 2f); // no wheat in its table
        var war = AddNews("war", null, level: 2f);
        var leak = AddNews("pipeline leak", "oil", level: 0.5f);
        News.RaiseChangeNewsEvent();

        _t.Gui.OpenNews(crisis);
        _t.Host.Step(0.6f);
        Assert.False(Popup.Bar1.Visible);
        Assert.True(Popup.Bar2.Visible);
        Assert.Equal("industry", Popup.Bar2.NameTag);
        Assert.False(Popup.Bar2.GetButton().Interactable);
        Assert.Equal("news/economic crisis", Popup.IconSprite);

        // Update swaps the news of the open popup in place, so bars hidden for the previous news
        // must come back and the reverse.
        Popup.Update(war);
        Assert.True(Popup.Bar1.Visible);
        Assert.Equal("agriculture", Popup.Bar1.NameTag);
        Assert.True(Popup.Bar2.Visible);
        Assert.False(Popup.Bar1.GetButton().Interactable);

        Popup.Update(leak);
        Assert.True(Popup.Bar1.Visible);
        Assert.Equal("oil", Popup.Bar1.NameTag);
        Assert.True(Popup.Bar1.GetButton().Interactable);
        Assert.False(Popup.Bar2.Visible);
        Assert.Equal("news/pipeline leak", Popup.IconSprite);
        Assert.False(Popup.Country2.Visible);
        // The impact colour follows the product's level: 0.5 → about 0.39, the middle colour.
        Assert.Equal(_t.Gui.MiddleColor, Popup.ImpactColor);
        _t.Host.Step(1f);
        Assert.Contains("Day 0", _t.Host.TextsIn("NewsPopup"));
        Assert.Contains("Duration: " + leak.GetNewsDurationShortString(News.GetMaxNewsDuration()) + " days", _t.Host.TextsIn("NewsPopup"));

        // The product bar opens the product popup and closes the news popup.
        ClickPopup("Bar1");
        _t.Host.Step(0.6f);
        Assert.Equal("oil", _t.Gui.Popups.Last<ProductPopup>()!.ProductKey);
        Assert.True(_t.Gui.Popups.Last<ProductPopup>()!.IsOpen);
        Assert.False(Popup.Visible);
    }

    /// <summary>
    /// Country2 shows the second country in the order they were added. Unlike a product bar, a
    /// country button leaves the news popup open beneath the new one.
    /// </summary>
    [Fact]
    public void Country_buttons_open_the_country_popup_and_keep_the_news_popup()
    {
        var news = AddNews("war", null, countries: ["russia", "ukraine"]);
        News.RaiseChangeNewsEvent();
        _t.Gui.OpenNews(news);
        _t.Host.Step(0.6f);
        Assert.True(Popup.Country2.Visible);
        Assert.Equal("Ukraine", Popup.Country2.NameText);

        ClickPopup("Country2");
        _t.Host.Step(0.6f);
        Assert.Equal("ukraine", _t.Gui.Popups.Last<CountryPopup>()!.CountryKey);
        Assert.True(_t.Gui.Popups.Last<CountryPopup>()!.IsOpen);
        Assert.True(Popup.Visible);
    }

    /// <summary>
    /// The ages differ so that only c sits in the new group, which is what lets Single find its
    /// row. The arrows still walk the whole running list a, b, c.
    /// </summary>
    [Fact]
    public void The_arrows_step_through_the_running_news_and_wrap_at_both_ends()
    {
        var a = AddNews("frost", null, turn: 2);
        var b = AddNews("war", null, turn: 1);
        var c = AddNews("strike", null, turn: 0);
        News.RaiseChangeNewsEvent();
        Screen.NewItems.Single().ShowNewsPopup();
        _t.Host.Step(0.6f);
        Assert.Same(c, Popup.Data);

        ClickPopup("Right");
        Assert.Same(a, Popup.Data); // past the last: the first
        ClickPopup("Right");
        Assert.Same(b, Popup.Data);
        // From b the first click leads back to a, and the second passes the start and lands on c.
        ClickPopup("Left");
        ClickPopup("Left");
        Assert.Same(c, Popup.Data); // before the first: the last
        Assert.Equal(_t.Localization.Translate("strike"), Popup.Title.Text);
    }

    /// <summary>
    /// Goes through the button twice, once with the advert closed early and once with the reward
    /// earned. Only the second may touch the news.
    /// </summary>
    [Fact]
    public void Removing_a_news_waits_for_the_advert_reward_then_removes_it_and_closes()
    {
        // With scripted services the test itself decides when an advert loads, closes or pays out.
        var primary = new ScriptedPrimaryAdService();
        Build(new TestScene(primaryAds: primary, secondaryAds: new ScriptedSecondaryAdService()));
        var ads = _t.Scene.Ads;
        ads.Start();
        primary.CompleteInitialization();
        // The advert for the tag can be looked up only after initialization has completed and the
        // ads have been updated, so these calls must keep their order.
        ads.Update();
        var advert = primary.Latest("desktop/" + NewsPopup.REMOVE_NEWS_TAG)!;
        advert.FinishLoad();

        var news = AddNews("frost", null);
        News.RaiseChangeNewsEvent();
        _t.Gui.OpenNews(news);
        _t.Host.Step(0.6f);

        ClickPopup("RemoveNews");
        Assert.Equal(1, advert.Shows);
        Assert.False(Popup.removeNewsButton.Interactable);
        advert.Close(); // closed without the reward: nothing happens
        ads.Update();
        Assert.Contains(news, News.GetAll());
        // The button stays locked for a while after a click; by 2.1 seconds it must be usable
        // again, or the player could not make a second try.
        _t.Host.Step(2.1f);
        Assert.True(Popup.removeNewsButton.Interactable);

        // The closed advert is spent, so the lookup is repeated to get its successor, which has to
        // finish loading before it can be shown.
        primary.Latest("desktop/" + NewsPopup.REMOVE_NEWS_TAG)!.FinishLoad();
        ClickPopup("RemoveNews");
        primary.Latest("desktop/" + NewsPopup.REMOVE_NEWS_TAG)!.EarnReward();
        ads.Update();
        Assert.DoesNotContain(news, News.GetAll());
        Assert.True(news.IsExpired());
        Assert.Empty(Screen.NewItems);
        Assert.True(Screen.NewNoNews.Visible);
        // The news is gone at once, but the popup needs time to play its closing.
        _t.Host.Step(0.5f);
        Assert.False(Popup.Visible);
    }

    /// <summary>The current language with one very long news title.</summary>
    private sealed class LongTitleLocalization(ILocalization inner) : ILocalization
    {
        public string CurrentLanguage => inner.CurrentLanguage;
        public IReadOnlyList<string> AvailableLanguages => inner.AvailableLanguages;
        /// <summary>
        /// Subscriptions go straight to the inner service, because that is where SetLanguage takes
        /// effect. An event held here would never fire, and the views would keep their old texts.
        /// </summary>
        public event Action? LanguageChanged { add => inner.LanguageChanged += value; remove => inner.LanguageChanged -= value; }
        /// <summary>
        /// Replaces a single key whatever the current language is. The overload with arguments and
        /// the plural form pass through untouched.
        /// </summary>
        public string Translate(string key) => key == "tech breakthrough" ? "A very long headline about a breakthrough" : inner.Translate(key);
        public string Translate(string key, params object?[] args) => inner.Translate(key, args);
        public string TranslatePlural(string key, long count, params object?[] args) => inner.TranslatePlural(key, count, args);
        public string LanguageName(string code) => inner.LanguageName(code);
        public bool HasKey(string key) => inner.HasKey(key);
        public bool SetLanguage(string code) => inner.SetLanguage(code);
    }
}
