using System.Collections.Immutable;
using Vestra.Game.Core;

namespace Vestra.UI.Common;

/// <summary>
/// The game's sprite atlas: which sprites exist and under which renderer name. Sprite files live in
/// <c>assets/sprites/&lt;folder&gt;/&lt;name&gt;.png</c> and draw by their path without ".png"
/// ("products/wheat"). Product icons, news pictures and flags are also found by their short name
/// ("wheat", "frost", "ag"), the names the game uses for them.
/// </summary>
public sealed class SpriteHolder
{
    /// <summary>Folders whose sprites are also known by their short name.</summary>
    public static readonly ImmutableArray<string> ShortNameFolders = ["products", "news", "flags"];

    private readonly Dictionary<string, string> _atlas = new(StringComparer.Ordinal);
    private readonly IReadOnlyDictionary<string, string> _flags;

    /// <param name="spriteNames">Renderer names of every sprite there is ("flags/ag", "ui/coin").</param>
    /// <param name="countryFlags">Country key → the short name of its flag sprite; no country has a flag when null.</param>
    public SpriteHolder(IEnumerable<string> spriteNames, IReadOnlyDictionary<string, string>? countryFlags = null)
    {
        _flags = countryFlags ?? new Dictionary<string, string>();
        foreach (var full in spriteNames)
        {
            _atlas[full] = full;
            var slash = full.IndexOf('/');
            if (slash > 0 && ShortNameFolders.Contains(full[..slash])) _atlas.TryAdd(full[(slash + 1)..], full);
        }
    }

    /// <summary>Every sprite under <paramref name="spritesFolder"/> (PNG files, by path without ".png").</summary>
    public static SpriteHolder FromFolder(string? spritesFolder)
    {
        var names = new List<string>();
        if (spritesFolder is not null && Directory.Exists(spritesFolder))
        {
            foreach (var file in Directory.EnumerateFiles(spritesFolder, "*.png", SearchOption.AllDirectories))
                names.Add(Path.ChangeExtension(Path.GetRelativePath(spritesFolder, file), null).Replace('\\', '/'));
            names.Sort(StringComparer.Ordinal);
        }
        return new SpriteHolder(names);
    }

    /// <summary>
    /// The sprites folder: <c>assets/sprites</c> next to the program, else the first one found in a parent
    /// folder (a build or test output inside the source tree). Null when there is none.
    /// </summary>
    public static string? FindSpritesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "sprites");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }

    private SpriteHolder(SpriteHolder atlas, IReadOnlyDictionary<string, string> countryFlags)
    {
        _atlas = atlas._atlas;
        _flags = countryFlags;
    }

    /// <summary>This atlas with the flags of the balance's country table (<see cref="GetCountrySprite"/>).</summary>
    public SpriteHolder ForCountries(OrderedDictionary<string, DefCountry> countries) =>
        new(this, countries.ToDictionary(c => c.Key, c => c.Value.flag, StringComparer.Ordinal));

    public int Count => _atlas.Count;

    /// <summary>The renderer name of the sprite called <paramref name="name"/>, or null when the atlas lacks it.</summary>
    public string? GetSprite(string? name) => name is not null && _atlas.TryGetValue(name, out var s) ? s : null;

    public bool HasSprite(string? name) => name is not null && _atlas.ContainsKey(name);

    /// <summary>The flag of a country key, or null for keys the country table lacks ("other countries" among them).</summary>
    public string? GetCountrySprite(string? name) =>
        name is not null && _flags.TryGetValue(name, out var flag) ? GetSprite(flag) : null;
}
