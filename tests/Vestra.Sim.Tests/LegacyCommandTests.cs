/*
 * Feeds convert-legacy a preferences XML file written to a temporary folder and checks what comes
 * out. GameData escapes a relaxed save into a string element, WritePrefs wraps it in a map, and
 * CliRun runs the command on the resulting path. With --dump the legacy tree itself is printed;
 * without it the save is converted to a state that SaveData can read. Failures must leave one
 * error line, with a code that depends on what is wrong.
 */
using System.Security;
using System.Text.Json;
using Vestra.Game.Core;

namespace Vestra.Sim.Tests;

public sealed class LegacyCommandTests : IDisposable
{
    /// <summary>
    /// Keys and text values stand without quotes, and one key, "other countries", holds a space, so
    /// the save is readable only after patching to strict JSON.
    /// </summary>
    private const string RelaxedSave =
        "{day:215,money:15234.75,credit:5000,bars:12,ordersSuccess:3,ordersFail:1,orderMaxSize:40,orderMaxNum:2,"
        + "stocks:{chicago:{products:[wheat,corn],orderComission:0.02,payPerDay:10,accessCost:0,accessOrder:0,unlocked:true}},"
        + "products:{wheat:{production:{usa:30,other countries:70},costs:[5.12,5.2,5.31],trendCost:5.3,baseCost:5,trend:-0.25,"
        + "unlocked:true,boosts:[]}},"
        + "news:[],orders:[],"
        + "missions:[{class:ru.ostren.pelvora.logic.objects.mission.MissionInside,state:0,period:7,day:1,type:EXP_PLUS,value:2}],"
        + "evolution:{exp:1234,coins:4,items:{EXP_PLUS:{value:2}}},currentStock:chicago}";

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder, made in the constructor and deleted in Dispose. The file name can therefore stay
    /// fixed without cases overwriting one another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vestra-sim-tests-" + Guid.NewGuid().ToString("N"));

    public LegacyCommandTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// The body goes in unescaped, which lets a case supply broken XML. Save text that should
    /// arrive intact has to pass through GameData first.
    /// </summary>
    private string WritePrefs(string body)
    {
        var path = Path.Combine(_folder, "Pelvora_v2.xml");
        File.WriteAllText(path, "<?xml version='1.0' encoding='utf-8' standalone='yes' ?>\n<map>\n" + body + "</map>\n");
        return path;
    }

    private static string GameData(string relaxed) =>
        "<string name=\"GameData\">" + SecurityElement.Escape(relaxed) + "</string>\n";

    [Fact]
    public void DumpPrintsTheLegacyTreeIndentedWithKindsByName()
    {
        var path = WritePrefs(GameData(RelaxedSave) + "<int name=\"launches\" value=\"4\" />\n");

        var run = CliRun.Of("convert-legacy", "--prefs", path, "--dump");

        Assert.Equal(0, run.ExitCode);
        // The line break and two spaces prove that the output is indented and that day sits at the
        // top level of the tree.
        Assert.Contains("\n  \"day\": 215", run.Stdout);
        Assert.Contains("\"EXP_PLUS\"", run.Stdout);
        using var dump = JsonDocument.Parse(run.Stdout);
        Assert.Equal(15234.75, dump.RootElement.GetProperty("money").GetDouble());
    }

    [Fact]
    public void ConversionPrintsAStateTheGameCanRead()
    {
        var path = WritePrefs(GameData(RelaxedSave));

        var run = CliRun.Of("convert-legacy", "--prefs", path);

        Assert.Equal(0, run.ExitCode);
        var state = SaveData.FromJson(run.Stdout.TrimEnd());
        Assert.Equal(215, state.day);
        Assert.NotEmpty(state.products);
    }

    [Fact]
    public void ConversionRunsTheGamesStartSoOneBadRecordCostsOnlyThatRecord()
    {
        // A mission of a class the game does not know, and no order size: the start leaves out the
        // mission and gives the new-game order size, as the game itself would.
        var path = WritePrefs(GameData("{day:77,money:500,currentStock:chicago,products:{wheat:{costs:[5,5.5],baseCost:5}},missions:[{class:Unknown}]}"));

        var run = CliRun.Of("convert-legacy", "--prefs", path);

        Assert.Equal(0, run.ExitCode);
        var state = SaveData.FromJson(run.Stdout.TrimEnd());
        Assert.Equal((77, 500.0, SaveData.NEW_GAME_ORDER_SIZE), (state.day, state.wallet.money, state.maxOrderSize));
        Assert.Empty(state.missionsInside);
    }

    [Fact]
    public void ASaveTheStartWouldNotConvertFails()
    {
        // A bare 7 gets through patching as a valid JSON value but is no save object, so the
        // failure comes from the conversion step and its message differs from the patching one.
        var path = WritePrefs(GameData("7"));
        CliRun.Of("convert-legacy", "--prefs", path).AssertFailed(2, "could not be converted");
    }

    /// <summary>
    /// Code 1 means the file has no GameData entry; code 2 means there is something but it cannot
    /// be used. The cases stop at different stages: an unclosed bracket fails patching, null
    /// patches but holds no save, and a string element closed by the map tag is not well-formed
    /// XML.
    /// </summary>
    [Theory]
    [InlineData("<string name=\"GameData\">{day:1,money:[}</string>\n", 2, "could not be patched")]
    [InlineData("<string name=\"other\">x</string>\n", 1, "holds no \"GameData\" text")]
    [InlineData("<string name=\"GameData\">null</string>\n", 2, "holds no save")]
    [InlineData("<string name=\"GameData\">{day:1</map>\n", 2, "is not a preferences file")]
    public void UnusablePreferencesFailWithOneLine(string body, int code, string message)
    {
        var path = WritePrefs(body);

        CliRun.Of("convert-legacy", "--prefs", path, "--dump").AssertFailed(code, message);
    }
}
