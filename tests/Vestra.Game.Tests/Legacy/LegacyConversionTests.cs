/*
 * Starts games over saves of a previous version and checks what the conversion carries over,
 * repairs, leaves out or refuses. Start puts a legacy store beneath TradingGame.Create; the tests
 * then look at game.data, the stored best values, the log and the OldUser event, which stands for
 * one completed conversion. The conversion repeats at each start until SaveGame has stored the
 * state and set the marker, and from then on the legacy save is not read. Many tests go on to play
 * a turn, save and create the game again, because converted data must survive that too.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Vestra.Game.Legacy;
using Vestra.Game.Core;
using Vestra.Game.Market;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.Game.Trade;

namespace Vestra.Game.Tests.Legacy;

/// <summary>Starting a game over a previous version's preferences file: the conversion of its saved game.</summary>
public sealed class LegacyConversionTests
{
    /// <summary>
    /// The test framework makes a new instance of this class for each test case, so the log holds
    /// lines from that case's own starts.
    /// </summary>
    private readonly MemoryLogSink _log = new();

    /// <summary>A game started over the legacy file; <paramref name="prefs"/> prepares the current preferences first.</summary>
    private (TradingGame Game, PlatformServices Services) Start(ILegacyPreferencesStore legacy, Action<MemoryPreferences>? prefs = null)
    {
        var services = PlatformServices.ForTests(seed: 3, legacyPreferences: legacy, log: _log);
        // Has to run before Create, because the conversion compares legacy best values with the
        // stored ones while the game is being created.
        prefs?.Invoke((MemoryPreferences)services.Preferences);
        return (TradingGame.Create(services), services);
    }

    /// <summary>
    /// Holds just the saved game. Set returns the store, so a test can chain further entries such
    /// as maxProfit.
    /// </summary>
    private static MemoryLegacyPreferences LegacyFile(string gameData) =>
        new MemoryLegacyPreferences().Set(Loader.PreferencesFileName, Loader.GameDataKey, gameData);

    /// <summary>
    /// The services outlive a single start, so the count adds up: two conversions over the same
    /// services give 2.
    /// </summary>
    private static int OldUserEvents(PlatformServices services) =>
        ((RecordingAnalyticsClient)services.Analytics).Events.Count(e => e.Key == "OldUser");

    /// <summary>A small legacy save: wheat with a short history, then whatever the test adds.</summary>
    private static string SmallSave(string more = "") =>
        "{day:150,money:900,currentStock:chicago,products:{wheat:{costs:[5,5.5],trendCost:5.4,baseCost:5,trend:0.1}}"
        + (more.Length == 0 ? "" : "," + more) + "}";

    /// <summary>
    /// Price and commission are passed as text, so values such as 1e39 or 1e-45 reach the converter
    /// exactly as written, untouched by C# number formatting.
    /// </summary>
    private static string Order(int quantity, string openCost, string openCommission, string product = "wheat", bool isOption = false) =>
        $"{{raise:true,productKey:{product},quantity:{quantity},period:3,productOpenCost:{openCost},productCurrentCost:5.5,"
        + $"openCommission:{openCommission},isOption:{(isOption ? "true" : "false")},optionPeriod:5}}";

    [Fact]
    public void A_previous_versions_save_is_converted_whole_and_the_game_plays_on()
    {
        var legacy = LegacyFile(LegacyFixtures.RelaxedSave)
            .Set(Loader.PreferencesFileName, "maxProfit", "500.0")
            .Set(Loader.PreferencesFileName, "maxEarned", "13234.75");
        var (game, services) = Start(legacy);
        var data = game.data;

        // One event for one conversion; the last line of this test checks that the reload adds
        // none.
        Assert.Equal(1, OldUserEvents(services));
        Assert.Null(((RecordingAnalyticsClient)services.Analytics).Events.Single(e => e.Key == "OldUser").Properties);
        Assert.Equal(215, data.day);
        Assert.Equal("chicago", data.currentStock);

        // Products follow the balance; the two legacy ones keep their history, the rest start fresh.
        var balanceOrder = game.GetBalance().GetDefExchanges().Values.SelectMany(s => s.products).ToList();
        // Compares the order as well as the keys, so the product list has to follow the balance
        // and not the order in the save.
        Assert.Equal(balanceOrder, data.products.Select(p => p.key));
        var wheat = data.products.Single(p => p.key == "wheat");
        Assert.Equal(new[] { 5.12f, 5.2f, 5.31f }, wheat.costs);
        Assert.Equal((5f, 5.3f, -0.25f, true), (wheat.baseCost, wheat.trendCost, wheat.trend, wheat.unlocked));
        var palmOil = data.products.Single(p => p.key == "palm oil");
        Assert.Equal(new[] { 700.5f, 712.25f }, palmOil.costs);
        var corn = data.products.Single(p => p.key == "corn");
        // Corn is not in the legacy save, so its base price has to come from the balance.
        Assert.Equal(game.GetBalance().GetDefProduct("corn").baseCost, corn.baseCost);
        // Products that start fresh are locked. Palm oil is kept out of the comparison, and of the
        // rest wheat alone is open.
        Assert.Equal(new[] { "wheat" }, data.products.Where(p => p.unlocked && p.key != "palm oil").Select(p => p.key));

        var news = Assert.Single(data.news);
        Assert.Equal(("frost", "wheat", 6, 2, 0.35f, -0.05f), (news.newsKey, news.productKey, news.period, news.turn, news.strength, news.randomShift));
        Assert.Equal(new[] { "usa", "canada" }, news.countries);

        // The wheat order trades the product of an order mission; commission 10 on 5 × 2 is 100 % and 10 % a day.
        var order = Assert.Single(data.orders);
        Assert.Equal((true, true, "wheat", 5, 3), (order.raise, order.missionOrder, order.productKey, order.quantity, order.turn));
        Assert.Equal((2f, 5.31f), (order.openCost, order.currentCost));
        // About 16.55, that is 5.31 × 5 less the 10 paid. The price is a float widened to double,
        // so the expected value needs the same cast to match to the last digit.
        Assert.Equal((double)5.31f * 5 - 5 * 2.0, order.previousProfit);
        Assert.Equal((1f, 0.1f), (order.openCommissionPercent, order.dayCommissionPercent));

        var option = Assert.Single(data.options);
        Assert.Equal((false, "palm oil", 712.25f, 712.25f, 5, 3), (option.raise, option.productKey, option.openCost, option.closeCost, option.period, option.turn));
        // A period of 5 with 3 turns gone leaves 2 days.
        Assert.Equal(2, option.GetDaysLeft());
        // The opening and closing prices are both 712.25, the last palm oil price in the save, so
        // there is no profit yet.
        Assert.Equal(0f, option.GetProfit());

        Assert.Equal((400, 5, 123456L), (data.maxOrderSize, data.maxOrdersNum, data.exp));
        // Compared as pairs in their order, so each upgrade must keep its own amount.
        Assert.Equal(new[] { (2, UpgradeType.EXP_PLUS), (1, UpgradeType.ORDER_PROFIT_SUCCESS_PLUS), (3, UpgradeType.STOCK_UNLOCK_COST_MINUS) },
            data.evolutions.Select(e => (e.value, e.type)));

        var missionOrder = Assert.Single(data.missionsOrder);
        Assert.Equal((MissionState.STARTED, 10, 4, 0, true, "wheat", 50, 5.12f),
            (missionOrder.state, missionOrder.period, missionOrder.turn, missionOrder.adsWatched, missionOrder.raise,
                missionOrder.productKey, missionOrder.productQuantity, missionOrder.productOpenCost));
        var inside = Assert.Single(data.missionsInside);
        Assert.Equal((MissionState.WAIT, 7, 1, 1, UpgradeType.NEWS_STRENGTH_PLUS, 2),
            (inside.state, inside.period, inside.turn, inside.adsWatched, inside.type, inside.value));
        var investing = Assert.Single(data.missionsInvesting);
        Assert.Equal((MissionState.FINISHED, 20, 20, 0, 1000.0, 15000.0, 16200.5),
            (investing.state, investing.period, investing.turn, investing.adsWatched, investing.investing, investing.moneyBefore, investing.moneyAfter));
        var offer = Assert.Single(data.missionsCoinForMoney);
        Assert.Equal((MissionState.WAIT, 3, 2, 0, MissionCoinForMoneyType.Ingots, 5, 2500.0), // legacy state 7
            (offer.state, offer.period, offer.turn, offer.adsWatched, offer.rewardType, offer.rewardAmount, offer.cost));

        Assert.Equal((15234.75, 40, 12, 5000.0), (data.wallet.money, data.wallet.coins, data.wallet.ingots, data.wallet.credit));
        var stats = data.statistics!;
        Assert.Equal((982345.5, 4310, 37, 11), (stats.totalRollMoney, stats.totalRollQuantity, stats.ordersSuccess, stats.ordersFail));
        Assert.Equal(new[] { 14000.5, 14500, 15234.75 }, stats.funds);

        // In the legacy text boosts stand inside their product. Here they form one list for the
        // whole game, which is why each carries its product key.
        var boost = Assert.Single(data.boosts);
        Assert.Equal(("wheat", "usa", 3, 5, 2), (boost.productKey, boost.countryKey, boost.bars, boost.period, boost.turn));

        Assert.Equal(500, new BestRecords(services.Preferences).Get(BestRecords.bestProfitKey));
        Assert.Equal(13234.75, new BestRecords(services.Preferences).Get(BestRecords.bestEarnedKey));
        // This save needs no repair, so not even a warning may be logged.
        Assert.Empty(_log.Lines);

        // The converted game plays like any other and survives being written and read back.
        game.Start();
        // The finished investing mission is on its last day: the turn waits until the player closes it.
        Assert.Same(investing, game.MakeTurn().Blocker?.mission);
        // The refused turn made no day. Once the mission is closed, five turns go through and lead
        // from day 215 to day 220.
        game.missionsManager.CloseMission(investing);
        for (var i = 0; i < 5; i++) Assert.Null(game.MakeTurn().Blocker);
        Assert.Equal(220, game.GetDay());
        // Three converted prices and one more for each of the five days make eight.
        Assert.Equal(8, wheat.costs.Count);
        game.OnApplicationQuit();
        // Taken after quitting has saved the game, so it is the state the next start should find.
        var written = game.data.ToJson();

        // Uses the same services, so the stored state is found and loaded, and the legacy file,
        // still present, is not converted again.
        var reloaded = TradingGame.Create(services);
        Assert.False(reloaded.loadFailed);
        Assert.Equal(written, reloaded.data.ToJson());
        Assert.Equal(1, OldUserEvents(services));
    }

    [Fact]
    public void Once_the_converted_state_is_stored_lost_preferences_do_not_bring_the_legacy_state_back()
    {
        var legacy = LegacyFile(LegacyFixtures.RelaxedSave);
        var (game, services) = Start(legacy);
        Assert.Equal(215, game.GetDay());
        Assert.False(services.LegacyConversionMarker.IsSet); // not stored yet: the next start converts again
        // Moves the game away from the legacy day 215, so stored progress and a repeated
        // conversion could not be mistaken for each other.
        game.data.day = 400; // newer progress
        Assert.True(game.SaveGame());
        // Saving is what sets the marker. Setting it at the conversion would lose the legacy game
        // if the program ended before its first save.
        Assert.True(services.LegacyConversionMarker.IsSet);

        // The preferences file is lost; the marker beside it is not.
        var lost = new PlatformServices
        {
            Preferences = new MemoryPreferences(),
            Random = new SeededRandom(3),
            Clock = services.Clock,
            LegacyPreferences = legacy,
            LegacyConversionMarker = services.LegacyConversionMarker,
            Log = services.Log,
        };
        var again = TradingGame.Create(lost);

        // The legacy file can still be read, but the marker decides: the game starts new on day 0
        // and does not go back to day 215. The log then carries a warning about it.
        Assert.Equal(0, again.GetDay());
        Assert.False(again.legacyConverted);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("not read again", StringComparison.Ordinal));
    }

    [Fact]
    public void The_conversion_repeats_until_the_state_is_written_then_the_legacy_save_is_never_read()
    {
        var legacy = new CountingStore(LegacyFile(LegacyFixtures.RelaxedSave));
        var (_, services) = Start(legacy);
        var second = TradingGame.Create(services); // a second start before any save converts again
        // Two starts without a save in between give two events, since they are counted over the
        // same services.
        Assert.Equal(2, OldUserEvents(services));

        second.SaveGame();
        // Noted after the save, so the check does not depend on how often a conversion opens the
        // file.
        var opened = legacy.Opened;
        var again = TradingGame.Create(services);

        // After the save the store is not even opened, which is stronger than finding the right
        // day.
        Assert.Equal(opened, legacy.Opened);
        Assert.Equal(2, OldUserEvents(services));
        Assert.Equal(215, again.GetDay());

        // A game over other services does not see this legacy file.
        Assert.Equal(0, TradingGame.Create(PlatformServices.ForTests()).GetDay());
        Assert.Equal(opened, legacy.Opened);
    }

    /// <summary>
    /// Missing, empty and null products are treated alike: the save cannot be used. Nothing of it
    /// may leak through, so the day is 0 and not 215, and the cash is the usual starting sum and
    /// not 50.
    /// </summary>
    [Theory]
    [InlineData("{day:215,money:50}")]
    [InlineData("{day:215,money:50,products:{}}")]
    [InlineData("{day:215,money:50,products:null}")]
    public void A_legacy_save_without_products_starts_a_new_game_without_the_event(string gameData)
    {
        var (game, services) = Start(LegacyFile(gameData));

        Assert.Equal(0, OldUserEvents(services));
        Assert.Equal(0, game.GetDay());
        Assert.Equal(Wallet.STARTUP_MONEY, game.data.wallet.money);
        Assert.Equal(game.GetBalance().GetDefProducts().Count, game.data.products.Count);
    }

    /// <summary>
    /// The numbers 0, 1 and 2 have a state of their own; others, negative ones included, fall back
    /// to WAIT.
    /// </summary>
    [Theory]
    [InlineData(0, MissionState.WAIT)]
    [InlineData(1, MissionState.STARTED)]
    [InlineData(2, MissionState.FINISHED)]
    [InlineData(7, MissionState.WAIT)]
    [InlineData(-1, MissionState.WAIT)]
    public void Legacy_mission_states_map_by_number(int state, MissionState expected) =>
        Assert.Equal(expected, MissionsManager.GetMissionStateByOldSaveStringName(state));

    /// <summary>
    /// Enum.Parse would accept the trailing space, the number and the list with a comma. None of
    /// them may match here, so the mapping has to compare whole names exactly, upper and lower case
    /// included.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("OLD_UNKNOWN")]
    [InlineData("exp_plus")]
    [InlineData("EXP_PLUS ")]
    [InlineData("6")]
    [InlineData("EXP_PLUS, NEWS_STRENGTH_PLUS")]
    public void Upgrade_names_map_exactly_and_anything_else_lands_on_the_unlock_discount(string name)
    {
        Assert.Equal(UpgradeType.STOCK_UNLOCK_COST_MINUS, UpgradeManager.GetUpgradeTypeByOldSaveStringName(name));
        // Goes through the enum itself, so a kind added later without a mapping fails here.
        foreach (var type in Enum.GetValues<UpgradeType>())
            Assert.Equal(type, UpgradeManager.GetUpgradeTypeByOldSaveStringName(type.ToString()));
    }

    /// <summary>
    /// The type field of a mission also takes a number, unlike the name mapping tested above. 42
    /// belongs to no kind and ends at the same fallback as an unknown name.
    /// </summary>
    [Theory]
    [InlineData("10", UpgradeType.NEWS_STRENGTH_PLUS)] // a number that names a kind is that kind
    [InlineData("42", UpgradeType.STOCK_UNLOCK_COST_MINUS)]
    [InlineData("CREDIT_MAX_PLUS", UpgradeType.CREDIT_MAX_PLUS)]
    public void An_inside_mission_keeps_its_upgrade_kind_by_name(string type, UpgradeType expected)
    {
        // The class field tells the converter which kind of mission the record is, so it is filled
        // from the constant and not typed out.
        var mission = "{class:" + MissionInside.ClassName + ",state:1,period:5,day:2,type:" + type + ",value:3,adsWatched:2}";
        var (game, _) = Start(LegacyFile(SmallSave("missions:[" + mission + "]")));

        var inside = Assert.Single(game.data.missionsInside);
        Assert.Equal((expected, 3, 2, MissionState.STARTED), (inside.type, inside.value, inside.adsWatched, inside.state));
    }

    /// <summary>
    /// Each row gives the legacy key, the current key, the legacy text or null for absent, the
    /// value already stored or null, and the expected result. A legacy 500 beats a stored 300 but
    /// not 800. Text that is no finite number counts as nothing, 1e999 included because it
    /// overflows a double, and -50 does not beat the 0 of an empty record.
    /// </summary>
    public static TheoryData<string, string, string?, string?, double> BestValues => new()
    {
        { "maxProfit", "bestProfit", "500", "300", 500 },
        { "maxProfit", "bestProfit", "500", "800", 800 },
        { "maxEarned", "bestEarned", "1234.5", null, 1234.5 },
        { "maxEfficiency", "bestEfficiency", "12.25", "3", 12.25 },
        { "maxSuccess", "bestSuccess", "0.75", null, 0.75 },
        { "maxSuccess", "bestSuccess", "1.5E3", "10", 1500 },
        { "maxEfficiency", "bestEfficiency", "abc", "10", 10 },
        { "maxEfficiency", "bestEfficiency", null, "10", 10 },
        { "maxEarned", "bestEarned", "NaN", "10", 10 },
        { "maxEarned", "bestEarned", "Infinity", "10", 10 },
        { "maxEarned", "bestEarned", "1e999", null, 0 },
        { "maxProfit", "bestProfit", "-50", null, 0 },
    };

    [Theory]
    [MemberData(nameof(BestValues))]
    public void Best_results_of_the_previous_version_only_ever_raise_the_best_values(
        string legacyKey, string key, string? legacyText, string? stored, double expected)
    {
        var legacy = LegacyFile(SmallSave());
        if (legacyText is not null) legacy.Set(Loader.PreferencesFileName, legacyKey, legacyText);
        var (_, services) = Start(legacy, prefs =>
        {
            if (stored is not null) prefs.SetString(key, stored);
        });

        Assert.Equal(1, OldUserEvents(services));
        Assert.Equal(expected, new BestRecords(services.Preferences).Get(key));
        // With nothing worth recording the key has to stay absent; a stored 0 would read the same
        // but is still a write.
        if (stored is null && expected == 0) Assert.False(services.Preferences.HasKey(key));
        // Guards against a legacy key being written under the wrong current key.
        foreach (var other in new[] { "bestProfit", "bestEarned", "bestEfficiency", "bestSuccess" }.Where(k => k != key))
            Assert.False(services.Preferences.HasKey(other));
    }

    [Fact]
    public void Records_on_products_this_game_does_not_trade_are_left_out_and_orders_are_refunded()
    {
        // An order and an option on a product the balance does not know, then a sound wheat order
        // that has to survive them.
        var orders = Order(5, "2", "1", product: "tulips") + "," + Order(3, "5", "1", product: "tulips", isOption: true) + "," + Order(2, "5", "1");
        var (game, _) = Start(LegacyFile(SmallSave("orders:[" + orders + "]")));

        Assert.Equal("wheat", Assert.Single(game.data.orders).productKey);
        Assert.Empty(game.data.options);
        // 900 plus 5 × 2 gives 910. The option that was left out adds nothing, although its 3 × 5
        // would have made 15 more.
        Assert.Equal(900 + 5 * 2, game.data.wallet.money); // the unknown order's opening value is back in the cash
        for (var i = 0; i < 3; i++) game.MakeTurn();
        Assert.Equal(153, game.data.day); // the day turn runs over the converted positions
    }

    /// <summary>
    /// The commission share is the commission divided by quantity times price, and that product is
    /// zero in each row, so no share can be worked out.
    /// </summary>
    [Theory]
    [InlineData(0, "2", "10")]
    [InlineData(5, "0", "10")]
    [InlineData(0, "0", "0")]
    [InlineData(5, "0", "0")]
    public void An_order_without_quantity_or_price_is_left_out_and_its_opening_value_refunded(int quantity, string openCost, string commission)
    {
        var (game, services) = Start(LegacyFile(SmallSave("orders:[" + Order(quantity, openCost, commission) + "]")));

        Assert.Empty(game.data.orders);
        // One factor is zero in each row, so the refund is zero and the cash stays at 900. The
        // commission of 10 is not paid back.
        Assert.Equal(900 + quantity * double.Parse(openCost, CultureInfo.InvariantCulture), game.data.wallet.money);
        Assert.Equal(1, OldUserEvents(services)); // the rest of the game is converted

        game.OnApplicationQuit();
        // A second start has to load the stored state, which shows that nothing unreadable was
        // written.
        Assert.False(TradingGame.Create(services).loadFailed);
    }

    /// <summary>
    /// In the first row 10 divided by 5 × 1e-45 is about 2e45, and a float ends near 3.4e38. In the
    /// second row the commission alone is already past that.
    /// </summary>
    [Theory]
    [InlineData(5, "1e-45", "10")] // a share too large for single precision
    [InlineData(5, "2", "1e39")] // a commission too large for single precision
    public void An_order_with_shares_too_large_for_single_precision_gets_none(int quantity, string openCost, string commission)
    {
        var (game, services) = Start(LegacyFile(SmallSave("orders:[" + Order(quantity, openCost, commission) + "]")));

        var order = Assert.Single(game.data.orders);
        // Both shares become 0 and the order stays, because an infinite share would spoil later
        // sums.
        Assert.Equal((0f, 0f), (order.openCommissionPercent, order.dayCommissionPercent));
        Assert.Equal(quantity, order.quantity);
        Assert.True(double.IsFinite(order.previousProfit));
        // Worked out in double, as the conversion does, so the tiny opening price of the first row
        // still takes part.
        Assert.Equal((double)order.currentCost * quantity - (double)quantity * order.openCost, order.previousProfit);

        game.OnApplicationQuit(); // nothing the document cannot hold
        Assert.False(TradingGame.Create(services).loadFailed);
    }

    /// <summary>
    /// D800 and DFFF are halves of a surrogate pair and no characters on their own. The rows put
    /// one into the exchange name, into a field the game does not use, and in place of the whole
    /// save.
    /// </summary>
    [Theory]
    [InlineData("{day:7,money:900,currentStock:&#xD800;,products:{wheat:{costs:[5,5.5],baseCost:5}}}")]
    [InlineData("{day:7,money:900,products:{wheat:{costs:[5,5.5],baseCost:5}},name:&#xDFFF;x}")]
    [InlineData("&#xD800;")]
    public void Nothing_in_a_legacy_file_stops_the_start(string gameData)
    {
        var folder = Directory.CreateTempSubdirectory("vestra-legacy-");
        try
        {
            // Written as a real file, so the text passes through the XML reader on its way to the
            // converter.
            File.WriteAllText(Path.Combine(folder.FullName, Loader.PreferencesFileName + ".xml"),
                "<?xml version='1.0' encoding='utf-8' standalone='yes' ?>\n<map>\n    <string name=\"GameData\">" + gameData + "</string>\n</map>\n");
            var (game, services) = Start(new LegacyPreferencesFolder(folder.FullName));

            // Converted or a new game, never an exception; the game plays and saves.
            Assert.True(game.GetDay() is 0 or 7);
            // Either outcome is accepted, but the flag has to agree with it: day 7 means the save
            // was converted, and day 0 means it failed and a new game began.
            Assert.Equal(game.GetDay() == 0, game.legacyConversionFailed);
            game.Start();
            Assert.Null(game.MakeTurn().Blocker);
            Assert.True(game.SaveGame());
            Assert.False(TradingGame.Create(services).loadFailed);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Used in the rows where the fault lies in another record, so a warning cannot come from the
    /// wheat prices.
    /// </summary>
    private const string SoundWheat = "{costs:[5,5],trendCost:5,baseCost:5}";

    // One bad record each, beside a sound order on corn and 900 in cash: the record is repaired or
    // left out, and the rest of the converted game survives.
    [Theory]
    [InlineData("{costs:[5,1e39,5.2],baseCost:5}", "", "", "prices of \"wheat\"")]
    [InlineData("{costs:[5,5],trendCost:1.5e12,baseCost:5}", "", "", "trend price of \"wheat\"")]
    [InlineData("{costs:[5,5],baseCost:5,trend:1.0000001}", "", "", "trend of \"wheat\"")]
    [InlineData("{costs:[5,5],baseCost:5,trend:1.5}", "", "", "trend of \"wheat\"")]
    [InlineData("{costs:[5,5],baseCost:-1e300}", "", "", "base price of \"wheat\"")]
    [InlineData("{costs:[1e300,1e300],baseCost:5}", "", "", "\"wheat\" has no price history")]
    [InlineData(SoundWheat, "{productKey:wheat,quantity:1,productOpenCost:1e300}", "", "an order was left out")]
    [InlineData(SoundWheat, "{productKey:wheat,isOption:true,productOpenCost:1e300}", "", "the option for \"wheat\"")]
    [InlineData(SoundWheat, "{productKey:unobtainium,quantity:1,productOpenCost:5}", "", "unknown product \"unobtainium\"")]
    [InlineData(SoundWheat, "", "missions:[{class:" + MissionOrder.ClassName + ",productKey:wheat,productOpenCost:1e300}]", "order mission for \"wheat\"")]
    [InlineData(SoundWheat, "", "news:[{newsKey:meteor,countries:[usa],period:5}]", "unknown news \"meteor\"")]
    public void One_bad_record_in_a_legacy_save_costs_that_record_and_the_rest_is_converted(string wheat, string order, string more, string warning)
    {
        // The sound corn order comes first, and the row's own order, if it has one, follows it.
        var orders = Order(2, "4", "0", "corn") + (order.Length > 0 ? "," + order : "");
        var text = "{day:40,money:900,currentStock:chicago,orderMaxSize:20,orderMaxNum:3,"
            + "products:{corn:{costs:[4,4.1],trendCost:4,baseCost:4},wheat:" + wheat + "},"
            + "orders:[" + orders + "]" + (more.Length > 0 ? "," + more : "") + "}";
        // The best profit is a separate entry of the file, and a bad record in the saved game must
        // not cost it.
        var legacy = LegacyFile(text).Set(Loader.PreferencesFileName, "maxProfit", "500");
        var (game, services) = Start(legacy);
        var data = game.data;

        Assert.Equal(40, game.GetDay());
        Assert.Equal(1, OldUserEvents(services));
        Assert.Equal(500, game.bestRecords.Get(BestRecords.bestProfitKey));
        Assert.Equal((20, 3), (data.maxOrderSize, data.maxOrdersNum));
        Assert.Equal(new[] { 4f, 4.1f }, data.products.Single(p => p.key == "corn").costs);
        // Looks for the corn order among the others, because in some rows a second order might
        // also be present.
        Assert.Contains(data.orders, o => o.productKey == "corn" && o.quantity == 2);
        // An order left out gives its opening value back, when that is a sum at all.
        Assert.Equal(order.Contains("unobtainium", StringComparison.Ordinal) ? 905 : 900, data.wallet.money);
        // The text names the record concerned, so the row fails if the warning is about something
        // else.
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(warning, StringComparison.Ordinal));
        // A repaired or dropped record is a warning; an error would mean that the conversion as a
        // whole went wrong.
        Assert.DoesNotContain(_log.Lines, l => l.Level >= LogLevel.Error);
        // An empty text means no problem found, so the repaired data meets the same check against
        // the balance as other game data.
        Assert.Equal("", data.FindProblem(game.GetBalance()));

        game.Start();
        Assert.Null(game.MakeTurn().Blocker);
        game.OnApplicationQuit();
        Assert.False(TradingGame.Create(services).loadFailed);
    }

    [Fact]
    public void A_minimal_legacy_save_gets_the_new_game_limits_so_orders_can_open()
    {
        var (game, _) = Start(LegacyFile(SmallSave()));
        // SmallSave names no order limits, so the values for a new game have to stand in.
        Assert.Equal((SaveData.NEW_GAME_ORDER_SIZE, SaveData.NEW_GAME_ORDERS_NUM), (game.data.maxOrderSize, game.data.maxOrdersNum));
        var wheat = game.productsManager.GetProductController("wheat").GetLastCost();
        // Opening a real order shows that the limits work in play and are not merely stored.
        Assert.True(game.tradeManager.AddOrder(new OrderData(true, false, "wheat", 1, wheat, 0.01f, 0.001f)));
    }

    [Fact]
    public void An_absurdly_long_legacy_price_history_keeps_its_newest_days()
    {
        // MAX_KEPT_COSTS plus 501 prices in all, so the 501 oldest have to go. The final 6 differs
        // from the rest and shows that the newest end was kept.
        var prices = string.Join(",", Enumerable.Repeat("5.5", SaveData.MAX_KEPT_COSTS + 500)) + ",6";
        var (game, _) = Start(LegacyFile("{day:150,money:900,currentStock:chicago,products:{wheat:{costs:[" + prices + "],trendCost:5.4,baseCost:5}}}"));
        var costs = game.data.products.Single(p => p.key == "wheat").costs;
        Assert.Equal(SaveData.MAX_KEPT_COSTS, costs.Count);
        Assert.Equal(6f, costs[^1]);
    }

    [Fact]
    public void The_walk_follows_the_balance_and_keeps_long_histories()
    {
        var funds = string.Join(",", Enumerable.Range(1, 120));
        // Prices from 0.1 to 15. The invariant culture matters here, because a decimal comma would
        // split each price into two elements.
        var prices = string.Join(",", Enumerable.Range(1, 150).Select(i => (i / 10.0).ToString(CultureInfo.InvariantCulture)));
        // Has no productOpenCost on purpose. The mission will be left out, yet the order on the
        // same product is still marked below.
        var missions = "{class:" + MissionOrder.ClassName + ",state:2,productKey:corn,productQuantity:3}";
        // Mixes an exchange the balance does not know, an unknown product with a boost, a long
        // history, a history of one price and a product marked as locked, so that the cases are
        // tried together.
        var text = "{day:300,money:10,currentStock:tokyo,lastMoney:[" + funds + "],"
            + "products:{unobtainium:{costs:[1,2],baseCost:1,boosts:[{bars:2,countryKey:mars,period:50,turn:1}]},"
            + "corn:{costs:[" + prices + "],baseCost:4},soybeans:{costs:[12],baseCost:12},wheat:{costs:[6,6],unlocked:false}},"
            + "orders:[" + Order(10, "4", "1", "corn") + "," + Order(10, "6", "1.2") + "," + Order(1, "12", "0", "soybeans", isOption: true) + "],"
            + "missions:[" + missions + "]}";
        var (game, _) = Start(LegacyFile(text));
        var data = game.data;

        // Of the 120 sums the newest 90 remain, 31 to 120.
        Assert.Equal(Enumerable.Range(31, 90).Select(i => (double)i), data.statistics!.funds);
        // The price history is not cut to 90 like the funds; 150 prices are within what is kept.
        Assert.Equal(150, data.products.Single(p => p.key == "corn").costs.Count);
        Assert.DoesNotContain(data.products, p => p.key == "unobtainium");
        // The boost outlives its unknown product and keeps its country, though neither is known to
        // the balance.
        Assert.Equal(("unobtainium", "mars"), (data.boosts.Single().productKey, data.boosts.Single().countryKey));
        // The save says unlocked:false for wheat, and it comes out unlocked all the same.
        Assert.True(data.products.Single(p => p.key == "wheat").unlocked);

        // A one-price history cannot be priced, and an exchange that is gone cannot be traded on.
        Assert.Equal(ProductData.MAX_SAVED_COSTS, data.products.Single(p => p.key == "soybeans").costs.Count);
        Assert.Equal(game.GetBalance().GetFirstExchange(), data.currentStock);
        // The order mission has no opening price and is left out.
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("order mission for \"corn\"", StringComparison.Ordinal));
        Assert.Empty(data.missionsOrder);

        // Corn counts as a mission order because the save holds an order mission on corn, even
        // though that mission itself was left out. Wheat has none.
        Assert.Equal(new[] { ("corn", true), ("wheat", false) }, data.orders.Select(o => (o.productKey, o.missionOrder)));
        // A commission of 1 on 10 × 4 is 0.025, and the daily share is a tenth of that.
        Assert.Equal((0.025f, 0.0025f), (data.orders[0].openCommissionPercent, data.orders[0].dayCommissionPercent));
        var option = Assert.Single(data.options);
        Assert.True(option.raise);
        Assert.Equal(300, game.GetDay());

        game.Start();
        game.MakeTurn();
        Assert.Equal(301, game.GetDay());
    }

    // Odd values that the reader accepts: any whole number fits every numeric field, fractions and
    // exponents only the decimal and float ones (the fixture writes those with a point).
    private static readonly string[] OddWholeNumbers = { "0", "-1", "2147483647", "-2147483648" };
    /// <summary>
    /// Includes values past the float range (1e39, 1e300), one just inside it (3.4e38) and the
    /// smallest double above zero, 4.9e-324, which becomes 0 as a float.
    /// </summary>
    private static readonly string[] OddDecimals = { "0", "-0", "1e-45", "-7.5", "1e11", "-1e12", "3.4e38", "1e39", "1e300", "-1e300", "4.9e-324" };

    [Fact]
    public void No_legacy_save_breaks_start_up_a_day_turn_or_reading_the_state_back()
    {
        // A fixed seed gives the same 500 inputs on each run, so a failing input can be tried
        // again.
        const int seed = 20261222;
        var random = new Random(seed);
        // Matches a number that fills a whole value, between a colon, bracket or comma and the
        // next comma or closing bracket. Digits inside names stay as they are.
        var numbers = new Regex("(?<=[:\\[,])-?[0-9.]+(?=[,}\\]])");
        var inputs = new List<string>();
        // The first half keeps the structure sound and swaps about one number in six. A point in
        // the old number decides which list the new one comes from, so whole-number fields never
        // get a fraction.
        for (var i = 0; i < 250; i++)
            inputs.Add(numbers.Replace(LegacyFixtures.RelaxedSave,
                m => random.Next(6) != 0 ? m.Value
                    : m.Value.Contains('.') ? OddDecimals[random.Next(OddDecimals.Length)]
                    : OddWholeNumbers[random.Next(OddWholeNumbers.Length)]));
        // The second half breaks the structure instead, with one to three single-character edits
        // in each copy.
        for (var i = 0; i < 250; i++)
        {
            var text = new StringBuilder(LegacyFixtures.RelaxedSave);
            for (var edits = random.Next(1, 4); edits > 0; edits--)
            {
                // The length is read again for each edit, since the one before it may have made
                // the text longer or shorter.
                var at = random.Next(text.Length);
                if (random.Next(2) == 0) text.Remove(at, 1);
                else text.Insert(at, "{}[],:0-9eaz"[random.Next(12)]);
            }
            inputs.Add(text.ToString());
        }

        var converted = 0;
        for (var index = 0; index < inputs.Count; index++)
        {
            try
            {
                var (game, services) = Start(LegacyFile(inputs[index]));
                // Adds 1 for a save that was converted and 0 for one that was refused; both are
                // allowed for a single input.
                converted += OldUserEvents(services);
                game.Start();
                game.MakeTurn();
                game.SaveGame();
                Assert.False(TradingGame.Create(services).loadFailed);
            }
            catch (Exception e)
            {
                // The failed assertion inside the try lands here as well, so the report carries
                // the number and text of the input in each case.
                Assert.Fail($"Input #{index} (seed {seed}) failed with {e.GetType().Name}: {inputs[index]}\n{e}");
            }
        }
        // Without the lower bound the loop would pass even if each save were refused and replaced
        // by a new game. The upper one asks for at least 10 refusals among the 500, so the broken
        // texts are known to have had an effect.
        Assert.InRange(converted, 150, inputs.Count - 10); // most convert, some are refused
    }

    /// <summary>Counts how often the legacy preferences file is opened.</summary>
    private sealed class CountingStore(ILegacyPreferencesStore inner) : ILegacyPreferencesStore
    {
        public int Opened { get; private set; }

        public ILegacyPreferences? Open(string fileName)
        {
            // Counted before the call is passed on, so an open that finds nothing or throws is
            // counted too.
            Opened++;
            return inner.Open(fileName);
        }
    }
}
