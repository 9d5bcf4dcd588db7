/*
 * Pins how JsonPatcher.Patch turns the relaxed JSON of old saves into quoted JSON text. An
 * optional callback gets the key of an array and returns how many of its newest elements to keep,
 * or null for no cut. There are two kinds of failure: JsonPatchException for a wrong character or
 * too much depth, and ArgumentOutOfRangeException for text that ends too soon. Output and messages
 * are compared exactly, so even small changes in the handling of spaces or commas show up here.
 */
using Vestra.Game.Legacy;

namespace Vestra.Game.Tests.Legacy;

public class JsonPatcherTests
{
    /// <summary>
    /// An unquoted value runs to the next comma or closing bracket, which is why 1 b:2 becomes one
    /// string. It stays unquoted if it is true, false or null in lower case, or digits with at most
    /// one point. So 12 and 0.5 remain numbers, while -3, 1.5E7 and 1.2.3 become strings. Surplus
    /// commas in an array are dropped.
    /// </summary>
    [Theory]
    [InlineData("{a:1,b:x}", "{\"a\":1,\"b\":\"x\"}")]
    [InlineData("{\"a\":-1.5,list:[1,2,]}", "{\"a\":\"-1.5\",\"list\":[1,2]}")]
    [InlineData("[]", "[]")]
    [InlineData("{}", "{}")]
    [InlineData("[{}]", "[{}]")]
    [InlineData("{a:true,b:null,c:truex}", "{\"a\":true,\"b\":null,\"c\":\"truex\"}")]
    [InlineData("{a:false,b:False}", "{\"a\":false,\"b\":\"False\"}")]
    [InlineData("{name:palm oil}", "{\"name\":\"palm oil\"}")]
    [InlineData("{a:1 b:2}", "{\"a\":\"1 b:2\"}")]
    [InlineData("7", "7")]
    [InlineData("abc", "\"abc\"")]
    [InlineData("[12,0.5,-3,1.5E7,1.2.3]", "[12,0.5,\"-3\",\"1.5E7\",\"1.2.3\"]")]
    [InlineData("{c:ru.ostren.pelvora.logic.objects.mission.MissionOrder}",
        "{\"c\":\"ru.ostren.pelvora.logic.objects.mission.MissionOrder\"}")]
    [InlineData("[,]", "[]")]
    [InlineData("[1,,]", "[1]")]
    [InlineData("{a:}", "{\"a\":}")]
    [InlineData("{a:[[],[[]]]}", "{\"a\":[[],[[]]]}")]
    // Quoted strings pass through as written, escapes included; an escaped quote ends the string.
    [InlineData("{\"k\":\"a\\nb\"}", "{\"k\":\"a\\nb\"}")]
    [InlineData("[\"a\\\"]", "[\"a\\\"]")]
    // White space belongs to the token it stands in.
    [InlineData("{ a:1}", "{\" a\":1}")]
    [InlineData("[ 1]", "[\" 1\"]")]
    // Only the first value counts; what follows it is not read.
    [InlineData("{}garbage", "{}")]
    public void Patches_relaxed_text_to_strict_json(string relaxed, string strict) =>
        Assert.Equal(strict, JsonPatcher.Patch(relaxed));

    /// <summary>A history cut while patching keeps its newest elements ("costs" to 2 here, "none" to 0); nothing else changes.</summary>
    [Theory]
    [InlineData("{costs:[1,2,3,4],b:[1,2,3]}", "{\"costs\":[3,4],\"b\":[1,2,3]}")]
    [InlineData("{p:{wheat:{costs:[1,2,3,],trend:-1}}}", "{\"p\":{\"wheat\":{\"costs\":[2,3],\"trend\":\"-1\"}}}")]
    [InlineData("{\"costs\":[-1,x,[5],{a:1}]}", "{\"costs\":[[5],{\"a\":1}]}")]
    [InlineData("{costs:[7]}", "{\"costs\":[7]}")]
    [InlineData("{costs:[]}", "{\"costs\":[]}")]
    [InlineData("{none:[1,2],costs:5}", "{\"none\":[],\"costs\":5}")]
    [InlineData("[[1,2,3],{a:[1,2,3]}]", "[[1,2,3],{\"a\":[1,2,3]}]")]
    public void A_history_is_cut_to_its_newest_elements_while_it_is_patched(string relaxed, string strict) =>
        Assert.Equal(strict, JsonPatcher.Patch(relaxed, key => key switch { "costs" => 2, "none" => 0, _ => null }));

    [Fact]
    public void A_cut_array_still_fails_on_malformed_text()
    {
        // The callback cuts arrays under any key to one element. The brace comes where a comma or
        // a square bracket is due, and the cut must not hide that.
        var error = Assert.Throws<JsonPatchException>(() => JsonPatcher.Patch("{costs:[1,2}", _ => 1));
        Assert.Equal("Unexpected char after array element: }", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => JsonPatcher.Patch("{costs:[1,2", _ => 1));
    }

    /// <summary>
    /// The position counts from zero: in the first row the wrong bracket is character 4. The last
    /// row shows that a space between a quoted key and its colon is not skipped but reported, at
    /// position 8.
    /// </summary>
    [Theory]
    [InlineData("{a:1]", "Unexpected char after object value: ]", 4)]
    [InlineData("[1}", "Unexpected char after array element: }", 2)]
    [InlineData("{\"a\"x:1}", "Expected a colon after object key, got x", 4)]
    [InlineData("{a:1,\"b\" :2}", "Expected a colon after object key, got  ", 8)]
    public void Malformed_text_fails_with_the_offending_character(string relaxed, string message, int position)
    {
        var error = Assert.Throws<JsonPatchException>(() => JsonPatcher.Patch(relaxed));
        Assert.Equal(message, error.Message);
        Assert.Equal(position, error.Position);
    }

    /// <summary>
    /// A comma in an object calls for another key, so {a:1,} runs off the end as well, although
    /// [1,2,] in an array is accepted.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{a")]
    [InlineData("{a:1")]
    [InlineData("{a:1,}")]
    [InlineData("[1,2")]
    [InlineData("[\"abc")]
    [InlineData("{\"a\":\"x}")]
    [InlineData("{a:")]
    public void Text_that_ends_too_soon_fails_out_of_range(string relaxed) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => JsonPatcher.Patch(relaxed));

    [Fact]
    public void Nesting_is_bounded()
    {
        // Nested(2) gives [[]], so the argument is the number of arrays open at the deepest point.
        string Nested(int depth) => new string('[', depth) + new string(']', depth);

        // The limit itself is still allowed and comes back unchanged; one level more is refused.
        Assert.Equal(Nested(JsonPatcher.MaxDepth), JsonPatcher.Patch(Nested(JsonPatcher.MaxDepth)));

        var tooDeep = Assert.Throws<JsonPatchException>(() => JsonPatcher.Patch(Nested(JsonPatcher.MaxDepth + 1)));
        // The number is spelled out, so changing MaxDepth fails this check until the text is
        // changed with it.
        Assert.Contains("nested deeper than 64", tooDeep.Message);

        // Far deeper input is refused as quickly, without exhausting the stack.
        Assert.Throws<JsonPatchException>(() => JsonPatcher.Patch(string.Concat(Enumerable.Repeat("{a:[", 500_000))));
    }
}
