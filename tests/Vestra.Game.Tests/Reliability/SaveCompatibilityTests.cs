/*
 * Loads edited copies of the fixture document to show that saves with missing or unknown members
 * still open as playable games. Each test takes a fresh JSON tree, removes or adds members, and
 * stores the text under "data_v2" before the game is created, since loading happens during
 * creation. Some tests then compare the loaded data directly, and most also pass the text to
 * Check, which builds its own game, plays it and saves again.
 */
using System.Text.Json.Nodes;
using Vestra.Game.Core;
using static Vestra.Game.Tests.Reliability.JsonPaths;
using static Vestra.Game.Tests.Reliability.StoredGame;

namespace Vestra.Game.Tests.Reliability;

/// <summary>Documents written by an older version (members missing) or a newer one (members unknown).</summary>
public class SaveCompatibilityTests
{
    /// <summary>Root members an older document may lack: each loads as its zero value.</summary>
    [Theory]
    [InlineData("day")]
    [InlineData("news")]
    [InlineData("orders")]
    [InlineData("options")]
    [InlineData("maxOrderSize")]
    [InlineData("maxOrdersNum")]
    [InlineData("evolutions")]
    [InlineData("exp")]
    [InlineData("missionsInvesting")]
    [InlineData("missionsInside")]
    [InlineData("missionsOrder")]
    [InlineData("missionsCoinForMoney")]
    [InlineData("wallet")]
    [InlineData("statistics")]
    [InlineData("boosts")]
    public void A_missing_root_member_loads_as_its_zero_value(string member)
    {
        var tree = Tree();
        Remove(tree, member);
        var text = tree.ToJsonString();

        var game = new TestGame(prepare: s => s.Preferences.SetString("data_v2", text));
        var data = game.Game.data;
        Assert.False(game.Game.loadFailed);
        // Both sides go through ToJson, so a missing list compares as [] and a missing statistics
        // record as its written zero form, not as null.
        var written = JsonNode.Parse(data.ToJson())!.AsObject();
        var zero = JsonNode.Parse(new SaveData().ToJson())!.AsObject();
        // A missing trading limit takes the new-game value: with 0 no order could ever open.
        var expected = member switch
        {
            "maxOrderSize" => SaveData.NEW_GAME_ORDER_SIZE.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "maxOrdersNum" => SaveData.NEW_GAME_ORDERS_NUM.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => zero[member]!.ToJsonString(),
        };
        Assert.Equal(expected, written[member]!.ToJsonString());
        // The removed member is no longer in the tree, so this loop covers exactly the others:
        // losing one member must not disturb its neighbours.
        foreach (var (name, value) in tree)
            Assert.Equal(value!.ToJsonString(), written[name]!.ToJsonString());

        Assert.Equal(Outcome.Loaded, Check(text, label: "without " + member));
    }

    [Fact]
    public void A_missing_statistics_record_is_created_on_first_use_from_the_current_cash()
    {
        var tree = Tree();
        Remove(tree, "statistics");
        var money = tree["wallet"]!["money"]!.GetValue<double>();
        var game = new TestGame(prepare: s => s.Preferences.SetString("data_v2", tree.ToJsonString()));

        // This must come before GetStat, which creates the record and would hide that loading left
        // it null.
        Assert.Null(game.Game.data.statistics);
        var stat = game.Game.GetStat();
        Assert.Equal(new[] { money, money, money }, stat.funds);
        Assert.Equal((0, 0, 0, 0.0), (stat.ordersSuccess, stat.ordersFail, stat.totalRollQuantity, stat.totalRollMoney));
        game.Game.MakeTurn();
        // The new record starts with three funds entries and one turn adds one more, hence 4.
        Assert.Equal(4, game.Game.GetStat().funds.Count);
    }

    /// <summary>Record members an older document may lack; the record loads with that field at zero and the game plays.</summary>
    [Theory]
    [InlineData("products[0].unlocked")]
    [InlineData("news[0].randomShift")]
    [InlineData("news[0].turn")]
    [InlineData("news[0].countries")]
    [InlineData("news[0].productKey")]
    [InlineData("orders[0].missionOrder")]
    [InlineData("orders[0].previousProfit")]
    [InlineData("orders[0].dayComissionPercent")]
    [InlineData("options[0].turn")]
    [InlineData("missionsInside[0].adsWatched")]
    [InlineData("missionsCoinForMoney[0].rewardType")]
    [InlineData("wallet.credit")]
    [InlineData("statistics.funds")]
    [InlineData("boosts[0].turn")]
    public void A_missing_record_member_loads_as_zero_and_plays(string path)
    {
        var tree = Tree();
        Remove(tree, path);
        // Check plays ten turns and requires finite sums and a readable next save, so a zeroed
        // field that breaks play later fails here too.
        Assert.Equal(Outcome.Loaded, Check(tree.ToJsonString(), label: "without " + path));
    }

    [Fact]
    public void A_newer_document_with_unknown_members_loads_unchanged_and_saves_a_clean_document()
    {
        var tree = Tree();
        var extra = JsonNode.Parse("""{"n":1,"list":[1,{"deep":[true,null]}],"obj":{"a":"b"},"s":"text"}""")!;
        // A JsonNode can have only one parent, so each record needs its own clone; attaching the
        // same node twice throws.
        void AddUnknown(JsonObject record, string name) => record[name] = extra.DeepClone();
        AddUnknown(tree, "seasonPass");
        AddUnknown(tree, "zFirst");
        // The two unknown root members are objects and already in the tree, so they receive a
        // futureField as well.
        foreach (var (_, value) in tree.ToList())
        {
            if (value is JsonObject record) AddUnknown(record, "futureField");
            if (value is JsonArray list)
                foreach (var item in list)
                    if (item is JsonObject element) AddUnknown(element, "futureField");
        }
        var text = tree.ToJsonString();
        // Proves the edit took effect; otherwise the later DoesNotContain checks could pass
        // without testing anything.
        Assert.Contains("futureField", text, StringComparison.Ordinal);

        var game = new TestGame(prepare: s => s.Preferences.SetString("data_v2", text));
        Assert.False(game.Game.loadFailed);
        // Every known value survives; only the unknown members are dropped.
        Assert.Equal(Document, game.Game.data.ToJson());

        Assert.Equal(Outcome.Loaded, Check(text, label: "unknown members"));
        // Play starts only after the comparison with Document, because a turn changes the data.
        game.Game.MakeTurn();
        game.Game.SaveGame();
        var saved = game.Prefs.GetString("data_v2");
        Assert.DoesNotContain("futureField", saved, StringComparison.Ordinal);
        Assert.DoesNotContain("seasonPass", saved, StringComparison.Ordinal);
        Assert.Equal("", SaveData.FromJson(saved).FindProblem(game.Game.GetBalance()));
    }
}
