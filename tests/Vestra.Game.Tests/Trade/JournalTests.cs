/*
 * Checks the trade journal against the cash, against storage and against its CSV form. The first
 * theory runs one operation through Run on a fixed day 40, then compares the booked entries with
 * the wallet's change. A second theory plays a seeded game and reconciles the journal with the
 * cash after subtracting what the day turns book on their own. The remaining tests cover trimming
 * to the newest entries, loading damaged or older saves, CSV quoting and number format, and the
 * stored JSON members. The reconciling tests depend on order: setup that moves cash must come
 * before the first reading of the wallet or be taken back.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Vestra.Game.Core;
using Vestra.Game.Platform;
using Vestra.Game.Progress;
using Vestra.Game.Trade;

namespace Vestra.Game.Tests.Trading;

public class JournalTests
{
    /// <summary>
    /// Picks the branch in Run. Some values share a branch and differ only in direction or in the
    /// adverts that follow, so a new value needs both a branch and an InlineData line with its
    /// expected entries.
    /// </summary>
    public enum Operation { OrderGain, OrderLoss, OptionWon, OptionLost, OrderMission, InvestingMission, CoinsForMoney, DailyBonusMoney, MoneyOffer, OrderAdverts }

    /// <summary>Each operation, the entries it books (kind, direction, closed by, result) and that they match the cash.</summary>
    [Theory]
    [InlineData(Operation.OrderGain, "order:up:player:+")]
    [InlineData(Operation.OrderLoss, "order:down:player:-")]
    [InlineData(Operation.OptionWon, "option:up:expiry:+")]
    [InlineData(Operation.OptionLost, "option:down:expiry:-")]
    [InlineData(Operation.OrderMission, "order:up:missionEnd:+", "mission:up:player:+")]
    [InlineData(Operation.InvestingMission, "mission::player:+")]
    [InlineData(Operation.CoinsForMoney, "mission::player:-")]
    [InlineData(Operation.DailyBonusMoney, "dailyBonus::player:+")]
    [InlineData(Operation.MoneyOffer, "moneyOffer::player:+")]
    [InlineData(Operation.OrderAdverts, "order:up:player:+", "advert::player:+", "advert::player:+")]
    public void An_operation_books_its_entries_and_their_results_are_the_cash_it_moved(Operation operation, params string[] expected)
    {
        var g = new MissionGame();
        var game = g.Game;
        // The day stays 40 during the operation because Run turns the order or the trade manager
        // and not the game, so opening days can be worked out backwards from 40.
        game.data.day = 40;
        // The money-blocker offer pays only while the money is short of the day's costs.
        if (operation == Operation.MoneyOffer) game.data.wallet.money = -500;
        // Read after the -500 above and before Run, so the difference taken later holds only what
        // the operation moved.
        var money = g.Wallet.GetMoney();

        Run(g, operation);

        var entries = game.journal.Entries;
        // An entry without a direction leaves that part empty, as in "mission::player:+". A result
        // of exactly zero prints "0", which none of the cases expects, so an entry that booked
        // nothing fails here.
        Assert.Equal(expected, entries.Select(e => $"{e.kind}:{e.direction}:{e.closedBy}:{(e.result > 0 ? "+" : e.result < 0 ? "-" : "0")}"));
        // Compared to two decimals, since prices and commission shares are floats while the wallet
        // counts in doubles.
        Assert.Equal(g.Wallet.GetMoney() - money, entries.Sum(e => e.result), 2);
        Assert.All(entries, e => Assert.Equal(40, e.dayClosed));
        Assert.Equal(entries.Sum(e => e.result), game.journal.TotalResult, 6);
    }

    /// <summary>
    /// Performs one operation and checks the details particular to its entry. A branch must leave
    /// the wallet changed by booked amounts only, because the caller compares the whole change with
    /// the sum of the results.
    /// </summary>
    private static void Run(MissionGame g, Operation operation)
    {
        var game = g.Game;
        var trade = game.tradeManager;
        switch (operation)
        {
            case Operation.OrderGain or Operation.OrderLoss or Operation.OrderAdverts:
            {
                var raise = operation != Operation.OrderLoss;
                // An order opens at the market's last cost, so this fixes the opening price at the
                // round 100 used in the sums below.
                game.data.products.Single(p => p.key == "wheat").costs[^1] = 100f;
                var order = TradeFixture.PlayerOrder("wheat", raise, 10, 100f);
                Assert.True(trade.AddOrder(order));
                // Turning the order by itself moves its price and its turn count but not the
                // wallet. The losing case is a down order whose price rises from 100 to 106: ten
                // units lose 60 before commissions. The gaining one rises to 120 and earns 200.
                order.MakeTurn(raise ? 110f : 105f);
                order.MakeTurn(raise ? 120f : 106f);
                // The two day commissions the day turns would have charged.
                g.Wallet.AddMoney(-2 * order.GetDayCommission(), false);
                trade.CloseOrder(order);
                if (operation == Operation.OrderAdverts)
                {
                    // The adverts are booked as entries of their own after the order's, which is
                    // why the order is still found at index 0 below.
                    trade.AddOrderBonusMoney(order, 1);
                    trade.AddOrderBonusMoney(order, 2);
                }
                var entry = game.journal.Entries[0];
                // The opening day is the closing day less the turns the order lived: 40 - 2 = 38.
                Assert.Equal((38, "wheat", 10, 100f, raise ? 120f : 106f), (entry.dayOpened, entry.product, entry.quantity, entry.openPrice, entry.closePrice));
                // Both day commissions are shares of the opening value of 1,000, although the
                // price had moved by the time of each turn.
                Assert.Equal(10 * 100 * ((double)order.openCommissionPercent + 2 * (double)order.dayCommissionPercent), entry.fees, 6);
                Assert.Equal(game.exchangesManager.GetExchangeKeyByProductKey("wheat"), entry.exchange);
                break;
            }
            case Operation.OptionWon or Operation.OptionLost:
            {
                var wheat = game.data.products.Single(p => p.key == "wheat");
                wheat.costs[^1] = 100f;
                var option = new OptionData("wheat", 100f, OptionData.DEFAULT_PERIOD);
                option.SetRaise(operation == Operation.OptionWon);
                Assert.True(trade.AddOption(option));
                // The price moves after placing and before the turns, so the option opens at 100
                // and settles at 110. Raised it wins, otherwise it loses.
                wheat.costs[^1] = 110f;
                // The option settles by itself once its period has run, hence "expiry" in the
                // expected entry. Its opening day is 40 less that period.
                for (var day = 0; day < OptionData.DEFAULT_PERIOD; day++) trade.MakeTurn();
                var entry = game.journal.Entries.Single();
                Assert.Equal((40 - OptionData.DEFAULT_PERIOD, 100f, 110f), (entry.dayOpened, entry.openPrice, entry.closePrice));
                break;
            }
            case Operation.OrderMission:
            {
                var mission = new MissionDataOrder(30, "wheat", 100, 10);
                mission.SetRaise(true);
                game.data.missionsOrder.Add(mission);
                g.Missions.StartMission(mission);
                // Starting the mission opened this order. Writing its cost directly gives it a
                // gain without a day turn, so no day commission has to be matched in the wallet.
                trade.GetOrder("wheat")!.currentCost = 110f;
                // Closing the mission closes its order too, which books two entries in this
                // sequence: the order's with "missionEnd", then the mission's with "player".
                g.Missions.CloseMission(mission);
                break;
            }
            case Operation.InvestingMission:
            {
                var mission = new MissionDataInvesting(50, 10_000);
                game.data.missionsInvesting.Add(mission);
                // Recalculated before the start and again after the gain, so that the mission
                // measures the 5,000 as growth when it is closed.
                mission.RecalculateData(g.Wallet);
                g.Missions.StartMission(mission);
                g.Wallet.AddMoney(5_000, false);
                var before = g.Wallet.GetMoney();
                mission.RecalculateData(g.Wallet);
                g.Missions.CloseMission(mission);
                // Only the close is the mission's booking; the gain before it was the player's own.
                g.Wallet.AddMoney(-5_000, false);
                // What remains above the earlier cash less 5,000 is what the close itself paid,
                // and it must be positive for the expected "+".
                Assert.True(g.Wallet.GetMoney() > before - 5_000);
                break;
            }
            case Operation.CoinsForMoney:
            {
                var offer = new MissionCoinForMoney(3, MissionCoinForMoneyType.Coins, 5, 700);
                game.data.missionsCoinForMoney.Add(offer);
                g.Missions.StartMission(offer);
                g.Missions.CloseMission(offer);
                // Starting and closing together book a single entry: the 700 paid is a negative
                // result, while the 5 coins stand in their own member and do not count as cash.
                var entry = game.journal.Entries.Single();
                Assert.Equal((5, -700.0, "coinsForMoney"), (entry.coins, entry.result, entry.detail));
                break;
            }
            case Operation.DailyBonusMoney:
            {
                var bonus = new DailyBonus(game) { rewardType = DailyBonusRewardType.Money, rewardValue = 1500 };
                bonus.Collect();
                break;
            }
            case Operation.MoneyOffer:
                g.Wallet.PayMoneyBlockerOffer();
                break;
        }
    }

    /// <summary>
    /// A played game: over every closed order and settled option the journal's results add up to
    /// the cash's change less what the day turns booked on their own (the daily income and the
    /// exchange's fee). The cash stays below zero, so the income is the flat daily dollars.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void Over_a_played_game_the_results_add_up_to_the_cash_to_the_cent(int seed)
    {
        var g = new TestGame(seed);
        var game = g.Game;
        game.data.wallet.money = -100_000;
        // The credit is what lets orders and options be bought while the cash is far below zero.
        game.data.wallet.credit = 200_000;
        game.data.maxOrdersNum = 3;
        // Seeded, so a failing game can be replayed. Adding, removing or reordering a draw changes
        // the whole game that follows.
        var random = new Random(seed);
        var start = game.walletManager.GetMoney();
        var turns = 0;
        double dayBookings = 0;
        var products = game.productsManager.orderedKeys;
        for (var day = 0; day < 90; day++)
        {
            var product = products[random.Next(products.Count)];
            // At most one position per product, and none beyond the slot limit. A day that draws
            // an occupied product simply opens nothing.
            if (game.tradeManager.GetOrder(product) is null && game.tradeManager.GetOption(product) is null && !game.tradeManager.IsOrdersLimitReached())
            {
                var price = game.productsManager.GetProductController(product).GetLastCost();
                if (random.Next(2) == 0)
                {
                    var order = new OrderData(random.Next(2) == 0, false, product, 1 + random.Next(10), price,
                        game.tradeManager.GetOpenCommissionPercent(product), game.tradeManager.GetDayCommissionPercent(product));
                    order.Start();
                    game.tradeManager.AddOrder(order);
                }
                else
                {
                    var option = new OptionData(product, price, OptionData.DEFAULT_PERIOD);
                    option.SetRaise(random.Next(2) == 0);
                    game.tradeManager.AddOption(option);
                }
            }
            // Iterates over a copy because closing an order removes it from the manager's list.
            foreach (var order in game.tradeManager.GetOrders().ToList())
                if (order.turn >= 3 && random.Next(3) == 0) game.tradeManager.CloseOrder(order);
            // Taken before the turn, from the exchange fee as it stands then. Order commissions
            // are left out on purpose, since they belong to the orders' own results.
            dayBookings += WalletManager.DAILY_DOLLARS - game.exchangesManager.GetPayPerTurn();
            // The day's income and fee have just been counted, so a turn that stops at a blocker
            // must fail the test at once instead of skewing the sum.
            Assert.Null(game.MakeTurn().Blocker);
            turns++;
        }
        // An open order has already taken cash that no entry explains yet, so the orders left over
        // are closed before the comparison.
        foreach (var order in game.tradeManager.GetOrders().ToList()) game.tradeManager.CloseOrder(order);
        // Options are left to settle by expiry, which takes further days, and each of those days
        // books its income and fee as well.
        while (game.tradeManager.GetOptions().Count > 0)
        {
            dayBookings += WalletManager.DAILY_DOLLARS - game.exchangesManager.GetPayPerTurn();
            game.MakeTurn();
        }

        // Guards the premise of the sum: with cash above zero the income might no longer be the
        // flat daily amount.
        Assert.True(game.walletManager.GetMoney() < 0);
        var journal = game.journal;
        // Makes sure enough was traded for the sum to mean something; an empty journal in an idle
        // game would also balance.
        Assert.True(journal.Entries.Count > 20, $"{journal.Entries.Count} entries");
        Assert.Equal(game.walletManager.GetMoney() - start - dayBookings, journal.Entries.Sum(e => e.result), 2);
        var (closed, won) = journal.TradeCounts();
        // Only orders and options were booked in this game, so the count of closed trades equals
        // the count of entries. A zero result counts as closed but not as won.
        Assert.Equal(journal.Entries.Count, closed);
        Assert.Equal(journal.Entries.Count(e => e.result > 0), won);
    }

    [Fact]
    public void The_journal_keeps_its_newest_entries_and_totals_of_all()
    {
        var g = new TestGame();
        var journal = g.Game.journal;
        // Adds three entries more than the journal keeps. The day carries the index, so the oldest
        // one left shows how many were dropped, and the results repeat -1, 0, 1.
        for (var i = 0; i < TradeJournal.MAX_ENTRIES + 3; i++)
            journal.Add(new JournalEntry { dayOpened = i, kind = JournalKind.Order, product = i % 2 == 0 ? "wheat" : "corn", result = i % 3 - 1 });

        Assert.Equal(TradeJournal.MAX_ENTRIES, journal.Entries.Count);
        Assert.Equal(3, journal.Entries[0].dayOpened);
        // The totals are kept apart from the entries: trimming the list must not lower them.
        Assert.Equal(TradeJournal.MAX_ENTRIES + 3, journal.Totals.Sum(t => t.count));
        var wheat = journal.Totals.Single(t => t.product == "wheat");
        // Wheat takes the even indexes, whose results run -1, 1, 0, so its 2502 entries split into
        // three groups of 834: lost, won and neither. The numbers follow from MAX_ENTRIES and have
        // to change with it.
        Assert.Equal((2502, 834, 834), (wheat.count, wheat.won, wheat.lost));
    }
}

/// <summary>The journal, news history and alerts in the stored game.</summary>
public class JournalStorageTests
{
    /// <summary>
    /// Saves a game with one closed order, some news and one alert, then creates a second game on
    /// the same services and compares the two.
    /// </summary>
    [Fact]
    public void Journal_history_and_alerts_are_stored_and_read_back()
    {
        var g = new TestGame();
        var game = g.Game;
        var order = TradeFixture.PlayerOrder("wheat", true, 3, game.productsManager.GetProductController("wheat").GetLastCost());
        game.tradeManager.AddOrder(order);
        game.tradeManager.CloseOrder(order);
        var price = game.productsManager.GetProductController("corn").GetLastCost();
        // Twice the current price is well out of reach, as the check at the end expects the alert
        // to be still there after five turns.
        Assert.True(game.priceAlerts.Set("corn", true, price * 2));
        for (var i = 0; i < 5; i++) game.MakeTurn();
        // Without any news the later comparison would only compare two empty lists.
        Assert.NotEmpty(game.data.newsHistory);
        game.SaveGame();

        var again = TradingGame.Create(g.Services);
        // The CSV text compares many members in one step but rounds money to cents, so the exact
        // total is checked separately.
        Assert.Equal(JournalCsv.ToText(game.journal.Entries), JournalCsv.ToText(again.journal.Entries));
        Assert.Equal(game.journal.TotalResult, again.journal.TotalResult);
        Assert.Equal(game.data.newsHistory.Select(h => (h.day, h.newsKey, h.productKey)), again.data.newsHistory.Select(h => (h.day, h.newsKey, h.productKey)));
        var alert = Assert.Single(again.priceAlerts.All);
        Assert.Equal(("corn", true, price * 2), (alert.productKey, alert.above, alert.price));
    }

    /// <summary>
    /// Damages a real save by hand and loads it twice: first with the bad values in place, then
    /// with the four members removed altogether.
    /// </summary>
    [Fact]
    public void A_bad_value_costs_only_itself_with_a_warning_and_an_old_game_has_an_empty_journal()
    {
        var g = new TestGame();
        g.Game.journal.Add(new JournalEntry { kind = JournalKind.Order, product = "wheat", result = 5 });
        g.Game.journal.Add(new JournalEntry { kind = JournalKind.Option, product = "corn", result = -2 });
        g.Game.SaveGame();
        var tree = JsonNode.Parse(g.Prefs.GetString("data_v2"))!.AsObject();
        // Three kinds of damage: a member of the wrong type inside an entry, list elements that
        // are not objects, and a text where a whole list belongs.
        tree["journal"]!.AsArray()[0]!["quantity"] = "many";
        tree["journal"]!.AsArray().Add(JsonValue.Create(5));
        tree["journal"]!.AsArray().Add(null);
        tree["priceAlerts"] = "none";
        var lines = new List<string>();
        // Subscribed before the game is created, since the warnings are raised while it loads.
        g.Services.Log.MessageLogged += (_, message) => lines.Add(message);
        g.Prefs.SetString("data_v2", tree.ToJsonString());
        var game = TradingGame.Create(g.Services);
        Assert.False(game.loadFailed);
        // The value of the wrong type takes its default; elements that are no entry are left out.
        Assert.Equal(new[] { ("wheat", 0), ("corn", 0) }, game.journal.Entries.Select(e => (e.product, e.quantity)));
        // The totals are stored under a member of their own that was not damaged, so wheat and
        // corn both keep theirs.
        Assert.Equal(2, game.journal.Totals.Count);
        Assert.Empty(game.priceAlerts.All);
        Assert.Contains(lines, l => l.Contains("quantity", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("priceAlerts", StringComparison.Ordinal));

        // Stands for a save from before these members existed. Removing them also removes the
        // damage done above.
        foreach (var member in new[] { "journal", "journalTotals", "newsHistory", "priceAlerts" }) tree.Remove(member);
        g.Prefs.SetString("data_v2", tree.ToJsonString());
        var old = TradingGame.Create(g.Services);
        Assert.False(old.loadFailed);
        Assert.Empty(old.journal.Entries);
        Assert.Empty(old.data.newsHistory);
        Assert.Empty(old.priceAlerts.All);
    }
}

public class JournalCsvTests
{
    /// <summary>
    /// A comma, a quote or a line break puts the field in quotes, and quotes inside it are doubled.
    /// Other text, the empty one included, is written bare.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("a,b", "\"a,b\"")]
    [InlineData("say \"hi\"", "\"say \"\"hi\"\"\"")]
    [InlineData("two\nlines", "\"two\nlines\"")]
    [InlineData("", "")]
    public void Fields_are_quoted_as_rfc_4180_says(string field, string written) =>
        Assert.Equal(written, JournalCsv.Quote(field));

    [Fact]
    public void Rows_have_the_header_and_invariant_numbers_whatever_the_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes 1234,5, and that comma would split one number into two fields.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var text = JournalCsv.ToText(
            [
                new JournalEntry { dayOpened = 3, dayClosed = 9, kind = "order", product = "palm oil", exchange = "x", direction = "up", quantity = 10,
                    openPrice = 1234.5f, closePrice = 0.125f, fees = 12.345, result = -1234.5, closedBy = "player", detail = "a,\"b\"" },
                new JournalEntry { kind = "advert", result = -0.001 },
            ]);
            // The last row ends with a line break too, so splitting gives a fourth, empty piece,
            // which is checked below.
            var lines = text.Split("\r\n");
            Assert.Equal(string.Join(",", JournalCsv.Header), lines[0]);
            // Prices keep the digits they have, while fees and result get two decimals: 12.345
            // becomes 12.35 and -1234.5 becomes -1234.50.
            Assert.Equal("3,9,order,palm oil,x,up,10,1234.5,0.125,12.35,-1234.50,0,0,player,\"a,\"\"b\"\"\"", lines[1]);
            // Texts that were not set give empty fields, and -0.001 rounds to 0.00 without a minus
            // sign.
            Assert.Equal("0,0,advert,,,,0,0,0,0.00,0.00,0,0,,", lines[2]);
            Assert.Equal("", lines[3]);
        }
        finally
        {
            // Restored even after a failed assertion, so the German culture does not leak into
            // code that runs later.
            CultureInfo.CurrentCulture = culture;
        }
    }
}

/// <summary>
/// Reads the document's raw JSON, because a member stored needlessly would not show after a round
/// trip.
/// </summary>
public class JournalDocumentTests
{
    [Fact]
    public void An_entry_is_stored_with_its_members_only_and_without_its_defaults()
    {
        var data = new TestGame().Game.data;
        data.journal.Add(new JournalEntry { dayClosed = 4, kind = JournalKind.Option, product = "corn", quantity = 1, result = -2.5 });
        var root = System.Text.Json.JsonDocument.Parse(data.ToJson()).RootElement;
        var entry = root.GetProperty("journal")[0];
        var names = entry.EnumerateObject().Select(m => m.Name).ToList();
        // Empty texts are filtered out and may be present, but a number left at its default, such
        // as the opening day, must be missing. The order of the names is compared as well.
        Assert.Equal(new[] { "dayClosed", "kind", "product", "quantity", "result" }, names.Where(n => !(entry.GetProperty(n).ValueKind == System.Text.Json.JsonValueKind.String && entry.GetProperty(n).GetString() == "")));
        // Nothing computed is stored.
        Assert.DoesNotContain("IsTrade", names);
        Assert.DoesNotContain("Won", names);
    }
}
