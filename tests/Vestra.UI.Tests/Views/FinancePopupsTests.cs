/*
 * Runs the finance popups against a live game and checks that their texts and buttons agree with
 * the wallet, the credit limit and the upgrade prices. A typical test sets money and credit, opens
 * a popup through _t.Gui, lets time pass with Roll and then reads the popup's fields. Own funds
 * and credit are kept apart, and what the player can spend is their sum, so own funds may be
 * negative while credit covers the gap. Expected amounts build on the new game's 2000 in own funds
 * and zero credit.
 */
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.Game.Trade;
using Vestra.UI.Finance;
using Vestra.UI.Common;
using Vestra.UI.Tests.Gui;
using Vestra.UI.Toolkit.Widgets;
using Vestra.UI.Trading;

namespace Vestra.UI.Tests.Views;

/// <summary>The statistics popup, the credit and trade-upgrade popups and the rich-people leaderboard over a real game.</summary>
public sealed class FinancePopupsTests
{
    /// <summary>
    /// xUnit creates the class anew for every test and every theory row, so changes to the wallet,
    /// missions or language end with that test.
    /// </summary>
    private readonly TestScene _t = new();

    private TradingGame Game => _t.Scene.Game;
    private WalletManager Wallet => Game.walletManager;

    /// <summary>
    /// Popups take time to open and their figures roll towards a target; after 0.6 seconds Text
    /// shows the final amount.
    /// </summary>
    private void Roll() => _t.Host.Step(0.6f);

    /// <summary>
    /// AddMoney takes a change, not a total, so the gap to the target is added: from 2000, a target
    /// of 2150 adds 150 and one of -2000 adds -4000.
    /// </summary>
    private void SetMoney(double money) => Wallet.AddMoney(money - Wallet.GetMoney(), false);

    /// <summary>
    /// Also works by difference. It leaves own funds untouched, so it can be called before or after
    /// SetMoney.
    /// </summary>
    private void SetCredit(double credit) => Wallet.AddCredit(credit - Wallet.GetCredit());

    private void StartInvesting()
    {
        // The mission is put into the game data and then started; the closing assert makes a
        // failed set-up show here, not later as a puzzling button state.
        var mission = new MissionDataInvesting(50, 10000);
        Game.data.missionsInvesting.Add(mission);
        Game.missionsManager.StartMission(mission);
        Assert.True(Game.missionsManager.HasInvesting());
    }

    // ---- statistics popup ---------------------------------------------------------------

    [Fact]
    public void A_new_game_shows_four_chart_points_and_zero_efficiency_and_unrecorded_bests_as_zero()
    {
        SetMoney(2150); // today's own funds differ from the three starting entries
        _t.Gui.OpenStatistics();
        Roll();
        var popup = _t.Gui.Popups.Last<StatisticsPopup>()!;
        Assert.Equal([2000f, 2000f, 2000f, 2150f], popup.GraphValues);
        Assert.Equal(StatisticsPopup.GRAPH_DAYS, popup.Graph.NumCosts);
        Assert.Equal("Finances", popup.Title.Text);
        Assert.Equal(("0", "$2150", "$2150"), (popup.Day.Text, popup.OwnFunds.Text, popup.AvailableFunds.Text));
        // The pay is shown as a cost, hence the leading minus. The invariant culture keeps the
        // decimal point in the expected text the same on every machine.
        Assert.Equal("-$" + Game.exchangesManager.GetPayPerTurn().ToString("0.##", System.Globalization.CultureInfo.InvariantCulture), popup.ExchangePay.Text);
        Assert.Equal("$0", popup.CreditPay.Text); // minus zero is written as zero

        _t.Host.Click("StatisticsPopup/Window/Content/Info/StatInfo");
        Roll();
        Assert.True(popup.IsStatPageShown);
        Assert.Equal("Statistics", popup.Title.Text);
        Assert.Equal("$0", popup.Efficiency.Text);
        Assert.Equal(("0", "0"), (popup.Orders.Text, popup.SuccesfullOrders.Text));
        Assert.Equal("0.00%", popup.BestSuccess.Text);
        Assert.Equal(["$0", "$0", "$0"], new[] { popup.BestEfficiency.Text, popup.BestProfit.Text, popup.BestEarned.Text });
        Assert.Contains(((RecordingAnalyticsClient)_t.Services.Analytics).Events, e => e.Key == "Statistics");
    }

    [Fact]
    public void A_money_change_returns_to_the_refreshed_main_page_while_open_only()
    {
        _t.Gui.OpenStatistics();
        Roll();
        var popup = _t.Gui.Popups.Last<StatisticsPopup>()!;
        popup.ShowStatInfo();
        Assert.True(popup.BackButton.Visible);

        // The change must do two things: switch back from the statistics page and bring the figure
        // to 2000 + 500 = 2500.
        Wallet.AddMoney(500, false);
        Roll();
        Assert.False(popup.IsStatPageShown);
        Assert.False(popup.BackButton.Visible);
        Assert.Equal("Finances", popup.Title.Text);
        Assert.Equal("$2500", popup.AvailableFunds.Text);

        popup.ShowStatInfo();
        popup.Close();
        _t.Host.Step(0.4f);
        Wallet.AddMoney(500, false); // closed: no longer listening
        // The wallet now holds 3000, yet the popup must keep its page and its $2500. TargetText is
        // compared because no Roll follows: a figure just starting towards $3000 could still show
        // the old amount in Text.
        Assert.True(popup.IsStatPageShown);
        Assert.Equal("$2500", popup.AvailableFunds.TargetText);
    }

    [Fact]
    public void The_main_page_leads_to_the_credit_upgrade_and_leaderboard_popups()
    {
        _t.Gui.OpenStatistics();
        Roll();
        _t.Host.Click("StatisticsPopup/Window/Content/Info/Credit");
        Assert.Same(_t.Gui.Popups.Last<CreditPopup>()!, _t.Gui.TopmostPopup);
        // Each popup is closed and given 0.4 seconds to leave, so that the next click meets the
        // statistics popup and not the one on top of it.
        _t.Gui.Popups.Last<CreditPopup>()!.Close();
        _t.Host.Step(0.4f);
        _t.Host.Click("StatisticsPopup/Window/Content/Info/TradeUpgrade");
        Assert.Same(_t.Gui.Popups.Last<TradeUpgradePopup>()!, _t.Gui.TopmostPopup);
        _t.Gui.Popups.Last<TradeUpgradePopup>()!.Close();
        _t.Host.Step(0.4f);
        _t.Host.Click("StatisticsPopup/Window/Content/Info/RichList");
        Assert.IsType<RichListPopup>(_t.Gui.TopmostPopup);
    }

    // ---- credit popup -------------------------------------------------------------------

    public static TheoryData<string, double, double, bool[], bool[]> CreditCases()
    {
        // Buttons in the order 1K, 10K, 100K; the last exchange gives a limit of 10,000.
        return new()
        {
            { "new game", 0, 2000, new[] { false, false, false }, new[] { true, true, false } },
            { "at the maximum", 10000, 2000, new[] { true, true, false }, new[] { false, false, false } },
            { "1,000 below the maximum", 9000, 2000, new[] { true, false, false }, new[] { true, false, false } },
            { "credit 5,000 with 3,000 available", 5000, -2000, new[] { true, false, false }, new[] { true, false, false } },
            { "credit 10,000 with 9,000 available", 10000, -1000, new[] { true, false, false }, new[] { false, false, false } },
        };
    }

    /// <summary>
    /// A raise needs credit + step to stay within 10,000; a repayment needs both the credit and the
    /// available money (own funds + credit) to cover the step. With credit 10,000 and own funds
    /// -1,000, 9,000 is available: 1K can be repaid, 10K cannot although that much is owed, and no
    /// raise fits. With credit 9,000, raising 1K lands exactly on the limit and is allowed.
    /// </summary>
    [Theory]
    [MemberData(nameof(CreditCases))]
    public void Credit_steps_follow_the_limit_and_the_available_money(string name, double credit, double money, bool[] repay, bool[] raise)
    {
        // The expected button states are worked out for this limit, so a changed balance fails
        // here first.
        Assert.Equal(10000, Wallet.GetMaxCredit());
        SetMoney(money);
        SetCredit(credit);
        _t.Gui.OpenCredit();
        var popup = _t.Gui.Popups.Last<CreditPopup>()!;
        Assert.True(repay.SequenceEqual(popup.RepayButtons.Select(b => b.Interactable)), name + ": repay buttons");
        Assert.True(raise.SequenceEqual(popup.RaiseButtons.Select(b => b.Interactable)), name + ": raise buttons");
        Assert.False(popup.IsRestricted);
    }

    [Fact]
    public void A_running_investing_mission_disables_every_step_and_shows_the_notice()
    {
        // With 5,000 credit and 2,000 own funds the 1K buttons would work in both directions, so
        // their being disabled comes from the mission.
        SetCredit(5000);
        StartInvesting();
        _t.Gui.OpenCredit();
        Roll();
        var popup = _t.Gui.Popups.Last<CreditPopup>()!;
        Assert.All(popup.RepayButtons.Concat(popup.RaiseButtons), b => Assert.False(b.Interactable));
        Assert.True(popup.IsRestricted);
        Assert.NotEmpty(_t.Host.TextsIn("CreditPopup/Window/Content/Restriction"));
    }

    [Fact]
    public void A_step_changes_the_credit_and_a_price_change_refreshes_the_open_popup()
    {
        _t.Gui.OpenCredit();
        Roll();
        _t.Host.Click("CreditPopup/Window/Content/p10k");
        var popup = _t.Gui.Popups.Last<CreditPopup>()!;
        // Raising to exactly the limit is allowed, and own funds stay at 2000 because the borrowed
        // amount is counted in the credit alone.
        Assert.Equal(10000, Wallet.GetCredit());
        Assert.Equal(2000, Wallet.GetMoney());
        Assert.False(popup.p10k.Interactable); // 20,000 would pass the limit
        Assert.False(popup.p1k.Interactable); // and so would 11,000
        _t.Host.Click("CreditPopup/Window/Content/m1k");
        Assert.Equal(9000, Wallet.GetCredit());
        Roll();
        // Available money is 2000 + 9000 = 11,000, which is already written in the short form,
        // while 10,000 is still written in full.
        Assert.Equal(("$9000", "$10000", "$11K"), (popup.CreditValue.Text, popup.CreditMaxValue.Text, popup.AvailableFinds.Text));

        // Something else blocks credit while the popup is open: the next day's prices show it.
        StartInvesting();
        // Credit is 9,000, so another 1K still fits the limit. Starting the mission does not
        // refresh the open popup by itself; the button changes with MakeTurn.
        Assert.True(popup.p1k.Interactable);
        Game.MakeTurn();
        Assert.False(popup.p1k.Interactable);
        Assert.True(popup.IsRestricted);
    }

    // ---- trade-upgrade popup ------------------------------------------------------------

    [Theory]
    [InlineData("UpgradeSize", 0, true)]
    [InlineData("UpgradeSize", -0.01, false)]
    [InlineData("UpgradeNum", 0, true)]
    [InlineData("UpgradeNum", -1, false)]
    public void An_upgrade_is_bought_when_the_available_money_covers_its_price(string upgrade, double moneyAbovePrice, bool bought)
    {
        var trade = Game.tradeManager;
        bool size = upgrade == "UpgradeSize";
        double price = size ? trade.GetOrderSizeUpgradeCost() : trade.GetOrdersNumUpgradeCost();
        Assert.Equal(size ? 100 : 15000, price);
        // Together with the 1000 credit set next, the available money is price + moneyAbovePrice.
        // For the size upgrade at 100 and an offset of -0.01 that is -900.01 + 1000 = 99.99, one
        // cent short; an offset of 0 covers the price exactly and must be enough.
        SetMoney(price - 1000 + moneyAbovePrice);
        SetCredit(1000); // the credit line counts towards the available money
        _t.Gui.OpenTradeUpgrade();
        Roll();
        var popup = _t.Gui.Popups.Last<TradeUpgradePopup>()!;
        Assert.Equal(size ? "$100" : "$15K", (size ? popup.OrderSizePrice : popup.OrdersNumPrice).Text);

        _t.Host.Click($"TradeUpgradePopup/Window/Content/{(size ? "OrderSize" : "OrdersNum")}/Buy");
        Roll();
        Assert.Equal(size && bought ? 11 : 10, trade.GetOrderMaxSize());
        Assert.Equal(!size && bought ? 2 : 1, trade.GetOrdersMaxNum());
        // A purchase takes the whole price from own funds, even below zero: -900 - 100 = -1000 for
        // the size upgrade. A refused one leaves them as they were. Comparing to six decimals
        // absorbs floating-point error.
        Assert.Equal(bought ? moneyAbovePrice - 1000 : price - 1000 + moneyAbovePrice, Wallet.GetMoney(), 6);
        Assert.Equal(!bought, _t.Gui.notifyPanel.Messages.Contains("Not enough money"));
        if (bought) Assert.Equal(size ? "11" : "2", (size ? popup.OrderSize : popup.OrdersNum).Text);
        // After the purchase the label must move on to the price of the next upgrade, from 15K to
        // 60K.
        if (bought && !size) Assert.Equal("$60K", popup.OrdersNumPrice.Text);
    }

    // ---- rich-people leaderboard --------------------------------------------------------

    [Theory]
    [InlineData(0, 70)]
    [InlineData(2000, 68)]
    [InlineData(-100, 70)]
    [InlineData(219_000_000_001, 1)]
    public void The_player_is_ranked_by_own_funds_and_ranks_run_1_to_70(double ownFunds, int rank)
    {
        // The player is placed below a person with equal capital, so 0 gives rank 70, behind the
        // one who also has 0. With 2000, two people are poorer and 67 richer, which gives rank 68.
        // One dollar more than the richest person gives rank 1.
        SetMoney(ownFunds);
        _t.Gui.OpenRichList();
        var popup = _t.Gui.Popups.PerUse.Children.OfType<RichListPopup>().Single();
        Assert.Equal(69, popup.people.Count);
        Assert.Equal(rank, popup.YouRank);
        // The 69 people and the player make 70 rows, and ranks stay consecutive even where
        // capitals tie.
        Assert.Equal(Enumerable.Range(1, 70), popup.PersonViews.Select(v => v.Rank));
        // The child nodes must stand in the same order as the views, or the rows would not appear
        // by rank.
        Assert.Equal(popup.PersonViews, popup.ListParent.Children.Cast<RichPersonView>());
        Assert.Equal(popup.PersonViews.Select(v => v.GetCapital()).OrderByDescending(c => c), popup.PersonViews.Select(v => v.GetCapital()));
        Assert.Equal(Formats.FormatMoney(ownFunds), popup.PlayerView.Capital.Text);
        Assert.Equal("YOU", popup.PlayerView.Data!.name);

        _t.Host.Step(0.05f);
        Assert.Equal(0f, popup.scrollRect.ScrollY); // the snap waits 0.1 s
        _t.Host.Step(0.1f);
        var scroll = popup.scrollRect;
        float top = popup.PlayerView.LocalRect.Y;
        // The snap aims to bring the player's row to the top but stops at MaxScroll, so rows near
        // the end may stay lower in the view. At rank 1 the row is already first and the scroll
        // stays 0.
        Assert.Equal(MathF.Min(top, scroll.MaxScroll), scroll.ScrollY, 1);
        if (rank == 1) Assert.Equal(0f, scroll.ScrollY);
        else Assert.True(scroll.ScrollY > 0);
    }

    [Fact]
    public void The_table_is_69_people_from_219_billion_down_to_zero_with_flags_avatars_and_descriptions()
    {
        var people = RichList.Create();
        Assert.Equal(69, people.Count);
        Assert.Equal(219_000_000_000, people.Max(p => p.capital));
        Assert.Equal(0, people.Min(p => p.capital));
        Assert.Equal(people.Count, people.Select(p => p.name).Distinct().Count());
        var sprites = SpriteHolder.FromFolder(SpriteHolder.FindSpritesFolder());
        // Gathers the countries that produce at least one default product; the check after the
        // loop needs someone on the list to come from one of them.
        var countries = Game.GetBalance().GetDefProducts().Keys.SelectMany(k => Game.GetBalance().GetProduction(k).Keys).ToHashSet();
        foreach (var p in people)
        {
            Assert.True(Game.GetBalance().GetDefCountries().ContainsKey(p.countryKey), p.name + ": " + p.countryKey);
            Assert.True(sprites.HasSprite("avatars/" + p.avatar), p.name + ": " + p.avatar);
            foreach (var language in new[] { "en", "ru", "es" })
            {
                _t.Localization.SetLanguage(language);
                // Getting the key itself back counts as a missing text, so each description needs
                // an entry in all three languages.
                Assert.NotEqual(p.description, _t.Localization.Translate(p.description));
            }
        }
        Assert.Contains(people, p => countries.Contains(p.countryKey));
        // The capital is passed as text and parsed in the constructor, so an unreadable amount
        // fails as soon as the person is created.
        Assert.Throws<FormatException>(() => new RichPerson("X", "boy", "usa", "", "lots"));
    }
}
