using Raylib_cs;
using Vestra.Desktop.Hosting;

namespace Vestra.Desktop.Tests;

public sealed class WindowIconTests
{
    public static TheoryData<int> Sizes() => new(WindowIcon.Sizes);

    /// <summary>The icon files travel with the build and are square pictures of the size their name says.</summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_window_icon_size_is_shipped_next_to_the_executable(int size)
    {
        var path = Path.Combine(AssetPaths.NextToExecutable().Icons!, $"vestra-{size}.png");
        Assert.True(File.Exists(path), $"{path} is missing (tools/packaging/icons.sh makes it)");
        var image = Raylib.LoadImageFromMemory(".png", File.ReadAllBytes(path));
        try
        {
            Assert.Equal((size, size), (image.Width, image.Height));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
