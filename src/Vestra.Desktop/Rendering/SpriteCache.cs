using Raylib_cs;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Rendering;

/// <summary>
/// Sprites by name: "flags/usa" is <c>assets/sprites/flags/usa.png</c>. Loaded on first use and
/// kept; a missing or unreadable sprite is logged once and then draws nothing.
/// </summary>
internal sealed class SpriteCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly string _spriteDirectory;

    public SpriteCache(string spriteDirectory) => _spriteDirectory = Path.GetFullPath(spriteDirectory);

    public Texture2D? Get(string name)
    {
        if (_textures.TryGetValue(name, out var cached)) return cached;
        var texture = Load(name);
        _textures[name] = texture;
        return texture;
    }

    /// <summary>The file of a sprite name, or null when the name would reach outside the sprite folder.</summary>
    public string? PathOf(string name)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name)) return null;
        var full = Path.GetFullPath(Path.Combine(_spriteDirectory, name + ".png"));
        return full.StartsWith(_spriteDirectory + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    private Texture2D? Load(string name)
    {
        var path = PathOf(name);
        if (path == null)
        {
            Log.Warning($"Sprite name '{name}' is not valid; it draws nothing.");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Sprite '{name}' is missing ({path}); it draws nothing.");
            return null;
        }

        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (image.Width == 0 || image.Height == 0)
        {
            Log.Warning($"Sprite '{name}' ({path}) is not a readable PNG; it draws nothing.");
            return null;
        }
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0)
        {
            Log.Warning($"Sprite '{name}' could not be uploaded to the GPU; it draws nothing.");
            return null;
        }
        // Mipmaps with trilinear filtering keep icons sharp when they are drawn smaller than their file.
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
