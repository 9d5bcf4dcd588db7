/*
 * Runs a seeded game with the trader switched on and checks what it opens, holds, closes and pays
 * for. Desk supplies the trade operations as delegates: each books a position and any money in the
 * game's own data and counts it, and an opening is then checked against slots and money. The desk
 * knows its game only once Operations has been called with it, so Settle has to come after that.
 * In the long run Settle follows each simulated day, so that position values and option ages move
 * before the trader's next decision.
 */
using Vestra.Game.Core;
using Vestra.Game.Trade;

namespace Vestra.Sim.Tests;

/// <summary>
/// The trader's own rules, run over a small stand-in trading desk that books what opening and closing
/// cost (commission 1 % at opening, 0.1 % a day) so that the rules are checked whatever the model's
/// trade manager does yet.
/// </summary>
public sealed class TraderTests
{
    private sealed class Desk
    {
        public int Opened, Closed, Options, MaxPositions;
        /// <summary>
        /// Set by Operations and read by Track and Settle, which would hit null if they ran first.
        /// </summary>
        private TradingGame _game = null!;

        public PlayerOperations Operations(TradingGame game)
        {
            _game = game;
            return new PlayerOperations
            {
                AddOrder = order =>
                {
                    game.data.orders.Add(order);
                    // The commission rate comes from the order itself: an order costing 1000 at
                    // 0.01 takes 1010 from the wallet.
                    game.walletManager.AddMoney(-(order.GetOrderOpenCost() * (1 + order.openCommissionPercent)), false);
                    Opened++;
                    Track();
                },
                CloseOrder = order =>
                {
                    // Remove returns false for an order that is not held, so closing one twice
                    // fails here.
                    Assert.True(game.data.orders.Remove(order));
                    game.walletManager.AddMoney(order.GetOrderCloseCost(), false);
                    Closed++;
                },
                AddOption = option =>
                {
                    game.data.options.Add(option);
                    Options++;
                    Track();
                },
                GetOpenCommissionPercent = _ => 0.01f,
                GetDayCommissionPercent = _ => 0.001f,
            };
        }

        /// <summary>
        /// Runs after the booking, so both limits are checked on the resulting state. Orders and
        /// options share the same slots.
        /// </summary>
        private void Track()
        {
            var positions = _game.data.orders.Count + _game.data.options.Count;
            MaxPositions = Math.Max(MaxPositions, positions);
            Assert.True(positions <= _game.data.maxOrdersNum, "more positions than slots");
            Assert.True(_game.walletManager.GetAvailableMoney() >= 0, "spent money it did not have");
        }

        /// <summary>The day turn's half of the desk: positions follow the price, options expire (the game's day turn ages the orders).</summary>
        public void Settle()
        {
            foreach (var order in _game.data.orders)
                order.currentCost = _game.productsManager.GetProductController(order.productKey).GetLastCost();
            // The predicate also ages the option: with turn 0 and period 3 it is removed on the
            // third call.
            _game.data.options.RemoveAll(o => ++o.turn >= o.period);
        }
    }

    [Fact]
    public void OpensWithinItsSlotsAndMoneyAndClosesHeldPositions()
    {
        var desk = new Desk();
        var simulation = new Simulation(seed: 9, withTrader: true, desk.Operations);
        simulation.Game.data.maxOrdersNum = 3;

        for (var day = 0; day < 200; day++)
        {
            simulation.RunDays(1);
            desk.Settle();
        }

        // Track already forbids more than 3, so equality adds that all slots were in use at some
        // point.
        Assert.Equal(3, desk.MaxPositions);
        Assert.True(desk.Opened > 10, $"opened {desk.Opened}");
        // At most 3 positions can still be open: 50 openings need at least 47 closings.
        Assert.True(desk.Closed >= desk.Opened - 3, $"opened {desk.Opened}, closed {desk.Closed}");
        Assert.True(desk.Options > 0);
        Assert.All(simulation.Game.data.orders, o => Assert.True(o.turn <= SimpleTrader.MAX_HOLD_DAYS, $"{o.productKey}: held {o.turn} days"));
        Assert.Equal(0, simulation.Report().refusedTurns);
    }

    [Fact]
    public void PaysForABlockedDayByClosingItsLargestPositionWhenNoCreditIsLeft()
    {
        var desk = new Desk();
        var simulation = new Simulation(seed: 9, withTrader: true, desk.Operations);
        var game = simulation.Game;
        simulation.RunDays(1);
        Assert.Single(game.data.orders);
        var wallet = game.walletManager;
        wallet.AddCredit(wallet.GetMaxCredit());
        // The balance is read after the credit is taken, so the withdrawal covers whatever that
        // added and leaves 1.
        wallet.AddMoney(-wallet.GetAvailableMoney() + 1, false);

        simulation.RunDays(1);

        Assert.Equal(1, simulation.Report().blockedTurns);
        Assert.Equal(0, simulation.Report().refusedTurns);
        Assert.Equal(1, desk.Closed);
    }
}
