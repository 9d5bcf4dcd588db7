/*
 * Checks the limits on trading and the alert mark that sums up how open positions are doing. The
 * first class covers how large an order the money allows, and what it costs to raise the order
 * size or the number of slots. The second follows the mark through opening, settling and closing.
 * Both work on a TradeFixture and often write straight into the game's data to reach a state, then
 * ask the TradeManager for the result.
 */
using Vestra.Game.Progress;
using Vestra.Game.Trade;

namespace Vestra.Game.Tests.Trading;

public class CapacityTests
{
    /// <summary>
    /// The divisor is the price plus one percent, and the quotient is cut toward zero: 1000 / 101 =
    /// 9.9 gives 9, and -500 / 101 = -4.95 gives -4, not -5. A negative result is passed on, not
    /// raised to 0.
    /// </summary>
    [Theory]
    [InlineData(1000, 99f, 10)]   // 1000 / 99.99 = 10.001
    [InlineData(1000, 100f, 9)]   // 1000 / 101
    [InlineData(1e9, 6.5f, 10)]   // capped by the order size
    [InlineData(100, 101f, 0)]    // not even one unit
    [InlineData(-500, 100f, -4)]  // negative available money
    public void Order_size_for_a_product(double money, float price, int size)
    {
        var f = new TradeFixture();
        f.Game.data.wallet.money = money;
        f.SetPrice("wheat", price);
        Assert.Equal(size, f.Trade.GetOrderMaxSize("wheat"));
    }

    /// <summary>
    /// A margin of 0 means the money equals the price exactly, which is enough. One hundredth less
    /// refuses the step.
    /// </summary>
    [Theory]
    [InlineData(true, -0.01, false)]
    [InlineData(true, 0.0, true)]
    [InlineData(false, -0.01, false)]
    [InlineData(false, 0.0, true)]
    public void A_capacity_step_the_money_does_not_cover_is_not_bought(bool size, double margin, bool bought)
    {
        var f = new TradeFixture();
        var cost = size ? f.Trade.GetOrderSizeUpgradeCost() : f.Trade.GetOrdersNumUpgradeCost();
        f.Game.data.wallet.money = cost + margin;
        var before = (f.Game.data.maxOrderSize, f.Game.data.maxOrdersNum);

        Assert.Equal(bought, size ? f.Trade.IncreaseOrderMaxSize() : f.Trade.IncreaseOrdersNum());

        var after = (f.Game.data.maxOrderSize, f.Game.data.maxOrdersNum);
        // A refusal must leave both limits and the money untouched; a purchase at the exact price
        // leaves nothing, up to rounding.
        if (!bought) Assert.Equal((before, cost + margin), (after, f.Wallet.GetMoney()));
        else Assert.Equal(0, f.Wallet.GetMoney(), 6);
    }

    /// <summary>
    /// The price depends on the size held before the step, so the row for 12 is the cost of going
    /// from 12 to 13.
    /// </summary>
    [Theory]
    [InlineData(10, 100)]
    [InlineData(11, 100)]
    [InlineData(12, 200)]
    [InlineData(15, 300)]
    [InlineData(20, 900)]
    [InlineData(30, 3000)]
    [InlineData(50, 11000)]
    [InlineData(100, 49700)]
    [InlineData(200, 173000)]
    public void Order_size_step_prices(int size, double price)
    {
        var f = new TradeFixture();
        f.Game.data.maxOrderSize = size;
        Assert.Equal(price, f.Trade.GetOrderSizeUpgradeCost());
    }

    [Fact]
    public void Buying_order_size_steps_from_10_to_13()
    {
        var f = new TradeFixture();
        var cash = f.Wallet.GetMoney();
        for (var i = 0; i < 3; i++) f.Trade.IncreaseOrderMaxSize();
        Assert.Equal(13, f.Trade.GetOrderMaxSize());
        // The three steps are priced at sizes 10, 11 and 12: 100 + 100 + 200 = 400.
        Assert.Equal(cash - 400, f.Wallet.GetMoney());
        Assert.Equal(new[] { "AddMoney -100", "AddMoney -100", "AddMoney -200" }, f.UiCalls);
        Assert.Equal(3, f.Awards);
        // Size steps send no analytics event, unlike buying a slot.
        Assert.Empty(f.Test.Analytics.Events);
    }

    /// <summary>
    /// Level 5 halves the step: size 12 costs 200 without the upgrade and 100 with it.
    /// </summary>
    [Fact]
    public void Order_size_upgrade_discounts_the_step()
    {
        var f = new TradeFixture((UpgradeType.ORDER_SIZE_COST_MINUS, 5));
        f.Game.data.maxOrderSize = 12;
        Assert.Equal(100, f.Trade.GetOrderSizeUpgradeCost());
    }

    /// <summary>
    /// The price is 15000 times the square of the slots already held, so 3 slots give 15000 * 9 =
    /// 135000. Discount level 5 halves it, from 15000 to 7500.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 15000)]
    [InlineData(2, 0, 60000)]
    [InlineData(3, 0, 135000)]
    [InlineData(4, 0, 240000)]
    [InlineData(1, 5, 7500)]
    public void Slot_prices(int slots, int discountLevel, double price)
    {
        var f = new TradeFixture((UpgradeType.ORDER_NUMBER_COST_MINUS, discountLevel));
        f.Game.data.maxOrdersNum = slots;
        Assert.Equal(price, f.Trade.GetOrdersNumUpgradeCost());
    }

    [Fact]
    public void Buying_a_slot_pays_awards_and_reports_the_new_number()
    {
        var f = new TradeFixture();
        f.Game.data.wallet.money = 20000;
        f.Trade.IncreaseOrdersNum();
        Assert.Equal(2, f.Trade.GetOrdersMaxNum());
        Assert.Equal(5000, f.Wallet.GetMoney());
        Assert.Equal(new[] { "AddMoney -15000" }, f.UiCalls);
        Assert.Equal(1, f.Awards);
        var (key, props) = Assert.Single(f.Test.Analytics.Events);
        Assert.Equal("OrderAmmount", key);
        // The number is sent as text and is the count after the purchase.
        Assert.Equal(new KeyValuePair<string, object>("number", "2"), Assert.Single(props!));
    }

    /// <summary>
    /// The game begins with one slot, so a single option fills it. With three slots, one option and
    /// one order leave one free.
    /// </summary>
    [Fact]
    public void Options_take_slots_like_orders()
    {
        var f = new TradeFixture();
        Assert.False(f.Trade.IsOrdersLimitReached());
        f.Place(new OptionData("wheat", 6f, OptionData.DEFAULT_PERIOD));
        Assert.True(f.Trade.IsOrdersLimitReached());
        f.Game.data.maxOrdersNum = 3;
        f.Open(TradeFixture.PlayerOrder("corn", true, 1, 4.8f));
        Assert.False(f.Trade.IsOrdersLimitReached());
    }
}

public class TradeAlertTests
{
    [Fact]
    public void Mark_follows_the_positions_at_the_recompute_moments()
    {
        var f = new TradeFixture();
        // Leaves room for the two orders and the option that are held at once further down.
        f.Game.data.maxOrdersNum = 5;
        var order = TradeFixture.PlayerOrder("wheat", true, 10, 6f);
        f.Open(order);
        f.Trade.UpdateAlertState();
        Assert.Equal(AlertMarkState.None, f.Trade.GetAlertMarkState()); // opened today

        // The order gains when the price rises, so 7 against an opening price of 6 is a win, and
        // the settlement recomputes the mark.
        f.SettleAt(("wheat", 7f));
        Assert.Equal(AlertMarkState.Green, f.Trade.GetAlertMarkState());

        // Opening does not recompute; a mission order before its first day turn is not skipped.
        var losing = TradeFixture.MissionOrder("corn", true, 10, 5f);
        losing.currentCost = 4f;
        f.Open(losing);
        Assert.Equal(AlertMarkState.Green, f.Trade.GetAlertMarkState());
        f.Trade.UpdateAlertState();
        Assert.Equal(AlertMarkState.Red, f.Trade.GetAlertMarkState());

        // Closing recomputes at once, and with the only loser gone the winning wheat order decides
        // the mark.
        f.Trade.CloseOrder(losing);
        Assert.Equal(AlertMarkState.Green, f.Trade.GetAlertMarkState());

        // A losing option of turn 1 turns it red at the next settlement, whatever the orders do.
        var bet = new OptionData("corn", 5f, OptionData.DEFAULT_PERIOD);
        bet.SetRaise(true);
        f.Place(bet);
        // Wheat is still winning at 8, but the bet on a rise from 5 is losing at 4.5, and one
        // loser is enough for red.
        f.SettleAt(("wheat", 8f), ("corn", 4.5f));
        Assert.Equal(AlertMarkState.Red, f.Trade.GetAlertMarkState());

        f.SettleAt(("wheat", 8f), ("corn", 5f)); // exactly even counts as winning
        Assert.Equal(AlertMarkState.Green, f.Trade.GetAlertMarkState());

        // The option is still open and level with its starting price, so the mark stays green
        // without any order.
        f.Trade.CloseOrder(order);
        Assert.Equal(AlertMarkState.Green, f.Trade.GetAlertMarkState());
        // These settlements take the option past its period. With no positions left the mark goes
        // back to None.
        for (var day = 0; day < 3; day++) f.SettleAt(("corn", 5f));
        Assert.Empty(f.Trade.GetOptions());
        Assert.Equal(AlertMarkState.None, f.Trade.GetAlertMarkState());
    }

    [Fact]
    public void Mark_is_computed_when_the_manager_is_built()
    {
        var f = new TradeFixture();
        var order = TradeFixture.PlayerOrder("wheat", false, 10, 6f);
        // Moves the order past its opening day, since an order opened today is left out of the
        // mark.
        order.turn = 3;
        order.currentCost = 6.5f;
        f.Game.data.orders.Add(order);
        // The order was put straight into the data, and no recompute is called, so red can only
        // come from the constructor. This order loses as the price rises, here from 6 to 6.5.
        Assert.Equal(AlertMarkState.Red, new TradeManager(f.Game, f.Game.data).GetAlertMarkState());
    }
}
