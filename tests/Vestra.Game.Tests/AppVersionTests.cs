/*
 * Checks that the version the game reports equals the Version element of the Directory.Build.props
 * nearest above the test output folder, and that it reads as three numbers with an optional
 * suffix.
 */
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Vestra.Game.Core;

namespace Vestra.Game.Tests;

public class AppVersionTests
{
    [Fact]
    public void The_version_is_the_one_written_in_Directory_Build_props()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var declared = XDocument.Load(Path.Combine(dir.FullName, "Directory.Build.props"))
            .Descendants("Version").Single().Value.Trim();

        Assert.Equal(declared, AppVersion.Text);
        Assert.Matches(new Regex(@"^\d+\.\d+\.\d+(-[0-9A-Za-z.-]+)?$"), AppVersion.Text);
    }
}
