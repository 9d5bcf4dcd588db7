using Vestra.Game.Legacy;

namespace Vestra.Sim;

/// <summary>The legacy save commands: patching a relaxed text, dumping and converting a preferences file.</summary>
public static class LegacyCommands
{
    /// <summary>stdin: one relaxed legacy value; stdout: the strict JSON. Malformed input: exit 2.</summary>
    public static int PatchJson(CommandOptions options, TextWriter stdout, TextWriter stderr, TextReader stdin)
    {
        options.EnsureAllUsed();
        var text = stdin.ReadToEnd();
        string strict;
        try
        {
            strict = JsonPatcher.Patch(text);
        }
        catch (JsonPatchException e)
        {
            stderr.WriteLine($"error: {SimCli.OneLine(e.Message)} (at position {e.Position})");
            return SimCli.ExitMalformedInput;
        }
        catch (ArgumentOutOfRangeException)
        {
            stderr.WriteLine($"error: the text ends before the value is complete (length {text.Length})");
            return SimCli.ExitMalformedInput;
        }
        stdout.WriteLine(strict);
        return SimCli.ExitOk;
    }

    /// <summary>
    /// Reads "GameData" of an Android shared-preferences file; prints the converted save document,
    /// or with --dump the legacy tree.
    /// </summary>
    public static int ConvertLegacy(CommandOptions options, TextWriter stdout, TextWriter stderr)
    {
        var path = options.GetString("--prefs") ?? throw new UsageException("convert-legacy needs --prefs FILE");
        var dump = options.GetFlag("--dump");
        options.EnsureAllUsed();

        AndroidSharedPrefsReader? prefs;
        try
        {
            prefs = AndroidSharedPrefsReader.FromFile(path);
        }
        catch (FormatException e)
        {
            stderr.WriteLine($"error: {path} is not a preferences file: {SimCli.OneLine(e.Message)}");
            return SimCli.ExitMalformedInput;
        }
        if (prefs is null) throw new UsageException($"no such file: {path}");

        var text = prefs.GetString(Loader.GameDataKey);
        if (text is null)
        {
            stderr.WriteLine($"error: {path} holds no \"{Loader.GameDataKey}\" text");
            return SimCli.ExitError;
        }
        if (!LegacySaveReader.TryRead(text, out var save, out var problem))
        {
            stderr.WriteLine("error: " + SimCli.OneLine(problem ?? $"\"{Loader.GameDataKey}\" holds no save (null)"));
            return SimCli.ExitMalformedInput;
        }

        if (dump)
        {
            stdout.WriteLine(LegacyDump.ToJson(save));
            return SimCli.ExitOk;
        }

        var converted = Convert(save);
        if (converted is null)
        {
            stderr.WriteLine("error: converting a legacy save is not available yet in this build (use --dump to see what was read)");
            return SimCli.ExitError;
        }
        stdout.WriteLine(converted.ToJson());
        return SimCli.ExitOk;
    }

    /// <summary>
    /// The state the game builds from a legacy save on its first start; null while the model cannot
    /// convert one. The conversion reads the running game (balance, managers), so a game is built first.
    /// </summary>
    public static SaveData? Convert(Save save)
    {
        var game = SimGame.Create(seed: 1);
        var data = new SaveData();
        try
        {
            data.CopyOldSaveValues(save, game.Logic);
        }
        catch (NotSupportedException)
        {
            return null;
        }
        return data;
    }
}
