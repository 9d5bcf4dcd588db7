using System.Globalization;

namespace Vestra.Sim;

/// <summary>
/// The options after the command: "--name value" pairs and "--flag" switches. Each read marks its
/// option as used; <see cref="EnsureAllUsed"/> then rejects anything left over, so a typo is an
/// error instead of being ignored.
/// </summary>
public sealed class CommandOptions
{
    private readonly string[] _args;
    private readonly bool[] _used;

    public CommandOptions(string[] args)
    {
        _args = args;
        _used = new bool[args.Length];
    }

    public bool GetFlag(string name)
    {
        var found = false;
        for (var i = 0; i < _args.Length; i++)
        {
            if (_args[i] != name) continue;
            _used[i] = true;
            found = true;
        }
        return found;
    }

    /// <summary>The value after the last <paramref name="name"/>, or null when the option is absent.</summary>
    public string? GetString(string name)
    {
        string? value = null;
        for (var i = 0; i < _args.Length; i++)
        {
            if (_args[i] != name) continue;
            if (i + 1 >= _args.Length || _args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new UsageException($"{name} needs a value");
            _used[i] = _used[i + 1] = true;
            value = _args[i + 1];
        }
        return value;
    }

    public int? GetInt(string name)
    {
        var text = GetString(name);
        if (text is null) return null;
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value))
            throw new UsageException($"{name} expects a whole number, got \"{text}\"");
        return value;
    }

    public void EnsureAllUsed()
    {
        for (var i = 0; i < _args.Length; i++)
            if (!_used[i]) throw new UsageException($"unexpected argument \"{_args[i]}\"");
    }
}
