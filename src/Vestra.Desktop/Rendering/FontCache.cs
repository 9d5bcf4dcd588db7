using Raylib_cs;
using Vestra.Game.Platform;
using Vestra.UI.Toolkit.Rendering;

namespace Vestra.Desktop.Rendering;

/// <summary>
/// Font atlases by weight and pixel size. Text is drawn at the pixel size it appears on screen,
/// so each size gets its own atlas (loaded on first use, kept until the window closes); sizes are
/// grouped in buckets so a smoothly scaling window does not load a new atlas every frame.
/// </summary>
internal sealed class FontCache : IDisposable
{
    /// <summary>Above this, text is drawn from the largest atlas, scaled up (rare: titles).</summary>
    public const int MaxAtlasPixels = 160;
    public const int MinAtlasPixels = 6;

    private readonly Dictionary<(FontWeight, int), Font> _fonts = new();
    private readonly Dictionary<FontWeight, byte[]> _files = new();
    private readonly string _fontDirectory;

    public FontCache(string fontDirectory) => _fontDirectory = fontDirectory;

    public int LoadedCount => _fonts.Count;

    /// <summary>The atlas size that serves text of <paramref name="pixelSize"/> pixels.</summary>
    public static int Bucket(float pixelSize)
    {
        var px = (int)MathF.Round(pixelSize);
        if (px <= MinAtlasPixels) return MinAtlasPixels;
        if (px <= 48) return px;
        if (px <= 96) return (px + 1) / 2 * 2;
        return Math.Min(MaxAtlasPixels, (px + 2) / 4 * 4);
    }

    public Font Get(FontWeight weight, float pixelSize)
    {
        var bucket = Bucket(pixelSize);
        if (_fonts.TryGetValue((weight, bucket), out var font)) return font;

        var data = File(weight);
        var codepoints = GlyphSet.Codepoints;
        font = data.Length == 0
            ? Raylib.GetFontDefault()
            : Raylib.LoadFontFromMemory(".ttf", data, bucket, codepoints, codepoints.Length);
        if (font.Texture.Id == 0)
        {
            Log.Error($"Font atlas {weight} {bucket}px could not be built; using raylib's default font.");
            font = Raylib.GetFontDefault();
        }
        else
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        _fonts[(weight, bucket)] = font;
        return font;
    }

    private byte[] File(FontWeight weight)
    {
        if (_files.TryGetValue(weight, out var data)) return data;
        var path = Path.Combine(_fontDirectory, weight == FontWeight.Bold ? "NotoSans-Bold.ttf" : "NotoSans-Regular.ttf");
        try
        {
            data = System.IO.File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Font {path} cannot be read ({e.Message}); text falls back to raylib's default font.");
            data = Array.Empty<byte>();
        }
        _files[weight] = data;
        return data;
    }

    public void Dispose()
    {
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var font in _fonts.Values)
            if (font.Texture.Id != defaultId) Raylib.UnloadFont(font);
        _fonts.Clear();
    }
}
