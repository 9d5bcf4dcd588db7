/*
 * Checks the market screen and the product and country popups against the model they display,
 * mostly by computing the expected text from the game and comparing it with the widget. A test
 * first stores its scene in the shared field, since the helpers for opening orders, options and
 * passing days work through it or on the scene handed to them. Model changes reach the views
 * through events, so many assertions follow directly on a trade, while stepping the host lets
 * popups open and close and animations finish. Several tests edit the price lists or balance data
 * in place and then refill the view by hand.
 */
using Vestra.Game.Core;
using Vestra.Game.Localization;
using Vestra.Game.Platform;
using Vestra.Game.Trade;
using Vestra.UI.Market;
using Vestra.UI.Common;
using Vestra.UI.Tests.Gui;
using Vestra.UI.Toolkit.Widgets;

namespace Vestra.UI.Tests.Views;

/// <summary>The market screen, the product popup and the country popup over a whole headless game.</summary>
public sealed class ProductViewsTests
{
    /// <summary>
    /// Resolved on every use, so it belongs to whichever scene was stored last. It fails if a test
    /// has not yet set the scene.
    /// </summary>
    private TradeManager Trade => _scene.Scene.Game.tradeManager;

    /// <summary>The scene of the running test (each test makes its own).</summary>
    private TestScene _scene = null!;

    /// <summary>Opens an order on a product through the trade manager, as the order popup does.</summary>
    private OrderData OpenOrder(string productKey, int quantity = 1, bool raise = true)
    {
        // The order opens at the latest price, so its profit starts from what the row is showing.
        var cost = _scene.Scene.Game.productsManager.GetProductController(productKey).GetLastCost();
        var order = new OrderData(raise, false, productKey, quantity, cost, Trade.GetOpenCommissionPercent(productKey), Trade.GetDayCommissionPercent(productKey));
        // The player has the money and a free slot for it, as the order popup would require.
        var data = _scene.Scene.Game.data;
        // Raises the limit only when it is too low: with one order and one option open it becomes
        // at least 3. It is never lowered, so tests about a full market have to mind when they set
        // it.
        data.maxOrdersNum = Math.Max(data.maxOrdersNum, data.orders.Count + data.options.Count + 1);
        // The commission is a fraction on top of the cost: a cost of 1000 at 0.01 needs 1010.
        var price = order.GetOrderOpenCost() * (1 + order.openCommissionPercent);
        var wallet = _scene.Scene.Game.walletManager;
        // Only the shortfall is added, plus 1 as a margin against rounding: with 400 available and
        // 1010 needed, 611 is added. A player who has enough keeps the same balance.
        if (wallet.GetAvailableMoney() < price) wallet.AddMoney(price - wallet.GetAvailableMoney() + 1, false);
        // Stops the test here if the trade is refused, instead of letting it fail later on a row
        // that shows no position.
        Assert.True(Trade.AddOrder(order));
        return order;
    }

    /// <summary>
    /// Counterpart of OpenOrder for options. It makes room for one more position and tops the
    /// wallet up to the product's latest price, with no commission added.
    /// </summary>
    private OptionData OpenOption(string productKey, bool raise = true)
    {
        var cost = _scene.Scene.Game.productsManager.GetProductController(productKey).GetLastCost();
        // The direction is not a constructor argument, so it is set separately before the option
        // is handed over.
        var option = new OptionData(productKey, cost, OptionData.DEFAULT_PERIOD);
        option.SetRaise(raise);
        var data = _scene.Scene.Game.data;
        data.maxOrdersNum = Math.Max(data.maxOrdersNum, data.orders.Count + data.options.Count + 1);
        var wallet = _scene.Scene.Game.walletManager;
        if (wallet.GetAvailableMoney() < cost) wallet.AddMoney(cost - wallet.GetAvailableMoney() + 1, false);
        Assert.True(Trade.AddOption(option));
        return option;
    }

    private static void Turns(TestScene t, int days)
    {
        // The days pass without a frame between them. The single step afterwards lets the views
        // settle on the last day's values.
        for (int i = 0; i < days; i++) t.Scene.Game.MakeTurn();
        t.Host.Step(0.6f);
    }

    /// <summary>
    /// Compares sequences, not sets, so an exchange or product in the wrong place fails as well as
    /// a missing one.
    /// </summary>
    [Fact]
    public void The_market_lists_every_exchange_in_table_order_with_every_product_it_lists()
    {
        var t = _scene = new TestScene();
        var screen = t.Gui.productScreen;
        var balance = t.Scene.Game.GetBalance();
        Assert.Equal(balance.GetDefExchanges().Keys, screen.Exchanges.Keys);
        var blocks = screen.List.Content.Children.OfType<ExchangeListView>().ToList();
        Assert.Equal(balance.GetDefExchanges().Keys, blocks.Select(b => b.ExchangeKey));
        foreach (var block in blocks)
        {
            Assert.Equal(balance.GetDefExchanges()[block.ExchangeKey].products, block.productListViews.Select(r => r.GetProductKey()));
            Assert.Equal(t.Localization.Translate(block.ExchangeKey), block.ExchangeName.Text);
        }
        Assert.Equal("wheat", screen.GetProductListView("wheat")!.GetProductKey());
        Assert.Null(screen.GetProductListView("bananas"));
        t.Host.Step(0.6f);
        t.Snapshot("product-screen");
    }

    /// <summary>
    /// The block is first filled with another exchange and then switched, so the second filling has
    /// to cope with rows left by the first, whether it needs more or fewer.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(2)]
    public void An_exchange_shows_a_row_for_each_of_its_products_however_many_it_lists(int count)
    {
        var ctx = TestContexts.Create();
        var chicago = ctx.Game.GetBalance().GetDefExchanges()["chicago"];
        var block = new ExchangeListView(ctx);
        block.SetData("new york");
        // Changes the balance entry itself. It has to happen before SetData("chicago"), which
        // reads the product list from there.
        chicago.products = ctx.Game.GetBalance().GetDefProducts().Keys.Take(count).ToList();

        block.SetData("chicago");

        Assert.Equal(chicago.products, block.productListViews.Select(r => r.GetProductKey()));
        // Counts the row widgets still in the tree, so surplus rows must really be removed and not
        // merely forgotten by the list.
        Assert.Equal(count, block.Find("Rows")!.Children.OfType<ProductListView>().Count());
    }

    /// <summary>
    /// Goes through a real click on the row, so it covers the path from the pointer to the opened
    /// popup and not only the call that opens it.
    /// </summary>
    [Fact]
    public void Tapping_the_wheat_row_opens_the_product_popup_on_wheat()
    {
        var t = _scene = new TestScene();
        t.Host.Click("Product_wheat");
        t.Host.Step(0.5f);
        Assert.True(t.Gui.Popups.Last<ProductPopup>()!.IsOpen);
        Assert.Equal("wheat", t.Gui.Popups.Last<ProductPopup>()!.ProductKey);
        Assert.Equal("Wheat", t.Gui.Popups.Last<ProductPopup>()!.ProductName.Text);
        Assert.Equal("Production / News effect", t.Gui.Popups.Last<ProductPopup>()!.ProductionHeader.Text);
        Assert.Equal("products/wheat", t.Gui.Popups.Last<ProductPopup>()!.ProductImage.Sprite);
        Assert.Equal("products/wheat", t.Gui.productScreen.GetProductListView("wheat")!.IconImage.Sprite);
        t.Snapshot("product-popup");
    }

    /// <summary>
    /// Watches one row while positions are opened, priced for three days and closed again. The
    /// height is remembered first, because the row grows for its positions and must shrink back
    /// exactly.
    /// </summary>
    [Fact]
    public void A_row_follows_prices_and_the_running_profit_of_its_positions_across_day_turns()
    {
        var t = _scene = new TestScene();
        var row = t.Gui.productScreen.GetProductListView("wheat")!;
        var product = t.Scene.Game.productsManager.GetProductController("wheat");
        Assert.False(row.OrderButtonBlock.Visible);
        Assert.False(row.OptionButtonBlock.Visible);
        var rowHeight = row.Height;

        var order = OpenOrder("wheat", 5);
        // Never both on one product in play; a stored game from an earlier version may hold both.
        var option = new OptionData("wheat", product.GetLastCost(), OptionData.DEFAULT_PERIOD) { raise = false };
        // Put straight into the saved data, past the trade manager, so no event tells the row
        // about it. RaiseStateEvents on the next line does that.
        t.Scene.Game.data.options.Add(option);
        t.Scene.Game.RaiseStateEvents();
        Assert.True(row.OrderButtonBlock.Visible);
        Assert.True(row.OptionButtonBlock.Visible);
        Assert.True(row.Height > rowHeight, "the row makes room for its positions");

        for (int day = 0; day < 3; day++)
        {
            Turns(t, 1);
            Assert.Equal(Formats.FormatMoney(product.GetLastCost()), row.Cost.Text);
            Assert.Equal(Formats.FormatMoney(product.GetDiffCost()), row.DeltaCost.Text);
            Assert.Equal(Formats.ToPercentString(product.GetDiffPercent() * 100f), row.DeltaPercent.Text);
            var costs = product.GetCosts();
            // The chart holds at most the five latest prices, oldest first.
            Assert.Equal(costs.TakeLast(5), row.Chart.DataSets[0].Entries.Select(e => e.Y));
            // A price counts as risen only when the change is above zero, so an unchanged price
            // takes the falling colour.
            Assert.Equal(product.GetDiffCost() > 0 ? t.Gui.UpColor : t.Gui.DownColor, row.Cost.Color);
            Assert.Equal(t.Gui.MiddleColor, row.NameLabel.Color);

            // The option is checked only while it is still held, since it is limited to a period
            // and days are passing.
            if (Trade.HasOption(option))
            {
                var optionProfit = Trade.GetOptionProfit(option);
                Assert.Equal(Formats.FormatMoney(optionProfit), row.OptionProfit.Text);
                Assert.Equal(optionProfit < 0 ? t.Gui.DownColor : t.Gui.UpColor, row.OptionProfit.Color);
            }
            var profit = Trade.GetOrderProfit(order);
            Assert.Equal(Formats.FormatMoney(profit), row.OrderProfit.Text);
            // Here zero falls on the other side: a profit of exactly 0 is shown in the rising
            // colour, unlike an unchanged price.
            Assert.Equal(profit < 0 ? t.Gui.DownColor : t.Gui.UpColor, row.OrderProfit.Color);
        }
        t.Snapshot("product-screen-positions");

        // Both open: the position opens the order; with the order closed it opens the option.
        row.ShowOrderClick();
        Assert.Same(Trade.GetOrder("wheat"), order);
        // Closing the order must hide its block and drop the row's OrderData at once, while the
        // option's block stays.
        Trade.CloseOrder(order);
        Assert.False(row.OrderButtonBlock.Visible);
        Assert.Null(row.OrderData);
        Assert.True(row.OptionButtonBlock.Visible);
        Trade.CloseOption(option);
        Assert.False(row.OptionButtonBlock.Visible);
        Assert.Equal(rowHeight, row.Height);
    }

    [Fact]
    public void An_unchanged_price_paints_the_row_in_the_fall_colour_with_a_zero_percent_change()
    {
        var t = _scene = new TestScene();
        var product = t.Scene.Game.productsManager.GetProductController("corn");
        var costs = product.GetCosts();
        // Repeats the last price, which makes both the difference and the percentage zero. The
        // list is the model's own, so the change counts for every reader.
        costs.Add(costs[^1]);
        t.Scene.Game.productsManager.GetProductController("corn");
        var row = t.Gui.productScreen.GetProductListView("corn")!;
        // Editing the list raises no event, so the row has to be refilled by hand.
        row.UpdateData();
        t.Host.Step(0.6f);
        Assert.Equal("0%", row.DeltaPercent.Text);
        Assert.Equal(t.Gui.DownColor, row.Cost.Color);
        Assert.Equal(t.Gui.DownColor, row.Chart.DataSets[0].LineColor);
    }

    /// <summary>
    /// The lower edge is the minimum times 0.999 and the upper edge the maximum times 1.001: for 8
    /// to 12 that gives 7.992 and 12.012. In the case with seven prices only 3 to 7 count, so the 1
    /// and 2 do not pull the edge down. Equal prices still leave a band of some height.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 10f, 10f, 10f, 10f, 10f }, 9.99f, 10.01f)]
    [InlineData(new float[] { 8f, 9f, 12f, 11f, 10f }, 7.992f, 12.012f)]
    [InlineData(new float[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f }, 2.997f, 7.007f)]
    public void The_row_chart_runs_from_the_lowest_of_the_last_five_prices_less_a_tenth_of_a_percent_to_the_highest_plus_one(float[] prices, float min, float max)
    {
        var t = _scene = new TestScene();
        var costs = t.Scene.Game.productsManager.GetProductController("soybeans").GetCosts();
        // Emptied and refilled in place, so the product itself now has these prices as its whole
        // history.
        costs.Clear();
        costs.AddRange(prices);
        var row = t.Gui.productScreen.GetProductListView("soybeans")!;
        row.UpdateData();
        Assert.Equal(min, row.Chart.YMin!.Value, 4);
        Assert.Equal(max, row.Chart.YMax!.Value, 4);
        Assert.Equal(prices.TakeLast(5), row.Chart.DataSets[0].Entries.Select(e => e.Y));
        // Points are numbered from 0 within the window, not by their position in the full history.
        Assert.Equal(new float[] { 0, 1, 2, 3, 4 }, row.Chart.DataSets[0].Entries.Select(e => e.X));
    }

    /// <summary>
    /// The tab must show the same state as the trade manager after a turn, and lose its mark as
    /// soon as the only position is closed.
    /// </summary>
    [Fact]
    public void The_market_tab_carries_the_trade_alert_mark_after_trades_and_turns()
    {
        var t = _scene = new TestScene();
        var tab = t.Gui.productScreen.ToggleButton!;
        Assert.Equal(AlertMarkState.None, tab.AlertState);
        Assert.False(tab.AlertMark.Visible);

        var order = OpenOrder("wheat", 5);
        // Price moves decide when a mark appears, so the loop waits for one but gives up after
        // four days. The NotEqual below then fails if none has come.
        for (int i = 0; i < 4 && Trade.GetAlertMarkState() == AlertMarkState.None; i++) Turns(t, 1);
        Assert.Equal(Trade.GetAlertMarkState(), tab.AlertState);
        Assert.NotEqual(AlertMarkState.None, tab.AlertState);
        Assert.True(tab.AlertMark.Visible);
        Assert.Equal(tab.MarkColor(tab.AlertState), tab.AlertMark.Color);

        // No frame is stepped after this: the trade event alone must clear the tab.
        Trade.CloseOrder(order);
        Assert.Equal(AlertMarkState.None, tab.AlertState);
        Assert.False(tab.AlertMark.Visible);
    }

    /// <summary>
    /// The situations of the wheat popup. LimitReached fills all slots with other products, while
    /// OrderAtLimit fills the only slot with wheat itself.
    /// </summary>
    public enum TradeCase { Free, OpenOrder, OpenOption, LimitReached, OrderAtLimit }

    /// <summary>
    /// An open position keeps its own button even at the limit, because that button leads to the
    /// existing trade and needs no new slot. It also hides the other kind of trade. The warning
    /// appears only when there is no wheat position and no slot left.
    /// </summary>
    [Theory]
    [InlineData(TradeCase.Free, true, true, false)]
    [InlineData(TradeCase.OpenOrder, true, false, false)]
    [InlineData(TradeCase.OpenOption, false, true, false)]
    [InlineData(TradeCase.LimitReached, false, false, true)]
    [InlineData(TradeCase.OrderAtLimit, true, false, false)]
    public void The_product_popup_offers_the_trades_the_position_and_the_slots_allow(TradeCase setup, bool order, bool option, bool warning)
    {
        var t = _scene = new TestScene();
        var data = t.Scene.Game.data;
        switch (setup)
        {
            case TradeCase.OpenOrder: OpenOrder("wheat"); break;
            case TradeCase.OpenOption: OpenOption("wheat"); break;
            case TradeCase.LimitReached:
                OpenOrder("corn");
                OpenOption("gold");
                // Set after the two trades, since the helpers raise the limit as they go. Two
                // positions against a limit of 2 leave no slot.
                data.maxOrdersNum = 2;
                break;
            case TradeCase.OrderAtLimit:
                // Set before the trade: with nothing open the helper needs 0 + 0 + 1 = 1 slot, so
                // it leaves the limit at 1.
                data.maxOrdersNum = 1;
                OpenOrder("wheat");
                break;
        }
        t.Gui.OpenProduct("wheat");
        t.Host.Step(0.5f);
        var popup = t.Gui.Popups.Last<ProductPopup>()!;
        Assert.Equal(order, popup.OrderButton.Visible);
        Assert.Equal(option, popup.OptionButton.Visible);
        Assert.Equal(warning, popup.OrdersLimitWarning.Visible);
        Assert.True(popup.BoostsButton.Visible);
        if (warning) Assert.True(t.Host.HasText(popup.OrdersLimitWarning.Lines[0]));
        if (setup == TradeCase.OpenOrder) Assert.Equal("My order", popup.OrderButton.Text);
        if (setup == TradeCase.Free) Assert.True(t.Host.HasText("Trade") && t.Host.HasText("Option"));
        if (setup == TradeCase.LimitReached) t.Snapshot("product-popup-limit");
    }

    /// <summary>
    /// Starts at the first product and clicks on until the next arrow disappears. Comparing the
    /// visited keys with the display order shows that none is skipped or repeated.
    /// </summary>
    [Fact]
    public void The_arrows_step_through_the_products_in_display_order_and_stop_at_both_ends()
    {
        var t = _scene = new TestScene();
        var products = t.Scene.Game.productsManager;
        var ordered = products.orderedKeys;

        t.Gui.OpenProduct(ordered[0]);
        var popup = t.Gui.Popups.Last<ProductPopup>()!;
        t.Host.Step(0.5f);
        Assert.False(popup.PreviousProductButton.Visible);
        Assert.True(popup.NextProductButton.Visible);
        Assert.Null(popup.PreviousProductKey);

        var seen = new List<string> { popup.ProductKey! };
        // The hidden arrow is the only way out of the loop, so a list that wrapped round would
        // never let this test end.
        while (popup.NextProductButton.Visible)
        {
            t.Host.Click("ProductPopup/Window/Next");
            seen.Add(popup.ProductKey!);
            Assert.True(popup.IsOpen, "the popup stays open while stepping");
        }
        Assert.Equal(ordered, seen);
        Assert.Equal(t.Localization.Translate(ordered[^1]), popup.ProductName.Text);
        Assert.Null(popup.NextProductKey);
        Assert.True(popup.PreviousProductButton.Visible);

        t.Host.Click("ProductPopup/Window/Previous");
        Assert.Equal(ordered[^2], popup.ProductKey);

        // The arrow keys do the same while the popup is on top; at an end they do nothing.
        t.Host.Key(Vestra.UI.Toolkit.Rendering.UiKey.Right);
        Assert.Equal(ordered[^1], popup.ProductKey);
        t.Host.Key(Vestra.UI.Toolkit.Rendering.UiKey.Right);
        Assert.Equal(ordered[^1], popup.ProductKey);
        t.Host.Key(Vestra.UI.Toolkit.Rendering.UiKey.Left);
        Assert.Equal(ordered[^2], popup.ProductKey);
    }

    /// <summary>
    /// Moves the open popup from wheat to gold, so the bars have to be refilled for another number
    /// of countries.
    /// </summary>
    [Fact]
    public void The_product_popup_shows_a_bar_per_producing_country_and_follows_prices_while_open()
    {
        var t = _scene = new TestScene();
        var gold = t.Scene.Game.productsManager.GetProductController("gold");
        t.Gui.OpenProduct("wheat");
        var popup = t.Gui.Popups.Last<ProductPopup>()!;
        t.Host.Step(0.5f);
        t.Gui.OpenProduct("gold");
        // Opening a second product reuses the popup instead of stacking another one on top.
        Assert.Same(popup, t.Gui.Popups.Find<ProductPopup>());
        var countries = gold.GetProductionCountriesByShare().ToList();
        var shown = popup.productionBarViews.Where(b => b.Visible).ToList();
        Assert.Equal(countries, shown.Select(b => b.CountryKey));
        // Both sides are sorted, so this checks that no producer is missing, whatever the display
        // order.
        Assert.Equal(gold.GetProduction().Keys.Order(), countries.Order());
        // The bars are kept for reuse, and those beyond the current number of countries must be
        // hidden or they would show the previous product.
        Assert.All(popup.productionBarViews.Skip(countries.Count), b => Assert.False(b.Visible));
        var other = shown.Single(b => b.CountryKey == "other countries");
        Assert.Equal(ProductionBarView.OtherCountriesFlag, other.CountryFlag.Sprite);
        Assert.Equal(t.Scene.Context.Sprites!.GetCountrySprite(countries[0]), shown[0].CountryFlag.Sprite);
        // A bar is never shorter than 2 percent of its length: a share of 0.005 fills 0.02, while
        // a share of 0.3 fills 0.3.
        Assert.All(shown, b => Assert.Equal(Math.Max(gold.GetProductionShare(b.CountryKey), 0.02f), b.Fill.FillAmount));

        Turns(t, 1);
        Assert.Equal(Formats.FormatMoney(gold.GetLastCost()), popup.ProductCost.Text);
        Assert.Equal(Formats.FormatMoney(gold.GetDiffCost(), true), popup.ProductDiffCost.Text);
        // The graph shows at most 35 prices, or the whole history when it is shorter.
        Assert.Equal(gold.GetCosts().Count >= 35 ? 35 : gold.GetCosts().Count, popup.Graph.Chart.DataSets[0].Count);

        // Closed, it no longer listens to prices.
        popup.Close();
        // Lets the closing finish before the text is remembered, so the three turns that follow
        // meet a popup that is fully closed.
        t.Host.Step(0.4f);
        var shownCost = popup.ProductCost.Text;
        Turns(t, 3);
        Assert.Equal(shownCost, popup.ProductCost.Text);
    }

    /// <summary>
    /// The rest of the world comes last however large it is, so the falling order is checked on all
    /// bars but the last.
    /// </summary>
    [Theory]
    [InlineData("oil")]
    [InlineData("wheat")]
    [InlineData("nickel")]
    public void The_production_bars_run_from_the_largest_share_with_other_countries_last_and_add_up_to_100(string productKey)
    {
        var t = _scene = new TestScene();
        t.Gui.OpenProduct(productKey);
        var popup = t.Gui.Popups.Last<ProductPopup>()!;
        t.Host.Step(0.5f);
        t.Snapshot("production-bars-" + productKey);
        var shown = popup.productionBarViews.Where(b => b.Visible).ToList();
        var product = _scene.Scene.Game.productsManager.GetProductController(productKey);
        var shares = shown.Select(b => product.GetProductionShare(b.CountryKey)).ToList();

        // Compared to three decimals, because the shares are floats and their sum need not be
        // exactly 1.
        Assert.Equal(1f, shares.Sum(), 3);
        Assert.Equal("other countries", shown[^1].CountryKey);
        Assert.Equal(shares.SkipLast(1).OrderByDescending(s => s), shares.SkipLast(1));
        var table = product.GetProduction();
        // Worked out from the raw table, not from the share method: 30 out of a total of 120 would
        // read 25%. The label has no decimals.
        Assert.Equal((table["other countries"] / table.Values.Sum() * 100f).ToString("F0", Formats.culture) + "%", shown[^1].ShareLabel);
    }

    /// <summary>
    /// No frame is stepped after the trades, so the button texts must change inside the trade
    /// events while the popup stays open.
    /// </summary>
    [Fact]
    public void The_product_popup_left_open_follows_its_position_opening_and_closing()
    {
        var t = _scene = new TestScene();
        t.Gui.OpenProduct("wheat");
        var popup = t.Gui.Popups.Last<ProductPopup>()!;
        t.Host.Step(0.5f);
        Assert.Equal(t.Localization.Translate("productNewOrder"), popup.OrderButton.Text);

        var order = OpenOrder("wheat");
        Assert.Equal(t.Localization.Translate("productOpenOrder"), popup.OrderButton.Text);
        Assert.False(popup.OptionButton.Visible);

        Trade.CloseOrder(order);
        Assert.Equal(t.Localization.Translate("productNewOrder"), popup.OrderButton.Text);
        Assert.True(popup.OptionButton.Visible);
    }

    /// <summary>
    /// The expected text and colour come from the news manager for the country of the first bar, so
    /// the test holds whatever news the game started with.
    /// </summary>
    [Fact]
    public void A_production_bar_shows_the_news_effect_in_the_marking_colours_and_follows_boosts()
    {
        var t = _scene = new TestScene();
        t.Gui.OpenProduct("wheat");
        t.Host.Step(0.5f);
        var bar = t.Gui.Popups.Last<ProductPopup>()!.productionBarViews[0];
        var news = t.Scene.Game.newsManager;
        float v = news.GetDeltaForceVisualPercent(bar.CountryKey, "wheat");
        Assert.Equal(Formats.ToPercentString(v), bar.ImpactPercent.Text);
        Assert.Equal(MarkColors.BySign(v), bar.ImpactPercent.Color);

        var before = bar.BonusFill.FillAmount;
        // The bar is read right after this call, so it has to react to the boost itself and not to
        // the next day turn.
        t.Scene.Game.boostsManager.AddBoost(bar.CountryKey, "wheat", 5);
        Assert.True(bar.BonusFill.FillAmount > before, "a bought boost lengthens the boost bar");
    }

    /// <summary>
    /// Each cell is the country's share of one product, compared with the model as a whole
    /// percentage. The colour is decided on the unrounded share, so 5.4 reads 5% and is still
    /// marked.
    /// </summary>
    [Fact]
    public void The_country_popup_shows_shares_by_exchange_and_marks_those_above_five_percent()
    {
        var t = _scene = new TestScene();
        var products = t.Scene.Game.productsManager;
        t.Gui.OpenCountry("china");
        var popup = t.Gui.Popups.Last<CountryPopup>()!;
        t.Host.Step(0.6f);
        Assert.Equal("China", popup.CountryName.Text);
        Assert.Equal(t.Scene.Game.GetBalance().GetDefExchanges().Keys, popup.exchanges.Keys);
        int marked = 0, plain = 0;
        foreach (var view in popup.exchanges.Values)
        {
            Assert.Equal(t.Scene.Game.exchangesManager.GetDefExchange(view.ExchangeKey).products, view.values.Keys);
            foreach (var (productKey, text) in view.values)
            {
                float share = products.GetProductController(productKey).GetCountryForce("china") * 100f;
                Assert.Equal(share.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + "%", text.Text);
                Assert.Equal(share > 5 ? t.Gui.DownColor : t.Gui.NormalColor, text.Color);
                if (share > 5) marked++; else plain++;
            }
        }
        // Makes sure that the loop met both colours; otherwise the check above could pass with one
        // of them never tried.
        Assert.True(marked > 0 && plain > 0, "china has shares on both sides of 5 %");
        t.Snapshot("country-popup");

        // A second country reuses the blocks and rolls every cell in again.
        var cells = popup.exchanges["chicago"].values["wheat"];
        t.Gui.OpenCountry("usa");
        Assert.Same(cells, popup.exchanges["chicago"].values["wheat"]);
        Assert.All(popup.exchanges.Values.SelectMany(v => v.values.Values), c => Assert.True(c.IsRolling));
    }

    /// <summary>
    /// The limit is strict: exactly 5 stays plain and 5.01 is marked.
    /// </summary>
    [Theory]
    [InlineData(5.4f, true)]
    [InlineData(5f, false)]
    [InlineData(5.01f, true)]
    [InlineData(0f, false)]
    public void A_share_is_marked_only_above_five_percent(float share, bool marked)
    {
        var t = _scene = new TestScene();
        Assert.Equal(marked ? t.Gui.DownColor : t.Gui.NormalColor, CountryPopup.ShareColor(share));
    }

    /// <summary>
    /// The assertions cover a few names and a header. How the longer Russian texts fit is left to
    /// the snapshots of the market, a product and a country.
    /// </summary>
    [Fact]
    public void Russian_texts_fit_the_market_and_the_popups()
    {
        var services = PlatformServices.ForTests();
        // The regional code ru-RU must lead to the Russian table, as the names asserted below
        // show.
        var t = _scene = new TestScene(services, new LocalizationService(services.Preferences, "ru-RU"));
        OpenOrder("wheat", 3);
        OpenOption("corn");
        Turns(t, 2);
        Assert.Equal("Чикаго", t.Gui.productScreen.Exchanges["chicago"].ExchangeName.Text);
        Assert.Equal("Пшеница", t.Gui.productScreen.GetProductListView("wheat")!.NameLabel.Text);
        t.Snapshot("product-screen-ru");
        t.Gui.OpenProduct("orange juice");
        t.Host.Step(0.6f);
        Assert.Equal("Производство / Влияние новостей", t.Gui.Popups.Last<ProductPopup>()!.ProductionHeader.Text);
        t.Snapshot("product-popup-ru");
        // The product popup is closed and given time to disappear, so it is not in the picture of
        // the country popup.
        t.Gui.Popups.Last<ProductPopup>()!.Close();
        t.Host.Step(0.4f);
        t.Gui.OpenCountry("saudi arabia");
        t.Host.Step(0.6f);
        t.Snapshot("country-popup-ru");
    }

    /// <summary>
    /// The language changes while the country popup is open, so texts already on screen have to be
    /// replaced with no reopening and no frame in between.
    /// </summary>
    [Fact]
    public void A_language_change_retranslates_exchange_and_product_names()
    {
        var t = _scene = new TestScene();
        t.Gui.OpenCountry("india");
        t.Host.Step(0.6f);
        t.Localization.SetLanguage("es");
        Assert.Equal("Nueva York", t.Gui.productScreen.Exchanges["new york"].ExchangeName.Text);
        Assert.Equal(t.Localization.Translate("wheat"), t.Gui.productScreen.GetProductListView("wheat")!.NameLabel.Text);
        Assert.Equal(t.Localization.Translate("india"), t.Gui.Popups.Last<CountryPopup>()!.CountryName.Text);
        Assert.Equal("Nueva York", t.Gui.Popups.Last<CountryPopup>()!.exchanges["new york"].ExchangeName.Text);

        t.Gui.Popups.Last<CountryPopup>()!.Close();
        t.Host.Step(0.4f);
        // The second half opens a popup after the change, to show that texts filled in later use
        // the new language as well.
        OpenOrder("palm oil");
        t.Gui.OpenProduct("palm oil");
        t.Host.Step(0.6f);
        Assert.Equal("Mi orden", t.Gui.Popups.Last<ProductPopup>()!.OrderButton.Text);
        Assert.Equal("Producción / Efecto de noticias", t.Gui.Popups.Last<ProductPopup>()!.ProductionHeader.Text);
        t.Snapshot("product-popup-es");
    }

    [Fact]
    public void The_market_list_scrolls_with_the_wheel_and_by_dragging()
    {
        var t = _scene = new TestScene();
        var list = t.Gui.productScreen.List;
        t.Host.Step(0.1f);
        // Without content taller than the view there would be nothing to scroll, and the checks
        // below could not succeed.
        Assert.True(list.MaxScroll > 0);
        // A negative wheel step moves down the list, and so does the drag below, which pulls the
        // content upwards by 400.
        t.Host.Wheel("ProductList", -2);
        t.Host.Step(0.5f);
        var wheeled = list.ScrollY;
        Assert.True(wheeled > 0);
        t.Host.Drag("ProductList", new System.Numerics.Vector2(0, -400));
        t.Host.Step(1f);
        // The drag continues from where the wheel stopped, so the offset has to grow beyond it.
        Assert.True(list.ScrollY > wheeled);
    }

    [Fact]
    public void A_saved_position_shows_on_its_row_from_the_first_frame()
    {
        var first = _scene = new TestScene();
        OpenOrder("gold");
        // Pausing makes the game store its state. The next scene is built on the same services and
        // loads the order from there.
        first.Scene.OnPause(true);
        // Storing the new scene in the field also points Trade at the reloaded game, so the profit
        // expected below comes from the restored order.
        var t = _scene = new TestScene(first.Services);
        var row = t.Gui.productScreen.GetProductListView("gold")!;
        // Checked with no step in between: the row must already be filled when the scene has been
        // built.
        Assert.True(row.OrderButtonBlock.Visible);
        Assert.Equal(Formats.FormatMoney(Trade.GetOrderProfit(Trade.GetOrder("gold")!)), row.OrderProfit.Text);
        Assert.False(t.Gui.productScreen.GetProductListView("silver")!.OrderButtonBlock.Visible);
    }

    /// <summary>
    /// A destroyed view that still listened would go on changing its texts with a model that lives
    /// longer than it does. The game is therefore kept past the unload and changed in three ways: a
    /// day turn, an order and a boost.
    /// </summary>
    [Fact]
    public void Destroyed_views_let_go_of_the_model()
    {
        var t = _scene = new TestScene();
        var game = t.Scene.Game;
        var row = t.Gui.productScreen.GetProductListView("wheat")!;
        t.Gui.OpenProduct("wheat");
        t.Host.Step(0.5f);
        var bar = t.Gui.Popups.Last<ProductPopup>()!.productionBarViews[0];
        t.Scene.Unload();
        Assert.True(row.IsDestroyed && bar.IsDestroyed);
        // Taken after the unload, so any later difference can only come from a handler that is
        // still attached.
        var cost = row.Cost.Text;
        game.MakeTurn();
        OpenOrder("wheat");
        game.boostsManager.AddBoost(bar.CountryKey, "wheat", 5);
        Assert.Equal(cost, row.Cost.Text);
        Assert.False(row.OrderButtonBlock.Visible);
    }
}
