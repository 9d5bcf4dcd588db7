/*
 * Feeds relaxed legacy save text to LegacySaveReader.TryRead and checks the Save tree, error text
 * or warnings that come out. Read demands success and hands back the tree, while ReadError demands
 * failure with a reason, so most tests are a text plus assertions on one helper's result. Both
 * helpers log into the same MemoryLogSink, which the bad-record test searches afterwards; xUnit
 * creates a new instance per case, so log lines never carry over. The last two tests go the other
 * way, from a Save through LegacyDump.ToJson, and one of them back again.
 */
using System.Text.Json;
using Vestra.Game.Legacy;
using Vestra.Game.Platform;

namespace Vestra.Game.Tests.Legacy;

public class LegacySaveReaderTests
{
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// Passes the reader's own error as the assertion message, so a text that unexpectedly fails
    /// shows its reason in the test output.
    /// </summary>
    private Save Read(string relaxed)
    {
        Assert.True(LegacySaveReader.TryRead(relaxed, new Log(_log), out var save, out var error), error);
        return save;
    }

    /// <summary>
    /// Holds the reader to its failure contract: no save, and an error that is not null. The text
    /// "null" breaks that pairing by giving neither, so it has its own test instead of using this
    /// helper.
    /// </summary>
    private string ReadError(string relaxed)
    {
        Assert.False(LegacySaveReader.TryRead(relaxed, new Log(_log), out var save, out var error));
        Assert.Null(save);
        Assert.NotNull(error);
        return error;
    }

    [Fact]
    public void Reads_a_whole_legacy_save()
    {
        var save = Read(LegacyFixtures.RelaxedSave);

        Assert.Equal(215, save.day);
        Assert.Equal(15234.75, save.money);
        Assert.Equal(5000L, save.credit);
        Assert.Equal(new[] { 14000.5, 14500, 15234.75 }, save.lastMoney);
        Assert.Equal(new[] { "wheat", "corn" }, save.stocks!["chicago"].products);
        Assert.Equal(0.02f, save.stocks["chicago"].orderComission);

        // The keys are compared as a sequence, so the order of the text has to survive as well as
        // the names.
        Assert.Equal(new[] { "wheat", "palm oil" }, save.products!.Keys);
        var wheat = save.products["wheat"];
        Assert.Equal(new[] { "usa", "china", "other countries" }, wheat.production!.Keys);
        Assert.Equal(45, wheat.production["other countries"]);
        Assert.Equal(-0.25f, wheat.trend);
        Assert.False(wheat.unlocked);
        Assert.Equal("usa", Assert.Single(wheat.boosts!).countryKey);

        var news = Assert.Single(save.news!);
        Assert.Equal(new[] { "usa", "canada" }, news.countries);
        Assert.Equal(-0.05f, news.randomShift);

        Assert.Equal(new[] { false, true }, save.orders!.Select(o => o.isOption));
        Assert.Equal("palm oil", save.orders![1].productKey);
        Assert.Equal(5, save.orders[1].optionPeriod);

        // Assert.Collection needs exactly one inspector per element, in order, so this also pins
        // the count. Assert.IsType accepts only the exact type, so a mission read as a base kind
        // would fail.
        Assert.Collection(save.missions!,
            m => Assert.Equal(50, Assert.IsType<MissionOrder>(m).productQuantity),
            m => Assert.Equal(EvolutionType.NEWS_STRENGTH_PLUS, Assert.IsType<MissionInside>(m).type),
            m => Assert.Equal(16200.5, Assert.IsType<MissionInvesting>(m).moneyAfter),
            m =>
            {
                var offer = Assert.IsType<MissionCoinsForMoney>(m);
                Assert.Equal(MissionCoinsForMoney.Type.GOLD_BARS, offer.offerType);
                Assert.Equal(7, offer.state);
            });
        Assert.Collection(save.events!,
            e => Assert.Equal("hello", Assert.IsType<EventInfo>(e).info),
            e => Assert.True(Assert.IsType<EventUnlockedProduct>(e).isBought),
            e => Assert.IsType<EventTutorial>(e),
            e => Assert.Equal("london", Assert.IsType<EventUnlockedStock>(e).info));

        Assert.Equal(123456L, save.evolution!.exp);
        // Upgrade items are keyed by plain text, so OLD_UNKNOWN keeps its entry and its value of 3
        // instead of being dropped.
        Assert.Equal(new[] { "EXP_PLUS", "ORDER_PROFIT_SUCCESS_PLUS", "OLD_UNKNOWN" }, save.evolution.items!.Keys);
        Assert.Equal(3, save.evolution.items["OLD_UNKNOWN"].value);
        Assert.Equal("chicago", save.currentStock);
        Assert.Equal(-2f, save.analytic!.series![0][1].value);
        Assert.Equal(3, save.promoCounters!["rate"].max);
    }

    /// <summary>
    /// The same mission with its class first, in the middle, last, and last again with everything
    /// quoted. A reader that expected the class as the first member would pass only the first row.
    /// </summary>
    public static TheoryData<string> MissionOrderWithClassAt => new()
    {
        "{missions:[{class:ru.ostren.pelvora.logic.objects.mission.MissionOrder,raise:true,productKey:palm oil,state:1}]}",
        "{missions:[{raise:true,class:ru.ostren.pelvora.logic.objects.mission.MissionOrder,productKey:palm oil,state:1}]}",
        "{missions:[{raise:true,productKey:palm oil,state:1,class:ru.ostren.pelvora.logic.objects.mission.MissionOrder}]}",
        "{missions:[{\"raise\":true,\"productKey\":\"palm oil\",\"state\":1,\"class\":\"ru.ostren.pelvora.logic.objects.mission.MissionOrder\"}]}",
    };

    [Theory]
    [MemberData(nameof(MissionOrderWithClassAt))]
    public void A_mission_is_read_as_the_kind_its_class_names_wherever_class_stands(string relaxed)
    {
        var order = Assert.IsType<MissionOrder>(Assert.Single(Read(relaxed).missions!));
        Assert.True(order.raise);
        Assert.Equal("palm oil", order.productKey);
        Assert.Equal(1, order.state);
    }

    /// <summary>
    /// The rows reach an int-sized, a long and a double field. 3E10 is above int's 2,147,483,647,
    /// so credit needs 64 bits, and 12345678901234567890 is above long's maximum, so money must be
    /// parsed as a double. A leading point is accepted in quotes here, while the bare .5 is refused
    /// in Bad_text_is_reported_not_thrown.
    /// </summary>
    [Theory]
    [InlineData("{day:-3}", -3.0)]
    [InlineData("{day:12.0}", 12.0)]
    [InlineData("{day:1.5E3}", 1500.0)]
    [InlineData("{day:\"+7\"}", 7.0)]
    [InlineData("{credit:-12}", -12.0)]
    [InlineData("{credit:3E10}", 3e10)]
    [InlineData("{money:-1.5E3}", -1500.0)]
    [InlineData("{money:\"0.1\"}", 0.1)]
    [InlineData("{money:1e-3}", 0.001)]
    [InlineData("{money:12345678901234567890}", 12345678901234567890.0)]
    [InlineData("{money:\".5\"}", 0.5)]
    public void Numbers_are_read_from_bare_and_quoted_text(string relaxed, double expected)
    {
        var save = Read(relaxed);
        // Each text names one field, so the name found in it selects the value to compare; whole
        // numbers widen to double to match the expected type.
        var actual = relaxed.Contains("day") ? save.day : relaxed.Contains("credit") ? save.credit : save.money;
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Single_and_double_precision_come_from_the_text_directly()
    {
        // 0.30000000000000004 is the double next to 0.3, so passing through float or rounding to
        // fewer digits would lose it. The trend is a float and must equal the float nearest to
        // -0.1.
        var save = Read("{money:0.1,products:{wheat:{trend:-0.1,trendCost:0.30000000000000004}}}");
        Assert.Equal(0.1, save.money);
        Assert.Equal(-0.1f, save.products!["wheat"].trend);
        Assert.Equal(0.30000000000000004, save.products["wheat"].trendCost);
    }

    [Theory]
    [InlineData("{currentStock:12}", "12")]
    [InlineData("{currentStock:1.50}", "1.50")]
    [InlineData("{currentStock:-1.50}", "-1.50")]
    [InlineData("{currentStock:\"a\\u0041\"}", "aA")]
    public void Strings_take_bare_numbers_as_their_text(string relaxed, string expected) =>
        Assert.Equal(expected, Read(relaxed).currentStock);

    /// <summary>
    /// The numeric rows fix the enum's values: 10 must stay NEWS_STRENGTH_PLUS and 0
    /// ORDER_PROFIT_SUCCESS_PLUS, or old saves would change meaning. 42 and -1 come back as plain
    /// casts, whereas an unknown name such as NOT_A_KIND costs the whole mission.
    /// </summary>
    [Theory]
    [InlineData("NEWS_STRENGTH_PLUS", EvolutionType.NEWS_STRENGTH_PLUS)]
    [InlineData("10", EvolutionType.NEWS_STRENGTH_PLUS)]
    [InlineData("MISSION_INVESTING_DURATION_PLUS", EvolutionType.MISSION_INVESTING_DURATION_PLUS)]
    [InlineData("0", EvolutionType.ORDER_PROFIT_SUCCESS_PLUS)]
    [InlineData("42", (EvolutionType)42)]
    [InlineData("-1", (EvolutionType)(-1))]
    public void Upgrade_kinds_are_read_by_name_or_number(string text, EvolutionType expected)
    {
        // Doubled braces are literal in an interpolated string, so text "10" gives
        // {missions:[{class:...,type:10}]}.
        var relaxed = $"{{missions:[{{class:{MissionInside.ClassName},type:{text}}}]}}";
        Assert.Equal(expected, Assert.IsType<MissionInside>(Assert.Single(Read(relaxed).missions!)).type);
    }

    [Theory]
    [InlineData("COINS", MissionCoinsForMoney.Type.COINS)]
    [InlineData("GOLD_BARS", MissionCoinsForMoney.Type.GOLD_BARS)]
    [InlineData("0", MissionCoinsForMoney.Type.COINS)]
    [InlineData("1", MissionCoinsForMoney.Type.GOLD_BARS)]
    public void Offer_kinds_are_read_by_name_or_number(string text, MissionCoinsForMoney.Type expected)
    {
        // The offer kind stands before the class here, so its value has to be kept until the
        // mission's type is known.
        var relaxed = $"{{missions:[{{offerType:{text},class:{MissionCoinsForMoney.ClassName}}}]}}";
        Assert.Equal(expected, Assert.IsType<MissionCoinsForMoney>(Assert.Single(Read(relaxed).missions!)).offerType);
    }

    [Fact]
    public void Absent_null_and_unknown_members_leave_zero_values()
    {
        // Null is tried at each level: as a number, an object, a list element and a dictionary
        // value. Numbers stay zero, while null elements and entries are dropped, so news keeps one
        // item and products only corn.
        var save = Read("{day:null,money:null,bars:null,Day:5,unknown:{x:[1,2]},evolution:null,"
            + "news:[null,{newsKey:war,countries:[null,usa],byAnalytic:null}],missions:[null],"
            + "products:{wheat:null,corn:{}}}");

        Assert.Equal(0, save.day); // member names are case-sensitive
        Assert.Equal(0, save.money);
        Assert.Null(save.evolution);
        Assert.Null(save.orders);
        var news = Assert.Single(save.news!);
        Assert.Equal(new[] { "usa" }, news.countries);
        Assert.False(news.byAnalytic);
        // A list holding only null becomes an empty list, while the absent orders member above
        // stays null; code using a Save meets both.
        Assert.Empty(save.missions!);
        Assert.Equal(new[] { "corn" }, save.products!.Keys);
        Assert.Null(save.products["corn"].costs);
    }

    /// <summary>
    /// Failure comes at different stages. Text that ends too early "could not be patched", while 7
    /// and [1,2] are complete values that are no save object, so they get as far as "could not be
    /// read".
    /// </summary>
    [Theory]
    [InlineData("{money:1", "could not be patched")]
    [InlineData("{a:1]", "Unexpected char after object value: ]")]
    [InlineData("7", "could not be read")]
    [InlineData("[1,2]", "could not be read")]
    [InlineData("{name:say \"hi\"}", "could not be read")]
    [InlineData("{money:.5}", "could not be read")] // left bare by the patcher, which strict JSON refuses
    public void Bad_text_is_reported_not_thrown(string relaxed, string expected) =>
        Assert.Contains(expected, ReadError(relaxed));

    // One record the reader cannot take, beside a day, a cash sum, an order and a mission that it
    // can: the record (or the member) is left out and the rest is read.
    [Theory]
    [InlineData("bars:abc", "bars")]
    [InlineData("bars:99999999999", "bars")]
    [InlineData("totalAddons:1e400", "totalAddons")]
    [InlineData("totalAddons:NaN", "totalAddons")]
    [InlineData("totalAddons:Infinity", "totalAddons")]
    [InlineData("analytic:{series:[[1,NaN,3]]}", "series")]
    [InlineData("products:{wheat:{trend:1e39,costs:[5,5]}}", "trend")]
    [InlineData("missions:[{class:Unknown}]", "missions")]
    [InlineData("missions:[{state:1}]", "missions")]
    [InlineData("missions:[{class:12}]", "missions")]
    [InlineData("missions:[7]", "missions")]
    [InlineData("events:[{class:EWhat}]", "events")]
    [InlineData("missions:[{class:" + MissionInside.ClassName + ",type:NOT_A_KIND}]", "missions")]
    [InlineData("evolution:{showedTutorial:yes}", "showedTutorial")]
    [InlineData("currentStock:{}", "currentStock")]
    [InlineData("news:[{countries:[1,[]]}]", "news")]
    public void A_bad_record_is_left_out_and_the_rest_is_read(string bad, string leftOut)
    {
        // A good mission that must survive next to the bad record.
        var mission = "{class:" + MissionInvesting.ClassName + ",investing:1000}";
        // A bad mission goes into the same array, right after the good one, because a separate
        // array would make missions appear twice: missions:[7] becomes missions:[{good},7]. Other
        // bad members stand between money and orders, so the reader must also pick up correctly
        // after them.
        var text = bad.StartsWith("missions:[", StringComparison.Ordinal)
            ? "{day:215,money:900.5," + bad.Replace("missions:[", "missions:[" + mission + ",", StringComparison.Ordinal) + ",orders:[{productKey:corn,quantity:2}]}"
            : "{day:215,money:900.5," + bad + ",orders:[{productKey:corn,quantity:2}],missions:[" + mission + "]}";
        var save = Read(text);
        Assert.Equal((215, 900.5), (save.day, save.money));
        Assert.Equal(1000, Assert.IsType<MissionInvesting>(Assert.Single(save.missions!)).investing);
        Assert.Equal("corn", Assert.Single(save.orders!).productKey);
        // The warning has to name what was lost, either the member itself (trend, series) or the
        // list that held the record (missions, news). 1e39 is lost because it exceeds float's
        // maximum of about 3.4e38, and 1e400 because it exceeds double's 1.8e308.
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(leftOut, StringComparison.Ordinal));
    }

    /// <summary>
    /// The fraction is cut towards zero, not rounded or floored: -7.9 gives -7, not -8.
    /// </summary>
    [Theory]
    [InlineData("{day:50.5}", 50)]
    [InlineData("{day:-7.9}", -7)]
    [InlineData("{day:\"1e2\"}", 100)]
    public void A_whole_number_written_with_a_fraction_keeps_its_whole_part(string relaxed, int day) =>
        Assert.Equal(day, Read(relaxed).day);

    /// <summary>
    /// A third outcome beside success and failure: false with a null error. A caller must look at
    /// the error, not just the result, to tell "no save" from "unreadable save".
    /// </summary>
    [Fact]
    public void A_null_text_is_no_save_and_no_error()
    {
        Assert.False(LegacySaveReader.TryRead("null", new Log(), out var save, out var error));
        Assert.Null(save);
        Assert.Null(error);
    }

    [Fact]
    public void The_dump_is_indented_with_kind_names_and_reads_back_to_the_same_tree()
    {
        var dump = LegacyDump.ToJson(Read(LegacyFixtures.RelaxedSave));

        // Pins a two-space indent under the root object.
        Assert.Contains("\n  \"day\": 215,", dump);
        Assert.Contains("\"type\": \"NEWS_STRENGTH_PLUS\"", dump);
        Assert.Contains("\"offerType\": \"GOLD_BARS\"", dump);
        Assert.Contains("\"class\": \"" + MissionOrder.ClassName + "\"", dump);
        Assert.Contains("\"class\": \"EUProduct\"", dump);
        Assert.Contains("\"trend\": -0.25", dump);

        // Reads the dump with the JSON context directly, since it is already strict JSON.
        // Comparing the two dumps as text compares the whole tree without needing equality on the
        // save types.
        var again = JsonSerializer.Deserialize(dump, LegacyJsonContext.Default.Save)!;
        Assert.Equal(dump, LegacyDump.ToJson(again));
    }

    [Fact]
    public void The_dump_writes_unnamed_kinds_as_numbers()
    {
        // 42 has no name to write, so it must appear as a bare number, which the reader accepts as
        // a kind again.
        var save = new Save { missions = [new MissionInside { type = (EvolutionType)42 }] };
        Assert.Contains("\"type\": 42", LegacyDump.ToJson(save));
    }
}
