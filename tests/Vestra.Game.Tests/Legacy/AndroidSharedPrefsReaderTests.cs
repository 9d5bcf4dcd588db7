/*
 * Pins how an Android shared-preferences XML file becomes typed entries, and which files are
 * refused. Parse takes a string or a stream; the result offers Entries with kind and text by name,
 * and GetString and GetText for string entries. Most tests parse XML held in memory, while the
 * last one goes through LegacyPreferencesFolder and real files. A malformed file gives a
 * FormatException, but a missing one gives null, so callers can tell the two apart.
 */
using System.Text;
using Vestra.Game.Legacy;

namespace Vestra.Game.Tests.Legacy;

public class AndroidSharedPrefsReaderTests
{
    /// <summary>
    /// One map with the cases the tests below look up by name. The ctl part holds character 1,
    /// which XML 1.0 does not allow even as a reference, so the reader has to accept more than
    /// strict XML here.
    /// </summary>
    private const string Prefs =
        "<?xml version='1.0' encoding='utf-8' standalone='yes' ?>\n"
        + "<map>\n"
        + "    <string name=\"GameData\">{name:a &amp; b,x:&lt;1&gt;,q:&quot;s&quot;,ctl:&#1;}</string>\n"
        + "    <string name=\"spaces\">  two  </string>\n"
        + "    <string name=\"empty\"></string>\n"
        + "    <string name=\"selfClosed\" />\n"
        + "    <string name=\"cdata\"><![CDATA[a<b]]></string>\n"
        + "    <int name=\"count\" value=\"3\" />\n"
        + "    <long name=\"big\" value=\"9000000000\" />\n"
        + "    <float name=\"maxProfit\" value=\"500.0\" />\n"
        + "    <boolean name=\"seen\" value=\"true\" />\n"
        + "    <set name=\"tags\">\n        <string>one</string>\n        <string>t&amp;wo</string>\n    </set>\n"
        + "    <set name=\"none\" />\n"
        + "    <!-- a comment -->\n"
        + "    <string name=\"dropped\">x</string>\n"
        + "    <null name=\"dropped\" />\n"
        + "    <string name=\"twice\">first</string>\n"
        + "    <string name=\"twice\">second</string>\n"
        + "</map>\n";

    /// <summary>
    /// For a name given twice the last entry wins: twice reads as second, and dropped, first a
    /// string and then a null, reads like a missing name. An empty or self-closed string is an
    /// empty text and not null.
    /// </summary>
    [Theory]
    [InlineData("GameData", "{name:a & b,x:<1>,q:\"s\",ctl:\u0001}")]
    [InlineData("spaces", "  two  ")]
    [InlineData("empty", "")]
    [InlineData("selfClosed", "")]
    [InlineData("cdata", "a<b")]
    [InlineData("twice", "second")]
    [InlineData("count", null)] // typed entries are not strings
    [InlineData("maxProfit", null)]
    [InlineData("tags", null)]
    [InlineData("dropped", null)]
    [InlineData("missing", null)]
    public void Strings_are_unescaped_and_other_kinds_are_no_string(string key, string? expected) =>
        Assert.Equal(expected, AndroidSharedPrefsReader.Parse(Prefs).GetString(key));

    [Fact]
    public void Typed_entries_keep_their_kind_and_text()
    {
        var prefs = AndroidSharedPrefsReader.Parse(new MemoryStream(Encoding.UTF8.GetBytes(Prefs)));

        // Values are kept as the text in the file and compared by value, so 500.0 keeps its
        // decimal place and no number is parsed at this stage.
        Assert.Equal(new SharedPrefsEntry(SharedPrefsType.Int, "3"), prefs.Entries["count"]);
        Assert.Equal(new SharedPrefsEntry(SharedPrefsType.Long, "9000000000"), prefs.Entries["big"]);
        Assert.Equal(new SharedPrefsEntry(SharedPrefsType.Float, "500.0"), prefs.Entries["maxProfit"]);
        Assert.Equal(new SharedPrefsEntry(SharedPrefsType.Boolean, "true"), prefs.Entries["seen"]);
        Assert.Equal(new[] { "one", "t&wo" }, prefs.Entries["tags"].Items);
        // A self-closed set has an empty list of items, not a null one.
        Assert.Empty(prefs.Entries["none"].Items!);
        // The null entry takes the name out of Entries altogether instead of leaving an entry
        // without text.
        Assert.False(prefs.Entries.ContainsKey("dropped"));
    }

    /// <summary>
    /// In a large file a large text is read in chunks and kept as characters: the same text as the
    /// ordinary reading (entities, a CDATA part, line breaks), also through GetString; a wrong file still fails.
    /// </summary>
    [Fact]
    public void A_large_text_reads_the_same_in_chunks()
    {
        var body = new StringBuilder();
        // 300,000 rounds of 19 characters make about 5.7 million characters of XML, which decode
        // to 12 each, or 3.6 million.
        for (var i = 0; i < 300_000; i++) body.Append("{a:1,b:x}&amp;&lt;\n");
        var xml = "<map><int name=\"n\" value=\"1\" /><string name=\"big\">" + body + "<![CDATA[<end>]]></string>"
            + "<string name=\"small\">s &amp; t</string></map>";
        var expected = AndroidSharedPrefsReader.Parse(xml); // from a string: no size hint, read whole
        // A MemoryStream knows its length, so this call can see that the file is large, which the
        // string call above cannot.
        var chunked = AndroidSharedPrefsReader.Parse(new MemoryStream(Encoding.UTF8.GetBytes(xml)));

        Assert.Equal(expected.GetString("big"), new string(chunked.GetText("big")!.Value.Span));
        Assert.Equal(expected.GetString("big"), chunked.GetString("big"));
        // The tail of the last round and the CDATA part must join with nothing lost or added
        // between them.
        Assert.EndsWith("&<\n<end>", chunked.GetString("big"), StringComparison.Ordinal);
        Assert.Equal("s & t", chunked.GetString("small"));
        // GetText follows GetString in giving null for an entry that is not a string.
        Assert.Null(chunked.GetText("n"));

        // Puts an element inside the large string, after its CDATA part, so the error turns up
        // only once the long text has been read.
        var broken = xml.Replace("</string><string", "<b/></string><string", StringComparison.Ordinal);
        Assert.Throws<FormatException>(() => AndroidSharedPrefsReader.Parse(new MemoryStream(Encoding.UTF8.GetBytes(broken))));
        // Half the length falls in the middle of the large text, so the file ends while that text
        // is still being read.
        var cut = xml[..(xml.Length / 2)];
        Assert.Throws<FormatException>(() => AndroidSharedPrefsReader.Parse(new MemoryStream(Encoding.UTF8.GetBytes(cut))));
    }

    [Fact]
    public void An_empty_map_holds_nothing()
    {
        Assert.Empty(AndroidSharedPrefsReader.Parse("<map />").Entries);
        Assert.Empty(AndroidSharedPrefsReader.Parse("<?xml version='1.0' ?><map></map>").Entries);
    }

    /// <summary>
    /// Whatever is wrong, the caller sees a FormatException, so errors of the XML parser itself
    /// must arrive as that type too. The map in the second row is valid apart from its DOCTYPE,
    /// which shows that a document type alone is enough to be refused. The later rows cover a wrong
    /// root, a missing name or value, an unknown kind, nested elements and a second root.
    /// </summary>
    [Theory]
    [InlineData("<!DOCTYPE map [<!ENTITY e \"x\">]><map><string name=\"a\">&e;</string></map>")]
    [InlineData("<!DOCTYPE map SYSTEM \"http://127.0.0.1:9/prefs.dtd\"><map/>")]
    [InlineData("<!DOCTYPE map [<!ENTITY x SYSTEM \"file:///etc/passwd\">]><map><string name=\"a\">&x;</string></map>")]
    [InlineData("<map><string name=\"a\">&undefined;</string></map>")]
    [InlineData("")]
    [InlineData("not xml")]
    [InlineData("<map><string name=\"a\">x</map>")]
    [InlineData("<map><string name=\"a\">x</string>")]
    [InlineData("<prefs/>")]
    [InlineData("<map><string>no name</string></map>")]
    [InlineData("<map><int name=\"a\" /></map>")]
    [InlineData("<map><double name=\"a\" value=\"1\" /></map>")]
    [InlineData("<map><string name=\"a\"><b/></string></map>")]
    [InlineData("<map><set name=\"s\"><int value=\"1\"/></set></map>")]
    [InlineData("<map/><map/>")]
    public void Malformed_files_and_document_types_are_refused(string xml) =>
        Assert.Throws<FormatException>(() => AndroidSharedPrefsReader.Parse(xml));

    [Fact]
    public void A_missing_file_is_nothing_stored_and_a_present_one_is_read()
    {
        var folder = Directory.CreateTempSubdirectory("vestra-legacy-");
        try
        {
            var store = new LegacyPreferencesFolder(folder.FullName);
            // The folder exists but the file does not yet; the next check covers a folder that is
            // missing as well.
            Assert.Null(store.Open("Pelvora_v2"));
            Assert.Null(new LegacyPreferencesFolder(Path.Combine(folder.FullName, "absent")).Open("Pelvora_v2"));

            // The store was created before this file, so Open has to look at the disk when it is
            // called and not remember what was there earlier.
            File.WriteAllText(Path.Combine(folder.FullName, "Pelvora_v2.xml"), Prefs);
            Assert.Equal("  two  ", store.Open("Pelvora_v2")!.GetString("spaces"));

            // The name has to be a plain file name. One that leads out of the folder is an error
            // by the caller and throws, where a missing file would give null.
            Assert.Throws<ArgumentException>(() => store.Open("../Pelvora_v2"));
            Assert.Throws<ArgumentException>(() => store.Open(".."));
        }
        finally
        {
            // Runs after a failed assertion too, so no folders pile up in the temp directory.
            folder.Delete(recursive: true);
        }
    }
}
