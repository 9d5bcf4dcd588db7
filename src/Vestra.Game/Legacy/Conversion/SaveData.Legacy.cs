using System.Globalization;
using Vestra.Game.Legacy;

namespace Vestra.Game.Core;

public sealed partial class SaveData
{
    /// <summary>The previous version's best results and the best-value keys they move to, in order.</summary>
    private static readonly (string OldKey, string NewKey)[] LegacyBestValues =
    {
        ("maxEarned", BestRecords.bestEarnedKey),
        ("maxEfficiency", BestRecords.bestEfficiencyKey),
        ("maxProfit", BestRecords.bestProfitKey),
        ("maxSuccess", BestRecords.bestSuccessKey),
    };

    /// <summary>
    /// Fills this freshly made record from a previous version's save and raises the best-value
    /// records to the previous version's best results (read through <see cref="Loader"/>).
    /// Products follow the balance, as in a new game: a legacy product the balance does not list is
    /// left out (its boosts are kept), a balance product the save lacks starts fresh, and "wheat"
    /// is unlocked. What the current game cannot run on is then repaired or left out record by
    /// record by <see cref="Reconcile"/>, which the caller runs next, as for a stored game.
    /// The game gives the balance, the random source for fresh products, the best records and the
    /// previous version's preferences.
    /// </summary>
    public void CopyOldSaveValues(Save oldSave, TradingGame game)
    {
        ArgumentNullException.ThrowIfNull(oldSave);
        ArgumentNullException.ThrowIfNull(game);
        var balance = game.GetBalance();
        var random = game.Random;

        day = oldSave.day;

        products = new List<ProductData>();
        foreach (var stock in balance.GetDefExchanges().Values)
        {
            foreach (var productKey in stock.products)
            {
                var product = ConvertProduct(productKey, oldSave.products, balance, random);
                if (productKey == "wheat") product.unlocked = true;
                products.Add(product);
            }
        }

        currentStock = oldSave.currentStock ?? "";
        if (!balance.GetDefExchanges().ContainsKey(currentStock))
        {
            var first = balance.GetFirstExchange() ?? "";
            game.Log.Warning($"The legacy save's exchange \"{currentStock}\" is not one of this game's; the game goes on at \"{first}\".");
            currentStock = first;
        }

        news = new List<NewsData>();
        foreach (var item in oldSave.news ?? []) news.Add(new NewsData(item));

        orders = new List<OrderData>();
        options = new List<OptionData>();
        foreach (var old in oldSave.orders ?? [])
        {
            if (old.isOption) options.Add(new OptionData(old));
            else orders.Add(new OrderData(old, IsMissionOrder(old, oldSave.missions)));
        }

        maxOrderSize = oldSave.orderMaxSize;
        maxOrdersNum = oldSave.orderMaxNum;

        evolutions = new List<UpgradeData>();
        foreach (var (name, item) in oldSave.evolution?.items ?? [])
            evolutions.Add(new UpgradeData(item.value, UpgradeManager.GetUpgradeTypeByOldSaveStringName(name)));

        exp = oldSave.evolution?.exp ?? 0;

        missionsInvesting = new List<MissionDataInvesting>();
        missionsInside = new List<MissionDataInside>();
        missionsOrder = new List<MissionDataOrder>();
        missionsCoinForMoney = new List<MissionCoinForMoney>();
        foreach (var mission in oldSave.missions ?? [])
        {
            switch (mission)
            {
                case MissionInvesting m: missionsInvesting.Add(new MissionDataInvesting(m)); break;
                case MissionInside m: missionsInside.Add(new MissionDataInside(m)); break;
                case MissionOrder m: missionsOrder.Add(new MissionDataOrder(m)); break;
                case MissionCoinsForMoney m: missionsCoinForMoney.Add(new MissionCoinForMoney(m)); break;
            }
        }

        wallet = new Wallet(oldSave.money, oldSave.evolution?.coins ?? 0, oldSave.bars);
        wallet.SetCreadit(oldSave.credit);

        statistics = new StatisticsData();
        foreach (var (oldKey, newKey) in LegacyBestValues)
            game.bestRecords.SaveMax(newKey, ParseBestValue(game.Legacy.GetSavedString(oldKey)));
        game.bestRecords.Flush();
        statistics.SetOrdersFail(oldSave.ordersFail);
        statistics.SetOrdersSuccess(oldSave.ordersSuccess);
        foreach (var funds in oldSave.lastMoney ?? []) statistics.AddFunds(funds);
        statistics.SetTotalRollMoney(oldSave.totalRollMoney);
        statistics.SetTotalRollQuantity(oldSave.totalRollQuantity);

        boosts = new List<BoostProductionData>();
        foreach (var (productKey, product) in oldSave.products ?? [])
            foreach (var boost in product.boosts ?? [])
                boosts.Add(new BoostProductionData(productKey, boost));

    }

    /// <summary>
    /// The legacy product under <paramref name="productKey"/>, or a new game's product when the
    /// save has none. A save that lacks the base or trend price still has its history to go on;
    /// whatever else cannot be used is repaired by <see cref="Reconcile"/> afterwards.
    /// </summary>
    private static ProductData ConvertProduct(string productKey, OrderedDictionary<string, Product>? oldProducts, Balance balance, IRandomSource random)
    {
        if (oldProducts is null || !oldProducts.TryGetValue(productKey, out var old))
            return new ProductData(productKey, balance.GetDefProduct(productKey).baseCost, random);
        var converted = new ProductData(productKey, old);
        if (converted.baseCost == 0) converted.baseCost = balance.GetDefProduct(productKey).baseCost;
        if (converted.trendCost == 0 && converted.costs.Count > 0 && converted.costs[^1] > 0) converted.trendCost = converted.costs[^1];
        return converted;
    }

    /// <summary>An order counts as a mission's when any legacy order mission, in any state, trades its product.</summary>
    private static bool IsMissionOrder(ProductOrder order, List<IMarketMission>? missions)
    {
        foreach (var mission in missions ?? [])
            if (mission is MissionOrder m && m.productKey == order.productKey) return true;
        return false;
    }

    /// <summary>
    /// A best result as the previous version stored it: text in the format the best values use.
    /// Absent, unparsable and non-finite texts count as 0, which raises nothing.
    /// </summary>
    private static double ParseBestValue(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)
            ? value
            : 0;
}
