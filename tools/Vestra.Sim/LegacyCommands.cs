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

        // The characters, not a string: a large save is not copied for this check.
        if (prefs.GetText(Loader.GameDataKey) is not { } text)
        {
            stderr.WriteLine($"error: {path} holds no \"{Loader.GameDataKey}\" text");
            return SimCli.ExitError;
        }
        if (dump)
        {
            if (!LegacySaveReader.TryRead(text, new Log(), out var save, out var problem))
            {
                stderr.WriteLine("error: " + SimCli.OneLine(problem ?? $"\"{Loader.GameDataKey}\" holds no save (null)"));
                return SimCli.ExitMalformedInput;
            }
            stdout.WriteLine(LegacyDump.ToJson(save));
            return SimCli.ExitOk;
        }

        // The game's own start over this file: reading, conversion and reconciliation as a player gets them.
        var game = Convert(prefs);
        if (!game.legacyConverted)
        {
            stderr.WriteLine(game.legacyConversionFailed
                ? $"error: the saved game in {path} could not be converted; the game would start a new one"
                : $"error: \"{Loader.GameDataKey}\" holds no save the game would convert; it would start a new one");
            return SimCli.ExitMalformedInput;
        }
        stdout.WriteLine(game.data.ToJson());
        return SimCli.ExitOk;
    }

    /// <summary>
    /// A game started the way the game starts on a device that holds <paramref name="prefs"/> as the
    /// previous version's "Pelvora_v2" and no current state: the legacy save is read, converted and
    /// reconciled by the start itself.
    /// </summary>
    public static TradingGame Convert(ILegacyPreferences prefs) =>
        SimGame.Create(seed: 1, legacyPreferences: new SingleLegacyFile(prefs)).Game;

    private sealed class SingleLegacyFile(ILegacyPreferences prefs) : ILegacyPreferencesStore
    {
        public ILegacyPreferences? Open(string fileName) => fileName == Loader.PreferencesFileName ? prefs : null;
    }
}
