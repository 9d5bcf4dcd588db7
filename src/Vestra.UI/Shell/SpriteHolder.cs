using System.Collections.Immutable;

namespace Vestra.UI.Shell;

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

    /// <summary>Country key → flag sprite name (exact, lower-case keys).</summary>
    public static readonly IReadOnlyDictionary<string, string> CountryFlags = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["argentina"] = "ag",
        ["australia"] = "au",
        ["brazil"] = "br",
        ["cameroon"] = "cm",
        ["canada"] = "ca",
        ["chile"] = "cl",
        ["china"] = "ChineseSimplified",
        ["colombia"] = "co",
        ["finland"] = "Finnish",
        ["france"] = "French",
        ["germany"] = "German",
        ["ghana"] = "gh",
        ["great britain"] = "gb",
        ["india"] = "hi",
        ["indonesia"] = "in",
        ["iran"] = "ir",
        ["ireland"] = "Irish",
        ["ivory coast"] = "ci",
        ["japan"] = "Japanese",
        ["malaysia"] = "Malay",
        ["mexico"] = "mx",
        ["nigeria"] = "Igbo",
        ["pakistan"] = "pk",
        ["peru"] = "pe",
        ["phillippines"] = "ph",
        ["portugal"] = "pt",
        ["qatar"] = "qa",
        ["russia"] = "Russian",
        ["saudi arabia"] = "ar",
        ["south africa"] = "Zulu",
        ["south korea"] = "Korean",
        ["spain"] = "Spanish",
        ["switzerland"] = "sz",
        ["thailand"] = "Thai",
        ["turkey"] = "Turkish",
        ["ukraine"] = "Ukrainian",
        ["usa"] = "English",
        ["uzbekistan"] = "Uzbek",
        ["vietnam"] = "Vietnamese",
        ["zimbabwe"] = "zw",
    };

    private readonly Dictionary<string, string> _atlas = new(StringComparer.Ordinal);

    /// <param name="spriteNames">Renderer names of every sprite there is ("flags/ag", "ui/coin").</param>
    public SpriteHolder(IEnumerable<string> spriteNames)
    {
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

    public int Count => _atlas.Count;

    /// <summary>The renderer name of the sprite called <paramref name="name"/>, or null when the atlas lacks it.</summary>
    public string? GetSprite(string? name) => name is not null && _atlas.TryGetValue(name, out var s) ? s : null;

    public bool HasSprite(string? name) => name is not null && _atlas.ContainsKey(name);

    /// <summary>The flag of a country key, or null for keys the flag table lacks ("other countries" among them).</summary>
    public string? GetCountrySprite(string? name) =>
        name is not null && CountryFlags.TryGetValue(name, out var flag) ? GetSprite(flag) : null;
}
