using Vestra.Game.Core;
using Vestra.Game.Progress;
using Vestra.Game.Trade;

namespace Vestra.Game.Tests.Trading;

/// <summary>A fresh game with upgrade levels and prices set directly in the state.</summary>
internal sealed class TradeFixture
{
    public TestGame Test { get; }
    public TradingGame Game => Test.Game;
    public TradeManager Trade => Game.tradeManager;
    public WalletManager Wallet => Game.walletManager;

    /// <summary>Experience awards booked, counted through the experience event (one per award).</summary>
    public int Awards { get; private set; }

    public TradeFixture(params (UpgradeType Type, int Level)[] levels)
    {
        Test = new TestGame();
        foreach (var (type, level) in levels) Game.data.evolutions.Add(new UpgradeData(level, type));
        Game.upgradeManager = new UpgradeManager(Game, Game.data);
        Game.upgradeManager.Exp.Changed += _ => Awards++;
    }

    /// <summary>
    /// The notify-panel and popup calls of trading, without the experience side's notices
    /// (awards, their ingots and coins, the level-up message).
    /// </summary>
    public List<string> UiCalls => Test.Ui.Calls
        .Where(c => !c.StartsWith("AddExp ") && !c.StartsWith("AddIngots ") && !c.StartsWith("AddCoins ") && !c.StartsWith("AddMessage ") && !c.StartsWith("AddLocalizedMessage "))
        .ToList();

    /// <summary>Sets the product's price as if today's price step had produced it.</summary>
    public void SetPrice(string productKey, float price)
    {
        var costs = Game.data.products.First(p => p.key == productKey).costs;
        costs[^1] = price;
    }

    /// <summary>
    /// Opens <paramref name="order"/> as the game does, at the order's own figures: today's price is set
    /// to the order's price first and, for a player's order, its exchange's commission to the order's
    /// opening share (the day share is a tenth of it). A mission order opens as its mission opens it.
    /// </summary>
    public bool Open(OrderData order)
    {
        var traded = Game.data.products.Any(p => p.key == order.productKey);
        if (traded && float.IsFinite(order.openCost) && order.openCost > 0) SetPrice(order.productKey, order.openCost);
        if (order.missionOrder) return Trade.AddMissionOrder(order);
        if (traded) Game.exchangesManager.GetDefExchangeByProduct(order.productKey).orderComission = order.openCommissionPercent;
        return Trade.AddOrder(order);
    }

    /// <summary>Places <paramref name="option"/> as the game does, today's price set to its stake first.</summary>
    public bool Place(OptionData option)
    {
        if (Game.data.products.Any(p => p.key == option.productKey)) SetPrice(option.productKey, option.openCost);
        return Trade.AddOption(option);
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
