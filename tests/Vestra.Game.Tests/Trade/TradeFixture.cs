using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.Game.Trade;

namespace Vestra.Game.Tests.Trading;

/// <summary>A fresh game with upgrade levels and prices set directly in the state.</summary>
internal sealed class TradeFixture
{
    public TestGame Game { get; }
    public TradingGame Logic => Game.Logic;
    public TradeManager Trade => Logic.tradeManager;
    public WalletManager Wallet => Logic.walletManager;

    /// <summary>Experience awards booked, counted through the experience event (one per award).</summary>
    public int Awards { get; private set; }

    public TradeFixture(params (EvoType Type, int Level)[] levels)
    {
        Game = new TestGame();
        foreach (var (type, level) in levels) Logic.data.evolutions.Add(new EvolutionData(level, type));
        Logic.evolutionManager = new EvolutionManager(Logic, Logic.data);
        Logic.evolutionManager.ChangeExpEvent += _ => Awards++;
    }

    /// <summary>
    /// The notify-panel and popup calls of trading, without the experience side's notices
    /// (awards, their ingots and coins, the level-up message).
    /// </summary>
    public List<string> UiCalls => Game.Ui.Calls
        .Where(c => !c.StartsWith("AddExp ") && !c.StartsWith("AddIngots ") && !c.StartsWith("AddCoins ") && !c.StartsWith("AddMessage ") && !c.StartsWith("AddLocalizedMessage "))
        .ToList();

    /// <summary>Sets the product's price as if today's price step had produced it.</summary>
    public void SetPrice(string productKey, float price)
    {
        var costs = Logic.data.products.First(p => p.key == productKey).costs;
        costs[^1] = price;
    }

    /// <summary>A placed player order (turn 0) with the given shares.</summary>
    public static OrderData PlayerOrder(string productKey, bool raise, int quantity, float openCost,
        float openShare = 0.01f, float dayShare = 0.001f)
    {
        var order = new OrderData(raise, false, productKey, quantity, openCost, openShare, dayShare);
        order.Start();
        return order;
    }

    /// <summary>An order mission's order: no commissions, turn −1 until its first day turn.</summary>
    public static OrderData MissionOrder(string productKey, bool raise, int quantity, float openCost) =>
        new(raise, true, productKey, quantity, openCost, 0, 0);

    /// <summary>Runs the trading step of the day turn with every listed product at its price.</summary>
    public void SettleAt(params (string Product, float Price)[] prices)
    {
        foreach (var (product, price) in prices) SetPrice(product, price);
        Trade.MakeTurn();
    }
}
