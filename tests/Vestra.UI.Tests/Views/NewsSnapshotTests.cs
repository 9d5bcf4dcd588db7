using Vestra.Game.Market;
using Vestra.UI.Common;
using Vestra.UI.Tests.Gui;
using Vestra.UI.Market;
using Vestra.UI.News;

namespace Vestra.UI.Tests.Views;

/// <summary>
/// The news screen, the news popup and the boosts popup after real day turns, in English and Russian.
/// With VESTRA_SNAPSHOT_DIR set the frames are written as SVG pictures to look at.
/// </summary>
public sealed class NewsSnapshotTests
{
    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void News_and_boosts_views_after_real_turns(string language)
    {
        var t = new TestScene();
        t.Localization.SetLanguage(language);
        var game = t.Scene.Game;
        var news = game.newsManager;
        game.walletManager.AddIngots(12);
        t.Host.Step(8f); // the notify panel's line has gone
        // Play until the last turn brought news and older ones are still running.
        for (int day = 0; day < 60 && !(news.GetAll().Any(n => n.turn == 0) && news.GetAll().Count(n => n.turn > 0) >= 3); day++) game.MakeTurn();
        Assert.Contains(news.GetAll(), n => n.turn == 0);
        Assert.Contains(news.GetAll(), n => n.turn > 0);

        // A war in two countries hits both sectors: the popup shows both bars and both country buttons.
        var war = new NewsData("war", null, 14, 2.5f / 0.12f);
        war.AddCountry("russia");
        war.AddCountry("ukraine");
        news.GetAll().Add(war);
        news.RaiseChangeNewsEvent();

        t.Gui.ShowScreen(t.Gui.newsScreen);
        t.Host.Step(1f);
        Assert.NotEmpty(t.Gui.newsScreen.NewItems);
        Assert.NotEmpty(t.Gui.newsScreen.OldItems);
        t.Snapshot($"news-screen-{language}");

        t.Gui.OpenNews(war);
        t.Host.Step(1.2f);
        t.Snapshot($"news-popup-general-{language}");
        t.Gui.Popups.Last<NewsPopup>()!.Close();
        t.Host.Step(0.5f);

        var one = news.GetAll().FirstOrDefault(n => !n.ForAllProducts());
        if (one is not null)
        {
            t.Gui.OpenNews(one);
            t.Host.Step(1.2f);
            t.Snapshot($"news-popup-product-{language}");
            t.Gui.Popups.Last<NewsPopup>()!.Close();
            t.Host.Step(0.5f);
        }

        game.boostsManager.AddBoost("usa", "corn", 5);
        game.boostsManager.AddBoost("usa", "corn", 5);
        game.boostsManager.AddBoost("brazil", "corn", 3);
        game.boostsManager.GetBoosts()[0].turn = 17;
        t.Gui.ShowScreen(t.Gui.productScreen);
        t.Gui.OpenBoosts("corn");
        t.Host.Step(1.2f);
        Assert.Equal(3, t.Gui.Popups.Last<BoostsPopup>()!.Items.Count());
        t.Snapshot($"boosts-popup-{language}");
    }
}
