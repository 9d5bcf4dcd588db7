using System.Collections.Immutable;
using Raylib_cs;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Hosting;

/// <summary>
/// The window's icon: every size in <c>assets/icons</c> (<c>vestra-16.png</c> … <c>vestra-256.png</c>),
/// handed to the window manager together so it picks the one it draws (title bar, task bar,
/// switcher). macOS takes the icon from the app bundle instead, so nothing is set there.
/// </summary>
internal static class WindowIcon
{
    public static readonly ImmutableArray<int> Sizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>Sets the icon of the open window; a missing or unreadable file is logged and skipped.</summary>
    public static unsafe void Apply(string iconDirectory, Log log)
    {
        if (OperatingSystem.IsMacOS()) return;
        var images = new List<Image>(Sizes.Length);
        try
        {
            foreach (var size in Sizes)
            {
                var path = Path.Combine(iconDirectory, $"vestra-{size}.png");
                if (Load(path, log) is { } image) images.Add(image);
            }
            if (images.Count == 0)
            {
                log.Warning($"No window icon found in {iconDirectory}; the window keeps the default icon.");
                return;
            }
            var array = images.ToArray();
            fixed (Image* first = array) Raylib.SetWindowIcons(first, array.Length);
        }
        finally
        {
            // The window system keeps its own copy of the pixels.
            foreach (var image in images) Raylib.UnloadImage(image);
        }
    }

    private static unsafe Image? Load(string path, Log log)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Window icon {path} cannot be read: {e.Message}");
            return null;
        }
        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (image.Width == 0 || image.Height == 0)
        {
            log.Warning($"Window icon {path} is not a readable PNG.");
            return null;
        }
        // The window system wants 8-bit RGBA; palette and grey PNGs load in other formats.
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }
}
