/*
 * Drives the boosts popup in a headless scene and compares what it shows with the wallet and the
 * boosts manager behind it. A test sets the ingots, opens the popup for a product, clicks a row or
 * the advert button, and then reads both sides. The helpers work on the scene in _t, which the
 * advert test replaces with one that has scripted advert services.
 */
using Vestra.Game.Market;
using Vestra.Game.Platform;
using Vestra.Game.Services;
using Vestra.UI.Market;
using Vestra.UI.Common;
using Vestra.UI.Tests.Gui;
using Vestra.UI.Adverts;

namespace Vestra.UI.Tests.Views;

/// <summary>Buying production boosts and the ingots advert in the boosts popup.</summary>
public sealed class BoostsPopupTests
{
    /// <summary>
    /// The test framework makes a new instance for each test, so no ingots or boosts carry over.
    /// </summary>
    private TestScene _t = new();

    private BoostsPopup Popup => _t.Gui.Popups.Last<BoostsPopup>()!;
    private BoostsManager Boosts => _t.Scene.Game.boostsManager;

    /// <summary>
    /// The wallet is changed by a difference, which may be negative: going from 10 to 3 adds -7.
    /// </summary>
    private void SetIngots(int value)
    {
        var wallet = _t.Scene.Game.walletManager;
        wallet.AddIngots(value - (int)wallet.GetIngots());
    }

    private void Open(string product)
    {
        _t.Gui.OpenBoosts(product);
        _t.Host.Step(0.6f);
    }

    /// <summary>
    /// Rows count from 0 and cost 5 minus the row number, so row 2 costs 3 ingots.
    /// </summary>
    private void ClickRow(int row) => _t.Host.Click($"BoostsPopup/Window/Content/Producers/Content/Country{row}/Buy");

    [Fact]
    public void The_rows_are_the_first_five_producers_priced_5_to_1_ingots()
    {
        Open("coffee");
        Assert.Equal(["brazil", "vietnam", "colombia", "indonesia", "ivory coast"], Popup.countries.Select(r => r.CountryKey));
        Assert.Equal(["5", "4", "3", "2", "1"], Popup.countries.Select(r => r.PriceText));
        Assert.Equal("Vietnam", Popup.countries[1].CountryNameText);
        var force = _t.Scene.Game.productsManager.GetProductController("coffee").GetCountryForce("brazil");
        // The share bar is never drawn shorter than MIN_FILL, while the boost bar shows the plain
        // share.
        Assert.Equal(MathF.Max(force, CountryBoostView.MIN_FILL), Popup.countries[0].Fill.FillAmount);
        Assert.Equal(force, Popup.countries[0].BoostFill.FillAmount); // no boost yet: as long as the share
        Assert.Empty(Popup.Items);
    }

    [Fact]
    public void Buying_with_too_few_ingots_says_so_and_changes_nothing()
    {
        SetIngots(2);
        Open("wheat");
        ClickRow(2); // 3 ingots
        Assert.Contains(_t.Localization.Translate("noIngots"), _t.Gui.notifyPanel.Messages);
        Assert.Equal(2, _t.Scene.Game.walletManager.GetIngots());
        Assert.Empty(Boosts.GetBoosts());
        Assert.Equal("0%", Popup.countries[2].BoostPercentText);
    }

    /// <summary>
    /// Starting from 7 ingots, a price of 5 leaves 2. The boost, the row and the list change at
    /// once, but the total is read after 0.6 seconds.
    /// </summary>
    [Fact]
    public void Buying_the_first_row_pays_5_ingots_and_lists_a_50_day_boost()
    {
        SetIngots(7);
        Open("wheat");
        var row = Popup.countries[0];
        var barBefore = row.BoostFill.FillAmount;
        ClickRow(0);

        Assert.Equal(2, _t.Scene.Game.walletManager.GetIngots());
        var boost = Assert.Single(Boosts.GetBoosts());
        Assert.Equal(("china", "wheat", 5, 50), (boost.countryKey, boost.productKey, boost.bars, boost.period));
        Assert.Equal("+10%", row.BoostPercentText);
        Assert.True(row.BoostFill.FillAmount > barBefore);
        var item = Assert.Single(Popup.Items);
        Assert.Equal(("China", "50"), (item.CountryText, item.DaysLeftText));
        _t.Host.Step(0.6f);
        Assert.Equal("2", Popup.TotalIngotsText);
        Assert.Contains("2", _t.Host.TextsIn("BoostsPopup"));
    }

    [Fact]
    public void The_list_shows_only_this_products_boosts_and_at_most_16()
    {
        // Eighteen boosts go past the list's limit of 16, yet all count in the percentage: 18
        // times 10% gives +180%.
        for (int i = 0; i < 18; i++) Boosts.AddBoost("usa", "corn", 1);
        Boosts.AddBoost("usa", "wheat", 1);
        // With 20 of its 50 days used up, the first boost must show 30 days left.
        Boosts.GetBoosts()[0].turn = 20;
        Open("corn");
        Assert.Equal(16, Popup.Items.Count());
        Assert.All(Popup.Items, i => Assert.Equal("corn", i.Boost!.productKey));
        Assert.Equal("30", Popup.Items.First().DaysLeftText);
        Assert.Equal("+180%", Popup.countries[0].BoostPercentText);
        Open("wheat");
        Assert.Single(Popup.Items);
    }

    [Fact]
    public void The_advert_button_grants_10_ingots_per_watched_advert_and_waits_2_seconds()
    {
        var primary = new ScriptedPrimaryAdService();
        _t = new TestScene(primaryAds: primary, secondaryAds: new ScriptedSecondaryAdService());
        var ads = _t.Scene.Ads;
        ads.Start();
        primary.CompleteInitialization();
        ads.Update();
        // Looks up the latest advert at each use, since the service may have been asked for
        // another one in between.
        ScriptedRewardedAd Advert() => primary.Latest("desktop/" + AddIngotsAdsButton.ADD_INGOT_TAG)!;

        SetIngots(3);
        Open("gold");
        Advert().FinishLoad();
        _t.Host.Click("BoostsPopup/Window/Content/AdsIngots/Button");
        Assert.False(Popup.adsIngotsButton.button.Interactable);
        Advert().EarnReward();
        // The earned reward reaches the wallet through Update, which turns 3 ingots into 13.
        ads.Update();
        Assert.Equal(13, _t.Scene.Game.walletManager.GetIngots());
        _t.Host.Step(0.6f);
        Assert.Equal("13", Popup.TotalIngotsText);

        // Together with the 0.6 seconds above this makes 1.6, still short of the 2 second wait.
        // The next half second brings it to 2.1 and frees the button.
        _t.Host.Step(1.0f);
        Assert.False(Popup.adsIngotsButton.button.Interactable);
        _t.Host.Step(0.5f);
        Assert.True(Popup.adsIngotsButton.button.Interactable);

        // No advert ready: the player is told, nothing is granted.
        Advert().Close();
        ads.Update();
        // No FinishLoad follows the close, so the click finds nothing ready to play.
        Popup.AdsClick();
        Assert.Contains(_t.Localization.Translate("videoNotReady"), _t.Gui.notifyPanel.Messages);
        Assert.Equal(13, _t.Scene.Game.walletManager.GetIngots());
    }
}
