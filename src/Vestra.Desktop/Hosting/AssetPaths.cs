namespace Vestra.Desktop.Hosting;

/// <summary>The asset folders; at run time they are copied next to the executable at build time.</summary>
internal sealed record AssetPaths(string Fonts, string Sprites)
{
    /// <summary>The window icon's sizes (<see cref="WindowIcon"/>); null sets no icon.</summary>
    public string? Icons { get; init; }

    /// <summary>The sound cues and the background loop (<see cref="Services.RaylibSoundPlayer"/>).</summary>
    public string? Sounds { get; init; }

    public static AssetPaths Under(string root) =>
        new(Path.Combine(root, "fonts"), Path.Combine(root, "sprites")) { Icons = Path.Combine(root, "icons"), Sounds = Path.Combine(root, "sounds") };

    public static AssetPaths NextToExecutable() => Under(Path.Combine(AppContext.BaseDirectory, "assets"));
}
