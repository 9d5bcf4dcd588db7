/*
 * Feeds single lines of text through PrivateText.Strip and compares the whole result. Two shared
 * instances, one for Unix and one for Windows, are built from a home folder, a user name and a
 * machine name. Source paths, home paths, other paths and bare names each have their own
 * replacement, and the rows show which one wins.
 */
using Vestra.Game.Services;

namespace Vestra.Game.Tests.Services;

public sealed class PrivateTextTests
{
    /// <summary>
    /// The machine name begins with the user name, so a replacement that ignored word ends would
    /// damage it.
    /// </summary>
    private static readonly PrivateText Unix = new("/home/alice", "alice", "alices-laptop");
    /// <summary>
    /// The blank in the user name means a path cannot simply end at the first space.
    /// </summary>
    private static readonly PrivateText Windows = new(@"C:\Users\Alice Smith", "Alice Smith", "DESKTOP-7QX");

    [Theory]
    // Stack trace lines keep the path inside the source tree and the line.
    [InlineData("   at Vestra.Game.Core.Logic.MakeTurn() in /home/alice/code/vestra/src/Vestra.Game/Core/Logic.cs:line 42",
        "   at Vestra.Game.Core.Logic.MakeTurn() in src/Vestra.Game/Core/Logic.cs:line 42")]
    [InlineData("   at X.Y() in /builds/ci-runner-7/vestra/tests/Vestra.UI.Tests/A.cs:line 3", "   at X.Y() in tests/Vestra.UI.Tests/A.cs:line 3")]
    // The data folder under the home folder: home-relative.
    [InlineData("Cannot use the data directory /home/alice/.local/share/vestra: disk full", "Cannot use the data directory ~/.local/share/vestra: disk full")]
    [InlineData("could not read '/home/alice/.local/share/vestra/preferences.json'.", "could not read '~/.local/share/vestra/preferences.json'.")]
    // Anywhere else: only the last part.
    [InlineData("Access to the path '/media/alice/usb/vestra/services.json' is denied.", "Access to the path '…/services.json' is denied.")]
    [InlineData("(/tmp/x/y.png)", "(…/y.png)")]
    [InlineData("--data-dir=/srv/games/vestra", "--data-dir=…/vestra")]
    // Names as words; other words and web addresses are left alone.
    [InlineData("user alice on alices-laptop", "user <user> on <machine>")]
    [InlineData("malice and alicesque stay", "malice and alicesque stay")]
    [InlineData("see https://example.com/a/b and /", "see https://example.com/a/b and /")]
    [InlineData("", "")]
    public void Unix_text(string text, string expected) => Assert.Equal(expected, Unix.Strip(text));

    /// <summary>
    /// Source paths come out with forward slashes, while home-relative and shortened paths keep the
    /// backslash. A network share is cut to its last part like a drive path.
    /// </summary>
    [Theory]
    [InlineData(@"   at A.B() in C:\src\vestra\src\Vestra.Desktop\Hosting\DesktopHost.cs:line 7", "   at A.B() in src/Vestra.Desktop/Hosting/DesktopHost.cs:line 7")]
    [InlineData(@"could not write C:\Users\Alice Smith\AppData\Roaming\Vestra\vestra.log", @"could not write ~\AppData\Roaming\Vestra\vestra.log")]
    [InlineData(@"could not write D:\Games\Vestra\x.json", @"could not write …\x.json")]
    [InlineData(@"share \\fileserver\alice\vestra\x.json", @"share …\x.json")]
    [InlineData("on DESKTOP-7QX as Alice Smith", "on <machine> as <user>")]
    public void Windows_text(string text, string expected) => Assert.Equal(expected, Windows.Strip(text));

    /// <summary>
    /// A home of "/" would match the start of any absolute path, and two-letter names turn up in
    /// ordinary text.
    /// </summary>
    [Fact]
    public void Short_names_and_a_root_home_are_not_replaced() =>
        Assert.Equal("al on pc: …/x", new PrivateText("/", "al", "pc").Strip("al on pc: /etc/vestra/x"));
}
