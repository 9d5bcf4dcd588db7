/*
 * Damages a stored game document in one way per case and checks whether the game loads it or takes
 * the recovery path. Edits go through JSON paths on a tree where the result is still valid JSON,
 * and through string splicing where it may not be. The resulting text goes to Check, which returns
 * the outcome; tests that need the loaded values also open a TestGame with the text under
 * "data_v2" and compare its data with the edited tree. Set changes a tree in place, so each edit
 * starts from its own Tree() call.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;
using Xunit.Abstractions;
using static Vestra.Game.Tests.Reliability.JsonPaths;
using static Vestra.Game.Tests.Reliability.StoredGame;

namespace Vestra.Game.Tests.Reliability;

/// <summary>
/// Hostile "data_v2" texts: each must give a game that plays or the recovery path, never an
/// exception out of TradingGame.Create (see <see cref="StoredGame.Check"/>).
/// </summary>
public class HostileSaveTests(ITestOutputHelper output)
{
    /// <summary>
    /// Exactly "1" in the environment turns on the long runs: a cut at each character instead of
    /// every 23rd, and 20,000 mutations instead of 600.
    /// </summary>
    private static bool Long => Environment.GetEnvironmentVariable("VESTRA_LONG_TESTS") == "1";

    [Fact]
    public void The_fixture_document_itself_loads_and_plays()
    {
        // Baseline for the other tests: if the untouched document did not load, a Recovered result
        // elsewhere would say nothing about the edit.
        Assert.Equal(Outcome.Loaded, Check(Document, label: "fixture"));
    }

    [Fact]
    public void Every_truncation_of_a_real_document_is_recovered()
    {
        var doc = Document;
        var step = Long ? 1 : 23;
        var tried = 0;
        // The cut stays below the full length, so the complete document is never tried; the first
        // cut, at 0, gives an empty text.
        for (var cut = 0; cut < doc.Length; cut += step)
        {
            Assert.Equal(Outcome.Recovered, Check(doc[..cut], turns: 1, label: $"cut at {cut}"));
            tried++;
        }
        // Keeps the loop from passing on a tiny fixture. With a step of 23, the 101st cut falls at
        // 2300, so the document needs at least 2,301 characters.
        Assert.True(tried > 100);
        output.WriteLine($"{tried} truncations of a {doc.Length}-character document, cut every {step} characters, all recovered");
    }

    [Fact]
    public void A_member_of_the_wrong_type_loads_or_is_recovered()
    {
        // Every member of the root and of one record of each kind, given a value of each JSON type.
        var values = new[] { "\"text\"", "12", "1.5", "true", "null", "[]", "[1,\"a\"]", "{}", "{\"a\":1}" };
        // Both outcomes start at zero because the increment and the final report read the entries
        // by key, which throws for a missing one.
        var counts = new Dictionary<Outcome, int> { [Outcome.Loaded] = 0, [Outcome.Recovered] = 0 };
        // The paths come from a tree of their own, so the edits below cannot disturb the walk.
        foreach (var path in MemberPaths(Tree()))
        {
            foreach (var value in values)
            {
                var tree = Tree();
                Set(tree, path, JsonNode.Parse(value));
                // Either outcome is accepted here; the test fails when Check does.
                counts[Check(tree.ToJsonString(), turns: 3, label: $"{path} = {value}")]++;
            }
        }
        output.WriteLine($"{counts.Values.Sum()} members set to another type: {counts[Outcome.Loaded]} loaded, {counts[Outcome.Recovered]} recovered");
    }

    /// <summary>
    /// Values that load but would break the game: the record that holds one is repaired or left
    /// out, and the rest of the game survives.
    /// </summary>
    [Theory]
    [InlineData("wallet.money", "1e400")]
    [InlineData("wallet.money", "-1e400")]
    [InlineData("wallet.money", "1.7e308")]
    [InlineData("wallet.credit", "1e309")]
    [InlineData("products[0].costs[99]", "1e39")]
    [InlineData("products[0].costs[0]", "-1e39")]
    [InlineData("products[3].costs[50]", "0")]
    [InlineData("products[3].costs[50]", "-2.5")]
    [InlineData("products[1].trendCost", "0")]
    [InlineData("products[1].trendCost", "3e38")]
    [InlineData("products[1].baseCost", "-1")]
    [InlineData("products[2].trend", "1e39")]
    [InlineData("products[2].trend", "-2147483649")]
    [InlineData("products[2].trend", "1.01")]
    [InlineData("products[2].costs", "[5]")]
    [InlineData("products[2].key", "\"unobtainium\"")]
    [InlineData("products[2].key", "\"wheat\"")]
    [InlineData("currentStock", "\"atlantis\"")]
    [InlineData("statistics.funds[0]", "1e400")]
    [InlineData("statistics.totalRollMoney", "-1e309")]
    [InlineData("news[0].newsKey", "\"meteor\"")]
    [InlineData("news[0].productKey", "\"unobtainium\"")]
    [InlineData("news[0].period", "0")]
    [InlineData("news[0].strength", "1e39")]
    [InlineData("news[0].strength", "1e20")]
    [InlineData("news[0].strength", "-1e20")]
    [InlineData("news[0].randomShift", "1e20")]
    [InlineData("orders[0].productKey", "\"unobtainium\"")]
    [InlineData("orders[0].productKey", "null")]
    [InlineData("orders[0].quantity", "-5")]
    [InlineData("orders[0].quantity", "0")]
    [InlineData("orders[0].openCost", "0")]
    [InlineData("orders[0].currentCost", "1e39")]
    [InlineData("orders[0].openCommissionPercent", "1e39")]
    [InlineData("orders[0].previousProfit", "1e400")]
    [InlineData("options[0].productKey", "\"\"")]
    [InlineData("options[0].openCost", "-1")]
    [InlineData("evolutions[0].type", "999")]
    [InlineData("evolutions[0].value", "-3")]
    [InlineData("missionsInside[0].state", "7")]
    [InlineData("missionsInside[0].type", "-1")]
    [InlineData("missionsInvesting[0].investing", "0")]
    [InlineData("missionsInvesting[0].moneyBefore", "1e400")]
    [InlineData("missionsOrder[0].productKey", "\"unobtainium\"")]
    [InlineData("missionsOrder[0].productQuantity", "-1")]
    [InlineData("missionsCoinForMoney[0].rewardType", "5")]
    [InlineData("missionsCoinForMoney[0].cost", "1e400")]
    [InlineData("maxOrdersNum", "-1")]
    [InlineData("maxOrderSize", "-7")]
    public void A_value_that_would_break_the_game_costs_its_record_and_the_rest_survives(string path, string value)
    {
        // A parsed number keeps its literal text, so 1e400 is written back as typed and reaches
        // the loader, although no double can hold it.
        var tree = Tree();
        Set(tree, path, JsonNode.Parse(value));
        AssertTheRestSurvives(tree, path);
    }

    /// <summary>
    /// One value of the wrong type costs that value only: it takes its new-game value (or, inside a
    /// list, reads as missing), a fraction where a whole number belongs keeps its whole part, and
    /// every other member of the document comes through unchanged.
    /// </summary>
    [Theory]
    [InlineData("exp", "\"x\"", "exp", "0")]
    [InlineData("maxOrderSize", "null", "maxOrderSize", "10")]
    [InlineData("maxOrdersNum", "\"3\"", "maxOrdersNum", "1")]
    [InlineData("news", "{}", "news", "[]")]
    [InlineData("statistics", "[]", "statistics.funds", "[2000,2000,2000]")]
    [InlineData("wallet.money", "\"lots\"", "wallet.money", "2000")]
    [InlineData("wallet.coins", "40.9", "wallet.coins", "40")]
    [InlineData("day", "130.5", "day", "130")]
    [InlineData("day", "1e12", "day", "0")]
    [InlineData("currentStock", "7", "currentStock", null)]
    [InlineData("products", "{}", "products", null)]
    [InlineData("orders[0].quantity", "\"5\"", "orders", null)]
    [InlineData("news[0].productKey", "\"\\ud800\"", "news[0].productKey", "\"\"")]
    [InlineData("news[0].period", "6.75", "news[0].period", "6")]
    [InlineData("news[0].countries", "[\"usa\",5,{},\"china\"]", "news[0].countries", "[\"usa\",\"china\"]")]
    [InlineData("products[0].costs[3]", "\"x\"", "products", null)]
    [InlineData("evolutions[0].type", "\"EXP_PLUS\"", "evolutions", null)]
    [InlineData("missionsInside[0].value", "true", "missionsInside[0].value", "0")]
    [InlineData("boosts[0]", "\"boost\"", "boosts", null)]
    // Members added after the reader was written are covered the same way.
    [InlineData("journal", "{}", "journal", "[]")]
    [InlineData("priceAlerts", "\"x\"", "priceAlerts", "[]")]
    [InlineData("newsHistory", "7", "newsHistory", "[]")]
    public void A_value_of_the_wrong_type_costs_that_value_and_the_rest_survives(string path, string value, string changed, string? expected)
    {
        // Untouched reference copy; the comparison below needs it separate from the tree that is
        // edited.
        var original = Tree();
        var tree = Tree();
        // The text is written by hand so that an escaped lone surrogate stays escaped.
        Set(tree, path, JsonNode.Parse("\"@@value@@\""));
        var text = tree.ToJsonString().Replace("\"@@value@@\"", value, StringComparison.Ordinal);
        var game = new TestGame(seed: 9, prepare: s => s.Preferences.SetString("data_v2", text));
        Assert.False(game.Game.loadFailed, $"{path} = {value} set the whole game aside");
        // Saving the loaded game again gives the same shape as the stored document, so members can
        // be compared by name.
        var loaded = JsonNode.Parse(game.Game.data.ToJson())!.AsObject();

        // The top-level member that may change: "news[0].period" gives "news". Differences
        // anywhere inside it are tolerated by the loop, and the expected value then checks the
        // exact spot.
        var root = changed.Split('[', '.')[0];
        foreach (var (name, member) in original)
            Assert.True(name == root || JsonNode.DeepEquals(member, loaded[name]), $"{path} = {value} changed \"{name}\"");
        // Both sides pass through ToJsonString, so spacing in the expected text does not matter. A
        // null expectation means that only the survival of the other members is checked.
        if (expected is not null) Assert.Equal(JsonNode.Parse(expected)!.ToJsonString(), Get(loaded, changed)!.ToJsonString());
        // Comparing values does not show that the game can go on, so the same text is also played
        // for three turns.
        Assert.Equal(Outcome.Loaded, Check(text, turns: 3, label: $"{path} = {value}"));
    }

    /// <summary>Values a buggy build could leave behind are brought back within their bounds; the rest survives.</summary>
    [Theory]
    [InlineData("wallet.credit", "1e9", "wallet.credit", null)]
    [InlineData("wallet.credit", "-500", "wallet.credit", 0.0)]
    [InlineData("wallet.coins", "-12", "wallet.coins", 0.0)]
    [InlineData("wallet.ingots", "-3", "wallet.ingots", 0.0)]
    [InlineData("products[1].trendCost", "1e9", "products[1].trendCost", null)]
    [InlineData("products[1].trendCost", "0.0001", "products[1].trendCost", null)]
    public void A_value_far_outside_its_bound_is_clamped(string path, string value, string changed, double? expected)
    {
        var tree = Tree();
        Set(tree, path, JsonNode.Parse(value));
        AssertTheRestSurvives(tree, path);
        var game = new TestGame(seed: 9, prepare: s => s.Preferences.SetString("data_v2", tree.ToJsonString()));
        var data = game.Game.data;
        // Finds the product by the key stored at index 1 instead of relying on the loaded list
        // keeping the same order.
        var product = data.products.Find(p => p.key == tree["products"]![1]!["key"]!.GetValue<string>())!;
        var result = JsonNode.Parse(data.ToJson())!;
        // Rows with a null expectation have no fixed result; for them the range checks below
        // decide.
        if (expected is { } e) Assert.Equal(e, Get(result, changed)!.GetValue<double>());
        // The upper bound is asked from the running game, since the credit limit is not a constant
        // of this test.
        Assert.InRange(data.wallet.credit, 0, game.Game.walletManager.GetMaxCredit());
        // The range is a quarter to five times the base cost, widened by a tenth at each end: a
        // base cost of 100 allows 22.5 to 550.
        Assert.InRange(product.trendCost, product.baseCost * 0.25f * 0.9f, product.baseCost * 5f * 1.1f);
    }

    [Fact]
    public void A_missing_product_starts_fresh_and_the_rest_survives()
    {
        var tree = Tree();
        // Needs at least six products in the fixture. The helper then demands the balance's full
        // product count, so the removed one must have been filled in again.
        tree["products"]!.AsArray().RemoveAt(5);
        AssertTheRestSurvives(tree, "products");
    }

    [Fact]
    public void A_product_the_balance_added_starts_fresh_and_one_it_dropped_is_left_out()
    {
        // A balance edit renaming a product looks like one dropped and one added.
        var tree = Tree();
        // The new name is unknown to the balance and the old one is now missing. Leaving one out
        // and starting one fresh keeps the count equal to the balance's list.
        tree["products"]![0]!["key"] = "renamed wheat";
        AssertTheRestSurvives(tree, "products");
    }

    /// <summary>
    /// The edited document loads (no new game) and plays; the day, the coins and every list but
    /// the edited one's record come through.
    /// </summary>
    private static void AssertTheRestSurvives(JsonObject tree, string path)
    {
        // Takes the edited tree and the path of the edit, which decides what may differ. Callers
        // must not edit the day, because it is compared without an exception.
        var text = tree.ToJsonString();
        Assert.Equal(Outcome.Loaded, Check(text, label: path));
        // Check hands back only an outcome, so a second game is opened from the same text to look
        // at its data before any turn is played.
        var game = new TestGame(seed: 9, prepare: s => s.Preferences.SetString("data_v2", text));
        var data = game.Game.data;
        Assert.Equal(tree["day"]!.GetValue<int>(), data.day);
        // Skipped when the coins themselves were edited, as a stored -12 comes back as 0.
        if (path != "wallet.coins") Assert.Equal(tree["wallet"]!["coins"]!.GetValue<int>(), data.wallet.coins);
        // Products are measured against the balance, not against the stored list, because missing
        // ones are added and unknown ones left out.
        Assert.Equal(game.Game.GetBalance().GetDefProducts().Count, data.products.Count);
        var edited = path.Split('[', '.')[0];
        // Each name must be an array in the edited tree, otherwise AsArray fails before anything
        // is compared.
        foreach (var list in new[] { "news", "orders", "options", "evolutions", "missionsInvesting", "missionsInside", "missionsOrder", "missionsCoinForMoney", "boosts" })
        {
            var stored = tree[list]!.AsArray().Count;
            var loaded = JsonNode.Parse(data.ToJson())![list]!.AsArray().Count;
            // The edited list may lose one record, the others none: with four orders stored and
            // orders[0] damaged, three or four may load, while news must match exactly.
            Assert.True(list == edited ? loaded >= stored - 1 : loaded == stored, $"{list}: {stored} stored, {loaded} loaded after {path}");
        }
    }

    [Theory]
    [InlineData("products", "[]")]
    [InlineData("products", "[{\"key\":\"unobtainium\",\"costs\":[1,2]}]")]
    public void A_document_without_any_product_of_the_game_is_recovered(string path, string value)
    {
        // One missing product is refilled, but with no known product left the document counts as
        // lost and goes to recovery.
        var tree = Tree();
        Set(tree, path, JsonNode.Parse(value));
        Assert.Equal(Outcome.Recovered, Check(tree.ToJsonString(), label: $"{path} = {value}"));
    }

    /// <summary>Null elements and odd but harmless values load and play.</summary>
    [Theory]
    [InlineData("orders", "[null]")]
    [InlineData("news[0].countries", "[null,\"usa\"]")]
    [InlineData("news[0].productKey", "null")]
    [InlineData("boosts[0].countryKey", "null")]
    [InlineData("boosts[0].productKey", "\"not a product\"")]
    [InlineData("evolutions[0].value", "40")]
    [InlineData("wallet.money", "-250000")]
    [InlineData("wallet.money", "1e250")]
    [InlineData("maxOrderSize", "0")]
    [InlineData("day", "2147483000")]
    [InlineData("exp", "9223372036854775000")]
    [InlineData("products[0].costs[10]", "1e-45")]
    public void An_odd_but_playable_value_loads(string path, string value)
    {
        var tree = Tree();
        // "[null]" is a signal and not the value to store: a null element goes in front of the
        // existing records, which stay in the list. Other values replace what is at the path.
        if (value == "[null]") tree[path]!.AsArray().Insert(0, null);
        else Set(tree, path, JsonNode.Parse(value));
        // Several rows sit just inside a limit: day 2147483000 leaves 647 days before int
        // overflows, and 1e-45 read as a float rounds to the smallest positive value instead of
        // zero.
        Assert.Equal(Outcome.Loaded, Check(tree.ToJsonString(), label: $"{path} = {value}"));
    }

    [Theory]
    [InlineData("NaN", Outcome.Recovered)]
    [InlineData("Infinity", Outcome.Recovered)]
    [InlineData("-Infinity", Outcome.Recovered)]
    // Valid JSON: a text where a number belongs, so the cash takes the new-game value.
    [InlineData("\"NaN\"", Outcome.Loaded)]
    [InlineData("0x10", Outcome.Recovered)]
    [InlineData("+1", Outcome.Recovered)]
    [InlineData("01", Outcome.Recovered)]
    // Valid JSON: it reads as infinity, and the cash takes the new-game value.
    [InlineData("1e999999", Outcome.Loaded)]
    public void Number_literals_outside_JSON_are_recovered(string literal, Outcome expected)
    {
        var doc = Document;
        // Splices text because a JSON tree cannot hold literals such as NaN or 0x10. The search
        // takes the first "money" member and relies on compact output with no space around the
        // colon.
        var at = doc.IndexOf("\"money\":", StringComparison.Ordinal) + "\"money\":".Length;
        // The old value ends at the next comma, so "money" must not be the last member of its
        // object.
        var end = doc.IndexOf(',', at);
        var text = doc[..at] + literal + doc[end..];
        Assert.Equal(expected, Check(text, label: "money = " + literal));
    }

    [Theory]
    [InlineData("products[0].costs", 200_000, Outcome.Loaded)]
    [InlineData("news", 20_000, Outcome.Loaded)]
    [InlineData("orders", 5_000, Outcome.Loaded)]
    [InlineData("boosts", 50_000, Outcome.Loaded)]
    [InlineData("missionsInside", 20_000, Outcome.Loaded)]
    [InlineData("someFutureList", 500_000, Outcome.Loaded)]
    public void Huge_arrays_load_and_play(string path, int count, Outcome expected)
    {
        var tree = Tree();
        var list = path == "someFutureList" ? new JsonArray() : (JsonArray)Get(tree, path)!;
        // Repeats the list's last record, so the copies are well-formed entries of the right kind.
        // An empty or unknown list is filled with the number 1.
        var sample = list.Count > 0 ? list[^1]!.ToJsonString() : "1";
        var text = new StringBuilder(tree.ToJsonString().Length + count * (sample.Length + 1));
        var items = string.Join(',', Enumerable.Repeat(sample, count));
        // The unknown member has no place in the fixture, so it is added to the root first; known
        // lists are overwritten at their path.
        if (path == "someFutureList")
        {
            tree["someFutureList"] = new JsonArray();
            text.Append(tree.ToJsonString().Replace("\"someFutureList\":[]", "\"someFutureList\":[" + items + "]", StringComparison.Ordinal));
        }
        else
        {
            // The marker array is swapped for the joined items after serialising, so no tree node
            // is created per item. The replacement only matches because ToJsonString writes
            // without spaces.
            Set(tree, path, JsonNode.Parse("[\"__MARK__\"]"));
            text.Append(tree.ToJsonString().Replace("[\"__MARK__\"]", "[" + items + "]", StringComparison.Ordinal));
        }
        Assert.Equal(expected, Check(text.ToString(), turns: 3, label: $"{path} × {count}"));
    }

    [Theory]
    [InlineData(10, Outcome.Loaded)]
    [InlineData(60, Outcome.Loaded)]
    [InlineData(70, Outcome.Recovered)]
    [InlineData(100_000, Outcome.Recovered)]
    public void Deep_nesting_in_an_unknown_member_loads_or_is_recovered(int depth, Outcome expected)
    {
        // Depth 3 gives [[[]]]. The root object adds one level, so the 60 and 70 rows reach 61 and
        // 71, on either side of the 64 levels System.Text.Json allows by default.
        var nested = new string('[', depth) + new string(']', depth);
        var doc = Document;
        // Dropping the document's opening brace lets the nested member come first, ahead of the
        // members the game knows.
        var text = "{\"future\":" + nested + "," + doc[1..];
        Assert.Equal(expected, Check(text, turns: 2, label: $"nesting {depth}"));
    }

    [Fact]
    public void Seeded_random_mutations_load_or_are_recovered()
    {
        var doc = Document;
        var runs = Long ? 20_000 : 600;
        var loaded = 0;
        for (var i = 0; i < runs; i++)
        {
            // Each run has its own seed, so a failure can be repeated alone from the seed in its
            // label, as long as the fixture and Mutate stay the same.
            var random = new Random(1000 + i);
            var (text, how) = Mutate(doc, random);
            if (Check(text, turns: 10, label: $"mutation seed {1000 + i} ({how})") == Outcome.Loaded) loaded++;
        }
        // Both ways occur: the mutations are neither all harmless nor all fatal.
        Assert.InRange(loaded, 1, runs - 1);
        output.WriteLine($"{runs} mutated documents: {loaded} loaded and played 10 days, {runs - loaded} recovered");
    }

    /// <summary>
    /// Kept as raw text because some entries are not JSON at all. Others sit just past a numeric
    /// limit, such as 2147483648 for int or 1e39 for float. Entries are picked by random index, so
    /// adding, removing or reordering them changes what existing seeds produce.
    /// </summary>
    private static readonly string[] HostileValues =
    [
        "NaN", "Infinity", "-1", "0", "1e39", "-1e39", "1e309", "2147483648", "-2147483649", "1.5", "\"x\"", "null",
        "true", "[]", "{}", "\"\"", "\"wheat\"", "\"\\ud800\"", "99999999999999999999", "-0", "1e-400",
    ];

    /// <summary>One to three edits: deletions, duplications, swapped characters, stray tokens, hostile values.</summary>
    private static (string Text, string How) Mutate(string doc, Random random)
    {
        // The edits share one builder, so a later edit works on text already changed and its
        // reported position refers to that state.
        var text = new StringBuilder(doc);
        var how = new List<string>();
        // The upper bound is exclusive, which gives 1, 2 or 3 edits.
        var edits = random.Next(1, 4);
        for (var e = 0; e < edits; e++)
        {
            var at = random.Next(text.Length);
            // Six draws for five branches: 4 and 5 both reach the default, so a hostile value is
            // tried twice as often as any other edit.
            switch (random.Next(6))
            {
                case 0:
                    // Clipped to the text left: a draw of 12 five characters before the end
                    // deletes 5.
                    var len = Math.Min(random.Next(1, 20), text.Length - at);
                    text.Remove(at, len);
                    how.Add($"delete {len} at {at}");
                    break;
                case 1:
                    var dup = Math.Min(random.Next(1, 40), text.Length - at);
                    // The copy goes in directly before its source, so the piece appears twice in a
                    // row.
                    text.Insert(at, text.ToString(at, dup));
                    how.Add($"duplicate {dup} at {at}");
                    break;
                case 2:
                    // May equal the first position, in which case the swap changes nothing.
                    var other = random.Next(text.Length);
                    (text[at], text[other]) = (text[other], text[at]);
                    how.Add($"swap {at} and {other}");
                    break;
                case 3:
                    // The bound 12 is the length of this string and must change with it.
                    var c = "{}[],:\"0-e.9"[random.Next(12)];
                    text.Insert(at, c);
                    how.Add($"insert '{c}' at {at}");
                    break;
                default:
                    // Replace the value after a member name with a hostile one.
                    var s = text.ToString();
                    var colon = s.IndexOf(':', at);
                    // With no colon after the position, or one that ends the text, the edit is
                    // skipped and leaves no entry in the description.
                    if (colon < 0 || colon + 1 >= s.Length) break;
                    // The scan stops at the first comma or closing bracket, even one inside a
                    // quoted text, so part of such a value can remain behind the new one.
                    var end = colon + 1;
                    while (end < s.Length && s[end] is not (',' or '}' or ']')) end++;
                    // An array or object is left alone, since the scan would stop at its first
                    // inner comma and replace only a fragment.
                    if (end < s.Length && s[colon + 1] is '[' or '{') break;
                    var value = HostileValues[random.Next(HostileValues.Length)];
                    // In "day":130, the colon is at 5 and the comma at 9, so 9 - 5 - 1 = 3
                    // characters go and the value is inserted at 6.
                    text.Remove(colon + 1, end - colon - 1).Insert(colon + 1, value);
                    how.Add($"value at {colon + 1} = {value}");
                    break;
            }
        }
        // The description ends up in the label given to Check, next to the seed.
        return (text.ToString(), string.Join("; ", how));
    }
}
