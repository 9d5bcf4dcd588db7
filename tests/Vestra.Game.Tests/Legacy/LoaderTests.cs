/*
 * Checks how Loader finds the old game's data in a preferences store, under file "Pelvora_v2" and
 * key "GameData", and what it reports when that goes wrong. Each test points _loader at a store,
 * in memory, parsed from XML or on disk, then reads through it and inspects the shared log. The
 * outcomes are kept apart: absent data gives null and a silent log, damaged data gives null, the
 * unreadable flag and one log line, and a partly bad save still loads with a warning.
 */
using Vestra.Game.Legacy;
using Vestra.Game.Platform;

namespace Vestra.Game.Tests.Legacy;

public sealed class LoaderTests
{
    private readonly MemoryLogSink _log = new();

    private readonly Log _gameLog;

    /// <summary>
    /// Not readonly, because tests replace the constructor's empty-store loader with one over their
    /// own data. Every replacement keeps _gameLog, so _log sees its lines.
    /// </summary>
    private Loader _loader;

    public LoaderTests()
    {
        _gameLog = new Log(_log);
        _loader = new(NoLegacyPreferences.Instance, _gameLog);
    }

    private void Store(string gameData) =>
        _loader = new Loader(new MemoryLegacyPreferences().Set("Pelvora_v2", "GameData", gameData), _gameLog);

    [Fact]
    public void Without_a_previous_version_nothing_is_stored()
    {
        Assert.Null(_loader.GetSavedGame());
        Assert.Null(_loader.GetSavedString("maxProfit"));

        // The right key in a file of another name does not count, and finding nothing is no fault,
        // so the log stays empty.
        _loader = new Loader(new MemoryLegacyPreferences().Set("Other", "GameData", "{day:1}"), _gameLog);
        Assert.Null(_loader.GetSavedGame());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Reads_the_saved_game_and_loose_values_from_the_preferences_file()
    {
        var xml = LegacyFixtures.PreferencesXml(LegacyFixtures.RelaxedSave);
        _loader = new Loader(new FakeFolder(AndroidSharedPrefsReader.Parse(xml)), _gameLog);

        Assert.Equal(215, _loader.GetSavedGame()!.day);
        Assert.Equal("500.0", _loader.GetSavedString("maxProfit"));
        // The loose-value route returns the stored text untouched, still in its relaxed form.
        Assert.Equal(LegacyFixtures.RelaxedSave, _loader.GetSavedString("GameData"));
        Assert.Null(_loader.GetSavedString("launches"));
        Assert.Null(_loader.getStringPref("Elsewhere", "GameData"));
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// The empty row matters: a GameData entry that exists but is empty is a damaged save, not an
    /// absent one.
    /// </summary>
    [Theory]
    [InlineData("{day:1", "could not be patched")]
    [InlineData("{a:1]", "Unexpected char after object value: ]")]
    [InlineData("7", "could not be read")]
    [InlineData("", "could not be patched")]
    public void A_bad_saved_game_is_logged_and_counts_as_none(string gameData, string expected)
    {
        Store(gameData);

        Assert.Null(_loader.GetSavedGame(out var unreadable));
        Assert.True(unreadable);

        // Exactly one line, so a single fault is not reported twice on its way up.
        var (level, message) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains(expected, message);
    }

    [Fact]
    public void An_unknown_mission_class_costs_that_mission_only()
    {
        Store("{day:9,missions:[{class:Unknown},{class:" + MissionInvesting.ClassName + ",investing:5}]}");

        var save = _loader.GetSavedGame(out var unreadable);

        // Losing one mission does not make the save unreadable, so the flag stays false and the
        // log level is Warning, not Error.
        Assert.False(unreadable);
        Assert.Equal(9, save!.day);
        Assert.IsType<MissionInvesting>(Assert.Single(save.missions!));
        var (level, message) = Assert.Single(_log.Lines);
        Assert.Equal((LogLevel.Warning, true), (level, message.Contains("Unknown mission class", StringComparison.Ordinal)));
    }

    /// <summary>A damaged preferences file is lost to the player like a damaged saved game: flagged, so the player is told.</summary>
    [Theory]
    [InlineData("<!DOCTYPE map [<!ENTITY e \"x\">]><map><string name=\"GameData\">&e;</string></map>")]
    [InlineData("<map><string name=\"GameData\">{day:3}</string")]
    [InlineData("<prefs><string name=\"GameData\">{day:3}</string></prefs>")]
    [InlineData("deep")]
    public void An_unreadable_preferences_file_is_logged_and_flagged_and_counts_as_none(string bad)
    {
        // Stands in for 10,000 nested elements, too long for an attribute. This XML is well
        // formed, so depth alone must make it unreadable.
        if (bad == "deep") bad = "<map>" + string.Concat(Enumerable.Repeat("<a>", 10_000)) + string.Concat(Enumerable.Repeat("</a>", 10_000)) + "</map>";
        // LegacyPreferencesFolder reads real files, so each case gets its own directory, removed
        // in the finally block even when an assertion fails.
        var folder = Directory.CreateTempSubdirectory("vestra-legacy-");
        try
        {
            var path = Path.Combine(folder.FullName, "Pelvora_v2.xml");
            File.WriteAllText(path, bad);
            _loader = new Loader(new LegacyPreferencesFolder(folder.FullName), _gameLog);

            Assert.Null(_loader.GetSavedGame(out var unreadable));
            Assert.True(unreadable);
            Assert.Contains("\"Pelvora_v2\" could not be read", Assert.Single(_log.Lines).Message);
            Assert.Equal(bad, File.ReadAllText(path)); // the legacy file is left as it was
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// Serves one already parsed file under the expected name and null for others, which is how a
    /// missing file looks to Loader.
    /// </summary>
    private sealed class FakeFolder(ILegacyPreferences file) : ILegacyPreferencesStore
    {
        public ILegacyPreferences? Open(string fileName) => fileName == "Pelvora_v2" ? file : null;
    }
}
