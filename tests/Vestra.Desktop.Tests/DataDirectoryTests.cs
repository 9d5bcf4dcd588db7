/*
 * Checks which data folder is chosen and how a folder at the former place is taken over. Resolve
 * and OldPlace get the environment as a lookup function and the system as an argument, so the
 * cases for each system are tried without touching the real environment. MoveFromOldPlace works on
 * real folders in a temporary directory and returns the folder to use together with a note, which
 * is null when there was nothing to move.
 */
using Vestra.Desktop.Services;

namespace Vestra.Desktop.Tests;

public class DataDirectoryTests
{
    /// <summary>
    /// The override is used exactly as given, while the XDG place gets "/vestra" appended.
    /// XDG_DATA_HOME counts only as an absolute path: "relative/xdg" falls back to the home folder
    /// just like an empty or missing value.
    /// </summary>
    [Theory]
    [InlineData("/opt/override", "/xdg", "/home/p", "/opt/override")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/vestra")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/vestra")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/vestra")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/vestra")]
    public void The_data_directory_follows_the_override_then_XDG_then_home(string? overridePath, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(overridePath, k => env.GetValueOrDefault(k), HostSystem.Linux));
        // Linux still uses the XDG place, so there is no former folder to move from, whatever the
        // row sets.
        Assert.Null(DataDirectory.OldPlace(k => env.GetValueOrDefault(k), HostSystem.Linux));
    }

    [Theory]
    [InlineData(HostSystem.Windows, null, "/appdata/Roaming/Vestra")]
    [InlineData(HostSystem.MacOS, null, "/Users/p/Library/Application Support/Vestra")]
    [InlineData(HostSystem.Windows, "/opt/override", "/opt/override")]
    [InlineData(HostSystem.MacOS, "/opt/override", "/opt/override")]
    public void Windows_and_macOS_have_their_own_place_and_the_override_still_wins(HostSystem system, string? overridePath, string expected)
    {
        // XDG_DATA_HOME is set on purpose: Resolve has to ignore it on Windows and macOS, while
        // OldPlace has to find the former folder through it.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = "/xdg", ["HOME"] = "/Users/p", ["APPDATA"] = "/appdata/Roaming" };
        Assert.Equal(expected, DataDirectory.Resolve(overridePath, k => env.GetValueOrDefault(k), system));
        // Earlier versions used the XDG place on every system.
        Assert.Equal("/xdg/vestra", DataDirectory.OldPlace(k => env.GetValueOrDefault(k), system));
    }

    [Fact]
    public void A_folder_at_the_old_place_is_moved_once_and_a_later_one_is_left_alone()
    {
        using var dir = new TempDir();
        var old = dir.File("old/vestra");
        // The parent folders do not exist yet, so the move has to create them.
        var moved = dir.File("new/Application Support/Vestra");
        Directory.CreateDirectory(old);
        File.WriteAllText(Path.Combine(old, "preferences.json"), "{}");

        var (used, note) = DataDirectory.MoveFromOldPlace(old, moved);
        Assert.Equal(moved, used);
        Assert.Contains("moved", note, StringComparison.Ordinal);
        Assert.Equal("{}", File.ReadAllText(Path.Combine(moved, "preferences.json")));
        Assert.False(Directory.Exists(old));

        // An old folder that appears again (an older version started) is not moved over the new one.
        Directory.CreateDirectory(old);
        File.WriteAllText(Path.Combine(old, "preferences.json"), "old");
        Assert.Equal((moved, (string?)null), DataDirectory.MoveFromOldPlace(old, moved));
        Assert.Equal("{}", File.ReadAllText(Path.Combine(moved, "preferences.json")));
        // With no folder at either place the new one is returned, again without a note.
        Assert.Equal((dir.File("fresh"), (string?)null), DataDirectory.MoveFromOldPlace(dir.File("nothing"), dir.File("fresh")));
    }

    [Fact]
    public void A_move_that_fails_keeps_the_game_on_the_old_folder()
    {
        using var dir = new TempDir();
        var old = dir.File("old");
        Directory.CreateDirectory(old);
        // The new place's parent is a file: the folder cannot be made there.
        File.WriteAllText(dir.File("blocked"), "");
        // The failure comes back as a result and not as an exception: the old path stays in use
        // and the note says why the folder was not moved.
        var (used, note) = DataDirectory.MoveFromOldPlace(old, dir.File("blocked/Vestra"));
        Assert.Equal(old, used);
        Assert.Contains("stays where it is", note, StringComparison.Ordinal);
        Assert.True(Directory.Exists(old));
    }
}
