/*
 * Feeds seeded, generated junk to the legacy save loader and to the Android preferences reader,
 * and fails if anything but the permitted outcome comes back. Three tests cover three layers: save
 * text, preferences XML as text, and raw bytes. The text generators are lazy iterators drawing on
 * one Random per test, so inputs are made while the test loop runs, and their order and counts
 * decide what each index contains. Each test loop turns an unexpected exception into a failure
 * that shows the index, the seed and the input.
 */
using System.Text;
using Vestra.Game.Legacy;
using Vestra.Game.Platform;

namespace Vestra.Game.Tests.Legacy;

/// <summary>
/// Outside text of every shape must come out of the legacy loader as a save or as nothing, never as
/// an exception or a hang. Seeded and bounded; a failure names the input.
/// </summary>
public sealed class LegacyFuzzTests
{
    private const int Seed = 20261222;
    /// <summary>
    /// Characters that random texts and mutations draw from: JSON-like punctuation, digits,
    /// exponent signs, escapes and two non-ASCII letters. It holds no angle brackets or ampersand,
    /// so mutated XML gains extra markup only when a run of the source is copied.
    /// </summary>
    private const string Alphabet = "{}[],:\"\\ .-+eE0123456789abcnultrsx_\n\t\u00e9\u4e2d";

    [Fact]
    public void No_saved_game_text_escapes_the_loader()
    {
        // Nothing is drawn until the loop enumerates the chain. Since later generators continue
        // the same random sequence, changing a count or reordering the random ones changes the
        // inputs after that point; Truncations draws nothing.
        var random = new Random(Seed);
        var inputs = RandomTexts(random, 3000)
            .Concat(Mutations(random, LegacyFixtures.RelaxedSave, 2000))
            .Concat(Truncations(LegacyFixtures.RelaxedSave, 7))
            .Concat(HugeNumbers(random, 300))
            .Concat(DeepNesting(random, 60));

        var index = 0;
        foreach (var text in inputs)
        {
            try
            {
                // A fresh store and loader for each input keep one text from influencing the next.
                var loader = new Loader(new MemoryLegacyPreferences().Set("Pelvora_v2", "GameData", text), new Log());
                var save = loader.GetSavedGame();
                // Null is an accepted result. A save that does come back must also survive being
                // dumped, which catches values that load but cannot be written out.
                if (save is not null) LegacyDump.ToJson(save);
            }
            catch (Exception e)
            {
                Assert.Fail($"Input #{index} (seed {Seed}) threw {e.GetType().Name}: {Show(text)}\n{e}");
            }
            index++;
        }
    }

    [Fact]
    public void No_preferences_file_escapes_the_loader()
    {
        var random = new Random(Seed);
        var xml = LegacyFixtures.PreferencesXml(LegacyFixtures.RelaxedSave);
        // The appended texts stress size and depth rather than damage: a long run of opening
        // brackets, 20,000 elements left unclosed inside one another, and nested entities.
        var inputs = Truncations(xml, 3)
            .Concat(Mutations(random, xml, 1500))
            .Append(new string('<', 100_000))
            .Append("<map>" + string.Concat(Enumerable.Repeat("<string name=\"a\">", 20_000)) + "</map>")
            .Append("<map><set name=\"s\">" + string.Concat(Enumerable.Repeat("<x>", 20_000)) + "</set></map>")
            .Append(BillionLaughs);

        var index = 0;
        foreach (var text in inputs)
        {
            try
            {
                // Called directly, the reader may reject text with a FormatException, whether it
                // is given a string or a stream.
                AssertOnlyFormatErrors(() => AndroidSharedPrefsReader.Parse(text));
                AssertOnlyFormatErrors(() => AndroidSharedPrefsReader.Parse(new MemoryStream(Encoding.UTF8.GetBytes(text))));

                // Here the same rejection is raised inside the store's Open, and the loader has to
                // absorb it: a FormatException that escapes GetSavedGame or GetSavedString fails
                // the test.
                var loader = new Loader(new ParsingStore(text), new Log());
                var save = loader.GetSavedGame();
                if (save is not null) LegacyDump.ToJson(save);
                loader.GetSavedString("maxProfit");
            }
            catch (Exception e)
            {
                Assert.Fail($"Input #{index} (seed {Seed}) threw {e.GetType().Name}: {Show(text)}\n{e}");
            }
            index++;
        }
    }

    [Fact]
    public void No_byte_sequence_escapes_the_preferences_reader()
    {
        var random = new Random(Seed);
        var xml = Encoding.UTF8.GetBytes(LegacyFixtures.PreferencesXml(LegacyFixtures.RelaxedSave));
        // Cases a string cannot express, where the declared encoding is unknown or disagrees with
        // the bytes. GetBytes writes no byte order mark, so the UTF-16 case spells it out.
        var inputs = new List<byte[]>
        {
            Encoding.UTF8.GetBytes("<?xml version='1.0' encoding='no-such-encoding'?><map/>"),
            Encoding.UTF8.GetBytes("<?xml version='1.0' encoding='utf-16'?><map/>"),
            Encoding.Unicode.GetBytes("\uFEFF<map><string name=\"a\">x</string></map>"),
            new byte[] { 0xEF, 0xBB, 0xBF, 0xFF, 0xFE, 0x3C },
        };
        for (var i = 0; i < 500; i++)
        {
            // About one input in three is pure noise of 0 to 199 bytes; the rest are copies of
            // valid XML with 1 to 7 bytes overwritten. The clone keeps those edits out of later
            // inputs.
            var bytes = random.Next(3) == 0 ? new byte[random.Next(0, 200)] : (byte[])xml.Clone();
            if (bytes.Length == xml.Length)
                for (var e = random.Next(1, 8); e > 0; e--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            else
                random.NextBytes(bytes);
            inputs.Add(bytes);
        }

        for (var index = 0; index < inputs.Count; index++)
        {
            try
            {
                AssertOnlyFormatErrors(() => AndroidSharedPrefsReader.Parse(new MemoryStream(inputs[index])));
            }
            catch (Exception e)
            {
                Assert.Fail($"Input #{index} (seed {Seed}) threw {e.GetType().Name}: {Convert.ToHexString(inputs[index])}\n{e}");
            }
        }
    }

    /// <summary>
    /// Entities nested two levels deep: 10 times 10 copies of a three-letter word, so full
    /// expansion gives only 300 characters. It tests how a DTD is handled, not memory use.
    /// </summary>
    private const string BillionLaughs =
        "<?xml version=\"1.0\"?><!DOCTYPE lolz [<!ENTITY lol \"lol\">"
        + "<!ENTITY lol2 \"&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;&lol;\">"
        + "<!ENTITY lol3 \"&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;&lol2;\">]>"
        + "<map><string name=\"GameData\">&lol3;</string></map>";

    /// <summary>
    /// Returning normally and throwing FormatException both pass. Any other exception travels on to
    /// the calling test, which reports the input.
    /// </summary>
    private static void AssertOnlyFormatErrors(Action parse)
    {
        try
        {
            parse();
        }
        catch (FormatException)
        {
        }
    }

    private static IEnumerable<string> RandomTexts(Random random, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var length = random.Next(0, 120);
            var text = new StringBuilder(length);
            // Start most texts with a container so that the patcher goes beyond the first scalar.
            if (random.Next(4) != 0) text.Append(random.Next(2) == 0 ? '{' : '[');
            for (var j = 0; j < length; j++) text.Append(Alphabet[random.Next(Alphabet.Length)]);
            yield return text.ToString();
        }
    }

    private static IEnumerable<string> Mutations(Random random, string source, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var text = new StringBuilder(source);
            var edits = random.Next(1, 6);
            // An edit can empty the text, and the length check then stops the loop before an index
            // into nothing.
            for (var e = 0; e < edits && text.Length > 0; e++)
            {
                var at = random.Next(text.Length);
                switch (random.Next(5))
                {
                    case 0:
                        // The cut is clipped to the end: at position 95 of 100, a draw of 12
                        // removes 5 characters.
                        text.Remove(at, Math.Min(random.Next(1, 20), text.Length - at));
                        break;
                    case 1:
                        text.Insert(at, Alphabet[random.Next(Alphabet.Length)]);
                        break;
                    case 2:
                        text[at] = Alphabet[random.Next(Alphabet.Length)];
                        break;
                    case 3:
                        var length = Math.Min(random.Next(1, 60), text.Length - at);
                        text.Insert(random.Next(text.Length), text.ToString(at, length));
                        break;
                    default:
                        text.Length = at;
                        break;
                }
            }
            yield return text.ToString();
        }
    }

    private static IEnumerable<string> Truncations(string source, int step)
    {
        // Yields prefixes from the empty string upwards but not the whole source: length 20 with
        // step 7 gives 0, 7 and 14 characters.
        for (var length = 0; length < source.Length; length += step) yield return source[..length];
    }

    private static IEnumerable<string> HugeNumbers(Random random, int count)
    {
        string[] fields = ["day", "money", "credit", "bars", "currentStock", "lastMoney", "orderMaxSize"];
        for (var i = 0; i < count; i++)
        {
            // One to 399 nines run past the integer types and, from 309 digits, past the range of
            // double.
            var digits = new string('9', random.Next(1, 400));
            var number = random.Next(4) switch
            {
                0 => digits,
                1 => "-" + digits,
                2 => digits + ".5E" + random.Next(-400, 400),
                _ => "1E" + digits,
            };
            var field = fields[random.Next(fields.Length)];
            yield return field == "lastMoney" ? $"{{lastMoney:[{number},{number}]}}" : $"{{{field}:{number}}}";
            // Each round yields two texts, so a count of 300 makes 600 inputs.
            yield return $"{{missions:[{{class:{MissionInside.ClassName},type:{number},state:{number}}}]}}";
        }
    }

    private static IEnumerable<string> DeepNesting(Random random, int count)
    {
        for (var i = 0; i < count; i++)
        {
            // A stack overflow cannot be caught in .NET, so unbounded recursion here would end the
            // test process instead of reporting an index.
            var depth = random.Next(40, 5000);
            var text = new StringBuilder();
            var closers = new Stack<char>();
            for (var d = 0; d < depth; d++)
            {
                if (random.Next(2) == 0)
                {
                    text.Append("{a:");
                    closers.Push('}');
                }
                else
                {
                    text.Append('[');
                    closers.Push(']');
                }
            }
            text.Append('1');
            // Popping closes the innermost container first, as in {a:[1]}. About a third of the
            // texts stay unclosed.
            if (random.Next(3) != 0)
                while (closers.Count > 0) text.Append(closers.Pop());
            yield return text.ToString();
        }
    }

    private static string Show(string text)
    {
        var shown = text.Length > 300 ? text[..300] + $"... ({text.Length} chars)" : text;
        // Backslashes are escaped first; done later, that step would double the ones added for
        // quotes, newlines and tabs.
        return "\"" + shown.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n").Replace("\t", "\\t") + "\"";
    }

    /// <summary>A preferences folder whose one file holds the given text, parsed when it is opened.</summary>
    private sealed class ParsingStore(string xml) : ILegacyPreferencesStore
    {
        public ILegacyPreferences? Open(string fileName) => AndroidSharedPrefsReader.Parse(xml);
    }
}
