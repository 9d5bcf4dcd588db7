using System.Xml;
using Vestra.Game.Platform;

namespace Vestra.Game.Legacy;

/// <summary>The kinds of value an Android shared-preferences file holds.</summary>
public enum SharedPrefsType
{
    String,
    Int,
    Long,
    Float,
    Boolean,
    Set,
}

/// <summary>
/// One entry of a shared-preferences file. <see cref="Value"/> is the text of a string or the
/// value attribute of a typed scalar, as written; <see cref="Items"/> holds the strings of a set.
/// </summary>
public sealed record SharedPrefsEntry(SharedPrefsType Type, string? Value, IReadOnlyList<string>? Items = null)
{
    /// <summary>
    /// A string too large to be worth a second copy (a previous version's saved game of hundreds of
    /// megabytes), kept as the characters read; <see cref="Value"/> is then null.
    /// </summary>
    public ReadOnlyMemory<char> LargeText { get; init; }

    /// <summary>The text of a string entry, without a copy.</summary>
    public ReadOnlyMemory<char>? Text => Value?.AsMemory() ?? (Type == SharedPrefsType.String ? LargeText : null);
}

/// <summary>
/// Reads an Android shared-preferences XML file: a &lt;map&gt; of &lt;string name="..."&gt;text&lt;/string&gt;,
/// &lt;int|long|float|boolean name="..." value="..."/&gt;, &lt;set name="..."&gt; of &lt;string&gt; and
/// &lt;null name="..."/&gt; entries. The whole file is read at once; a later entry of the same name wins.
/// No document type is accepted and nothing outside the text is ever resolved or fetched.
/// </summary>
public sealed class AndroidSharedPrefsReader : ILegacyPreferences
{
    private readonly Dictionary<string, SharedPrefsEntry> _entries;

    private AndroidSharedPrefsReader(Dictionary<string, SharedPrefsEntry> entries) => _entries = entries;

    public IReadOnlyDictionary<string, SharedPrefsEntry> Entries => _entries;

    /// <summary>The text of the string entry under <paramref name="key"/>; null when there is none or it is not a string.</summary>
    public string? GetString(string key) =>
        _entries.TryGetValue(key, out var entry) && entry.Type == SharedPrefsType.String ? entry.Value ?? new string(entry.LargeText.Span) : null;

    /// <summary>The text of the string entry under <paramref name="key"/> without a copy; null when there is none.</summary>
    public ReadOnlyMemory<char>? GetText(string key) =>
        _entries.TryGetValue(key, out var entry) && entry.Type == SharedPrefsType.String ? entry.Text : null;

    /// <exception cref="FormatException">The text is not a well-formed preferences file.</exception>
    public static AndroidSharedPrefsReader Parse(string xml)
    {
        ArgumentNullException.ThrowIfNull(xml);
        using var text = new StringReader(xml);
        return Read(() => XmlReader.Create(text, Settings));
    }

    /// <exception cref="FormatException">The bytes are not a well-formed preferences file.</exception>
    public static AndroidSharedPrefsReader Parse(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return Read(() => XmlReader.Create(stream, Settings), stream.CanSeek ? stream.Length : 0);
    }

    /// <summary>Reads the file at <paramref name="path"/>; null when there is no such file.</summary>
    /// <exception cref="FormatException">The file is not a well-formed preferences file.</exception>
    /// <exception cref="IOException">The file is there but cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static AndroidSharedPrefsReader? FromFile(string path)
    {
        FileStream stream;
        try
        {
            stream = File.OpenRead(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        using (stream) return Parse(stream);
    }

    private static XmlReaderSettings Settings => new()
    {
        DtdProcessing = DtdProcessing.Prohibit,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = false,
        // Android writes control characters as character references (&#1;), which XML 1.0 forbids.
        CheckCharacters = false,
        CloseInput = false,
    };

    private static AndroidSharedPrefsReader Read(Func<XmlReader> open, long sizeHint = 0)
    {
        try
        {
            // Creating the reader already looks at the first bytes, so it may fail too.
            using var reader = open();
            return new AndroidSharedPrefsReader(ReadMap(reader, sizeHint));
        }
        catch (XmlException e)
        {
            throw new FormatException($"Not a valid preferences file: {e.Message}", e);
        }
    }

    private static Dictionary<string, SharedPrefsEntry> ReadMap(XmlReader reader, long sizeHint)
    {
        var entries = new Dictionary<string, SharedPrefsEntry>(StringComparer.Ordinal);
        if (reader.MoveToContent() != XmlNodeType.Element || reader.Name != "map")
            throw new FormatException("Not a valid preferences file: the root element must be <map>.");

        if (reader.IsEmptyElement)
        {
            reader.Read();
        }
        else
        {
            reader.Read();
            while (true)
            {
                var node = reader.MoveToContent();
                if (node == XmlNodeType.EndElement) break;
                if (node == XmlNodeType.None)
                    throw new FormatException("Not a valid preferences file: the text ends inside <map>.");
                if (node != XmlNodeType.Element)
                {
                    reader.Read(); // loose text between entries carries nothing
                    continue;
                }
                ReadEntry(reader, entries, sizeHint);
            }
            reader.Read(); // </map>
        }

        while (reader.Read())
        {
            // Read to the end so that malformed trailing text is reported too.
        }
        return entries;
    }

    private static void ReadEntry(XmlReader reader, Dictionary<string, SharedPrefsEntry> entries, long sizeHint)
    {
        var tag = reader.Name;
        var name = reader.GetAttribute("name")
            ?? throw new FormatException($"Not a valid preferences file: a <{Excerpt(tag)}> entry has no name.");

        switch (tag)
        {
            case "string":
                entries[name] = ReadString(reader, sizeHint);
                break;
            case "int":
            case "long":
            case "float":
            case "boolean":
                var value = reader.GetAttribute("value")
                    ?? throw new FormatException($"Not a valid preferences file: <{tag} name=\"{Excerpt(name)}\"> has no value.");
                entries[name] = new SharedPrefsEntry(TypeOf(tag), value);
                reader.Skip();
                break;
            case "set":
                entries[name] = new SharedPrefsEntry(SharedPrefsType.Set, null, ReadSet(reader));
                break;
            case "null":
                entries.Remove(name);
                reader.Skip();
                break;
            default:
                throw new FormatException($"Not a valid preferences file: unknown entry <{Excerpt(tag)}>.");
        }
    }

    /// <summary>A text this long is kept as its characters (<see cref="SharedPrefsEntry.LargeText"/>), not copied into a string.</summary>
    private const int LargeTextChars = 1 << 20;

    /// <summary>
    /// A &lt;string&gt; entry. In a large file (<paramref name="sizeHint"/> bytes, which no entry's character
    /// count exceeds) the text is read in chunks straight into one array, grown once to the file's size
    /// when it is large, so that a saved game of hundreds of megabytes is held once and not built up
    /// and then copied.
    /// </summary>
    private static SharedPrefsEntry ReadString(XmlReader reader, long sizeHint)
    {
        if (sizeHint < 2L * LargeTextChars || !reader.CanReadValueChunk)
            return new SharedPrefsEntry(SharedPrefsType.String, reader.ReadElementContentAsString());
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return new SharedPrefsEntry(SharedPrefsType.String, "");
        }
        reader.Read();
        var buffer = new char[4096];
        var length = 0;
        while (reader.NodeType != XmlNodeType.EndElement)
        {
            switch (reader.NodeType)
            {
                case XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.Whitespace or XmlNodeType.SignificantWhitespace:
                    while (true)
                    {
                        if (length == buffer.Length) buffer = Grow(buffer, sizeHint);
                        var read = reader.ReadValueChunk(buffer, length, buffer.Length - length);
                        if (read == 0) break;
                        length += read;
                    }
                    reader.Read();
                    break;
                case XmlNodeType.Comment or XmlNodeType.ProcessingInstruction:
                    reader.Read();
                    break;
                case XmlNodeType.None:
                    throw new FormatException("Not a valid preferences file: the text ends inside <string>.");
                default:
                    throw new FormatException("Not a valid preferences file: a <string> entry holds markup.");
            }
        }
        reader.Read(); // </string>
        return length < LargeTextChars
            ? new SharedPrefsEntry(SharedPrefsType.String, new string(buffer, 0, length))
            : new SharedPrefsEntry(SharedPrefsType.String, null) { LargeText = buffer.AsMemory(0, length) };
    }

    /// <summary>Four times as large while small; then at once as large as the file (its bytes bound its characters).</summary>
    private static char[] Grow(char[] buffer, long sizeHint)
    {
        long size = buffer.Length < LargeTextChars ? buffer.Length * 4L : Math.Max(sizeHint, buffer.Length * 2L);
        if (size <= buffer.Length) size = buffer.Length * 2L;
        var grown = new char[Math.Min(size, Array.MaxLength)];
        buffer.CopyTo(grown, 0);
        return grown;
    }

    private static List<string> ReadSet(XmlReader reader)
    {
        var items = new List<string>();
        if (reader.IsEmptyElement)
        {
            reader.Read();
            return items;
        }
        reader.Read();
        while (true)
        {
            var node = reader.MoveToContent();
            if (node == XmlNodeType.EndElement) break;
            if (node == XmlNodeType.None)
                throw new FormatException("Not a valid preferences file: the text ends inside <set>.");
            if (node != XmlNodeType.Element)
            {
                reader.Read();
                continue;
            }
            if (reader.Name != "string")
                throw new FormatException($"Not a valid preferences file: a set holds <{Excerpt(reader.Name)}>.");
            items.Add(reader.ReadElementContentAsString());
        }
        reader.Read(); // </set>
        return items;
    }

    private static SharedPrefsType TypeOf(string tag) => tag switch
    {
        "int" => SharedPrefsType.Int,
        "long" => SharedPrefsType.Long,
        "float" => SharedPrefsType.Float,
        _ => SharedPrefsType.Boolean,
    };

    private static string Excerpt(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...");
}

/// <summary>
/// The previous version's preferences files in one folder, one "&lt;name&gt;.xml" per file, as the
/// desktop keeps them in "&lt;data dir&gt;/legacy".
/// </summary>
public sealed class LegacyPreferencesFolder : ILegacyPreferencesStore
{
    private readonly string _directory;
    private readonly Func<string, Stream?>? _openRead;

    /// <param name="openRead">
    /// Opens a file for reading, null when there is none; the host's own (which refuses what is not a
    /// regular file) instead of <see cref="File.OpenRead"/> when given.
    /// </param>
    public LegacyPreferencesFolder(string directory, Func<string, Stream?>? openRead = null)
    {
        _directory = directory;
        _openRead = openRead;
    }

    /// <summary>Where the file of <paramref name="fileName"/> lies.</summary>
    public string PathOf(string fileName) => Path.Combine(_directory, fileName + ".xml");

    public ILegacyPreferences? Open(string fileName)
    {
        if (fileName.Length == 0 || fileName is "." or ".." || fileName != Path.GetFileName(fileName)
            || fileName.Contains('/') || fileName.Contains('\\'))
            throw new ArgumentException($"\"{fileName}\" is not a plain file name.", nameof(fileName));
        if (_openRead is null) return AndroidSharedPrefsReader.FromFile(PathOf(fileName));
        using var stream = _openRead(PathOf(fileName));
        return stream is null ? null : AndroidSharedPrefsReader.Parse(stream);
    }
}
