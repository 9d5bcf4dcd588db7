using System.Text;

namespace Vestra.Game.Legacy;

/// <summary>A relaxed text that <see cref="JsonPatcher"/> cannot turn into strict JSON.</summary>
public sealed class JsonPatchException : FormatException
{
    public JsonPatchException(string message, int position) : base(message) => Position = position;

    /// <summary>Index in the source text of the character that was rejected.</summary>
    public int Position { get; }
}

/// <summary>
/// Rewrites the previous version's relaxed JSON (unquoted keys and most unquoted string values)
/// into strict JSON. It reads exactly one value from the start of the text and never skips white
/// space: spaces and line breaks belong to the token they stand in. Only ASCII characters have a
/// meaning here.
/// </summary>
/// <remarks>
/// Errors: <see cref="JsonPatchException"/> for an unexpected character (the message ends with
/// that character) or nesting deeper than <see cref="MaxDepth"/>;
/// <see cref="ArgumentOutOfRangeException"/> when the text ends before the value is complete
/// (a key without a colon, an unclosed object, array or quoted string).
/// </remarks>
public sealed class JsonPatcher
{
    /// <summary>Deepest nesting of objects and arrays accepted (the JSON reader's own limit).</summary>
    public const int MaxDepth = 64;

    public const string ColonExpectedMessage = "Expected a colon after object key, got ";
    public const string AfterObjectValueMessage = "Unexpected char after object value: ";
    public const string AfterArrayElementMessage = "Unexpected char after array element: ";

    private readonly ReadOnlyMemory<char> _source;
    private readonly int _length;
    private int _position;
    private readonly StringBuilder _result;
    private readonly Func<string, int?>? _keepNewest;

    /// <summary>The key whose value is being read (as written, quotes and all), or null outside an object.</summary>
    private string? _key;

    private JsonPatcher(ReadOnlyMemory<char> source, Func<string, int?>? keepNewest)
    {
        _source = source;
        _length = source.Length;
        _keepNewest = keepNewest;
        // The builder grows in chunks; only a text kept whole is worth its size up front.
        _result = new StringBuilder(keepNewest == null ? source.Length + source.Length / 4 + 16 : Math.Min(source.Length + 16, 1 << 20));
    }

    /// <summary>Returns the strict JSON text for the relaxed value at the start of <paramref name="source"/>.</summary>
    public static string Patch(string source) => Patch(source, null);

    /// <inheritdoc cref="Patch(string, Func{string, int?}?)"/>
    public static string Patch(string source, Func<string, int?>? keepNewest)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Patch(source.AsMemory(), keepNewest);
    }

    /// <summary>
    /// <see cref="Patch(string)"/>, keeping of an array only its newest elements where
    /// <paramref name="keepNewest"/> gives a count for the key the array stands under (the key without
    /// quotes): a long history is cut while it is patched, so it is never held whole.
    /// </summary>
    public static string Patch(ReadOnlyMemory<char> source, Func<string, int?>? keepNewest)
    {
        var patcher = new JsonPatcher(source, keepNewest);
        patcher.ReadValue(0);
        return patcher._result.ToString();
    }

    private char Peek()
    {
        if (_position >= _length) throw EndOfText();
        return _source.Span[_position];
    }

    private char Next()
    {
        var c = Peek();
        _position++;
        return c;
    }

    private ArgumentOutOfRangeException EndOfText() =>
        new("source", _position, $"The text ends at position {_position} before the value is complete.");

    private void ReadValue(int depth)
    {
        switch (Peek())
        {
            case '{':
                _key = null;
                ReadObject(depth + 1);
                break;
            case '[':
                ReadArray(depth + 1);
                break;
            case '"':
                ReadQuoted();
                break;
            default:
                ReadScalar();
                break;
        }
    }

    private void CheckDepth(int depth)
    {
        if (depth > MaxDepth)
            throw new JsonPatchException($"Objects and arrays are nested deeper than {MaxDepth} levels", _position);
    }

    private void ReadObject(int depth)
    {
        CheckDepth(depth);
        _position++; // '{'
        _result.Append('{');
        if (Peek() == '}')
        {
            _position++;
            _result.Append('}');
            return;
        }

        var start = _result.Length;
        ReadKey();
        ExpectColon();
        while (true)
        {
            _result.Append(':');
            ReadValue(depth);
            var c = Next();
            if (c == '}')
            {
                TrimTrailingCommas(start);
                _result.Append('}');
                return;
            }
            if (c != ',') throw new JsonPatchException(AfterObjectValueMessage + c, _position - 1);
            _result.Append(',');
            ReadKey();
            ExpectColon();
        }
    }

    private void ExpectColon()
    {
        var c = Next();
        if (c != ':') throw new JsonPatchException(ColonExpectedMessage + c, _position - 1);
    }

    private void ReadArray(int depth)
    {
        CheckDepth(depth);
        var keep = _key != null && _keepNewest != null ? _keepNewest(_key.Trim('"')) : null;
        _key = null;
        if (keep is { } newest)
        {
            ReadArrayKeepingNewest(depth, Math.Max(newest, 0));
            return;
        }
        _position++; // '['
        _result.Append('[');
        var start = _result.Length;
        while (true)
        {
            ReadValue(depth);
            var c = Next();
            if (c == ']')
            {
                TrimTrailingCommas(start);
                _result.Append(']');
                return;
            }
            if (c != ',') throw new JsonPatchException(AfterArrayElementMessage + c, _position - 1);
            _result.Append(',');
        }
    }

    /// <summary>
    /// An array of which only the newest <paramref name="newest"/> elements are written: each element
    /// is patched at the end of the result, taken off it into a ring of that size, and the ring is
    /// written once the array ends. Empty elements (of trailing or doubled commas) are left out.
    /// </summary>
    private void ReadArrayKeepingNewest(int depth, int newest)
    {
        _position++; // '['
        _result.Append('[');
        var start = _result.Length;
        var ring = new string[Math.Max(newest, 1)];
        long count = 0;
        while (true)
        {
            ReadValue(depth);
            // An empty element (a trailing comma's) is no element of a history.
            if (_result.Length > start)
            {
                if (newest > 0) ring[count % ring.Length] = _result.ToString(start, _result.Length - start);
                count++;
            }
            _result.Length = start;
            var c = Next();
            if (c == ']') break;
            if (c != ',') throw new JsonPatchException(AfterArrayElementMessage + c, _position - 1);
        }
        var kept = (int)Math.Min(count, newest);
        for (var i = count - kept; i < count; i++)
        {
            _result.Append(ring[i % ring.Length]);
            _result.Append(',');
        }
        TrimTrailingCommas(start);
        _result.Append(']');
    }

    private void TrimTrailingCommas(int start)
    {
        var end = _result.Length;
        while (end > start && _result[end - 1] == ',') end--;
        _result.Length = end;
    }

    /// <summary>Copies a quoted string, both quotes included, unchanged: backslashes get no treatment.</summary>
    private void ReadQuoted()
    {
        var start = _position;
        var found = _source.Span[(start + 1)..].IndexOf('"');
        if (found < 0)
        {
            _position = _length;
            throw EndOfText();
        }
        var close = start + 1 + found;
        _result.Append(_source.Span.Slice(start, close - start + 1));
        _position = close + 1;
    }

    private void ReadKey()
    {
        var start = _result.Length;
        ReadKeyText();
        // Only a key that may name a cut history is kept as text; others cost nothing.
        _key = _keepNewest != null ? _result.ToString(start, _result.Length - start) : null;
    }

    private void ReadKeyText()
    {
        if (Peek() == '"')
        {
            ReadQuoted();
            return;
        }
        var found = _source.Span[_position..].IndexOf(':');
        if (found < 0)
        {
            _position = _length;
            throw EndOfText();
        }
        var colon = _position + found;
        _result.Append('"').Append(_source.Span.Slice(_position, colon - _position)).Append('"');
        _position = colon;
    }

    /// <summary>
    /// Takes characters up to the first ',', ']' or '}' (or the end of the text). Numbers made of
    /// digits with at most one '.', the empty scalar and the words true, false and null stay bare;
    /// everything else is quoted.
    /// </summary>
    private void ReadScalar()
    {
        var start = _position;
        var dots = 0;
        var onlyDigitsAndDots = true;
        var source = _source.Span;
        while (_position < _length)
        {
            var c = source[_position];
            if (c is ',' or ']' or '}') break;
            if (c == '.') dots++;
            else if (c is < '0' or > '9') onlyDigitsAndDots = false;
            _position++;
        }

        var scalar = source.Slice(start, _position - start);
        var bare = (onlyDigitsAndDots && dots < 2)
            || scalar.SequenceEqual("true") || scalar.SequenceEqual("false") || scalar.SequenceEqual("null");
        if (bare) _result.Append(scalar);
        else _result.Append('"').Append(scalar).Append('"');
    }
}
