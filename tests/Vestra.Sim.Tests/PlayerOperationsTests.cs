/*
 * Compares operations bound to a live game with direct calls on its managers, then checks which
 * operations a partly filled set reports as missing.
 */
namespace Vestra.Sim.Tests;

public sealed class PlayerOperationsTests
{
    [Fact]
    public void AGamesOperationsAreAllBoundAndReachItsManagers()
    {
        var game = SimGame.Create(seed: 1).Game;

        var operations = PlayerOperations.Bind(game);

        Assert.Empty(operations.Missing);
        Assert.Equal(game.upgradeManager.GetPlayerLevel(), operations.GetPlayerLevel!());
        Assert.Equal(game.tradeManager.GetOrderMaxSize("wheat"), operations.GetOrderMaxSizeForProduct!("wheat"));
        var slots = game.data.maxOrdersNum;
        // Twice the price is paid in first so that the purchase is not refused for lack of money;
        // the slot count read beforehand must then rise by exactly one.
        game.walletManager.AddMoney(operations.GetOrdersNumUpgradeCost!() * 2, false);
        operations.IncreaseOrdersNum!();
        Assert.Equal(slots + 1, game.data.maxOrdersNum);
    }

    [Fact]
    public void AStandInDeskListsTheOperationsItLeavesOut()
    {
        var operations = new PlayerOperations { AddOrder = _ => { }, CloseOrder = _ => { } };

        Assert.DoesNotContain("TradeManager.AddOrder", operations.Missing);
        Assert.Contains("TradeManager.AddOption", operations.Missing);
        Assert.Contains("MissionDataInvesting.RecalculateData", operations.Missing);
        // Each missing name must read as owner, dot, member, with one of these four owners.
        Assert.All(operations.Missing, name => Assert.Matches(@"^(TradeManager|MissionsManager|EvolutionManager|MissionDataInvesting)\.\w+$", name));
    }
}
