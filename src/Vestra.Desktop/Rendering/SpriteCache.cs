using Raylib_cs;
using Vestra.Game.Platform;

namespace Vestra.Desktop.Rendering;

/// <summary>
/// Sprites by name: "flags/usa" is <c>assets/sprites/flags/usa.png</c>. Loaded on first use and
/// kept; a missing or unreadable sprite is logged once and then draws nothing. Decoding a PNG and
/// building its mipmaps is CPU work: <see cref="Prewarm"/> does it on worker threads ahead of time
/// (while the window opens), so the first frame only uploads.
/// </summary>
internal sealed class SpriteCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Task<Image?>> _pending = new(StringComparer.Ordinal);
    private readonly string _spriteDirectory;

    private readonly Log _log;

    public SpriteCache(string spriteDirectory, Log log)
    {
        _spriteDirectory = Path.GetFullPath(spriteDirectory);
        _log = log;
    }

    public int LoadedCount => _textures.Count;

    /// <summary>Time spent loading sprites so far (start-up diagnostics).</summary>
    public TimeSpan LoadTime { get; private set; }

    public Texture2D? Get(string name)
    {
        if (_textures.TryGetValue(name, out var cached)) return cached;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var texture = Load(name);
        _textures[name] = texture;
        LoadTime += System.Diagnostics.Stopwatch.GetElapsedTime(started);
        return texture;
    }

    /// <summary>The file of a sprite name, or null when the name would reach outside the sprite folder.</summary>
    public string? PathOf(string name)
    {
        if (string.IsNullOrEmpty(name) || Path.IsPathRooted(name)) return null;
        var full = Path.GetFullPath(Path.Combine(_spriteDirectory, name + ".png"));
        return full.StartsWith(_spriteDirectory + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>Starts decoding these sprites on worker threads; needs no GL, so it may run before the window is open.</summary>
    public void Prewarm(IEnumerable<string> names)
    {
        lock (_pending)
        {
            foreach (var name in names)
                if (!_pending.ContainsKey(name)) _pending[name] = Task.Run(() => Decode(name));
        }
    }

    /// <summary>Frees prewarmed sprites nothing asked for (after the first frames; a later use decodes again).</summary>
    public void DropPrewarmed()
    {
        List<Task<Image?>> left;
        lock (_pending)
        {
            left = _pending.Values.ToList();
            _pending.Clear();
        }
        foreach (var task in left)
            if (task.Result is { } image) Raylib.UnloadImage(image);
    }

    private Texture2D? Load(string name)
    {
        Task<Image?>? pending;
        lock (_pending) _pending.Remove(name, out pending);
        var decoded = pending != null ? pending.Result : Decode(name);
        if (decoded is not { } image) return null;
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0)
        {
            _log.Warning($"Sprite '{name}' could not be uploaded to the GPU; it draws nothing.");
            return null;
        }
        // Mipmaps with trilinear filtering keep icons sharp when they are drawn smaller than their file.
        Raylib.SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>The sprite's pixels with their mipmaps, or null (logged) when there is no readable PNG.</summary>
    private Image? Decode(string name)
    {
        var path = PathOf(name);
        if (path == null)
        {
            _log.Warning($"Sprite name '{name}' is not valid; it draws nothing.");
            return null;
        }
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Sprite '{name}' is missing ({path}); it draws nothing.");
            return null;
        }

        var image = Raylib.LoadImageFromMemory(".png", bytes);
        if (image.Width == 0 || image.Height == 0)
        {
            _log.Warning($"Sprite '{name}' ({path}) is not a readable PNG; it draws nothing.");
            return null;
        }
        // Palette PNGs decode to RGBA; the mipmap chain is built on the CPU here, not by the GL driver.
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageMipmaps(ref image);
        return image;
    }

    public void Dispose()
    {
        DropPrewarmed();
        foreach (var t in _textures.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
