using System.Reflection;

namespace Vestra.Sim.Tests;

[Collection(SimCollection.Name)]
public sealed class PlayerOperationsTests
{
    private sealed class Desk
    {
        public int Calls;
        public int GetOrderMaxSize() => -1;
        public int GetOrderMaxSize(string productKey) => productKey.Length;
        public float GetOrderSizeUpgradeCost() => 1f;
        public void AddOrder(string productKey) => Calls++;
        public bool Upgrade(int kind) => ++Calls > 0;
    }

    [Fact]
    public void AnOperationIsBoundByItsExactSignature()
    {
        var desk = new Desk();
        var missing = new List<string>();

        var maxSize = PlayerOperations.Find<Func<string, int>>(desk, "GetOrderMaxSize", missing);
        var upgradeCost = PlayerOperations.Find<Func<double>>(desk, "GetOrderSizeUpgradeCost", missing);
        var addOrder = PlayerOperations.Find<Action<string>>(desk, "AddOrder", missing);
        var upgrade = PlayerOperations.Find<Action<int>>(desk, "Upgrade", missing);
        var absent = PlayerOperations.Find<Action>(desk, "IncreaseOrdersNum", missing);

        Assert.NotNull(maxSize);
        Assert.Equal(5, maxSize("wheat")); // the overload taking the product, not the limit
        Assert.Null(upgradeCost);          // a float is not the double asked for
        Assert.NotNull(addOrder);
        addOrder("corn");
        Assert.NotNull(upgrade);              // an action may call a method that also returns a result
        upgrade(3);
        Assert.Equal(2, desk.Calls);
        Assert.Null(absent);
        Assert.Equal(["Desk.GetOrderSizeUpgradeCost", "Desk.IncreaseOrdersNum"], missing);
    }

    [Fact]
    public void EveryOperationOfAGameIsEitherBoundOrListedAsMissing()
    {
        var logic = SimGame.Create(seed: 1).Logic;

        var operations = PlayerOperations.Bind(logic);

        var delegates = typeof(PlayerOperations).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => typeof(Delegate).IsAssignableFrom(p.PropertyType))
            .ToList();
        Assert.True(delegates.Count >= 15);
        var unbound = delegates.Where(p => p.GetValue(operations) is null).ToList();
        Assert.Equal(unbound.Count, operations.Missing.Count);
        Assert.All(operations.Missing, name => Assert.Matches(@"^(TradeManager|MissionsManager|EvolutionManager|MissionDataInvesting)\.\w+$", name));
    }
}
