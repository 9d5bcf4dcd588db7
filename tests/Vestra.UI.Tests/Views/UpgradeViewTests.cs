/*
 * Checks the upgrades screen, with its level card and wall of pictures, and the popup list where
 * upgrades are bought. Tests start with OpenUpgradesTab, which makes the scene and stores it in
 * _scene, so SetLevel may only be called after it. SetLevel changes the game alone; tests that
 * then look at the wall call UpgradeImage.Initialize to make it read the levels again. OpenRow
 * opens the list and returns the row of one kind, whose texts and button are compared with the
 * game's levels and coins.
 */
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.UI.Tests.Gui;
using Vestra.UI.Upgrades;

namespace Vestra.UI.Tests.Views;

public sealed class UpgradeViewTests
{
    /// <summary>The scene of the running test (each test makes its own).</summary>
    private TestScene _scene = null!;

    private TestScene OpenUpgradesTab()
    {
        var t = _scene = new TestScene();
        t.Host.Click("EvolutionTab/Button");
        return t;
    }

    /// <summary>
    /// Gives the popup 0.6 seconds to open before reading it. Single makes the test fail if the
    /// kind has no row or more than one.
    /// </summary>
    private static UpgradeItemListView OpenRow(TestScene t, UpgradeType type)
    {
        t.Gui.OpenUpgradeList();
        t.Host.Step(0.6f);
        return t.Gui.Popups.Last<UpgradeListPopup>()!.Items.Single(r => r.UpgradeType == type);
    }

    /// <summary>
    /// Raises the level one Add at a time without going through a purchase, so no coins are needed.
    /// From level 0 to 2 it calls Add twice; a level already reached or passed is left as it is,
    /// never lowered.
    /// </summary>
    private void SetLevel(UpgradeType type, int level)
    {
        for (int i = _scene.Scene.Game.upgradeManager.GetLevel(type); i < level; i++) _scene.Scene.Game.upgradeManager.Add(type);
    }

    /// <summary>All the levels on sale: every kind with an effect, up to the top level.</summary>
    private static readonly int LevelsOnSale = Enum.GetValues<UpgradeType>().Count(UpgradeManager.HasEffect) * UpgradeData.MAX_LEVEL;

    [Fact]
    public void A_new_game_shows_level_1_an_empty_bar_0_of_500_and_an_empty_wall()
    {
        var t = OpenUpgradesTab();
        var screen = t.Gui.upgradesScreen;
        Assert.Equal("Level 1", screen.LevelText.Text);
        Assert.Equal(0f, screen.ExpFill.FillAmount);
        Assert.Equal("0/500", screen.ExpText.Text);
        Assert.Equal(Enum.GetValues<UpgradeType>().Length, screen.UpgradeImage.list.Count);
        // Both sides are sorted because the order of dictionary keys is not part of what is
        // checked.
        Assert.Equal(Enum.GetValues<UpgradeType>().OrderBy(e => e), screen.UpgradeImage.Items.Keys.OrderBy(e => e));
        Assert.All(screen.UpgradeImage.list, item => Assert.Null(item.VisibleImage));
        // The wall has a place for every kind, but the total counts only kinds with an effect.
        Assert.True(t.Host.HasText($"0 of {LevelsOnSale} levels"));
        t.Host.Step(1f);
        t.Snapshot("evo-screen-new");
    }

    [Fact]
    public void The_level_card_follows_day_turns_the_screen_showing_and_the_language()
    {
        var t = OpenUpgradesTab();
        var screen = t.Gui.upgradesScreen;
        t.Scene.Game.upgradeManager.AddExp(EXP.dailyReward, "600");
        // Added experience does not reach the card by itself; it shows after a day turn or when
        // the tab is opened again.
        Assert.Equal("0/500", screen.ExpText.Text);

        t.Scene.Game.MakeTurn();
        Assert.Equal("Level 2", screen.LevelText.Text);
        // The day turn itself adds 1 to the 600.
        Assert.Equal("601/1020", screen.ExpText.Text);
        // The bar covers the current level only: 601 - 500 = 101 gained out of 1020 - 500 = 520.
        Assert.Equal(101f / 520f, screen.ExpFill.FillAmount, 5);

        t.Scene.Game.upgradeManager.AddExp(EXP.dailyReward, "10");
        // Leaving the tab and coming back refreshes the card without a day turn: 601 + 10 = 611.
        t.Host.Click("ProductsTab/Button");
        t.Host.Click("EvolutionTab/Button");
        Assert.Equal("611/1020", screen.ExpText.Text);

        t.Localization.SetLanguage("ru");
        Assert.Equal("Уровень 2", screen.LevelText.Text);
    }

    [Fact]
    public void The_list_has_a_row_per_upgrade_kind_in_enum_order_and_a_level_0_row_offers_one_step_for_1_coin()
    {
        var t = OpenUpgradesTab();
        var row = OpenRow(t, UpgradeType.ORDER_PROFIT_SUCCESS_PLUS);
        var popup = t.Gui.Popups.Last<UpgradeListPopup>()!;
        // Compared without sorting, so the order of the rows counts too.
        Assert.Equal(Enum.GetValues<UpgradeType>(), popup.Items.Select(r => r.UpgradeType));

        Assert.Equal("Sharp exits", row.Title.Text);
        Assert.Equal(t.Localization.Translate("ORDER_PROFIT_SUCCESS_PLUS_D"), row.Description.Text);
        Assert.Equal("0%", row.Value.Text);
        Assert.Equal("+5%", row.NextValue.Text);
        Assert.Equal("Level 0", row.Level.Text);
        Assert.Equal(0f, row.LevelFill.FillAmount);
        Assert.Equal("1", row.UpgradeCostLabel.Text);
        // A new game has no coins, yet the button is enabled: what the player can afford is
        // checked on buying.
        Assert.True(row.UpgradeButton.Visible && row.UpgradeButton.IsEnabled);
        // At level 0 the row already previews the first picture, while the wall shows none.
        Assert.Equal(1, row.Image.Picture.Level);
        Assert.Null(t.Gui.upgradesScreen.UpgradeImage.Items[UpgradeType.ORDER_PROFIT_SUCCESS_PLUS].VisibleImage);
    }

    [Fact]
    public void Buying_EXP_PLUS_from_2_to_3_costs_3_coins_closes_the_list_and_shines_the_third_picture()
    {
        var t = OpenUpgradesTab();
        SetLevel(UpgradeType.EXP_PLUS, 2);
        t.Scene.Game.walletManager.AddCoins(5);
        // Makes the wall show level 2 first, so the purchase has a picture to replace.
        t.Gui.upgradesScreen.UpgradeImage.Initialize();
        var row = OpenRow(t, UpgradeType.EXP_PLUS);
        Assert.Equal("+20%", row.Value.Text);
        Assert.Equal("3", row.UpgradeCostLabel.Text);

        // Brings the row into view so that the click can land on its button.
        t.Gui.Popups.Last<UpgradeListPopup>()!.ScrollTo(UpgradeType.EXP_PLUS);
        t.Host.Step(0.1f);
        t.Host.Click("EvoRow_EXP_PLUS/Buy");
        // Level and coins change with the click itself, before any time passes: 5 - 3 = 2 coins
        // left.
        Assert.Equal(3, t.Scene.Game.upgradeManager.GetLevel(UpgradeType.EXP_PLUS));
        Assert.Equal(2, t.Scene.Game.walletManager.GetCoins());
        // Single also proves that one purchase sends one event.
        var evo = ((RecordingAnalyticsClient)t.Services.Analytics).Events.Single(e => e.Key == "MyEvo").Properties!;
        Assert.Equal(new object[] { "EXP_PLUS", "3" }, evo.Values);
        Assert.Equal(new[] { "item", "level" }, evo.Keys);

        t.Host.Step(0.4f);
        Assert.False(t.Gui.Popups.Last<UpgradeListPopup>()!.Visible);
        var item = t.Gui.upgradesScreen.UpgradeImage.Items[UpgradeType.EXP_PLUS];
        // Pictures are indexed from 0, so level 3 shows images[2] and hides images[1].
        Assert.Same(item.images[2], item.VisibleImage);
        Assert.False(item.images[1].Visible);
        Assert.True(item.images[2].Shiny!.IsPlaying);
        t.Host.Step(0.8f);
        // About 1.2 seconds after the purchase the shine must be under way, neither at its start
        // nor finished.
        Assert.InRange(item.images[2].Shiny!.Progress, 0.01f, 0.99f);

        // The list is opened again to check that the row shows the new level.
        row = OpenRow(t, UpgradeType.EXP_PLUS);
        Assert.Equal("+30%", row.Value.Text);
        Assert.Equal("+40%", row.NextValue.Text);
        Assert.Equal("Level 3", row.Level.Text);
        Assert.Equal(3, row.Image.Picture.Level);
    }

    [Fact]
    public void A_level_5_row_shows_MAX_and_no_buy_button()
    {
        var t = OpenUpgradesTab();
        SetLevel(UpgradeType.ORDER_PROFIT_FAIL_MINUS, 5);
        var row = OpenRow(t, UpgradeType.ORDER_PROFIT_FAIL_MINUS);
        Assert.Equal("-75%", row.Value.Text);
        Assert.Equal("MAX", row.NextValue.Text);
        Assert.Equal(1f, row.LevelFill.FillAmount);
        Assert.False(row.UpgradeButton.Visible);
    }

    [Theory]
    [InlineData(UpgradeType.STOCK_UNLOCK_COST_MINUS)]
    [InlineData(UpgradeType.CREDIT_COMMISSION_MINUS)]
    [InlineData(UpgradeType.MISSION_PENALTY_MINUS)]
    public void A_kind_without_effect_is_shown_as_not_available_and_takes_no_coin(UpgradeType type)
    {
        var t = OpenUpgradesTab();
        t.Scene.Game.walletManager.AddCoins(5);
        var row = OpenRow(t, type);
        t.Gui.Popups.Last<UpgradeListPopup>()!.ScrollTo(type);
        t.Host.Step(0.6f);
        t.Snapshot("evo-list-not-available-" + type);
        Assert.False(row.UpgradeButton.Visible);
        Assert.True(row.NotAvailable.Visible);
        Assert.Equal("Not available", row.NotAvailable.Text);

        // The button is hidden, so the handler is called directly to prove that it refuses by
        // itself, whatever the row shows.
        t.Gui.Popups.Last<UpgradeListPopup>()!.BuyClick(row, type);
        Assert.Equal((0, 5L), (t.Scene.Game.upgradeManager.GetLevel(type), (long)t.Scene.Game.walletManager.GetCoins()));
        Assert.True(t.Gui.Popups.Last<UpgradeListPopup>()!.IsOpen);
    }

    [Fact]
    public void With_2_coins_a_level_2_kind_is_refused_with_notEnoughCoins_and_the_list_stays_open()
    {
        var t = OpenUpgradesTab();
        SetLevel(UpgradeType.NEWS_STRENGTH_PLUS, 2);
        // Tops up by the difference, so the balance is exactly 2 whatever it was before, one short
        // of the 3 coins the step to level 3 costs.
        t.Scene.Game.walletManager.AddCoins(2 - (int)t.Scene.Game.walletManager.GetCoins());
        var row = OpenRow(t, UpgradeType.NEWS_STRENGTH_PLUS);

        t.Gui.Popups.Last<UpgradeListPopup>()!.BuyClick(row, UpgradeType.NEWS_STRENGTH_PLUS);
        Assert.Equal(2, t.Scene.Game.upgradeManager.GetLevel(UpgradeType.NEWS_STRENGTH_PLUS));
        Assert.Equal(2, t.Scene.Game.walletManager.GetCoins());
        Assert.Contains("Not enough coins", t.Gui.notifyPanel.Messages);
        // The button is disabled by the refused attempt, not by the low balance alone.
        Assert.False(row.UpgradeButton.IsEnabled);
        // Longer than the 0.4 seconds in which the list closes after a purchase, so a wrong close
        // would be noticed.
        t.Host.Step(0.5f);
        Assert.True(t.Gui.Popups.Last<UpgradeListPopup>()!.IsOpen);
        Assert.DoesNotContain(((RecordingAnalyticsClient)t.Services.Analytics).Events, e => e.Key == "MyEvo");

        // Opening the list again enables the same row's button, though the balance is still 2.
        t.Gui.OpenUpgradeList();
        Assert.True(row.UpgradeButton.IsEnabled);
    }

    [Fact]
    public void Tapping_a_plaque_opens_the_list_at_its_row_and_the_wall_counts_the_levels()
    {
        var t = OpenUpgradesTab();
        // Nine kinds at mixed levels, 23 in all, including a top level 5 and several at level 1,
        // so both ends of the picture range are covered.
        var levels = new (UpgradeType Type, int Level)[]
        {
            (UpgradeType.ORDER_PROFIT_SUCCESS_PLUS, 5), (UpgradeType.ORDER_OPEN_COMMISSION_MINUS, 4), (UpgradeType.ORDER_PER_DAY_COMMISSION_MINUS, 2),
            (UpgradeType.NEWS_STRENGTH_PLUS, 3), (UpgradeType.NEWS_AMOUNT_PLUS, 1), (UpgradeType.MISSION_BONUS_PLUS, 2),
            (UpgradeType.CREDIT_MAX_PLUS, 1), (UpgradeType.EXP_PLUS, 3), (UpgradeType.STOCK_PAY_PER_DAY_MINUS, 2),
        };
        foreach (var (type, level) in levels) SetLevel(type, level);
        // One call after all the levels are set is enough, since it reads every kind again.
        t.Gui.upgradesScreen.UpgradeImage.Initialize();
        t.Scene.Game.upgradeManager.AddExp(EXP.dailyReward, "1400");
        t.Scene.Game.MakeTurn();
        t.Host.Step(6f);
        Assert.True(t.Host.HasText($"{levels.Sum(l => l.Level)} of {LevelsOnSale} levels"));
        foreach (var (type, level) in levels)
            Assert.Same(t.Gui.upgradesScreen.UpgradeImage.Items[type].images[level - 1], t.Gui.upgradesScreen.UpgradeImage.Items[type].VisibleImage);
        t.Snapshot("evo-screen-upgraded");

        t.Host.Click("Evo_MISSION_BONUS_PLUS/Tap");
        t.Host.Step(0.6f);
        Assert.IsType<UpgradeListPopup>(t.Gui.TopmostPopup);
        Assert.Contains("Trusted partner", t.Host.TextsIn("EvoList"));

        // Tapping the plaque moved the list to that kind's row; back at the top, the snapshot
        // starts with the first rows.
        t.Gui.Popups.Last<UpgradeListPopup>()!.Scroll.ScrollToTop();
        t.Host.Step(0.5f);
        t.Snapshot("evo-list");
    }
}
