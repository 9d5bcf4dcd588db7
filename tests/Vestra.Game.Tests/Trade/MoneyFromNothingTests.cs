/*
 * Tries to gain money by calling the model with invented figures, repeated calls or calls out of
 * turn, and checks that the model itself refuses or corrects them. Most tests build a fresh
 * TradeFixture, bring it into one situation, read the cash or the whole state, make the doubtful
 * call and compare. The reading must come after the setup and before the call, or the setup's own
 * cash movements would be counted. The last test instead follows one longer sequence, from an
 * investor's sum through an advert to the closing of the order.
 */
using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.Game.Trade;

namespace Vestra.Game.Tests.Trading;

/// <summary>
/// Sequences a caller (a popup, a late callback, a script) can run against the model, each refused or
/// paid once by the model itself.
/// </summary>
public class MoneyFromNothingTests
{
    /// <summary>
    /// The market's last wheat price, which the tests use as the figure the model should apply
    /// whatever the caller passes.
    /// </summary>
    private static float Wheat(TradeFixture f) => f.Game.productsManager.GetProductController("wheat").GetLastCost();

    public enum OrderCase { CallerPrice, CallerCommission, CallerMissionFlag }

    [Theory]
    [InlineData(OrderCase.CallerPrice, true)]       // 10 wheat at 1 % of the market opens at the market's price
    [InlineData(OrderCase.CallerCommission, true)]  // no commission asked: the exchange's is charged
    [InlineData(OrderCase.CallerMissionFlag, false)] // a commission-free mission order without its mission
    public void An_order_opens_at_the_markets_figures_and_only_a_mission_makes_a_mission_order(OrderCase c, bool opened)
    {
        var f = new TradeFixture();
        var price = Wheat(f);
        // The first two orders carry wrong figures that the model replaces with the market's. The
        // third claims to be a mission order with no mission behind it, which is refused, because
        // accepting the flag would waive the commission.
        var order = c switch
        {
            OrderCase.CallerPrice => new OrderData(true, false, "wheat", 10, price * 0.01f, 0.005f, 0.0005f),
            OrderCase.CallerCommission => new OrderData(true, false, "wheat", 10, price, 0, 0),
            _ => new OrderData(true, true, "wheat", 10, price, 0, 0),
        };
        var cash = f.Wallet.GetMoney();

        Assert.Equal(opened, f.Trade.AddOrder(order));

        if (!opened)
        {
            // A refusal leaves neither an order nor a change in the cash.
            Assert.Empty(f.Trade.GetOrders());
            Assert.Equal(cash, f.Wallet.GetMoney());
            return;
        }
        var share = f.Trade.GetOpenCommissionPercent("wheat");
        // The figures are read back from the order passed in, so adding it overwrites the caller's
        // values on that same object.
        Assert.Equal((price, price, share, f.Trade.GetDayCommissionPercent("wheat"), 0), (order.openCost, order.currentCost, order.openCommissionPercent, order.dayCommissionPercent, order.turn));
        // Opening costs the full value plus the commission on it. At a price of 100 and a share of
        // 0.005, ten units would take 1,000 + 5 = 1,005.
        Assert.Equal(cash - (10.0 * price + 10.0 * price * share), f.Wallet.GetMoney(), 1e-6);
    }

    /// <summary>
    /// None is the plain valid option and CallerStake is corrected, not refused. The remaining
    /// values break one rule apiece.
    /// </summary>
    public enum OptionCase { None, CallerStake, SecondOnProduct, OrderOnProduct, NoSlot, StakeAboveMoney, ShortPeriod, UnknownProduct, PlacedTwice }

    [Theory]
    [InlineData(OptionCase.None, true)]
    [InlineData(OptionCase.CallerStake, true)] // a stake of 1e9 is replaced by today's price
    [InlineData(OptionCase.SecondOnProduct, false)]
    [InlineData(OptionCase.OrderOnProduct, false)]
    [InlineData(OptionCase.NoSlot, false)]
    [InlineData(OptionCase.StakeAboveMoney, false)]
    [InlineData(OptionCase.ShortPeriod, false)]
    [InlineData(OptionCase.UnknownProduct, false)]
    [InlineData(OptionCase.PlacedTwice, false)]
    public void An_option_is_placed_at_todays_price_under_the_order_rules(OptionCase c, bool placed)
    {
        var f = new TradeFixture();
        // Four slots in the other cases, so that the slot limit cannot be the reason for their
        // refusals.
        f.Game.data.maxOrdersNum = c == OptionCase.NoSlot ? 1 : 4;
        var price = Wheat(f);
        var option = new OptionData(c == OptionCase.UnknownProduct ? "unobtainium" : "wheat",
            c == OptionCase.CallerStake ? 1e9f : price, c == OptionCase.ShortPeriod ? 1 : OptionData.DEFAULT_PERIOD) { raise = true };
        // Brings about the situation for the case. The setup calls are asserted, so a later
        // refusal comes from the rule under test and not from a setup that failed.
        switch (c)
        {
            case OptionCase.SecondOnProduct: Assert.True(f.Trade.AddOption(new OptionData("wheat", price, OptionData.DEFAULT_PERIOD))); break;
            case OptionCase.OrderOnProduct: Assert.True(f.Trade.AddOrder(new OrderData(true, false, "wheat", 1, price, 0, 0))); break;
            // Options and orders share the slots, so an option on another product fills the only
            // one. Its price of 0 does no harm, as placing it puts in today's price.
            case OptionCase.NoSlot: Assert.True(f.Trade.AddOption(new OptionData("corn", 0, OptionData.DEFAULT_PERIOD))); break;
            // One cent less than the stake.
            case OptionCase.StakeAboveMoney: f.Game.data.wallet.money = price - 0.01; break;
            case OptionCase.PlacedTwice: Assert.True(f.Trade.AddOption(option)); break;
        }
        // The whole game as JSON, so that a refused option can be shown to have changed nothing
        // stored, not just the cash.
        var before = f.Game.data.ToJson();

        Assert.Equal(placed, f.Trade.AddOption(option));

        if (placed)
        {
            Assert.True(f.Trade.HasOption(option));
            Assert.Equal((price, price, 0), (option.openCost, option.closeCost, option.turn));
            return;
        }
        Assert.Equal(before, f.Game.data.ToJson());
        // The reason can be asked for separately and must agree with the refusal.
        Assert.NotNull(f.Trade.GetOptionRefusal(option));
    }

    public enum Result { Order, Option, Mission, MissionOrder }

    /// <summary>
    /// Advert bonuses: only for a result the model booked (a closed player order, a settled option, a graded
    /// mission), each advert once and in order, at most two.
    /// </summary>
    [Theory]
    [InlineData(Result.Order, true, new[] { 1, 2 }, 2)]
    [InlineData(Result.Order, true, new[] { 1, 1, 1, 1, 1, 1, 1, 1, 1, 1 }, 1)]
    [InlineData(Result.Order, true, new[] { 2, 2 }, 0)]
    [InlineData(Result.Order, true, new[] { 1, 2, 3, 2 }, 2)]
    [InlineData(Result.Order, false, new[] { 1 }, 0)]  // still open
    [InlineData(Result.Option, true, new[] { 1, 1, 2, 2 }, 2)]
    [InlineData(Result.Option, false, new[] { 1 }, 0)] // never settled
    [InlineData(Result.Mission, true, new[] { 1, 1, 2, 2, 3 }, 2)]
    [InlineData(Result.Mission, false, new[] { 1, 2 }, 0)] // a mission that was never graded
    [InlineData(Result.MissionOrder, true, new[] { 1 }, 0)] // its result is the mission's, not the order's
    public void An_advert_bonus_is_paid_once_per_advert_of_a_booked_result(Result kind, bool booked, int[] adverts, int paid)
    {
        var f = new TradeFixture();
        f.Game.data.maxOrdersNum = 2;
        var price = Wheat(f);
        // Each branch sets how one advert is paid and what it should bring, so the counting and
        // the comparison at the end are shared.
        Func<int, bool> pay;
        double perAdvert;
        switch (kind)
        {
            case Result.Order:
            {
                var order = new OrderData(true, false, "wheat", 10, price, 0, 0);
                Assert.True(f.Trade.AddOrder(order));
                order.currentCost = price * 1.5f;
                // A quarter of the order's profit per advert, read while the order is still open.
                // The price was set half as high again so that there is a profit to share.
                perAdvert = 0.25 * f.Trade.GetOrderProfit(order);
                if (booked) f.Trade.CloseOrder(order);
                pay = n => f.Trade.AddOrderBonusMoney(order, n);
                break;
            }
            case Result.Option:
            {
                var option = new OptionData("wheat", price, OptionData.DEFAULT_PERIOD) { raise = true };
                Assert.True(f.Trade.AddOption(option));
                // Turns only this option, to twice its price, so it is in profit without the
                // manager having settled it. Only CloseOption below books the result.
                option.MakeTurn(price * 2);
                perAdvert = 0.5 * f.Trade.GetOptionProfit(option);
                if (booked) f.Trade.CloseOption(option);
                pay = n => f.Trade.AddOptionBonusMoney(option, n);
                break;
            }
            case Result.Mission:
            {
                // Built as if on its last day, with the capital grown from 1,000 to 1,500. In the
                // unbooked case it is neither added to the game nor closed, so its figures alone
                // must not earn a bonus.
                var mission = new MissionDataInvesting(40, 1000) { state = MissionState.STARTED, turn = 40, moneyBefore = 1000, moneyAfter = 1500 };
                perAdvert = 2 * 1000; // a net 1,000, tripled then quintupled
                if (booked)
                {
                    f.Game.data.missionsInvesting.Add(mission);
                    f.Game.missionsManager.CloseMission(mission);
                }
                pay = n => f.Game.missionsManager.AddMissionBonusMoney(mission, n);
                break;
            }
            default:
            {
                var mission = new MissionDataOrder(30, "wheat", price, 5) { raise = true };
                f.Game.data.missionsOrder.Add(mission);
                f.Game.missionsManager.StartMission(mission);
                // Fetched before the mission is closed, because the closed order is still needed
                // afterwards for the bonus attempt.
                var order = f.Trade.GetOrder("wheat")!;
                Assert.True(order.missionOrder);
                order.currentCost = price * 1.5f;
                f.Game.missionsManager.CloseMission(mission);
                perAdvert = 0;
                pay = n => f.Trade.AddOrderBonusMoney(order, n);
                break;
            }
        }
        // Read after the closing, so the result's own payment stays out of the comparison and only
        // bonuses count.
        var cash = f.Wallet.GetMoney();

        // The count also makes the calls, one per number and in the order given. For 1, 2, 3, 2
        // the first two pay and the rest are refused; for 2, 2 nothing is paid, since the first
        // advert was never used.
        var payments = adverts.Count(n => pay(n));

        Assert.Equal(paid, payments);
        Assert.Equal(paid * perAdvert, f.Wallet.GetMoney() - cash, 1e-6);
    }

    public enum Investing { None, Waiting, Running }

    [Theory]
    [InlineData(Investing.None, 1000, true)]
    [InlineData(Investing.None, -1000, true)]
    [InlineData(Investing.Waiting, 1000, true)]
    [InlineData(Investing.Running, 1000, false)]   // drawing on the last day would raise the measured capital
    [InlineData(Investing.Running, -1000, false)]
    public void Credit_does_not_change_while_an_investing_mission_runs(Investing investing, double step, bool changed)
    {
        var f = new TradeFixture();
        // Drawn before the mission is added, since a running mission would refuse it. It also
        // leaves enough credit for the step of -1,000 to be a real repayment.
        f.Wallet.AddCredit(2000);
        if (investing != Investing.None)
            f.Game.data.missionsInvesting.Add(new MissionDataInvesting(40, 10_000)
            {
                state = investing == Investing.Running ? MissionState.STARTED : MissionState.WAIT,
                turn = 40, moneyBefore = 4000, moneyAfter = 4000,
            });
        var mission = f.Game.data.missionsInvesting.FirstOrDefault();
        // The grade before the attempt, to be compared with the one after it. Without a mission
        // the value is only a filler.
        var grade = mission is null ? MissionResultType.FAIL : f.Game.missionsManager.GetMissionInvestingResultType(mission);

        f.Wallet.AddCredit(step);
        // Measures the capital again after the attempt, so that credit which had slipped through
        // would show in the grade.
        mission?.RecalculateData(f.Wallet);

        Assert.Equal(changed ? 2000 + step : 2000, f.Wallet.GetCredit());
        // For a running mission CanChangeCredit has to say no, in agreement with AddCredit. In the
        // other cases both sides are false, and the line above carries the check.
        Assert.Equal(!changed, investing == Investing.Running && !f.Wallet.CanChangeCredit());
        if (investing == Investing.Running) Assert.Equal(grade, f.Game.missionsManager.GetMissionInvestingResultType(mission!));
    }

    public enum Purchase { Slot, OrderSize, CoinsForMoney }

    /// <summary>
    /// An investor's sum is money to trade with: purchases that never come back as money are paid from the
    /// player's own cash and credit only.
    /// </summary>
    [Theory]
    [InlineData(Purchase.Slot, false, true)]
    [InlineData(Purchase.Slot, true, false)]
    [InlineData(Purchase.OrderSize, false, true)]
    [InlineData(Purchase.OrderSize, true, false)]
    [InlineData(Purchase.CoinsForMoney, false, true)]
    [InlineData(Purchase.CoinsForMoney, true, false)]
    public void Purchases_for_good_are_not_paid_with_an_investors_sum(Purchase purchase, bool onlyWithLentMoney, bool bought)
    {
        var f = new TradeFixture();
        var data = f.Game.data;
        data.maxOrderSize = 20; // a step of 900
        // Slot and size prices are asked from the model, so the test follows them if they change.
        // The coin offer has no such price and takes a fixed 10,000.
        var cost = purchase switch
        {
            Purchase.Slot => f.Trade.GetOrdersNumUpgradeCost(),
            Purchase.OrderSize => f.Trade.GetOrderSizeUpgradeCost(),
            _ => 10_000,
        };
        // The player's own money covers the price, or only the investor's sum beside it does.
        data.wallet.money = onlyWithLentMoney ? cost / 10 : cost;
        // The mission runs in both variants, so only the player's own money differs between them:
        // the full price, or a tenth of it.
        data.missionsInvesting.Add(new MissionDataInvesting(60, 100_000) { state = MissionState.STARTED });
        // Shows that the money at hand would cover the price, so a refusal can only come from the
        // rule about the investor's sum.
        Assert.True(f.Wallet.GetAvailableMoney() >= cost);
        var offer = new MissionCoinForMoney(30, MissionCoinForMoneyType.Coins, 1, cost);
        data.missionsCoinForMoney.Add(offer);
        // Taken after the offer was added. The four values cover what these purchases can give or
        // take.
        var before = (data.maxOrdersNum, data.maxOrderSize, data.wallet.coins, data.wallet.money);

        switch (purchase)
        {
            case Purchase.Slot: Assert.Equal(bought, f.Trade.IncreaseOrdersNum()); break;
            case Purchase.OrderSize: Assert.Equal(bought, f.Trade.IncreaseOrderMaxSize()); break;
            default:
                Assert.Equal(bought ? null : "notEnoughtMoney", f.Game.missionsManager.GetStartRefusal(offer));
                // Called even when the offer is refused: it must then leave the state as it was,
                // without relying on the caller to ask for the refusal first.
                f.Game.missionsManager.StartMission(offer);
                Assert.Equal(bought, offer.state == MissionState.STARTED);
                if (bought) f.Game.missionsManager.CloseMission(offer); // bought and closed at once, as its popup does
                break;
        }

        // A purchase must change at least one of the four values, and a refused one must leave all
        // of them equal.
        Assert.Equal(bought, before != (data.maxOrdersNum, data.maxOrderSize, data.wallet.coins, data.wallet.money));
    }

    /// <summary>
    /// Orders bought with an investor's sum and held past the mission's end leave a debt their value
    /// covers: the money-blocker advert does not pay it (it would be paid again when the orders close).
    /// </summary>
    [Fact]
    public void Orders_held_past_an_investing_mission_leave_no_debt_for_an_advert_to_cover()
    {
        var f = new TradeFixture();
        var data = f.Game.data;
        // Raises the size limit out of the way, so that the money decides how large the order can
        // be.
        data.maxOrderSize = 100_000;
        var mission = new MissionDataInvesting(40, 80_000) { state = MissionState.STARTED, turn = 0 };
        data.missionsInvesting.Add(mission);
        // Takes the starting capital before anything is bought, as the mission is put straight
        // into the running state.
        mission.RecalculateData(f.Wallet);
        var start = f.Wallet.GetOwnFunds();
        // Close to the largest order the money allows, so most of the investor's sum is tied up in
        // wheat when the mission ends.
        var quantity = f.Trade.GetOrderMaxSize("wheat") - 10;
        var order = new OrderData(true, false, "wheat", quantity, 0, 0, 0);
        Assert.True(f.Trade.AddOrder(order));
        // Jumps to the last day without playing the days between, so the price stands still and
        // the order's result is its commission alone.
        mission.turn = mission.period;
        mission.RecalculateData(f.Wallet);
        f.Game.missionsManager.CloseMission(mission);
        // The investor's sum is gone while the wheat is still held, which leaves the cash short
        // although the order's value covers the debt.
        Assert.True(f.Wallet.IsShortOfMoneyForTurn());

        var offer = f.Wallet.GetMoneyBlockerOffer();
        // The offer is the base amount only, with no part for the debt. Had it paid the debt as
        // well, closing the order would bring that money in a second time.
        Assert.Equal(Math.Max(10 * f.Wallet.GetPayPerTurn(), WalletManager.MONEY_BLOCKER_MIN_OFFER), offer, 1e-6);
        f.Wallet.AddMoney(offer, true); // the watched advert
        // Read before closing, while the order is still open.
        var orderResult = f.Trade.GetOrderProfit(order);
        f.Trade.CloseOrder(order);

        // The player ends with what they had, the advert's base offer and the order's own result (its commission).
        Assert.Equal(start + offer + orderResult, f.Wallet.GetOwnFunds(), 1e-3);
    }
}
