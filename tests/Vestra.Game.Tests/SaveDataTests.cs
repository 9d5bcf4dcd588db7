/*
 * Pins the JSON form of the save document: member names, their order, new-game values and how
 * absent or unknown members are read. The first tests write data with ToJson and inspect it
 * through JsonDocument, so they see the stored text independently of SaveData's own reader, and
 * one then reads it back with FromJson. The last tests cover the statistics record on its own: its
 * zero form, the cap on its funds history and its success percentage. A renamed or reordered
 * member fails here before it can make stored games unreadable.
 */
using System.Text.Json;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Progress;
using Vestra.Game.Trade;

namespace Vestra.Game.Tests;

public class SaveDataTests
{
    /// <summary>
    /// EnumerateObject yields members in document order, so comparing this list checks the exact
    /// set of names and their sequence at once.
    /// </summary>
    private static List<string> MemberNames(JsonElement obj) => obj.EnumerateObject().Select(p => p.Name).ToList();

    [Fact]
    public void New_game_document_has_every_member_in_order_with_new_game_values()
    {
        var game = new TestGame();
        var json = game.Game.data.ToJson();
        // The document is written compactly, with no line breaks and no space after a colon.
        Assert.DoesNotContain("\n", json);
        Assert.DoesNotContain(": ", json);
        var root = JsonDocument.Parse(json).RootElement;

        Assert.Equal(new[]
        {
            "day", "products", "currentStock", "news", "orders", "options", "maxOrderSize", "maxOrdersNum",
            "evolutions", "exp", "missionsInvesting", "missionsInside", "missionsOrder", "missionsCoinForMoney",
            "wallet", "statistics", "boosts", "journal", "journalTotals", "newsHistory", "priceAlerts",
        }, MemberNames(root));
        Assert.Equal(0, root.GetProperty("day").GetInt32());
        Assert.Equal(0, root.GetProperty("exp").GetInt64());
        Assert.Equal(10, root.GetProperty("maxOrderSize").GetInt32());
        Assert.Equal(1, root.GetProperty("maxOrdersNum").GetInt32());
        Assert.Equal("chicago", root.GetProperty("currentStock").GetString());

        var wallet = root.GetProperty("wallet");
        Assert.Equal(new[] { "money", "coins", "ingots", "credit" }, MemberNames(wallet));
        Assert.Equal(2000, wallet.GetProperty("money").GetDouble());
        Assert.Equal(0, wallet.GetProperty("coins").GetInt32() + wallet.GetProperty("ingots").GetInt32());
        Assert.Equal(0, wallet.GetProperty("credit").GetDouble());

        var stats = root.GetProperty("statistics");
        Assert.Equal(new[] { "totalRollMoney", "totalRollQuantity", "ordersSuccess", "ordersFail", "funds" }, MemberNames(stats));
        // A new game's funds history is seeded with the starting money three times, so it is not
        // empty before the first turn.
        Assert.Equal(new[] { 2000.0, 2000.0, 2000.0 }, stats.GetProperty("funds").EnumerateArray().Select(e => e.GetDouble()));

        foreach (var list in new[] { "news", "orders", "options", "evolutions", "missionsInvesting", "missionsInside", "missionsOrder", "missionsCoinForMoney", "boosts", "journal", "journalTotals", "newsHistory", "priceAlerts" })
            Assert.Equal(0, root.GetProperty(list).GetArrayLength());

        var products = root.GetProperty("products").EnumerateArray().ToList();
        // Products are stored exchange by exchange, in the order the balance lists them, so the
        // expected keys come from flattening the exchanges.
        var expectedOrder = game.Game.GetBalance().GetDefExchanges().Values.SelectMany(s => s.products).ToList();
        Assert.Equal(expectedOrder, products.Select(p => p.GetProperty("key").GetString()));
        Assert.Equal(new[] { "key", "baseCost", "costs", "trend", "trendCost", "unlocked" }, MemberNames(products[0]));
        Assert.Equal(new[] { "wheat" }, products.Where(p => p.GetProperty("unlocked").GetBoolean()).Select(p => p.GetProperty("key").GetString()));
        Assert.All(products, p => Assert.Equal(100, p.GetProperty("costs").GetArrayLength()));
    }

    [Fact]
    public void Every_record_writes_its_fields_in_declaration_order_and_reads_back_equal()
    {
        var game = new TestGame();
        var data = game.Game.data;
        // The null product key is deliberate: it is written as an empty string and, once read
        // back, still means news for all products.
        data.news.Add(new NewsData("earthquake", null, 7, 1.25f) { countries = { "japan" }, randomShift = 0.9f });
        data.orders.Add(new OrderData { raise = true, productKey = "corn", quantity = 5, turn = -1, openCost = 4.801f, currentCost = 4.9f, previousProfit = 1.5, openCommissionPercent = 0.01f, dayCommissionPercent = 0.001f });
        data.options.Add(new OptionData { raise = false, productKey = "oil", openCost = 250.5f, closeCost = 251f, period = 5, turn = 2 });
        data.evolutions.Add(new UpgradeData(3, UpgradeType.CREDIT_MAX_PLUS));
        data.missionsInside.Add(new MissionDataInside { state = MissionState.STARTED, period = 10, turn = 2, adsWatched = 1, type = UpgradeType.EXP_PLUS, value = 4 });
        data.missionsInvesting.Add(new MissionDataInvesting { state = MissionState.WAIT, period = 20, investing = 5000, moneyBefore = 2000, moneyAfter = 2100.25 });
        data.missionsOrder.Add(new MissionDataOrder { state = MissionState.FINISHED, raise = true, productKey = "gold", productQuantity = 3, productOpenCost = 1999.5f });
        data.missionsCoinForMoney.Add(new MissionCoinForMoney { rewardType = MissionCoinForMoneyType.Ingots, cost = 750, rewardAmount = 2 });
        data.boosts.Add(new BoostProductionData("china", "coal", 3, 50));
        // 1L << 40 is 1,099,511,627,776, far above the int limit of 2,147,483,647, so experience
        // must be written and read as a 64-bit number.
        data.exp = 1L << 40;

        var json = data.ToJson();
        var root = JsonDocument.Parse(json).RootElement;
        // All four mission kinds write these shared members first and their own after them.
        string[] missionBase = { "state", "period", "turn", "adsWatched" };
        Assert.Equal(new[] { "newsKey", "productKey", "countries", "period", "turn", "strength", "randomShift" }, MemberNames(root.GetProperty("news")[0]));
        Assert.Equal("", root.GetProperty("news")[0].GetProperty("productKey").GetString());
        // The stored name "dayComissionPercent" is spelled differently from the field
        // dayCommissionPercent. Stored documents use this spelling, so renaming the key would make
        // the value read as missing.
        Assert.Equal(new[] { "raise", "missionOrder", "productKey", "quantity", "turn", "openCost", "currentCost", "previousProfit", "openCommissionPercent", "dayComissionPercent" }, MemberNames(root.GetProperty("orders")[0]));
        Assert.Equal(new[] { "raise", "productKey", "openCost", "closeCost", "period", "turn" }, MemberNames(root.GetProperty("options")[0]));
        Assert.Equal(new[] { "value", "type" }, MemberNames(root.GetProperty("evolutions")[0]));
        // Enums are stored as numbers, here 15 for CREDIT_MAX_PLUS, so inserting or reordering
        // UpgradeType values would change the meaning of existing saves.
        Assert.Equal(15, root.GetProperty("evolutions")[0].GetProperty("type").GetInt32());
        Assert.Equal(missionBase.Concat(new[] { "type", "value" }), MemberNames(root.GetProperty("missionsInside")[0]));
        Assert.Equal(missionBase.Concat(new[] { "investing", "moneyBefore", "moneyAfter" }), MemberNames(root.GetProperty("missionsInvesting")[0]));
        Assert.Equal(missionBase.Concat(new[] { "raise", "productKey", "productQuantity", "productOpenCost" }), MemberNames(root.GetProperty("missionsOrder")[0]));
        Assert.Equal(missionBase.Concat(new[] { "rewardType", "cost", "rewardAmount" }), MemberNames(root.GetProperty("missionsCoinForMoney")[0]));
        Assert.Equal(new[] { "bars", "countryKey", "productKey", "period", "turn" }, MemberNames(root.GetProperty("boosts")[0]));

        var back = SaveData.FromJson(json);
        // Equal text after a round trip covers every written member in one check; the lines below
        // compare some values directly, including a float that must return exactly as 4.801f.
        Assert.Equal(json, back.ToJson());
        Assert.True(back.news[0].ForAllProducts());
        Assert.Equal(4.801f, back.orders[0].openCost);
        Assert.Equal(data.products[3].costs, back.products[3].costs);
    }

    [Fact]
    public void Reading_ignores_unknown_members_and_leaves_missing_ones_at_zero()
    {
        // Unknown members appear both at the root, with nested content, and inside wallet, and the
        // known values around them must still be read. The negative money is kept as it is.
        var data = SaveData.FromJson("""{"day":7,"future":{"x":[1,2]},"wallet":{"money":-500.5,"extra":1},"products":[{"key":"wheat","costs":[1.5,2]}]}""");
        Assert.Equal(7, data.day);
        Assert.Equal(-500.5, data.wallet.money);
        // FromJson alone leaves the limit at 0; the new-game limit is filled in only when a game
        // is loaded from the document.
        Assert.Equal(0, data.maxOrderSize);
        Assert.Equal("", data.currentStock);
        Assert.Empty(data.orders);
        Assert.Empty(data.boosts);
        Assert.Equal(new[] { 1.5f, 2f }, data.products[0].costs);

        // A missing statistics record is made on first use, with the current cash three times.
        Assert.Null(data.statistics);
        // GetStatistics creates the record from wallet.money, so the null check has to come first.
        var stats = data.GetStatistics();
        Assert.Equal(new[] { -500.5, -500.5, -500.5 }, stats.funds);
        Assert.Equal(0, stats.ordersSuccess + stats.ordersFail + stats.totalRollQuantity);
        // The same instance comes back, so the created record is kept in the data and later
        // changes to it are not lost.
        Assert.Same(stats, data.GetStatistics());
    }

    [Fact]
    public void An_absent_statistics_record_is_written_as_zero_values()
    {
        var data = new SaveData();
        // The null record is written as an object with zeros and an empty funds list, so the
        // member is present in the document even before first use.
        Assert.Contains("\"statistics\":{\"totalRollMoney\":0,\"totalRollQuantity\":0,\"ordersSuccess\":0,\"ordersFail\":0,\"funds\":[]}", data.ToJson());
    }

    [Fact]
    public void Funds_history_keeps_the_last_90_entries()
    {
        var stats = new StatisticsData();
        // Adding 1 to 91 goes one past the cap, so only the oldest entry, 1, is dropped: the list
        // then runs from 2 to 91.
        for (var i = 1; i <= 91; i++) stats.AddFunds(i);
        Assert.Equal(90, stats.funds.Count);
        Assert.Equal(2, stats.funds[0]);
        Assert.Equal(91, stats.funds[^1]);
    }

    [Theory]
    [InlineData(3, 1, 75f)]
    [InlineData(0, 0, 0f)]
    [InlineData(0, 4, 0f)]
    [InlineData(1, 2, 33.333332f)]
    public void Orders_success_percent(int success, int fail, float percent)
    {
        // The percentage is successes over all closed orders: 3 of 4 gives 75 and 1 of 3 gives
        // 33.333332 as a float. With no orders the result is 0, not the NaN that 0 / 0 would give.
        var stats = new StatisticsData { ordersSuccess = success, ordersFail = fail };
        Assert.Equal(percent, stats.GetOrdersSuccessPercent());
        // GetOrdersFail gives the plain count as a double, not a percentage.
        Assert.Equal((double)fail, stats.GetOrdersFail());
    }
}
