using Vestra.Desktop.Services;

namespace Vestra.Desktop.Tests;

public class DataDirectoryTests
{
    [Theory]
    [InlineData("/opt/override", "/xdg", "/home/p", "/opt/override")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/vestra")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/vestra")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/vestra")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/vestra")]
    public void The_data_directory_follows_the_override_then_XDG_then_home(string? overridePath, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, DataDirectory.Resolve(overridePath, k => env.GetValueOrDefault(k)));
    }
}
