/*
 * Builds DesktopServices from a prepared data folder and checks what the game gets from it. The
 * files must be written before Create is called, which reads the folder. One test covers the
 * settings, links and legacy preferences; the other follows a broken preferences file from the
 * services through the flag handed to GameScene to the message shown to the player.
 */
using Vestra.Desktop.Hosting;
using Vestra.Desktop.Services.Platform;
using Vestra.Game.Legacy;
using Vestra.Game.Platform;
using Vestra.UI.Common;
using Vestra.UI;

namespace Vestra.Desktop.Tests;

/// <summary>The services the desktop builds from its data directory, and what the game makes of them.</summary>
public sealed class DesktopServicesTests
{
    [Fact]
    public void Every_service_comes_from_the_data_directory_and_its_settings_file()
    {
        using var dir = new TempDir();
        Directory.CreateDirectory(Path.Combine(dir.Path, "legacy"));
        // An XML preferences map with one string entry; it is opened below by its file name
        // without the extension.
        File.WriteAllText(Path.Combine(dir.Path, "legacy", "Pelvora_v2.xml"),
            "<?xml version='1.0' encoding='utf-8' standalone='yes' ?><map><string name=\"GameData\">{day:3}</string></map>");
        // The text contains a // comment on purpose, so the settings reader has to accept
        // comments, and one bad link must not cost the other values.
        File.WriteAllText(Path.Combine(dir.Path, "services.json"), """
            // analytics off, one link that is not a web address
            { "analytics": { "enabled": false },
              "links": { "telegramChannel": "file:///etc/passwd", "iconCredits": "https://icons.example/credits" },
              "ads": { "breakSeconds": 3 } }
            """);

        using var services = DesktopServices.Create(dir.Path, new Log());
        var platform = services.Platform;

        Assert.Equal(3f, platform.ServiceSettings.ads.breakSeconds);
        Assert.IsType<NullAnalyticsClient>(platform.Analytics);
        Assert.IsType<DesktopNotificationService>(platform.Notifications);
        Assert.IsType<LegacyPreferencesFolder>(platform.LegacyPreferences);
        Assert.Equal("{day:3}", platform.LegacyPreferences.Open("Pelvora_v2")?.GetString("GameData"));
        // Only the configured web addresses can be opened; the file address was dropped from the settings.
        Assert.False(platform.Links.Open("file:///etc/passwd"));
        // A proper web address is refused too when the settings do not list it.
        Assert.False(platform.Links.Open("https://elsewhere.example/"));
        // This folder has no preferences file at all, and a missing file does not count as a
        // reset.
        Assert.False(services.PreferencesWereReset);
    }

    [Fact]
    public void An_unreadable_preferences_file_is_moved_aside_and_the_player_is_told_on_the_first_frame()
    {
        using var dir = new TempDir();
        // JSON cut off in the middle, as a file that exists but cannot be parsed.
        File.WriteAllText(Path.Combine(dir.Path, "preferences.json"), "{ \"ints\": { broken");

        using var services = DesktopServices.Create(dir.Path, new Log());
        Assert.True(services.PreferencesWereReset);
        // The scene does not find out about the reset itself; the flag has to be passed on before
        // Start.
        var scene = new GameScene(services.Platform) { PreferencesWereReset = services.PreferencesWereReset };
        try
        {
            scene.Start();
            Assert.Contains(scene.Localization.Translate("loadFailedMessage"), scene.Gui.notifyPanel.Messages);
            // The player's old text must survive unchanged under its new name.
            Assert.Equal("{ \"ints\": { broken", File.ReadAllText(services.Preferences.UnreadableFileMovedTo!));
        }
        finally
        {
            scene.Unload();
        }
    }
}
